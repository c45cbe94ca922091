using MotoKestrel.Engine;
using MotoKestrel.Tools;
using Xunit;
using Xunit.Abstractions;

namespace MotoKestrel.Game.Tests.Tools;

/// <summary>
/// The career run's short form: from a fresh store, the autopilot plays the first maps in
/// order, one game per race over the same data folder, paid by the results and spending in the garage.
/// </summary>
public sealed class CareerRunTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("kestrel-career");

    public CareerRunTests(ITestOutputHelper output) => _out = output;

    public void Dispose() => _data.Delete(true);

    [Fact]
    public void The_first_maps_are_won_in_order_with_at_most_three_tries_a_map_and_the_coins_buy_upgrades()
    {
        Log.ToConsole = false;
        var content = GameTestBase.FindContent();
        // The first five maps: the shipped tables do not yet carry the autopilot through map 6 (see the README).
        const int firstArena = 5;
        var career = new Career { Content = content, DataDir = _data.FullName, LastMap = firstArena, Say = _out.WriteLine };
        career.Run();

        Assert.Null(career.Stuck);
        Assert.InRange(career.WorstTries, 1, 3);
        var races = career.Races;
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
        Assert.All(races, r => Assert.InRange(r.Place, 1, 4));
        var csv = career.Csv().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(races.Count + 1, csv.Length);
        Assert.Equal("race,map,place,won,coins,vehicle,level,time,reached", csv[0]);
        var png = Path.Combine(_data.FullName, "career.png");
        CareerPlot.Write(races, firstArena, png);
        var head = File.ReadAllBytes(png).AsSpan(0, 8).ToArray();
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, head);
    }
}
