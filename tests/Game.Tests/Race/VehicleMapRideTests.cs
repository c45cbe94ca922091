using Xunit;
using Xunit.Abstractions;

namespace MotoKestrel.Game.Tests.Race;

/// <summary>
/// The autopilot rides maps to their end on the other vehicles' bikes too: the first arena's first and last
/// maps and a sample of the later ones, one class per vehicle so the two ride side by side.
/// </summary>
public static class VehicleMaps
{
    public static readonly int[] Sample = { 1, 15, 22, 38 };

    public static IEnumerable<object[]> Rides()
    {
        var env = Environment.GetEnvironmentVariable("MK_VEHICLE_MAPS");
        var maps = env == "all" ? MotoKestrel.Tools.Maps.MapBuild.Sources(GameTestBase.FindContent()).Keys.Order().ToArray() : Sample;
        return maps.Select(m => new object[] { m });
    }
}

public sealed class MapRideVehicle1Tests(ITestOutputHelper output) : MapRideTests(output)
{
    [Theory]
    [MemberData(nameof(VehicleMaps.Rides), MemberType = typeof(VehicleMaps))]
    public void Autopilot_reaches_the_end_on_the_motocross_bike(int map) => Ride(map, "Moto/" + BikeSkins.BaseAssetOf(1));
}

public sealed class MapRideVehicle2Tests(ITestOutputHelper output) : MapRideTests(output)
{
    [Theory]
    [MemberData(nameof(VehicleMaps.Rides), MemberType = typeof(VehicleMaps))]
    public void Autopilot_reaches_the_end_on_the_road_bike(int map) => Ride(map, "Moto/" + BikeSkins.BaseAssetOf(2));
}
