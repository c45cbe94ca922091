using MotoKestrel.Engine;
using Xunit;
using Xunit.Abstractions;

namespace MotoKestrel.Game.Tests.Race;

/// <summary>
/// Every shipped map ridden by the autopilot, headless, from the start to the end point; one class per arena so
/// the arenas ride side by side. Sections load on the calling thread, so a ride is the same however busy the
/// machine is and needs no collection of its own.
/// </summary>
public abstract class MapRideTests : GameTestBase
{
    private readonly ITestOutputHelper _out;
    protected MapRideTests(ITestOutputHelper output) => _out = output;

    protected static IEnumerable<object[]> ShippedMaps(int share) =>
        EveryMap.Share(MotoKestrel.Tools.Maps.MapBuild.Sources(FindContent()).Keys, share).Select(n => new object[] { n });

    protected void Ride(int map, string bikePath = MapRide.BikePath)
    {
        Rt.Assets.LoadOnCallingThread = true;
        var ride = MapRide.Build(Rt, map, autopilot: true, bikePath: bikePath);
        Assert.NotNull(ride);
        var maxX = 0f;
        for (var f = 0; f < 60 * 200 && !ride!.finished; f++)
        {
            Rt.Frame(1.0 / 60);
            if (ride.bike?.moto is { } m && m.Alive()) maxX = MathF.Max(maxX, m.position.X);
        }
        _out.WriteLine($"{bikePath}, map {map}: finished {ride!.finished} in {ride.raceTime:0.0} s, crashes {ride.crashes}, furthest x {maxX:0}, checkpoints {ride.map!.GetCurrentCheckPoint()}, crashes at {string.Join(" ", ride.crashPoints.Take(6).Select(p => $"({p.X:0},{p.Y:0})"))}");
        Assert.True(ride.finished, $"map {map}: the autopilot got to x {maxX:0} with {ride.crashes} crashes");
        var sections = 0;
        while (Rt.Assets.Exists(MapManager.SectionPath(map, sections))) sections++;
        Assert.Equal(sections - 1, ride.map.GetCurrentCheckPoint());
        // A good rider needs 40 to 90 seconds; the autopilot rides about as well.
        Assert.InRange(ride.raceTime, 35f, 95f);
    }
}

public sealed class MapRideArena1Tests(ITestOutputHelper output) : MapRideTests(output)
{
    public static IEnumerable<object[]> Maps() => ShippedMaps(0);

    [Theory]
    [MemberData(nameof(Maps))]
    public void Autopilot_reaches_the_end(int map) => Ride(map);
}

public sealed class MapRideArena2Tests(ITestOutputHelper output) : MapRideTests(output)
{
    public static IEnumerable<object[]> Maps() => ShippedMaps(1);

    [Theory]
    [MemberData(nameof(Maps))]
    public void Autopilot_reaches_the_end(int map) => Ride(map);
}

public sealed class MapRideArena3Tests(ITestOutputHelper output) : MapRideTests(output)
{
    public static IEnumerable<object[]> Maps() => ShippedMaps(2);

    [Theory]
    [MemberData(nameof(Maps))]
    public void Autopilot_reaches_the_end(int map) => Ride(map);
}

/// <summary>The classes that ride every map between them ride each built map once.</summary>
public sealed class EveryMapShareTests
{
    [Fact]
    public void Every_built_map_is_ridden_by_exactly_one_class()
    {
        var built = EveryMap.Built();
        Assert.NotEmpty(built);
        var shared = Enumerable.Range(0, EveryMap.Shares).SelectMany(s => EveryMap.Share(built, s)).Order().ToList();
        Assert.Equal(built, shared);
        // Arenas of 2 and 3 maps: maps 1–2 ride in the first class, 3–5 in the second, and maps no arena holds in the last.
        var sizes = new[] { 2, 3 };
        Assert.Equal(new[] { 0, 0, 1, 1, 1, 2, 2 }, new[] { 1, 2, 3, 4, 5, 6, 60 }.Select(m => EveryMap.ShareOf(m, sizes)));
    }
}

/// <summary>Drawing a map (terrain strips, decorations, the background layers) allocates nothing once running.</summary>
public sealed class MapDrawTests : GameTestBase
{
    [Fact]
    public void The_world_pass_of_a_running_map_allocates_nothing()
    {
        var ride = MapRide.Build(Rt, 4, autopilot: true)!;
        var list = new DrawList();
        var world = WorldRenderer.For(Rt)!;
        var screen = new Microsoft.Xna.Framework.Point(1280, 720);
        for (var i = 0; i < 120; i++)
        {
            Rt.Frame(1.0 / 60);
            world.Fill(list, Camera.main, screen);
        }
        Assert.True(list.Count > 50);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++) world.Fill(list, Camera.main, screen);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(ride.bike.Alive());
    }
}
