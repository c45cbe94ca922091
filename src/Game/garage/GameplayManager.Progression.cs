using System.Globalization;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>What a finished race leaves on its map: the stars of the best win and the best time.</summary>
public partial class GameplayManager
{
    public const string StarKey = "Star At Map";
    public const string BestTimeKey = "BestTime At Map";

    /// <summary>Stars a won place gives: 3 for the first, 2 for the second, 1 for any other win; 0 for a loss.</summary>
    public static int StarsForPlace(int place0, bool win) => !win ? 0 : place0 switch { 0 => 3, 1 => 2, _ => 1 };

    /// <summary>
    /// Keeps the result of a finished race on map <paramref name="map"/>: the stars of the place when
    /// more than those stored, and the time when it is the best so far. A time that is not a finite
    /// positive number is not kept.
    /// </summary>
    public void RecordMapResult(int map, int place0, bool win, float time)
    {
        if (map < 1) return;
        var key = map.ToString(CultureInfo.InvariantCulture);
        var stars = StarsForPlace(place0, win);
        if (stars > GetStar(map)) PlayerPrefs.SetInt(StarKey + key, stars);
        if (float.IsFinite(time) && time > 0 && (GetBestTime(map) is not { } best || time < best)) PlayerPrefs.SetFloat(BestTimeKey + key, time);
        PlayerPrefs.Save();
    }

    /// <summary>The best finished time of map <paramref name="map"/> in seconds, or null before the first finish.</summary>
    public float? GetBestTime(int map)
    {
        var key = BestTimeKey + map.ToString(CultureInfo.InvariantCulture);
        if (!PlayerPrefs.HasKey(key)) return null;
        var t = PlayerPrefs.GetFloat(key, 0f);
        return float.IsFinite(t) && t > 0 ? t : null;
    }

    /// <summary>Whether <paramref name="map"/> is the last map of its arena.</summary>
    public bool IsLastMapOfArena(int map)
    {
        var i = levelArenaData.IndexOfMap(map);
        return i >= 0 && map == levelArenaData.StartMap(i) + levelArenaData.listLevelArena[i].numberLevelOfThisArena - 1;
    }
}
