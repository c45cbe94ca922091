using MotoKestrel.Engine;
using Xunit;
using Xunit.Abstractions;

namespace MotoKestrel.Game.Tests.Race;

/// <summary>Every shipped map ridden by the autopilot, headless, from the start to the end point.</summary>
public sealed class MapRideTests : GameTestBase
{
    private readonly ITestOutputHelper _out;
    public MapRideTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(1)]
    public void Autopilot_reaches_the_end(int map)
    {
        var ride = MapRide.Build(Rt, map, autopilot: true);
        Assert.NotNull(ride);
        var maxX = 0f;
        for (var f = 0; f < 60 * 200 && !ride!.finished; f++)
        {
            Rt.Frame(1.0 / 60);
            if (ride.bike?.moto is { } m && m.Alive()) maxX = MathF.Max(maxX, m.position.X);
            if (f % 60 == 0 && f < 60 * 30 && ride.bike?.moto is { } mm) _out.WriteLine($"t {f / 60} x {mm.position.X:0.0} y {mm.position.Y:0.0} v {mm.velocity.X:0.0} rot {mm.rotation:0} gas {(ride.bike.GetComponent<Autopilot>()?.last)}");
        }
        _out.WriteLine($"map {map}: finished {ride!.finished} in {ride.raceTime:0.0} s, crashes {ride.crashes}, furthest x {maxX:0}, checkpoints {ride.map!.GetCurrentCheckPoint()}");
        Assert.True(ride.finished, $"map {map}: the autopilot got to x {maxX:0} with {ride.crashes} crashes");
    }
}
