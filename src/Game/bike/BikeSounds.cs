namespace MotoKestrel.Game;

/// <summary>
/// The bike's sounds, synthesised into mono PCM (−1..1) at <see cref="SampleRate"/>. Every sound is
/// made from a seed, so the same variant always sounds the same; the lists hold a few variants each
/// so that repeated events do not sound mechanical.
/// </summary>
public static class BikeSounds
{
    public const int SampleRate = 44100;

    /// <summary>
    /// Engine loop at full gas: a two-stroke-like pulse train with a slight firing irregularity,
    /// an intake hiss and an exhaust resonance. Its length holds a whole number of cycles of every
    /// component, so it loops without a click.
    /// </summary>
    public static float[] EngineLoop(float fundamentalHz = 64f)
    {
        // 0.5 s holds whole cycles of f0 (a multiple of 2 Hz) and of its half (the irregularity).
        var f0 = MathF.Round(fundamentalHz / 4f) * 4f;
        var n = SampleRate / 2 + SampleRate / 50;
        var s = new float[n];
        var rng = new Rng(11);
        var lp = 0f;
        var res1 = new Resonator(f0 * 3.1f, 0.35f);
        var res2 = new Resonator(1800f, 0.08f);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var ph = (t * f0) % 1f;
            var sub = MathF.Sin(2 * MathF.PI * t * f0 * 0.5f);
            // A sharp exhaust pulse per firing, slightly stronger every other cycle.
            var pulse = MathF.Exp(-ph * 9f) * (1f + 0.25f * sub) - 0.2f;
            var saw = 2f * ph - 1f;
            lp += 0.08f * ((rng.NextSigned() * 0.6f) - lp);
            var body = res1.Step(pulse) * 0.9f + saw * 0.18f;
            var hiss = res2.Step(rng.NextSigned()) * 0.25f * (0.6f + 0.4f * MathF.Exp(-ph * 5f));
            s[i] = body + hiss + lp * 0.15f;
        }
        // The resonators settle during the first cycles; blend the end into the start.
        s = CrossfadeLoop(s, SampleRate / 50);
        Normalize(s, 0.7f);
        return s;
    }

    /// <summary>
    /// The length in sample frames of the sound <paramref name="name"/> ("engine", "idle", "finish", "fly",
    /// "flip", "crash") of <paramref name="variant"/>, known without synthesising it.
    /// </summary>
    public static int Frames(string name, int variant) => name switch
    {
        "engine" or "idle" => SampleRate / 2, // the loop's buffer less its crossfade
        "finish" => (int)(SampleRate * 1.6f),
        "fly" => (int)(SampleRate * (0.9f + 0.25f * variant)),
        "flip" => (int)(SampleRate * 0.75f),
        "crash" => (int)(SampleRate * 1.1f),
        _ => throw new ArgumentException($"no bike sound '{name}'", nameof(name)),
    };

    /// <summary>The engine as it idles: the same loop, a slower and softer firing.</summary>
    public static float[] EngineIdle() => Scale(EngineLoop(36f), 0.6f);

    /// <summary>Rush of air while the bike flies: band-passed noise that swells and fades.</summary>
    public static float[] Fly(int variant)
    {
        var rng = new Rng(100 + variant);
        var len = 0.9f + 0.25f * variant;
        var n = (int)(SampleRate * len);
        var s = new float[n];
        var centre = 500f + 260f * variant;
        var bp = new Resonator(centre, 0.6f);
        for (var i = 0; i < n; i++)
        {
            var u = (float)i / n;
            var env = MathF.Sin(MathF.PI * u) * (0.8f + 0.2f * MathF.Sin(u * 17f + variant));
            bp.Retune(centre * (0.8f + 0.5f * u));
            s[i] = bp.Step(rng.NextSigned()) * env;
        }
        Normalize(s, 0.55f);
        return s;
    }

    /// <summary>Reward chime for a landed flip: a bright rising arpeggio over a short whoosh.</summary>
    public static float[] Flip(int variant)
    {
        var rng = new Rng(200 + variant);
        var n = (int)(SampleRate * 0.75f);
        var s = new float[n];
        float[][] chords = { new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, new[] { 587.33f, 739.99f, 880f, 1174.66f }, new[] { 659.25f, 830.61f, 987.77f, 1318.5f } };
        var notes = chords[variant % chords.Length];
        var bp = new Resonator(2400f, 0.5f);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var v = 0f;
            for (var k = 0; k < notes.Length; k++)
            {
                var start = k * 0.07f;
                if (t < start) continue;
                var tt = t - start;
                var env = MathF.Exp(-tt * 6f) * MathF.Min(1f, tt * 400f);
                v += (MathF.Sin(2 * MathF.PI * notes[k] * tt) + 0.3f * MathF.Sin(4 * MathF.PI * notes[k] * tt)) * env;
            }
            var whoosh = bp.Step(rng.NextSigned()) * MathF.Exp(-t * 9f) * 0.6f;
            s[i] = v * 0.3f + whoosh;
        }
        Normalize(s, 0.6f);
        return s;
    }

    /// <summary>Crash: a low body thump, a burst of gravel noise and a few metal clanks.</summary>
    public static float[] Crash(int variant)
    {
        var rng = new Rng(300 + variant);
        var n = (int)(SampleRate * 1.1f);
        var s = new float[n];
        var lp = 0f;
        var clanks = new (float at, float f, float decay)[4];
        for (var k = 0; k < clanks.Length; k++)
            clanks[k] = (0.02f + 0.18f * rng.Next01() + k * 0.06f, 900f + 2200f * rng.Next01(), 18f + 20f * rng.Next01());
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var thump = MathF.Sin(2 * MathF.PI * (55f + 40f * MathF.Exp(-t * 20f)) * t) * MathF.Exp(-t * 9f);
            lp += (0.25f + 0.1f * variant) * (rng.NextSigned() - lp);
            var gravel = lp * MathF.Exp(-t * 3.5f) * (0.7f + 0.3f * MathF.Sin(t * 90f));
            var metal = 0f;
            foreach (var (at, f, decay) in clanks)
            {
                if (t < at) continue;
                var tt = t - at;
                metal += (MathF.Sin(2 * MathF.PI * f * tt) + 0.5f * MathF.Sin(2 * MathF.PI * f * 2.76f * tt)) * MathF.Exp(-tt * decay);
            }
            s[i] = thump * 0.9f + gravel * 0.7f + metal * 0.18f;
        }
        Normalize(s, 0.8f);
        return s;
    }

    /// <summary>Finish: the engine revving up and a short fanfare on top.</summary>
    public static float[] Finish()
    {
        var n = (int)(SampleRate * 1.6f);
        var s = new float[n];
        var phase = 0f;
        var notes = new[] { 523.25f, 659.25f, 783.99f, 1046.5f, 783.99f, 1046.5f };
        var starts = new[] { 0.0f, 0.12f, 0.24f, 0.36f, 0.6f, 0.72f };
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var f = 50f + 90f * MathF.Min(1f, t / 0.8f);
            phase = (phase + f / SampleRate) % 1f;
            var rev = (MathF.Exp(-phase * 8f) - 0.15f) * MathF.Exp(-MathF.Max(0, t - 0.8f) * 3f) * 0.7f;
            var tune = 0f;
            for (var k = 0; k < notes.Length; k++)
            {
                if (t < starts[k]) continue;
                var tt = t - starts[k];
                var len = k == notes.Length - 1 ? 0.8f : 0.11f;
                var env = tt < len ? MathF.Min(1, tt * 300f) : MathF.Exp(-(tt - len) * 25f);
                var ph = (notes[k] * tt) % 1f;
                tune += (ph < 0.5f ? 0.5f : -0.5f) * env * 0.35f + MathF.Sin(2 * MathF.PI * notes[k] * tt) * env * 0.3f;
            }
            s[i] = rev + tune;
        }
        Normalize(s, 0.7f);
        return s;
    }

    // ---- helpers ----

    /// <summary>
    /// Makes a buffer loop smoothly: the result is <paramref name="n"/> samples shorter and its first
    /// samples fade from the tail into the head, so its last sample runs on into its first.
    /// </summary>
    internal static float[] CrossfadeLoop(float[] s, int n)
    {
        var len = s.Length - n;
        var o = new float[len];
        Array.Copy(s, o, len);
        for (var i = 0; i < n; i++)
        {
            var a = (float)i / n;
            o[i] = s[i] * a + s[len + i] * (1 - a);
        }
        return o;
    }

    internal static void Normalize(float[] s, float peak)
    {
        var m = 0f;
        foreach (var v in s) m = MathF.Max(m, MathF.Abs(v));
        if (m < 1e-6f) return;
        var k = peak / m;
        for (var i = 0; i < s.Length; i++) s[i] *= k;
    }

    private static float[] Scale(float[] s, float k)
    {
        for (var i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }

    /// <summary>Two-pole band-pass resonator.</summary>
    private struct Resonator
    {
        private float _a1, _a2, _g, _y1, _y2;
        private readonly float _q;

        public Resonator(float freq, float bandwidth)
        {
            _q = bandwidth;
            _a1 = _a2 = _g = _y1 = _y2 = 0;
            Retune(freq);
        }

        public void Retune(float freq)
        {
            var r = 1f - MathF.Min(0.5f, _q * freq / SampleRate * 3f);
            var w = 2 * MathF.PI * freq / SampleRate;
            _a1 = 2 * r * MathF.Cos(w);
            _a2 = -r * r;
            _g = 1 - r;
        }

        public float Step(float x)
        {
            var y = _g * x + _a1 * _y1 + _a2 * _y2;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }

    /// <summary>Small deterministic generator (xorshift), independent of the runtime library's.</summary>
    private struct Rng
    {
        private uint _s;
        public Rng(int seed) => _s = (uint)(seed * 2654435761u) | 1u;

        public float Next01()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return (_s >> 8) / 16777216f;
        }

        public float NextSigned() => Next01() * 2f - 1f;
    }
}
