using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Bike;

/// <summary>
/// The controller on a bare rig: a kinematic frame and driven wheel (so nothing moves unless the test
/// says so) and two wheel sensors. A script that runs before the controller in every physics step
/// plays the part of the world: it turns the frame and reports wheel contacts.
/// </summary>
public sealed class MotoControllerTests : GameTestBase
{
    private sealed class Script : Component
    {
        public Action? Step;
        protected override void OnPhysicsStep() => Step?.Invoke();
    }

    private sealed class CountingController : MotoController
    {
        public int FlyCalls;
        public List<int> Flips = new();
        public override void Fly() { FlyCalls++; base.Fly(); }
        public override void Flip(int flip) { Flips.Add(flip); base.Flip(flip); }
    }

    private readonly Script _script;
    private readonly CountingController _m;
    private readonly Rigidbody2D _frame, _wheel;
    private readonly List<int> _published = new();
    private readonly IDisposable _sub;

    /// <summary>Contacts the script reports before each step: driven wheel, other wheel.</summary>
    private bool _rearDown, _frontDown;

    private const float Step = 0.02f;

    public MotoControllerTests()
    {
        Rt.Time.fixedDeltaTime = Step;
        _script = new SceneObject("world stand-in").AddComponent<Script>();
        var frameObj = new SceneObject("frame");
        _frame = frameObj.AddComponent<Rigidbody2D>();
        _frame.bodyType = RigidbodyType2D.Kinematic;
        var wheelObj = new SceneObject("wheel");
        _wheel = wheelObj.AddComponent<Rigidbody2D>();
        _wheel.bodyType = RigidbodyType2D.Kinematic;
        _wheel.sharedMaterial = new PhysicsMaterial2D(1f) { name = "tyre" };
        var w1 = wheelObj.AddComponent<Wheel>();
        var w2 = new SceneObject("front").AddComponent<Wheel>();
        _script.Step = () =>
        {
            if (_rearDown) w1.isJump = false;
            if (_frontDown) w2.isJump = false;
        };
        _m = new CountingController
        {
            wheel = _wheel,
            moto = _frame,
            wheel1 = w1,
            wheel2 = w2,
            maxSpeedWheel = 1000,
            maxVelocity = 100,
            speedAngleLeft = 50,
            maxSpeedAngleLeft = 300,
            speedAngleRight = 40,
            maxSpeedAngleRight = 300,
            velocityPlayAudioEngine = 1e6f,
        };
        _m.curveByVelocity = Engine.Curve.Constant(0, 1, 1);
        _m.curveByAngle = Engine.Curve.Constant(0, 1, 0.1f);
        frameObj.AddComponent(_m);
        _sub = RxManager.flip.SubscribeSafe(n => _published.Add(n));
        Rt.Frame(0); // start
    }

    public override void Dispose()
    {
        _sub.Dispose();
        base.Dispose();
    }

    private void Steps(int n)
    {
        for (var i = 0; i < n; i++) Rt.Frame(Step);
    }

    [Fact]
    public void Gas_builds_over_time_max_gas_and_drains_twice_as_fast()
    {
        _m.AddSpeed();
        Steps(25);
        Assert.Equal(0.5f, _m.GasFraction, 3);
        _m.StopSpeed();
        Steps(13); // 0.26 s
        Assert.Equal(0f, _m.t);

        _m.AddSpeed();
        Steps(150);
        Assert.Equal(3f, _m.t, 3);
        _m.StopSpeed();
        Steps(1);
        Assert.Equal(1f - Step * 2f, _m.t, 4); // first down to timeMaxGas, then one step of draining
        Steps(23);
        Assert.True(_m.t > 0);
        Steps(1);
        Assert.Equal(0f, _m.t); // 25 steps, 0.5 s, after the release
    }

    [Theory]
    [InlineData(0f, -100f)]        // full gas: cap × gas × velocity factor × spin factor = 1000 × 1 × 1 × 0.1
    [InlineData(-1000f, -1000f)]   // at the cap: nothing
    [InlineData(-1500f, -1500f)]   // beyond the cap: not lowered by the clamp
    [InlineData(1200f, 1200f)]     // beyond the cap the other way
    public void Drive_spins_the_wheel_forward_only_below_the_cap(float start, float expected)
    {
        _m.t = 1f; // full gas from the first step
        _wheel.angularVelocity = start;
        _m.AddSpeed();
        Steps(1);
        Assert.Equal(expected, _wheel.angularVelocity, 1);
    }

    [Fact]
    public void Tilt_uses_the_left_torque_both_ways_times_the_air_factor_and_stops_at_the_caps()
    {
        // A dynamic frame in a world without gravity, stepped by hand, shows the torque as spin.
        _frame.bodyType = RigidbodyType2D.Dynamic;
        _frame.gravityScale = 0;
        _frame.angularDrag = 0;
        var box = _frame.gameObject.AddComponent<BoxCollider2D>();
        box.size = new Vector2(2, 0.5f);
        var world = Rt.ActiveScene.Physics;
        float SpinAfterOneStep(bool grounded, int tilt, float startSpin)
        {
            _rearDown = grounded;
            _frame.angularVelocity = startSpin;
            if (tilt < 0) _m.RotateRight(); else if (tilt > 0) _m.RotateLeft(); else _m.NotRotate();
            Steps(1);
            world.Step(Step);
            return _frame.angularVelocity - startSpin;
        }
        var groundCw = SpinAfterOneStep(true, -1, 0);
        var airCw = SpinAfterOneStep(false, -1, 0);
        var airCcw = SpinAfterOneStep(false, 1, 0);
        Assert.True(groundCw < 0);
        Assert.Equal(1.2f, airCw / groundCw, 3);
        Assert.Equal(-airCw, airCcw, 2);
        // Already turning clockwise at the cap: no more torque that way.
        Assert.Equal(0f, SpinAfterOneStep(false, -1, -300f), 2);
        Assert.Equal(0f, SpinAfterOneStep(false, 1, 300f), 2);
    }

    [Fact]
    public void Brake_without_a_brake_joint_changes_neither_material_nor_spin()
    {
        var own = _wheel.sharedMaterial;
        Assert.NotNull(own);
        _m.physicMaterialStop = new PhysicsMaterial2D(3f);
        _wheel.angularVelocity = -500;
        _m.DragForce();
        Steps(3);
        Assert.Same(own, _wheel.sharedMaterial);
        Assert.Equal(-500f, _wheel.angularVelocity, 1);
    }

    [Fact]
    public void Spin_to_angle_on_the_ground_succeeds_at_once()
    {
        _rearDown = _frontDown = true;
        Steps(2);
        var done = 0;
        _m.rotate = 1;
        _m.SpinToAngle(180, 1, () => done++, 10);
        Assert.Equal(1, done);
        Assert.Equal(0, _m.rotate);
    }

    /// <summary>Flies for <paramref name="seconds"/> while the frame turns by <paramref name="degreesPerStep"/> for <paramref name="turningSteps"/> steps, then lands.</summary>
    private void Flight(float seconds, float degreesPerStep, int turningSteps)
    {
        _rearDown = _frontDown = true;
        Steps(2);
        _rearDown = _frontDown = false;
        var steps = (int)MathF.Round(seconds / Step);
        var rot = _frame.rotation;
        var k = 0;
        _script.Step = WithContacts(() =>
        {
            if (k++ < turningSteps) _frame.rotation = rot += degreesPerStep;
        });
        Steps(steps);
        _rearDown = _frontDown = true;
        Steps(2);
    }

    private Action WithContacts(Action then)
    {
        var old = _script.Step;
        return () => { old?.Invoke(); then(); };
    }

    [Fact]
    public void A_backward_loop_in_a_long_flight_is_paid_once_on_landing()
    {
        Flight(2.0f, 6f, 60); // 360 degrees counter-clockwise within the flight
        Assert.Equal(new[] { -1 }, _m.Flips);
        Assert.Equal(new[] { 1 }, _published);
        Assert.Equal(0, _m.f);
        Assert.Equal(0f, _m.tf);
        Assert.Equal(0, _m.FlyCalls); // the flip was counted before 1.5 s: no fly sound in this flight
    }

    [Fact]
    public void The_same_loop_in_a_short_flight_pays_nothing()
    {
        Flight(1.4f, 6f, 60);
        Assert.Empty(_m.Flips);
        Assert.Empty(_published);
    }

    [Fact]
    public void Upside_down_and_back_cancels_and_a_long_flight_without_flips_plays_the_fly_sound_once()
    {
        _rearDown = _frontDown = true;
        Steps(2);
        _rearDown = _frontDown = false;
        var k = 0;
        _script.Step = WithContacts(() =>
        {
            // Up to 200 degrees and back to 0.
            _frame.rotation = k < 20 ? k * 10f : MathF.Max(0, 400f - k * 10f);
            k++;
        });
        Steps(100); // 2 s in the air
        _rearDown = _frontDown = true;
        Steps(2);
        Assert.Empty(_published);
        Assert.Equal(1, _m.FlyCalls);
    }
}
