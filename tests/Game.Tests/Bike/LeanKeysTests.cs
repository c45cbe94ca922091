using Xunit;
using Xunit.Abstractions;

namespace MotoKestrel.Game.Tests.Bike;

/// <summary>The lean keys as a player meets them: one held through the big ramp's flight makes one flip and lands it, a tap nudges the angle, a lean on the ground lifts the front without looping.</summary>
[Collection("RidesAlone")]
public sealed class LeanKeysTests : GameTestBase
{
    private readonly ITestOutputHelper _out;
    private readonly List<int> _flips = new();
    private readonly IDisposable _sub;

    public LeanKeysTests(ITestOutputHelper output)
    {
        _out = output;
        _sub = RxManager.flip.SubscribeSafe(n => _flips.Add(n));
    }

    public override void Dispose()
    {
        _sub.Dispose();
        base.Dispose();
    }

    private SandboxRun Build() => Sandbox.Build(Rt, new GameOptions());

    [Fact]
    public void Holding_lean_back_through_the_big_ramps_flight_makes_one_flip_and_lands_it()
    {
        var run = Build();
        var o = ScriptedRides.KeyboardRampFlip(Rt, run);
        _out.WriteLine($"turned {o.Turned:0} in {o.AirSeconds:0.00} s, flips {string.Join(",", _flips)}, crashes {run.crashes}");
        Assert.Equal(new[] { 1 }, _flips);
        Assert.Equal(0, run.crashes);
        Assert.False(run.bike!.isDie);
    }

    /// <summary>A tap (0.12 s) and the 0.35 s press that used to loop the bike over, against the same flight with no lean.</summary>
    [Theory]
    [InlineData(0.12f, 3f, 50f, 90f)]
    [InlineData(0.35f, 10f, 120f, 200f)]
    public void A_short_lean_in_the_air_nudges_the_angle_and_its_spin_is_levelled_out(float seconds, float least, float most, float flight)
    {
        var plain = ScriptedRides.KeyboardRampFlip(Rt, Build(), leanSeconds: 0f);
        var tap = ScriptedRides.KeyboardRampFlip(Rt, Build(), leanSeconds: seconds);
        _out.WriteLine($"first half second: no lean {plain.TurnedEarly:0}, lean {tap.TurnedEarly:0}; whole flight {plain.Turned:0}, {tap.Turned:0}");
        Assert.InRange(tap.TurnedEarly - plain.TurnedEarly, least, most);
        // The spin the lean gave is levelled out: the turn stops well short of a loop.
        Assert.InRange(tap.Turned, -90f, flight);
        Assert.Empty(_flips);
    }

    [Theory]
    [InlineData(0.3f, 0f)]
    [InlineData(1.5f, 12f)]
    public void A_lean_on_the_ground_lifts_the_front_without_looping(float seconds, float least)
    {
        var run = Build();
        var o = ScriptedRides.KeyboardGroundLean(Rt, run, seconds);
        _out.WriteLine($"lean {seconds} s: most {o.MaxGroundTilt:0.0}°, end {o.Turned:0.0}°, crashes {run.crashes}");
        Assert.InRange(o.MaxGroundTilt, least, 80f);
        Assert.InRange(o.Turned, -45f, 45f); // back on both wheels or near it
        Assert.Equal(0, run.crashes);
        Assert.Empty(_flips);
    }
}
