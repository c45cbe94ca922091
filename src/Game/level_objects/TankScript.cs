using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>A tank held in the air until the player's bike arrives: a collider tagged "Motor" entering the trigger makes <see cref="tank"/> dynamic, and it falls.</summary>
public class TankScript : Component
{
    public Rigidbody2D? tank;

    protected override void OnStarted()
    {
        if (!tank.Alive()) LevelObjectFault.Report(this, "has no tank body");
    }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(MapTags.Motor) || !tank.Alive()) return;
        tank.bodyType = RigidbodyType2D.Dynamic;
    }
}
