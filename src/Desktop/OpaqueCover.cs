using Microsoft.Xna.Framework;

namespace MotoKestrel.Desktop;

/// <summary>
/// Finds what of a picture is hidden behind nearer opaque ones before it is drawn: the covers are
/// upright opaque rectangles that reach below the view (the ground-side of the hills of a parallax
/// layer, say); over a span of x, everything below the lowest of their tops is hidden, so a farther
/// upright piece is cut off there (or left out) and its hidden pixels never reach the depth test.
/// World units, y up. Keeps its lists between frames.
/// </summary>
public sealed class OpaqueCover
{
    private readonly List<(float x0, float x1, float top, float depth)> _covers = new();
    private readonly List<float> _edges = new();

    public int Count => _covers.Count;

    public void Clear() => _covers.Clear();

    /// <summary>An opaque upright rectangle from <paramref name="x0"/> to <paramref name="x1"/> whose top is at <paramref name="top"/> and which reaches below the view.</summary>
    public void Add(float x0, float x1, float top, float depth) => _covers.Add((MathF.Min(x0, x1), MathF.Max(x0, x1), top, depth));

    /// <summary>
    /// The height below which a piece at <paramref name="depth"/> spanning x0..x1 (cut to the view's
    /// xMin..xMax) is hidden by nearer covers (smaller depth), or −∞ when some x of the span has none.
    /// </summary>
    public float HiddenBelow(float x0, float x1, float depth, float xMin, float xMax)
    {
        var a = MathF.Max(MathF.Min(x0, x1), xMin);
        var b = MathF.Min(MathF.Max(x0, x1), xMax);
        if (b <= a || _covers.Count == 0) return float.NegativeInfinity;
        _edges.Clear();
        _edges.Add(a);
        _edges.Add(b);
        foreach (var c in _covers)
        {
            if (c.depth >= depth) continue;
            if (c.x0 > a && c.x0 < b) _edges.Add(c.x0);
            if (c.x1 > a && c.x1 < b) _edges.Add(c.x1);
        }
        _edges.Sort();
        var cut = float.PositiveInfinity;
        for (var i = 0; i + 1 < _edges.Count; i++)
        {
            if (_edges[i + 1] - _edges[i] <= 0) continue;
            var mid = 0.5f * (_edges[i] + _edges[i + 1]);
            var best = float.NegativeInfinity;
            foreach (var c in _covers)
                if (c.depth < depth && c.x0 <= mid && c.x1 >= mid && c.top > best) best = c.top;
            if (best == float.NegativeInfinity) return float.NegativeInfinity;
            cut = MathF.Min(cut, best);
        }
        return cut == float.PositiveInfinity ? float.NegativeInfinity : cut;
    }
}
