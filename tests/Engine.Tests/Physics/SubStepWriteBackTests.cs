using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Engine.Tests.Physics;

/// <summary>
/// A world stepped in several sub-steps by the physics phase writes its bodies' transforms only after the last
/// of them: what it simulates, and where its objects end up, must be bit for bit what stepping it by hand gives.
/// </summary>
public sealed class SubStepWriteBackTests : PhysicsFixture
{
    private sealed class WorldStep(PhysicsWorld2D world, int subSteps) : IPhysicsWorldStep
    {
        public void BeforeStep() { }
        public PhysicsWorld2D? World => world;
        public float StepScale => 0.5f;
        public int SubSteps => subSteps;
    }

    /// <summary>Notes where its own body and transform are when its joint breaks.</summary>
    private sealed class BreakWatch : Component
    {
        public Vector2? BodyAt, TransformAt;
        public long AtStep;
        protected internal override void OnJointBreak2D(Joint2D joint)
        {
            AtStep = gameObject.scene.Physics.stepCount;
            BodyAt = GetComponent<Rigidbody2D>()!.position;
            TransformAt = transform.position;
        }
    }

    /// <summary>
    /// A swinging chain of boxes on a kinematic holder (the last box a child object of the one before, so that
    /// parents are written before children), a ball falling onto the ground, and a box on a hinge that breaks.
    /// </summary>
    private static (Rigidbody2D[] bodies, BreakWatch watch) Build(Scene scene)
    {
        Ground(scene: scene);
        var holder = Box(new Vector2(0, 6), new Vector2(0.2f, 0.2f), RigidbodyType2D.Kinematic, scene, "holder");
        holder.angularVelocity = 90f;
        var bodies = new List<Rigidbody2D> { holder };
        var prev = holder;
        for (var i = 0; i < 4; i++)
        {
            var b = Box(new Vector2(0.6f * (i + 1), 6), new Vector2(0.5f, 0.2f), scene: scene, name: $"link {i}");
            if (i == 3) b.transform.SetParent(prev.transform, true);
            var h = b.gameObject.AddComponent<HingeJoint2D>();
            h.connectedBody = prev;
            h.anchor = new Vector2(-0.3f, 0);
            bodies.Add(b);
            prev = b;
        }
        bodies.Add(Ball(new Vector2(-3, 2), 0.3f, scene));
        var hanging = Box(new Vector2(4, 3), new Vector2(0.4f, 0.4f), scene: scene, name: "hanging");
        var weak = hanging.gameObject.AddComponent<HingeJoint2D>();
        // Let go level with its pivot: the pull grows as it swings down and breaks the hinge on the way.
        weak.anchor = new Vector2(-1f, 0);
        weak.breakForce = 3.2f;
        bodies.Add(hanging);
        return (bodies.ToArray(), hanging.gameObject.AddComponent<BreakWatch>());
    }

    [Fact]
    public void Sub_steps_of_the_phase_end_where_stepping_by_hand_ends_bit_for_bit()
    {
        var byPhase = Rt.CreateScene("phase");
        var byHand = Rt.CreateScene("hand");
        var (a, watchA) = Build(byPhase);
        var (b, watchB) = Build(byHand);
        Rt.AddWorldStep(new WorldStep(byPhase.Physics, 8));
        for (var f = 0; f < 60; f++)
        {
            Rt.Frame(0.02);
            for (var k = 0; k < 8; k++) byHand.Physics.Step(0.01f);
            for (var i = 0; i < a.Length; i++)
            {
                Assert.Equal(b[i].position, a[i].position);
                Assert.Equal(b[i].rotation, a[i].rotation);
                Assert.Equal(b[i].velocity, a[i].velocity);
                Assert.Equal(b[i].angularVelocity, a[i].angularVelocity);
                Assert.Equal(b[i].transform.position, a[i].transform.position);
                Assert.Equal(b[i].transform.rotation, a[i].transform.rotation);
                Assert.Equal(b[i].transform.localPosition, a[i].transform.localPosition);
            }
        }
        Assert.Equal(480, byPhase.Physics.stepCount);
        Assert.True(a[1].transform.position != new Vector2(0.6f, 6), "the chain swung");
        // The hinge broke in a sub-step: its handler saw the transform where the body was, as by hand.
        Assert.NotNull(watchA.BodyAt);
        Assert.True(watchA.AtStep > 8 && watchA.AtStep % 8 != 0, $"the hinge broke after sub-step {watchA.AtStep}, the last of a physics step: the test needs a break between sub-steps");
        Assert.Equal(watchA.BodyAt, watchA.TransformAt);
        Assert.Equal(watchB.TransformAt, watchA.TransformAt);
    }
}
