using MotoKestrel.Engine;
using Xunit;
using Xunit.Abstractions;

namespace MotoKestrel.Game.Tests.Race;

/// <summary>Every shipped map ridden by the autopilot, headless, from the start to the end point.</summary>
[Collection(RidesAlone.Name)]
public sealed class MapRideTests : GameTestBase
{
    private readonly ITestOutputHelper _out;
    public MapRideTests(ITestOutputHelper output) => _out = output;

    public static IEnumerable<object[]> ShippedMaps() =>
        MotoKestrel.Tools.Maps.MapBuild.Sources(FindContent()).Keys.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(ShippedMaps))]
    public void Autopilot_reaches_the_end(int map)
    {
        var ride = MapRide.Build(Rt, map, autopilot: true);
        Assert.NotNull(ride);
        var maxX = 0f;
        for (var f = 0; f < 60 * 200 && !ride!.finished; f++)
        {
            Rt.Frame(1.0 / 60);
            if (ride.bike?.moto is { } m && m.Alive()) maxX = MathF.Max(maxX, m.position.X);
        }
        _out.WriteLine($"map {map}: finished {ride!.finished} in {ride.raceTime:0.0} s, crashes {ride.crashes}, furthest x {maxX:0}, checkpoints {ride.map!.GetCurrentCheckPoint()}, crashes at {string.Join(" ", ride.crashPoints.Take(6).Select(p => $"({p.X:0},{p.Y:0})"))}");
        Assert.True(ride.finished, $"map {map}: the autopilot got to x {maxX:0} with {ride.crashes} crashes");
        var sections = 0;
        while (Rt.Assets.Exists(MapManager.SectionPath(map, sections))) sections++;
        Assert.Equal(sections - 1, ride.map.GetCurrentCheckPoint());
        // A good rider needs 40 to 90 seconds; the autopilot rides about as well.
        Assert.InRange(ride.raceTime, 35f, 95f);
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
