using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// A spinner started by a rider: once a collider tagged <see cref="TriggerWithWho"/> has entered its
/// trigger, <see cref="rbObject"/> turns by <see cref="speed"/> degrees every physics step, for ever
/// (its rotation is set, not moved).
/// </summary>
public class ObjectTriggerRotation : Component
{
    public string TriggerWithWho = MapTags.Motor;
    /// <summary>Turning.</summary>
    public bool xoay;
    /// <summary>Degrees per physics step.</summary>
    public float speed;
    public Rigidbody2D? rbObject;

    [NonSerialized] private bool _ready;

    protected override void OnStarted() => _ready = Rotators.Check(this, rbObject, speed);

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (_ready && other.CompareTag(TriggerWithWho)) xoay = true;
    }

    protected internal override void OnPhysicsStep()
    {
        if (xoay && _ready && rbObject.Alive()) rbObject.rotation += speed;
    }
}
