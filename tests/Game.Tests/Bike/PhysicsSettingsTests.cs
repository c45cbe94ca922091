/*
 * Checks the two physics steppers and the components that depend on them. PhysicSettingBase steps
 * the Home world by a time scale, while PhysicPlayerSimulator steps a separate riders' world, so a
 * rider's joints are solved apart from the bike. Tests place bodies in one of the scenes, run
 * frames of 0.02 s, which are one physics step each, and read where things ended up. Most call
 * Steppers() first, since reading the two instances sets the steppers up. The rider tests share a
 * hand-built rig, whose simulator moves itself to the riders' scene at start and back to Home when
 * the rider dies.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Bike;

public sealed class PhysicsSettingsTests : GameTestBase
{
    /// <summary>
    /// Looked up by name at each use, so after a reload it gives the new scene and not a stale one.
    /// </summary>
    private Scene Home => Rt.GetSceneByName("Home")!;
    private Scene Riders => Rt.GetSceneByName(PhysicPlayerSimulator.SceneName)!;

    /// <summary>
    /// Reading the Instance properties has effects: it lowers the target frame rate from 60 to 40
    /// in the first test, and it takes over a riders' scene that already exists. Set up whatever
    /// must be there beforehand before calling this.
    /// </summary>
    private (PhysicSettingBase main, PhysicPlayerSimulator rider) Steppers()
    {
        var main = PhysicSettingBase.Instance!;
        var rider = PhysicPlayerSimulator.Instance!;
        return (main, rider);
    }

    /// <summary>
    /// Without gravity or drag and at speed 1 from X 0, the body's X equals the simulated seconds
    /// of its world, so a test can read a stepper's step length from the position.
    /// </summary>
    private static Rigidbody2D Drifter(Scene scene, string name)
    {
        var o = new SceneObject(name, null, scene);
        var rb = o.AddComponent<Rigidbody2D>();
        o.AddComponent<CircleCollider2D>().radius = 0.1f;
        rb.gravityScale = 0f;
        rb.drag = 0f;
        rb.velocity = new Vector2(1, 0);
        return rb;
    }

    [Fact]
    public void The_main_world_steps_by_the_physics_time_scale_and_the_rider_world_four_fixed_steps()
    {
        Time.targetFrameRate = 60;
        var (main, rider) = Steppers();
        Assert.Equal(40, Time.targetFrameRate);
        Assert.Same(Home, main.sceneMoto);
        Assert.Same(Home.Physics, main.physicsMoto);
        Assert.NotNull(Rt.GetSceneByName(PhysicPlayerSimulator.SceneName));
        Assert.Same(Riders.Physics, rider.physicsPlayer);

        // The main world moves 0.02 × 1.2 = 0.024 in a frame. The rider world takes four steps of
        // 0.02, which is 0.08, and ignores this scale.
        main.timeScalePhysic = 1.2f;
        var inMain = Drifter(Home, "main");
        var inRider = Drifter(Riders, "rider");
        Rt.Frame(0.02); // one physics step of 0.02 s
        Assert.Equal(0.024f, inMain.position.X, 4);
        Assert.Equal(0.08f, inRider.position.X, 4);
        Rt.Frame(0.02);
        Assert.Equal(0.048f, inMain.position.X, 4);
        Assert.Equal(0.16f, inRider.position.X, 4);
    }

    [Fact]
    public void After_the_scenes_are_reloaded_the_steppers_step_the_new_worlds()
    {
        var (main, rider) = Steppers();
        Rt.LoadScene("Home");
        // Created straight after the load and expected to move in the next frame, so the stepper
        // has to switch to the new world within that same step. The riders' scene is looked up
        // after a frame has run.
        var inMain = Drifter(Home, "main");
        Rt.Frame(0.02);
        Assert.Same(Home, main.sceneMoto);
        Assert.Equal(0.02f, inMain.position.X, 4);
        var inRider = Drifter(Riders, "rider");
        Rt.Frame(0.02);
        Assert.Same(Riders, rider.scenePlayer);
        Assert.Equal(0.08f, inRider.position.X, 4);
    }

    [Fact]
    public void The_rider_scene_is_made_once_and_reused()
    {
        // Made before the steppers are touched, so the simulator finds a scene of its name and
        // must adopt it instead of adding a second one.
        var existing = Rt.CreateScene(PhysicPlayerSimulator.SceneName);
        var (_, rider) = Steppers();
        Assert.Same(existing, rider.scenePlayer);
        Assert.Single(Rt.Scenes, s => s.name == PhysicPlayerSimulator.SceneName);
    }

    private sealed class Owner : Component
    {
        public WheelBase? Wheel;
        public readonly List<bool> Seen = new();
        // A step handler, like the bike controller: it reads what the last step's contacts left and sets the
        // flag again before the worlds step, whatever its place among the handlers.
        protected override void OnPhysicsStep()
        {
            // Read before write: each entry shows what the contacts of the previous step left, and
            // setting the flag again lets the next step prove contact anew. With the two lines
            // swapped, the list would hold nothing but true.
            Seen.Add(Wheel!.isJump);
            Wheel.isJump = true;
        }
    }

    [Fact]
    public void A_wheel_on_the_ground_clears_its_flag_every_step_and_a_wheel_in_the_air_keeps_it()
    {
        Steppers();
        var ground = new SceneObject("ground", null, Home);
        // A box 1 high centred at -0.5 has its top at Y 0, so a wheel of radius 0.5 at Y 0.5
        // starts just touching it.
        ground.transform.position = new Vector2(0, -0.5f);
        ground.AddComponent<BoxCollider2D>().size = new Vector2(50, 1);

        Wheel MakeWheel(float x, float y)
        {
            var o = new SceneObject("wheel", null, Home);
            o.transform.position = new Vector2(x, y);
            o.AddComponent<Rigidbody2D>();
            o.AddComponent<CircleCollider2D>().radius = 0.5f;
            return o.AddComponent<Wheel>();
        }
        var resting = MakeWheel(0, 0.5f);
        var flying = MakeWheel(10, 30f);
        var ownerOfResting = new SceneObject("owner a", null, Home).AddComponent<Owner>();
        ownerOfResting.Wheel = resting;
        var ownerOfFlying = new SceneObject("owner b", null, Home).AddComponent<Owner>();
        ownerOfFlying.Wheel = flying;

        for (var i = 0; i < 40; i++) Rt.Frame(0.02);
        // The first entries are skipped because contacts need a few steps to be reported. The
        // flying wheel's first entry is skipped because it was read before the owner had set the
        // flag. Its 0.8 s of falling covers roughly 3 units under ordinary gravity, far less than
        // its 30.
        Assert.All(ownerOfResting.Seen.Skip(3), jump => Assert.False(jump));
        Assert.All(ownerOfFlying.Seen.Skip(1), jump => Assert.True(jump));
        Assert.Equal(0f, resting.contact.point.Y, 1);
        Assert.Equal(0f, resting.contact.point.X, 1);
    }

    /// <summary>A rider rig under a bike: a mirror frame with the pose targets, a body on a hinge, a head on a target joint.</summary>
    private sealed class Rig
    {
        public SceneObject Bike = null!;
        public PlayerSimulator Sim = null!;
        public Rigidbody2D Moto = null!, MotoFake = null!, Body = null!;
        public HingeJoint2D Hinge = null!;
        public TargetJoint2D Head = null!;
    }

    /// <summary>
    /// Builds the rig in Home with its references set before the first frame, because the simulator
    /// starts in that frame. The real frame is made in either case; withMoto decides whether the
    /// simulator is told about it.
    /// </summary>
    private Rig MakeRig(bool withMoto)
    {
        var r = new Rig();
        r.Bike = new SceneObject("bike", null, Home);
        var frame = new SceneObject("frame", null, Home);
        frame.transform.SetParent(r.Bike.transform, false);
        r.Moto = frame.AddComponent<Rigidbody2D>();
        r.Moto.gravityScale = 0f;
        frame.AddComponent<BoxCollider2D>().size = new Vector2(2, 0.4f);

        var rider = new SceneObject("rider", null, Home);
        rider.transform.SetParent(r.Bike.transform, false);
        SceneObject Child(string name, SceneObject parent, Vector2 at)
        {
            var o = new SceneObject(name, null, Home);
            o.transform.SetParent(parent.transform, false);
            o.transform.localPosition = at;
            return o;
        }
        var fake = Child("motoFake", rider, Vector2.Zero);
        r.MotoFake = fake.AddComponent<Rigidbody2D>();
        r.MotoFake.bodyType = RigidbodyType2D.Kinematic;
        fake.AddComponent<BoxCollider2D>().size = new Vector2(2, 0.4f);
        fake.layer = 10; // as in the game's rigs, no two colliders of the riders' world collide (Moto ignores Moto)
        var t1 = Child("pose1", fake, new Vector2(0.5f, 1f));
        var t2 = Child("pose2", fake, new Vector2(0f, 1f));
        var t3 = Child("pose3", fake, new Vector2(-0.5f, 0.8f));
        var headTarget = Child("headTarget", fake, new Vector2(0f, 1.8f));

        var body = Child("body", rider, new Vector2(0, 1));
        r.Body = body.AddComponent<Rigidbody2D>();
        body.AddComponent<BoxCollider2D>().size = new Vector2(0.3f, 0.8f);
        body.layer = 10;
        r.Hinge = body.AddComponent<HingeJoint2D>();
        r.Hinge.connectedBody = r.MotoFake;
        // With automatic anchors off, the connected anchor keeps the value given here until the
        // simulator eases it. It starts at (0, 1), the same place as pose 2, the first target, so
        // the opening steps leave it unchanged.
        r.Hinge.autoConfigureConnectedAnchor = false;
        r.Hinge.connectedAnchor = new Vector2(0, 1);
        r.Hinge.enabled = false; // the simulator switches its joints on at start
        r.Head = body.AddComponent<TargetJoint2D>();
        r.Head.anchor = new Vector2(0, 0.4f);

        r.Sim = rider.AddComponent<PlayerSimulator>();
        r.Sim.motoFake = r.MotoFake;
        r.Sim.moto = withMoto ? r.Moto : null;
        r.Sim.bodyTarget1 = t1.transform;
        r.Sim.bodyTarget2 = t2.transform;
        r.Sim.bodyTarget3 = t3.transform;
        r.Sim.jointBody = new HingeJoint2DData { joint = r.Hinge, target = t2.transform };
        r.Sim.targetHead = new TargetJoint2DData { joint = r.Head, target = headTarget.transform };
        r.Sim.joints = new Joint2D[] { r.Hinge, r.Head };
        return r;
    }

    [Fact]
    public void At_start_the_simulator_becomes_a_root_of_the_rider_scene_with_its_joints_on()
    {
        Steppers();
        var r = MakeRig(withMoto: true);
        // The first frame starts the simulator, which leaves its parent and takes the rider's
        // bodies to the riders' world. The bike's real frame stays in Home.
        Rt.Frame(0.02);
        Assert.Null(r.Sim.transform.parent);
        Assert.Same(Riders, r.Sim.gameObject.scene);
        Assert.Same(Riders, r.Sim.scenePlayer);
        Assert.True(r.Hinge.enabled);
        Assert.True(r.Hinge.IsActive);
        Assert.Same(Riders.Physics, r.Body.world);
        Assert.Same(Home.Physics, r.Moto.world);
    }

    [Fact]
    public void The_mirror_frame_follows_the_real_frame_only_when_one_is_set()
    {
        Steppers();
        var with = MakeRig(withMoto: true);
        var without = MakeRig(withMoto: false);
        Rt.Frame(0.02);
        with.Moto.velocity = new Vector2(2, 0);
        with.Moto.angularVelocity = 30f;
        without.Moto.velocity = new Vector2(2, 0);
        // Taken after the first frame, so that the move to the riders' scene is not mistaken for
        // following.
        var fakeStart = without.MotoFake.position;
        for (var i = 0; i < 10; i++) Rt.Frame(0.02);
        Assert.Equal(with.Moto.position.X, with.MotoFake.position.X, 3);
        Assert.Equal(with.Moto.rotation, with.MotoFake.rotation, 2);
        // Speed 2 for ten steps of 0.02 s is about 0.4. The bound rules out a pass in which
        // neither frame moved.
        Assert.True(with.MotoFake.position.X > 0.3f);
        Assert.Equal(fakeStart, without.MotoFake.position);
    }

    [Fact]
    public void Pose_targets_ease_the_body_anchor_until_the_rider_dies_and_then_nothing_changes()
    {
        Steppers();
        var r = MakeRig(withMoto: true);
        Rt.Frame(0.02); // start: the anchor eases 20 % of the way to pose 2 (0, 1): it is there already
        Assert.Equal(new Vector2(0, 1), r.Hinge.connectedAnchor);
        r.Sim.PlayerState1();
        Assert.Same(r.Sim.bodyTarget1, r.Sim.jointBody.target);
        Rt.Frame(0.02);
        Assert.Equal(0.1f, r.Hinge.connectedAnchor.X, 5); // 0 + 0.2 × (0.5 - 0)
        Assert.Equal(1f, r.Hinge.connectedAnchor.Y, 5);
        Rt.Frame(0.02);
        // Each step covers 20 % of what is left: 0.1 + 0.2 × (0.5 - 0.1) = 0.18.
        Assert.Equal(0.18f, r.Hinge.connectedAnchor.X, 5);
        // The target is deliberately put wrong; the next step must write the marker's position
        // back.
        r.Head.target = Vector2.Zero;
        Rt.Frame(0.02);
        Assert.Equal(r.Sim.targetHead.target!.position, r.Head.target);

        var heightAtCrash = r.Body.position.Y;
        // Death acts within the call: the checks that follow run no frame before they expect the
        // rider back in Home with its joint off.
        r.Sim.PlayerDie();
        Assert.Same(Home, r.Sim.gameObject.scene);
        Assert.Same(Home.Physics, r.Body.world);
        Assert.False(r.Hinge.enabled);
        Assert.False(r.Sim.enabled);
        var anchor = r.Hinge.connectedAnchor;
        var headTarget = r.Head.target;
        // Both a new pose and a moved head marker are tried after death. Anchor and target were
        // saved beforehand, so any later write by the simulator would show.
        r.Sim.PlayerState3();
        r.Sim.targetHead.target!.localPosition = new Vector2(3, 3);
        for (var i = 0; i < 5; i++) Rt.Frame(0.02);
        Assert.Equal(anchor, r.Hinge.connectedAnchor);
        Assert.Equal(headTarget, r.Head.target);
        // Five steps are 0.1 s, in which free fall covers about 0.05, so 0.03 leaves a margin.
        Assert.True(r.Body.position.Y < heightAtCrash - 0.03f, "the loose ragdoll falls in the main world");
    }

    [Fact]
    public void A_missing_joint_or_target_is_skipped()
    {
        Steppers();
        var r = MakeRig(withMoto: false);
        // One pair lacks its target and the other its joint, and no real frame is set either. The
        // anchor must stay where the rig put it, and nothing may be logged as an error.
        r.Sim.jointBody = new HingeJoint2DData { joint = r.Hinge, target = null };
        r.Sim.targetHead = new TargetJoint2DData { joint = null, target = r.Sim.bodyTarget1 };
        for (var i = 0; i < 3; i++) Rt.Frame(0.02);
        Assert.Equal(new Vector2(0, 1), r.Hinge.connectedAnchor);
        Assert.DoesNotContain(Logged, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Set_center_mass_and_joint_target_position_follow_their_markers()
    {
        Steppers();
        var o = new SceneObject("frame", null, Home);
        var rb = o.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        o.AddComponent<BoxCollider2D>().size = new Vector2(2, 1);
        var marker = new SceneObject("com", null, Home);
        marker.transform.SetParent(o.transform, false);
        // The marker is a child of the body, so its local position is the centre of mass in the
        // body's own space. The box alone is centred on the origin, so an offset result can come
        // from the marker and not from the shape.
        marker.transform.localPosition = new Vector2(0.3f, -0.2f);
        o.AddComponent<SetCenterMass>().centerMass = marker.transform;
        var pull = o.AddComponent<TargetJoint2D>();
        var goal = new SceneObject("goal", null, Home);
        goal.transform.position = new Vector2(4, 2);
        var follow = o.AddComponent<JointTargetPosition>();
        follow.joint = pull;
        follow.target = goal.transform;
        Rt.Frame(0.02);
        Assert.Equal(new Vector2(0.3f, -0.2f), rb.centerOfMass);
        Assert.Equal(new Vector2(4, 2), pull.target);
        // Moving the goal after the first step shows that the joint's target is copied again in
        // later steps and not just at start.
        goal.transform.position = new Vector2(-1, 0);
        Rt.Frame(0.02);
        Assert.Equal(new Vector2(-1, 0), pull.target);
    }

    [Fact]
    public void The_shipped_layer_settings_load_and_keep_rivals_off_the_player()
    {
        Assert.Equal(3, PhysicsLayers.NameToLayer("BotSensor"));
        var moto = PhysicsLayers.NameToLayer("Moto");
        var bot = PhysicsLayers.NameToLayer("MotoBot");
        var ground = PhysicsLayers.NameToLayer("Ground");
        // Checked first so that the pair checks below compare named layers and not index 0 or a
        // negative one. Player and rival bikes ignore each other, yet both must still collide with
        // the ground.
        Assert.True(moto > 0 && bot > 0 && ground > 0);
        Assert.True(PhysicsLayers.GetIgnoreLayerCollision(moto, bot));
        Assert.False(PhysicsLayers.GetIgnoreLayerCollision(moto, ground));
        Assert.False(PhysicsLayers.GetIgnoreLayerCollision(bot, ground));
        Assert.DoesNotContain(Logged, e => e.Level == LogLevel.Error);
    }
}
