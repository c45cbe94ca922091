using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// A shuttle: a platform that runs between its own start position and the start position of its
/// target marker, pausing <see cref="timeBackToOldPosition"/> seconds at each end. It moves its
/// body once per physics step, <see cref="speed"/> metres per second, with physics moves (so it
/// carries what stands on it). The marker must not be a child of the moving object.
/// </summary>
public class ObjectMoveAndBack : Component
{
    /// <summary>Not read: the shuttle runs on its own.</summary>
    public string triggerWithWho = "";
    /// <summary>Metres per second.</summary>
    public float speed;
    /// <summary>Moving; set when the object is shown.</summary>
    public bool startMove;
    /// <summary>The target marker; it is put at the other end each time the platform arrives.</summary>
    public SceneObject? moveToThis;
    /// <summary>Seconds of pause at each end.</summary>
    public float timeBackToOldPosition = 2f;
    /// <summary>The object's own body, taken at start.</summary>
    public Rigidbody2D? rb;
    /// <summary>The platform's start position and the marker's, taken at start.</summary>
    public Vector2 oldPos, newPos;

    [NonSerialized] private bool _ready;

    protected override void OnShown() => startMove = true;

    protected override void OnStarted()
    {
        rb = GetComponent<Rigidbody2D>();
        _ready = StraightMover.Check(this, moveToThis, rb, speed, needsBody: true);
        oldPos = transform.position;
        if (moveToThis.Alive()) newPos = moveToThis.transform.position;
    }

    protected internal override void OnPhysicsStep()
    {
        if (!_ready || !startMove || !moveToThis.Alive() || !rb.Alive()) return;
        StraightMover.ShuttleStep(this, rb, moveToThis, speed, oldPos, newPos, timeBackToOldPosition);
    }
}
