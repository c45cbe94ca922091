using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// A gate that swings once the other way and at once: when the player's bike ("Motor") enters its
/// trigger, the trigger is switched off and the body turns clockwise, <see cref="tocDoXoay"/> degrees
/// per second, until its rotation is down to <see cref="xoayToiGocBaoNhieu"/> degrees (a drawbridge).
/// </summary>
public class ObjectCanRotation2 : Component
{
    /// <summary>Rotation to stop at, degrees.</summary>
    public float xoayToiGocBaoNhieu;
    /// <summary>Degrees per second.</summary>
    public float tocDoXoay;
    public Rigidbody2D? rb2D;
    /// <summary>The trigger switched off on entry; the object's box collider if not set.</summary>
    public Collider2D? cl;
    public bool xoay;

    [NonSerialized] private bool _ready;

    protected override void OnStarted()
    {
        rb2D = GetComponent<Rigidbody2D>();
        cl ??= GetComponent<BoxCollider2D>();
        _ready = Rotators.Check(this, rb2D, tocDoXoay);
    }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (!_ready || !other.CompareTag(MapTags.Motor)) return;
        xoay = true;
        if (cl.Alive()) cl.enabled = false;
    }

    protected internal override void OnPhysicsStep()
    {
        if (!xoay || !rb2D.Alive()) return;
        rb2D.MoveRotation(rb2D.rotation - tocDoXoay * Time.fixedDeltaTime);
        if (rb2D.rotation <= xoayToiGocBaoNhieu) xoay = false;
    }
}
