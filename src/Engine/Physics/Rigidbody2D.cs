using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;

namespace MotoKestrel.Engine;

/// <summary>
/// Puts its object under the physics of its scene's world. Positions are metres, angles degrees
/// (counter-clockwise positive), angular velocity degrees per second. After every step of the world the
/// object's transform follows the body; moving the transform by code teleports the body at the next step.
/// The body leaves the simulation while its object is hidden, the component disabled or
/// <see cref="simulated"/> is off, and comes back where its transform is then.
/// </summary>
public sealed class Rigidbody2D : Component
{
    [SerializeField] private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    [SerializeField] private bool _simulated = true;
    [SerializeField] private float _mass = 1f;
    [SerializeField] private bool _useAutoMass;
    [SerializeField] private float _gravityScale = 1f;
    [SerializeField] private float _drag;
    [SerializeField] private float _angularDrag = 0.05f;
    [SerializeField] private bool _freezeRotation;
    [SerializeField] private Vector2 _centerOfMass;
    [SerializeField] private bool _customCenterOfMass;
    [SerializeField] private PhysicsMaterial2D? _sharedMaterial;
    [SerializeField] private bool _isBullet;
    [SerializeField] private bool _useFullKinematicContacts;

    internal readonly Body Native = new();
    internal PhysicsWorld2D? World;
    internal int WorldIndex = -1;
    internal int HierarchyDepth;
    internal readonly List<Collider2D> Colliders = new();
    internal readonly List<Joint2D> JointRefs = new();

    // Pose last exchanged with the transform; a difference before a step means code moved the object.
    internal Vector2 SyncedPosition;
    internal float SyncedRotation;

    internal bool HasMovePosition, HasMoveRotation;
    internal Vector2 MovePositionTarget;
    internal float MoveRotationTarget;
    // Where a kinematic move of the current step ends (radians), and the velocities to restore after it.
    internal Vector2 StepTargetPosition;
    internal float StepTargetRadians;
    internal Vector2 SavedVelocity;
    internal float SavedAngularVelocity;
    internal bool KinematicMoveActive;

    public Rigidbody2D()
    {
        Native.Tag = this;
        Native.BodyType = BodyType.Dynamic;
        Native.SleepingAllowed = true;
    }

    // ---------------- settings ----------------

    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            World?.AssertUnlocked("change a body's type");
            _bodyType = value;
            ApplyBodyType();
        }
    }

    public bool isKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Off: the body and its colliders and joints leave the simulation (positions and velocities are kept for when it returns).</summary>
    public bool simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            RefreshMembership();
        }
    }

    /// <summary>Kilograms. With <see cref="useAutoMass"/> the colliders' densities decide instead.</summary>
    public float mass
    {
        get => _useAutoMass && IsShown ? Native.Mass : _mass;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"mass must be above 0 (got {value})");
            _mass = value;
            ApplyMass();
        }
    }

    public bool useAutoMass
    {
        get => _useAutoMass;
        set { _useAutoMass = value; ApplyMass(); }
    }

    /// <summary>Rotational inertia about the centre of mass, kg·m².</summary>
    public float inertia => Native.Inertia - Native.Mass * Native.LocalCenter.LengthSquared();

    /// <summary>Multiplier of the world's gravity for this body (0 = floats).</summary>
    public float gravityScale
    {
        get => _gravityScale;
        set { _gravityScale = value; Native.IgnoreGravity = value != 1f; }
    }

    /// <summary>Linear damping, 1/s.</summary>
    public float drag
    {
        get => _drag;
        set { _drag = Math.Max(0f, value); Native.LinearDamping = _drag; }
    }

    /// <summary>Angular damping, 1/s.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = Math.Max(0f, value); Native.AngularDamping = _angularDrag; }
    }

    public bool freezeRotation
    {
        get => _freezeRotation;
        set { _freezeRotation = value; Native.FixedRotation = value; ApplyMass(); }
    }

    /// <summary>Continuous collision against other moving bodies (fast small bodies such as wheels).</summary>
    public bool isBullet
    {
        get => _isBullet;
        set { _isBullet = value; Native.IsBullet = value; }
    }

    /// <summary>
    /// A kinematic body's triggers also report static and kinematic colliders (by default a kinematic body
    /// meets only dynamic ones). Meant for sensor bodies moved by code, such as a rider's crash sensors.
    /// </summary>
    public bool useFullKinematicContacts
    {
        get => _useFullKinematicContacts;
        set => _useFullKinematicContacts = value;
    }

    /// <summary>Material for the colliders of this body that have none of their own.</summary>
    public PhysicsMaterial2D? sharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            if (ReferenceEquals(_sharedMaterial, value)) return;
            _sharedMaterial = value;
            foreach (var c in Colliders) c.ApplyMaterial();
        }
    }

    /// <summary>Centre of mass in the body's own frame (metres, unrotated by the body). Setting it overrides the shapes' centroid.</summary>
    public Vector2 centerOfMass
    {
        get => IsShown ? Native.LocalCenter : _centerOfMass;
        set
        {
            _centerOfMass = value;
            _customCenterOfMass = true;
            ApplyMass();
        }
    }

    /// <summary>Back to the centroid of the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _customCenterOfMass = false;
        _centerOfMass = Vector2.Zero;
        ApplyMass();
    }

    public Vector2 worldCenterOfMass => IsShown ? Native.WorldCenter : transform.TransformPoint(_centerOfMass);

    // ---------------- state ----------------

    /// <summary>World position of the body origin, metres.</summary>
    public Vector2 position
    {
        get => IsShown ? Native.Position : transform.position;
        set
        {
            World?.AssertUnlocked("move a body");
            if (IsShown) PullTransformRotation();
            Native.Position = value;
            if (IsShown) WriteTransform(); else transform.position = value;
        }
    }

    /// <summary>World rotation, degrees counter-clockwise; not wrapped (a body that turned twice reads 720).</summary>
    public float rotation
    {
        get => IsShown ? MathHelper.ToDegrees(Native.Rotation) : transform.rotation;
        set
        {
            World?.AssertUnlocked("rotate a body");
            if (IsShown) PullTransformPosition();
            Native.Rotation = MathHelper.ToRadians(value);
            if (IsShown) WriteTransform(); else transform.rotation = value;
        }
    }

    /// <summary>
    /// Puts the body at a world position and rotation (degrees) in one move: the body ends as setting
    /// <see cref="position"/> and then <see cref="rotation"/> leaves it, bit for bit, but its colliders move
    /// in the broad phase once, and their new pairs are looked for at the world's next step (as for bodies
    /// the solver moves) instead of once per setter. For carrying many bodies every step where no pair can
    /// start touching in between (sleeping parts in a world whose layers do not collide with each other).
    /// </summary>
    public void Place(Vector2 worldPosition, float degrees)
    {
        if (!IsShown)
        {
            position = worldPosition;
            rotation = degrees;
            return;
        }
        World?.AssertUnlocked("move a body");
        Native.SetTransformIgnoreContacts(ref worldPosition, MathHelper.ToRadians(degrees));
        WriteTransform();
    }

    /// <summary>Linear velocity, m/s. The solver moves a body by at most 2 m per step (100 m/s at 0.02 s).</summary>
    public Vector2 velocity
    {
        get => Native.LinearVelocity;
        set { Native.LinearVelocity = value; }
    }

    /// <summary>
    /// Angular velocity, degrees per second, counter-clockwise positive. The solver turns a body by at most
    /// 90 degrees per step, so a step of dt seconds caps the spin at 90 / dt (4500 °/s at 0.02 s).
    /// </summary>
    public float angularVelocity
    {
        get => MathHelper.ToDegrees(Native.AngularVelocity);
        set { Native.AngularVelocity = MathHelper.ToRadians(value); }
    }

    public bool IsAwake() => Native.Awake;
    public void WakeUp() => Native.Awake = true;
    public void Sleep() => Native.Awake = false;

    /// <summary>True while the body takes part in its world's steps.</summary>
    public bool IsSimulated => World is not null;

    /// <summary>The world the body is in, null while it is out of the simulation.</summary>
    public PhysicsWorld2D? world => World;

    public int attachedColliderCount => Colliders.Count;

    /// <summary>Copies the colliders attached to this body into <paramref name="into"/> (cleared first).</summary>
    public int GetAttachedColliders(List<Collider2D> into)
    {
        into.Clear();
        into.AddRange(Colliders);
        return into.Count;
    }

    public Vector2 GetPoint(Vector2 worldPoint) => Native.GetLocalPoint(worldPoint);
    public Vector2 GetRelativePoint(Vector2 localPoint) => Native.GetWorldPoint(localPoint);
    public Vector2 GetVector(Vector2 worldVector) => Native.GetLocalVector(worldVector);
    public Vector2 GetRelativeVector(Vector2 localVector) => Native.GetWorldVector(localVector);
    public Vector2 GetPointVelocity(Vector2 worldPoint) => Native.GetLinearVelocityFromWorldPoint(worldPoint);

    // ---------------- forces ----------------

    /// <summary>Pushes at the centre of mass. Forces act over the next step only.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (World is null || _bodyType != RigidbodyType2D.Dynamic) return;
        // At the centre of mass explicitly: the library's point-less overload pushes at the body origin.
        if (mode == ForceMode2D.Force) Native.ApplyForce(force, Native.WorldCenter);
        else Native.ApplyLinearImpulse(force);
    }

    /// <summary>Pushes at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint, ForceMode2D mode = ForceMode2D.Force)
    {
        if (World is null || _bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Force) Native.ApplyForce(force, worldPoint);
        else Native.ApplyLinearImpulse(force, worldPoint);
    }

    /// <summary>Pushes along the body's own axes (x = its right).</summary>
    public void AddRelativeForce(Vector2 localForce, ForceMode2D mode = ForceMode2D.Force) =>
        AddForce(Native.GetWorldVector(localForce), mode);

    /// <summary>Torque in N·m (impulse: N·m·s), counter-clockwise positive.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (World is null || _bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Force) Native.ApplyTorque(torque);
        else Native.ApplyAngularImpulse(torque);
    }

    /// <summary>Kinematic bodies move there during the next step (pushing what they meet); other bodies are placed there at the next step.</summary>
    public void MovePosition(Vector2 worldPosition)
    {
        MovePositionTarget = worldPosition;
        HasMovePosition = true;
    }

    /// <summary>Like <see cref="MovePosition"/> for the rotation, degrees.</summary>
    public void MoveRotation(float degrees)
    {
        MoveRotationTarget = degrees;
        HasMoveRotation = true;
    }

    // ---------------- lifecycle ----------------

    protected override void OnShown()
    {
        ApplyAll();
        var t = transform;
        Native.Position = t.position;
        Native.Rotation = MathHelper.ToRadians(t.rotation);
        SyncedPosition = t.position;
        SyncedRotation = t.rotation;
        // Colliders of the subtree that were waiting as static shapes (or for a body) come over to this one.
        var list = PhysicsWorld2D.TempColliders;
        list.Clear();
        gameObject.CollectInChildren(list, includeInactive: false);
        foreach (var c in list) if (c.IsShown) c.Reattach();
        list.Clear();
        // Joints on this object that came up before the body was there now find it.
        for (var i = 0; i < gameObject._components.Count; i++)
            if (gameObject._components[i] is Joint2D j && j.IsShown && !JointRefs.Contains(j)) j.Reconnect();
        RefreshMembership();
    }

    protected override void OnHidden()
    {
        LeaveWorld();
        if (Colliders.Count == 0) return;
        var copy = PhysicsWorld2D.TempColliders;
        copy.Clear();
        copy.AddRange(Colliders);
        foreach (var c in copy) c.Reattach(); // those still shown find another body or become static
        copy.Clear();
    }

    protected override void OnDestroyed()
    {
        for (var i = JointRefs.Count - 1; i >= 0; i--) JointRefs[i].Refresh();
    }

    private void ApplyAll()
    {
        ApplyBodyType();
        Native.IgnoreGravity = _gravityScale != 1f;
        Native.LinearDamping = _drag;
        Native.AngularDamping = _angularDrag;
        Native.FixedRotation = _freezeRotation;
        Native.IsBullet = _isBullet;
    }

    private void ApplyBodyType()
    {
        Native.BodyType = _bodyType switch
        {
            RigidbodyType2D.Kinematic => BodyType.Kinematic,
            RigidbodyType2D.Static => BodyType.Static,
            _ => BodyType.Dynamic,
        };
        ApplyMass();
    }

    /// <summary>Mass, inertia and centre after any change of shapes or settings.</summary>
    internal void ApplyMass()
    {
        if (_bodyType != RigidbodyType2D.Dynamic) return;
        Native.ResetMassData();
        var autoMass = Native.Mass;
        var center = Native.LocalCenter;
        var iCenter = Native.Inertia - autoMass * center.LengthSquared();
        if (!_useAutoMass)
        {
            var m = _mass;
            var scale = autoMass > 0f ? m / autoMass : 0f;
            Native.Mass = m;
            iCenter = autoMass > 0f ? iCenter * scale : 0f;
        }
        if (_customCenterOfMass) center = _centerOfMass;
        Native.LocalCenter = center;
        if (iCenter > 0f && !_freezeRotation) Native.Inertia = iCenter + Native.Mass * center.LengthSquared();
    }

    internal void RefreshMembership()
    {
        var want = IsShown && _simulated && gameObject.scene is not null;
        var target = want ? gameObject.scene!.Physics : null;
        if (World == target) return;
        LeaveWorld();
        if (target is not null) EnterWorld(target);
    }

    internal void EnterWorld(PhysicsWorld2D w)
    {
        w.AddBody(this);
        for (var i = 0; i < JointRefs.Count; i++) JointRefs[i].Refresh();
    }

    internal void LeaveWorld()
    {
        if (World is null) return;
        var w = World;
        w.AssertUnlocked("remove a body");
        for (var i = 0; i < JointRefs.Count; i++) JointRefs[i].RemoveNative();
        w.RemoveBody(this);
        for (var i = 0; i < JointRefs.Count; i++) JointRefs[i].Refresh();
    }

    /// <summary>The object moved to another scene: the body goes with it, keeping its pose and velocities.</summary>
    internal void MovedScene()
    {
        if (World is null) { RefreshMembership(); return; }
        var v = Native.LinearVelocity;
        var av = Native.AngularVelocity;
        var awake = Native.Awake;
        RefreshMembership();
        Native.LinearVelocity = v;
        Native.AngularVelocity = av;
        Native.Awake = awake || v != Vector2.Zero || av != 0f;
    }

    // A transform moved since the last sync (and not yet handed to the body by the world) keeps that move
    // when only the other half of the pose is set through the body.
    private void PullTransformPosition()
    {
        var p = transform.position;
        if (p != SyncedPosition) Native.Position = p;
    }

    private void PullTransformRotation()
    {
        var r = transform.rotation;
        if (r != SyncedRotation) Native.Rotation = MathHelper.ToRadians(r);
    }

    /// <summary>Copies the body pose to the transform and remembers what the transform then reads.</summary>
    internal void WriteTransform()
    {
        var t = transform;
        t.position = Native.Position;
        var deg = MathHelper.ToDegrees(Native.Rotation) % 360f;
        if (deg < 0f) deg += 360f;
        t.rotation = deg;
        SyncedPosition = t.position;
        SyncedRotation = t.rotation;
    }
}
