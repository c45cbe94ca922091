namespace MotoKestrel.Game.Art.Music;

/// <summary>
/// A stereo buffer that a piece is written into, one note at a time. A looping mix wraps: a note
/// or a decay that runs past the end goes on at the start, so the last sample leads straight into
/// the first and the loop point is only a place in the music, not a cut. A one-shot mix drops
/// what falls past its end (give it room for the tails).
/// </summary>
internal sealed class Mix
{
    public readonly float[] Left, Right;
    public readonly bool Loops;
    public int Length => Left.Length;

    /// <summary>Notes and hits already rendered, by their recipe; a piece repeats them a great deal.</summary>
    public readonly Dictionary<string, float[]> Rendered;

    public Mix(int frames, bool loops, Dictionary<string, float[]>? rendered = null)
    {
        Left = new float[frames];
        Right = new float[frames];
        Loops = loops;
        Rendered = rendered ?? new Dictionary<string, float[]>(StringComparer.Ordinal);
    }

    /// <summary>Adds a rendered mono sound at <paramref name="at"/> with a gain for each side.</summary>
    public void Place(long at, float[] mono, float l, float r)
    {
        for (var i = 0; i < mono.Length; i++)
        {
            var k = Slot(at + i);
            if (k < 0) { if (!Loops && at + i >= Length) break; continue; }
            Left[k] += l * mono[i];
            Right[k] += r * mono[i];
        }
    }

    /// <summary>Adds a rendered interleaved stereo sound at <paramref name="at"/>.</summary>
    public void PlaceStereo(long at, float[] stereo, float gain)
    {
        for (var i = 0; i < stereo.Length / 2; i++)
        {
            var k = Slot(at + i);
            if (k < 0) { if (!Loops && at + i >= Length) break; continue; }
            Left[k] += gain * stereo[2 * i];
            Right[k] += gain * stereo[2 * i + 1];
        }
    }

    /// <summary>The sound rendered for <paramref name="recipe"/>, made by <paramref name="render"/> the first time.</summary>
    public float[] Get(string recipe, Func<float[]> render)
    {
        if (!Rendered.TryGetValue(recipe, out var buf)) Rendered[recipe] = buf = render();
        return buf;
    }

    /// <summary>Left and right gains of a constant-power pan (−1 left … 1 right).</summary>
    public static (float l, float r) Pan(float pan)
    {
        var a = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        return (MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>The index a sample at <paramref name="at"/> lands on, or −1 when it falls off a one-shot.</summary>
    public int Slot(long at)
    {
        if (Loops) return (int)(((at % Length) + Length) % Length);
        return at >= 0 && at < Length ? (int)at : -1;
    }

    public void Add(long at, float l, float r)
    {
        var i = Slot(at);
        if (i < 0) return;
        Left[i] += l;
        Right[i] += r;
    }

    /// <summary>Adds another mix (a bus) scaled by <paramref name="gain"/>.</summary>
    public void AddMix(Mix bus, float gain)
    {
        for (var i = 0; i < Length; i++)
        {
            Left[i] += gain * bus.Left[i];
            Right[i] += gain * bus.Right[i];
        }
    }

    /// <summary>
    /// A ping-pong echo of the whole buffer, added in place: each repeat crosses to the other side,
    /// darker and quieter. A loop is run through twice so that the echoes of its end sound at its start.
    /// </summary>
    public void PingPong(int delayFrames, float feedback, float wet, float damping)
    {
        var n = Length;
        var dl = new float[delayFrames];
        var dr = new float[delayFrames];
        var outL = new float[n];
        var outR = new float[n];
        float lpL = 0, lpR = 0;
        var passes = Loops ? 2 : 1;
        var p = 0;
        for (var pass = 0; pass < passes; pass++)
            for (var i = 0; i < n; i++)
            {
                var el = dl[p];
                var er = dr[p];
                lpL += damping * (el - lpL);
                lpR += damping * (er - lpR);
                // Left input feeds the right line and the other way round: the echo bounces.
                dl[p] = Right[i] * 0.5f + lpR * feedback;
                dr[p] = Left[i] * 0.5f + lpL * feedback;
                if (++p == delayFrames) p = 0;
                outL[i] = el;
                outR[i] = er;
            }
        for (var i = 0; i < n; i++)
        {
            Left[i] += wet * outL[i];
            Right[i] += wet * outR[i];
        }
    }

    /// <summary>
    /// Scales the loudest sample to <paramref name="peak"/> and interleaves L/R. A loop loses any
    /// offset first; a one-shot fades over its last 50 ms so that it ends on silence.
    /// </summary>
    public float[] Finish(float peak)
    {
        var n = Length;
        double ml = 0, mr = 0;
        if (Loops)
        {
            for (var i = 0; i < n; i++) { ml += Left[i]; mr += Right[i]; }
            ml /= n;
            mr /= n;
        }
        else
        {
            var fade = Math.Min(n, Synth.SampleRate / 20);
            for (var k = 0; k < fade; k++)
            {
                var fadeGain = k / (float)fade;
                Left[n - 1 - k] *= fadeGain;
                Right[n - 1 - k] *= fadeGain;
            }
        }
        var max = 0f;
        for (var i = 0; i < n; i++)
        {
            Left[i] -= (float)ml;
            Right[i] -= (float)mr;
            max = MathF.Max(max, MathF.Max(MathF.Abs(Left[i]), MathF.Abs(Right[i])));
        }
        var g = max > 0 ? peak / max : 0f;
        var pcm = new float[2 * n];
        for (var i = 0; i < n; i++)
        {
            pcm[2 * i] = Left[i] * g;
            pcm[2 * i + 1] = Right[i] * g;
        }
        return pcm;
    }
}
