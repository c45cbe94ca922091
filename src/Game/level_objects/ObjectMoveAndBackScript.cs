using System.Collections;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// A shuttle that waits for a rider: when a collider tagged <see cref="triggerWithWho"/> enters its
/// trigger, its second edge collider (a stop at its edge) is switched off and <see cref="delay"/>
/// seconds later it starts shuttling as <see cref="ObjectMoveAndBack"/> does, pausing
/// <see cref="timeBackToOldPosition"/> seconds (none by default) at each end.
/// </summary>
public class ObjectMoveAndBackScript : Component
{
    /// <summary>Tag of the collider that sets it off.</summary>
    public string triggerWithWho = MapTags.Motor;
    /// <summary>Metres per second.</summary>
    public float speed;
    /// <summary>Seconds from the entry to the start.</summary>
    public float delay;
    public bool startMove;
    /// <summary>The target marker (not a child of the moving object).</summary>
    public SceneObject? moveToThis;
    /// <summary>Seconds of pause at each end.</summary>
    public float timeBackToOldPosition;
    /// <summary>The object's own edge colliders; index 1 is switched off on entry. Taken at start when left empty.</summary>
    public EdgeCollider2D[] coll = Array.Empty<EdgeCollider2D>();
    public Rigidbody2D? rb;
    public Vector2 oldPos, newPos;

    [NonSerialized] private bool _ready;

    protected override void OnStarted()
    {
        rb = GetComponent<Rigidbody2D>();
        if (coll.Length == 0) coll = gameObject.GetComponents<EdgeCollider2D>();
        _ready = StraightMover.Check(this, moveToThis, rb, speed, needsBody: true);
        oldPos = transform.position;
        if (moveToThis.Alive()) newPos = moveToThis.transform.position;
    }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (!_ready || !other.CompareTag(triggerWithWho)) return;
        if (coll.Length > 1 && coll[1].Alive()) coll[1].enabled = false;
        StartSequence(StartAfterDelay());
    }

    private IEnumerator StartAfterDelay()
    {
        yield return new WaitSeconds(delay);
        startMove = true;
    }

    protected internal override void OnPhysicsStep()
    {
        if (!_ready || !startMove || !moveToThis.Alive() || !rb.Alive()) return;
        StraightMover.ShuttleStep(this, rb, moveToThis, speed, oldPos, newPos, timeBackToOldPosition);
    }
}
