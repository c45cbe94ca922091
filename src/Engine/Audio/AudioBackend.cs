namespace MotoKestrel.Engine;

/// <summary>
/// The sound device as the engine sees it: voices started, changed, paused and stopped by the
/// audio system once per frame. Gains are linear (0..1 and above), pitch is a speed ratio
/// (1 = as recorded). A backend may fail to start a voice (it returns -1); the model goes on
/// regardless, so positions and <see cref="AudioSource.isPlaying"/> never depend on the device.
/// </summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }

    /// <summary>True when nothing is heard (headless runs, machines without a sound device).</summary>
    bool IsSilent { get; }

    /// <summary>Starts a voice at <paramref name="offsetSeconds"/> into the clip; returns its id, or -1.</summary>
    int Start(AudioClip clip, float gain, float pitch, bool loop, float offsetSeconds);

    void Update(int voice, float gain, float pitch);
    void Pause(int voice, bool paused);
    void Stop(int voice);

    /// <summary>Called once per frame after the voices were updated (to release finished ones).</summary>
    void EndFrame();
}

/// <summary>A backend that plays nothing but hands out voice ids; used headless and without a sound device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private int _next;
    private readonly HashSet<int> _live = new();

    public string Name => "silent";
    public bool IsSilent => true;

    /// <summary>Voices started and not yet stopped (tests read it).</summary>
    public int LiveVoices => _live.Count;

    /// <summary>Voices started since creation (tests read it).</summary>
    public int Started { get; private set; }

    /// <summary>Last clip started (tests read it).</summary>
    public AudioClip? LastStarted { get; private set; }

    public int Start(AudioClip clip, float gain, float pitch, bool loop, float offsetSeconds)
    {
        Started++;
        LastStarted = clip;
        var id = ++_next;
        _live.Add(id);
        return id;
    }

    public void Update(int voice, float gain, float pitch) { }
    public void Pause(int voice, bool paused) { }
    public void Stop(int voice) => _live.Remove(voice);
    public void EndFrame() { }
    public void Dispose() => _live.Clear();
}
