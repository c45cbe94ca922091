using MotoKestrel.Engine;
using Xunit;
using Xunit.Abstractions;

namespace MotoKestrel.Game.Tests.Race;

/// <summary>
/// A long session as a player who keeps crashing has it: the autopilot rides the first shipped map,
/// the bike is crashed on purpose soon after every start and revived from the game-over screen, for
/// some thousands of physics steps; then the race is torn down and built again, several times. After
/// every teardown the pools, the bikes and the scene objects are as many as after the first, and the
/// managed heap stays within a small margin of its level then. Runs alone: the heap is the process's.
/// </summary>
[Collection(RidesAlone.Name)]
public sealed class SoakTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("kestrel-soak");
    private Runtime? _rt;

    public SoakTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        _rt?.Dispose();
        _data.Delete(true);
    }

    /// <summary>Physics steps of riding and crashing before the first teardown, and between two later ones.</summary>
    private const int FirstRideSteps = 3000, RideSteps = 1000;
    private const int Rebuilds = 5;
    /// <summary>Game seconds a bike rides before it is crashed.</summary>
    private const float RideBeforeCrash = 0.6f;
    /// <summary>Growth of the live managed heap allowed over the whole run (each crashed bike used to keep about 80 KB).</summary>
    private const long HeapMargin = 3L << 19;

    private readonly record struct Census(int Pools, int Bikes, int Objects, long Heap);

    private Census Count()
    {
        var objects = 0;
        var bikes = 0;
        void Walk(SceneObject o)
        {
            objects++;
            if (o.GetComponent<PlayerManager>() is not null) bikes++;
            for (var i = 0; i < o.transform.childCount; i++) Walk(o.transform.GetChild(i).gameObject);
        }
        foreach (var s in _rt!.Scenes)
            foreach (var r in s.GetRootGameObjects())
                Walk(r);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return new Census(SmartPool.Instance!.pools!.Count, bikes, objects, GC.GetTotalMemory(forceFullCollection: true));
    }

    [Fact]
    public void Crashes_revives_and_rebuilt_races_leave_nothing_behind()
    {
        Log.ToConsole = false;
        var content = GameTestBase.FindContent();
        _rt = new Runtime(content);
        // sections are placed on a fixed frame, so the session is the same whatever runs beside it
        _rt.Assets.LoadOnCallingThread = true;
        GameBoot.Start(_rt, new GameOptions { Headless = true, DataDir = _data.FullName, ContentDir = content, Map = 1, Autopilot = true });
        var game = GameplayManager.Instance!;
        RunRecordMoto.random = new Random(7);
        var report = RaceReport.Current!;
        report.reviveAfter = 0.1f;
        report.quitWhenDone = false;

        var crashes = 0;
        PlayerManager? riding = null;
        var ridden = 0f;
        void Ride(int steps)
        {
            var end = _rt.Time.physicsStepCount + steps;
            while (_rt.Time.physicsStepCount < end)
            {
                _rt.Frame(1.0 / 60);
                var bike = game.player;
                if (!bike.Alive() || bike.isDie) continue;
                if (!ReferenceEquals(bike, riding)) { riding = bike; ridden = 0; }
                ridden += 1f / 60;
                if (ridden < RideBeforeCrash) continue;
                bike.PlayerDie();
                crashes++;
            }
        }

        // Let the countdown run (loading screen, popup-free first map) and ride.
        Ride(FirstRideSteps);
        var census = new List<Census>();
        for (var build = 0; build <= Rebuilds; build++)
        {
            game.DestroyMap();
            _rt.Frame(1.0 / 60);
            census.Add(Count());
            var c = census[^1];
            _out.WriteLine($"teardown {build}: {c.Pools} pools, {c.Bikes} bikes, {c.Objects} objects, heap {c.Heap / 1024} KiB, {crashes} crashes so far");
            if (build == Rebuilds) break;
            UIManager.Instance!.SetStateGameOverPanel(false);
            // the same rivals each time, so that what they load is the same as well
            RunRecordMoto.random = new Random(7);
            game.LoadMapAt(1);
            Ride(RideSteps);
        }

        Assert.True(crashes >= 60, $"only {crashes} crashes");
        Assert.True(GameBoot.ReportFields["revives"] is int revives && revives >= crashes - 2 * (Rebuilds + 1), "the crashed bikes were not revived");
        Assert.Empty(game.DataErrors);
        var first = census[0];
        Assert.Equal(0, first.Bikes);
        foreach (var c in census.Skip(1))
        {
            Assert.Equal(first.Pools, c.Pools);
            Assert.Equal(first.Bikes, c.Bikes);
            Assert.Equal(first.Objects, c.Objects);
        }
        var growth = census.Max(c => c.Heap) - first.Heap;
        Assert.True(growth < HeapMargin, $"the live heap grew by {growth / 1024} KiB over {crashes} crashes and {Rebuilds} rebuilds");
    }
}
