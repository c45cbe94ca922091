using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Bike;

/// <summary>Whole rides on the sandbox track, headless, at 60 frames per second.</summary>
[Collection(RidesAlone.Name)]
public sealed class SandboxDriveTests : GameTestBase
{
    private readonly List<int> _flips = new();
    private readonly IDisposable _sub;

    public SandboxDriveTests() => _sub = RxManager.flip.SubscribeSafe(n => _flips.Add(n));

    public override void Dispose()
    {
        _sub.Dispose();
        base.Dispose();
    }

    private static bool Trace => Environment.GetEnvironmentVariable("BIKE_TRACE") == "1";

    private SandboxRun Build(bool autopilot) => Sandbox.Build(Rt, new GameOptions { Autopilot = autopilot });

    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0.5f, 3)]
    public void The_autopilot_rides_from_start_to_finish_without_a_crash(float skill, int seed)
    {
        var run = Build(autopilot: true);
        var ap = run.bike!.GetComponent<Autopilot>()!;
        ap.skill = skill;
        ap.seed = seed;
        var frames = 0;
        while (run.bike!.moto!.position.X < run.track.FinishX && frames < 60 * 70)
        {
            Rt.Frame(1 / 60.0);
            frames++;
        }
        Assert.Equal(0, run.crashes);
        Assert.True(run.bike.moto.position.X >= run.track.FinishX, $"stopped at x = {run.bike.moto.position.X} after {frames / 60f} s");
        Assert.False(run.bike.isDie);
        run.Report();
        Assert.Equal((float)run.distance, (float)GameBoot.ReportFields["distance"]!, 0);
        Assert.Equal(run.flips, (int)GameBoot.ReportFields["flips"]!);
        Assert.Equal(0, (int)GameBoot.ReportFields["crashes"]!);
    }

    /// <summary>
    /// Full gas from the run-up of the big ramp; in the air the counter-clockwise tilt is held for
    /// most of a turn, then the clockwise tilt until the spin has nearly stopped, and the frame lands
    /// with no tilt held.
    /// </summary>
    private static void ScriptedBigRampFlip(Runtime rt, SandboxRun run, Action<int>? everyFrame = null)
    {
        var track = run.track;
        var x0 = track.BigRampRunUpX + 2;
        run.Spawn(new Vector2(x0, track.HeightAt(x0) + 0.75f));
        var m = run.bike!.motoControl!;
        m.AddSpeed();
        float? lastAngle = null;
        var turned = 0f;
        var landedAfterFlight = false;
        for (var i = 0; i < 60 * 12 && !landedAfterFlight; i++)
        {
            rt.Frame(1 / 60.0);
            everyFrame?.Invoke(i);
            var frame = m.moto!;
            var pastLip = frame.position.X > track.BigRampLip.X - 0.5f;
            if (pastLip && m.tf > 0)
            {
                if (lastAngle is { } la) turned += AutopilotBrain.Wrap(frame.rotation - la);
                lastAngle = frame.rotation;
                if (turned < 250) m.RotateLeft();
                else if (frame.angularVelocity > 60) m.RotateRight();
                else m.NotRotate();
                if (Trace) Console.WriteLine($"t {i / 60f:0.00} turned {turned:0} w {frame.angularVelocity:0} y {frame.position.Y:0.0} tf {m.tf:0.00}");
            }
            else if (lastAngle is not null && m.tf == 0) landedAfterFlight = true;
        }
        // Ride on a little after the landing.
        for (var i = 0; i < 60; i++) rt.Frame(1 / 60.0);
    }

    [Fact]
    public void Gas_on_the_big_ramp_and_tilt_held_in_the_air_make_one_back_flip_paid_at_landing()
    {
        var run = Build(autopilot: false);
        ScriptedBigRampFlip(Rt, run);
        Assert.Equal(new[] { 1 }, _flips);
        Assert.Equal(1, run.flips);
        Assert.Equal(0, run.crashes);
        Assert.False(run.bike!.isDie);
    }

    [Fact]
    public void At_full_speed_the_rider_sits_where_the_bike_is_not_where_it_was()
    {
        var run = Build(autopilot: false);
        run.bike!.motoControl!.AddSpeed();
        for (var i = 0; i < 60 * 3; i++) Rt.Frame(1 / 60.0);
        var frame = run.bike.moto!;
        Assert.True(frame.velocity.X > 12, $"speed {frame.velocity.X}");
        // The hands hold the bar: the lower arm's end is at the grip in the frame's own space.
        var hand = run.bike.playerSimulator!.transform.Find("lower arm")!.gameObject.GetComponent<HingeJoint2D>()!;
        var grip = frame.transform.InverseTransformPoint(hand.attachedRigidbody!.GetRelativePoint(hand.anchor));
        Assert.True(Vector2.Distance(grip, BikeRig.Hand) < 0.08f, $"hand at {grip} in the frame, the grip is at {BikeRig.Hand}");
    }

    [Fact]
    public void Gas_alone_climbs_the_thirty_degree_slope_from_a_standstill()
    {
        var run = Build(autopilot: false);
        var foot = run.track.ClimbFoot;
        var x0 = foot.X - 2.5f;
        run.Spawn(new Vector2(x0, run.track.HeightAt(x0) + 0.7f));
        for (var i = 0; i < 30; i++) Rt.Frame(1 / 60.0); // settle, standing still
        Assert.True(run.bike!.moto!.velocity.Length() < 0.5f);
        run.bike.motoControl!.AddSpeed();
        for (var i = 0; i < 60 * 8 && run.bike.moto.position.X < run.track.ClimbTop.X + 1; i++) Rt.Frame(1 / 60.0);
        Assert.True(run.bike.moto.position.X > run.track.ClimbTop.X, $"stopped at x = {run.bike.moto.position.X}, the top is at {run.track.ClimbTop.X}");
        Assert.Equal(0, run.crashes);
    }

    [Fact]
    public void The_keyboard_rides_and_R_puts_a_fresh_bike_at_the_start()
    {
        var run = Build(autopilot: false);
        var first = run.bike!;
        Rt.Input.SetKey(Microsoft.Xna.Framework.Input.Keys.Up, true);
        for (var i = 0; i < 120; i++) Rt.Frame(1 / 60.0);
        Assert.True(first.motoControl!.addSpeed);
        Assert.True(first.moto!.position.X > run.track.Start.X + 5, $"x = {first.moto.position.X}");
        Rt.Input.SetKey(Microsoft.Xna.Framework.Input.Keys.Up, false);
        Rt.Input.SetKey(Microsoft.Xna.Framework.Input.Keys.A, true);
        Rt.Frame(1 / 60.0);
        Assert.False(first.motoControl.addSpeed);
        Assert.Equal(1, first.motoControl.rotate);
        Rt.Input.SetKey(Microsoft.Xna.Framework.Input.Keys.A, false);
        Rt.Input.BeginFrame(); // as the host does at the start of each frame, before reading the keys
        Rt.Input.SetKey(Microsoft.Xna.Framework.Input.Keys.R, true);
        Rt.Frame(1 / 60.0);
        Assert.NotSame(first, run.bike);
        Assert.True(first.IsDestroyed || first.IsDestroyPending || !first.gameObject.Alive());
        Assert.Equal(run.track.Start.X, run.bike!.moto!.position.X, 1);
    }

    private static int RideHash()
    {
        using var rt = new Runtime(dataRoot: FindContent());
        rt.Prefs = Preferences.InMemory();
        var run = Sandbox.Build(rt, new GameOptions());
        ScriptedBigRampFlip(rt, run);
        var hash = new HashCode();
        foreach (var rb in rt.ActiveScene.Physics.bodies)
        {
            hash.Add(rb.position.X);
            hash.Add(rb.position.Y);
            hash.Add(rb.rotation);
        }
        foreach (var s in rt.Scenes)
            foreach (var rb in s.Physics.bodies)
                hash.Add(rb.position);
        return hash.ToHashCode();
    }

    [Fact]
    public void The_same_scripted_ride_twice_ends_in_the_same_place()
    {
        Rt.Dispose();
        var a = RideHash();
        var b = RideHash();
        Assert.Equal(a, b);
    }
}
