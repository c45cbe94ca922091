using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// What a level object does with fields that cannot work (a missing target marker, an empty body
/// list, a spline without points): one log line naming the map and the object, then the object stands
/// still. The race goes on around it.
/// </summary>
public static class LevelObjectFault
{
    /// <summary>
    /// Logs the fault, "Map 7: SawScript 'Checkpoint2/saw 3' has a path of 1 point; it stands still", and
    /// returns false, so callers can write <c>ok = LevelObjectFault.Report(...)</c>.
    /// </summary>
    public static bool Report(Component c, string what)
    {
        Log.Error($"{MapName(c)}: {c.GetType().Name} '{PathOf(c.transform)}' {what}; it stands still");
        return false;
    }

    /// <summary>"Map 7" for an object of a loaded map, else the name of the object's root.</summary>
    public static string MapName(Component c)
    {
        var map = c.GetComponentInParent<MapManager>();
        if (map is not null && map.mapNumber > 0) return "Map " + map.mapNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return c.transform.root.gameObject.name;
    }

    private static string PathOf(Transform t)
    {
        var path = t.gameObject.name;
        // The object's own name and its section's are enough to find it in a map description.
        if (t.parent is { } p && p.parent is not null) path = p.gameObject.name + "/" + path;
        return path;
    }

    /// <summary>True for a number a mover or a push can use.</summary>
    public static bool Finite(float v) => float.IsFinite(v);

    /// <summary>The engine's vector equality: the two points lie within 1e-5 of each other.</summary>
    public static bool Same(Microsoft.Xna.Framework.Vector2 a, Microsoft.Xna.Framework.Vector2 b) => (a - b).LengthSquared() < 9.99999944e-11f;

    /// <summary>
    /// A point moved from <paramref name="from"/> towards <paramref name="to"/> by at most
    /// <paramref name="maxStep"/>; exactly <paramref name="to"/> once it is within reach.
    /// </summary>
    public static Microsoft.Xna.Framework.Vector2 MoveTowards(Microsoft.Xna.Framework.Vector2 from, Microsoft.Xna.Framework.Vector2 to, float maxStep)
    {
        var d = to - from;
        var len = d.Length();
        if (len <= maxStep || len == 0f) return to;
        return from + d / len * maxStep;
    }
}
