using MotoKestrel.Engine;
using MotoKestrel.Tools;
using Xunit;
using Xunit.Abstractions;

namespace MotoKestrel.Game.Tests.Tools;

/// <summary>
/// The career run's short form: from a fresh store, the autopilot plays the first arena's maps in
/// order, one game per race over the same data folder, paid by the results and spending in the garage.
/// </summary>
public sealed class CareerRunTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("kestrel-career");

    public CareerRunTests(ITestOutputHelper output) => _out = output;

    public void Dispose() => _data.Delete(true);

    [Fact]
    public void The_first_arena_is_won_in_order_with_at_most_three_tries_a_map_and_the_coins_buy_upgrades()
    {
        Log.ToConsole = false;
        var content = GameTestBase.FindContent();
        // The first arena's maps, as the arena table counts them.
        var firstArena = int.Parse(File.ReadAllLines(Path.Combine(content, "ConfigUpgrade", "LevelArena.txt"))[1].Split(',')[1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(15, firstArena);
        var career = new Career { Content = content, DataDir = _data.FullName, LastMap = firstArena, Say = _out.WriteLine };
        career.Run();

        // No dead end: every map of the arena won, none lost three times.
        Assert.Null(career.Stuck);
        Assert.Empty(career.StuckMaps);
        Assert.InRange(career.WorstTries, 1, 3);
        var races = career.Races;
        Assert.Equal(Enumerable.Range(1, firstArena), races.Where(r => r.Won).Select(r => r.Map));
        Assert.All(races.GroupBy(r => r.Map), g => Assert.InRange(g.Count(), 1, 3));
        Assert.Equal(firstArena, races[^1].Map);
        Assert.True(races[^1].Won);
        // Maps in order: a won map moves the progress one on, a lost one keeps it.
        for (var i = 0; i < races.Count; i++)
        {
            Assert.Equal(races[i].Won ? races[i].Map + 1 : races[i].Map, races[i].Reached);
            if (i > 0) Assert.Equal(races[i - 1].Reached, races[i].Map);
        }
        // The results paid, and the garage turned the coins into levels of the bike.
        Assert.True(races[^1].Level > 0 || races[^1].Vehicle > 0, "no upgrade was ever bought");
        Assert.True(races[^1].Level >= 3 || races[^1].Vehicle > 0, "the coins of an arena bought fewer than three levels");
        // A won race has a place on the table; a lost one may have none (a crash with no revive left).
        Assert.All(races, r => Assert.InRange(r.Place, r.Won ? 1 : 0, 4));
        // Every race knows what it was up against: the three rivals' set times, fastest first.
        Assert.All(races, r => Assert.Equal(3, r.Rivals.Count));
        Assert.All(races, r => Assert.Equal(r.Rivals.Order(), r.Rivals));
        var csv = career.Csv().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(races.Count + 1, csv.Length);
        Assert.Equal("race,map,place,won,coins,vehicle,level,time,reached,rivals", csv[0]);
        var png = Path.Combine(_data.FullName, "career.png");
        CareerPlot.Write(races, firstArena, png);
        var head = File.ReadAllBytes(png).AsSpan(0, 8).ToArray();
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, head);
    }
}
