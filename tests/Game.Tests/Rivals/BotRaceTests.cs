/*
 * Plays each map that has a rivals file from start to end without a player and checks how its
 * three rivals finish. The map is built, loadMap sets the rivals going, and frames are stepped for
 * longer than the slowest of them needs while a listener gathers the names sent to AddResult. A
 * rival whose recording ends in a crash must finish without a result; the others must report their
 * name once, close to the end of their recording.
 */
using MotoKestrel.Engine;
using Xunit;
using Xunit.Abstractions;

namespace MotoKestrel.Game.Tests.Rivals;

/// <summary>A shipped map raced headless by its three rivals, on their shipped recordings.</summary>
public sealed class BotRaceTests : GameTestBase
{
    private readonly ITestOutputHelper _out;
    public BotRaceTests(ITestOutputHelper output) => _out = output;

    public static TheoryData<int, int> Maps()
    {
        var d = new TheoryData<int, int>();
        // The cases come from the files present, so a new rivals file is tested without a change
        // here. The seed follows from the map number: map 3 gets 3 * 7 + 1 = 22.
        foreach (var f in Directory.GetFiles(Path.Combine(FindContent(), "Rivals"), "Map *.json"))
        {
            // Drops the four characters of "Map ", so "Map 12" gives 12.
            var map = int.Parse(Path.GetFileNameWithoutExtension(f)[4..], System.Globalization.CultureInfo.InvariantCulture);
            d.Add(map, map * 7 + 1);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void The_rivals_of_a_map_cross_its_end_where_their_runs_end_and_their_names_reach_the_results(int map, int seed)
    {
        // Set before the map is built, so that the rivals' random choices repeat from run to run.
        RunRecordMoto.random = new Random(seed);
        GameplayManager.Instance!.SetIsPlayingMap(map);
        var results = new List<string>();
        var atResult = new Dictionary<string, (int frame, int turn)>();
        using var listen = RxManager.AddResult.SubscribeSafe(name =>
        {
            results.Add(name);
            // Frame and life are noted at the moment the name arrives, because the recording plays
            // on afterwards and would change them.
            var r = SceneObject.FindObjectsOfType<RunRecordMoto>().FirstOrDefault(x => x.botName == name);
            if (r is not null) atResult[name] = (r.frame, r.indexRevive);
        });

        var ride = MapRide.Build(Rt, map, autopilot: false);
        Assert.NotNull(ride);
        var rivals = ride!.map!.GetComponentsInChildren<RunRecordMoto>();
        Assert.Equal(3, rivals.Length);
        Assert.Equal(3, rivals.Select(r => r.botName).Distinct().Count());
        Assert.Equal(3, rivals.Select(r => r.idSkinBot).Distinct().Count());
        Assert.All(rivals, r => Assert.NotNull(r.recordDataMoto));
        RxManager.loadMap.OnNext(map);
        Assert.All(rivals, r => Assert.True(r.moto.Alive()));

        // One second is added for each life and three as a margin. A delay of 1 s, a race time of
        // 40 s and 2 lives give 43 + 3 = 46 s, or 2760 frames.
        var longest = rivals.Max(r => r.timeDelayStart + r.timeTarget + r.recordDataMoto!.listRecordTurn.Count);
        for (var f = 0; f < 60 * (longest + 3); f++) Rt.Frame(1.0 / 60);

        foreach (var r in rivals)
        {
            var run = r.recordDataMoto!;
            _out.WriteLine($"{r.botName} on skin {r.idSkinBot}: {run}, race time {r.timeTarget:0.0} s, at the end {(atResult.TryGetValue(r.botName, out var a) ? $"frame {a.frame} of {run.totalFrame}" : "never")}");
            if (run.isDie)
            {
                Assert.True(r.isFinish);
                Assert.DoesNotContain(r.botName, results);
                continue;
            }
            Assert.False(r.enabled);
            Assert.True(LoggedText("Finish " + r.botName));
            Assert.Contains(r.botName, results);
            // Crossed on its last life, in the last second and a half of the run (the recorder rides on for a second after the end).
            var (frame, turn) = atResult[r.botName];
            // Lives are counted from 0, so the last one is Count - 1.
            Assert.Equal(run.listRecordTurn.Count - 1, turn);
            // 75 recorded frames are a second and a half at 50 steps a second.
            Assert.InRange(run.totalFrame - frame, 0, 75);
        }
        Assert.Equal(results.Count, results.Distinct().Count());
        Assert.DoesNotContain(Logged, e => e.Level == LogLevel.Error);
    }
}
