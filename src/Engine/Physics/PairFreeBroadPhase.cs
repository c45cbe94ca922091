using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace MotoKestrel.Engine;

/// <summary>
/// A broad phase for a world in which no two colliders ever collide (see
/// <see cref="PhysicsWorld2D.pairFreeBroadPhase"/>): it keeps each proxy with its box and answers box queries and
/// rays by walking every proxy, but never reports a pair, so the world makes no contacts and does no pair work
/// while its bodies move. Meant for small worlds (a few dozen bodies): a query costs one box test per proxy.
/// </summary>
/// <remarks>
/// A proxy's fat box is its last box grown by <see cref="Settings.AABBExtension"/> on every side, set anew at each
/// move, so it always holds the shape: a query or ray finds every proxy whose shape it can touch, in the order of
/// the proxies' ids (not the order of a tree's walk).
/// </remarks>
internal sealed class PairFreeBroadPhase : IBroadPhase
{
    private FixtureProxy[] _proxies = new FixtureProxy[16];
    private AABB[] _fat = new AABB[16];
    private bool[] _used = new bool[16];
    private int[] _free = new int[16];
    private int _freeCount;
    private int _issued;
    private int _count;

    public int ProxyCount => _count;

    public int AddProxy(ref AABB aabb)
    {
        int id;
        if (_freeCount > 0) id = _free[--_freeCount];
        else
        {
            id = _issued++;
            if (id == _used.Length) Grow();
        }
        _used[id] = true;
        _proxies[id] = default;
        _fat[id] = Fatten(aabb);
        _count++;
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        Check(proxyId);
        _used[proxyId] = false;
        _proxies[proxyId] = default;
        if (_freeCount == _free.Length) Array.Resize(ref _free, _free.Length * 2);
        _free[_freeCount++] = proxyId;
        _count--;
    }

    public void MoveProxy(int proxyId, ref AABB aabb, Vector2 displacement) => _fat[proxyId] = Fatten(aabb);

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        Check(proxyId);
        _proxies[proxyId] = proxy;
    }

    public FixtureProxy GetProxy(int proxyId) => _proxies[proxyId];

    /// <summary>Nothing to do: there are no pairs to look for again.</summary>
    public void TouchProxy(int proxyId) { }

    public void GetFatAABB(int proxyId, out AABB aabb) => aabb = _fat[proxyId];

    public bool TestOverlap(int proxyIdA, int proxyIdB) => AABB.TestOverlap(ref _fat[proxyIdA], ref _fat[proxyIdB]);

    /// <summary>Reports no pair, ever: no collider of the world collides with another.</summary>
    public void UpdatePairs(BroadphaseDelegate callback) { }

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        for (var id = 0; id < _issued; id++)
        {
            if (!_used[id] || !AABB.TestOverlap(ref _fat[id], ref aabb)) continue;
            if (!callback(id)) return;
        }
    }

    /// <summary>
    /// Hands every proxy whose box the ray (from Point1 towards Point2, up to MaxFraction of the way) crosses to
    /// <paramref name="callback"/>. Its answer: 0 ends the ray, a positive fraction shortens it to there, a negative
    /// one skips the proxy.
    /// </summary>
    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        var p = input.Point1;
        var d = input.Point2 - input.Point1;
        var maxFraction = input.MaxFraction;
        for (var id = 0; id < _issued; id++)
        {
            if (!_used[id] || !SegmentCrosses(p, d, maxFraction, _fat[id])) continue;
            var sub = new RayCastInput { Point1 = input.Point1, Point2 = input.Point2, MaxFraction = maxFraction };
            var value = callback(ref sub, id);
            if (value == 0f) return;
            if (value > 0f && value < maxFraction) maxFraction = value;
        }
    }

    public void ShiftOrigin(Vector2 newOrigin)
    {
        for (var id = 0; id < _issued; id++)
        {
            if (!_used[id]) continue;
            _fat[id].LowerBound -= newOrigin;
            _fat[id].UpperBound -= newOrigin;
        }
    }

    private static AABB Fatten(in AABB aabb)
    {
        var r = new Vector2(Settings.AABBExtension);
        return new AABB(aabb.LowerBound - r, aabb.UpperBound + r);
    }

    /// <summary>Whether the segment p + t·d, t in [0, tMax], meets the box (slab test, ends included).</summary>
    private static bool SegmentCrosses(Vector2 p, Vector2 d, float tMax, in AABB box)
    {
        var tMin = 0f;
        if (!Slab(p.X, d.X, box.LowerBound.X, box.UpperBound.X, ref tMin, ref tMax)) return false;
        return Slab(p.Y, d.Y, box.LowerBound.Y, box.UpperBound.Y, ref tMin, ref tMax);
    }

    private static bool Slab(float p, float d, float lo, float hi, ref float tMin, ref float tMax)
    {
        if (d == 0f) return p >= lo && p <= hi;
        var t1 = (lo - p) / d;
        var t2 = (hi - p) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tMin) tMin = t1;
        if (t2 < tMax) tMax = t2;
        return tMin <= tMax;
    }

    private void Check(int proxyId)
    {
        if ((uint)proxyId >= (uint)_issued || !_used[proxyId])
            throw new ArgumentOutOfRangeException(nameof(proxyId), $"no proxy {proxyId} in this broad phase");
    }

    private void Grow()
    {
        var n = _used.Length * 2;
        Array.Resize(ref _proxies, n);
        Array.Resize(ref _fat, n);
        Array.Resize(ref _used, n);
    }
}
