using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace MotoKestrel.Engine;

/// <summary>
/// A pin: the two anchors stay together and the bodies turn freely about them, optionally driven by a
/// motor or held within limits. <see cref="jointAngle"/> is the own body's angle relative to the
/// connected body, measured from where they were when the joint first acted (degrees, counter-clockwise);
/// a positive motor speed turns the own body counter-clockwise relative to the connected one.
/// </summary>
public sealed class HingeJoint2D : AnchoredJoint2D
{
    [SerializeField] private bool _useMotor;
    [SerializeField] private JointMotor2D _motor = new(0f, 10000f);
    [SerializeField] private bool _useLimits;
    [SerializeField] private JointAngleLimits2D _limits = new(0f, 359f);
    [SerializeField] private float _referenceAngle;
    [SerializeField] private bool _referenceSet;

    private RevoluteJoint? Rev => Native as RevoluteJoint;

    internal override void ConnectedBodyChanged()
    {
        base.ConnectedBodyChanged();
        _referenceSet = false;
    }

    public bool useMotor
    {
        get => _useMotor;
        set { _useMotor = value; if (Rev is { } r && r.MotorEnabled != value) r.MotorEnabled = value; }
    }

    public JointMotor2D motor
    {
        get => _motor;
        set { _motor = value; ApplyMotor(); }
    }

    public bool useLimits
    {
        get => _useLimits;
        set { _useLimits = value; if (Rev is { } r) r.LimitEnabled = value; }
    }

    public JointAngleLimits2D limits
    {
        get => _limits;
        set { _limits = value; ApplyLimits(); }
    }

    /// <summary>Degrees, see the class summary.</summary>
    public float jointAngle => Rev is { } r ? MathHelper.ToDegrees(r.JointAngle) : 0f;

    /// <summary>Degrees per second.</summary>
    public float jointSpeed => Rev is { } r ? MathHelper.ToDegrees(r.JointSpeed) : 0f;

    /// <summary>Torque the motor used in the last step, N·m.</summary>
    public float GetMotorTorque(float timeStep) => Rev is { } r && timeStep > 0f ? r.GetMotorTorque(1f / timeStep) : 0f;

    internal override Joint? CreateNative(Rigidbody2D own, Rigidbody2D? other, Body ownBody, Body otherBody)
    {
        ConfigureAnchors(own, other);
        if (!_referenceSet)
        {
            _referenceAngle = ownBody.Rotation - BodyAngle(other);
            _referenceSet = true;
        }
        var j = new RevoluteJoint(otherBody, ownBody, connectedAnchor, anchor, false)
        {
            ReferenceAngle = _referenceAngle,
        };
        j.LocalAnchorA = connectedAnchor;
        j.LocalAnchorB = anchor;
        j.MotorEnabled = _useMotor;
        j.MotorSpeed = MathHelper.ToRadians(_motor.motorSpeed);
        j.MaxMotorTorque = _motor.maxMotorTorque;
        var lo = MathHelper.ToRadians(Math.Min(_limits.min, _limits.max));
        var hi = MathHelper.ToRadians(Math.Max(_limits.min, _limits.max));
        j.SetLimits(lo, hi);
        j.LimitEnabled = _useLimits;
        return j;
    }

    protected override void ApplyAnchors()
    {
        if (Rev is not { } r) return;
        r.LocalAnchorA = connectedAnchor;
        r.LocalAnchorB = anchor;
        r.BodyA.Awake = true;
        r.BodyB.Awake = true;
    }

    private void ApplyMotor()
    {
        if (Rev is not { } r) return;
        var speed = MathHelper.ToRadians(_motor.motorSpeed);
        if (r.MotorSpeed != speed) r.MotorSpeed = speed;
        if (r.MaxMotorTorque != _motor.maxMotorTorque) r.MaxMotorTorque = _motor.maxMotorTorque;
    }

    private void ApplyLimits()
    {
        if (Rev is not { } r) return;
        r.SetLimits(MathHelper.ToRadians(Math.Min(_limits.min, _limits.max)), MathHelper.ToRadians(Math.Max(_limits.min, _limits.max)));
    }
}

/// <summary>
/// A wheel: the connected body (the wheel) turns freely about the connected anchor, which slides along
/// the suspension axis through the own anchor, held by a spring. A positive motor speed turns the wheel
/// counter-clockwise relative to the own body.
/// </summary>
public sealed class WheelJoint2D : AnchoredJoint2D
{
    [SerializeField] private JointSuspension2D _suspension = JointSuspension2D.Default;
    [SerializeField] private bool _useMotor;
    [SerializeField] private JointMotor2D _motor = new(0f, 10000f);

    private WheelJoint? Wheel => Native as WheelJoint;

    public JointSuspension2D suspension
    {
        get => _suspension;
        set
        {
            var axisChanged = value.angle != _suspension.angle;
            _suspension = value;
            if (Wheel is not { } w) return;
            w.Frequency = value.frequency;
            w.DampingRatio = value.dampingRatio;
            if (axisChanged) Refresh();
        }
    }

    public bool useMotor
    {
        get => _useMotor;
        set { _useMotor = value; if (Wheel is { } w && w.MotorEnabled != value) w.MotorEnabled = value; }
    }

    public JointMotor2D motor
    {
        get => _motor;
        set
        {
            _motor = value;
            if (Wheel is not { } w) return;
            w.MotorSpeed = MathHelper.ToRadians(value.motorSpeed);
            w.MaxMotorTorque = value.maxMotorTorque;
        }
    }

    /// <summary>Travel of the wheel along the suspension axis, metres.</summary>
    public float jointTranslation => Wheel?.JointTranslation ?? 0f;

    /// <summary>Spin of the wheel relative to the own body, degrees per second.</summary>
    public float jointSpeed => Wheel is { } w ? MathHelper.ToDegrees(w.JointSpeed) : 0f;

    internal override Joint? CreateNative(Rigidbody2D own, Rigidbody2D? other, Body ownBody, Body otherBody)
    {
        ConfigureAnchors(own, other);
        var rad = MathHelper.ToRadians(_suspension.angle);
        var worldAxis = ownBody.GetWorldVector(new Vector2(MathF.Cos(rad), MathF.Sin(rad)));
        var worldAnchor = WorldPoint(other, connectedAnchor);
        var j = new WheelJoint(ownBody, otherBody, worldAnchor, worldAxis, true);
        j.LocalAnchorA = anchor;
        j.LocalAnchorB = connectedAnchor;
        j.Frequency = _suspension.frequency;
        j.DampingRatio = _suspension.dampingRatio;
        j.MotorEnabled = _useMotor;
        j.MotorSpeed = MathHelper.ToRadians(_motor.motorSpeed);
        j.MaxMotorTorque = _motor.maxMotorTorque;
        return j;
    }

    protected override void ApplyAnchors()
    {
        if (Wheel is not { } w) return;
        w.LocalAnchorA = anchor;
        w.LocalAnchorB = connectedAnchor;
        w.BodyA.Awake = true;
        w.BodyB.Awake = true;
    }
}

/// <summary>
/// Pulls a point of its body (<see cref="anchor"/>, body frame) towards a world point (<see cref="target"/>)
/// like a soft spring of the given frequency and damping, with at most <see cref="maxForce"/> newtons.
/// </summary>
public sealed class TargetJoint2D : Joint2D
{
    [SerializeField] private Vector2 _anchor;
    [SerializeField] private Vector2 _target;
    [SerializeField] private bool _autoConfigureTarget = true;
    [SerializeField] private bool _targetSet;
    [SerializeField] private float _maxForce = 1000f;
    [SerializeField] private float _frequency = 5f;
    [SerializeField] private float _dampingRatio = 1f;

    private FixedMouseJoint? Mouse => Native as FixedMouseJoint;

    public Vector2 anchor
    {
        get => _anchor;
        set { _anchor = value; if (Mouse is { } m) { m.LocalAnchorA = value; m.BodyA.Awake = true; } }
    }

    /// <summary>World point the anchor is pulled to, metres.</summary>
    public Vector2 target
    {
        get => _target;
        set
        {
            _targetSet = true;
            if (_target == value) return;
            _target = value;
            if (Mouse is { } m) { m.WorldAnchorB = value; m.BodyA.Awake = true; }
        }
    }

    /// <summary>When set and no target was given, the target starts where the anchor is.</summary>
    public bool autoConfigureTarget
    {
        get => _autoConfigureTarget;
        set => _autoConfigureTarget = value;
    }

    public float maxForce
    {
        get => _maxForce;
        set { _maxForce = Math.Max(0f, value); if (Mouse is { } m) m.MaxForce = _maxForce; }
    }

    /// <summary>Stiffness, Hz.</summary>
    public float frequency
    {
        get => _frequency;
        set { _frequency = Math.Max(0.0001f, value); if (Mouse is { } m) m.Frequency = _frequency; }
    }

    public float dampingRatio
    {
        get => _dampingRatio;
        set { _dampingRatio = Math.Max(0f, value); if (Mouse is { } m) m.DampingRatio = _dampingRatio; }
    }

    internal override Joint? CreateNative(Rigidbody2D own, Rigidbody2D? other, Body ownBody, Body otherBody)
    {
        var worldAnchor = ownBody.GetWorldPoint(_anchor);
        if (!_targetSet && _autoConfigureTarget) { _target = worldAnchor; _targetSet = true; }
        var j = new FixedMouseJoint(ownBody, worldAnchor)
        {
            MaxForce = _maxForce,
            Frequency = _frequency,
            DampingRatio = _dampingRatio,
        };
        j.LocalAnchorA = _anchor;
        j.WorldAnchorB = _target;
        return j;
    }
}

/// <summary>
/// A spring between the two anchors that tries to keep them <see cref="distance"/> metres apart, with the
/// given stiffness (Hz; 0 makes it a rigid rod) and damping ratio.
/// </summary>
public sealed class SpringJoint2D : AnchoredJoint2D
{
    [SerializeField] private float _distance = 1f;
    [SerializeField] private bool _autoConfigureDistance = true;
    [SerializeField] private bool _distanceSet;
    [SerializeField] private bool _distanceIsAuto;
    [SerializeField] private float _frequency = 1f;
    [SerializeField] private float _dampingRatio;

    private DistanceJoint? Dist => Native as DistanceJoint;

    /// <summary>A spring's connected anchor defaults to the connected body's origin; the rest length to the distance found at start.</summary>
    public SpringJoint2D() : base(autoConfigureConnectedAnchor: false) { }

    internal override void ConnectedBodyChanged()
    {
        base.ConnectedBodyChanged();
        if (_distanceIsAuto) _distanceSet = false;
    }

    public float distance
    {
        get => _distance;
        set
        {
            _distance = Math.Max(0.005f, value);
            _distanceSet = true;
            _distanceIsAuto = false;
            if (Dist is { } d) { d.Length = _distance; d.BodyB.Awake = true; }
        }
    }

    public bool autoConfigureDistance
    {
        get => _autoConfigureDistance;
        set => _autoConfigureDistance = value;
    }

    public float frequency
    {
        get => _frequency;
        set { _frequency = Math.Max(0f, value); if (Dist is { } d) d.Frequency = _frequency; }
    }

    public float dampingRatio
    {
        get => _dampingRatio;
        set { _dampingRatio = Math.Max(0f, value); if (Dist is { } d) d.DampingRatio = _dampingRatio; }
    }

    internal override Joint? CreateNative(Rigidbody2D own, Rigidbody2D? other, Body ownBody, Body otherBody)
    {
        ConfigureAnchors(own, other);
        if (!_distanceSet && _autoConfigureDistance)
        {
            _distance = Math.Max(0.005f, Vector2.Distance(ownBody.GetWorldPoint(anchor), WorldPoint(other, connectedAnchor)));
            _distanceSet = true;
            _distanceIsAuto = true;
        }
        var j = new DistanceJoint(otherBody, ownBody, connectedAnchor, anchor, false)
        {
            Length = _distance,
            Frequency = _frequency,
            DampingRatio = _dampingRatio,
        };
        j.LocalAnchorA = connectedAnchor;
        j.LocalAnchorB = anchor;
        return j;
    }

    protected override void ApplyAnchors()
    {
        if (Dist is not { } d) return;
        d.LocalAnchorA = connectedAnchor;
        d.LocalAnchorB = anchor;
        d.BodyA.Awake = true;
        d.BodyB.Awake = true;
    }
}

/// <summary>Welds the two bodies together as they were when the joint first acted (frequency 0: rigid; above 0: a soft weld).</summary>
public sealed class FixedJoint2D : AnchoredJoint2D
{
    [SerializeField] private float _frequency;
    [SerializeField] private float _dampingRatio;
    [SerializeField] private float _referenceAngle;
    [SerializeField] private bool _referenceSet;

    private WeldJoint? Weld => Native as WeldJoint;

    internal override void ConnectedBodyChanged()
    {
        base.ConnectedBodyChanged();
        _referenceSet = false;
    }

    public float frequency
    {
        get => _frequency;
        set { _frequency = Math.Max(0f, value); if (Weld is { } w) w.FrequencyHz = _frequency; }
    }

    public float dampingRatio
    {
        get => _dampingRatio;
        set { _dampingRatio = Math.Max(0f, value); if (Weld is { } w) w.DampingRatio = _dampingRatio; }
    }

    /// <summary>Own body angle relative to the connected one that the weld keeps, degrees.</summary>
    public float referenceAngle => MathHelper.ToDegrees(_referenceAngle);

    internal override Joint? CreateNative(Rigidbody2D own, Rigidbody2D? other, Body ownBody, Body otherBody)
    {
        ConfigureAnchors(own, other);
        if (!_referenceSet)
        {
            _referenceAngle = ownBody.Rotation - BodyAngle(other);
            _referenceSet = true;
        }
        var j = new WeldJoint(otherBody, ownBody, connectedAnchor, anchor, false)
        {
            ReferenceAngle = _referenceAngle,
            FrequencyHz = _frequency,
            DampingRatio = _dampingRatio,
        };
        j.LocalAnchorA = connectedAnchor;
        j.LocalAnchorB = anchor;
        return j;
    }

    protected override void ApplyAnchors()
    {
        if (Weld is not { } w) return;
        w.LocalAnchorA = connectedAnchor;
        w.LocalAnchorB = anchor;
        w.BodyA.Awake = true;
        w.BodyB.Awake = true;
    }
}
