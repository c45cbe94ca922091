namespace MotoKestrel.Game;

/// <summary>
/// A recorded rider's style on top of the autopilot, from 0 (cautious: slow, no tricks) to 1
/// (reckless: fast, flips, late reactions): the autopilot's tuning and the rider's whims
/// (<see cref="RiderWhims"/>). The rivals' recordings are ridden this way.
/// </summary>
public static class RiderStyle
{
    /// <summary>Gives <paramref name="bike"/> an autopilot (its own, if it has one) of the style and the whims drawn from <paramref name="rng"/>.</summary>
    public static Autopilot Put(PlayerManager bike, float style, int seed, Random rng)
    {
        var pilot = bike.GetComponent<Autopilot>() ?? bike.gameObject.AddComponent<Autopilot>();
        pilot.controller = bike.motoControl;
        Apply(pilot, style, seed);
        var whims = bike.gameObject.AddComponent<RiderWhims>();
        whims.pilot = pilot;
        whims.style = style;
        whims.rng = rng;
        return pilot;
    }

    /// <summary>Cautious riders hold back and never flip; reckless ones go fast, flip and react late.</summary>
    public static void Apply(Autopilot pilot, float style, int seed)
    {
        pilot.skill = 1f - 0.55f * style;
        pilot.seed = seed;
        pilot.flipChance = style * style;
        pilot.brain.Skill = pilot.skill;
        pilot.brain.Seed = seed;
        pilot.brain.FlipChance = pilot.flipChance;
        pilot.brain.SpeedLimit = 17f + 15f * style;
    }
}
