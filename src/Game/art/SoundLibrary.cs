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
}

/// <summary>Synthesises every sound once per process and registers them under "Audio/…".</summary>
public static class SoundLibrary
{
    private static readonly object Gate = new();
    private static IReadOnlyDictionary<string, float[]>? _pcm;

    /// <summary>Mono PCM at <see cref="Synth.SampleRate"/> by path, synthesised on first use.</summary>
    public static IReadOnlyDictionary<string, float[]> Pcm
    {
        get
        {
            lock (Gate)
                return _pcm ??= new Dictionary<string, float[]>(StringComparer.Ordinal)
                {
                    [SoundPaths.Click] = Synth.Click(),
                    [SoundPaths.Coin] = Synth.Coin(),
                    [SoundPaths.Whoosh] = Synth.Whoosh(),
                    [SoundPaths.Crash] = Synth.Crash(),
                    [SoundPaths.Success] = Synth.Success(),
                    [SoundPaths.Beep] = Synth.Beep(),
                    [SoundPaths.BeepGo] = Synth.Beep(go: true),
                    [SoundPaths.EngineLoop] = Synth.EngineLoop(),
                };
        }
    }

    public static void Register(Runtime rt)
    {
        _ = Pcm;
    }
}
