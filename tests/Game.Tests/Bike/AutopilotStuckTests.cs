using Microsoft.Xna.Framework;
using Xunit;

namespace MotoKestrel.Game.Tests.Bike;

/// <summary>
/// The brain's way out of a spot that holds the bike: with the gas held and no progress it takes a run-up (lets
/// go, rolls back, brakes), farther each time; a bike that goes on riding never does; one that cannot roll
/// back at all is given up after a few tries.
/// </summary>
public sealed class AutopilotStuckTests
{
    private const float Dt = 0.02f;

    private static BikeReading At(float x, float vx = 0f) => new()
    {
        Position = new Vector2(x, 0.9f),
        Velocity = new Vector2(vx, 0),
        StepSeconds = Dt,
        Gravity = new Vector2(0, -9.81f),
        RearAxle = BikeRig.RearAxle,
        FrontAxle = BikeRig.FrontAxle,
    };

    private sealed class FlatGround : IGroundProbe
    {
        public bool Cast(Vector2 from, Vector2 to, out Vector2 point, out Vector2 normal)
        {
            normal = Vector2.UnitY;
            point = default;
            if ((from.Y - 0) * (to.Y - 0) > 0) return false;
            var t = from.Y / (from.Y - to.Y);
            point = from + (to - from) * t;
            return true;
        }
    }

    [Fact]
    public void A_bike_held_in_place_lets_go_after_the_stuck_time_and_is_given_up_when_it_cannot_roll_back()
    {
        var brain = new AutopilotBrain();
        var ground = new FlatGround();
        var firstLetGo = -1f;
        for (var i = 1; i * Dt < 60f && !brain.GiveUp; i++)
        {
            var inputs = brain.Decide(At(10f), ground, WayReading.Clear);
            if (!inputs.Gas && firstLetGo < 0) firstLetGo = i * Dt;
        }
        Assert.InRange(firstLetGo, AutopilotBrain.StuckSeconds, AutopilotBrain.StuckSeconds + 0.1f);
        Assert.True(brain.GiveUp, "a bike that never moves is given up");
        Assert.Equal(AutopilotBrain.GiveUpWedged, brain.StuckTries);
    }

    [Fact]
    public void A_bike_that_rides_on_never_takes_a_run_up()
    {
        var brain = new AutopilotBrain();
        var ground = new FlatGround();
        for (var i = 0; i * Dt < 30f; i++)
        {
            var inputs = brain.Decide(At(i * Dt * 2f, 2f), ground, WayReading.Clear);
            Assert.True(inputs.Gas, $"let go at {i * Dt:F2} s");
        }
        Assert.Equal(0, brain.StuckTries);
        Assert.False(brain.GiveUp);
    }

    [Fact]
    public void The_run_up_rolls_back_farther_each_time_the_same_spot_holds_the_bike()
    {
        var brain = new AutopilotBrain();
        var ground = new FlatGround();
        // Held at the spot with the gas (a little further on each time, as a bike that nearly makes it is);
        // rolling back at 4 m/s while the gas and the brake are let go.
        var spot = 100f;
        var x = spot;
        var rolledBack = new List<float>();
        for (var i = 0; i * Dt < 120f && rolledBack.Count < 2; i++)
        {
            var rolling = brain.TakingRunUp;
            var inputs = brain.Decide(At(x, rolling ? -4f : 0f), ground, WayReading.Clear);
            if (brain.TakingRunUp && !inputs.Gas && !inputs.Brake) x -= 4f * Dt;
            if (!brain.TakingRunUp && x < spot)
            {
                rolledBack.Add(spot - x);
                spot += 1.5f;
                x = spot;
            }
        }
        Assert.Equal(2, rolledBack.Count);
        Assert.InRange(rolledBack[0], AutopilotBrain.RunUpFirst, AutopilotBrain.RunUpFirst + 0.5f);
        Assert.InRange(rolledBack[1], AutopilotBrain.RunUpFirst + AutopilotBrain.RunUpStep, AutopilotBrain.RunUpFirst + AutopilotBrain.RunUpStep + 0.5f);
        Assert.False(brain.GiveUp);
    }
}
