using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>A rolling stone: each time its object is shown, its body gets one push of (<see cref="speedStone"/>, 0).</summary>
public class StoneSawScript : Component
{
    /// <summary>Newtons along x; negative rolls it back towards the start.</summary>
    public float speedStone;
    public Rigidbody2D? rb;

    private bool _pending;

    protected override void OnShown()
    {
        rb ??= GetComponent<Rigidbody2D>();
        if (rb is null || !LevelObjectFault.Finite(speedStone))
        {
            LevelObjectFault.Report(this, rb is null ? "has no rigid body" : $"has a push of {speedStone}");
            return;
        }
        _pending = true;
        Push();
    }

    // A body shown in the same moment may join its world a little later: the push waits for it.
    protected internal override void OnPhysicsStep()
    {
        if (_pending) Push();
    }

    private void Push()
    {
        if (rb is null || !rb.IsSimulated) return;
        rb.AddForce(new Vector2(speedStone, 0));
        _pending = false;
    }
}
