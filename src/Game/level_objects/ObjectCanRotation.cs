using System.Collections;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// A gate that swings once: when the player's bike ("Motor") enters its trigger, the trigger is
/// switched off and <see cref="timeDelay"/> seconds later the body starts turning counter-clockwise,
/// <see cref="tocDoXoay"/> degrees per second with physics rotation moves, until its rotation has
/// reached <see cref="xoayToiGocBaoNhieu"/> degrees.
/// </summary>
public class ObjectCanRotation : Component
{
    /// <summary>Rotation to stop at, degrees.</summary>
    public float xoayToiGocBaoNhieu;
    /// <summary>Degrees per second.</summary>
    public float tocDoXoay;
    /// <summary>The object's own body, taken at start.</summary>
    public Rigidbody2D? rb2D;
    /// <summary>The trigger switched off on entry; the object's box collider if not set.</summary>
    public Collider2D? cl;
    /// <summary>Turning.</summary>
    public bool xoay;
    /// <summary>Seconds from the entry to the start of the turn.</summary>
    public float timeDelay;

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
        StartSequence(TurnAfterDelay());
        if (cl.Alive()) cl.enabled = false;
    }

    private IEnumerator TurnAfterDelay()
    {
        yield return new WaitSeconds(timeDelay);
        xoay = true;
    }

    protected internal override void OnPhysicsStep()
    {
        if (!xoay || !rb2D.Alive()) return;
        rb2D.MoveRotation(rb2D.rotation + tocDoXoay * Time.fixedDeltaTime);
        // The body reports the rotation it had before this move, so the gate stops one step past the mark.
        if (rb2D.rotation >= xoayToiGocBaoNhieu) xoay = false;
    }
}
