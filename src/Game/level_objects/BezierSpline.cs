using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// A chain of cubic Bézier segments in this object's local space: control points p0 .. p3n, each
/// segment's end point the next one's start, and <see cref="loop"/> telling that the chain is closed.
/// The parameter runs from 0 (p0) to 1 (p3n), each segment taking an equal share of it.
/// </summary>
public class BezierSpline : Component
{
    public Vector2[] points = Array.Empty<Vector2>();
    public bool loop;

    /// <summary>Number of segments n; 0 when the points do not make whole segments (3n + 1 points, n ≥ 1).</summary>
    public int SegmentCount => points is { Length: >= 4 } p && (p.Length - 1) % 3 == 0 ? (p.Length - 1) / 3 : 0;

    /// <summary>
    /// The world point at parameter <paramref name="u"/>: u ≥ 1 gives the end of the last segment;
    /// otherwise s = clamp(u, 0, 1) × n picks segment ⌊s⌋ at local parameter s − ⌊s⌋.
    /// </summary>
    public Vector2 GetPoint(float u)
    {
        var n = SegmentCount;
        if (n == 0) return transform.position;
        int i;
        float t;
        if (u >= 1f)
        {
            i = n - 1;
            t = 1f;
        }
        else
        {
            var s = Math.Clamp(u, 0f, 1f) * n;
            i = (int)s;
            t = s - i;
        }
        return transform.TransformPoint(Cubic(points[3 * i], points[3 * i + 1], points[3 * i + 2], points[3 * i + 3], t));
    }

    public static Vector2 Cubic(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        var k = 1f - t;
        return k * k * k * p0 + 3f * k * k * t * p1 + 3f * k * t * t * p2 + t * t * t * p3;
    }
}
