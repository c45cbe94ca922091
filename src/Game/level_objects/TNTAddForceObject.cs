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

    private bool _faulty;

    protected override void OnCreated()
    {
        col = GetComponent<BoxCollider2D>();
        if (rbObject.Alive()) rbObject.simulated = false;
    }

    protected override void OnStarted() => _faulty = !Check(this, rbObject, TNT, force);

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (_faulty || !other.gameObject.CompareTag(MapTags.Player)) return;
        Throw(rbObject, TNT, force, col);
    }

    /// <summary>Whether a thrown object's data can work; if not, says so once.</summary>
    internal static bool Check(Component owner, Rigidbody2D? body, SceneObject? from, float force)
    {
        var why = !body.Alive() ? "has no body to throw" : !from.Alive() ? "has no object the push comes from" : !LevelObjectFault.Finite(force) ? $"has a push of {force}" : null;
        if (why is not null) LevelObjectFault.Report(owner, why);
        return why is null;
    }

    /// <summary>The push shared with the other thrown objects: once, from the source towards the body.</summary>
    internal static void Throw(Rigidbody2D? body, SceneObject? from, float force, Collider2D? trigger)
    {
        if (!body.Alive() || !from.Alive()) return;
        body.simulated = true;
        var d = body.transform.position - from.transform.position;
        var dir = d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Vector2.Zero;
        body.AddForce(dir * force);
        if (trigger is not null) trigger.enabled = false;
    }
}
