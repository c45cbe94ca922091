/*
 * Runs hinge, spring, target, wheel and fixed joints in small scenes and compares the angles,
 * positions and speeds with values that can be worked out by hand. A test sets World.gravity,
 * builds bodies with the PhysicsFixture helpers, adds a joint to one of them and advances time
 * with Step, 50 steps being one second. A joint given a connectedBody ties the two bodies
 * together; a hinge without one is pinned to the world. Angles are in degrees, positive
 * counter-clockwise.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Engine.Tests.Physics;

public sealed class JointTests : PhysicsFixture
{
    /// <summary>A bar pinned to the world at its left end, like a door seen from above or a pendulum.</summary>
    private HingeJoint2D PinnedBar(float gravity = 0f)
    {
        // Gravity is set on the shared World, so a test that calls this helper gets zero gravity
        // unless it passes a value.
        World.gravity = new Vector2(0, gravity);
        var bar = Box(new Vector2(1, 0), new Vector2(2, 0.2f), name: "bar");
        bar.angularDrag = 0f;
        var hinge = bar.gameObject.AddComponent<HingeJoint2D>();
        // The anchor is local to the bar: its centre is at x = 1 and it is 2 long, so -1 is the
        // left end, at the world origin. Drag is off above so that only the joint and gravity
        // shape the swing.
        hinge.anchor = new Vector2(-1, 0);
        return hinge;
    }

    [Fact]
    public void A_hinge_motor_turns_at_its_speed_in_degrees_counter_clockwise()
    {
        var hinge = PinnedBar();
        Assert.Equal(new Vector2(0, 0), hinge.connectedAnchor); // configured under the anchor
        hinge.motor = new JointMotor2D(90f, 1000f);
        hinge.useMotor = true;
        Step(50); // one second
        // Precision 0 compares whole degrees, which leaves room for the solver's small errors.
        Assert.Equal(90f, hinge.jointSpeed, 0);
        Assert.Equal(90f, hinge.jointAngle, 0);
        var bar = hinge.attachedRigidbody!;
        Assert.Equal(90f, bar.rotation, 0);
        Assert.Equal(0f, bar.position.X, 1); // swung up about the pin at the origin
        Assert.Equal(1f, bar.position.Y, 1);
    }

    [Fact]
    public void Hinge_limits_in_degrees_stop_the_swing()
    {
        var hinge = PinnedBar(gravity: -9.81f);
        hinge.limits = new JointAngleLimits2D(-30f, 10f);
        hinge.useLimits = true;
        Step(100);
        // Gravity turns the bar clockwise, towards negative angles, so it comes to rest on the
        // lower limit of -30; the upper one of 10 is not reached.
        Assert.InRange(hinge.jointAngle, -32.5f, -29f); // within the solver's angular slop
        hinge.useLimits = false;
        Step(50);
        Assert.True(hinge.jointAngle < -60f, $"free again: {hinge.jointAngle}");
    }

    [Fact]
    public void A_motor_with_zero_speed_brakes_a_spinning_wheel()
    {
        World.gravity = Vector2.Zero;
        var frame = Box(Vector2.Zero, new Vector2(2, 0.5f), RigidbodyType2D.Kinematic, name: "frame");
        var wheel = Ball(new Vector2(1, 0), 0.4f, name: "wheel");
        var brake = wheel.gameObject.AddComponent<HingeJoint2D>();
        // The frame is kinematic, so the braking torque cannot turn it and the wheel alone has to
        // lose its spin.
        brake.connectedBody = frame;
        brake.motor = new JointMotor2D(0f, 50f);
        wheel.angularVelocity = -720f;
        Step(5);
        // Only a little drag is tolerated here: at most 20 of the 720 degrees per second may go in
        // 0.1 s. Otherwise the stop below would not prove that the motor did it.
        Assert.True(wheel.angularVelocity < -700f, "spins freely while the motor is off");
        brake.useMotor = true;
        Step(25);
        Assert.Equal(0f, wheel.angularVelocity, 1);
        Assert.Equal(1f, wheel.position.X, 2); // still on its pin
    }

    [Fact]
    public void Switching_a_joint_off_releases_its_bodies_and_on_again_holds_them()
    {
        World.gravity = new Vector2(0, -9.81f);
        var anchorBody = Box(new Vector2(0, 5), Vector2.One, RigidbodyType2D.Static, name: "hook");
        var weight = Ball(new Vector2(0, 4), 0.2f, name: "weight");
        var spring = weight.gameObject.AddComponent<SpringJoint2D>();
        spring.connectedBody = anchorBody;
        spring.frequency = 0f; // a rigid rod
        Step(50);
        Assert.Equal(4f, weight.position.Y, 1);
        // The length was not set by the test; it comes from the distance between the bodies, 5 - 4
        // = 1.
        Assert.Equal(1f, spring.distance, 3);
        spring.enabled = false;
        // The joint must leave the world at once, before another step runs.
        Assert.Equal(0, World.jointCount);
        Step(25);
        // Free fall over 25 steps of 0.02 s covers about 1.2 m, from 4 to below 2.8.
        Assert.True(weight.position.Y < 3f, "falls once released");
        var fallen = weight.position.Y;
        // Put back one metre under the hook and stopped, so that 4 is again the height at which
        // the rod holds it.
        weight.transform.position = new Vector2(0, 4);
        weight.velocity = Vector2.Zero;
        spring.enabled = true;
        Step(25);
        Assert.Equal(4f, weight.position.Y, 1);
        Assert.True(fallen < 3f);
    }

    [Fact]
    public void A_joint_added_before_its_body_and_a_frozen_body_keep_working()
    {
        World.gravity = Vector2.Zero;
        var o = new SceneObject("late");
        o.transform.position = new Vector2(1, 0);
        var hinge = o.AddComponent<HingeJoint2D>(); // no body yet
        hinge.anchor = new Vector2(-1, 0);
        var rb = o.AddComponent<Rigidbody2D>();
        o.AddComponent<BoxCollider2D>().size = new Vector2(2, 0.2f);
        // The hinge could not work without a body; adding one afterwards must bring it into the
        // simulation with no further call.
        Assert.True(hinge.IsActive);
        rb.mass = 5f;
        // Set after the mass on purpose: freezing the rotation must not reset the mass to another
        // value.
        rb.freezeRotation = true;
        Assert.Equal(5f, rb.mass);
        rb.AddForce(new Vector2(0, 5), ForceMode2D.Impulse);
        // The impulse gives 5 / 5 = 1 m/s at once. It is read before any step, since the hinge
        // would then hold back the bar.
        Assert.Equal(1f, rb.velocity.Y, 3);
    }

    [Fact]
    public void A_target_joint_pulls_its_anchor_to_the_target()
    {
        World.gravity = Vector2.Zero;
        var head = Ball(new Vector2(0, 0), 0.2f, name: "head");
        var pull = head.gameObject.AddComponent<TargetJoint2D>();
        Assert.Equal(Vector2.Zero, pull.target); // starts where the anchor is
        pull.target = new Vector2(2, 1);
        Step(100);
        Assert.Equal(2f, head.position.X, 1);
        Assert.Equal(1f, head.position.Y, 1);
    }

    [Fact]
    public void A_wheel_joint_lets_the_wheel_spring_along_the_suspension_and_spin()
    {
        World.gravity = new Vector2(0, -9.81f);
        Ground();
        var frame = Box(new Vector2(0, 1.5f), new Vector2(2, 0.3f), name: "frame");
        var wheelBody = Ball(new Vector2(0, 0.5f), 0.5f, name: "wheel");
        var joint = frame.gameObject.AddComponent<WheelJoint2D>();
        joint.connectedBody = wheelBody;
        // From the frame's centre at 1.5 this reaches down to 0.5, the wheel's centre, which
        // matches the zero connectedAnchor below.
        joint.anchor = new Vector2(0, -1f);
        // Turned off so that the connected anchor assigned next is the one in use.
        joint.autoConfigureConnectedAnchor = false;
        joint.connectedAnchor = Vector2.Zero;
        joint.suspension = new JointSuspension2D(0.7f, 4f, 90f);
        Step(100);
        // The frame sags on the spring but stays above its wheel.
        Assert.InRange(frame.position.Y, 1.0f, 1.5f);
        Assert.Equal(0f, frame.position.X - wheelBody.position.X, 2);
        joint.motor = new JointMotor2D(-360f, 100f);
        joint.useMotor = true;
        Step(50);
        // One turn per second with radius 0.5 rolls about 3.14 m in the second; asking for 1 m
        // allows for speeding up and slip.
        Assert.True(wheelBody.position.X > 1f, $"driven clockwise it rolls right: {wheelBody.position.X}");
    }

    [Fact]
    public void A_fixed_joint_carries_its_body_along()
    {
        World.gravity = Vector2.Zero;
        var a = Box(new Vector2(0, 0), Vector2.One, name: "a");
        var b = Box(new Vector2(1.5f, 0), Vector2.One, name: "b");
        b.gameObject.AddComponent<FixedJoint2D>().connectedBody = a;
        // Only a is set moving, so whatever b does comes through the joint. The boxes are 0.5 m
        // apart and do not push each other.
        a.velocity = new Vector2(0, 1);
        a.angularVelocity = 30f;
        Step(50);
        var offset = b.position - a.position;
        // The pair turns as it moves, so the length of the offset is compared and not its
        // direction.
        Assert.Equal(1.5f, offset.Length(), 2);
        Assert.Equal(a.rotation, b.rotation, 1);
    }

    [Fact]
    public void A_joint_over_its_break_force_breaks_and_is_destroyed()
    {
        World.gravity = new Vector2(0, -9.81f);
        var hook = Box(new Vector2(0, 5), Vector2.One, RigidbodyType2D.Static, name: "hook");
        var weight = Ball(new Vector2(0, 4), 0.2f, name: "weight");
        weight.mass = 10f;
        var rope = weight.gameObject.AddComponent<SpringJoint2D>();
        rope.connectedBody = hook;
        rope.frequency = 0f;
        rope.breakForce = 50f; // the weight pulls with 98 N
        Step(3);
        // Breaking takes the joint out of the simulation during the steps; the component's
        // destruction is checked only after a frame has run.
        Assert.False(rope.IsActive);
        Rt.Frame(0); // destruction at the end of the frame
        Assert.True(rope.IsDestroyed);
    }
}
