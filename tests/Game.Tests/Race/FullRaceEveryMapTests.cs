using MotoKestrel.Engine;
using Xunit;
using Xunit.Abstractions;

namespace MotoKestrel.Game.Tests.Race;

/// <summary>
/// Every shipped map raced through the whole game, headless, as `--map N --autopilot` does: the
/// countdown, the player's bike on the autopilot, the three rivals on their recordings, the finish,
/// and the results ranking the player among the finishers. One class per arena, so the arenas race side by side.
/// </summary>
public abstract class FullRaceEveryMapTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("kestrel-race");
    private Runtime? _rt;

    protected FullRaceEveryMapTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        _rt?.Dispose();
        _data.Delete(true);
    }

    protected static TheoryData<int> MapsOf(int share)
    {
        var d = new TheoryData<int>();
        foreach (var m in EveryMap.Share(EveryMap.Built(), share)) d.Add(m);
        return d;
    }

    protected void Race(int map)
    {
        Log.ToConsole = false;
        var errors = new List<string>();
        using var listen = GameTestBase.ListenToThisTest(e => { if (e.Level == LogLevel.Error) lock (errors) errors.Add(e.Message); });
        var content = GameTestBase.FindContent();
        _rt = new Runtime(content);
        // Sections arrive on a fixed frame, so the race is the same however busy the machine is with the other classes.
        _rt.Assets.LoadOnCallingThread = true;
        // The rivals' recordings are drawn from a seed of the map's, so each map's race is the same on every run.
        RunRecordMoto.random = new Random(map);
        GameBoot.Start(_rt, new GameOptions { Headless = true, DataDir = _data.FullName, ContentDir = content, Map = map, Autopilot = true });

        for (var f = 0; f < 60 * 150 && !GameBoot.QuitRequested; f++) _rt.Frame(1.0 / 60);

        var r = GameBoot.ReportFields;
        var results = ((IEnumerable<Dictionary<string, object?>>)r["results"]!).Select(x => ((string)x["name"]!, (float)x["time"]!)).ToList();
        _out.WriteLine($"map {map}: finished {r["finished"]} in {r["time"]} s, crashes {r["crashes"]}, place {r["place"]}, coins {r["coins"]}, flips {r["flips"]}, nitro {r["nitroSeconds"]} s: {string.Join(", ", results.Select(x => $"{x.Item1} {x.Item2:0.00}"))}");
        Assert.True(GameBoot.QuitRequested, $"map {map}: the race never ended");
        Assert.Equal(true, r["finished"]);
        Assert.Equal(map, r["map"]);
        // The riders who crossed before the race was torn down, the player among them, in order of their times.
        Assert.Contains(results, x => x.Item1 == ResultPanel.PlayerName);
        Assert.Equal(results.Select(x => x.Item2).Order(), results.Select(x => x.Item2));
        var place = (int)r["place"]!;
        Assert.Equal(results.FindIndex(x => x.Item1 == ResultPanel.PlayerName) + 1, place);
        Assert.Empty(errors);
        // Coins lie on the rider's line of every map, and nitro earned by flips is burned.
        Assert.True((int)r["coins"]! > 0, $"map {map}: no coin collected");
        Assert.True((int)r["flips"]! == 0 || (float)r["nitroSeconds"]! > 0, $"map {map}: flips landed but no nitro burned");
    }
}

public sealed class FullRaceArena1Tests(ITestOutputHelper output) : FullRaceEveryMapTests(output)
{
    public static TheoryData<int> Maps() => MapsOf(0);

    [Theory]
    [MemberData(nameof(Maps))]
    public void The_autopilot_races_the_rivals_to_the_end_and_the_results_rank_it(int map) => Race(map);
}

public sealed class FullRaceArena2Tests(ITestOutputHelper output) : FullRaceEveryMapTests(output)
{
    public static TheoryData<int> Maps() => MapsOf(1);

    [Theory]
    [MemberData(nameof(Maps))]
    public void The_autopilot_races_the_rivals_to_the_end_and_the_results_rank_it(int map) => Race(map);
}

public sealed class FullRaceArena3Tests(ITestOutputHelper output) : FullRaceEveryMapTests(output)
{
    public static TheoryData<int> Maps() => MapsOf(2);

    [Theory]
    [MemberData(nameof(Maps))]
    public void The_autopilot_races_the_rivals_to_the_end_and_the_results_rank_it(int map) => Race(map);
}
