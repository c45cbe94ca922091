using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace MotoKestrel.Engine;

public sealed partial class PhysicsWorld2D
{
    private Vector2 _queryCenter;
    private float _queryRadius;
    private readonly List<Collider2D> _queryHits = new();
    private int _queryMask;
    private BroadPhaseQueryCallback? _overlapCallback;
    private RayCastReportFixtureDelegate? _rayCallback;
    private RaycastHit2D _rayBest;
    private Vector2 _rayOrigin, _rayEnd;

    private bool Accept(Fixture f, int mask)
    {
        if (f.Tag is not Collider2D c || c.IsDestroyed) return false;
        if (((1 << c.Layer) & mask) == 0) return false;
        if (c.isTrigger && !queriesHitTriggers) return false;
        return true;
    }

    private int RunOverlapCircle(Vector2 center, float radius, int layerMask)
    {
        _queryHits.Clear();
        if (!(radius > 0f)) return 0;
        _queryCenter = center;
        _queryRadius = radius;
        _queryMask = layerMask;
        // The broad phase directly, with a cached callback: the world's own query wraps each call in a new closure.
        _overlapCallback ??= OverlapProxy;
        var box = CircleBox(center, radius);
        Native.ContactManager.BroadPhase.Query(_overlapCallback, ref box);
        return _queryHits.Count;
    }

    private bool OverlapProxy(int proxyId)
    {
        var proxy = Native.ContactManager.BroadPhase.GetProxy(proxyId);
        var f = proxy.Fixture;
        if (!Accept(f, _queryMask)) return true;
        var c = (Collider2D)f.Tag;
        if (_queryHits.Contains(c)) return true;
        if (ShapeOverlap.Circle(_queryCenter, _queryRadius, f, proxy.ChildIndex)) _queryHits.Add(c);
        return true;
    }

    /// <summary>One collider on the masked layers that overlaps the circle (world metres), or null.</summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = PhysicsLayers.DefaultRaycastLayers)
    {
        var n = RunOverlapCircle(center, radius, layerMask);
        var hit = n > 0 ? _queryHits[0] : null;
        _queryHits.Clear();
        return hit;
    }

    /// <summary>Every collider on the masked layers that overlaps the circle, each once (allocates the array).</summary>
    public Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = PhysicsLayers.DefaultRaycastLayers)
    {
        var n = RunOverlapCircle(center, radius, layerMask);
        var arr = n == 0 ? Array.Empty<Collider2D>() : _queryHits.ToArray();
        _queryHits.Clear();
        return arr;
    }

    /// <summary>Fills <paramref name="results"/> with overlapping colliders (as many as fit); returns how many.</summary>
    public int OverlapCircleNonAlloc(Vector2 center, float radius, Collider2D[] results, int layerMask = PhysicsLayers.DefaultRaycastLayers)
    {
        var n = RunOverlapCircle(center, radius, layerMask);
        n = Math.Min(n, results.Length);
        for (var i = 0; i < n; i++) results[i] = _queryHits[i];
        _queryHits.Clear();
        return n;
    }

    /// <summary>Clears <paramref name="results"/> and adds the overlapping colliders; returns how many.</summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider2D> results, int layerMask = PhysicsLayers.DefaultRaycastLayers)
    {
        results.Clear();
        RunOverlapCircle(center, radius, layerMask);
        results.AddRange(_queryHits);
        _queryHits.Clear();
        return results.Count;
    }

    private readonly List<int> _batchProxies = new();
    private BroadPhaseQueryCallback? _batchCallback;

    /// <summary>
    /// For each circle in turn, appends to <paramref name="results"/> exactly what
    /// <see cref="OverlapCircle(Vector2, float, List{Collider2D}, int)"/> finds for it, in the same order (a collider
    /// found by two circles comes twice); <paramref name="ends"/>, when given, receives the count of
    /// <paramref name="results"/> after each circle. The broad phase is walked once over the circles' common box:
    /// its walk meets the leaves in one fixed order, and a leaf that one circle's own walk would reach is a leaf
    /// of the common walk whose box overlaps that circle's box, so each circle sees the same colliders in the
    /// same order as by itself. Cheaper than one query per circle when the circles lie close together.
    /// </summary>
    public void OverlapCircles(ReadOnlySpan<Vector2> centres, ReadOnlySpan<float> radii, List<Collider2D> results, Span<int> ends = default, int layerMask = PhysicsLayers.DefaultRaycastLayers)
    {
        if (radii.Length != centres.Length) throw new ArgumentException("one radius per centre", nameof(radii));
        if (!ends.IsEmpty && ends.Length < centres.Length) throw new ArgumentException("one end per circle", nameof(ends));
        var any = false;
        var all = default(AABB);
        for (var k = 0; k < centres.Length; k++)
        {
            if (!(radii[k] > 0f)) continue;
            var box = CircleBox(centres[k], radii[k]);
            if (!any) all = box;
            else
            {
                all.LowerBound = Vector2.Min(all.LowerBound, box.LowerBound);
                all.UpperBound = Vector2.Max(all.UpperBound, box.UpperBound);
            }
            any = true;
        }
        var broad = Native.ContactManager.BroadPhase;
        _batchProxies.Clear();
        if (any)
        {
            _queryMask = layerMask;
            _batchCallback ??= BatchProxy;
            broad.Query(_batchCallback, ref all);
        }
        for (var k = 0; k < centres.Length; k++)
        {
            var radius = radii[k];
            if (radius > 0f)
            {
                var centre = centres[k];
                var box = CircleBox(centre, radius);
                _queryHits.Clear();
                foreach (var id in _batchProxies)
                {
                    broad.GetFatAABB(id, out var fat);
                    if (!AABB.TestOverlap(ref fat, ref box)) continue;
                    var proxy = broad.GetProxy(id);
                    var c = (Collider2D)proxy.Fixture.Tag;
                    if (_queryHits.Contains(c)) continue;
                    if (ShapeOverlap.Circle(centre, radius, proxy.Fixture, proxy.ChildIndex)) _queryHits.Add(c);
                }
                results.AddRange(_queryHits);
                _queryHits.Clear();
            }
            if (!ends.IsEmpty) ends[k] = results.Count;
        }
        _batchProxies.Clear();
    }

    private static AABB CircleBox(Vector2 center, float radius) => new(center - new Vector2(radius), center + new Vector2(radius));

    private bool BatchProxy(int proxyId)
    {
        if (Accept(Native.ContactManager.BroadPhase.GetProxy(proxyId).Fixture, _queryMask)) _batchProxies.Add(proxyId);
        return true;
    }

    /// <summary>Colliders under a world point.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = PhysicsLayers.DefaultRaycastLayers)
    {
        foreach (var rb in _bodies)
            foreach (var c in rb.Colliders)
                if (((1 << c.Layer) & layerMask) != 0 && (!c.isTrigger || queriesHitTriggers) && c.OverlapPoint(point)) return c;
        foreach (var c in _statics)
            if (((1 << c.Layer) & layerMask) != 0 && (!c.isTrigger || queriesHitTriggers) && c.OverlapPoint(point)) return c;
        return null;
    }

    /// <summary>
    /// The first collider on the masked layers along a ray from <paramref name="origin"/> in <paramref name="direction"/>
    /// (any length; normalised here) within <paramref name="distance"/> metres. A ray starting inside a shape does not hit that shape.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = 1000f, int layerMask = PhysicsLayers.DefaultRaycastLayers)
    {
        _rayBest = default;
        var len = direction.Length();
        if (!(len > 1e-9f) || !(distance > 0f)) return default;
        if (float.IsPositiveInfinity(distance)) distance = 100000f;
        var dir = direction / len;
        _rayOrigin = origin;
        _rayEnd = origin + dir * distance;
        _queryMask = layerMask;
        _rayCallback ??= RayFixture;
        Native.RayCast(_rayCallback, _rayOrigin, _rayEnd);
        if (_rayBest.collider is not null) _rayBest.distance = _rayBest.fraction * distance;
        return _rayBest;
    }

    private float RayFixture(Fixture f, Vector2 point, Vector2 normal, float fraction)
    {
        if (!Accept(f, _queryMask)) return -1f; // skip this fixture, go on
        if (_rayBest.collider is null || fraction < _rayBest.fraction)
        {
            _rayBest.collider = (Collider2D)f.Tag;
            _rayBest.point = point;
            _rayBest.normal = normal;
            _rayBest.fraction = fraction;
        }
        return fraction; // clip the ray to the closest so far
    }
}
