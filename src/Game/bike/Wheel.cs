using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Ground-contact sensor of a wheel. Its owner sets <see cref="isJump"/> to true after every physics step;
/// each step in which the wheel's collider keeps touching something clears it and keeps the first contact
/// point in <see cref="contact"/>. The sensor itself never sets the flag.
/// </summary>
public class WheelBase : Component
{
    /// <summary>True: no contact reported since the owner last set the flag.</summary>
    public bool isJump;
    /// <summary>The last contact (only its point is used, to place the wheel dust).</summary>
    public ContactPoint2D contact;

    protected internal override void OnCollisionStay2D(Collision2D collision)
    {
        isJump = false;
        if (collision.contactCount > 0) contact = collision.GetContact(0);
    }
}

/// <summary>The game's wheel sensor.</summary>
public sealed class Wheel : WheelBase { }

/// <summary>At start, sets the centre of mass of the body on this object to the local position of <see cref="centerMass"/>.</summary>
public sealed class SetCenterMass : Component
{
    public Transform? centerMass;

    protected override void OnStarted()
    {
        var rb = GetComponent<Rigidbody2D>();
        if (rb is null || centerMass is null || !centerMass.gameObject.Alive()) return;
        rb.centerOfMass = centerMass.localPosition;
    }
}

/// <summary>Every physics step, the target point of <see cref="joint"/> becomes the world position of <see cref="target"/>.</summary>
public sealed class JointTargetPosition : Component
{
    public Transform? target;
    public TargetJoint2D? joint;

    protected internal override void OnPhysicsStep()
    {
        if (!joint.Alive() || target is null || !target.gameObject.Alive()) return;
        joint.target = target.position;
    }
}
