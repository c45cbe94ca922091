using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace MotoKestrel.Engine;

/// <summary>
/// The physics of one scene. The engine steps the worlds the game registered (see
/// <see cref="IPhysicsWorldStep"/>) in its physics phase; code may also call <see cref="Step"/> itself. During
/// a step the world is locked: adding, removing or moving its bodies, colliders and joints raises an error
/// that says so. Contact reports are gathered while it steps and handed to the components right after
/// <see cref="Step"/> (or, in the engine's phase, once every registered world has stepped), in the order
/// enter, stay, exit per touching pair. The steady state allocates nothing: contact records and
/// their report objects are reused.
/// </summary>
public sealed partial class PhysicsWorld2D
{
    /// <summary>At most this many contact points are kept per touching pair of colliders.</summary>
    public const int MaxPointsPerPair = 8;

    internal World Native;
    internal Body Ground;
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _statics = new();
    private readonly List<Joint2D> _joints = new();
    private bool _stepping;
    private bool _delivering;
    private readonly Vector2 _defaultGravity = new(0f, -9.81f);

    // Scratch lists for callers on the main thread (not re-entrant across worlds, used only inside one call).
    // Scratch lists, one set per thread (worlds of different runtimes may step side by side).
    [ThreadStatic] private static List<Collider2D>? _tempColliders;
    [ThreadStatic] private static List<Shape>? _tempShapes;
    [ThreadStatic] private static List<Vector2>? _tempPoints;
    internal static List<Collider2D> TempColliders => _tempColliders ??= new();
    internal static List<Shape> TempShapes => _tempShapes ??= new();
    internal static List<Vector2> TempPoints => _tempPoints ??= new();

    public Scene scene { get; }

    /// <summary>Length of the last step, seconds.</summary>
    public float LastDt { get; private set; }

    /// <summary>
    /// Bytes the physics library allocated inside its solver over all steps so far: 32 per awake island and
    /// position pass, and a few dozen per continuous-collision test of a moving body near a static shape.
    /// Everything around it is allocation-free; benchmarks and tests subtract this figure to see what the
    /// game's own per-step code allocates.
    /// </summary>
    public long SolverAllocatedBytes { get; private set; }

    /// <summary>
    /// The same over every world stepped on the calling thread so far (the frame loop's thread: what the
    /// run report gives apart from the game's own bytes per frame).
    /// </summary>
    public static long ThreadSolverAllocatedBytes => _threadSolverBytes;

    [ThreadStatic] private static long _threadSolverBytes;

    /// <summary>Steps taken so far.</summary>
    public long stepCount { get; private set; }

    private SolverIterations _iterations = new()
    {
        VelocityIterations = DefaultVelocityIterations,
        PositionIterations = DefaultPositionIterations,
        TOIVelocityIterations = Settings.TOIVelocityIterations,
        TOIPositionIterations = Settings.TOIPositionIterations,
        AutoClearForces = true,
    };

    /// <summary>Default of <see cref="velocityIterations"/>.</summary>
    public const int DefaultVelocityIterations = 8;
    /// <summary>Default of <see cref="positionIterations"/>.</summary>
    public const int DefaultPositionIterations = 3;

    /// <summary>
    /// Velocity passes of the solver over every awake constraint (contacts, joints) per step, a count
    /// (default 8, at least 1). Fewer make the step cheaper and joint chains and stacks softer.
    /// </summary>
    public int velocityIterations
    {
        get => _iterations.VelocityIterations;
        set => _iterations.VelocityIterations = Math.Max(1, value);
    }

    /// <summary>
    /// Most position-correction passes per step, a count (default 3, at least 1): they push overlapping
    /// shapes apart and pull joints back together; the solver stops early once everything is within tolerance.
    /// </summary>
    public int positionIterations
    {
        get => _iterations.PositionIterations;
        set => _iterations.PositionIterations = Math.Max(1, value);
    }

    /// <summary>Whether queries (overlap, ray) report trigger colliders.</summary>
    public bool queriesHitTriggers = true;

    internal PhysicsWorld2D(Scene scene)
    {
        this.scene = scene;
        _layers = PhysicsLayers.Ready(scene.Runtime);
        (Native, Ground) = MakeNative(new World(_defaultGravity));
    }

    private (World, Body) MakeNative(World world)
    {
        world.ContactManager.ContactFilter = FilterContact;
        // Never solve on several threads: the split of an island over workers changes the order of the
        // sums, and with it the ride (the library's default today, held here against a change of it).
        world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        return (world, world.CreateBody(Vector2.Zero, 0f, BodyType.Static));
    }

    private bool _pairFree;

    /// <summary>
    /// Whether this world's broad phase keeps no pairs (default false): for a world in which, by the layer matrix,
    /// no collider can collide with another, such as one holding only ragdolls on layers that ignore each other.
    /// Its bodies' boxes are still kept for queries and rays, but moving bodies costs no pair search and the world
    /// makes no contacts at all; the bodies move exactly as with the default broad phase. Choose it while the world
    /// is empty (no bodies, colliders or joints), else an <see cref="InvalidOperationException"/>. Once on, a
    /// collider whose layer collides with that of a collider of another body already in the world is refused with
    /// an <see cref="InvalidOperationException"/> naming the world and both colliders (when it is added, when its
    /// body enters, and when its object's layer changes), so that contacts are never lost without a word.
    /// Overlap queries find the same colliders, though possibly in another order; rays hit the same.
    /// </summary>
    public bool pairFreeBroadPhase
    {
        get => _pairFree;
        set
        {
            if (value == _pairFree) return;
            AssertUnlocked("change its broad phase");
            if (_bodies.Count > 0 || _statics.Count > 0 || _joints.Count > 0 || Native.ProxyCount > 0)
                throw new InvalidOperationException($"Physics world of scene '{scene.name}' already holds bodies, colliders or joints: its broad phase can only be chosen while it is empty.");
            var g = Native.Gravity;
            var world = value ? new World(new PairFreeBroadPhase()) : new World(_defaultGravity);
            world.Gravity = g;
            (Native, Ground) = MakeNative(world);
            _pairFree = value;
        }
    }

    /// <summary>
    /// In a world with <see cref="pairFreeBroadPhase"/> on, refuses (throws) <paramref name="collider"/> on
    /// <paramref name="layer"/> if that layer collides with the layer of any collider already in the world on
    /// another body than <paramref name="body"/> (the collider's own body, or null for a static shape).
    /// </summary>
    internal void RefuseCollidingLayer(Collider2D collider, int layer, Rigidbody2D? body)
    {
        if (!_pairFree) return;
        if (CollidingPair(collider, layer, body, onlyLayer: false) is { } why) throw new InvalidOperationException(why);
    }

    /// <summary>
    /// In a world with <see cref="pairFreeBroadPhase"/> on, refuses (throws) letting layers <paramref name="a"/> and
    /// <paramref name="b"/> collide if the world holds colliders on both (on different bodies).
    /// </summary>
    internal void RefuseLayerPair(int a, int b)
    {
        if (!_pairFree) return;
        string? why = null;
        for (var i = 0; i < _bodies.Count && why is null; i++)
            foreach (var c in _bodies[i].Colliders)
                if ((c.Layer == a || c.Layer == b) && (why = CollidingPair(c, c.Layer == a ? b : a, _bodies[i], onlyLayer: true)) is not null) break;
        for (var i = 0; i < _statics.Count && why is null; i++)
        {
            var c = _statics[i];
            if (c.Layer == a || c.Layer == b) why = CollidingPair(c, c.Layer == a ? b : a, null, onlyLayer: true);
        }
        if (why is not null) throw new InvalidOperationException(why);
    }

    /// <summary>
    /// Why <paramref name="collider"/> would make a pair with a collider of this world on another body than
    /// <paramref name="body"/>: if on <paramref name="layer"/> it collides with that collider's layer, or (with
    /// <paramref name="onlyLayer"/>, for a change of the layer matrix) if that collider is on <paramref name="layer"/>;
    /// null if it would make none.
    /// </summary>
    private string? CollidingPair(Collider2D collider, int layer, Rigidbody2D? body, bool onlyLayer)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb == body) continue;
            foreach (var other in rb.Colliders)
                if (other != collider && (onlyLayer ? other.Layer == layer : _layers.Collide(layer, other.Layer)))
                    return PairText(collider, onlyLayer ? collider.Layer : layer, other);
        }
        for (var i = 0; i < _statics.Count; i++)
        {
            var other = _statics[i];
            if (other != collider && (onlyLayer ? other.Layer == layer : _layers.Collide(layer, other.Layer)))
                return PairText(collider, onlyLayer ? collider.Layer : layer, other);
        }
        return null;
    }

    private string PairText(Collider2D collider, int layer, Collider2D other) =>
        $"Physics world of scene '{scene.name}' keeps no pairs (pairFreeBroadPhase), but collider '{collider.gameObject.name}' on layer {LayerText(layer)} would collide with '{other.gameObject.name}' on layer {LayerText(other.Layer)}: refused.";

    private static string LayerText(int layer) => PhysicsLayers.LayerToName(layer) is { Length: > 0 } name ? $"{layer} ({name})" : layer.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The layer matrix of this world's runtime.</summary>
    private readonly PhysicsLayers.Table _layers;

    /// <summary>Acceleration of gravity, m/s², (0, -9.81) unless changed.</summary>
    public Vector2 gravity
    {
        get => Native.Gravity;
        set => Native.Gravity = value;
    }

    /// <summary>True while <see cref="Step"/> runs the solver.</summary>
    public bool IsStepping => _stepping;

    public int bodyCount => _bodies.Count;
    public int staticColliderCount => _statics.Count;
    public int jointCount => _joints.Count;

    /// <summary>Rigid bodies now in this world (diagnostics).</summary>
    public IReadOnlyList<Rigidbody2D> bodies => _bodies;

    public IReadOnlyList<Joint2D> joints => _joints;

    internal void AssertUnlocked(string what)
    {
        if (_stepping)
            throw new InvalidOperationException($"Physics world of scene '{scene.name}' is being stepped: cannot {what} until the step returns (do it in a contact report or after the step).");
    }

    // ---------------- membership ----------------

    internal void AddBody(Rigidbody2D rb)
    {
        AssertUnlocked("add a body");
        if (_pairFree)
            foreach (var c in rb.Colliders)
                if (CollidingPair(c, c.Layer, rb, onlyLayer: false) is { } why)
                {
                    // Logged, not thrown: a body enters from deep inside moves between scenes and activations.
                    Log.Error($"{why} Its body '{rb.gameObject.name}' stays out of the simulation.");
                    return;
                }
        Native.Add(rb.Native);
        rb.World = this;
        rb.WorldIndex = _bodies.Count;
        _bodies.Add(rb);
        _orderDirty = true;
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        AssertUnlocked("remove a body");
        if (rb.World != this) return;
        var v = rb.Native.LinearVelocity;
        var av = rb.Native.AngularVelocity;
        Native.Remove(rb.Native);
        rb.Native.LinearVelocity = v;
        rb.Native.AngularVelocity = av;
        SwapRemove(_bodies, rb.WorldIndex, static (b, i) => b.WorldIndex = i);
        _orderDirty = true;
        rb.World = null;
        rb.WorldIndex = -1;
    }

    internal void AddStatic(Collider2D c)
    {
        AssertUnlocked("add a collider");
        Native.Add(c.OwnStatic!);
        c.StaticWorld = this;
        c.StaticIndex = _statics.Count;
        _statics.Add(c);
    }

    internal void RemoveStatic(Collider2D c)
    {
        AssertUnlocked("remove a collider");
        if (c.StaticWorld != this) return;
        Native.Remove(c.OwnStatic!);
        SwapRemove(_statics, c.StaticIndex, static (s, i) => s.StaticIndex = i);
        c.StaticWorld = null;
        c.StaticIndex = -1;
    }

    internal void AddJoint(Joint2D j)
    {
        AssertUnlocked("add a joint");
        Native.Add(j.Native!);
        j.World = this;
        j.WorldIndex = _joints.Count;
        _joints.Add(j);
    }

    internal void RemoveJoint(Joint2D j)
    {
        AssertUnlocked("remove a joint");
        if (j.World != this) return;
        if (j.Native!.World == Native) Native.Remove(j.Native);
        SwapRemove(_joints, j.WorldIndex, static (x, i) => x.WorldIndex = i);
        j.World = null;
        j.WorldIndex = -1;
    }

    [ThreadStatic] private static World? _limbo;

    /// <summary>
    /// Takes a fixture off a body. The library can only do that for a body inside a world, so a body that is
    /// out of the simulation visits an empty world for the moment (rare: a change to a switched-off body).
    /// </summary>
    internal static void RemoveFixture(Body body, Fixture f)
    {
        if (body.World is not null) { body.Remove(f); return; }
        var limbo = _limbo ??= new World(Vector2.Zero);
        limbo.Add(body);
        body.Remove(f);
        limbo.Remove(body);
    }

    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        var last = list.Count - 1;
        if (index < 0 || index > last) return;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    internal void RefilterAll()
    {
        foreach (var rb in _bodies) foreach (var c in rb.Colliders) c.Refilter();
        foreach (var c in _statics) c.Refilter();
    }

    private bool FilterContact(Fixture a, Fixture b)
    {
        if (a.Tag is not Collider2D ca || b.Tag is not Collider2D cb) return true;
        return _layers.Collide(ca.Layer, cb.Layer);
    }

    internal bool LayersCollide(int a, int b) => _layers.Collide(a, b);

    // ---------------- stepping ----------------

    /// <summary>Advances the world by <paramref name="dt"/> seconds, then moves the transforms and reports contacts.</summary>
    public void Step(float dt)
    {
        AssertUnlocked("step it again");
        if (_delivering) throw new InvalidOperationException($"Physics world of scene '{scene.name}': Step was called from one of its own contact reports.");
        if (!(dt > 0f)) return;
        LastDt = dt;
        BeforeStep(dt);
        _stepping = true;
        var before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            Native.Step(dt, ref _iterations);
        }
        finally
        {
            _stepping = false;
            var solverBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            SolverAllocatedBytes += solverBytes;
            _threadSolverBytes += solverBytes;
        }
        stepCount++;
        AfterStep(dt);
        CheckJointBreaks(dt);
        GatherContacts();
        if (_holdReports) return;
        DeliverContacts();
    }

    private bool _holdReports;

    /// <summary>
    /// The engine's physics phase: steps like <see cref="Step"/> but keeps the contact reports until
    /// <see cref="DeliverHeldReports"/>, so that every world of the phase is stepped before any report runs.
    /// Over several held steps a pair reports once: enter if it began since the last delivery, stay if it
    /// still touches, exit if it ended (enter then exit for a touch that began and ended in between).
    /// </summary>
    /// <remarks>
    /// With <paramref name="writeBack"/> false the bodies' transforms are left where they were (for all but the last
    /// of several sub-steps in a row, which nothing reads between them): the next step finds every transform as it
    /// last synced, so no body jumps, and the last sub-step writes each body's final place, as if every one had.
    /// </remarks>
    internal void StepHoldingReports(float dt, bool writeBack = true)
    {
        _holdReports = true;
        _holdWriteBack = !writeBack;
        try { Step(dt); }
        finally { _holdReports = false; _holdWriteBack = false; }
    }

    private bool _holdWriteBack;

    /// <summary>Hands out the reports kept by <see cref="StepHoldingReports"/>.</summary>
    internal void DeliverHeldReports()
    {
        if (_deliver.Count == 0 && _ended.Count == 0) return;
        DeliverContacts();
    }

    private void BeforeStep(float dt)
    {
        var g = Native.Gravity;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.Native;
            var t = rb.transform;
            var p = t.position;
            var r = t.rotation;
            if (p != rb.SyncedPosition || r != rb.SyncedRotation)
            {
                // Code moved the object since the last step: the body jumps there.
                b.SetTransform(p, MathHelper.ToRadians(r));
                rb.SyncedPosition = p;
                rb.SyncedRotation = r;
                b.Awake = true;
                WakeTouching(b);
            }
            if (rb.HasMovePosition || rb.HasMoveRotation)
            {
                var targetP = rb.HasMovePosition ? rb.MovePositionTarget : b.Position;
                var targetR = rb.HasMoveRotation ? MathHelper.ToRadians(rb.MoveRotationTarget) : b.Rotation;
                if (rb.bodyType == RigidbodyType2D.Kinematic)
                {
                    // Kinematic: travel there during the step so that what it meets gets pushed.
                    rb.SavedVelocity = b.LinearVelocity;
                    rb.SavedAngularVelocity = b.AngularVelocity;
                    rb.KinematicMoveActive = true;
                    b.LinearVelocity = rb.HasMovePosition ? (targetP - b.Position) / dt : b.LinearVelocity;
                    b.AngularVelocity = rb.HasMoveRotation ? (targetR - b.Rotation) / dt : b.AngularVelocity;
                    b.Awake = true;
                }
                else b.SetTransform(targetP, targetR);
                rb.HasMovePosition = rb.HasMoveRotation = false;
                rb.StepTargetPosition = targetP;
                rb.StepTargetRadians = targetR;
            }
            if (rb.bodyType == RigidbodyType2D.Dynamic && rb.gravityScale != 1f && rb.gravityScale != 0f && b.Awake)
                b.ApplyForce(g * (b.Mass * rb.gravityScale), b.WorldCenter);
        }
        for (var i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            var t = c.transform;
            var p = t.position;
            var r = t.rotation;
            if (p == c.SyncedPosition && r == c.SyncedRotation) continue;
            if (t.lossyScale != c.SyncedScale) { _rebuildLater.Add(c); continue; }
            c.OwnStatic!.SetTransform(p, MathHelper.ToRadians(r));
            c.SyncedPosition = p;
            c.SyncedRotation = r;
            WakeTouching(c.OwnStatic);
        }
        if (_rebuildLater.Count > 0)
        {
            foreach (var c in _rebuildLater) c.Reattach();
            _rebuildLater.Clear();
        }
    }

    private readonly List<Collider2D> _rebuildLater = new();

    /// <summary>Bodies resting on something that code just moved must notice: sleeping ones would hang in the air.</summary>
    private static void WakeTouching(Body b)
    {
        for (var e = b.ContactList; e is not null; e = e.Next)
            if (e.Other is { } other && other.BodyType != BodyType.Static) other.Awake = true;
    }

    private bool _orderDirty;
    private static readonly Comparison<Rigidbody2D> ByDepth = static (a, b) => a.HierarchyDepth.CompareTo(b.HierarchyDepth);

    /// <summary>
    /// Bodies are written back parents first: a body under another body would otherwise be carried off by
    /// its parent's write and then look as if code had moved it.
    /// </summary>
    private void SortByDepth()
    {
        _orderDirty = false;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var d = 0;
            for (var t = _bodies[i].transform.parent; t is not null; t = t.parent) d++;
            _bodies[i].HierarchyDepth = d;
        }
        _bodies.Sort(ByDepth);
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].WorldIndex = i;
    }

    private void AfterStep(float dt)
    {
        if (_orderDirty) SortByDepth();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.Native;
            if (rb.KinematicMoveActive)
            {
                rb.KinematicMoveActive = false;
                b.SetTransform(rb.StepTargetPosition, rb.StepTargetRadians);
                b.LinearVelocity = rb.SavedVelocity;
                b.AngularVelocity = rb.SavedAngularVelocity;
            }
            if (rb.bodyType == RigidbodyType2D.Static || _holdWriteBack) continue;
            if (!b.Awake && b.Position == rb.SyncedPosition) continue;
            rb.WriteTransform();
        }
    }

    /// <summary>Writes every moved body's place to its transform now (a held sub-step's, before code may read them).</summary>
    private void WriteBackHeld()
    {
        _holdWriteBack = false;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.bodyType == RigidbodyType2D.Static) continue;
            if (!rb.Native.Awake && rb.Native.Position == rb.SyncedPosition) continue;
            rb.WriteTransform();
        }
    }

    private readonly List<Joint2D> _breaking = new();

    private void CheckJointBreaks(float dt)
    {
        var inv = 1f / dt;
        for (var i = 0; i < _joints.Count; i++)
            if (_joints[i].ExceedsBreakLimits(inv)) _breaking.Add(_joints[i]);
        if (_breaking.Count == 0) return;
        // A break is reported at once: its handlers see every body where it is.
        if (_holdWriteBack) WriteBackHeld();
        foreach (var j in _breaking) j.Break();
        _breaking.Clear();
    }

    internal static void DeliverJointBreak(Joint2D j)
    {
        var comps = j.gameObject._components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsShown) continue;
            c.SafeCall(() => c.OnJointBreak2D(j), "joint break");
        }
    }
}
