using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.LevelObjects;

/// <summary>
/// What the autopilot reads at a pit in a real physics world: a pit to jump is nothing to wait for, a pit that a
/// platform crosses is waited at (on the lip while the platform is away, on the platform while it stands at the lip),
/// and the brain waits for it longer than for a thing in the way.
/// </summary>
public sealed class AutopilotFerryTests : HazardSceneTestBase
{
    // Ground to x = 0, a pit to x = 12, ground again; the bike stands 10 m before the lip.
    private const float Lip = 0f, FarLip = 12f, Deck = 5f;

    private static void Ground(float x0, float x1)
    {
        var o = At("ground", Vector2.Zero, BikeLayers.Ground);
        o.AddComponent<EdgeCollider2D>().points = new[] { new Vector2(x0, 0), new Vector2(x1, 0) };
    }

    private static Rigidbody2D Platform(float left)
    {
        var o = At("platform", new Vector2(left + Deck / 2, 0), BikeLayers.Ground);
        var rb = o.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        o.AddComponent<EdgeCollider2D>().points = new[] { new Vector2(-Deck / 2, 0), new Vector2(Deck / 2, 0) };
        return rb;
    }

    private WayReading Sense(float bikeX)
    {
        Steps(2);
        var pilot = new SceneObject("pilot").AddComponent<Autopilot>();
        pilot.groundMask = BikeLayers.GroundMask;
        var reading = new BikeReading
        {
            Position = new Vector2(bikeX, 0.9f),
            Velocity = new Vector2(6f, 0),
            StepSeconds = 0.02f,
            Gravity = new Vector2(0, -9.81f),
            RearAxle = BikeRig.RearAxle,
            FrontAxle = BikeRig.FrontAxle,
        };
        return pilot.SenseWay(reading, Rt.ActiveScene.Physics);
    }

    private static float FrontOf(float bikeX) => bikeX + BikeRig.FrontAxle.X + BikeRig.WheelRadius;

    [Fact]
    public void A_pit_with_nothing_over_it_is_for_jumping_not_for_waiting()
    {
        Ground(-40, Lip);
        Ground(FarLip, 40);
        var way = Sense(-10);
        Assert.True(float.IsPositiveInfinity(way.BlockedAt));
        Assert.False(way.AtFerry);
    }

    [Theory]
    // The platform away at the far lip: wait at the near lip.
    [InlineData(FarLip - Deck - 0.08f, Lip, -10f)]
    // The platform at the near lip: ride on and wait at its far end (seen from closer by).
    [InlineData(Lip + 0.08f, Lip + 0.08f + Deck, -5f)]
    public void A_pit_a_platform_crosses_is_waited_at_where_the_ground_ends(float platformLeft, float waitAt, float bikeX)
    {
        Ground(-40, Lip);
        Ground(FarLip, 40);
        Platform(platformLeft);
        var way = Sense(bikeX);
        Assert.True(way.AtFerry);
        // The look samples the way every 0.9 m: the wait begins within a sample of the ground's end.
        Assert.InRange(way.BlockedAt, waitAt - FrontOf(bikeX) - 0.1f, waitAt - FrontOf(bikeX) + 1.2f);
    }

    [Fact]
    public void The_slit_between_a_platform_and_its_lip_is_no_pit()
    {
        Ground(-40, Lip);
        Ground(Lip + 0.08f + Deck + 0.08f, 40);
        Platform(Lip + 0.08f);
        // Every sample point along the slits: none of them ends the look.
        for (var bx = -10f; bx < -9f; bx += 0.1f)
        {
            var way = Sense(bx);
            Assert.False(way.AtFerry, $"bike at {bx}");
            Assert.True(float.IsPositiveInfinity(way.BlockedAt), $"bike at {bx}: blocked at {way.BlockedAt}");
        }
    }

    [Fact]
    public void The_brain_waits_at_a_ferried_pit_longer_than_behind_a_thing_in_the_way()
    {
        var reading = new BikeReading { Position = new Vector2(0, 0.9f), StepSeconds = 0.02f, Gravity = new Vector2(0, -9.81f), RearAxle = BikeRig.RearAxle, FrontAxle = BikeRig.FrontAxle };
        var flat = new FlatGround();
        int StepsUntilGas(bool ferry)
        {
            var brain = new AutopilotBrain();
            var way = new WayReading { BlockedAt = 0.5f, AtFerry = ferry };
            for (var i = 1; i < 2000; i++)
                if (brain.Decide(reading, flat, way).Gas) return i;
            return int.MaxValue;
        }
        var thing = StepsUntilGas(ferry: false) * 0.02f;
        var ferried = StepsUntilGas(ferry: true) * 0.02f;
        Assert.InRange(thing, AutopilotBrain.Patience, AutopilotBrain.Patience + 0.1f);
        Assert.InRange(ferried, AutopilotBrain.FerryPatience, AutopilotBrain.FerryPatience + 0.1f);
    }

    private sealed class FlatGround : IGroundProbe
    {
        public bool Cast(Vector2 from, Vector2 to, out Vector2 point, out Vector2 normal)
        {
            normal = Vector2.UnitY;
            point = new Vector2(from.X, 0);
            return from.Y >= 0 && to.Y <= 0;
        }
    }
}
