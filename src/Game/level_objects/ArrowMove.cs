using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Moves its object once to the target marker and stays, setting the position directly (no physics
/// move), once per physics step from the moment the object is shown. Meant for signs and arrows.
/// </summary>
public class ArrowMove : Component
{
    /// <summary>Not read.</summary>
    public string triggerWithWho = "";
    /// <summary>Metres per second.</summary>
    public float speed;
    public bool startMove;
    public SceneObject? moveToThis;

    [NonSerialized] private bool _ready;

    protected override void OnShown() => startMove = true;

    protected override void OnStarted() => _ready = StraightMover.Check(this, moveToThis, null, speed, needsBody: false);

    protected internal override void OnPhysicsStep()
    {
        if (!_ready || !startMove || !moveToThis.Alive()) return;
        transform.position = LevelObjectFault.MoveTowards(transform.position, moveToThis.transform.position, speed * Time.fixedDeltaTime);
    }
}
