using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Waits for a collider tagged <see cref="TriggerWithWho"/> to enter its trigger, then moves its
/// object's position directly towards <see cref="moveToThis"/>, <see cref="speedMove"/> metres per
/// second (once per physics step), and stays there.
/// </summary>
public class ObjectTriggerMove : Component
{
    public string TriggerWithWho = MapTags.Motor;
    public Transform? moveToThis;
    /// <summary>Metres per second.</summary>
    public float speedMove;
    public bool isMoving;

    [NonSerialized] private bool _ready;

    protected override void OnStarted() => _ready = StraightMover.Check(this, moveToThis?.gameObject, null, speedMove, needsBody: false);

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (_ready && other.CompareTag(TriggerWithWho)) isMoving = true;
    }

    protected internal override void OnPhysicsStep()
    {
        if (!_ready || !isMoving || moveToThis is null || !moveToThis.gameObject.Alive()) return;
        transform.position = LevelObjectFault.MoveTowards(transform.position, moveToThis.position, speedMove * Time.fixedDeltaTime);
    }
}
