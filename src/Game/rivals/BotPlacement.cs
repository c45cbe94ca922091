using System.Globalization;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Puts a map's rivals into it when the map starts: "Rivals/Map {n}" (data/Rivals/Map n.json) is an
/// object whose children each carry a <see cref="RunRecordMoto"/>; it is placed under the map root,
/// so the rivals go with the map. A map without such a file has no rivals. The skins drawn by the
/// rivals of the previous race are forgotten first.
/// </summary>
public static class BotPlacement
{
    public const string PathFormat = "Rivals/Map {0}";

    public static string PathOf(int map) => string.Format(CultureInfo.InvariantCulture, PathFormat, map);

    /// <summary>Places the rivals of <paramref name="map"/>'s number under it; returns them (none when the map has no rivals).</summary>
    public static RunRecordMoto[] Place(MapManager map)
    {
        RunRecordMoto.listIdBotRandom.Clear();
        var assets = Runtime.Current?.Assets;
        if (assets is null) return Array.Empty<RunRecordMoto>();
        var path = PathOf(map.mapNumber);
        if (!assets.Exists(path)) return Array.Empty<RunRecordMoto>();
        var template = assets.Load<SceneObject>(path);
        if (template is null) return Array.Empty<RunRecordMoto>(); // the store has logged why
        var o = SceneObject.Instantiate(template, map.transform);
        return o.GetComponentsInChildren<RunRecordMoto>(includeInactive: true);
    }
}
