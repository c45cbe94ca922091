using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>A log thrown up when the player's rider ("Player") arrives: <see cref="wood"/>'s body becomes dynamic and gets one upward force of <see cref="speed"/> (on every entry).</summary>
public class WoodMoveUpMap9 : Component
{
    /// <summary>The object with the body thrown.</summary>
    public SceneObject? wood;
    /// <summary>Newtons, up, over one physics step.</summary>
    public float speed;

    [NonSerialized] private Rigidbody2D? _body;

    protected override void OnCreated()
    {
        _body = wood.Alive() ? wood.GetComponent<Rigidbody2D>() : null;
        if (!_body.Alive()) LevelObjectFault.Report(this, "has no log with a rigid body (wood)");
    }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.CompareTag(MapTags.Player) || !_body.Alive()) return;
        _body.bodyType = RigidbodyType2D.Dynamic;
        _body.AddForce(new Vector2(0f, speed));
    }
}
