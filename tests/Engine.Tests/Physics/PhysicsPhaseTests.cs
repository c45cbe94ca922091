/*
 * Checks the order in which a frame's physics phase does its work, and how it treats worlds
 * registered with a scale and a number of sub-steps. Test components and world steps append to one
 * shared list of calls, tagged with the watched world's step count, so a single comparison shows
 * both the order and whether that world had already moved. Rt.Frame(0.02) drives one physics step
 * in these tests; the last test steps the world directly instead, to show that contacts then
 * arrive without the phase.
 */
using System.Collections;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Engine.Tests.Physics;

/// <summary>The engine's physics phase: step handlers, the registered worlds, their contacts, after-step handlers.</summary>
public sealed class PhysicsPhaseTests : PhysicsFixture
{
    /// <summary>
    /// Static so that the nested classes can write to it without a reference to the test. xUnit
    /// builds a new instance for each test, and the constructor empties the list.
    /// </summary>
    private static readonly List<string> Calls = new();

    private sealed class WorldStep(string id, Func<PhysicsWorld2D?> world, float scale, int subSteps) : IPhysicsWorldStep
    {
        /// <summary>
        /// A mutable field, so a test can change the scale between frames without registering
        /// again.
        /// </summary>
        public float Scale = scale;
        public bool Throw;
        public void BeforeStep()
        {
            Calls.Add(id + ".before");
            if (Throw) throw new InvalidOperationException("lookup failed");
        }
        public PhysicsWorld2D? World => world();
        public float StepScale => Scale;
        public int SubSteps => subSteps;
    }

    private sealed class Handlers : Component
    {
        /// <summary>
        /// Its step count is read at the moment of each callback: step@0 followed by after@1 means
        /// the world advanced once in between. Left null, the tag ends at the @.
        /// </summary>
        public PhysicsWorld2D? Watched;
        protected internal override void OnPhysicsStep() => Calls.Add($"step@{Watched?.stepCount}");
        protected internal override void OnAfterPhysicsStep() => Calls.Add($"after@{Watched?.stepCount}");
        protected internal override void OnCollisionEnter2D(Collision2D c) => Calls.Add($"enter@{Watched?.stepCount}");
        protected internal override void OnCollisionStay2D(Collision2D c) => Calls.Add($"stay@{Watched?.stepCount}");
    }

    private sealed class Waiter : Component
    {
        protected override void OnStarted() => StartSequence(Run());
        private static IEnumerator Run()
        {
            while (true)
            {
                // Resumes once per physics step, after the after-step handlers, which is why
                // "sequence" closes each expected list.
                yield return WaitPhysicsStep.Instance;
                Calls.Add("sequence");
            }
        }
    }

    public PhysicsPhaseTests() => Calls.Clear();

    [Fact]
    public void One_step_runs_handlers_then_each_world_in_order_then_contacts_then_after_handlers()
    {
        var riders = Rt.CreateScene("riders");
        Ground();
        var ball = Ball(new Vector2(0, 0.49f)); // resting on the ground: touches from the first step on
        var h = ball.gameObject.AddComponent<Handlers>();
        h.Watched = World;
        var main = new WorldStep("main", () => World, 1f, 1);
        // The scale applies to each sub-step and is not divided among them: 0.02 * 0.5 gives 0.01
        // s, run 4 times, so this world advances 0.04 s per frame.
        var second = new WorldStep("second", () => riders.Physics, 0.5f, 4);
        // Registered out of order: the order number decides, not the call.
        Rt.AddWorldStep(second, order: 10);
        Rt.AddWorldStep(main, order: 0);
        Rt.AddWorldStep(main, order: 0); // once only
        Assert.Equal(2, Rt.WorldStepCount);
        new SceneObject("waiter").AddComponent<Waiter>();

        Rt.Frame(0.02);
        // The main world steps before second.before is logged, yet its contact comes after it:
        // contacts are held back until the registered worlds have stepped.
        Assert.Equal(new[] { "step@0", "main.before", "second.before", "enter@1", "after@1", "sequence" }, Calls);
        Assert.Equal(1, World.stepCount);
        Assert.Equal(4, riders.Physics.stepCount);
        Assert.Equal(0.02f, World.LastDt, 6);
        Assert.Equal(0.01f, riders.Physics.LastDt, 6);

        Calls.Clear();
        // The scale is read afresh for each step: 0.02 * 1.5 gives 0.03 s from the next frame on.
        main.Scale = 1.5f;
        Rt.Frame(0.02);
        Assert.Equal(new[] { "step@1", "main.before", "second.before", "stay@2", "after@2", "sequence" }, Calls);
        Assert.Equal(0.03f, World.LastDt, 6);

        Calls.Clear();
        Rt.RemoveWorldStep(main);
        Rt.Frame(0.02);
        Assert.Equal(2, World.stepCount);
        // No stay entry this time, because the ball's world was not stepped. The step and after
        // handlers still run, as they belong to the phase and not to a registered world.
        Assert.Equal(new[] { "step@2", "second.before", "after@2", "sequence" }, Calls);
    }

    [Fact]
    public void A_world_stepped_in_sub_steps_reports_each_pair_once_per_physics_step()
    {
        Ground();
        var resting = Ball(new Vector2(-5, 0.49f), name: "resting");
        var restLog = resting.gameObject.AddComponent<ContactLog>();
        // Falls onto the ground and bounces off within the sub-steps of one physics step.
        var bouncer = Ball(new Vector2(5, 0.53f), name: "bouncer");
        bouncer.gravityScale = 0f;
        // The ball starts 0.03 m above the ground and covers 6 * 0.0025 = 0.015 m per sub-step, so
        // it lands after about two of the eight and has time to leave again.
        bouncer.velocity = new Vector2(0, -6f);
        bouncer.GetComponent<CircleCollider2D>()!.sharedMaterial = new PhysicsMaterial2D { bounciness = 1f, friction = 0f };
        var bounceLog = bouncer.gameObject.AddComponent<ContactLog>();
        // Eight sub-steps of 0.125 add up to exactly one step of 0.02 s.
        Rt.AddWorldStep(new WorldStep("main", () => World, 0.125f, 8));

        Rt.Frame(0.02);
        // The pair touches through several sub-steps but yields one enter, and no stay within the
        // same physics step.
        Assert.Equal(new[] { "enter ground" }, restLog.Events);
        // A touch that begins and ends between two reports must not be lost: both events arrive,
        // in order, with no stay between them.
        Assert.Equal(new[] { "enter ground", "exit ground" }, bounceLog.Events);
        Rt.Frame(0.02);
        Assert.Equal(new[] { "enter ground", "stay ground" }, restLog.Events);
        Assert.Equal(new[] { "enter ground", "exit ground" }, bounceLog.Events);
        Assert.True(bouncer.velocity.Y > 0, "the bouncer went back up");
    }

    [Fact]
    public void A_world_that_fails_is_logged_and_the_others_still_step()
    {
        var other = Rt.CreateScene("other");
        // Throws in BeforeStep, ahead of the world's own step, so its step count must stay at 0.
        var failing = new WorldStep("failing", () => World, 1f, 1) { Throw = true };
        Rt.AddWorldStep(failing, 0);
        Rt.AddWorldStep(new WorldStep("other", () => other.Physics, 1f, 1), 1);
        Rt.AddWorldStep(new WorldStep("none", () => null, 1f, 1), 2);
        // Points at World again, so the count of 0 below also proves that a zero scale skips all
        // three sub-steps.
        Rt.AddWorldStep(new WorldStep("zero", () => World, 0f, 3), 3);
        Rt.Frame(0.02);
        Assert.Equal(0, World.stepCount);
        Assert.Equal(1, other.Physics.stepCount);
        Assert.Contains(LoggedErrors, e => e.Contains("lookup failed"));
        // The error was expected; left in the list it would fail the test in Dispose.
        LoggedErrors.Clear();
    }

    [Fact]
    public void Stepping_a_world_by_hand_still_reports_at_once()
    {
        Ground();
        var log = Ball(new Vector2(0, 0.49f)).gameObject.AddComponent<ContactLog>();
        Step();
        Assert.Equal(new[] { "enter ground" }, log.Events);
    }
}
