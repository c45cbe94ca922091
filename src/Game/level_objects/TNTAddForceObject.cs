using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Throws a body that waits out of the simulation (a crate beside a charge) away from
/// <see cref="TNT"/> when the player's rider enters this object's trigger: the body joins the
/// simulation and gets one push of <see cref="force"/> along the line from the charge to it. The
/// trigger is switched off, so it fires once.
/// </summary>
public class TNTAddForceObject : Component
{
    public Rigidbody2D? rbObject;
    /// <summary>Where the blast comes from.</summary>
    public SceneObject? TNT;
    public float force;
    /// <summary>This object's trigger, taken at creation.</summary>
    [NonSerialized] public BoxCollider2D? col;

    protected override void OnCreated()
    {
        col = GetComponent<BoxCollider2D>();
        if (rbObject.Alive()) rbObject.simulated = false;
    }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.CompareTag(MapTags.Player)) return;
        Throw(this, rbObject, TNT, force, col);
    }

    /// <summary>The push shared with the other thrown objects: once, from the source towards the body.</summary>
    internal static void Throw(Component owner, Rigidbody2D? body, SceneObject? from, float force, Collider2D? trigger)
    {
        if (!body.Alive() || !from.Alive() || !LevelObjectFault.Finite(force))
        {
            if (trigger is not null) trigger.enabled = false;
            LevelObjectFault.Report(owner, !body.Alive() ? "has no body to throw" : !from.Alive() ? "has no object the push comes from" : $"has a push of {force}");
            return;
        }
        body.simulated = true;
        var d = body.transform.position - from.transform.position;
        var dir = d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Vector2.Zero;
        body.AddForce(dir * force);
        if (trigger is not null) trigger.enabled = false;
    }
}
