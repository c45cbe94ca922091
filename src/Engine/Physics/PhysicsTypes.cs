using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine;

/// <summary>How a body moves: by forces (dynamic), by code through velocity or move-position (kinematic), or not at all (static).</summary>
public enum RigidbodyType2D { Dynamic = 0, Kinematic = 1, Static = 2 }

/// <summary>Whether a push is a force over the next step (newtons, newton-metres) or an instant impulse (newton-seconds).</summary>
public enum ForceMode2D { Force = 0, Impulse = 1 }

/// <summary>
/// Surface properties shared by colliders. <see cref="friction"/> is mixed between two surfaces as the
/// square root of the product; <see cref="bounciness"/> as the larger of the two. A collider picks up a
/// changed material only when it is assigned again.
/// </summary>
public sealed class PhysicsMaterial2D
{
    public string name = "";
    /// <summary>Coulomb friction coefficient, 0 for ice and around 1 for rubber on asphalt.</summary>
    public float friction = 0.4f;
    /// <summary>Restitution: 0 keeps no bounce, 1 bounces back at full speed.</summary>
    public float bounciness;

    public PhysicsMaterial2D() { }
    public PhysicsMaterial2D(float friction, float bounciness = 0f) { this.friction = friction; this.bounciness = bounciness; }

    public override string ToString() => string.IsNullOrEmpty(name) ? $"material(f={friction}, b={bounciness})" : name;
}

/// <summary>A hinge or wheel motor: the target relative spin in degrees per second (counter-clockwise positive) and the largest torque it may use (N·m).</summary>
[Serializable]
public struct JointMotor2D
{
    public float motorSpeed;
    public float maxMotorTorque;

    public JointMotor2D(float motorSpeed, float maxMotorTorque) { this.motorSpeed = motorSpeed; this.maxMotorTorque = maxMotorTorque; }
}

/// <summary>Hinge limits in degrees relative to the angle the joint was made at.</summary>
[Serializable]
public struct JointAngleLimits2D
{
    public float min;
    public float max;

    public JointAngleLimits2D(float min, float max) { this.min = min; this.max = max; }
}

/// <summary>
/// A wheel's suspension: a spring along <see cref="angle"/> (degrees, in the frame of the joint's own body,
/// 90 = straight up) with the given stiffness (<see cref="frequency"/>, Hz) and <see cref="dampingRatio"/> (1 = critical).
/// </summary>
[Serializable]
public struct JointSuspension2D
{
    public float dampingRatio;
    public float frequency;
    public float angle;

    public JointSuspension2D(float dampingRatio, float frequency, float angle) { this.dampingRatio = dampingRatio; this.frequency = frequency; this.angle = angle; }

    public static JointSuspension2D Default => new(0.7f, 2f, 90f);
}

/// <summary>One point of a contact: where it is (world, metres) and the surface normal pointing from the other collider towards the receiving one.</summary>
public struct ContactPoint2D
{
    public Vector2 point;
    public Vector2 normal;
    /// <summary>Gap between the surfaces at the point, metres; the solver does not report it, so it reads 0.</summary>
    public float separation;
    public Collider2D collider;
    public Collider2D otherCollider;
}

/// <summary>Result of a ray query. <see cref="collider"/> is null when nothing was hit.</summary>
public struct RaycastHit2D
{
    public Vector2 point;
    public Vector2 normal;
    /// <summary>Metres from the origin to <see cref="point"/>.</summary>
    public float distance;
    /// <summary>Fraction of the query length at which the hit lies.</summary>
    public float fraction;
    public Collider2D? collider;

    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public Transform? transform => collider?.transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}

/// <summary>
/// What a component receives with a collision report. The same object is reused from step to step
/// for a touching pair: read what you need inside the handler, do not keep it.
/// </summary>
public sealed class Collision2D
{
    internal readonly ContactPoint2D[] _points = new ContactPoint2D[PhysicsWorld2D.MaxPointsPerPair];
    internal int _count;

    /// <summary>The other collider.</summary>
    public Collider2D collider { get; internal set; } = null!;
    /// <summary>The receiving object's own collider.</summary>
    public Collider2D otherCollider { get; internal set; } = null!;
    /// <summary>The other collider's body, null for a static collider.</summary>
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
    public Rigidbody2D? otherRigidbody => otherCollider.attachedRigidbody;
    public SceneObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public int contactCount => _count;
    /// <summary>Velocity of the other collider's body relative to ours at the time of the report, m/s.</summary>
    public Vector2 relativeVelocity { get; internal set; }

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"contact {index} of {_count}");
        return _points[index];
    }

    /// <summary>Copies the contact points into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetContacts(ContactPoint2D[] into)
    {
        var n = Math.Min(into.Length, _count);
        Array.Copy(_points, into, n);
        return n;
    }
}
