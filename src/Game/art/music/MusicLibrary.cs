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
/// Renders the music once per process (the four pieces in parallel, about a second of work in
/// all) and keeps it as stereo clips. The clips never change after rendering, so every runtime of
/// the process shares them. Games ask for it in the background with <see cref="RenderAsync"/>.
/// </summary>
public static class MusicLibrary
{
    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> Rendered = new(Render, LazyThreadSafetyMode.ExecutionAndPublication);
    private static Task<IReadOnlyDictionary<string, AudioClip>>? _task;
    private static readonly object Gate = new();

    /// <summary>The clips by path, rendered on first use (blocks until they are).</summary>
    public static IReadOnlyDictionary<string, AudioClip> Clips => Rendered.Value;

    /// <summary>The clips, rendered on a worker the first time; the same task for every caller.</summary>
    public static Task<IReadOnlyDictionary<string, AudioClip>> RenderAsync()
    {
        lock (Gate)
            return _task ??= Rendered.IsValueCreated ? Task.FromResult(Rendered.Value) : Task.Run(() => Rendered.Value);
    }

    private static IReadOnlyDictionary<string, AudioClip> Render()
    {
        (string path, Func<float[]> make)[] pieces =
        {
            (MusicPaths.Home, Themes.Home), (MusicPaths.RaceOne, Themes.RaceOne),
            (MusicPaths.RaceTwo, Themes.RaceTwo), (MusicPaths.Sting, Themes.Sting),
        };
        var pcm = new float[pieces.Length][];
        Parallel.For(0, pieces.Length, i => pcm[i] = pieces[i].make());
        var d = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        for (var i = 0; i < pieces.Length; i++) d.Add(pieces[i].path, new AudioClip(pieces[i].path, pcm[i], Synth.SampleRate, 2));
        return d;
    }
}
