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
/// Synthesises every sound once per process and registers each as a mono <see cref="AudioClip"/>
/// under its "Audio/…" path. The engine loop is meant to be played looping, its pitch following the gas.
/// </summary>
public static class SoundLibrary
{
    private static readonly object Gate = new();
    private static IReadOnlyDictionary<string, float[]>? _pcm;

    /// <summary>Mono PCM at <see cref="Synth.SampleRate"/> by path, synthesised on first use.</summary>
    public static IReadOnlyDictionary<string, float[]> Pcm
    {
        get
        {
            lock (Gate) return _pcm ??= Synthesise();
        }
    }

    private static Dictionary<string, float[]> Synthesise()
    {
        (string path, Func<float[]> make)[] sounds =
        {
            (SoundPaths.Click, Synth.Click), (SoundPaths.Coin, Synth.Coin), (SoundPaths.Whoosh, Synth.Whoosh),
            (SoundPaths.Crash, Synth.Crash), (SoundPaths.Success, Synth.Success), (SoundPaths.Beep, () => Synth.Beep()),
            (SoundPaths.BeepGo, () => Synth.Beep(go: true)), (SoundPaths.EngineLoop, Synth.EngineLoop),
            (SoundPaths.Explosion, Synth.Explosion), (SoundPaths.SawWhirr, Synth.SawWhirr), (SoundPaths.CannonShot, Synth.CannonShot),
            (SoundPaths.WoodCrack, Synth.WoodCrack),
        };
        var pcm = new float[sounds.Length][];
        Parallel.For(0, sounds.Length, i => pcm[i] = sounds[i].make());
        var d = new Dictionary<string, float[]>(StringComparer.Ordinal);
        for (var i = 0; i < sounds.Length; i++) d.Add(sounds[i].path, pcm[i]);
        return d;
    }

    private static IReadOnlyDictionary<string, AudioClip>? _clips;

    /// <summary>The clips by path, made once from <see cref="Pcm"/> and shared by every runtime of the process.</summary>
    public static IReadOnlyDictionary<string, AudioClip> Clips
    {
        get
        {
            var pcm = Pcm;
            lock (Gate)
                return _clips ??= pcm.ToDictionary(p => p.Key, p => new AudioClip(p.Key, p.Value, Synth.SampleRate, 1), StringComparer.Ordinal);
        }
    }

    public static void Register(Runtime rt)
    {
        foreach (var (path, clip) in Clips) rt.Assets.Add(path, clip);
    }
}
