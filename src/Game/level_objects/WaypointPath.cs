using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The waypoint walk of the path movers (saws, trolleys): points are offsets from the start position,
/// the body is set (not pushed) a fixed distance per physics step towards its target point, and the
/// target advances once the body is within √0.005 of it, round a closed loop or forward and back.
/// </summary>
public static class WaypointPath
{
    /// <summary>Squared distance at which a point counts as reached.</summary>
    public const float ReachedSquared = 0.005f;

    /// <summary>The path's points: point 0 is the start position itself, point i > 0 the start plus offset i (offset 0 is not used).</summary>
    public static Vector2[] Points(Vector2 root, Vector2[] offsets)
    {
        var pts = new Vector2[offsets.Length];
        for (var i = 0; i < pts.Length; i++) pts[i] = i == 0 ? root : root + offsets[i];
        return pts;
    }

    /// <summary>A path that cannot run: null when it can, else what is wrong with it.</summary>
    public static string? Fault(Rigidbody2D? rb, Vector2[]? offsets, StateSaws state, float speedSaw, float speedRotation)
    {
        if (!rb.Alive()) return "has no rigid body";
        if (!float.IsFinite(speedRotation)) return $"spins by {speedRotation}°";
        if (!Enum.IsDefined(state)) return $"has no path mode {(int)state}";
        if (state == StateSaws.Stand) return null;
        var n = offsets?.Length ?? 0;
        if (n < 2) return $"has a path of {n} point{(n == 1 ? "" : "s")}";
        if (!float.IsFinite(speedSaw) || speedSaw <= 0f) return $"moves by {speedSaw} m a step";
        foreach (var p in offsets!)
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return "has a path point that is not a number";
        return null;
    }

    /// <summary>
    /// One physics step: the body turns by <paramref name="speedRotation"/> degrees; unless standing,
    /// the points are walked in index order and the body is set towards the one that is the target. A
    /// target that advanced to a higher index in this walk is moved towards once more in the same step.
    /// </summary>
    public static void Step(Rigidbody2D rb, Vector2[] points, float speedSaw, float speedRotation, StateSaws state, ref int target, ref bool forward)
    {
        rb.rotation += speedRotation;
        if (state == StateSaws.Stand) return;
        for (var i = 0; i < points.Length; i++)
        {
            if (i != target) continue;
            var d = points[i] - rb.position;
            var len = d.Length();
            var dir = len > 1e-6f ? d / len : Vector2.Zero;
            rb.position += dir * speedSaw;
            if ((points[i] - rb.position).LengthSquared() >= ReachedSquared) continue;
            if (state == StateSaws.circle) target = i + 1 < points.Length ? i + 1 : 0;
            else if (i == points.Length - 1) { forward = false; target = i - 1; }
            else if (i == 0) { forward = true; target = 1; }
            else target = forward ? i + 1 : i - 1;
        }
    }
}
