using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>A saw blade that only spins: its body turns by <see cref="speedRotation"/> degrees every physics step.</summary>
public class SawTriggerScript : Component
{
    [NonSerialized] public Rigidbody2D? rb;
    /// <summary>Degrees per physics step.</summary>
    public float speedRotation;

    protected override void OnCreated()
    {
        rb = GetComponent<Rigidbody2D>();
        if (rb is null) LevelObjectFault.Report(this, "has no rigid body");
    }

    protected internal override void OnPhysicsStep()
    {
        if (rb is null || !float.IsFinite(speedRotation)) return;
        rb.rotation += speedRotation;
    }
}
