/*
 * Checks that every scene made here has a physics world of its own, and what happens when objects
 * change worlds. Unqualified helpers work on the main scene's World, while a scene passed to them
 * selects another one. Stepping is explicit throughout, so a test decides which world advances and
 * can compare it with one that stood still. The last test covers the guard against changing a
 * world in the middle of a step.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Engine.Tests.Physics;

public sealed class WorldMoveTests : PhysicsFixture
{
    [Fact]
    public void Scenes_have_separate_worlds_stepped_only_by_hand()
    {
        var rider = Rt.CreateScene("riders");
        var a = Ball(new Vector2(0, 10), name: "main ball");
        var b = Ball(new Vector2(0, 10), scene: rider, name: "rider ball");
        Assert.NotSame(World, rider.Physics);
        Rt.Frame(0.1); // the engine's own steps do not move bodies
        Assert.Equal(10f, a.position.Y);
        // Steps the main world alone; the rider ball starts at the same point and serves as the
        // unmoved control.
        Step(10);
        Assert.True(a.position.Y < 10f);
        Assert.Equal(10f, b.position.Y);
        Assert.Null(World.OverlapCircle(new Vector2(0, 10.4f), 0.05f)); // the main ball fell below it
        // The same query in the riders' world still hits, because the ball there is centred on y =
        // 10 and reaches up to it.
        Assert.Same(b.GetComponent<CircleCollider2D>(), rider.Physics.OverlapCircle(new Vector2(0, 10.4f), 0.05f));
    }

    [Fact]
    public void An_object_moved_to_another_scene_takes_its_bodies_velocities_and_inner_joints_along()
    {
        var riders = Rt.CreateScene("riders");
        // Without gravity in either world, a velocity changes through the joints alone, and the
        // flight after the move can be predicted as a straight line.
        riders.Physics.gravity = Vector2.Zero;
        World.gravity = Vector2.Zero;
        // A ragdoll: torso with a child head, pinned together, and an arm pinned to a frame that stays behind.
        var frame = Box(new Vector2(0, 0), new Vector2(2, 0.2f), RigidbodyType2D.Kinematic, riders, "frame");
        var ragdoll = new SceneObject("ragdoll", null, riders);
        var torso = new SceneObject("torso", null, riders);
        torso.transform.SetParent(ragdoll.transform, false);
        torso.transform.localPosition = new Vector2(0, 1);
        var torsoRb = torso.AddComponent<Rigidbody2D>();
        torso.AddComponent<BoxCollider2D>().size = new Vector2(0.3f, 0.8f);
        var head = new SceneObject("head", null, riders);
        head.transform.SetParent(ragdoll.transform, false);
        head.transform.localPosition = new Vector2(0, 1.6f);
        var headRb = head.AddComponent<Rigidbody2D>();
        head.AddComponent<CircleCollider2D>().radius = 0.15f;
        var neck = head.AddComponent<HingeJoint2D>();
        neck.connectedBody = torsoRb;
        var seat = torso.AddComponent<HingeJoint2D>();
        seat.connectedBody = frame;
        seat.anchor = new Vector2(0, -0.4f);
        // The neck joins two parts of the ragdoll, and the seat ties the torso to the frame
        // outside it. The move must treat these two kinds differently.
        Assert.Equal(2, riders.Physics.jointCount);

        // Mass and centre of mass are set by hand so that values worked out anew from the collider
        // in the new world would show up as a difference.
        torsoRb.mass = 2.5f;
        torsoRb.centerOfMass = new Vector2(0, 0.1f);
        torsoRb.velocity = new Vector2(3, 1);
        headRb.velocity = new Vector2(3, 1);
        headRb.angularVelocity = 45f;
        riders.Physics.Step(0.02f);
        // Recorded after the step, since the joints may change the velocities while solving; these
        // are the values the move has to preserve exactly.
        var torsoAt = torsoRb.worldCenterOfMass;
        var torsoV = torsoRb.velocity;
        var headV = headRb.velocity;

        // Moving the root takes its children along, so torso and head change worlds together.
        Rt.MoveObjectToScene(ragdoll, Rt.ActiveScene);

        Assert.Same(World, torsoRb.world);
        Assert.Equal(2.5f, torsoRb.Native.Mass);
        Assert.Equal(new Vector2(0, 0.1f), torsoRb.centerOfMass);
        Assert.Same(World, headRb.world);
        Assert.Equal(torsoAt, torsoRb.worldCenterOfMass);
        Assert.Equal(torsoV, torsoRb.velocity);
        Assert.Equal(headV, headRb.velocity);
        Assert.True(neck.IsActive);
        Assert.False(seat.IsActive); // its frame stayed in the riders' world
        // The frame is the one body left behind; the neck is the one joint that arrives in the
        // main world.
        Assert.Equal(1, riders.Physics.bodyCount);
        Assert.Equal(0, riders.Physics.jointCount);
        Assert.Equal(1, World.jointCount);

        riders.Physics.Step(0.02f);
        Step();
        Assert.InRange(torsoRb.worldCenterOfMass.X - (torsoAt.X + torsoV.X * 0.02f), -0.005f, 0.005f); // flies on from where it was
        Step(50);
        // Head and torso started at heights 1.6 and 1, hence the distance of 0.6, compared to one
        // decimal.
        Assert.Equal(0.6f, Vector2.Distance(headRb.position, torsoRb.position), 1); // the neck still holds
        seat.enabled = false; // switching off a joint that holds nothing is harmless
        // The seat still names the frame as its connected body. The steps after the destruction
        // pass simply by not throwing.
        SceneObject.DestroyImmediate(frame.gameObject);
        Step(2);
    }

    [Fact]
    public void A_static_collider_moved_to_another_scene_collides_there()
    {
        var other = Rt.CreateScene("other");
        var ground = Ground();
        Rt.MoveObjectToScene(ground, other);
        var ball = Ball(new Vector2(0, 1), scene: other);
        // The collider has to leave the old world as well as enter the new one.
        Assert.Equal(0, World.staticColliderCount);
        Step(60, world: other.Physics);
        // The ball starts at 1 and comes to rest near 0.5; had the ground not arrived in this
        // world, it would have fallen far below.
        Assert.InRange(ball.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Changing_a_world_while_it_steps_is_refused_with_a_clear_message()
    {
        // The only code that runs inside the solver is ours; simulate a foreign change through the lock check.
        var ball = Ball(new Vector2(0, 1));
        // The private field is looked up by name, so renaming it in PhysicsWorld2D breaks this
        // test at run time and not at compile time.
        var field = typeof(PhysicsWorld2D).GetField("_stepping", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        field.SetValue(World, true);
        var e = Assert.Throws<InvalidOperationException>(() => ball.bodyType = RigidbodyType2D.Kinematic);
        Assert.Contains("is being stepped", e.Message);
        field.SetValue(World, false);
    }
}
