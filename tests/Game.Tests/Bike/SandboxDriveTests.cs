/*
 * Rides the sandbox track by autopilot, script or keys and checks progress, crashes, flips, the
 * rider's grip, the drawn terrain and repeatability. A typical test gets a run from Build, lets a
 * ScriptedRides method work the controls and step the frames, and then reads the run and its bike.
 * Flips are also collected from the static flip stream, subscribed in the constructor before a run
 * exists and released in Dispose. The repeatability test does without the shared runtime and makes
 * one for each of its two rides.
 */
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

    /// <summary>
    /// With the environment variable BIKE_TRACE set to 1, the big-ramp ride is given the console as
    /// its log; otherwise it gets null.
    /// </summary>
    private static bool Trace => Environment.GetEnvironmentVariable("BIKE_TRACE") == "1";

    private SandboxRun Build(bool autopilot) => Sandbox.Build(Rt, new GameOptions { Autopilot = autopilot });

    /// <summary>
    /// One ride at full skill and one at half, each with a fixed seed so that a failure can be
    /// repeated.
    /// </summary>
    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0.5f, 3)]
    public void The_autopilot_rides_from_start_to_finish_without_a_crash(float skill, int seed)
    {
        var run = Build(autopilot: true);
        var frames = ScriptedRides.AutopilotToFinish(Rt, run, skill, seed);
        Assert.Equal(0, run.crashes);
        // A ride can also end short of the line without a crash, so the position is checked on its
        // own.
        Assert.True(run.bike!.moto!.position.X >= run.track.FinishX, $"stopped at x = {run.bike.moto.position.X} after {frames / 60f} s");
        Assert.False(run.bike.isDie);
        // Has to come before the fields are read, as it fills the static GameBoot.ReportFields.
        // The distance is then compared rounded to whole units, the counts exactly.
        run.Report();
        Assert.Equal((float)run.distance, (float)GameBoot.ReportFields["distance"]!, 0);
        Assert.Equal(run.flips, (int)GameBoot.ReportFields["flips"]!);
        Assert.Equal(0, (int)GameBoot.ReportFields["crashes"]!);
    }

    [Fact]
    public void Gas_on_the_big_ramp_and_tilt_held_in_the_air_make_one_back_flip_paid_at_landing()
    {
        var run = Build(autopilot: false);
        ScriptedRides.BigRampFlip(Rt, run, Trace ? Console.WriteLine : null);
        // Exactly one event carrying 1: two events, or one carrying 2, would fail even if the
        // total looked right.
        Assert.Equal(new[] { 1 }, _flips);
        Assert.Equal(1, run.flips);
        Assert.Equal(0, run.crashes);
        Assert.False(run.bike!.isDie);
    }

    [Fact]
    public void At_full_speed_the_rider_sits_where_the_bike_is_not_where_it_was()
    {
        var run = Build(autopilot: false);
        ScriptedRides.FullGas(Rt, run, seconds: 3);
        var frame = run.bike!.moto!;
        Assert.True(frame.velocity.X > 12, $"speed {frame.velocity.X}");
        // The hands hold the bar: the lower arm's end is at the grip in the frame's own space.
        var hand = run.bike.playerSimulator!.transform.Find("lower arm")!.gameObject.GetComponent<HingeJoint2D>()!;
        // The joint's anchor is taken from the lower arm to the world and then into the frame's
        // space, so the bike's place and lean drop out. A rider one step of 0.02 s behind at 12
        // m/s would be 0.24 off, three times the 0.08 allowed.
        var grip = frame.transform.InverseTransformPoint(hand.attachedRigidbody!.GetRelativePoint(hand.anchor));
        Assert.True(Vector2.Distance(grip, BikeRig.Hand) < 0.08f, $"hand at {grip} in the frame, the grip is at {BikeRig.Hand}");
    }

    [Fact]
    public void Gas_alone_climbs_the_thirty_degree_slope_from_a_standstill()
    {
        var run = Build(autopilot: false);
        var climb = ScriptedRides.ClimbFromStandstill(Rt, run);
        // Checked first, because a bike still rolling would carry speed into the slope and the
        // climb would not be from a standstill.
        Assert.True(climb.SettledSpeed < 0.5f, $"still moving at {climb.SettledSpeed} m/s before the gas");
        Assert.True(climb.ReachedX > run.track.ClimbTop.X, $"stopped at x = {climb.ReachedX}, the top is at {run.track.ClimbTop.X}");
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
        // A key set through SetKey stays held until it is cleared, so the gas is let go before A
        // is pressed; a single frame must then be enough to change both controls.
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
        // The old bike may be destroyed already, still be waiting for it, or have lost its object;
        // any of the three counts as gone.
        Assert.True(first.IsDestroyed || first.IsDestroyPending || !first.gameObject.Alive());
        // Compared to one decimal place, which leaves room for the little the new bike may move in
        // its first frame.
        Assert.Equal(run.track.Start.X, run.bike!.moto!.position.X, 1);
    }

    [Fact]
    public void The_track_is_drawn_by_the_race_terrain_where_the_bike_meets_it_over_the_race_background()
    {
        var run = Build(autopilot: false);
        ScriptedRides.Frames(Rt, 3);
        var ground = run.transform.Find("ground")!.gameObject;
        // The collider the wheels meet and the strip that is drawn must share their points, or the
        // bike would seem to float or sink.
        Assert.Equal(ground.GetComponent<EdgeCollider2D>()!.points, ground.GetComponent<TerrainStrip>()!.points);
        Assert.Equal(Sandbox.BackgroundId, BackGroundManager.Instance!.currentBackGroundId);

        var list = new DrawList();
        WorldRenderer.For(Rt)!.Fill(list, Camera.main, new Point(1280, 720));
        var textures = new HashSet<string>();
        foreach (ref readonly var q in list.Quads) textures.Add(q.Texture.Name);
        Assert.Contains("BGArt/1/sky", textures);
        Assert.Contains("BGArt/1/near", textures);
        // The grass band's top edge runs along the surface under the bike.
        var x = run.bike!.moto!.position.X;
        var under = false;
        // Looks for a grass quad whose top edge, P0 to P1, spans the bike's x, with both ends
        // within 0.001 of the track's height. One such quad is enough, hence the |=.
        foreach (ref readonly var q in list.Quads)
            if (q.Texture.Name == "terrain grass" && q.P0.X <= x && x <= q.P1.X)
                under |= MathF.Abs(q.P0.Y - run.track.HeightAt(q.P0.X)) < 1e-3f && MathF.Abs(q.P1.Y - run.track.HeightAt(q.P1.X)) < 1e-3f;
        Assert.True(under, $"no terrain band drawn on the surface at x = {x}");
    }

    /// <summary>
    /// Rides in a runtime of its own, with preferences held in memory so that no saved setting
    /// affects the result. HashCode is seeded anew in each process, so the value serves only to
    /// compare rides within one test run and must not be stored.
    /// </summary>
    private static int RideHash()
    {
        using var rt = new Runtime(dataRoot: FindContent());
        rt.Prefs = Preferences.InMemory();
        var run = Sandbox.Build(rt, new GameOptions());
        ScriptedRides.BigRampFlip(rt, run);
        var hash = new HashCode();
        foreach (var rb in rt.ActiveScene.Physics.bodies)
        {
            hash.Add(rb.position.X);
            hash.Add(rb.position.Y);
            hash.Add(rb.rotation);
        }
        // Each scene has its own physics, so bodies outside the active scene are reached only by
        // going through them all.
        foreach (var s in rt.Scenes)
            foreach (var rb in s.Physics.bodies)
                hash.Add(rb.position);
        return hash.ToHashCode();
    }

    [Fact]
    public void The_same_scripted_ride_twice_ends_in_the_same_place()
    {
        // The shared runtime is closed first, and each ride disposes its own before returning, so
        // the two rides do not overlap.
        Rt.Dispose();
        var a = RideHash();
        var b = RideHash();
        Assert.Equal(a, b);
    }
}
