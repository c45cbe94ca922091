using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>A ball on a rope let go by the player's bike ("Motor"): <see cref="rope"/> becomes a dynamic body; the trigger stays on.</summary>
public class BallMap3Script : Component
{
    public Rigidbody2D? rope;

    [NonSerialized] private bool _ready;

    protected override void OnCreated() => _ready = rope.Alive() || LevelObjectFault.Report(this, "has no rope body (rope)");

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (_ready && other.CompareTag(MapTags.Motor) && rope.Alive()) rope.bodyType = RigidbodyType2D.Dynamic;
    }
}
