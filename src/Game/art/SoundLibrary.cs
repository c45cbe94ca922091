using MotoKestrel.Engine;

namespace MotoKestrel.Game.Art;

/// <summary>Asset paths of the synthesised sounds.</summary>
public static class SoundPaths
{
    public const string Click = "Audio/click";
    public const string Coin = "Audio/coin";
    public const string Whoosh = "Audio/whoosh";
    public const string Crash = "Audio/crash";
    public const string Success = "Audio/success";
    public const string Beep = "Audio/beep";
    public const string BeepGo = "Audio/beep_go";
    public const string EngineLoop = "Audio/engine_loop";
    public const string Explosion = "Audio/explosion";
    public const string SawWhirr = "Audio/saw_whirr";
    public const string CannonShot = "Audio/cannon_shot";
    public const string WoodCrack = "Audio/wood_crack";
}

/// <summary>
/// The game's synthesised sounds, one mono <see cref="AudioClip"/> per "Audio/…" path, shared by every
/// runtime of the process. Each clip knows its length at once and synthesises its samples the first
/// time they are needed (a silent run never needs them); <see cref="MakeAll"/> makes them all ahead.
/// The engine loop is meant to be played looping, its pitch following the gas.
/// </summary>
public static class SoundLibrary
{
    private static readonly object Gate = new();

    // Path, length in seconds (what the synthesiser makes; a clip whose samples do not match refuses them) and maker.
    private static readonly (string path, float seconds, Func<float[]> make)[] Sounds =
    {
        (SoundPaths.Click, 0.045f, Synth.Click), (SoundPaths.Coin, 0.42f, Synth.Coin), (SoundPaths.Whoosh, 0.5f, Synth.Whoosh),
        (SoundPaths.Crash, 0.9f, Synth.Crash), (SoundPaths.Success, 1.1f, Synth.Success), (SoundPaths.Beep, 0.18f, () => Synth.Beep()),
        (SoundPaths.BeepGo, 0.45f, () => Synth.Beep(go: true)), (SoundPaths.EngineLoop, Synth.EngineLoopSeconds, Synth.EngineLoop),
        (SoundPaths.Explosion, 1.4f, Synth.Explosion), (SoundPaths.SawWhirr, 0.8f, Synth.SawWhirr), (SoundPaths.CannonShot, 0.9f, Synth.CannonShot),
        (SoundPaths.WoodCrack, 0.5f, Synth.WoodCrack),
    };

    private static IReadOnlyDictionary<string, AudioClip>? _clips;

    /// <summary>The clips by path, made once (their samples when first needed) and shared by every runtime of the process.</summary>
    public static IReadOnlyDictionary<string, AudioClip> Clips
    {
        get
        {
            lock (Gate)
                return _clips ??= Sounds.ToDictionary(
                    s => s.path, s => new AudioClip(s.path, Synth.Samples(s.seconds), s.make, Synth.SampleRate, 1), StringComparer.Ordinal);
        }
    }

    /// <summary>Mono PCM at <see cref="Synth.SampleRate"/> by path (every sound synthesised now if it is not yet).</summary>
    public static IReadOnlyDictionary<string, float[]> Pcm
    {
        get
        {
            MakeAll();
            return Clips.ToDictionary(c => c.Key, c => c.Value.Data, StringComparer.Ordinal);
        }
    }

    /// <summary>Synthesises every sound not made yet, in parallel (a window's start-up, on a worker).</summary>
    public static void MakeAll() => Parallel.ForEach(Clips.Values, c => c.Make());

    public static void Register(Runtime rt)
    {
        foreach (var (path, clip) in Clips) rt.Assets.Add(path, clip);
    }
}
