/*
 * Turns the solver's touching contacts into enter, stay and exit calls on components.
 * GatherContacts folds the contacts of a step into one Pair per two colliders, lets
 * GatherKinematicTriggers add overlaps the solver leaves out, then moves pairs not stamped with
 * the current step to the ended list. DeliverContacts later reports the live and ended pairs and
 * returns the ended ones to a pool. Gathering may run for several steps before one delivery, so
 * ended pairs pile up while the live list is rebuilt. The touch queries read the same pairs,
 * checked against stepCount.
 */
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace MotoKestrel.Engine;

public sealed partial class PhysicsWorld2D
{
    /// <summary>One touching pair of colliders, kept while they touch and reused afterwards.</summary>
    private sealed class Pair
    {
        /// <summary>
        /// A holds the collider with the lower id, matching the order KeyOf uses.
        /// </summary>
        public Collider2D A = null!, B = null!;
        // The bodies' objects as they were while touching: an exit still reaches them after a collider left its body.
        public SceneObject? BodyObjA, BodyObjB;
        public long Key;
        /// <summary>
        /// The last step in which the pair was found touching; a value behind the current step
        /// means the pair has ended.
        /// </summary>
        public long SeenStep;
        /// <summary>
        /// True until the first report, so it survives held steps and decides between enter and
        /// stay.
        /// </summary>
        public bool New;
        public bool Trigger;
        /// <summary>
        /// One report object per receiver, because the two sides see swapped colliders, opposite
        /// normals and opposite relative velocities.
        /// </summary>
        public readonly Collision2D ForA = new(), ForB = new();
        public int PointCount;
        public readonly Vector2[] Points = new Vector2[MaxPointsPerPair];
        public readonly float[] Separations = new float[MaxPointsPerPair];
        public Vector2 Normal; // from A towards B
    }

    /// <summary>
    /// The dictionary finds a pair by key and the list gives indexed walking; both must hold the
    /// same pairs, so add to and remove from them together.
    /// </summary>
    private readonly Dictionary<long, Pair> _pairs = new();
    private readonly List<Pair> _pairList = new();
    private readonly Stack<Pair> _pairPool = new();
    private readonly List<Pair> _deliver = new();
    private readonly List<Pair> _ended = new();

    /// <summary>Number of collider pairs touching after the last step.</summary>
    public int touchingPairCount => _pairList.Count;

    /// <summary>True when the two colliders touched (or overlapped, for triggers) at the end of the last step.</summary>
    public bool AreTouching(Collider2D a, Collider2D b) => _pairs.TryGetValue(KeyOf(a.Id, b.Id), out var p) && p.SeenStep == stepCount;

    /// <summary>True when the collider touched anything on the masked layers at the end of the last step.</summary>
    public bool IsTouchingLayers(Collider2D c, int layerMask)
    {
        for (var i = 0; i < _pairList.Count; i++)
        {
            // A pair can still be listed from an earlier step if the contacts of the current one
            // have not been gathered yet; such a pair does not count.
            var p = _pairList[i];
            if (p.SeenStep != stepCount) continue;
            // Null when c is on neither side of the pair.
            var other = ReferenceEquals(p.A, c) ? p.B : ReferenceEquals(p.B, c) ? p.A : null;
            if (other is not null && (layerMask & (1 << other.Layer)) != 0) return true;
        }
        return false;
    }

    /// <summary>
    /// Puts the smaller id in the high 32 bits, so argument order does not matter: ids 7 and 3 give
    /// (3 &lt;&lt; 32) | 7 = 12884901895 either way. The uint cast keeps a negative id from
    /// sign-extending over the high half.
    /// </summary>
    private static long KeyOf(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void GatherContacts()
    {
        var step = stepCount;
        var head = Native.ContactList;
        // Aether's contact list is circular with a sentinel head, so the walk ends on coming back
        // to the head.
        for (var c = head.Next; c is not null && c != head; c = c.Next)
        {
            if (!c.IsTouching) continue;
            if (c.FixtureA.Tag is not Collider2D ca || c.FixtureB.Tag is not Collider2D cb) continue;
            var key = KeyOf(ca.Id, cb.Id);
            if (!_pairs.TryGetValue(key, out var p))
            {
                p = _pairPool.Count > 0 ? _pairPool.Pop() : new Pair();
                // Keep the lower id as A so that a pair reads the same whichever fixture Aether put first.
                if (ca.Id < cb.Id) { p.A = ca; p.B = cb; } else { p.A = cb; p.B = ca; }
                p.Key = key;
                p.New = true;
                // A pooled pair still carries an old step number; -1 makes the block below run and
                // reset it.
                p.SeenStep = -1;
                _pairs.Add(key, p);
                _pairList.Add(p);
            }
            // Colliders made of several fixtures can yield several contacts per step. Only the
            // first resets the pair; later ones append their points to it.
            if (p.SeenStep != step)
            {
                p.SeenStep = step;
                p.PointCount = 0;
                p.BodyObjA = p.A.Body?.gameObject;
                p.BodyObjB = p.B.Body?.gameObject;
                p.Trigger = ca.isTrigger || cb.isTrigger;
            }
            // Trigger reports carry just the other collider, so no points or normal are needed;
            // the stamp above already marks the pair as touching.
            if (p.Trigger) continue;
            var pc = c.Manifold.PointCount;
            if (pc == 0) continue;
            c.GetWorldManifold(out var normal, out var points);
            // Aether's normal runs from fixture A to fixture B. If collider 9 is fixture A and
            // collider 4 is B, the pair stores 4 as A, so a normal of (0, 1) becomes (0, -1).
            if (!ReferenceEquals(c.FixtureA.Tag, p.A)) normal = -normal;
            // With several contacts the last one that has points sets the normal for the whole
            // pair.
            p.Normal = normal;
            for (var i = 0; i < pc && p.PointCount < MaxPointsPerPair; i++)
            {
                p.Points[p.PointCount] = points[i];
                p.Separations[p.PointCount] = 0f;
                p.PointCount++;
            }
        }

        // Must run before the sweep below, which treats any pair without this step's stamp as
        // ended.
        GatherKinematicTriggers(step);

        // Pairs that ended in an earlier held step stay in _ended until they are reported.
        _deliver.Clear();
        // Walking backwards makes the swap removal sound: the last entry moved into slot i has
        // already been visited. With four pairs and i = 1 ending, pair 3 moves to slot 1 and the
        // walk goes on at 0.
        for (var i = _pairList.Count - 1; i >= 0; i--)
        {
            var p = _pairList[i];
            if (p.SeenStep == step) { _deliver.Add(p); continue; }
            _pairs.Remove(p.Key);
            _pairList[i] = _pairList[^1];
            _pairList.RemoveAt(_pairList.Count - 1);
            _ended.Add(p);
        }
    }

    /// <summary>
    /// The broad phase passes its callback only a proxy id, so these fields carry the rest of the
    /// probe's input. Caching the delegate avoids creating one per query.
    /// </summary>
    private BroadPhaseQueryCallback? _kinematicProbe;
    private Fixture? _probeFixture;
    private Collider2D? _probeCollider;
    private int _probeChild;
    private long _probeStep;

    /// <summary>
    /// The solver pairs a kinematic body only with dynamic ones. Triggers of kinematic bodies that ask for
    /// full contacts are matched here against static and kinematic shapes by an exact overlap test.
    /// </summary>
    private void GatherKinematicTriggers(long step)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.useFullKinematicContacts || rb.bodyType != RigidbodyType2D.Kinematic) continue;
            for (var c = 0; c < rb.Colliders.Count; c++)
            {
                var col = rb.Colliders[c];
                if (!col.isTrigger) continue;
                for (var f = 0; f < col.Fixtures.Count; f++)
                {
                    var fx = col.Fixtures[f];
                    var xf = rb.Native.GetTransform();
                    // A shape such as a chain has several children, each with its own bounding
                    // box, so each is queried separately.
                    for (var child = 0; child < fx.Shape.ChildCount; child++)
                    {
                        fx.Shape.ComputeAABB(out var box, ref xf, child);
                        _probeFixture = fx;
                        _probeChild = child;
                        _probeCollider = col;
                        _probeStep = step;
                        _kinematicProbe ??= ProbeKinematic;
                        Native.ContactManager.BroadPhase.Query(_kinematicProbe, ref box);
                    }
                }
            }
        }
        // Drops the references so that the world does not hold on to a fixture or collider between
        // steps.
        _probeFixture = null;
        _probeCollider = null;
    }

    /// <summary>
    /// Returns true on each path, because false would stop the broad-phase query before the
    /// remaining candidates are seen.
    /// </summary>
    private bool ProbeKinematic(int proxyId)
    {
        var proxy = Native.ContactManager.BroadPhase.GetProxy(proxyId);
        var other = proxy.Fixture;
        var me = _probeFixture!;
        // Skips shapes of the same body, fixtures without a collider, and dynamic bodies, which
        // the solver pairs itself.
        if (other.Body == me.Body || other.Tag is not Collider2D oc || other.Body.BodyType == BodyType.Dynamic) return true;
        if (!LayersCollide(_probeCollider!.Layer, oc.Layer)) return true;
        var key = KeyOf(_probeCollider.Id, oc.Id);
        // One overlap per step is enough for a pair, so further fixtures or children, or the other
        // side probing back, skip the exact test.
        if (_pairs.TryGetValue(key, out var known) && known.SeenStep == _probeStep) return true;
        // The query matched bounding boxes only, and those can overlap while the shapes do not.
        if (!ShapeOverlap.Fixtures(me, _probeChild, other, proxy.ChildIndex)) return true;
        // A pair known from an earlier step is reused with its New flag untouched, so once entered
        // it reports stay rather than enter again.
        var p = known;
        if (p is null)
        {
            p = _pairPool.Count > 0 ? _pairPool.Pop() : new Pair();
            var ca = _probeCollider;
            if (ca.Id < oc.Id) { p.A = ca; p.B = oc; } else { p.A = oc; p.B = ca; }
            p.Key = key;
            p.New = true;
            _pairs.Add(key, p);
            _pairList.Add(p);
        }
        p.SeenStep = _probeStep;
        p.PointCount = 0;
        p.Trigger = true;
        p.BodyObjA = p.A.Body?.gameObject;
        p.BodyObjB = p.B.Body?.gameObject;
        return true;
    }

    private void DeliverContacts()
    {
        _delivering = true;
        try
        {
            // Oldest pairs first: the gather pass walked the list backwards.
            for (var i = _deliver.Count - 1; i >= 0; i--)
            {
                var p = _deliver[i];
                // Several held steps collapse into one report: a pair that touched through three
                // gathers before its first delivery gets a single enter.
                var kind = p.New ? ContactKind.Enter : ContactKind.Stay;
                p.New = false;
                Report(p, kind);
            }
            for (var i = 0; i < _ended.Count; i++)
            {
                var p = _ended[i];
                // Began and ended between two deliveries (held steps): it still enters before it exits.
                if (p.New) { p.New = false; Report(p, ContactKind.Enter); }
                Report(p, ContactKind.Exit);
            }
        }
        finally { _delivering = false; }
        // Recycling waits until all reports are out, since exit handlers still read these
        // colliders. Clearing the references keeps the pool from holding on to scene objects.
        for (var i = 0; i < _ended.Count; i++)
        {
            var p = _ended[i];
            p.A = p.B = null!;
            p.BodyObjA = p.BodyObjB = null;
            p.ForA.collider = p.ForA.otherCollider = null!;
            p.ForB.collider = p.ForB.otherCollider = null!;
            _pairPool.Push(p);
        }
        _ended.Clear();
        _deliver.Clear();
    }

    private enum ContactKind { Enter, Stay, Exit }

    private static void Report(Pair p, ContactKind kind)
    {
        if (p.Trigger)
        {
            ReportTrigger(p.A, p.BodyObjA, p.B, kind);
            ReportTrigger(p.B, p.BodyObjB, p.A, kind);
            return;
        }
        if (kind != ContactKind.Exit)
        {
            // p.Normal runs from A to B, while A must receive one pointing from B to itself, hence
            // -1 for A and +1 for B.
            Fill(p.ForA, p, own: p.A, other: p.B, normalSign: -1f);
            Fill(p.ForB, p, own: p.B, other: p.A, normalSign: 1f);
        }
        else
        {
            // An exit has no contact points, but the colliders and relative velocity from the last
            // Fill stay readable.
            p.ForA._count = 0;
            p.ForB._count = 0;
        }
        ReportCollision(p.A, p.BodyObjA, p.ForA, kind);
        ReportCollision(p.B, p.BodyObjB, p.ForB, kind);
    }

    private static void Fill(Collision2D col, Pair p, Collider2D own, Collider2D other, float normalSign)
    {
        col.collider = other;
        col.otherCollider = own;
        col._count = p.PointCount;
        // The normal points from the other collider towards the receiving one; p.Normal runs from A to B.
        var n = p.Normal * normalSign;
        for (var i = 0; i < p.PointCount; i++)
        {
            ref var cp = ref col._points[i];
            cp.point = p.Points[i];
            cp.normal = n;
            cp.separation = p.Separations[i];
            cp.collider = other;
            cp.otherCollider = own;
        }
        // With a contact point, the velocity is taken there and so includes the body's spin;
        // without one it is the plain linear velocity, and a collider with no body counts as
        // still.
        var vOwn = own.attachedRigidbody is { } ro && p.PointCount > 0 ? ro.Native.GetLinearVelocityFromWorldPoint(p.Points[0]) : own.attachedRigidbody?.Native.LinearVelocity ?? Vector2.Zero;
        var vOther = other.attachedRigidbody is { } rt && p.PointCount > 0 ? rt.Native.GetLinearVelocityFromWorldPoint(p.Points[0]) : other.attachedRigidbody?.Native.LinearVelocity ?? Vector2.Zero;
        // For example, a receiver moving at (3, 0) against a bodiless wall reads (-3, 0).
        col.relativeVelocity = vOther - vOwn;
    }

    private static void ReportCollision(Collider2D own, SceneObject? bodyObj, Collision2D col, ContactKind kind)
    {
        var go = own.gameObject;
        if (go is null) return;
        var mask = kind switch { ContactKind.Enter => ContactMask.CollisionEnter, ContactKind.Stay => ContactMask.CollisionStay, _ => ContactMask.CollisionExit };
        SendTo(go, mask, col, null);
        // A collider on a child object reports to that object and to its body's object; the
        // comparison prevents a double report when they are the same.
        if (bodyObj is not null && bodyObj != go) SendTo(bodyObj, mask, col, null);
    }

    private static void ReportTrigger(Collider2D own, SceneObject? bodyObj, Collider2D other, ContactKind kind)
    {
        var go = own.gameObject;
        if (go is null) return;
        var mask = kind switch { ContactKind.Enter => ContactMask.TriggerEnter, ContactKind.Stay => ContactMask.TriggerStay, _ => ContactMask.TriggerExit };
        SendTo(go, mask, null, other);
        if (bodyObj is not null && bodyObj != go) SendTo(bodyObj, mask, null, other);
    }

    /// <summary>
    /// Expects exactly one ContactMask flag, since the switch matches whole values. Count is read
    /// again on each turn because a handler may change the component list.
    /// </summary>
    private static void SendTo(SceneObject go, ContactMask mask, Collision2D? col, Collider2D? other)
    {
        // Checked for each receiver in turn, as an earlier handler in the same delivery may have
        // destroyed the object.
        if (go.IsDestroyed) return;
        var comps = go._components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsShown || (c.ContactHandlers & mask) == 0) continue;
            // The try sits inside the loop, so a handler that throws is logged and the remaining
            // components still get their report.
            try
            {
                switch (mask)
                {
                    case ContactMask.CollisionEnter: c.OnCollisionEnter2D(col!); break;
                    case ContactMask.CollisionStay: c.OnCollisionStay2D(col!); break;
                    case ContactMask.CollisionExit: c.OnCollisionExit2D(col!); break;
                    case ContactMask.TriggerEnter: c.OnTriggerEnter2D(other!); break;
                    case ContactMask.TriggerStay: c.OnTriggerStay2D(other!); break;
                    case ContactMask.TriggerExit: c.OnTriggerExit2D(other!); break;
                }
            }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} on '{go.name}' (contact report)"); }
        }
    }
}
