/*
 * Drives a two-wheeled cart in one world and a copy of its frame with a jointed torso in a second,
 * then measures managed memory over 300 steps. RaceStep does the whole cycle: motor, materials,
 * torque, joint targets, mirrored pose, both worlds and the queries. A first run of 100 steps
 * warms everything up, after which the thread's allocation count, less what the solver reports for
 * itself, must not grow. Bodies, materials and the hit buffer are therefore made before the loop
 * and reused.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Engine.Tests.Physics;

/// <summary>The per-step paths a race uses must not allocate once running.</summary>
public sealed class SteadyStateTests : PhysicsFixture
{
    private sealed class Sensor : Component
    {
        public bool Touched;
        /// <summary>
        /// Reads a contact point inside the callback, so that contact reporting is part of what is
        /// measured.
        /// </summary>
        protected internal override void OnCollisionStay2D(Collision2D c) { Touched = c.contactCount > 0 && c.GetContact(0).normal.Y > 0; }
    }

    [Fact]
    public void A_driven_cart_with_a_brake_a_mirror_and_sensors_steps_without_allocating()
    {
        var riders = Rt.CreateScene("riders");
        var ground = new SceneObject("ground");
        ground.AddComponent<EdgeCollider2D>().points = new[] { new Vector2(-50, 0), new Vector2(0, 0), new Vector2(20, 2), new Vector2(200, 2) };
        var frame = Box(new Vector2(0, 1.2f), new Vector2(2, 0.4f), name: "frame");
        Rigidbody2D Wheel(float x)
        {
            var w = Ball(new Vector2(x, 0.5f), 0.45f, name: "wheel");
            w.gameObject.AddComponent<Sensor>();
            var j = frame.gameObject.AddComponent<WheelJoint2D>();
            j.connectedBody = w;
            // Puts the axle at 1.2 - 0.7 = 0.5, the height at which the wheel's centre was
            // created.
            j.anchor = new Vector2(x, -0.7f);
            return w;
        }
        var rear = Wheel(-0.8f);
        Wheel(0.8f);
        // A second joint between the rear wheel and the frame, beside the wheel joint; its motor
        // is on only while braking.
        var brake = rear.gameObject.AddComponent<HingeJoint2D>();
        brake.connectedBody = frame;
        brake.motor = new JointMotor2D(0, 30);
        var grip = new PhysicsMaterial2D(1f);
        var slick = new PhysicsMaterial2D(0.2f);
        var rearCollider = rear.GetComponent<CircleCollider2D>()!;

        var mirror = Box(new Vector2(0, 1.2f), new Vector2(2, 0.4f), RigidbodyType2D.Kinematic, riders, "mirror");
        var torso = Box(new Vector2(0, 2f), new Vector2(0.3f, 0.8f), scene: riders, name: "torso");
        var seat = torso.gameObject.AddComponent<HingeJoint2D>();
        seat.connectedBody = mirror;
        seat.autoConfigureConnectedAnchor = false;
        var head = torso.gameObject.AddComponent<TargetJoint2D>();
        var hits = new Collider2D[8];

        void RaceStep(int i)
        {
            brake.useMotor = false;
            // Without resistance the spin goes from 0 to the -1500 limit in eight steps. Negative
            // spin drives the cart towards positive x.
            rear.angularVelocity = Math.Clamp(rear.angularVelocity - 200f, -1500f, 1500f);
            // True for the last nine of every 50 steps, 41 to 49, so motor and material are
            // switched again and again during the measurement.
            var braking = i % 50 > 40;
            if (braking) brake.useMotor = true;
            rearCollider.sharedMaterial = braking ? slick : grip;
            frame.AddTorque(i % 20 < 10 ? 5f : -5f);
            // Closes a fifth of the remaining distance each step, so the anchor changes while the
            // joint is in use.
            seat.connectedAnchor += 0.2f * (new Vector2(0.1f * (i % 3), 0.8f) - seat.connectedAnchor);
            head.target = mirror.position + new Vector2(0, 1.8f);
            mirror.position = frame.position;
            mirror.rotation = frame.rotation;
            World.Step(0.02f);
            for (var k = 0; k < 8; k++) riders.Physics.Step(0.01f);
            // Fills the array passed in, so the same eight slots serve each step.
            World.OverlapCircleNonAlloc(frame.position, 3f, hits);
            World.Raycast(frame.position, new Vector2(0, -1), 5f);
        }

        // Steps 0 to 99 pass through two braking spells, so both materials and the motor have been
        // used before counting starts.
        for (var i = 0; i < 100; i++) RaceStep(i);
        long Solver() => World.SolverAllocatedBytes + riders.Physics.SolverAllocatedBytes;
        // Counts this thread only, which fits because RaceStep runs both worlds on the calling
        // thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var solverBefore = Solver();
        for (var i = 100; i < 400; i++) RaceStep(i);
        // Only the library allocates inside its solver (counted apart); our side of the step must be free.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before - (Solver() - solverBefore);
        // Guards against an empty result: a cart that never moved would not have exercised the
        // driven paths.
        Assert.True(frame.position.X > 5f, $"the cart drove to x = {frame.position.X}");
        Assert.True(allocated == 0, $"{allocated} bytes allocated outside the solver in 300 race steps");
    }
}
