namespace MotoKestrel.Game.Art;

/// <summary>
/// The game's sounds, synthesised: pure functions that return mono float PCM at
/// <see cref="SampleRate"/> in −1..1. Every sound is normalised to a fixed peak below full scale,
/// so none clips, and random parts come from a fixed seed, so every run sounds the same.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>Peak level of the one-shot sounds (about −2 dBFS).</summary>
    public const float Peak = 0.8f;

    private const float Tau = MathF.PI * 2f;

    /// <summary>A short, soft tick for buttons: a bright blip over a rounder body, 45 ms.</summary>
    public static float[] Click()
    {
        var n = Samples(0.045f);
        var buf = new float[n];
        var noise = new Noise(11);
        var lp = new OnePole(4000f);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var attack = Math.Min(1f, t / 0.0008f);
            var body = MathF.Sin(Tau * 950f * t) * MathF.Exp(-t / 0.012f);
            var blip = MathF.Sin(Tau * 2100f * t) * MathF.Exp(-t / 0.004f);
            var tick = lp.Low(noise.Next()) * MathF.Exp(-t / 0.0015f);
            buf[i] = attack * (0.6f * body + 0.45f * blip + 0.5f * tick);
        }
        return Finish(buf, 0.7f);
    }

    /// <summary>A coin pickup: two bright bell-like notes a fourth apart (B5 then E6), 0.4 s.</summary>
    public static float[] Coin()
    {
        var n = Samples(0.42f);
        var buf = new float[n];
        AddBell(buf, 0f, 987.77f, 0.09f, 0.05f, 0.8f);
        AddBell(buf, 0.075f, 1318.51f, 0.34f, 0.12f, 1f);
        return Finish(buf, Peak);
    }

    /// <summary>A whoosh: noise through a band-pass that sweeps up and back down, swelling and fading, 0.5 s.</summary>
    public static float[] Whoosh()
    {
        var n = Samples(0.5f);
        var buf = new float[n];
        var noise = new Noise(23);
        var f = new StateVariable();
        for (var i = 0; i < n; i++)
        {
            var x = i / (float)(n - 1);
            var centre = 350f + 2400f * MathF.Sin(MathF.PI * MathF.Pow(x, 0.8f));
            var env = MathF.Pow(MathF.Sin(MathF.PI * x), 2f) * (1f - 0.35f * x);
            buf[i] = f.BandPass(noise.Next(), centre, 1.6f) * env;
        }
        return Finish(buf, 0.7f);
    }

    /// <summary>A crash: a noise burst darkening as it fades, a low thump, metal clanks and crackle, 0.9 s.</summary>
    public static float[] Crash()
    {
        var n = Samples(0.9f);
        var buf = new float[n];
        var noise = new Noise(37);
        var f = new StateVariable();
        var crackle = new Noise(41);
        var thumpPhase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var attack = Math.Min(1f, t / 0.002f);
            var cutoff = 700f + 6000f * MathF.Exp(-t / 0.09f);
            var burst = f.LowPass(noise.Next(), cutoff, 0.8f) * MathF.Exp(-t / 0.17f);
            var thumpFreq = 45f + 75f * MathF.Exp(-t / 0.05f);
            thumpPhase += Tau * thumpFreq / SampleRate;
            var thump = MathF.Sin(thumpPhase) * MathF.Exp(-t / 0.13f);
            var clank = (MathF.Sin(Tau * 523f * t) + 0.7f * MathF.Sin(Tau * 1247f * t) + 0.5f * MathF.Sin(Tau * 1871f * t)) * MathF.Exp(-t / 0.06f);
            var late = t > 0.08f ? MathF.Exp(-(t - 0.08f) / 0.05f) : 0f;
            var clank2 = (MathF.Sin(Tau * 690f * t) + 0.6f * MathF.Sin(Tau * 1530f * t)) * late;
            var c = crackle.Next();
            var crack = MathF.Abs(c) > 0.985f ? c * MathF.Exp(-t / 0.35f) : 0f;
            buf[i] = attack * (0.9f * burst + 1.0f * thump + 0.18f * clank + 0.12f * clank2 + 0.6f * crack);
        }
        return Finish(buf, Peak);
    }

    /// <summary>A success jingle: a rising major arpeggio C5 E5 G5 C6 ending on a held chord, 1.1 s.</summary>
    public static float[] Success()
    {
        var n = Samples(1.1f);
        var buf = new float[n];
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.50f };
        for (var k = 0; k < notes.Length; k++)
        {
            var last = k == notes.Length - 1;
            AddTone(buf, k * 0.1f, notes[k], last ? 0.75f : 0.16f, last ? 0.5f : 0.9f);
        }
        // The final chord under the top note.
        AddTone(buf, 0.3f, 659.25f, 0.75f, 0.35f);
        AddTone(buf, 0.3f, 783.99f, 0.75f, 0.35f);
        AddBell(buf, 0.3f, 2093f, 0.6f, 0.25f, 0.25f);
        return Finish(buf, Peak);
    }

    /// <summary>A countdown beep (A5, 0.18 s) or, for the last one, the higher and longer go beep (E6, 0.45 s).</summary>
    public static float[] Beep(bool go = false)
    {
        var freq = go ? 1318.51f : 880f;
        var length = go ? 0.45f : 0.18f;
        var n = Samples(length);
        var buf = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var env = Math.Min(1f, t / 0.004f) * Math.Min(1f, (length - t) / 0.04f);
            buf[i] = env * (MathF.Sin(Tau * freq * t) + 0.25f * MathF.Sin(Tau * 2 * freq * t) + 0.08f * MathF.Sin(Tau * 3 * freq * t));
        }
        return Finish(buf, 0.65f);
    }

    /// <summary>An explosion: a deep falling boom under a long dark rumble of noise with crackling debris, 1.4 s.</summary>
    public static float[] Explosion()
    {
        var n = Samples(1.4f);
        var buf = new float[n];
        var noise = new Noise(61);
        var debris = new Noise(67);
        var f = new StateVariable();
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var attack = Math.Min(1f, t / 0.003f);
            var cutoff = 180f + 3800f * MathF.Exp(-t / 0.06f);
            var rumble = f.LowPass(noise.Next(), cutoff, 0.7f) * MathF.Exp(-t / 0.38f);
            phase += Tau * (32f + 90f * MathF.Exp(-t / 0.08f)) / SampleRate;
            var boom = MathF.Sin(phase) * MathF.Exp(-t / 0.3f);
            var d = debris.Next();
            var crackle = t > 0.05f && MathF.Abs(d) > 0.992f ? d * MathF.Exp(-(t - 0.05f) / 0.4f) : 0f;
            var tail = Math.Min(1f, (1.4f - t) / 0.1f);
            buf[i] = attack * tail * (1.1f * rumble + 1.0f * boom + 0.5f * crackle);
        }
        return Finish(buf, Peak);
    }

    /// <summary>A saw blade: a whining band of teeth (a buzz at 190 Hz with bright partials) rising and falling, 0.8 s.</summary>
    public static float[] SawWhirr()
    {
        var n = Samples(0.8f);
        var buf = new float[n];
        var noise = new Noise(71);
        var f = new StateVariable();
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var x = t / 0.8f;
            var env = MathF.Sin(MathF.PI * x);
            phase += Tau * (190f + 25f * MathF.Sin(MathF.PI * x)) / SampleRate;
            var teeth = 0f;
            for (var k = 1; k <= 9; k++) teeth += MathF.Sin(k * phase) / k;
            var hiss = f.BandPass(noise.Next(), 3200f, 2.5f);
            buf[i] = env * (0.7f * teeth + 0.6f * hiss);
        }
        return Finish(buf, 0.6f);
    }

    /// <summary>A cannon shot: a sharp crack, a low thump and the rush of the ball leaving, 0.9 s.</summary>
    public static float[] CannonShot()
    {
        var n = Samples(0.9f);
        var buf = new float[n];
        var noise = new Noise(79);
        var f = new StateVariable();
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var attack = Math.Min(1f, t / 0.001f);
            var crack = noise.Next() * MathF.Exp(-t / 0.012f);
            phase += Tau * (55f + 140f * MathF.Exp(-t / 0.03f)) / SampleRate;
            var thump = MathF.Sin(phase) * MathF.Exp(-t / 0.16f);
            var rush = f.BandPass(noise.Next(), 500f + 1500f * MathF.Exp(-t / 0.2f), 1.2f) * MathF.Exp(-t / 0.25f);
            var tail = Math.Min(1f, (0.9f - t) / 0.08f);
            buf[i] = attack * tail * (0.9f * crack + 1.0f * thump + 0.6f * rush);
        }
        return Finish(buf, Peak);
    }

    /// <summary>Wood cracking: a few sharp splintering clicks over a hollow knock, 0.5 s.</summary>
    public static float[] WoodCrack()
    {
        var n = Samples(0.5f);
        var buf = new float[n];
        var noise = new Noise(83);
        var f = new StateVariable();
        float[] snaps = { 0f, 0.035f, 0.06f, 0.11f, 0.19f };
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var knock = MathF.Sin(Tau * 180f * t) * MathF.Exp(-t / 0.05f) + 0.5f * MathF.Sin(Tau * 410f * t) * MathF.Exp(-t / 0.03f);
            var s = 0f;
            for (var k = 0; k < snaps.Length; k++)
                if (t >= snaps[k]) s += MathF.Exp(-(t - snaps[k]) / (0.006f + 0.002f * k)) * (1f - 0.15f * k);
            var splinter = f.BandPass(noise.Next(), 2400f, 1.4f) * s;
            var tail = Math.Min(1f, (0.5f - t) / 0.06f);
            buf[i] = tail * (0.8f * knock + 1.2f * splinter) * Math.Min(1f, t / 0.0008f);
        }
        return Finish(buf, 0.75f);
    }

    /// <summary>Firing frequency of the engine loop at its natural pitch; playback pitch scales it.</summary>
    public const float EngineFundamental = 40f;

    /// <summary>Length of the engine loop: a whole number of cycles of every partial, so it repeats without a seam.</summary>
    public const float EngineLoopSeconds = 1f;

    /// <summary>
    /// A motorbike engine at idle, one second that loops seamlessly: harmonics of the firing
    /// frequency shaped by two exhaust resonances, a half-rate lump of the four-stroke cycle, and
    /// a breath of exhaust noise pulsed with each firing. Raise the playback pitch with the gas.
    /// </summary>
    public static float[] EngineLoop()
    {
        var n = Samples(EngineLoopSeconds);
        var buf = new float[n];
        var rng = new Noise(53);
        const float f0 = EngineFundamental;
        // Partials at multiples of f0 / 2 (the four-stroke cycle), all whole numbers of cycles per second.
        for (var k = 1; k <= 64; k++)
        {
            var f = k * f0 / 2f;
            if (f > 5000f) break;
            var odd = (k & 1) == 1;
            var amp = (odd ? 0.35f : 1f) / MathF.Pow(k, 0.75f);
            amp *= 1f + 1.8f * Resonance(f, 260f, 90f) + 1.1f * Resonance(f, 820f, 220f) + 0.4f * Resonance(f, 1900f, 500f);
            var phase = (rng.Next() + 1f) * MathF.PI;
            // Whole cycles are taken off in integers, so the last sample leads exactly into the first.
            var hz = (long)MathF.Round(f);
            for (var i = 0; i < n; i++) buf[i] += amp * MathF.Sin(Tau * (hz * i % SampleRate) / SampleRate + phase);
        }
        // Exhaust breath: loop-filtered noise, pulsed at the firing rate.
        var noise = new float[n];
        for (var i = 0; i < n; i++) noise[i] = rng.Next();
        var sv = new StateVariable();
        var shaped = new float[n];
        for (var pass = 0; pass < 2; pass++) // the second pass starts from the state at the end, so the filter wraps around
            for (var i = 0; i < n; i++) shaped[i] = sv.BandPass(noise[i], 900f, 0.9f);
        var rms = Rms(buf);
        var nrms = Rms(shaped);
        for (var i = 0; i < n; i++)
        {
            var firing = (long)f0 * i % SampleRate / (float)SampleRate;
            var pulse = MathF.Pow(0.5f + 0.5f * MathF.Cos(Tau * firing), 3f);
            buf[i] += shaped[i] / nrms * rms * 0.35f * pulse;
        }
        // A gentle saturation for growl; odd-symmetric, so no offset creeps in.
        var peak = PeakOf(buf);
        for (var i = 0; i < n; i++) buf[i] = MathF.Tanh(1.4f * buf[i] / peak);
        // Take the fizz off the saturation; two passes so the filter's state wraps round the loop.
        var lp = new OnePole(3200f);
        var smooth = new float[n];
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < n; i++) smooth[i] = lp.Low(buf[i]);
        return Finish(smooth, 0.7f);
    }

    // ---------------- building blocks ----------------

    /// <summary>Sample frames in <paramref name="seconds"/>, as every sound counts them.</summary>
    internal static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    private static float Resonance(float f, float centre, float width)
    {
        var d = (f - centre) / width;
        return 1f / (1f + d * d);
    }

    /// <summary>A struck bell-like note: fundamental with a few decaying partials.</summary>
    private static void AddBell(float[] buf, float start, float freq, float length, float decay, float level)
    {
        var s0 = Samples(start);
        var n = Math.Min(buf.Length - s0, Samples(length));
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var env = Math.Min(1f, t / 0.0015f) * MathF.Exp(-t / decay) * Math.Min(1f, (length - t) / 0.01f);
            var v = MathF.Sin(Tau * freq * t)
                    + 0.35f * MathF.Sin(Tau * 2f * freq * t) * MathF.Exp(-t / (decay * 0.5f))
                    + 0.15f * MathF.Sin(Tau * 3.01f * freq * t) * MathF.Exp(-t / (decay * 0.3f));
            buf[s0 + i] += level * env * v;
        }
    }

    /// <summary>A soft square-ish lead tone (odd harmonics falling as 1/n²) with a little vibrato-free shimmer.</summary>
    private static void AddTone(float[] buf, float start, float freq, float length, float level)
    {
        var s0 = Samples(start);
        var n = Math.Min(buf.Length - s0, Samples(length));
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var env = Math.Min(1f, t / 0.006f) * MathF.Exp(-t / (length * 0.6f)) * Math.Min(1f, (length - t) / 0.03f);
            var v = MathF.Sin(Tau * freq * t) + MathF.Sin(Tau * 3f * freq * t) / 9f + MathF.Sin(Tau * 5f * freq * t) / 25f
                    + 0.3f * MathF.Sin(Tau * 2f * freq * t);
            buf[s0 + i] += level * env * v;
        }
    }

    /// <summary>Removes any offset, scales to <paramref name="peak"/> and returns the buffer.</summary>
    private static float[] Finish(float[] buf, float peak)
    {
        double mean = 0;
        foreach (var v in buf) mean += v;
        mean /= buf.Length;
        for (var i = 0; i < buf.Length; i++) buf[i] -= (float)mean;
        var p = PeakOf(buf);
        if (p > 0f)
        {
            var g = peak / p;
            for (var i = 0; i < buf.Length; i++) buf[i] *= g;
        }
        return buf;
    }

    internal static float PeakOf(ReadOnlySpan<float> buf)
    {
        var p = 0f;
        foreach (var v in buf) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    internal static float Rms(ReadOnlySpan<float> buf)
    {
        double s = 0;
        foreach (var v in buf) s += v * (double)v;
        return (float)Math.Sqrt(s / Math.Max(1, buf.Length));
    }

    /// <summary>Deterministic white noise in −1..1 (xorshift).</summary>
    private struct Noise
    {
        private uint _s;
        public Noise(uint seed) => _s = seed * 2654435761u + 1u;

        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return (_s / (float)uint.MaxValue) * 2f - 1f;
        }
    }

    /// <summary>A one-pole low-pass.</summary>
    private struct OnePole
    {
        private readonly float _a;
        private float _y;
        public OnePole(float cutoff) { _a = 1f - MathF.Exp(-Tau * cutoff / SampleRate); _y = 0; }
        public float Low(float x) => _y += _a * (x - _y);
    }

    /// <summary>A state-variable filter whose cutoff may change every sample.</summary>
    private sealed class StateVariable
    {
        private float _low, _band;

        private void Step(float x, float cutoff, float q)
        {
            var f = 2f * MathF.Sin(MathF.PI * MathF.Min(cutoff, SampleRate / 6f) / SampleRate);
            var damp = 1f / MathF.Max(0.5f, q);
            _low += f * _band;
            var high = x - _low - damp * _band;
            _band += f * high;
        }

        public float LowPass(float x, float cutoff, float q) { Step(x, cutoff, q); return _low; }
        public float BandPass(float x, float cutoff, float q) { Step(x, cutoff, q); return _band; }
    }
}
