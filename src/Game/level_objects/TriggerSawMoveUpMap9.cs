using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// A saw that waits out of the simulation and is flung out of its slot when the player's rider
/// enters this object's trigger: one push of <see cref="speedSaw"/> along the line from
/// <see cref="NTN"/> to the saw. Fires once (the trigger is switched off).
/// </summary>
public class TriggerSawMoveUpMap9 : Component
{
    public Rigidbody2D? SawMap9;
    /// <summary>Where the push comes from.</summary>
    public SceneObject? NTN;
    public float speedSaw;
    [NonSerialized] public BoxCollider2D? col;

    protected override void OnCreated()
    {
        col = GetComponent<BoxCollider2D>();
        if (SawMap9.Alive()) SawMap9.simulated = false;
    }

    private bool _faulty;

    protected override void OnStarted() => _faulty = !TNTAddForceObject.Check(this, SawMap9, NTN, speedSaw);

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (_faulty || !other.gameObject.CompareTag(MapTags.Player)) return;
        TNTAddForceObject.Throw(SawMap9, NTN, speedSaw, col);
    }
}
