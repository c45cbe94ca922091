namespace MotoKestrel.Engine;

/// <summary>
/// Plays a clip on its object, routed through a mixer group. The play position is kept by the
/// engine on its own clock (unscaled frame time × pitch), so <see cref="isPlaying"/> turns false
/// when a non-looping clip has played to its end whether or not a sound device exists. Requests
/// reach the device once per frame, after the late-frame pass: two <see cref="Play"/> calls in one
/// frame start the clip once, and a clip cut off by a new one within the frame is never heard.
/// Hiding the object stops the source; showing it again plays the clip when <see cref="playOnAwake"/>.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    /// <summary>Linear volume, 0..1.</summary>
    public float volume = 1f;
    /// <summary>Playback speed ratio (2 = an octave up and twice as fast).</summary>
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;
    public AudioMixerGroup? outputAudioMixerGroup;

    private enum State : byte { Stopped, Playing, Paused }

    private struct Shot
    {
        public AudioClip Clip;
        public float Scale;
        public float Elapsed;
        public int Voice;
        public bool Started;
    }

    private State _state;
    private float _time;
    /// <summary>The clip Play started; a new <see cref="clip"/> takes effect at the next Play.</summary>
    private AudioClip? _current;
    internal bool NeedsStart;
    internal int Voice = -1;
    private bool _warnedInactive;
    private readonly List<Shot> _shots = new(4);
    internal int RegistryIndex = -1;

    /// <summary>True while the clip or a one-shot is playing (not while paused).</summary>
    public bool isPlaying => _state == State.Playing || _shots.Count > 0;

    /// <summary>Play position of the clip in seconds.</summary>
    public float time
    {
        get => _time;
        set
        {
            var len = (_state == State.Stopped ? clip : _current)?.length ?? 0;
            _time = Math.Clamp(value, 0, len);
            if (_state != State.Stopped) NeedsStart = true;
        }
    }

    private bool CanPlay()
    {
        if (gameObject is not null && gameObject.activeInHierarchy && enabled && !IsDestroyed) return true;
        if (!_warnedInactive)
        {
            _warnedInactive = true;
            Log.Warning($"Can not play a disabled audio source ('{name}').");
        }
        return false;
    }

    /// <summary>Plays the clip from the start (cutting off what it was playing).</summary>
    public void Play()
    {
        if (clip is null || !CanPlay()) return;
        _current = clip;
        _state = State.Playing;
        _time = 0;
        NeedsStart = true;
    }

    /// <summary>Stops the clip and any one-shots; the position goes back to the start.</summary>
    public void Stop()
    {
        _state = State.Stopped;
        _time = 0;
        NeedsStart = false;
        for (var i = 0; i < _shots.Count; i++)
            if (_shots[i].Started) AudioSystem.For(Runtime.Current)?.StopVoice(_shots[i].Voice);
        _shots.Clear();
    }

    public void Pause()
    {
        if (_state == State.Playing) _state = State.Paused;
    }

    public void UnPause()
    {
        if (_state == State.Paused) _state = State.Playing;
    }

    /// <summary>One-shots a source plays at once; a further one cuts off the oldest.</summary>
    public const int MaxOneShots = 16;

    /// <summary>Plays a clip once over whatever else the source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot is null || !CanPlay()) return;
        if (_shots.Count >= MaxOneShots)
        {
            if (_shots[0].Started) AudioSystem.For(Runtime.Current)?.StopVoice(_shots[0].Voice);
            _shots.RemoveAt(0);
        }
        _shots.Add(new Shot { Clip = shot, Scale = volumeScale, Voice = -1 });
    }

    /// <summary>Linear gain heard: volume × the gains of the group chain × the master volume.</summary>
    public float EffectiveGain(float masterVolume)
    {
        if (mute) return 0;
        var g = Math.Max(0, volume) * masterVolume;
        if (outputAudioMixerGroup is not null) g *= outputAudioMixerGroup.Gain;
        return g;
    }

    protected override void OnShown()
    {
        var sys = AudioSystem.For(Runtime.Current);
        sys?.Add(this);
        if (playOnAwake && clip is not null) Play();
    }

    protected override void OnHidden()
    {
        Stop();
        var sys = AudioSystem.For(Runtime.Current);
        if (sys is null) return;
        if (Voice >= 0) { sys.StopVoice(Voice); Voice = -1; }
        sys.Remove(this);
    }

    /// <summary>Advances the play position by <paramref name="dt"/> real seconds and brings the device in line.</summary>
    internal void Tick(AudioSystem sys, float dt, float master, bool paused)
    {
        var speed = Math.Max(0, pitch);
        var c = _current;
        if (!paused && _state == State.Playing && !NeedsStart && c is not null)
        {
            _time += dt * speed;
            if (_time >= c.length)
            {
                if (loop && c.length > 0) _time %= c.length;
                else
                {
                    _state = State.Stopped;
                    _time = 0;
                }
            }
        }
        var gain = EffectiveGain(master);
        if (_state == State.Stopped || c is null)
        {
            if (Voice >= 0) { sys.StopVoice(Voice); Voice = -1; }
            NeedsStart = false;
            if (_state != State.Stopped) _state = State.Stopped;
        }
        else if (NeedsStart)
        {
            if (Voice >= 0) sys.StopVoice(Voice);
            Voice = sys.StartVoice(c, gain, speed, loop, _time);
            NeedsStart = false;
            if (_state == State.Paused || paused) sys.PauseVoice(Voice, true);
        }
        else if (Voice >= 0)
        {
            sys.UpdateVoice(Voice, gain, speed);
            sys.PauseVoice(Voice, _state == State.Paused || paused);
        }

        for (var i = 0; i < _shots.Count; i++)
        {
            var s = _shots[i];
            if (s.Started && !paused)
            {
                s.Elapsed += dt * speed;
                if (s.Elapsed >= s.Clip.length)
                {
                    sys.StopVoice(s.Voice);
                    _shots.RemoveAt(i--);
                    continue;
                }
            }
            var g = gain * Math.Max(0, s.Scale);
            if (!s.Started)
            {
                s.Voice = sys.StartVoice(s.Clip, g, speed, false, 0);
                s.Started = true;
                if (paused) sys.PauseVoice(s.Voice, true);
            }
            else if (s.Voice >= 0)
            {
                sys.UpdateVoice(s.Voice, g, speed);
                sys.PauseVoice(s.Voice, paused);
            }
            _shots[i] = s;
        }
    }

    /// <summary>Forgets the device's voices (the backend was replaced); playing clips start again on the new one.</summary>
    internal void DropVoices()
    {
        Voice = -1;
        if (_state != State.Stopped) NeedsStart = true;
        for (var i = 0; i < _shots.Count; i++)
        {
            var s = _shots[i];
            s.Started = false;
            s.Elapsed = 0;
            s.Voice = -1;
            _shots[i] = s;
        }
    }
}
