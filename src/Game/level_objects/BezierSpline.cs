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
    public int CurveCount => points is { Length: >= 4 } p && (p.Length - 1) % 3 == 0 ? (p.Length - 1) / 3 : 0;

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

    /// <summary>What keeps a mover on this kind of spline from running; null when it can run.</summary>
    public static string? MoverFault(BezierSpline? spline, Rigidbody2D? rb, float timeMove)
    {
        if (!spline.Alive()) return "has no spline";
        if (spline.CurveCount == 0) return $"has a spline of {spline.points?.Length ?? 0} control points (3n + 1 make n segments)";
        if (!rb.Alive()) return "has no rigid body to move";
        if (!float.IsFinite(timeMove) || timeMove <= 0f) return $"takes {timeMove} s a pass";
        return null;
    }

    /// <summary>
    /// A spline mover's clock after <paramref name="dt"/> more seconds of a pass of
    /// <paramref name="timeMove"/>: on a closed spline it wraps round (above the pass to 0, below 0 to
    /// the pass); on an open one with <paramref name="turnBack"/> it turns back once it has left the pass
    /// (<paramref name="forward"/> becomes "it went below 0"). The time returned may lie outside the pass.
    /// </summary>
    public float Tick(float time, ref bool forward, float dt, float timeMove, bool turnBack)
    {
        time += forward ? dt : -dt;
        if (loop)
        {
            if (time > timeMove) time = 0f;
            else if (time < 0f) time = timeMove;
        }
        else if (turnBack && (time < 0f || time > timeMove)) forward = time < 0f;
        return time;
    }

    /// <summary>The world point a mover stands at <paramref name="time"/> into its pass, through its time-to-parameter curve (straight when none).</summary>
    public Vector2 PointAtTime(float time, float timeMove, MotoKestrel.Engine.Curve? velocity)
    {
        var f = time / timeMove;
        return GetPoint(velocity is null || velocity.length == 0 ? f : velocity.Evaluate(f));
    }

    public static Vector2 Cubic(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        var o = 1f - t;
        return o * o * o * p0 + 3f * o * o * t * p1 + 3f * o * t * t * p2 + t * t * t * p3;
    }
}
