/*
 * Runs shuttles, gates and spline movers for set times and compares the positions of their bodies
 * with simple speed × time sums. Run of the base class shows the map on its first call, which
 * wakes the objects, so each test builds its scene before that; its callback samples the body
 * after every 0.02 s frame. Riders start far away and are moved into a trigger only after a short
 * idle run, which shows that nothing moves too early. The limits around each time or angle allow
 * for a few steps.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.LevelObjects;

/// <summary>Shuttles, gates and spline movers moving their bodies through the physics world.</summary>
public sealed class MoverTests : LevelObjectTestBase
{
    /// <summary>Times (seconds) at which the recorded x arrives at or leaves one of the two ends.</summary>
    private static List<(float t, string what)> Ends(List<(float t, float x)> track, float a, float b)
    {
        // Each sample is compared with the one before it. An arrival takes the time of the new
        // sample and a departure that of the old one, the last moment at rest. With x = 10 at 0 s
        // and 10.04 at 0.02 s, the body leaves A at 0 s, so a leg is measured in full.
        var events = new List<(float, string)>();
        for (var i = 1; i < track.Count; i++)
        {
            var (t, x) = track[i];
            var prev = track[i - 1].x;
            // The tolerance must stay well below the distance of one step (0.04 at speed 2), or a
            // body just leaving would still count as being at the end.
            bool At(float v, float e) => MathF.Abs(v - e) < 1e-3f;
            foreach (var (e, name) in new[] { (a, "A"), (b, "B") })
            {
                if (At(x, e) && !At(prev, e)) events.Add((t, "at " + name));
                if (!At(x, e) && At(prev, e)) events.Add((track[i - 1].t, "leaves " + name));
            }
        }
        return events;
    }

    [Fact]
    public void A_shuttle_at_speed_2_over_4_units_takes_2_s_a_leg_and_pauses_2_s_at_each_end()
    {
        var platform = Obj("platform", new Vector2(10, 3));
        var rb = Body(platform, RigidbodyType2D.Kinematic);
        platform.AddComponent<BoxCollider2D>().size = new Vector2(3, 0.3f);
        var marker = Obj("platform end", new Vector2(14, 3));
        var shuttle = platform.AddComponent<ObjectMoveAndBack>();
        shuttle.speed = 2;
        shuttle.moveToThis = marker;

        // The starting point is entered by hand, as the callback first runs after a frame, when
        // the shuttle may already have moved.
        var track = new List<(float t, float x)> { (0, 10) };
        Run(13f, () => track.Add((Now, rb.position.X)));

        var ev = Ends(track, 10, 14);
        // Five legs and pauses of 2 s each come to about 10 s, so 13 s hold all six events.
        Assert.Equal(new[] { "leaves A", "at B", "leaves B", "at A", "leaves A", "at B" }, ev.Take(6).Select(e => e.what));
        float T(int i) => ev[i].t;
        Assert.InRange(T(1) - T(0), 1.96f, 2.04f);   // leg out
        Assert.InRange(T(2) - T(1), 1.96f, 2.06f);   // pause at the marker
        Assert.InRange(T(3) - T(2), 1.96f, 2.04f);   // leg back
        Assert.InRange(T(4) - T(3), 1.96f, 2.06f);   // pause at home
        Assert.InRange(T(5) - T(4), 1.96f, 2.04f);
        // It stays on its line and reaches both ends exactly.
        Assert.All(track, p => Assert.InRange(p.x, 10f - 1e-3f, 14f + 1e-3f));
        Assert.Equal(3f, rb.position.Y, 3);
    }

    [Fact]
    public void A_waiting_shuttle_starts_after_its_delay_once_the_bike_arrives_and_drops_its_stop()
    {
        var platform = Obj("lift", new Vector2(0, 0));
        var rb = Body(platform, RigidbodyType2D.Kinematic);
        var deck = platform.AddComponent<EdgeCollider2D>();
        deck.points = new[] { new Vector2(-1.5f, 0), new Vector2(1.5f, 0) };
        // The stop is an upright edge at the side of the deck, on the same object. The mover has
        // to switch off this one and leave the deck, or the bike would fall through.
        var stop = platform.AddComponent<EdgeCollider2D>();
        stop.points = new[] { new Vector2(1.5f, 0), new Vector2(1.5f, 0.5f) };
        Trigger(platform, new Vector2(3, 2));
        var mover = platform.AddComponent<ObjectMoveAndBackScript>();
        mover.triggerWithWho = "Motor";
        mover.speed = 2;
        mover.delay = 1;
        mover.moveToThis = Obj("lift top", new Vector2(0, 4));
        var bike = Rider("Motor");

        Run(1f);
        Assert.Equal(Vector2.Zero, rb.position);
        MoveTo(bike, new Vector2(0, 0.8f));
        Run(0.1f);
        Assert.False(stop.enabled);
        Assert.True(deck.enabled);
        // This makes 0.9 s since the bike arrived, just short of the delay of 1 s.
        Run(0.8f);
        Assert.Equal(0f, rb.position.Y, 4);
        Run(0.3f);
        // At 1.2 s the lift has been moving for about 0.2 s at speed 2, which puts it near 0.4.
        Assert.InRange(rb.position.Y, 0.2f, 0.6f);
        // No pause by default: it turns straight back at the top.
        Run(2f);
        // By 3.2 s it has covered about 2.2 s × 2 = 4.4 units: 4 up and 0.4 down again, so it is
        // near 3.6.
        Assert.InRange(rb.position.Y, 3.2f, 3.9f);
    }

    [Fact]
    public void A_gate_of_90_degrees_at_45_per_second_stops_about_2_s_after_its_delay()
    {
        var gate = Obj("gate", new Vector2(0, 0));
        var rb = Body(gate, RigidbodyType2D.Kinematic);
        var trigger = Trigger(gate, new Vector2(2, 3));
        var rot = gate.AddComponent<ObjectCanRotation>();
        rot.xoayToiGocBaoNhieu = 90;
        rot.tocDoXoay = 45;
        rot.timeDelay = 0.5f;
        var bike = Rider("Motor");

        Run(0.2f);
        MoveTo(bike, new Vector2(0, 0.5f));
        var angles = new List<(float t, float a)>();
        var entered = Now;
        // The times are counted from the moment the bike is put into the trigger, so the delay can
        // be read off directly.
        Run(4f, () => angles.Add((Now - entered, rb.rotation)));

        Assert.False(trigger.enabled); // switched off at the entry, so it swings once
        var firstMove = angles.First(p => p.a > 0.01f).t;
        var stopped = angles.First(p => p.a >= 90f).t;
        Assert.InRange(firstMove, 0.5f, 0.58f);
        // 90 degrees at 45 per second.
        Assert.InRange(stopped - firstMove, 1.96f, 2.06f);
        // The gate turns 0.9 degrees a step and stops once it is at or past the mark, so it may
        // overshoot by up to one step.
        Assert.InRange(rb.rotation, 90f, 91f);
        Assert.Equal(rb.rotation, angles[^1].a);
        Assert.False(rot.xoay);
    }

    [Fact]
    public void A_drawbridge_turns_down_at_once_and_stops_at_its_mark()
    {
        var bridge = Obj("bridge", new Vector2(0, 0));
        bridge.transform.rotation = 80;
        var rb = Body(bridge, RigidbodyType2D.Kinematic);
        Trigger(bridge, new Vector2(2, 2));
        var rot = bridge.AddComponent<ObjectCanRotation2>();
        rot.xoayToiGocBaoNhieu = 0;
        rot.tocDoXoay = 80;
        var bike = Rider("Motor");
        Run(0.1f);
        MoveTo(bike, new Vector2(0.2f, 0.2f));
        Run(0.5f);
        // Half a second at 80 degrees per second takes it from 80 to about 40; the upper limit
        // leaves room for a late start.
        Assert.InRange(rb.rotation, 38f, 46f);
        Run(1.5f);
        // The body reports its rotation from before the step's move, so it stops a step or two past the mark.
        Assert.InRange(rb.rotation, -3.3f, 0f);
    }

    /// <summary>
    /// Builds a cart on a path that begins at the cart's own position, (20, 5). The control points
    /// are evenly spaced in x, so x changes evenly with time: the open path covers 6 units in 2 s,
    /// 3 a second. The closed one has two curves, out along y = 0 and back over the top, ending on
    /// its first point. The loop flags of spline and mover are set separately.
    /// </summary>
    private (Dichuyen mover, Rigidbody2D rb) SplineMover(bool closed, bool loop)
    {
        var spline = Obj("path", new Vector2(20, 5)).AddComponent<BezierSpline>();
        spline.points = closed
            ? new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(4, 0), new Vector2(6, 0), new Vector2(4, 2), new Vector2(2, 2), new Vector2(0, 0) }
            : new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(4, 0), new Vector2(6, 0) };
        spline.loop = closed;
        var platform = Obj("cart", new Vector2(20, 5));
        var rb = Body(platform, RigidbodyType2D.Kinematic);
        var mover = platform.AddComponent<Dichuyen>();
        mover.bezierS = spline;
        mover.rb = rb;
        mover.timeMove = 2;
        mover.loop = loop;
        return (mover, rb);
    }

    [Fact]
    public void A_spline_mover_on_an_open_spline_with_loop_runs_start_end_start_without_end()
    {
        var (mover, rb) = SplineMover(closed: false, loop: true);
        var xs = new List<(float t, float x)>();
        Run(8.1f, () => xs.Add((Now, rb.position.X)));
        // Takes the first sample at or after t; the small slack keeps rounding in the summed time
        // from skipping the sample meant, or from finding none at the very end.
        float At(float t) => xs.First(p => p.t >= t - 1e-4f).x;
        Assert.InRange(At(1.0f), 22.9f, 23.2f);
        Assert.InRange(At(2.04f), 25.9f, 26f);   // at the end
        Assert.InRange(At(3.04f), 22.9f, 23.2f); // on its way back
        Assert.InRange(At(4.1f), 20f, 20.2f);    // home again
        Assert.InRange(At(6.1f), 25.8f, 26f);    // and out once more
        Assert.InRange(At(8.1f), 20f, 20.2f);
        Assert.All(xs, p => Assert.InRange(p.x, 20f - 1e-3f, 26f + 1e-3f));
        Assert.Equal(5f, rb.position.Y, 3);
        // The mover's point is in world coordinates and the body stands exactly on it.
        Assert.Equal(mover.point, rb.position);
    }

    [Fact]
    public void A_spline_mover_on_an_open_spline_without_loop_stays_at_the_end()
    {
        var (mover, rb) = SplineMover(closed: false, loop: false);
        Run(2.1f);
        Assert.Equal(26f, rb.position.X, 3);
        // Five more seconds are well over two further passes, so a mover that turned back would be
        // found out here or by its direction below.
        Run(5f);
        Assert.Equal(26f, rb.position.X, 3);
        // The clock is held at the full travel time and does not run on.
        Assert.Equal(mover.timeMove, mover.currentTime);
        Assert.True(mover.huong);
    }

    [Fact]
    public void A_spline_mover_on_a_closed_spline_goes_round_and_round()
    {
        var (mover, rb) = SplineMover(closed: true, loop: true);
        Run(1.0f);
        Assert.InRange(rb.position.X, 25.5f, 26f);   // half way round: the far corner
        // 1.96 s is just short of the full lap of 2 s, so x is about 20.24.
        Run(0.96f);
        Assert.InRange(rb.position.X, 20f, 20.3f);   // back at the start, still going forward
        Run(1.0f);
        Assert.InRange(rb.position.X, 25.5f, 26f);
        // Position alone cannot tell a second lap from a way back: at 2.96 s both give x ≈ 25.76.
        // Only the direction flag shows that the cart went on forward.
        Assert.True(mover.huong);
    }
}
