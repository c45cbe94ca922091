using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>Moves its body once to the target marker (physics moves, once per physics step) and stays there.</summary>
public class MoveObjectScript : Component
{
    /// <summary>Not read.</summary>
    public string triggerWithWho = "";
    /// <summary>Metres per second.</summary>
    public float speed;
    public bool startMove = true;
    public SceneObject? moveToThis;
    public Rigidbody2D? rb;

    [NonSerialized] private bool _ready;

    protected override void OnStarted()
    {
        rb = GetComponent<Rigidbody2D>();
        _ready = StraightMover.Check(this, moveToThis, rb, speed, needsBody: true);
    }

    protected internal override void OnPhysicsStep()
    {
        if (!_ready || !startMove || !moveToThis.Alive() || !rb.Alive()) return;
        rb.MovePosition(LevelObjectFault.MoveTowards(transform.position, moveToThis.transform.position, speed * Time.fixedDeltaTime));
    }
}
