using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Bike;

/// <summary>Whole rides on the sandbox track, headless, at 60 frames per second.</summary>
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

    [Fact]
    public void The_autopilot_rides_from_start_to_finish_without_a_crash()
    {
        var run = Build(autopilot: true);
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
