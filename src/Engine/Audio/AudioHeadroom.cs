namespace MotoKestrel.Engine;

/// <summary>
/// Keeps the sum of the voices below full scale. The device mixes the voices itself (each one an
/// OpenAL source), so the sum cannot be limited sample by sample after the fact; instead every
/// voice's gain is scaled so that the worst case, all voices at their loudest sample at once, stays
/// under <see cref="Ceiling"/>: Σ gain·peak(clip) · scale ≤ Ceiling. Since |Σ gᵢxᵢ| ≤ Σ gᵢ·max|xᵢ|,
/// no sample of the mix can pass full scale, whatever the phases. When voices are added or made
/// louder the scale drops at once (before the new gains reach the device); when they end or get
/// quieter it comes back over <see cref="ReleaseSeconds"/>, so the mix does not pump. Paused voices
/// are silent and do not count.
/// </summary>
public sealed class AudioHeadroom
{
    /// <summary>Highest worst-case sum allowed; a little below 1 for the device's resampling overshoot.</summary>
    public const float Ceiling = 0.9f;

    /// <summary>Time constant with which the scale recovers after the mix got quieter.</summary>
    public const float ReleaseSeconds = 0.35f;

    private struct Voice
    {
        public float Peak;
        public float Gain;
        public float Pitch;
        public float Sent;
        public bool Paused;
    }

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _ids = new();

    /// <summary>The factor on every voice's gain now (1 while the mix has room).</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The worst-case sum of the voices as asked for, before scaling.</summary>
    public float Load { get; private set; }

    public int Voices => _voices.Count;

    /// <summary>The gain actually sent to the device for a voice (0 when unknown).</summary>
    public float SentGain(int voice) => _voices.TryGetValue(voice, out var v) ? v.Sent : 0f;

    /// <summary>The gain to start a new voice with; the other voices are turned down first when it needs room.</summary>
    public float Starting(IAudioBackend device, AudioClip clip, float gain)
    {
        var load = Load + Math.Max(0, gain) * PeakOf(device, clip);
        LowerFor(device, load);
        return Math.Max(0, gain) * Scale;
    }

    /// <summary>
    /// A clip's loudest sample; a silent device does not make a clip's samples for this and counts one
    /// not made yet at full scale (nothing is heard, so only the bound matters).
    /// </summary>
    private static float PeakOf(IAudioBackend device, AudioClip clip) => device.IsSilent && !clip.IsMade ? FullScale : clip.Peak;

    private const float FullScale = 1f;

    /// <summary>Records a voice that <see cref="Starting"/> let in and the device started.</summary>
    public void Started(int voice, AudioClip clip, float gain, float pitch, float sent)
    {
        if (voice < 0) return;
        _voices[voice] = new Voice { Peak = clip.IsMade ? clip.Peak : FullScale, Gain = Math.Max(0, gain), Pitch = pitch, Sent = sent };
        _ids.Add(voice);
        Load = Sum();
    }

    /// <summary>A voice's new gain and pitch, sent to the device scaled.</summary>
    public void Update(IAudioBackend device, int voice, float gain, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) { device.Update(voice, gain, pitch); return; }
        v.Gain = Math.Max(0, gain);
        v.Pitch = pitch;
        _voices[voice] = v;
        LowerFor(device, Sum());
        Send(device, voice, always: true);
    }

    public void Pause(IAudioBackend device, int voice, bool paused)
    {
        if (_voices.TryGetValue(voice, out var v) && v.Paused != paused)
        {
            v.Paused = paused;
            _voices[voice] = v;
            // Coming back from a pause counts at once, like a new voice.
            if (!paused) LowerFor(device, Sum());
            else Load = Sum();
        }
        device.Pause(voice, paused);
    }

    public void Stopped(int voice)
    {
        if (_voices.Remove(voice)) _ids.Remove(voice);
        Load = Sum();
    }

    /// <summary>Once per frame: lets the scale recover towards what the mix allows now.</summary>
    public void EndFrame(IAudioBackend device, float dt)
    {
        Load = Sum();
        var allowed = Allowed(Load);
        if (allowed < Scale) Scale = allowed;
        else if (Scale < allowed) Scale = MathF.Min(allowed, Scale + (allowed - Scale) * (1f - MathF.Exp(-Math.Max(0, dt) / ReleaseSeconds)));
        foreach (var id in _ids) Send(device, id);
    }

    public void Clear()
    {
        _voices.Clear();
        _ids.Clear();
        Load = 0;
        Scale = 1f;
    }

    private static float Allowed(float load) => load > Ceiling ? Ceiling / load : 1f;

    private float Sum()
    {
        var s = 0f;
        foreach (var id in _ids)
        {
            var v = _voices[id];
            if (!v.Paused) s += v.Gain * v.Peak;
        }
        return s;
    }

    /// <summary>Drops the scale at once when <paramref name="load"/> would pass the ceiling, and tells the device.</summary>
    private void LowerFor(IAudioBackend device, float load)
    {
        Load = load;
        var allowed = Allowed(load);
        if (allowed >= Scale) return;
        Scale = allowed;
        foreach (var id in _ids) Send(device, id);
    }

    private void Send(IAudioBackend device, int id, bool always = false)
    {
        var v = _voices[id];
        var g = v.Gain * Scale;
        if (g == v.Sent && !always) return;
        v.Sent = g;
        _voices[id] = v;
        device.Update(id, g, v.Pitch);
    }
}
