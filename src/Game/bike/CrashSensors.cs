using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>A crash sensor on the rider's body: reacts when a collider of a killing layer enters its trigger.</summary>
public class BodyTriggerScript : Component
{
    /// <summary>Layers that kill.</summary>
    public LayerMask layermask;
    /// <summary>Set by the rider manager at start.</summary>
    [NonSerialized] public Action? trigger;

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if ((layermask & (1 << other.gameObject.layer)) != 0) trigger?.Invoke();
    }
}

/// <summary>A crash sensor on the bike: reacts when its collider starts touching a collider of a killing layer.</summary>
public class MotoTriggerScript : Component
{
    public LayerMask layermask;
    [NonSerialized] public Action? trigger;

    protected internal override void OnCollisionEnter2D(Collision2D collision)
    {
        if ((layermask & (1 << collision.collider.gameObject.layer)) != 0) trigger?.Invoke();
    }
}

/// <summary>
/// A crash sensor on a wheel: reacts when the wheel touches a killing-layer collider that does not move
/// (no body, or a static one): a pit's floor, the line under the map. A bike that drops into a pit and
/// lands on its wheels is crashed there, not left standing on the floor. Moving killers (saws, balls,
/// stones) are left to the frame's and the rider's sensors.
/// </summary>
public class WheelFloorSensor : Component
{
    public LayerMask layermask;
    [NonSerialized] public Action? trigger;

    protected internal override void OnCollisionEnter2D(Collision2D collision) => Check(collision);
    protected internal override void OnCollisionStay2D(Collision2D collision) => Check(collision);

    private void Check(Collision2D collision)
    {
        var other = collision.collider;
        if (other is null || (layermask & (1 << other.gameObject.layer)) == 0) return;
        if (other.attachedRigidbody is { bodyType: not RigidbodyType2D.Static }) return;
        trigger?.Invoke();
    }
}

/// <summary>Joints that hold the rider's parts on the bike in the main world; all cut at a crash.</summary>
public class MotorPosition : Component
{
    public Joint2D[] jointMoto = Array.Empty<Joint2D>();

    public void PlayerDie()
    {
        foreach (var j in jointMoto)
            if (j.Alive()) j.enabled = false;
    }
}
