using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>A wheel or boulder that starts rolling when the player's rider ("Player") reaches it: its own body becomes dynamic.</summary>
public class CirclePuzzle : Component
{
    /// <summary>The object's own body, taken at creation.</summary>
    public Rigidbody2D? rigidbody2D;

    protected override void OnCreated()
    {
        rigidbody2D = GetComponent<Rigidbody2D>();
        if (!rigidbody2D.Alive()) LevelObjectFault.Report(this, "has no rigid body of its own");
    }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.CompareTag(MapTags.Player) || !rigidbody2D.Alive()) return;
        if (rigidbody2D.bodyType != RigidbodyType2D.Dynamic) rigidbody2D.bodyType = RigidbodyType2D.Dynamic;
    }
}
