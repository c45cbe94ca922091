using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace MotoKestrel.Engine;

/// <summary>
/// Overlap tests between shapes without allocating (the library's own test makes a small object per call,
/// and queries run every step). Every shape child is seen as a convex core (a point, a segment or a convex
/// polygon, at most 8 corners) swollen by a radius.
/// </summary>
internal static class ShapeOverlap
{
    public const int MaxCorners = 8;

    /// <summary>Writes the core of one child of a fixture's shape in world coordinates; returns the corner count and the radius.</summary>
    public static int Core(Fixture f, int child, Span<Vector2> into, out float radius)
    {
        var xf = f.Body.GetTransform();
        switch (f.Shape)
        {
            case CircleShape c:
                into[0] = AetherTransform.Multiply(c.Position, ref xf);
                radius = c.Radius;
                return 1;
            case PolygonShape p:
            {
                var n = Math.Min(p.Vertices.Count, into.Length);
                for (var i = 0; i < n; i++) into[i] = AetherTransform.Multiply(p.Vertices[i], ref xf);
                radius = p.Radius;
                return n;
            }
            case EdgeShape e:
                into[0] = AetherTransform.Multiply(e.Vertex1, ref xf);
                into[1] = AetherTransform.Multiply(e.Vertex2, ref xf);
                radius = e.Radius;
                return 2;
            case ChainShape ch:
            {
                var v = ch.Vertices;
                var i = Math.Clamp(child, 0, v.Count - 2);
                into[0] = AetherTransform.Multiply(v[i], ref xf);
                into[1] = AetherTransform.Multiply(v[(i + 1) % v.Count], ref xf);
                radius = ch.Radius;
                return 2;
            }
        }
        radius = 0f;
        return 0;
    }

    /// <summary>True when the circle touches or overlaps the given child of the fixture's shape.</summary>
    public static bool Circle(Vector2 center, float r, Fixture f, int child)
    {
        Span<Vector2> pts = stackalloc Vector2[MaxCorners];
        var n = Core(f, child, pts, out var rb);
        if (n == 0) return false;
        Span<Vector2> c = stackalloc Vector2[1];
        c[0] = center;
        return Cores(c, r, pts[..n], rb);
    }

    /// <summary>True when two fixtures' shape children touch or overlap.</summary>
    public static bool Fixtures(Fixture a, int childA, Fixture b, int childB)
    {
        Span<Vector2> pa = stackalloc Vector2[MaxCorners];
        Span<Vector2> pb = stackalloc Vector2[MaxCorners];
        var na = Core(a, childA, pa, out var ra);
        var nb = Core(b, childB, pb, out var rb);
        if (na == 0 || nb == 0) return false;
        return Cores(pa[..na], ra, pb[..nb], rb);
    }

    /// <summary>Two convex cores (points, segments or counter-clockwise polygons) swollen by their radii.</summary>
    public static bool Cores(ReadOnlySpan<Vector2> a, float ra, ReadOnlySpan<Vector2> b, float rb)
    {
        if (a.Length >= 3 && Contains(a, b[0])) return true;
        if (b.Length >= 3 && Contains(b, a[0])) return true;
        if (a.Length >= 2 && b.Length >= 2 && EdgesCross(a, b)) return true;
        // Apart: the gap between two convex sets is found from a corner of one to an edge of the other.
        var reach = ra + rb;
        var best = float.MaxValue;
        for (var i = 0; i < a.Length; i++) best = Math.Min(best, DistanceSquaredTo(b, a[i]));
        for (var i = 0; i < b.Length; i++) best = Math.Min(best, DistanceSquaredTo(a, b[i]));
        return best <= reach * reach;
    }

    private static bool Contains(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        for (var i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            if (Cross(b - a, p - a) < 0f) return false;
        }
        return true;
    }

    private static bool EdgesCross(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        var ea = a.Length == 2 ? 1 : a.Length;
        var eb = b.Length == 2 ? 1 : b.Length;
        for (var i = 0; i < ea; i++)
        {
            var a0 = a[i];
            var a1 = a[(i + 1) % a.Length];
            for (var j = 0; j < eb; j++)
                if (SegmentsCross(a0, a1, b[j], b[(j + 1) % b.Length])) return true;
        }
        return false;
    }

    private static bool SegmentsCross(Vector2 p0, Vector2 p1, Vector2 q0, Vector2 q1)
    {
        var d1 = Cross(p1 - p0, q0 - p0);
        var d2 = Cross(p1 - p0, q1 - p0);
        var d3 = Cross(q1 - q0, p0 - q0);
        var d4 = Cross(q1 - q0, p1 - q0);
        return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
    }

    /// <summary>Squared distance from a point to a core's outline (to the point itself for a one-point core).</summary>
    private static float DistanceSquaredTo(ReadOnlySpan<Vector2> core, Vector2 p)
    {
        if (core.Length == 1) return Vector2.DistanceSquared(core[0], p);
        var edges = core.Length == 2 ? 1 : core.Length;
        var best = float.MaxValue;
        for (var i = 0; i < edges; i++)
        {
            var a = core[i];
            var b = core[(i + 1) % core.Length];
            var ab = b - a;
            var len2 = ab.LengthSquared();
            var t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            best = Math.Min(best, Vector2.DistanceSquared(a + ab * t, p));
        }
        return best;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
