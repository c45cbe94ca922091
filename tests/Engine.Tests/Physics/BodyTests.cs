/*
 * Checks how rigid bodies move in the physics world and how they stay in step with their
 * transforms. Each test builds its scene with the helpers inherited from PhysicsFixture, advances
 * the world in fixed steps of 0.02 seconds, and compares the result with values worked out by
 * hand. Some checks are made before a step on purpose, to fix what takes effect at once and what
 * waits. Two small components at the end act from inside contact reports, to show what is allowed
 * there.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Engine.Tests.Physics;

public sealed class BodyTests : PhysicsFixture
{
    [Fact]
    public void A_ball_falls_onto_static_ground_and_its_transform_follows()
    {
        Ground();
        var ball = Ball(new Vector2(0, 3));
        // 150 steps are three seconds. The fall of about 2.5 units takes roughly 0.7 of them, and
        // the rest lets the ball settle with its centre one radius above the ground.
        Step(150);
        Assert.InRange(ball.transform.position.Y, 0.45f, 0.55f);
        Assert.Equal(ball.position, ball.transform.position);
        Assert.True(MathF.Abs(ball.velocity.Y) < 0.05f);
    }

    [Fact]
    public void Free_fall_follows_gravity_and_gravity_scale()
    {
        var a = Ball(new Vector2(0, 100), name: "a");
        var b = Ball(new Vector2(5, 100), name: "b");
        b.gravityScale = 0.5f;
        var c = Ball(new Vector2(10, 100), name: "c");
        c.gravityScale = 0f;
        // Drag would slow the fall and spoil the simple rule used below, velocity = gravity x
        // scale x time: -9.81 x 0.5 x 1 gives -4.905.
        a.drag = b.drag = c.drag = 0f;
        Step(50); // one second
        Assert.Equal(-9.81f, a.velocity.Y, 1);
        Assert.Equal(-4.905f, b.velocity.Y, 1);
        Assert.Equal(0f, c.velocity.Y, 3);
    }

    [Fact]
    public void Kinematic_move_position_lands_at_the_next_step_and_pushes_dynamic_bodies()
    {
        var pusher = Box(new Vector2(0, 0), new Vector2(1, 1), RigidbodyType2D.Kinematic, name: "pusher");
        var crate = Box(new Vector2(1.2f, 0), new Vector2(1, 1), name: "crate");
        crate.gravityScale = 0f;
        pusher.MovePosition(new Vector2(0.5f, 0));
        Assert.Equal(Vector2.Zero, pusher.transform.position); // not before the step
        Step();
        Assert.Equal(0.5f, pusher.transform.position.X, 4);
        Assert.Equal(Vector2.Zero, pusher.velocity); // a move is not a lasting velocity
        // Twenty moves of 0.05 take the pusher from 0.5 to 1.5. Its right face is then at 2.0, so
        // the crate's centre belongs near 2.5; the check at 2.4 leaves room for a small overlap in
        // the solver.
        for (var i = 1; i <= 20; i++) { pusher.MovePosition(new Vector2(0.5f + 0.05f * i, 0)); Step(); }
        Assert.Equal(1.5f, pusher.position.X, 3);
        Assert.True(crate.position.X > 2.4f, $"crate at {crate.position.X}");
        pusher.MoveRotation(90f);
        Step();
        Assert.Equal(90f, pusher.rotation, 2);
    }

    [Fact]
    public void Moving_the_transform_by_code_teleports_the_body()
    {
        var ball = Ball(new Vector2(0, 10));
        ball.gravityScale = 0f;
        ball.velocity = new Vector2(1, 0);
        Step();
        ball.transform.position = new Vector2(20, 20);
        Step();
        // The step takes over the new position first and then moves the body: 20 + 1 x 0.02. The
        // teleport therefore keeps the velocity.
        Assert.Equal(20.02f, ball.position.X, 3);
        Assert.Equal(20f, ball.position.Y, 3);
    }

    [Fact]
    public void Setting_half_of_the_pose_through_the_body_keeps_a_move_of_the_transform_not_yet_stepped()
    {
        var turned = Box(new Vector2(0, 0), new Vector2(1, 1), RigidbodyType2D.Kinematic, name: "turned");
        var moved = Box(new Vector2(0, 5), new Vector2(1, 1), RigidbodyType2D.Kinematic, name: "moved");
        Step();
        turned.transform.position = new Vector2(3, 2);
        // The transform's move has not reached the body yet. Setting just the rotation must take
        // that position along, or the body's old (0, 0) would overwrite (3, 2). The second box
        // checks the same with the two halves swapped.
        turned.rotation = 30f;
        moved.transform.rotation = 45f;
        moved.position = new Vector2(1, 5);
        Assert.Equal(new Vector2(3, 2), turned.position);
        Assert.Equal(new Vector2(3, 2), turned.transform.position);
        Assert.Equal(45f, moved.rotation, 3);
        Step();
        Assert.Equal(new Vector2(3, 2), turned.position);
        Assert.Equal(30f, turned.rotation, 3);
        Assert.Equal(new Vector2(1, 5), moved.position);
        Assert.Equal(45f, moved.transform.rotation, 3);
    }

    [Fact]
    public void A_body_under_another_body_keeps_its_own_motion()
    {
        // The child is made first so that it comes before its parent in the world's list.
        var child = new SceneObject("child");
        var parent = new SceneObject("parent");
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector2(0, 3);
        var c = child.AddComponent<Rigidbody2D>();
        child.AddComponent<CircleCollider2D>();
        var p = parent.AddComponent<Rigidbody2D>();
        parent.AddComponent<BoxCollider2D>();
        c.gravityScale = p.gravityScale = 0f;
        p.velocity = new Vector2(1, 0);
        c.velocity = new Vector2(0, 1);
        Step(50);
        Assert.Equal(1f, p.position.X, 2);
        // In one second the parent moves 1 to the right, and writing its transform carries the
        // child's transform along. The child's own body must win: X would otherwise read 1 and not
        // 0, while Y goes from 3 to 4 by its own velocity.
        Assert.Equal(0f, c.position.X, 2);
        Assert.Equal(4f, c.position.Y, 2);
        Assert.Equal(c.position, child.transform.position);
    }

    [Fact]
    public void Angular_velocity_and_rotation_are_degrees_counter_clockwise()
    {
        var box = Box(Vector2.Zero, Vector2.One);
        box.gravityScale = 0f;
        box.angularDrag = 0f;
        box.angularVelocity = 90f;
        Step(50);
        Assert.Equal(90f, box.rotation, 0);
        Assert.Equal(90f, box.transform.rotation, 0);
        // Up starts as (0, 1), and a quarter turn counter-clockwise makes it (-1, 0). A clockwise
        // turn would give +1, so this fixes the sign as well.
        Assert.True(box.transform.up.X < -0.99f); // turned left
    }

    [Fact]
    public void Hidden_or_unsimulated_bodies_leave_the_world_and_come_back_with_their_velocity()
    {
        var ball = Ball(new Vector2(0, 10));
        ball.gravityScale = 0f;
        ball.velocity = new Vector2(2, 0);
        Step();
        ball.gameObject.SetActive(false);
        Assert.Equal(0, World.bodyCount);
        Step(10);
        // One step at velocity 2 covers 0.04. The ten steps while hidden add nothing, and the
        // first step after showing it again adds another 0.04, so the velocity was kept.
        Assert.Equal(0.04f, ball.transform.position.X, 3);
        ball.gameObject.SetActive(true);
        Step();
        Assert.Equal(0.08f, ball.position.X, 3);
        ball.simulated = false;
        Step(5);
        Assert.Equal(0.08f, ball.position.X, 3);
        Assert.Null(World.OverlapCircle(ball.position, 0.1f));
        ball.simulated = true;
        // No step lies between this and the line before: a body switched back on is found by
        // queries at once.
        Assert.NotNull(World.OverlapCircle(ball.position, 0.1f));
    }

    [Fact]
    public void Mass_and_centre_of_mass_shape_the_response_to_forces()
    {
        var light = Box(new Vector2(0, 0), Vector2.One, name: "light");
        var heavy = Box(new Vector2(5, 0), Vector2.One, name: "heavy");
        light.gravityScale = heavy.gravityScale = 0f;
        heavy.mass = 4f;
        light.AddForce(new Vector2(0, 10), ForceMode2D.Impulse);
        heavy.AddForce(new Vector2(0, 10), ForceMode2D.Impulse);
        // An impulse changes the velocity immediately, by impulse divided by mass: 10 / 1 here and
        // 10 / 4 = 2.5 for the heavy box. No step is needed.
        Assert.Equal(10f, light.velocity.Y, 3);
        Assert.Equal(2.5f, heavy.velocity.Y, 3);

        var offset = Box(new Vector2(10, 0), Vector2.One, name: "offset");
        offset.gravityScale = 0f;
        offset.centerOfMass = new Vector2(0.4f, 0);
        Assert.Equal(new Vector2(10.4f, 0), offset.worldCenterOfMass);
        // A push through the shape's middle misses the shifted centre and turns the body clockwise.
        offset.AddForceAtPosition(new Vector2(0, 10), new Vector2(10, 0), ForceMode2D.Impulse);
        // The push acts 0.4 to the left of the centre of mass, so the turning effect is -0.4 x 10
        // = -4, and negative means clockwise.
        Assert.True(offset.angularVelocity < -1f);
    }

    [Fact]
    public void Destroying_an_object_removes_its_bodies_and_joints_and_stepping_goes_on()
    {
        var a = Ball(new Vector2(0, 5), name: "a");
        var b = Ball(new Vector2(2, 5), name: "b");
        var hinge = a.gameObject.AddComponent<HingeJoint2D>();
        hinge.connectedBody = b;
        Assert.Equal(2, World.bodyCount);
        Assert.Equal(1, World.jointCount);
        SceneObject.Destroy(b.gameObject);
        // Destroy is checked after a frame has run, whereas DestroyImmediate below must show in
        // the count straight away. The hinge belongs to the surviving ball but leaves the world
        // too, since its other body is gone.
        Rt.Frame();
        Assert.Equal(1, World.bodyCount);
        Assert.Equal(0, World.jointCount);
        Assert.False(hinge.IsActive);
        Step(5);
        SceneObject.DestroyImmediate(a.gameObject);
        Assert.Equal(0, World.bodyCount);
        Step(5);
    }

    /// <summary>
    /// Adds a collider to the other object of the contact, which in the test below is the static
    /// ground.
    /// </summary>
    private sealed class ChangesWorldInStep : Component
    {
        protected internal override void OnCollisionEnter2D(Collision2D c)
        {
            // Contact reports come after the step: changing the world here is allowed.
            c.gameObject.AddComponent<CircleCollider2D>();
        }
    }

    [Fact]
    public void The_world_may_be_changed_in_contact_reports_but_not_stepped_from_them()
    {
        Ground();
        var ball = Ball(new Vector2(0, 0.6f));
        ball.gameObject.AddComponent<ChangesWorldInStep>();
        // The ball starts with a gap of about 0.1 to the ground and closes it within these ten
        // steps, so the contact is reported.
        Step(10);
        // The ground's own collider and the one added from the report.
        Assert.Equal(2, World.staticColliderCount);
        var stepper = ball.gameObject.AddComponent<StepsInReport>();
        Step(2);
        Assert.NotNull(stepper.Caught);
        Assert.Contains("contact reports", stepper.Caught!.Message);
    }

    /// <summary>
    /// Uses the stay report because it is added when the ball already lies on the ground and no new
    /// contact begins. The exception is stored so that the test can examine it after the outer step
    /// has finished.
    /// </summary>
    private sealed class StepsInReport : Component
    {
        public Exception? Caught;
        protected internal override void OnCollisionStay2D(Collision2D c)
        {
            try { gameObject.scene!.Physics.Step(0.02f); }
            catch (InvalidOperationException e) { Caught = e; }
        }
    }
}
