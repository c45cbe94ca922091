/*
 * Drops riders into trigger boxes and measures what the TNT and the thrown crate do to the bodies
 * around them. Each push is read as the velocity gained in a single step, force × 0.02 s / mass,
 * so the tests step frame by frame up to the firing and then exactly once more. Camera shakes are
 * counted through a subscription held for the life of the test object, and serve as the count of
 * explosions.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.LevelObjects;

/// <summary>The TNT crate and the thrown objects, set off by bodies falling into their triggers.</summary>
public sealed class HazardTntTests : HazardSceneTestBase
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the count starts at zero every time.
    /// </summary>
    private int _shakes;
    private readonly IDisposable _sub;

    public HazardTntTests() => _sub = RxManager.ShakeCamera.SubscribeSafe(_ => _shakes++);

    public override void Dispose()
    {
        // ShakeCamera is reached statically and outlives the test; without this the handler would
        // go on counting the shakes of later tests.
        _sub.Dispose();
        base.Dispose();
    }

    private static TNTScript Tnt(float uplift = 5f)
    {
        var o = TriggerBox("tnt", Vector2.Zero, new Vector2(1.2f, 1.2f));
        var t = o.AddComponent<TNTScript>();
        t.triggerWithWho = "Player";
        t.upliftModifer = uplift;
        return t;
    }

    [Theory]
    [InlineData(5f, 0f)]      // the default: the lift term is (1 - 5 / 5) × 50 = 0
    [InlineData(0f, 0f)]      // no lift asked for
    [InlineData(2.5f, 25f)]   // (1 - 2.5 / 5) × 50 up
    public void A_dynamic_body_two_and_a_half_units_away_gets_25_away_and_only_the_lift_asked_for(float uplift, float lift)
    {
        var tnt = Tnt(uplift);
        var near = Ball("near", new Vector2(2.5f, 0));
        // The kinematic ball and the static wall stand as close as the near ball, so distance
        // cannot be what spares them; the far ball at 6 units is dynamic and tests the reach.
        var kinematic = Ball("kinematic", new Vector2(0, -2.5f), RigidbodyType2D.Kinematic);
        var wall = At("static", new Vector2(-2.5f, 0));
        wall.AddComponent<CircleCollider2D>().radius = 0.1f;
        var far = Ball("far", new Vector2(6f, 0));
        Rider("Player", Vector2.Zero);

        // Frame by frame until the crate has gone off; the push shows in the step after it.
        var frames = 0;
        while (tnt.gameObject.activeSelf && frames++ < 200) Steps(1);
        Assert.True(frames < 200, "the TNT never went off");
        // One step only: a second would still be right for the velocity here, but the force is
        // meant to be seen as a single impulse.
        Steps(1);

        // Force × step / mass: 25 N for 0.02 s on 1 kg.
        Assert.Equal(25f * 0.02f, near.velocity.X, 4);
        Assert.Equal(lift * 0.02f, near.velocity.Y, 4);
        Assert.Equal(Vector2.Zero, kinematic.velocity);
        Assert.Equal(new Vector2(0, -2.5f), kinematic.position);
        Assert.Equal(Vector2.Zero, far.velocity);
        Assert.Equal(1, _shakes);
        Assert.True(tnt.isTrigger);
    }

    [Theory]
    [InlineData("Bot")]
    [InlineData("MotorBot")]
    [InlineData("Motor")]
    public void Only_the_tag_it_waits_for_sets_it_off_and_it_fires_once(string other)
    {
        var tnt = Tnt();
        var near = Ball("near", new Vector2(2.5f, 0));
        var rival = Rider(other, Vector2.Zero);
        Steps(80);
        // Guards the checks that follow: a rider that never got down to the box, whose top is at
        // 0.6, would leave the crate standing for the wrong reason.
        Assert.True(rival.position.Y < 0.5f, "the rider never reached the trigger");
        Assert.True(tnt.gameObject.activeSelf);
        Assert.False(tnt.isTrigger);
        Assert.Equal(0, _shakes);
        Assert.Equal(Vector2.Zero, near.velocity);

        Rider("Player", Vector2.Zero);
        // A second matching rider comes down close to the first, so a crate that could fire twice
        // would show two shakes.
        Rider("Player", new Vector2(0.3f, 0.5f));
        Steps(80);
        Assert.False(tnt.gameObject.activeSelf);
        Assert.Equal(1, _shakes);
    }

    [Fact]
    public void A_crate_beside_a_charge_waits_outside_the_simulation_and_is_thrown_away_from_it_once()
    {
        var trigger = TriggerBox("throw", Vector2.Zero, new Vector2(1.2f, 1.2f));
        var charge = At("charge", new Vector2(3f, 0));
        var crate = Ball("crate", new Vector2(4f, 1f), gravity: 1f);
        // Fields are set before the component is created, as a map's are.
        trigger.AddComponent(new TNTAddForceObject { rbObject = crate, TNT = charge, force = 100f });
        Steps(30);
        // The crate has full gravity, so its unchanged position shows that it is really out of the
        // simulation.
        Assert.False(crate.IsSimulated);
        Assert.Equal(new Vector2(4f, 1f), crate.position);

        Rider("Player", Vector2.Zero);
        var frames = 0;
        while (!crate.IsSimulated && frames++ < 100) Steps(1);
        Assert.True(crate.IsSimulated);
        // The switched-off box is what keeps a second rider from throwing the crate again.
        Assert.False(trigger.GetComponent<BoxCollider2D>()!.enabled);
        Steps(1);
        // 100 N along (1, 1) / √2 for one step, plus a step of gravity.
        var k = 100f * 0.02f / MathF.Sqrt(2f);
        // The charge at (3, 0) and the crate at (4, 1) give the direction (1, 1), so k is about
        // 1.414 on each axis.
        Assert.Equal(k, crate.velocity.X, 3);
        Assert.Equal(k + Physics2D.gravity.Y * 0.02f, crate.velocity.Y, 2);
    }
}
