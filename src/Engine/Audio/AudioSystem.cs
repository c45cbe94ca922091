namespace MotoKestrel.Engine;

/// <summary>
/// The audio of one runtime: the shown sources, the master volume and pause, and the device
/// backend (silent until the host installs its own). Once per frame, after the late-frame pass,
/// it advances every source's play position and sends the frame's requests to the backend.
/// </summary>
public sealed class AudioSystem : IRuntimeSystem
{
    private readonly Runtime _rt;
    private readonly List<AudioSource> _sources = new();
    private IAudioBackend _backend = new SilentAudioBackend();

    /// <summary>Linear master volume over every source (the game silences it during full-screen ads).</summary>
    public float MasterVolume = 1f;

    /// <summary>While true, positions stand still and every voice is paused.</summary>
    public bool Paused;

    /// <summary>Scales the voices' gains so that their sum never passes full scale.</summary>
    public AudioHeadroom Headroom { get; } = new();

    private AudioSystem(Runtime rt) => _rt = rt;

    /// <summary>The audio system of the given runtime, made (and hooked into its frame) on first use.</summary>
    public static AudioSystem? For(Runtime? rt)
    {
        if (rt is null) return null;
        var s = rt.GetService<AudioSystem>();
        if (s is not null) return s;
        s = new AudioSystem(rt);
        rt.SetService(s);
        rt.AddSystem(s, order: 1000);
        rt.Assets.RegisterLoader(".mixer.json", (b, _, file) => AudioMixer.FromJson(JNode.Parse(b, file), file));
        rt.Quitting += s.Shutdown;
        return s;
    }

    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            if (ReferenceEquals(value, _backend)) return;
            foreach (var src in _sources) src.DropVoices();
            Headroom.Clear();
            _backend.Dispose();
            _backend = value;
        }
    }

    public int SourceCount => _sources.Count;

    internal void Add(AudioSource s)
    {
        if (s.RegistryIndex >= 0) return;
        s.RegistryIndex = _sources.Count;
        _sources.Add(s);
    }

    internal void Remove(AudioSource s)
    {
        var i = s.RegistryIndex;
        if (i < 0 || i >= _sources.Count || _sources[i] != s) return;
        var last = _sources[^1];
        _sources[i] = last;
        last.RegistryIndex = i;
        _sources.RemoveAt(_sources.Count - 1);
        s.RegistryIndex = -1;
    }

    internal int StartVoice(AudioClip clip, float gain, float pitch, bool loop, float offset)
    {
        try
        {
            var sent = Headroom.Starting(_backend, clip, gain);
            var id = _backend.Start(clip, sent, pitch, loop, offset);
            Headroom.Started(id, clip, gain, pitch, sent);
            return id;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"starting sound '{clip.name}' on {_backend.Name}");
            return -1;
        }
    }

    internal void UpdateVoice(int voice, float gain, float pitch)
    {
        if (voice < 0) return;
        try { Headroom.Update(_backend, voice, gain, pitch); }
        catch (Exception e) { Log.Exception(e, $"changing a voice on {_backend.Name}"); }
    }

    internal void PauseVoice(int voice, bool paused)
    {
        if (voice < 0) return;
        try { Headroom.Pause(_backend, voice, paused); }
        catch (Exception e) { Log.Exception(e, $"pausing a voice on {_backend.Name}"); }
    }

    internal void StopVoice(int voice)
    {
        if (voice < 0) return;
        Headroom.Stopped(voice);
        try { _backend.Stop(voice); }
        catch (Exception e) { Log.Exception(e, $"stopping a voice on {_backend.Name}"); }
    }

    public void Run(FramePhase phase)
    {
        if (phase != FramePhase.AfterLateFrame) return;
        var dt = _rt.Time.unscaledDeltaTime;
        var master = Math.Max(0, MasterVolume);
        for (var i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            try { s.Tick(this, dt, master, Paused); }
            catch (Exception e) { Log.Exception(e, $"audio source on '{s.gameObject.name}'"); }
        }
        try
        {
            Headroom.EndFrame(_backend, dt);
            _backend.EndFrame();
        }
        catch (Exception e) { Log.Exception(e, $"{_backend.Name} audio"); }
    }

    private void Shutdown()
    {
        try { _backend.Dispose(); } catch (Exception e) { Log.Exception(e, "closing the audio device"); }
    }
}

/// <summary>Static access to the master volume and pause of the current runtime's audio.</summary>
public static class AudioListener
{
    /// <summary>Linear master volume (0 silences everything).</summary>
    public static float volume
    {
        get => AudioSystem.For(Runtime.Current)?.MasterVolume ?? 1f;
        set { if (AudioSystem.For(Runtime.Current) is { } s) s.MasterVolume = value; }
    }

    public static bool pause
    {
        get => AudioSystem.For(Runtime.Current)?.Paused ?? false;
        set { if (AudioSystem.For(Runtime.Current) is { } s) s.Paused = value; }
    }
}
