using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Switching a group of map objects on or off: bodies into or out of the simulation, components and
/// colliders enabled or disabled, objects shown or hidden. Entries that are gone are skipped.
/// </summary>
public static class SwitchGroup
{
    public static void Apply(bool on, Rigidbody2D[]? rigidbodys, Component[]? activeComponents, Collider2D[]? collider2Ds, SceneObject[]? objects)
    {
        if (rigidbodys is not null) foreach (var b in rigidbodys) if (b.Alive()) b.simulated = on;
        if (activeComponents is not null) foreach (var c in activeComponents) if (c.Alive()) c.enabled = on;
        if (collider2Ds is not null) foreach (var c in collider2Ds) if (c.Alive()) c.enabled = on;
        if (objects is not null) foreach (var o in objects) if (o.Alive()) o.SetActive(on);
    }

    /// <summary>A group with nothing in it cannot switch anything: reported once, and the switch does nothing.</summary>
    public static bool Check(Component c, Rigidbody2D[]? rigidbodys, Component[]? activeComponents, Collider2D[]? collider2Ds, SceneObject[]? objects)
    {
        var n = Count(rigidbodys) + Count(activeComponents) + Count(collider2Ds) + Count(objects);
        return n > 0 || LevelObjectFault.Report(c, "has an empty group (no bodies, components, colliders or objects)");
    }

    private static int Count<T>(T[]? a) where T : EngineObject
    {
        if (a is null) return 0;
        var n = 0;
        foreach (var x in a) if (x.Alive()) n++;
        return n;
    }
}
