/*
 * Puts the sandbox bike and its rider through crashes, pushes, power-ups and handling rows, then
 * checks the bike assets and the rider's saved pose. The manager's tests work on one bike built in
 * the constructor and read two counters, one fed by the playerDie stream and one by the race
 * host's ShowGameOver. A crash is started by invoking a sensor's trigger, by calling PlayerDie or
 * by placing a collider on the kill layer, and game time moves only when a test runs frames. The
 * asset tests load templates from the content folder or from a temporary one with a damaged bike,
 * and the pose test builds a small rig by hand.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Bike;

/// <summary>The rider manager on the real bike asset, crashed by calling its sensors' callback.</summary>
public sealed class PlayerManagerTests : GameTestBase
{
    private readonly SandboxRun _run;
    private readonly PlayerManager _pm;
    private int _gameOvers, _died;
    private readonly IDisposable _sub;
    private readonly RaceHost _race;

    /// <summary>The race around the bike: counts the game-over screens it is asked for.</summary>
    private sealed class RaceHost(PlayerManagerTests t) : IBikeRaceHost
    {
        /// <summary>
        /// Settable, so that a test can report the end of the map as reached before it crashes the
        /// bike.
        /// </summary>
        public bool IsDoneMap { get; set; }
        public void ShowGameOver() => t._gameOvers++;
        /// <summary>
        /// Offers no rows; the handling test passes its own to ApplyStatHandling.
        /// </summary>
        public (IReadOnlyList<BikeHandling> rows, int level) Handling() => (Array.Empty<BikeHandling>(), 0);
    }

    /// <summary>
    /// xUnit makes a new instance for each test case, so each one starts with its own bike and with
    /// both counters at zero. The 30 frames give the bike half a second on the track before a test
    /// acts on it.
    /// </summary>
    public PlayerManagerTests()
    {
        _run = Sandbox.Build(Rt, new GameOptions());
        _pm = _run.bike!;
        _race = new RaceHost(this);
        Rt.SetService<IBikeRaceHost>(_race);
        _sub = RxManager.playerDie.SubscribeSafe(_ => _died++);
        for (var i = 0; i < 30; i++) Rt.Frame(1 / 60.0);
    }

    public override void Dispose()
    {
        // playerDie is reached through the static RxManager, so the subscription is ended here and
        // does not outlive the test whose counter it raises.
        _sub.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Runs whole frames of 1/60 s and drops any fraction: 0.25 s gives 15 frames, 0.9 s gives 54.
    /// </summary>
    private void Seconds(float s)
    {
        for (var i = 0; i < (int)(s * 60); i++) Rt.Frame(1 / 60.0);
    }

    [Fact]
    public void A_crash_releases_the_rider_once_and_opens_game_over_a_second_later()
    {
        // Both sensors fire with no frame between them, so the first call has to do the whole
        // crash at once and the second must add nothing: a repeated crash would make _died 2.
        _pm.bodyTrigger[0].trigger!();
        _pm.motoTriggers[0].trigger!(); // a second sensor in the same step
        Assert.True(_pm.isDie);
        Assert.False(_pm.motoControl!.enabled);
        Assert.Equal(PhysicSettingBase.Instance!.sceneMoto, _pm.playerSimulator!.gameObject.scene);
        Assert.Equal(1, _died);
        Assert.Equal("die", _pm.animation!.current);
        // The two waits bracket the delay of one second: after 54 frames the screen must not be
        // open, after 12 more (66 frames, 1.1 s) it must have been asked for exactly once,
        // although two sensors fired.
        Seconds(0.9f);
        Assert.Equal(0, _gameOvers);
        Seconds(0.2f);
        Assert.Equal(1, _gameOvers);
    }

    [Fact]
    public void The_body_sensors_still_feel_a_hazard_after_the_bike_has_stood_still_for_a_while()
    {
        Seconds(3f); // long enough for a body that never moves by itself to fall asleep
        Assert.False(_pm.isDie);
        var hazard = new SceneObject("spike") { layer = BikeLayers.Kill };
        // The hazard is put on top of the resting sensor instead of the sensor being driven into
        // it, so the contact has to be found for a body that is not moving.
        hazard.transform.position = _pm.playerTrigger!.position;
        hazard.AddComponent<BoxCollider2D>().size = new Vector2(0.4f, 0.4f);
        Seconds(0.1f);
        Assert.True(_pm.isDie);
    }

    [Theory]
    // A floor that does not move (a pit's floor, the line under the map) crashes a bike that stands on it.
    [InlineData(false, true)]
    // A killer on a body of its own is the frame's and the rider's business, not the wheels'.
    [InlineData(true, false)]
    public void A_wheel_on_a_killing_floor_crashes_the_bike_unless_the_floor_moves(bool onABody, bool crashes)
    {
        Seconds(1f);
        Assert.False(_pm.isDie);
        var wheel = _pm.motoControl!.wheel1!;
        var radius = wheel.GetComponent<CircleCollider2D>()!.radius;
        var floor = new SceneObject("pit floor") { layer = BikeLayers.Kill };
        // The box is 0.2 high, so its top lies 0.1 above its centre, which is radius - 0.05 below
        // the wheel's centre. The floor thus overlaps the lowest 0.05 of the wheel from the start,
        // and no fall is needed to touch it.
        floor.transform.position = wheel.transform.position - new Vector2(0, radius + 0.05f);
        // The body is the only difference between the two cases. Being kinematic, it is not pulled
        // down by gravity, so the floor stays under the wheel.
        if (onABody) floor.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        floor.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.2f);
        Seconds(0.3f);
        Assert.Equal(crashes, _pm.isDie);
    }

    [Fact]
    public void A_push_drives_the_frame_forward_and_shows_the_boost_until_twice_its_time()
    {
        var m = _pm.motoControl!;
        var before = m.moto!.velocity.X;
        m.PushSpeed(600f, 0.2f);
        Assert.True(m.effectPowerUp!.activeSelf);
        // 15 frames (0.25 s) end after the push of 0.2 s but before 0.4 s, so the effect must
        // still show; the next 15 reach 0.5 s, past twice the push time.
        Seconds(0.25f);
        Assert.True(m.moto.velocity.X > before + 3f, $"speed {m.moto.velocity.X}");
        Assert.True(m.effectPowerUp.activeSelf);
        Seconds(0.25f); // 0.2 s of push, then 0.2 s more
        Assert.False(m.effectPowerUp.activeSelf);
    }

    [Fact]
    public void A_crash_after_the_end_was_reached_opens_no_game_over()
    {
        _race.IsDoneMap = true;
        _pm.PlayerDie();
        // Longer than the one-second delay before game over, so a count of zero means the screen
        // was withheld and is not just late.
        Seconds(1.5f);
        Assert.Equal(0, _gameOvers);
    }

    [Fact]
    public void A_crash_hides_all_four_power_ups_and_their_indicators()
    {
        // Switched on and checked first, so that finding them hidden later is the crash's doing
        // and not their initial state. The cash nitro is a component and is read through enabled,
        // the other three are objects read through activeSelf.
        _pm.EquipPowerUp(true, true, true, true);
        Assert.True(_pm.magnet!.activeSelf && _pm.nitroStart!.activeSelf && _pm.superSpin!.activeSelf);
        Assert.True(_pm.cashNitro!.enabled && _pm.magnetImage!.enabled && _pm.cashNitroImage!.enabled);
        _pm.PlayerDie();
        Assert.False(_pm.magnet.activeSelf || _pm.nitroStart.activeSelf || _pm.superSpin.activeSelf);
        Assert.False(_pm.cashNitro.enabled || _pm.magnetImage.enabled || _pm.nitroStartImage!.enabled || _pm.superSpinImage!.enabled || _pm.cashNitroImage.enabled);
    }

    /// <summary>
    /// Level 4 has no row of its own and takes row 5, levels 1 and 3 match exactly, and level 6
    /// lies above the last row. The -1 means that no row fits and the bike must keep its values.
    /// </summary>
    [Theory]
    [InlineData(4, 5)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(6, -1)]
    public void Handling_takes_the_first_row_at_or_above_the_level(int level, int expectedRow)
    {
        // The numbers name their row and column, so a mix-up of either shows: row 5 holds 5 * 10 +
        // 1 = 51, 5 * 100 + 11 = 511, then 52 and 512. The rows ascend by level, which is what
        // makes the first fitting row the nearest one.
        var rows = new[]
        {
            new BikeHandling(1, 11, 111, 12, 112),
            new BikeHandling(3, 31, 311, 32, 312),
            new BikeHandling(5, 51, 511, 52, 512),
        };
        var m = _pm.motoControl!;
        var before = (m.speedAngleLeft, m.maxSpeedAngleLeft, m.speedAngleRight, m.maxSpeedAngleRight);
        _pm.ApplyStatHandling(rows, level);
        if (expectedRow < 0)
        {
            Assert.Equal(before, (m.speedAngleLeft, m.maxSpeedAngleLeft, m.speedAngleRight, m.maxSpeedAngleRight));
            return;
        }
        Assert.Equal(expectedRow * 10 + 1, m.speedAngleLeft);
        Assert.Equal(expectedRow * 100 + 11, m.maxSpeedAngleLeft);
        Assert.Equal(expectedRow * 10 + 2, m.speedAngleRight);
        Assert.Equal(expectedRow * 100 + 12, m.maxSpeedAngleRight);
    }

    [Theory]
    [InlineData(0.5f, 50f)]
    [InlineData(1.0f, 0f)]
    [InlineData(0.25f, 75f)]
    public void The_radial_push_falls_off_linearly_to_nothing_at_the_radius(float distanceOverRadius, float expected)
    {
        // The offset points straight down, 2 * distanceOverRadius long in a radius of 2. At a
        // quarter of the radius the push is 100 * (1 - 0.25) = 75 along the offset, so Y is -75
        // and X stays 0.
        var push = ExplosionForce.PushOf(new Vector3(0, -2f * distanceOverRadius, 0), 2f, 100f);
        Assert.Equal(0f, push.X, 4);
        Assert.Equal(-expected, push.Y, 3);
    }

    [Fact]
    public void The_radial_push_moves_dynamic_bodies_in_the_circle_and_leaves_kinematic_ones()
    {
        Body(new Vector2(500, 51), RigidbodyType2D.Dynamic, out var near);
        Body(new Vector2(503, 50), RigidbodyType2D.Kinematic, out var still);
        // The mask 1 << 20 selects layer 20, on which Body puts its objects. The push acts as a
        // force, so it takes the physics step below to turn it into velocity.
        ExplosionForce.Explosion(new Vector3(500, 50, 0), 2f, 100f, 1 << 20, 0);
        Rt.ActiveScene.Physics.Step(0.02f);
        // Half the force (the body is at half the radius) on 2 kg for one step of 0.02 s: 0.5 m/s upwards.
        Assert.Equal(0.5f, near.velocity.Y, 2);
        Assert.Equal(0f, near.velocity.X, 3);
        Assert.Equal(Vector2.Zero, still.velocity);
    }

    /// <summary>
    /// Gravity is off and the mass is fixed at 2, so the speed follows from the push alone: 50 / 2
    /// * 0.02 = 0.5.
    /// </summary>
    private static void Body(Vector2 at, RigidbodyType2D type, out Rigidbody2D rb)
    {
        var o = new SceneObject("pushed") { layer = 20 };
        o.transform.position = at;
        rb = o.AddComponent<Rigidbody2D>();
        rb.bodyType = type;
        rb.gravityScale = 0;
        rb.mass = 2;
        o.AddComponent<CircleCollider2D>().radius = 0.2f;
    }
}

public sealed class BikeAssetTests : GameTestBase
{
    [Fact]
    public void A_bike_without_its_driven_wheel_is_reported_with_its_path_and_left_out()
    {
        // A content root with a unique name keeps the damaged bike away from the real content and
        // from other test runs. The folders are made first because copying or writing a file does
        // not create them.
        var dir = Path.Combine(Path.GetTempPath(), "bike-asset-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Moto"));
        Directory.CreateDirectory(Path.Combine(dir, "Settings"));
        File.Copy(Path.Combine(FindContent(), PhysicsLayers.FilePath), Path.Combine(dir, PhysicsLayers.FilePath));
        try
        {
            var text = File.ReadAllText(Path.Combine(FindContent(), "Moto", "moto 0.json"));
            var broken = text.Replace("\"wheel\": \"@wheel back:Rigidbody2D\",", "", StringComparison.Ordinal);
            // Replace returns the text unchanged when it finds nothing. Without this check a
            // rewording of the asset would leave a whole bike under test.
            Assert.NotEqual(text, broken);
            File.WriteAllText(Path.Combine(dir, "Moto", "moto 7.json"), broken);
            // The root is switched before the spawns, so both bike paths are looked up in the
            // temporary folder.
            Rt.Assets.Root = dir;
            BikeAssets.Register(Rt.Assets);
            TemplateReader.RegisterAssembly(typeof(BikeAssets).Assembly);
            Assert.Null(BikeAssets.Spawn("Moto/moto 7", null, Vector2.Zero));
            Assert.True(LoggedText("'Moto/moto 7'") && LoggedText("driven wheel"), string.Join(" / ", Logged.Select(l => l.Message)));
            Assert.Null(BikeAssets.Spawn("Moto/moto 9", null, Vector2.Zero)); // no such asset: logged by the store, no bike
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Every_skin_has_a_complete_bike()
    {
        BikeAssets.Register(Rt.Assets);
        // Gives each skin's vehicle as an index into VehicleTests.Shapes, whose Style is the
        // middle part of the expected sprite name.
        var vehicleOf = BikeSkins.VehiclesOfSkins(File.ReadAllText(Path.Combine(FindContent(), "Catalog", "DataSkinKestrel.json")));
        for (var skin = 0; skin < BikeArt.SkinCount; skin++)
        {
            var path = "Moto/moto " + skin.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var template = Rt.Assets.Load<SceneObject>(path);
            Assert.True(template is not null, path);
            // The loaded template itself is examined, no bike is spawned; the path in the check
            // above names the skin that fails.
            Assert.Empty(BikeAssets.MissingParts(template));
            var frame = template.transform.Find("frame")!.gameObject.GetComponent<SpriteRenderer>()!;
            // In the frame of the skin's vehicle, as the catalogue gives it.
            var style = VehicleTests.Shapes[vehicleOf[skin]].Style;
            Assert.Equal("Bike/" + style + "frame " + skin.ToString(System.Globalization.CultureInfo.InvariantCulture), frame.sprite!.Name);
        }
    }
}

public sealed class PlayerStateTests : GameTestBase
{
    [Fact]
    public void Reset_puts_the_saved_pose_back_and_parks_the_bodies_until_the_crash()
    {
        var rig = new SceneObject("rig");
        var arm = new SceneObject("arm");
        arm.transform.SetParent(rig.transform, false);
        arm.transform.localPosition = new Vector2(0.3f, 0.5f);
        arm.transform.localRotation = 20;
        var body = arm.AddComponent<Rigidbody2D>();
        var solver = arm.AddComponent<Wheel>(); // any component stands in for a limb solver
        var state = new PlayerState { saveTransform = new[] { arm.transform }, rigidbodyPlayer = new[] { body }, simpleCCD = new Component[] { solver } };
        // The pose has to be saved by the time this returns, because the arm is moved right
        // afterwards and ResetPos must still know (0.3, 0.5) and 20 degrees.
        rig.AddComponent(state);

        arm.transform.localPosition = new Vector2(2, 2);
        arm.transform.localRotation = 90;
        solver.enabled = false;
        state.ResetPos();
        Assert.Equal(new Vector2(0.3f, 0.5f), arm.transform.localPosition);
        Assert.Equal(20f, arm.transform.localRotation, 3);
        Assert.True(solver.enabled);
        Assert.False(body.simulated);
        // No frame runs in this test, so ResetPos itself has to bring the body to the arm.
        Assert.Equal(arm.transform.position, body.position);

        // The crash swaps who moves the limbs: the solvers stop and the bodies are simulated, the
        // reverse of the state ResetPos leaves.
        state.PlayerDie();
        Assert.False(solver.enabled);
        Assert.True(body.simulated);
    }
}
