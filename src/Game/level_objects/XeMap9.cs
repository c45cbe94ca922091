using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>A cart sent rolling when the player's rider ("Player") arrives: <see cref="xe"/>'s body becomes dynamic with a velocity of (<see cref="speed"/>, 0).</summary>
public class XeMap9 : Component
{
    /// <summary>Metres per second along x.</summary>
    public float speed;
    /// <summary>The object with the cart's body.</summary>
    public SceneObject? xe;

    [NonSerialized] private Rigidbody2D? _body;

    protected override void OnCreated()
    {
        _body = xe.Alive() ? xe.GetComponent<Rigidbody2D>() : null;
        if (!_body.Alive()) LevelObjectFault.Report(this, "has no cart with a rigid body (xe)");
    }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.CompareTag(MapTags.Player) || !_body.Alive()) return;
        _body.bodyType = RigidbodyType2D.Dynamic;
        _body.velocity = new Vector2(speed, 0f);
    }
}
