using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// How a level object whose map data cannot work says so: one log line naming the map and the
/// object, after which the object stands still and the race goes on.
/// </summary>
public static class LevelObjectFault
{
    /// <summary>"Map 7: SawScript 'saw 2' has a path of 1 point; it stands still."</summary>
    public static void Report(Component c, string why)
    {
        var map = c.GetComponentInParent<MapManager>();
        var where = map is not null && map.mapNumber > 0 ? "Map " + map.mapNumber.ToString(System.Globalization.CultureInfo.InvariantCulture) : "Map ?";
        Log.Warning($"{where}: {c.GetType().Name} '{c.name}' {why}; it stands still.");
    }

    /// <summary>True for a number a mover or a push can use.</summary>
    public static bool Finite(float v) => float.IsFinite(v);
}
