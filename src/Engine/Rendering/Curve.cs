using System.Runtime.CompilerServices;

namespace MotoKestrel.Engine;

/// <summary>One key of a <see cref="Curve"/>: a value at a time and the slopes (value per unit of time) either side of it.</summary>
public struct CurveKey
{
    public float time;
    public float value;
    /// <summary>Slope arriving at the key from the left; infinite makes the previous segment a step.</summary>
    public float inTangent;
    /// <summary>Slope leaving the key to the right; infinite makes the next segment a step.</summary>
    public float outTangent;

    public CurveKey(float time, float value, float inTangent = 0, float outTangent = 0)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

/// <summary>What a curve gives outside its first and last key.</summary>
public enum CurveWrap
{
    /// <summary>The value of the nearest end key.</summary>
    Clamp,
    /// <summary>The curve repeats.</summary>
    Loop,
    /// <summary>The curve runs forwards and backwards in turn.</summary>
    PingPong,
}

/// <summary>
/// A curve of values over time: cubic Hermite segments between keys, using the keys' tangents.
/// Keys with tangents equal to the slopes of their segments give straight lines.
/// In templates it is written as a list of [time, value] pairs (straight segments), as
/// [time, value, inTangent, outTangent] quadruples, or as objects {"time", "value", "inTangent",
/// "outTangent"} (omitted tangents are chosen smooth); or as {"keys": [...], "preWrap": "Clamp",
/// "postWrap": "Loop"}. <see cref="Evaluate"/> allocates nothing.
/// </summary>
public sealed class Curve : ICopyable
{
    private CurveKey[] _keys;

    public CurveWrap preWrapMode = CurveWrap.Clamp;
    public CurveWrap postWrapMode = CurveWrap.Clamp;

    public Curve() => _keys = Array.Empty<CurveKey>();

    /// <summary>A curve through the given keys (sorted by time here).</summary>
    public Curve(params CurveKey[] keys)
    {
        _keys = (CurveKey[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
    }

    public ReadOnlySpan<CurveKey> keys => _keys;
    public int length => _keys.Length;
    public CurveKey this[int index] => _keys[index];

    /// <summary>Straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new Curve(new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope));
    }

    /// <summary>S-shaped ease from (t0, v0) to (t1, v1), flat at both ends.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) => new(new CurveKey(t0, v0), new CurveKey(t1, v1));

    public static Curve Constant(float t0, float t1, float v) => new(new CurveKey(t0, v), new CurveKey(t1, v));

    /// <summary>Straight segments through the points (time, value).</summary>
    public static Curve Polyline(ReadOnlySpan<(float time, float value)> points)
    {
        var keys = new CurveKey[points.Length];
        for (var i = 0; i < keys.Length; i++) keys[i] = new CurveKey(points[i].time, points[i].value);
        Array.Sort(keys, static (a, b) => a.time.CompareTo(b.time));
        for (var i = 0; i < keys.Length; i++)
        {
            if (i > 0) keys[i].inTangent = Slope(keys[i - 1], keys[i]);
            if (i < keys.Length - 1) keys[i].outTangent = Slope(keys[i], keys[i + 1]);
        }
        if (keys.Length > 1)
        {
            keys[0].inTangent = keys[0].outTangent;
            keys[^1].outTangent = keys[^1].inTangent;
        }
        var c = new Curve();
        c._keys = keys;
        return c;
    }

    private static float Slope(in CurveKey a, in CurveKey b) => b.time == a.time ? 0 : (b.value - a.value) / (b.time - a.time);

    /// <summary>Adds a key and returns its index.</summary>
    public int AddKey(CurveKey key)
    {
        var i = 0;
        while (i < _keys.Length && _keys[i].time <= key.time) i++;
        var n = new CurveKey[_keys.Length + 1];
        Array.Copy(_keys, 0, n, 0, i);
        n[i] = key;
        Array.Copy(_keys, i, n, i + 1, _keys.Length - i);
        _keys = n;
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new CurveKey(time, value));

    /// <summary>Replaces the key at an index (the keys are re-sorted by time).</summary>
    public void MoveKey(int index, CurveKey key)
    {
        _keys[index] = key;
        Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
    }

    /// <summary>Gives every key smooth tangents: the slope between its neighbours (one-sided at the ends).</summary>
    public void SmoothTangents()
    {
        for (var i = 0; i < _keys.Length; i++) SmoothKey(i);
    }

    private void SmoothKey(int i)
    {
        var k = _keys;
        float m;
        if (k.Length < 2) m = 0;
        else if (i == 0) m = Slope(k[0], k[1]);
        else if (i == k.Length - 1) m = Slope(k[i - 1], k[i]);
        else m = Slope(k[i - 1], k[i + 1]);
        k[i].inTangent = m;
        k[i].outTangent = m;
    }

    /// <summary>The curve's value at <paramref name="t"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float t)
    {
        var k = _keys;
        if (k.Length == 0) return 0;
        if (k.Length == 1 || float.IsNaN(t)) return k[0].value;
        float start = k[0].time, end = k[^1].time;
        var span = end - start;
        if (t < start) t = Wrap(t, start, span, preWrapMode);
        else if (t > end) t = Wrap(t, start, span, postWrapMode);
        if (t <= start) return k[0].value;
        if (t >= end) return k[^1].value;

        // Binary search for the segment [lo, lo + 1] holding t.
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (k[mid].time <= t) lo = mid; else hi = mid;
        }
        return Segment(k[lo], k[lo + 1], t);
    }

    private static float Wrap(float t, float start, float span, CurveWrap mode)
    {
        if (span <= 0 || mode == CurveWrap.Clamp) return t;
        var x = (t - start) / span;
        var whole = MathF.Floor(x);
        var frac = x - whole;
        if (mode == CurveWrap.PingPong && ((long)whole & 1) != 0) frac = 1 - frac;
        return start + frac * span;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Segment(in CurveKey a, in CurveKey b, float t)
    {
        var dt = b.time - a.time;
        if (dt <= 0) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        var s = (t - a.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2 * s3 - 3 * s2 + 1;
        var h10 = s3 - 2 * s2 + s;
        var h01 = -2 * s3 + 3 * s2;
        var h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    object ICopyable.Clone(Dictionary<object, object> map)
    {
        var c = new Curve { preWrapMode = preWrapMode, postWrapMode = postWrapMode };
        c._keys = (CurveKey[])_keys.Clone();
        return c;
    }

    public Curve Clone() => (Curve)((ICopyable)this).Clone(null!);

    // ---------------- templates ----------------

    /// <summary>Reads a curve from a template value (see the class summary for the forms).</summary>
    public static Curve FromJson(JNode v, string file)
    {
        if (v.Kind == JKind.Object)
        {
            var keysNode = v["keys"] ?? throw new DataException(file, $"line {v.Line}: a curve object needs \"keys\"");
            var c = FromJson(keysNode, file);
            if (v["preWrap"] is { } pre) c.preWrapMode = ParseWrap(pre, file);
            if (v["postWrap"] is { } post) c.postWrapMode = ParseWrap(post, file);
            foreach (var (key, m) in v.Members!)
                if (key is not ("keys" or "preWrap" or "postWrap"))
                    throw new DataException(file, $"line {m.Line}: a curve has no '{key}' (keys, preWrap, postWrap)");
            return c;
        }
        if (v.Kind != JKind.Array) throw new DataException(file, $"line {v.Line}: a curve is written as [[time, value], ...]");
        var items = v.Items!;
        var keys = new CurveKey[items.Count];
        var smooth = new bool[items.Count];
        var pairs = new bool[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Kind == JKind.Array)
            {
                var n = it.Items!;
                if (n.Count is not (2 or 4)) throw new DataException(file, $"line {it.Line}: a curve key is [time, value] or [time, value, inTangent, outTangent]");
                keys[i] = new CurveKey((float)n[0].AsNumber(file), (float)n[1].AsNumber(file));
                if (n.Count == 4) { keys[i].inTangent = (float)n[2].AsNumber(file); keys[i].outTangent = (float)n[3].AsNumber(file); }
                else pairs[i] = true;
            }
            else if (it.Kind == JKind.Object)
            {
                var tn = it["time"] ?? throw new DataException(file, $"line {it.Line}: a curve key needs \"time\"");
                var vn = it["value"] ?? throw new DataException(file, $"line {it.Line}: a curve key needs \"value\"");
                keys[i] = new CurveKey((float)tn.AsNumber(file), (float)vn.AsNumber(file));
                var inT = it["inTangent"];
                var outT = it["outTangent"];
                if (inT is not null) keys[i].inTangent = (float)inT.AsNumber(file);
                if (outT is not null) keys[i].outTangent = (float)outT.AsNumber(file);
                smooth[i] = inT is null && outT is null;
                foreach (var (key, m) in it.Members!)
                    if (key is not ("time" or "value" or "inTangent" or "outTangent"))
                        throw new DataException(file, $"line {m.Line}: a curve key has no '{key}' (time, value, inTangent, outTangent)");
            }
            else throw new DataException(file, $"line {it.Line}: a curve key is [time, value] or {{\"time\": t, \"value\": v}}");
            if (i > 0 && keys[i].time < keys[i - 1].time)
                throw new DataException(file, $"line {it.Line}: curve keys must be in time order ({keys[i].time.ToString(System.Globalization.CultureInfo.InvariantCulture)} comes after {keys[i - 1].time.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
        }
        for (var i = 0; i < keys.Length; i++)
        {
            if (!pairs[i]) continue;
            // A pair key is a corner of straight segments: each tangent is the slope of its own side.
            keys[i].inTangent = i > 0 ? Slope(keys[i - 1], keys[i]) : (i + 1 < keys.Length ? Slope(keys[i], keys[i + 1]) : 0);
            keys[i].outTangent = i + 1 < keys.Length ? Slope(keys[i], keys[i + 1]) : keys[i].inTangent;
        }
        var curve = new Curve();
        curve._keys = keys;
        for (var i = 0; i < keys.Length; i++) if (smooth[i]) curve.SmoothKey(i);
        return curve;
    }

    private static CurveWrap ParseWrap(JNode n, string file)
    {
        var s = n.AsString(file);
        return Enum.TryParse<CurveWrap>(s, false, out var w) ? w : throw new DataException(file, $"line {n.Line}: '{s}' is not one of Clamp, Loop, PingPong");
    }
}
