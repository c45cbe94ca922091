using MotoKestrel.Engine;
using Xunit;
using Xunit.Abstractions;

namespace MotoKestrel.Game.Tests.Race;

/// <summary>Every shipped map ridden by the autopilot, headless, from the start to the end point.</summary>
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
