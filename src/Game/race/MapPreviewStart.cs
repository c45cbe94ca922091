using System.Collections;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// "--map-preview N --preview-at X": every section of the map is placed at once and the bike starts on the
/// ground at X metres (the lowest ground there, under any roof or loop), so a screenshot frames what stands
/// there. A crash leaves the bike where it fell, for the shot, instead of bringing it back at the start.
/// </summary>
public sealed class MapPreviewStart : Component
{
    /// <summary>Height of the bike's start above the ground found.</summary>
    public const float Lift = 1.2f;

    [NonSerialized] public MapRide? ride;
    [NonSerialized] public float x;

    /// <summary>Adds the start to <paramref name="ride"/> when <paramref name="at"/> is given.</summary>
    public static void Install(MapRide? ride, float? at)
    {
        if (ride is null || at is not { } x) return;
        var start = ride.gameObject.AddComponent<MapPreviewStart>();
        start.ride = ride;
        start.x = x;
        ride.respawnDelay = 1e6f;
        if (ride.map is { } map && Runtime.Current?.Assets is { } assets)
            for (var i = 1; assets.Exists(MapManager.SectionPath(map.mapNumber, i)); i++) map.LoadCheckPointIndex(i);
        start.StartSequence(start.PlaceBike());
    }

    // One frame later, when the sections' colliders are in the world.
    private IEnumerator PlaceBike()
    {
        yield return null;
        if (ride is null) yield break;
        if (GroundAt(x) is { } y) ride.Spawn(new Vector2(x, y + Lift));
        else Log.Warning($"--preview-at {x}: no ground under x = {x} m on this map; the bike stays at the start.");
    }

    /// <summary>The lowest ground surface under x (ground layer only), or null where there is none.</summary>
    private static float? GroundAt(float x)
    {
        float? lowest = null;
        var from = 2000f;
        for (var k = 0; k < 64; k++)
        {
            var hit = Physics2D.Raycast(new Vector2(x, from), new Vector2(0, -1), 4000f, BikeLayers.GroundMask);
            if (!hit) break;
            lowest = hit.point.Y;
            from = hit.point.Y - 0.05f;
        }
        return lowest;
    }
}
