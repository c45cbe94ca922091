using MotoKestrel.Engine;

namespace MotoKestrel.Game.Art.Music;

/// <summary>Asset paths of the music.</summary>
public static class MusicPaths
{
    public const string Home = "Audio/music_home";
    public const string RaceOne = "Audio/music_race_1";
    public const string RaceTwo = "Audio/music_race_2";
    public const string Sting = "Audio/music_result";

    /// <summary>The pieces that loop.</summary>
    public static readonly string[] Loops = { Home, RaceOne, RaceTwo };
}

/// <summary>
/// Renders the music once per process, each piece on a worker of its own (a second or two in all),
/// and keeps it as stereo clips. The clips never change after rendering, so every runtime of the
/// process shares them. A game asks for the pieces with <see cref="Piece"/> and takes each one as it
/// arrives, so the first piece it needs does not wait for the others.
/// </summary>
public static class MusicLibrary
{
    private static readonly (string path, Func<float[]> make)[] Pieces =
    {
        (MusicPaths.Home, Themes.Home), (MusicPaths.RaceOne, Themes.RaceOne),
        (MusicPaths.RaceTwo, Themes.RaceTwo), (MusicPaths.Sting, Themes.Sting),
    };

    private static readonly Dictionary<string, Task<AudioClip>> Tasks = new(StringComparer.Ordinal);
    private static readonly object Gate = new();
    private static Task<IReadOnlyDictionary<string, AudioClip>>? _all;

    /// <summary>Every path the library renders.</summary>
    public static IEnumerable<string> Paths => Pieces.Select(p => p.path);

    /// <summary>One piece, rendered on a worker the first time anyone asks; the same task for every caller.</summary>
    public static Task<AudioClip> Piece(string path)
    {
        lock (Gate)
        {
            if (Tasks.TryGetValue(path, out var t)) return t;
            var make = Pieces.First(p => p.path == path).make;
            t = Task.Run(() => new AudioClip(path, make(), Synth.SampleRate, 2));
            Tasks.Add(path, t);
            return t;
        }
    }

    /// <summary>
    /// Every piece, rendered one after another on a single worker, <paramref name="first"/> first (the
    /// one the game needs now), so that the music never takes more than one core from the start-up and
    /// the race. Pieces already asked for keep their task; the tasks are those of <see cref="Piece"/>.
    /// </summary>
    public static IReadOnlyList<Task<AudioClip>> RenderOneByOne(string? first)
    {
        lock (Gate)
        {
            var order = Pieces.OrderBy(p => p.path == first ? 0 : 1).ToArray(); // stable: the rest keep their order
            var queued = new List<(string path, Func<float[]> make, TaskCompletionSource<AudioClip> done)>();
            var all = new List<Task<AudioClip>>();
            foreach (var (path, make) in order)
            {
                if (!Tasks.TryGetValue(path, out var t))
                {
                    var done = new TaskCompletionSource<AudioClip>(TaskCreationOptions.RunContinuationsAsynchronously);
                    queued.Add((path, make, done));
                    Tasks.Add(path, t = done.Task);
                }
                all.Add(t);
            }
            if (queued.Count > 0)
                Task.Run(() =>
                {
                    foreach (var (path, make, done) in queued)
                    {
                        try { done.SetResult(new AudioClip(path, make(), Synth.SampleRate, 2)); }
                        catch (Exception e) { done.SetException(e); }
                    }
                });
            return all;
        }
    }

    /// <summary>All the pieces, by path, once each is rendered.</summary>
    public static Task<IReadOnlyDictionary<string, AudioClip>> RenderAsync()
    {
        lock (Gate)
        {
            if (_all is not null) return _all;
            var tasks = Pieces.Select(p => Piece(p.path)).ToArray();
            return _all = Task.WhenAll(tasks).ContinueWith(t =>
                (IReadOnlyDictionary<string, AudioClip>)t.Result.ToDictionary(c => c.name, StringComparer.Ordinal),
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
    }

    /// <summary>The clips by path (blocks until they are rendered).</summary>
    public static IReadOnlyDictionary<string, AudioClip> Clips => RenderAsync().GetAwaiter().GetResult();
}
