using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace MotoKestrel.Engine;

/// <summary>
/// Ties the body on its own object to <see cref="connectedBody"/> (null: to a fixed point of the world).
/// The joint works only while it is enabled, its object shown and both bodies simulated in the same
/// world; otherwise it simply holds nothing (for example after its object moved to another scene while
/// the connected body stayed behind). Anchors are metres in the frame of their body.
/// </summary>
public abstract class Joint2D : Component
{
    [SerializeField] private Rigidbody2D? _connectedBody;
    [SerializeField] private bool _enableCollision;
    [SerializeField] private float _breakForce = float.PositiveInfinity;
    [SerializeField] private float _breakTorque = float.PositiveInfinity;

    internal Joint? Native;
    internal PhysicsWorld2D? World;
    internal int WorldIndex = -1;
    private Rigidbody2D? _registeredOwn, _registeredConnected;
    private bool _broken;

    /// <summary>The other body, or null for the world.</summary>
    public Rigidbody2D? connectedBody
    {
        get => _connectedBody;
        set
        {
            if (ReferenceEquals(_connectedBody, value)) return;
            _connectedBody = value;
            ConnectedBodyChanged();
            if (IsShown) { Register(); Refresh(); }
        }
    }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool enableCollision
    {
        get => _enableCollision;
        set { _enableCollision = value; if (Native is not null) Native.CollideConnected = value; }
    }

    /// <summary>Newtons of reaction force above which the joint breaks (and is destroyed); infinite by default.</summary>
    public float breakForce
    {
        get => _breakForce;
        set => _breakForce = value;
    }

    /// <summary>N·m of reaction torque above which the joint breaks.</summary>
    public float breakTorque
    {
        get => _breakTorque;
        set => _breakTorque = value;
    }

    /// <summary>The body on the joint's own object.</summary>
    public Rigidbody2D? attachedRigidbody => gameObject?.GetComponent<Rigidbody2D>();

    /// <summary>True while the joint acts in a world.</summary>
    public bool IsActive => Native is not null;

    /// <summary>Force the joint applied in the last step, newtons.</summary>
    public Vector2 reactionForce => Native is null || World is null || World.LastDt <= 0f ? Vector2.Zero : Native.GetReactionForce(1f / World.LastDt);

    /// <summary>Torque the joint applied in the last step, N·m.</summary>
    public float reactionTorque => Native is null || World is null || World.LastDt <= 0f ? 0f : Native.GetReactionTorque(1f / World.LastDt);

    protected override void OnShown()
    {
        Register();
        Refresh();
    }

    protected override void OnHidden()
    {
        RemoveNative();
        Unregister();
    }

    /// <summary>The bodies it ties may have changed (a body added after the joint): register and try again.</summary>
    internal void Reconnect()
    {
        if (!IsShown) return;
        Register();
        Refresh();
    }

    private void Register()
    {
        Unregister();
        _registeredOwn = attachedRigidbody;
        _registeredOwn?.JointRefs.Add(this);
        _registeredConnected = _connectedBody;
        if (_registeredConnected is not null && !ReferenceEquals(_registeredConnected, _registeredOwn)) _registeredConnected.JointRefs.Add(this);
    }

    private void Unregister()
    {
        _registeredOwn?.JointRefs.Remove(this);
        _registeredConnected?.JointRefs.Remove(this);
        _registeredOwn = _registeredConnected = null;
    }

    /// <summary>Puts the joint into the world, or takes it out, as the bodies' states allow.</summary>
    internal void Refresh()
    {
        RemoveNative();
        if (!IsShown || _broken) return;
        var own = _registeredOwn;
        if (own is null || own.IsDestroyed || own.World is null) return;
        var w = own.World;
        var other = _connectedBody;
        Body bodyOther;
        if (other is null) bodyOther = w.Ground;
        else
        {
            if (other.IsDestroyed || other.World != w || ReferenceEquals(other, own)) return;
            bodyOther = other.Native;
        }
        w.AssertUnlocked("add a joint");
        var j = CreateNative(own, other, own.Native, bodyOther);
        if (j is null) return;
        j.CollideConnected = _enableCollision;
        j.Tag = this;
        Native = j;
        w.AddJoint(this);
    }

    internal void RemoveNative()
    {
        if (Native is null) return;
        World!.RemoveJoint(this);
        Native = null;
    }

    /// <summary>The world checks the break limits after each step.</summary>
    internal bool ExceedsBreakLimits(float invDt)
    {
        if (Native is null) return false;
        if (!float.IsPositiveInfinity(_breakForce) && Native.GetReactionForce(invDt).Length() > _breakForce) return true;
        if (!float.IsPositiveInfinity(_breakTorque) && MathF.Abs(Native.GetReactionTorque(invDt)) > _breakTorque) return true;
        return false;
    }

    internal void Break()
    {
        _broken = true;
        RemoveNative();
        PhysicsWorld2D.DeliverJointBreak(this);
        SceneObject.Destroy(this);
    }

    /// <summary>Values worked out from the old pair of bodies are worked out again for the new pair.</summary>
    internal virtual void ConnectedBodyChanged() { }

    /// <summary>Builds the joint between the two bodies (other: null when tied to the world).</summary>
    internal abstract Joint? CreateNative(Rigidbody2D own, Rigidbody2D? other, Body ownBody, Body otherBody);

    /// <summary>World point of a point given in a body's frame, or the point itself for the world.</summary>
    internal static Vector2 WorldPoint(Rigidbody2D? rb, Vector2 local)
    {
        if (rb is null) return local;
        if (rb.IsShown) return rb.Native.GetWorldPoint(local);
        var t = rb.transform;
        return Affine2.FromTRS(t.position, t.rotation, Vector2.One).Apply(local);
    }

    internal static Vector2 LocalPoint(Rigidbody2D? rb, Vector2 world)
    {
        if (rb is null) return world;
        if (rb.IsShown) return rb.Native.GetLocalPoint(world);
        var t = rb.transform;
        return Affine2.FromTRS(t.position, t.rotation, Vector2.One).Inverse().Apply(world);
    }

    internal static float BodyAngle(Rigidbody2D? rb) => rb is null ? 0f : rb.Native.Rotation;
}

/// <summary>A joint with an anchor on each body; the connected anchor can be worked out from where the bodies are when the joint starts.</summary>
public abstract class AnchoredJoint2D : Joint2D
{
    [SerializeField] private Vector2 _anchor;
    [SerializeField] private Vector2 _connectedAnchor;
    [SerializeField] private bool _autoConfigureConnectedAnchor = true;
    [SerializeField] private bool _anchorsConfigured;
    [SerializeField] private bool _connectedAnchorIsAuto;

    /// <summary>Anchor in the frame of the joint's own body, metres. With auto-configuration the connected anchor follows it.</summary>
    public Vector2 anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            if (_autoConfigureConnectedAnchor && (_connectedAnchorIsAuto || !_anchorsConfigured))
            {
                _anchorsConfigured = false;
                if (Native is not null && attachedRigidbody is { } own) ConfigureAnchors(own, connectedBody);
            }
            ApplyAnchors();
        }
    }

    /// <summary>Anchor in the frame of the connected body (a world point when tied to the world), metres.</summary>
    public Vector2 connectedAnchor
    {
        get => _connectedAnchor;
        set
        {
            _connectedAnchor = value;
            _anchorsConfigured = true;
            _connectedAnchorIsAuto = false;
            ApplyAnchors();
        }
    }

    /// <summary>When set, the connected anchor is placed under the own anchor the first time the joint acts.</summary>
    public bool autoConfigureConnectedAnchor
    {
        get => _autoConfigureConnectedAnchor;
        set => _autoConfigureConnectedAnchor = value;
    }

    internal void ConfigureAnchors(Rigidbody2D own, Rigidbody2D? other)
    {
        if (!_autoConfigureConnectedAnchor || _anchorsConfigured) return;
        _connectedAnchor = LocalPoint(other, WorldPoint(own, _anchor));
        _anchorsConfigured = true;
        _connectedAnchorIsAuto = true;
    }

    internal override void ConnectedBodyChanged()
    {
        if (_connectedAnchorIsAuto) _anchorsConfigured = false;
    }

    protected AnchoredJoint2D(bool autoConfigureConnectedAnchor = true) => _autoConfigureConnectedAnchor = autoConfigureConnectedAnchor;

    /// <summary>Pushes changed anchors into the live joint.</summary>
    protected abstract void ApplyAnchors();
}
