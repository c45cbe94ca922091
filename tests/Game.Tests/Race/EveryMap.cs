using System.Globalization;

namespace MotoKestrel.Game.Tests;

/// <summary>
/// The shipped maps shared out by arena, so that the tests riding every map run as one class per arena side by
/// side. A map that no arena holds goes with the last arena: every built map is ridden by some class.
/// </summary>
public static class EveryMap
{
    /// <summary>Classes that share out the maps; keep one per arena.</summary>
    public const int Shares = 3;

    /// <summary>Every built map (data/Map/Map N.json), in order.</summary>
    public static List<int> Built()
    {
        var dir = Path.Combine(GameTestBase.FindContent(), "Map");
        return Directory.GetFiles(dir, "Map *.json")
            .Select(f => int.Parse(Path.GetFileNameWithoutExtension(f)[4..], CultureInfo.InvariantCulture))
            .Order()
            .ToList();
    }

    /// <summary>Map counts of the shipped arena list, in order (header by name, as the game reads it).</summary>
    public static List<int> ArenaSizes()
    {
        var lines = File.ReadAllText(Path.Combine(GameTestBase.FindContent(), "ConfigUpgrade", "LevelArena.txt")).Split('\n');
        var column = Array.IndexOf(lines[0].Split(','), "NumberLevel");
        return lines.Skip(1).Select(l => int.Parse(l.Split(',')[column], CultureInfo.InvariantCulture)).ToList();
    }

    /// <summary>The share (0 … <see cref="Shares"/> − 1) that rides <paramref name="map"/>.</summary>
    public static int ShareOf(int map, IReadOnlyList<int> arenaSizes)
    {
        var start = 1;
        for (var i = 0; i < arenaSizes.Count; i++)
        {
            if (map < start + arenaSizes[i]) return Math.Min(i, Shares - 1);
            start += arenaSizes[i];
        }
        return Shares - 1;
    }

    /// <summary>The maps of share <paramref name="share"/>.</summary>
    public static IEnumerable<int> Share(IEnumerable<int> maps, int share)
    {
        var sizes = ArenaSizes();
        return maps.Where(m => ShareOf(m, sizes) == share);
    }
}
