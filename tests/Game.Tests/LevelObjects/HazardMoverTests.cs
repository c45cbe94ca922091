/*
 * Drives the moving saws and the breaking plank with real physics frames and compares their paths
 * and timing with hand-worked numbers. Saw builds a kinematic saw on a waypoint path, and Reached
 * turns the changes of its target index into the list of points it got to. The spline and plank
 * tests build their own objects and use frames of 1/60 s, shorter than the 0.02 s frames of Steps,
 * so their time limits leave room for a frame or so.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.LevelObjects;

/// <summary>The waypoint saws, the spline saw and the breaking plank, stepped by the runtime.</summary>
public sealed class HazardMoverTests : HazardSceneTestBase
{
    private static SawScript Saw(StateSaws state, float speed, float spin, params Vector2[] path)
    {
        // The saw is made at the origin and the tests may move it before the first step; the path
        // offsets are taken only when it starts running, so the later position counts.
        var o = At("saw", Vector2.Zero, BikeLayers.Kill);
        var rb = o.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        o.AddComponent<CircleCollider2D>().radius = 0.5f;
        return (SawScript)o.AddComponent(new SawScript { pointArr = path, speedSaw = speed, speedRotation = spin, state = state });
    }

    /// <summary>The points the saw reaches, in order, over the given steps.</summary>
    private List<int> Reached(SawScript saw, int steps)
    {
        // The first step lets the saw start and settle on its first target. From then on a changed
        // target means the previous one was reached, so the old index is recorded, not the new
        // one.
        var reached = new List<int>();
        Steps(1);
        var target = saw._targetpoint;
        for (var i = 0; i < steps; i++)
        {
            Steps(1);
            if (saw._targetpoint == target) continue;
            reached.Add(target);
            target = saw._targetpoint;
        }
        return reached;
    }

    private static readonly Vector2[] Three = { Vector2.Zero, new(1f, 0), new(1f, 1f) };

    // A leg of 1 m is 20 steps, the closing diagonal of the loop about 28.
    [Theory]
    [InlineData(StateSaws.TopBot, new[] { 1, 2, 1, 0, 1, 2 })]
    [InlineData(StateSaws.circle, new[] { 1, 2, 0, 1, 2, 0 })]
    public void TopBot_runs_forward_and_back_and_circle_goes_round(StateSaws state, int[] order)
    {
        var saw = Saw(state, 0.05f, 0f, Three);
        saw.transform.position = new Vector2(20, 0);
        // Six legs fit into 150 steps: about 6 × 20 = 120 for the run back and forth, and 2 × (20
        // + 20 + 28) = 136 for the loop.
        Assert.Equal(order, Reached(saw, 150).Take(6));
        // The offsets are taken from where the saw starts; the first one is not used.
        Assert.Equal(new Vector2(20, 0), saw.pointArr2[0]);
        // Start (20, 0) plus offset (1, 1).
        Assert.Equal(new Vector2(21, 1), saw.pointArr2[2]);
    }

    [Fact]
    public void A_standing_saw_only_spins()
    {
        var saw = Saw(StateSaws.Stand, 0.05f, 7f, Three);
        saw.transform.position = new Vector2(3, 2);
        // Two steps pass before the reference angle is read, so that starting up is not measured.
        Steps(2);
        var before = saw.rb!.rotation;
        Steps(10);
        Assert.Equal(new Vector2(3, 2), saw.rb.position);
        // The spin is given per step, not per second: 10 steps of 7 make 70 degrees.
        Assert.Equal(70f, saw.rb.rotation - before, 2);
        Assert.Equal(1, saw._targetpoint);
    }

    /// <summary>
    /// A point counts as reached within √0.005 ≈ 0.0707 m, so a step of up to twice that, 0.141 m,
    /// cannot jump over the zone. With 0.14 the saw stands at 0.98 m after 7 steps and at 1.12 m
    /// after 8, only 0.02 m off. With 0.2 it passes from 1.0 to 1.2 m and misses.
    /// </summary>
    [Theory]
    [InlineData(0.20f, false)]
    [InlineData(0.30f, false)]
    [InlineData(0.14f, true)]
    [InlineData(0.10f, true)]
    [InlineData(0.03f, true)]
    public void A_step_above_about_0141_can_swing_round_a_point_for_ever(float speed, bool reaches)
    {
        // 1.1 m is no whole number of steps of 0.2 or 0.3: those land 0.1 m either side of the point, never within √0.005.
        var saw = Saw(StateSaws.TopBot, speed, 0f, Vector2.Zero, new Vector2(1.1f, 0));
        var reached = Reached(saw, 400);
        if (reaches)
        {
            // Even at 0.03 a leg takes about 37 steps, so 400 steps hold far more than the four
            // arrivals asked for.
            Assert.True(reached.Count >= 4, $"reached {string.Join(",", reached)}");
            Assert.Equal(new[] { 1, 0, 1, 0 }, reached.Take(4));
        }
        else
        {
            Assert.Empty(reached);
            // The stuck saw does not drift away: it keeps hopping within one step of the point.
            Assert.InRange(saw.rb!.position.X, 1.1f - speed, 1.1f + speed);
        }
    }

    [Fact]
    public void The_spline_saw_follows_its_curve_and_turns_back_at_the_ends_of_an_open_one()
    {
        // Seven points make two cubic curves that share the middle point (4, 0). They are local to
        // the spline object, so (5, 1) is added to each result.
        var spline = (BezierSpline)At("spline", new Vector2(5, 1)).AddComponent(new BezierSpline
        {
            points = new[] { Vector2.Zero, new Vector2(1, 2), new Vector2(3, 2), new Vector2(4, 0), new Vector2(5, -2), new Vector2(7, -2), new Vector2(8, 0) },
        });
        // A parameter below 0 is held at the start of the curve.
        Assert.Equal(new Vector2(5, 1), spline.GetPoint(-1f));
        Assert.Equal(new Vector2(9, 1), spline.GetPoint(0.5f));
        Assert.Equal(new Vector2(13, 1), spline.GetPoint(1f));
        // A quarter of the whole is the middle of the first curve: x = (0 + 3·1 + 3·3 + 4) / 8 = 2
        // and y = (0 + 3·2 + 3·2 + 0) / 8 = 1.5, then the offset.
        Assert.Equal(new Vector2(7, 2.5f), spline.GetPoint(0.25f));

        var o = At("saw", new Vector2(5, 1), BikeLayers.Kill);
        var rb = o.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        o.AddComponent<CircleCollider2D>().radius = 0.5f;
        var saw = (SawTwo)o.AddComponent(new SawTwo { bezierS = spline, timeMove = 1f });
        var maxX = 0f;
        for (var i = 0; i < 90; i++)
        {
            Rt.Frame(1.0 / 60);
            maxX = MathF.Max(maxX, rb.position.X);
        }
        // 1.5 s: out to the far end after one second, half-way back now.
        Assert.False(saw.huong);
        // The far end is at x = 13; sampling once a frame may miss the exact peak, hence the lower
        // limit of 12.8.
        Assert.InRange(maxX, 12.8f, 13.01f);
        Assert.InRange(rb.position.X, 8.6f, 9.4f);
    }

    [Fact]
    public void A_breaking_plank_falls_apart_at_the_touch_and_is_gone_half_a_second_later()
    {
        var plank = TriggerBox("plank", Vector2.Zero, new Vector2(3f, 1f));
        var pieces = new List<Rigidbody2D>();
        for (var i = 0; i < 3; i++)
        {
            var p = At("piece", new Vector2(-1f + i, -0.6f), BikeLayers.Ground);
            // The pieces keep their world positions but become children of the plank, so
            // destroying the plank can take them along.
            p.transform.SetParent(plank.transform, true);
            var rb = p.AddComponent<Rigidbody2D>();
            rb.bodyType = RigidbodyType2D.Kinematic;
            p.AddComponent<BoxCollider2D>().size = new Vector2(0.95f, 0.3f);
            pieces.Add(rb);
        }
        var splinters = new ParticleEmitter { playOnAwake = false, looping = false, duration = 0.1f, emissionRate = 100f };
        plank.AddComponent(splinters);
        plank.AddComponent(new BrokenWood { listRigidbody = pieces.ToArray() });
        // The pieces overlap the lower edge of the trigger from the start. These steps show that
        // they do not break the plank themselves.
        Steps(20);
        Assert.All(pieces, p => Assert.Equal(RigidbodyType2D.Kinematic, p.bodyType));
        Assert.False(splinters.isAlive);

        Rider("Player", Vector2.Zero);
        float? touched = null, gone = null;
        for (var i = 0; i < 200 && gone is null; i++)
        {
            Rt.Frame(1.0 / 60);
            if (touched is null && pieces[0].bodyType == RigidbodyType2D.Dynamic)
            {
                touched = Time.time;
                Assert.True(splinters.isPlaying, "the splinters did not burst out at the break");
            }
            // Both times are read at the end of a frame, so the measured half second can be off by
            // about a frame, which the range below allows for.
            if (touched is not null && !plank.Alive()) gone = Time.time;
        }
        Assert.NotNull(touched);
        Assert.All(pieces, p => Assert.True(p.IsDestroyed || p.bodyType == RigidbodyType2D.Dynamic));
        Assert.NotNull(gone);
        Assert.InRange(gone!.Value - touched!.Value, 0.48f, 0.54f);
    }
}
