namespace MotoKestrel.Game.Art.Music;

/// <summary>The timbres of the music: each call writes one note or one drum hit into a <see cref="Mix"/>.</summary>
internal static class Instruments
{
    private const int Rate = Synth.SampleRate;
    private const float Tau = MathF.PI * 2f;

    /// <summary>Harmonic recipes for the band-limited oscillator.</summary>
    public enum Wave { Saw, Square, Soft }

    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static int Frames(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>Amplitudes of the partials of <paramref name="wave"/> at <paramref name="freq"/>, kept below 15 kHz.</summary>
    private static float[] Partials(Wave wave, float freq, int most)
    {
        var k = Math.Max(1, Math.Min(most, (int)(15000f / freq)));
        var a = new float[k];
        for (var i = 1; i <= k; i++)
            a[i - 1] = wave switch
            {
                Wave.Saw => 1f / i,
                Wave.Square => (i & 1) == 1 ? 1f / i : 0.08f / i,
                _ => 1f / (i * i),
            };
        return a;
    }

    /// <summary>Σ a_k·sin(kθ), the sines of the multiples by the recurrence sin((k+1)θ) = 2cosθ·sin kθ − sin((k−1)θ).</summary>
    private static float Sum(float[] a, double theta)
    {
        var s1 = (float)Math.Sin(theta);
        var c2 = 2f * (float)Math.Cos(theta);
        float prev = 0, cur = s1, v = 0;
        for (var k = 0; k < a.Length; k++)
        {
            v += a[k] * cur;
            var next = c2 * cur - prev;
            prev = cur;
            cur = next;
        }
        return v;
    }

    /// <summary>Attack, decay to a sustain level, hold for the gate, release: the level at frame <paramref name="i"/>.</summary>
    private static float Adsr(int i, int gate, float a, float d, float s, float r)
    {
        var t = i / (float)Rate;
        var g = gate / (float)Rate;
        float Level(float x) => x < a ? x / a : s + (1f - s) * MathF.Exp(-(x - a) / d);
        if (t < g) return Level(t);
        return Level(g) * MathF.Max(0f, 1f - (t - g) / r);
    }

    /// <summary>
    /// The lead voice: a band-limited saw or square, two oscillators a few cents apart, a vibrato
    /// that sets in after the attack and a low-pass that opens on each note and settles.
    /// </summary>
    public static void Lead(Mix m, long at, int gate, int midi, float vel, float pan, Wave wave, float vibrato = 0.25f)
    {
        var (gl, gr) = Mix.Pan(pan);
        m.Place(at, m.Get($"lead {gate} {midi} {wave} {vibrato}", () => RenderLead(gate, midi, wave, vibrato)), gl * vel, gr * vel);
    }

    private static float[] RenderLead(int gate, int midi, Wave wave, float vibrato)
    {
        var f = Hz(midi);
        var a = Partials(wave, f, 24);
        var release = Frames(0.12f);
        var n = gate + release;
        var buf = new float[n];
        double p1 = 0, p2 = 0.7;
        float lp = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var depth = vibrato * Math.Clamp((t - 0.18f) / 0.25f, 0f, 1f) / 12f * MathF.Log(2f);
            var fi = f * (1f + depth * MathF.Sin(Tau * 5.4f * t));
            p1 += Tau * fi / Rate;
            p2 += Tau * fi * 1.004f / Rate;
            var x = 0.5f * (Sum(a, p1) + Sum(a, p2));
            var cutoff = f * (1.6f + 5f * MathF.Exp(-t / 0.12f));
            var k = 1f - MathF.Exp(-Tau * MathF.Min(cutoff, 12000f) / Rate);
            lp += k * (x - lp);
            buf[i] = Adsr(i, gate, 0.008f, 0.25f, 0.7f, 0.12f) * lp;
        }
        return buf;
    }

    /// <summary>The bass: a sine under a plucked, filtered saw; firm, short and round.</summary>
    public static void Bass(Mix m, long at, int gate, int midi, float vel, float bite = 1f) =>
        m.Place(at, m.Get($"bass {gate} {midi} {bite}", () => RenderBass(gate, midi, bite)), vel, vel);

    private static float[] RenderBass(int gate, int midi, float bite)
    {
        var f = Hz(midi);
        var a = Partials(Wave.Saw, f, 40);
        var release = Frames(0.04f);
        var n = gate + release;
        var buf = new float[n];
        double p = 0;
        float lp1 = 0, lp2 = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            p += Tau * f / Rate;
            var saw = Sum(a, p);
            var cutoff = f * (1.5f + bite * 7f * MathF.Exp(-t / 0.07f));
            var k = 1f - MathF.Exp(-Tau * cutoff / Rate);
            lp1 += k * (saw - lp1);
            lp2 += k * (lp1 - lp2);
            var x = 0.8f * (float)Math.Sin(p) + 0.6f * lp2;
            buf[i] = Adsr(i, gate, 0.004f, 0.18f, 0.65f, 0.04f) * MathF.Tanh(1.3f * x);
        }
        return buf;
    }

    /// <summary>A pad chord: soft partials, each note as two voices detuned and spread apart, slow to swell and to fade.</summary>
    public static void Pad(Mix m, long at, int gate, IReadOnlyList<int> notes, float vel) =>
        m.PlaceStereo(at, m.Get($"pad {gate} {string.Join(',', notes)}", () => RenderPad(gate, notes)), vel);

    private static float[] RenderPad(int gate, IReadOnlyList<int> notes)
    {
        var release = Frames(0.45f);
        var n = gate + release;
        var buf = new float[2 * n];
        foreach (var midi in notes)
        {
            var f = Hz(midi);
            var a = Partials(Wave.Saw, f, 10);
            for (var j = 0; j < a.Length; j++) a[j] *= MathF.Pow(0.72f, j);
            double pl = 0, pr = 1.3;
            for (var i = 0; i < n; i++)
            {
                pl += Tau * f * 0.997f / Rate;
                pr += Tau * f * 1.003f / Rate;
                var env = Adsr(i, gate, 0.35f, 1f, 1f, 0.45f) / notes.Count;
                var xl = Sum(a, pl);
                var xr = Sum(a, pr);
                buf[2 * i] += env * (0.8f * xl + 0.2f * xr);
                buf[2 * i + 1] += env * (0.2f * xl + 0.8f * xr);
            }
        }
        return buf;
    }

    /// <summary>A plucked arpeggio note: a square with a quick decay, bright at the start.</summary>
    public static void Pluck(Mix m, long at, int midi, float vel, float pan, float decay = 0.13f)
    {
        var (gl, gr) = Mix.Pan(pan);
        m.Place(at, m.Get($"pluck {midi} {decay}", () => RenderPluck(midi, decay)), gl * vel, gr * vel);
    }

    private static float[] RenderPluck(int midi, float decay)
    {
        var f = Hz(midi);
        var a = Partials(Wave.Square, f, 12);
        var n = Frames(decay * 5f);
        var buf = new float[n];
        double p = 0;
        float lp = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            p += Tau * f / Rate;
            var k = 1f - MathF.Exp(-Tau * MathF.Min(12000f, f * (1.5f + 8f * MathF.Exp(-t / 0.05f))) / Rate);
            lp += k * (Sum(a, p) - lp);
            buf[i] = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t / decay) * lp;
        }
        return buf;
    }

    /// <summary>A bell or electric-piano tone by frequency modulation; <paramref name="index"/> sets how metallic it is.</summary>
    public static void Bell(Mix m, long at, int midi, float vel, float pan, float decay, float index = 1.2f, float ratio = 3.5f)
    {
        var (gl, gr) = Mix.Pan(pan);
        m.Place(at, m.Get($"bell {midi} {decay} {index} {ratio}", () => RenderBell(midi, decay, index, ratio)), gl * vel, gr * vel);
    }

    private static float[] RenderBell(int midi, float decay, float index, float ratio)
    {
        var f = Hz(midi);
        var n = Frames(decay * 5f);
        var buf = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t / decay);
            var mod = index * MathF.Exp(-t / (decay * 0.4f)) * MathF.Sin(Tau * f * ratio * t);
            buf[i] = env * MathF.Sin(Tau * f * t + mod);
        }
        return buf;
    }

    // ---------------- drums ----------------

    /// <summary>Deterministic white noise in −1..1. A drum sounds the same on every hit, as a drum machine's does.</summary>
    private struct Noise(uint seed)
    {
        private uint _s = seed * 2654435761u | 1u;
        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return _s / (float)uint.MaxValue * 2f - 1f;
        }
    }

    /// <summary>The kick: a sine that drops from about 160 to 48 Hz with a click on top.</summary>
    public static void Kick(Mix m, long at, float vel) => m.Place(at, m.Get("kick", RenderKick), vel, vel);

    private static float[] RenderKick()
    {
        var n = Frames(0.42f);
        var buf = new float[n];
        var noise = new Noise(1);
        double p = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            p += Tau * (48f + 115f * MathF.Exp(-t / 0.03f)) / Rate;
            var body = (float)Math.Sin(p) * MathF.Exp(-t / 0.17f) * MathF.Min(1f, t / 0.001f);
            var click = noise.Next() * MathF.Exp(-t / 0.002f) * 0.3f;
            buf[i] = MathF.Tanh(1.6f * (body + click)) * MathF.Min(1f, (0.42f - t) / 0.02f);
        }
        return buf;
    }

    /// <summary>The snare: two drum tones under a burst of brightened noise.</summary>
    public static void Snare(Mix m, long at, float vel, float pan = 0.05f)
    {
        var (gl, gr) = Mix.Pan(pan);
        m.Place(at, m.Get("snare", RenderSnare), gl * vel, gr * vel);
    }

    private static float[] RenderSnare()
    {
        var n = Frames(0.3f);
        var buf = new float[n];
        var noise = new Noise(7);
        float lp = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var tone = (MathF.Sin(Tau * 185f * t) + 0.5f * MathF.Sin(Tau * 330f * t)) * MathF.Exp(-t / 0.045f);
            var w = noise.Next();
            lp += 0.35f * (w - lp);
            var rattle = (w - 0.6f * lp) * MathF.Exp(-t / 0.1f);
            buf[i] = MathF.Min(1f, t / 0.001f) * (0.55f * tone + 0.8f * rattle) * MathF.Min(1f, (0.3f - t) / 0.02f);
        }
        return buf;
    }

    /// <summary>A hi-hat, closed (short) or open (ringing): high-passed noise with a metallic edge.</summary>
    public static void Hat(Mix m, long at, float vel, bool open, float pan = 0.3f)
    {
        var (gl, gr) = Mix.Pan(pan);
        m.Place(at, m.Get(open ? "hat open" : "hat", () => RenderHat(open)), gl * vel, gr * vel);
    }

    private static float[] RenderHat(bool open)
    {
        var decay = open ? 0.16f : 0.028f;
        var n = Frames(decay * 5f);
        var buf = new float[n];
        var noise = new Noise(13);
        float lp = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var w = noise.Next();
            lp += 0.55f * (w - lp);
            var metal = 0.3f * MathF.Sign(MathF.Sin(Tau * 6150f * t) + MathF.Sin(Tau * 8370f * t));
            buf[i] = MathF.Min(1f, t / 0.0005f) * MathF.Exp(-t / decay) * (w - lp + 0.4f * metal * (w - lp));
        }
        return buf;
    }

    /// <summary>A crash cymbal: a long wash of bright noise.</summary>
    public static void Cymbal(Mix m, long at, float vel, float pan = -0.35f)
    {
        var (gl, gr) = Mix.Pan(pan);
        m.Place(at, m.Get("cymbal", RenderCymbal), gl * vel, gr * vel);
    }

    private static float[] RenderCymbal()
    {
        var n = Frames(2.2f);
        var buf = new float[n];
        var noise = new Noise(29);
        float lp = 0, lp2 = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var w = noise.Next();
            lp += 0.5f * (w - lp);
            lp2 += 0.9f * ((w - lp) - lp2);
            buf[i] = MathF.Min(1f, t / 0.001f) * MathF.Exp(-t / 0.55f) * lp2 * MathF.Min(1f, (2.2f - t) / 0.2f);
        }
        return buf;
    }

    /// <summary>A tom for fills: a pitched drop with a little noise.</summary>
    public static void Tom(Mix m, long at, float vel, float freq, float pan)
    {
        var (gl, gr) = Mix.Pan(pan);
        m.Place(at, m.Get($"tom {freq}", () => RenderTom(freq)), gl * vel, gr * vel);
    }

    private static float[] RenderTom(float freq)
    {
        var n = Frames(0.35f);
        var buf = new float[n];
        var noise = new Noise(31);
        double p = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            p += Tau * freq * (1f + 0.6f * MathF.Exp(-t / 0.04f)) / Rate;
            buf[i] = MathF.Min(1f, t / 0.001f) * ((float)Math.Sin(p) * MathF.Exp(-t / 0.12f) + 0.15f * noise.Next() * MathF.Exp(-t / 0.02f))
                     * MathF.Min(1f, (0.35f - t) / 0.02f);
        }
        return buf;
    }
}
