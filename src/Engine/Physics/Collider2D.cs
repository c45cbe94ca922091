using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace MotoKestrel.Engine;

/// <summary>
/// A shape that collides. It belongs to the nearest shown <see cref="Rigidbody2D"/> on its object or
/// its parents; without one it is a static shape of its scene's world that follows its transform when
/// code moves it. The transform's scale applies to the shape. A trigger reports overlaps and never pushes.
/// </summary>
public abstract class Collider2D : Component
{
    private static int _nextId;

    [SerializeField] private bool _isTrigger;
    [SerializeField] private PhysicsMaterial2D? _sharedMaterial;
    [SerializeField] private Vector2 _offset;
    [SerializeField] private float _density = 1f;

    internal readonly int Id = Interlocked.Increment(ref _nextId);
    internal readonly List<Fixture> Fixtures = new();
    internal Rigidbody2D? Body;
    /// <summary>A static body of our own when no rigid body carries us.</summary>
    internal Body? OwnStatic;
    internal PhysicsWorld2D? StaticWorld;
    internal int StaticIndex = -1;
    internal Vector2 SyncedPosition;
    internal float SyncedRotation;
    internal Vector2 SyncedScale;
    internal int Layer;

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            foreach (var f in Fixtures) f.IsSensor = value;
        }
    }

    public PhysicsMaterial2D? sharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            if (ReferenceEquals(_sharedMaterial, value)) return;
            _sharedMaterial = value;
            ApplyMaterial();
        }
    }

    /// <summary>Shift of the shape in the object's local (scaled) frame.</summary>
    public Vector2 offset
    {
        get => _offset;
        set { _offset = value; Rebuild(); }
    }

    /// <summary>kg/m²; only used to share a body's mass out between its colliders, or for the whole mass with auto mass.</summary>
    public float density
    {
        get => _density;
        set { _density = Math.Max(0f, value); Rebuild(); }
    }

    /// <summary>The body that carries this collider; null when it is static.</summary>
    public Rigidbody2D? attachedRigidbody => Body;

    /// <summary>Material in use: the collider's own, else its body's, else none (friction 0.4, no bounce).</summary>
    public PhysicsMaterial2D? activeMaterial => _sharedMaterial ?? Body?.sharedMaterial;

    /// <summary>True while the shape takes part in a world.</summary>
    public bool IsInSimulation => Fixtures.Count > 0 && ((Body?.World is not null) || StaticWorld is not null);

    /// <summary>The world the shape is in (its body's world, or its own), or null.</summary>
    public PhysicsWorld2D? world => Body is not null ? Body.World : StaticWorld;

    /// <summary>The axis-aligned box around the shape (world metres); empty when out of the simulation.</summary>
    public (Vector2 min, Vector2 max) bounds
    {
        get
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var f in Fixtures)
            {
                if (f.Body is null) continue;
                var xf = f.Body.GetTransform();
                for (var i = 0; i < f.Shape.ChildCount; i++)
                {
                    f.Shape.ComputeAABB(out var aabb, ref xf, i);
                    min = Vector2.Min(min, aabb.LowerBound);
                    max = Vector2.Max(max, aabb.UpperBound);
                }
            }
            return Fixtures.Count == 0 ? (Vector2.Zero, Vector2.Zero) : (min, max);
        }
    }

    /// <summary>True when this collider touched <paramref name="other"/> at the end of its world's last step.</summary>
    public bool IsTouching(Collider2D other) => world is { } w && w.AreTouching(this, other);

    /// <summary>True when this collider touched anything on the masked layers at the end of its world's last step.</summary>
    public bool IsTouchingLayers(int layerMask = PhysicsLayers.AllLayers) => world is { } w && w.IsTouchingLayers(this, layerMask);

    /// <summary>True when the world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        foreach (var f in Fixtures)
            if (f.Body is not null && f.TestPoint(ref point)) return true;
        return false;
    }

    /// <summary>
    /// Adds this collider's shapes, in the frame given by <paramref name="toBody"/> (collider-local, scaled, to body space), to <paramref name="into"/>.
    /// </summary>
    internal abstract void BuildShapes(in Affine2 toBody, List<Shape> into);

    protected override void OnShown() => Reattach();

    protected override void OnHidden() => Detach();

    /// <summary>Shapes changed (size, points, offset): build them again where they are.</summary>
    protected void Rebuild()
    {
        if (!IsShown) return;
        Reattach();
    }

    internal void Reattach()
    {
        Detach();
        if (!IsShown || gameObject.scene is null) return;
        Layer = gameObject.layer;
        var rb = FindBody();
        if (rb is not null)
        {
            var bt = rb.transform;
            var bodyFrame = Affine2.FromTRS(bt.position, bt.rotation, Vector2.One).Inverse();
            var toBody = bodyFrame * transform.localToWorld;
            rb.World?.RefuseCollidingLayer(this, Layer, rb);
            Body = rb;
            rb.Colliders.Add(this);
            AddFixtures(rb.Native, toBody);
            rb.ApplyMass();
        }
        else
        {
            var w = gameObject.scene.Physics;
            w.AssertUnlocked("add a collider");
            w.RefuseCollidingLayer(this, Layer, null);
            var t = transform;
            var body = new Body { BodyType = BodyType.Static, Tag = this };
            body.Position = t.position;
            body.Rotation = MathHelper.ToRadians(t.rotation);
            var s = t.lossyScale;
            AddFixtures(body, Affine2.FromTRS(Vector2.Zero, 0f, s));
            OwnStatic = body;
            SyncedPosition = t.position;
            SyncedRotation = t.rotation;
            SyncedScale = s;
            w.AddStatic(this);
        }
    }

    internal void Detach()
    {
        if (Body is not null)
        {
            Body.World?.AssertUnlocked("remove a collider");
            foreach (var f in Fixtures) PhysicsWorld2D.RemoveFixture(Body.Native, f);
            Body.Colliders.Remove(this);
            if (!Body.IsDestroyed) Body.ApplyMass();
            Body = null;
        }
        if (OwnStatic is not null)
        {
            StaticWorld?.RemoveStatic(this);
            OwnStatic = null;
        }
        Fixtures.Clear();
    }

    private Rigidbody2D? FindBody()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody2D>();
            if (rb is not null && rb.IsShown) return rb;
        }
        return null;
    }

    private void AddFixtures(Body body, Affine2 toBody)
    {
        var shapes = PhysicsWorld2D.TempShapes;
        shapes.Clear();
        try { BuildShapes(toBody, shapes); }
        catch (Exception e)
        {
            Log.Error($"{GetType().Name} on '{gameObject.name}': its shape cannot be built ({e.Message}); it does not collide.");
            shapes.Clear();
        }
        var mat = activeMaterial;
        foreach (var shape in shapes)
        {
            shape.Density = _density;
            var f = new Fixture(shape)
            {
                Tag = this,
                IsSensor = _isTrigger,
                Friction = mat?.friction ?? 0.4f,
                Restitution = mat?.bounciness ?? 0f,
            };
            body.Add(f);
            Fixtures.Add(f);
        }
        shapes.Clear();
    }

    internal void ApplyMaterial()
    {
        var mat = activeMaterial;
        var fr = mat?.friction ?? 0.4f;
        var re = mat?.bounciness ?? 0f;
        foreach (var f in Fixtures)
        {
            f.Friction = fr;
            f.Restitution = re;
        }
        // Touching contacts mixed the old values when they began; mix them again.
        var body = Body?.Native ?? OwnStatic;
        for (var e = body?.ContactList; e is not null; e = e.Next)
        {
            var c = e.Contact;
            if (c.FixtureA.Tag == this || c.FixtureB.Tag == this)
            {
                c.ResetFriction();
                c.ResetRestitution();
            }
        }
    }

    /// <summary>Throws, before anything changes, if the world refuses this collider on <paramref name="layer"/>.</summary>
    internal void CheckLayer(int layer) => world?.RefuseCollidingLayer(this, layer, Body);

    internal void LayerChanged()
    {
        Layer = gameObject.layer;
        Refilter();
    }

    /// <summary>Makes the world ask the layer filter again for every pair this collider is in.</summary>
    internal void Refilter()
    {
        foreach (var f in Fixtures)
        {
            if (f.Body is null || f.Body.World is null) continue;
            // Changing the category flags the fixture's contacts for filtering and re-pairs its proxies.
            var cat = f.CollisionCategories;
            f.CollisionCategories = cat == Category.Cat2 ? Category.Cat3 : Category.Cat2;
            f.CollisionCategories = cat;
        }
    }

    internal void MovedScene()
    {
        if (OwnStatic is not null) Reattach();
    }

    // ---------------- shape helpers ----------------

    internal static float ScaleOf(in Affine2 m) =>
        MathF.Max(MathF.Sqrt(m.M11 * m.M11 + m.M21 * m.M21), MathF.Sqrt(m.M12 * m.M12 + m.M22 * m.M22));

    /// <summary>Adds a polygon (any winding, concave allowed) as convex pieces of at most 8 corners.</summary>
    internal static void AddPolygon(List<Vector2> pts, List<Shape> into, string owner)
    {
        var v = new Vertices(pts.Count);
        foreach (var p in pts) v.Add(p);
        RemoveDuplicates(v);
        if (v.Count < 3) return;
        if (MathF.Abs(v.GetSignedArea()) < 1e-8f) return;
        v.ForceCounterClockWise();
        if (v.IsConvex() && v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
        {
            into.Add(new PolygonShape(v, 1f));
            return;
        }
        var parts = nkast.Aether.Physics2D.Common.Decomposition.Triangulate.ConvexPartition(
            v, nkast.Aether.Physics2D.Common.Decomposition.TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        foreach (var part in parts)
        {
            if (part.Count < 3 || MathF.Abs(part.GetSignedArea()) < 1e-8f) continue;
            part.ForceCounterClockWise();
            into.Add(new PolygonShape(part, 1f));
        }
    }

    private static void RemoveDuplicates(Vertices v)
    {
        for (var i = v.Count - 1; i >= 0 && v.Count > 0; i--)
        {
            var next = v[(i + 1) % v.Count];
            if (v.Count > 1 && Vector2.DistanceSquared(v[i], next) < 1e-10f) v.RemoveAt(i);
        }
    }
}

/// <summary>A rectangle of <see cref="size"/> metres centred on the object (plus offset).</summary>
public sealed class BoxCollider2D : Collider2D
{
    [SerializeField] private Vector2 _size = Vector2.One;
    [SerializeField] private float _edgeRadius;

    public Vector2 size
    {
        get => _size;
        set { _size = new Vector2(MathF.Abs(value.X), MathF.Abs(value.Y)); Rebuild(); }
    }

    /// <summary>Rounds the corners (metres); the box grows by it.</summary>
    public float edgeRadius
    {
        get => _edgeRadius;
        set { _edgeRadius = Math.Max(0f, value); Rebuild(); }
    }

    internal override void BuildShapes(in Affine2 toBody, List<Shape> into)
    {
        var h = _size * 0.5f;
        var o = offset;
        var pts = PhysicsWorld2D.TempPoints;
        pts.Clear();
        pts.Add(toBody.Apply(o + new Vector2(-h.X, -h.Y)));
        pts.Add(toBody.Apply(o + new Vector2(h.X, -h.Y)));
        pts.Add(toBody.Apply(o + new Vector2(h.X, h.Y)));
        pts.Add(toBody.Apply(o + new Vector2(-h.X, h.Y)));
        var before = into.Count;
        AddPolygon(pts, into, gameObject.name);
        if (_edgeRadius > 0f)
            for (var i = before; i < into.Count; i++) into[i].Radius = _edgeRadius * ScaleOf(toBody);
        pts.Clear();
    }
}

/// <summary>A circle of <see cref="radius"/> metres (scaled by the larger axis of the transform's scale).</summary>
public sealed class CircleCollider2D : Collider2D
{
    [SerializeField] private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { _radius = Math.Max(0f, value); Rebuild(); }
    }

    internal override void BuildShapes(in Affine2 toBody, List<Shape> into)
    {
        var r = _radius * ScaleOf(toBody);
        if (r <= 0f) return;
        into.Add(new CircleShape(r, 1f) { Position = toBody.Apply(offset) });
    }
}

/// <summary>A closed outline of points in the object's local frame; concave outlines are split into convex pieces.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    [SerializeField] private Vector2[] _points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    public Vector2[] points
    {
        get => _points;
        set { _points = value ?? Array.Empty<Vector2>(); Rebuild(); }
    }

    public int pathCount => 1;

    internal override void BuildShapes(in Affine2 toBody, List<Shape> into)
    {
        var pts = PhysicsWorld2D.TempPoints;
        pts.Clear();
        foreach (var p in _points) pts.Add(toBody.Apply(offset + p));
        AddPolygon(pts, into, gameObject.name);
        pts.Clear();
    }
}

/// <summary>An open chain of line segments through <see cref="points"/> (object-local): ground lines, walls.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    [SerializeField] private Vector2[] _points = { new(-0.5f, 0f), new(0.5f, 0f) };
    [SerializeField] private float _edgeRadius;

    public Vector2[] points
    {
        get => _points;
        set { _points = value ?? Array.Empty<Vector2>(); Rebuild(); }
    }

    public int pointCount => _points.Length;
    public int edgeCount => Math.Max(0, _points.Length - 1);

    public float edgeRadius
    {
        get => _edgeRadius;
        set { _edgeRadius = Math.Max(0f, value); Rebuild(); }
    }

    internal override void BuildShapes(in Affine2 toBody, List<Shape> into)
    {
        var v = new Vertices(_points.Length);
        foreach (var p in _points)
        {
            var q = toBody.Apply(offset + p);
            if (v.Count > 0 && Vector2.DistanceSquared(v[^1], q) < 1e-10f) continue;
            v.Add(q);
        }
        if (v.Count < 2) return;
        // One edge per segment, each knowing its neighbours (the ghost vertices that let a wheel roll over
        // a joint without catching on it). Not the library's chain shape: its contacts and ray casts go
        // through one scratch edge shared by every world in the process, so two worlds stepping at once
        // on two threads would corrupt each other's collisions.
        var radius = _edgeRadius > 0f ? _edgeRadius * ScaleOf(toBody) : 0f;
        for (var i = 0; i + 1 < v.Count; i++)
        {
            var e = new EdgeShape(v[i], v[i + 1]);
            if (i > 0) { e.Vertex0 = v[i - 1]; e.HasVertex0 = true; }
            if (i + 2 < v.Count) { e.Vertex3 = v[i + 2]; e.HasVertex3 = true; }
            if (radius > 0f) e.Radius = radius;
            into.Add(e);
        }
    }
}
