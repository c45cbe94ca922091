/*
 * Checks that a world's velocity and position pass counts are kept at one or more and really
 * change how well joints hold. WorstHingeGap builds the same swinging chain in a fresh scene for
 * each pair of counts and returns its largest joint error, so two runs differ only in their
 * passes. The comparison is relative, which spares the test a fixed limit in metres.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Engine.Tests.Physics;

/// <summary>The solver's passes per step are set per world and reach the solver.</summary>
public sealed class SolverTests : PhysicsFixture
{
    /// <summary>
    /// A chain of heavy links hung on a kinematic hook that is swung to and fro, like a ragdoll's limbs on a
    /// bike: the largest gap any hinge opens over two seconds, metres.
    /// </summary>
    private float WorstHingeGap(int velocityIterations, int positionIterations)
    {
        // A scene of its own keeps the changed pass counts away from the fixture's world, which is
        // checked for its defaults.
        var scene = Rt.CreateScene($"chain {velocityIterations} {positionIterations}");
        var world = scene.Physics;
        world.velocityIterations = velocityIterations;
        world.positionIterations = positionIterations;
        var hook = Box(new Vector2(0, 10), new Vector2(0.2f, 0.2f), RigidbodyType2D.Kinematic, scene, "hook");
        var hinges = new List<HingeJoint2D>();
        var above = hook;
        for (var i = 0; i < 6; i++)
        {
            // Links are 1 m long and 1 m apart, so they start end to end: the first spans y = 10
            // down to 9, and its top anchor lies at the hook's centre.
            var link = Box(new Vector2(0, 9.5f - i), new Vector2(0.2f, 1f), scene: scene, name: "link");
            link.mass = 4f;
            var h = link.gameObject.AddComponent<HingeJoint2D>();
            h.connectedBody = above;
            h.anchor = new Vector2(0, 0.5f);
            hinges.Add(h);
            above = link;
        }
        var worst = 0f;
        for (var i = 0; i < 100; i++)
        {
            // Swings half a metre to each side; 100 steps of 0.1 radian make about one and a half
            // swings.
            hook.MovePosition(new Vector2(0.5f * MathF.Sin(i * 0.1f), 10));
            Step(world: world);
            foreach (var h in hinges)
            {
                // Both anchors are turned into world points. A perfect hinge keeps them together,
                // so their distance is the error the solver left.
                var own = h.attachedRigidbody!.GetRelativePoint(h.anchor);
                var other = h.connectedBody!.GetRelativePoint(h.connectedAnchor);
                worst = MathF.Max(worst, Vector2.Distance(own, other));
            }
        }
        return worst;
    }

    [Fact]
    public void More_passes_hold_a_swung_chain_tighter()
    {
        Assert.Equal(PhysicsWorld2D.DefaultVelocityIterations, World.velocityIterations);
        Assert.Equal(PhysicsWorld2D.DefaultPositionIterations, World.positionIterations);
        var loose = WorstHingeGap(1, 1);
        var tight = WorstHingeGap(8, 3);
        // Being merely better is not enough: the extra passes must at least halve the worst gap.
        Assert.True(tight < 0.5f * loose, $"worst gap {tight} m with 8 and 3 passes, {loose} m with 1 and 1");
    }

    [Theory]
    [InlineData(0, 0, 1, 1)]
    [InlineData(-5, 2, 1, 2)]
    [InlineData(4, 3, 4, 3)]
    public void Pass_counts_stay_at_least_one(int velocity, int position, int expectedVelocity, int expectedPosition)
    {
        World.velocityIterations = velocity;
        World.positionIterations = position;
        Assert.Equal((expectedVelocity, expectedPosition), (World.velocityIterations, World.positionIterations));
    }
}
