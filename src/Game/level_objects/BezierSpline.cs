using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// A chain of cubic Bézier segments in its object's local space: control points p0 .. p3n,
/// consecutive segments sharing their end points; <see cref="loop"/> tells that the chain is closed
/// (its last point is its first). Spline movers read points from it by a parameter 0..1.
/// </summary>
public class BezierSpline : Component
{
    /// <summary>Control points, local metres: 3 per segment and one more.</summary>
    public Vector2[] points = Array.Empty<Vector2>();
    /// <summary>The chain is closed.</summary>
    public bool loop;

    /// <summary>Number of segments; 0 when the point count is not 3n + 1 with n ≥ 1.</summary>
    public int CurveCount => points.Length >= 4 && (points.Length - 1) % 3 == 0 ? (points.Length - 1) / 3 : 0;

    /// <summary>
    /// The world point at parameter <paramref name="u"/>: u ≥ 1 is the end of the last segment; otherwise
    /// s = clamp(u, 0, 1) × n picks segment ⌊s⌋ at local parameter s − ⌊s⌋.
    /// </summary>
    public Vector2 GetPoint(float u)
    {
        var n = CurveCount;
        if (n == 0) return transform.position;
        int i;
        float t;
        if (u >= 1f)
        {
            t = 1f;
            i = n - 1;
        }
        else
        {
            var s = Math.Clamp(u, 0f, 1f) * n;
            i = (int)s;
            t = s - i;
        }
        return transform.TransformPoint(Cubic(points[i * 3], points[i * 3 + 1], points[i * 3 + 2], points[i * 3 + 3], t));
    }

    public static Vector2 Cubic(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        var o = 1f - t;
        return o * o * o * p0 + 3f * o * o * t * p1 + 3f * o * t * t * p2 + t * t * t * p3;
    }
}
