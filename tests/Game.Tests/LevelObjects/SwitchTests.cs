/*
 * Checks level objects that react to a rider by playing the scene out instead of calling the
 * components. A test builds its objects with the inherited helpers, lets the world run briefly,
 * moves a rider into the trigger and reads the visible effects: simulated flags, active flags,
 * positions and alpha values. Switch and FadingPlank build the scenes that pairs of tests share
 * with different settings. The last test needs no rider, since its effect counts from the moment
 * it is shown.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.LevelObjects;

/// <summary>Group switches and the fading plank, set off by riders entering their triggers in the physics world.</summary>
public sealed class SwitchTests : LevelObjectTestBase
{
    /// <summary>
    /// The rock and the sign stand at x = 8, well away from the zone at the origin, so only the
    /// switch can change them. The fields are set after AddComponent, so the tests depend on the
    /// component reading them later than that.
    /// </summary>
    private (TriggerActivePhysic sw, Rigidbody2D rock, SceneObject sign) Switch(bool activeOnTrigger)
    {
        var zone = Obj("switch", new Vector2(0, 0));
        Trigger(zone, new Vector2(1, 4));
        var rockObj = Obj("rock", new Vector2(8, 10));
        var rock = Body(rockObj, RigidbodyType2D.Dynamic);
        rockObj.AddComponent<CircleCollider2D>().radius = 0.5f;
        var sign = Obj("sign", new Vector2(8, 0));
        var sw = zone.AddComponent<TriggerActivePhysic>();
        sw.isActiveOnTrigger = activeOnTrigger;
        sw.rigidbodys = new[] { rock };
        sw.objects = new[] { sign };
        return (sw, rock, sign);
    }

    [Fact]
    public void With_the_defaults_the_group_sleeps_until_the_player_arrives()
    {
        var (_, rock, sign) = Switch(activeOnTrigger: true);
        var player = Rider("Player");
        Run(1f);
        Assert.False(rock.simulated);
        Assert.False(sign.activeSelf);
        // An unsimulated body feels no gravity, so after a full second the rock is still at its
        // starting height to four decimals.
        Assert.Equal(10f, rock.position.Y, 4);

        MoveTo(player, new Vector2(0, 1));
        Run(0.5f);
        Assert.True(rock.simulated);
        Assert.True(sign.activeSelf);
        // Free fall at 9.81 m/s² covers about 1.23 m in 0.5 s, which puts the rock near 8.77; the
        // range leaves room for step size and the moment of entry.
        Assert.InRange(rock.position.Y, 8.2f, 9.2f); // falling for about half a second
    }

    [Fact]
    public void With_isActiveOnTrigger_false_the_group_runs_until_the_player_arrives_then_stops()
    {
        var (_, rock, sign) = Switch(activeOnTrigger: false);
        var player = Rider("Player");
        var bike = Rider("Motor");
        Run(0.5f);
        Assert.True(rock.simulated);
        Assert.True(sign.activeSelf);
        Assert.True(rock.position.Y < 9.5f);

        // The bike's frame is tagged "Motor": this switch waits for the rider ("Player").
        MoveTo(bike, new Vector2(0, 1));
        Run(0.2f);
        Assert.True(rock.simulated);

        // The bike has not been moved away, so this also shows that a rider with another tag
        // already in the zone does not block the player's entry.
        MoveTo(player, new Vector2(0, 2));
        Run(0.1f);
        Assert.False(rock.simulated);
        Assert.False(sign.activeSelf);
        // The rock was falling when it was stopped. Comparing without tolerance a second later
        // proves that the speed it had gained no longer moves it.
        var held = rock.position;
        Run(1f);
        Assert.Equal(held, rock.position);
    }

    [Fact]
    public void Delayed_switches_act_their_delay_after_the_entry()
    {
        // One zone carries both components, each with its own delay and list. Counted from the
        // move, the checks fall at about 0.4 s (nothing yet), 0.6 s (the 0.5 s switch has acted,
        // the 1 s one has not) and 1.1 s (both have).
        var zone = Obj("olympic", new Vector2(0, 0));
        Trigger(zone, new Vector2(1, 4));
        var on = Obj("appears", new Vector2(5, 0));
        on.SetActive(false);
        var off = Obj("goes", new Vector2(6, 0));
        var a = zone.AddComponent<OlympicActive>();
        a.delay = 0.5f;
        a.objects = new[] { on };
        var d = zone.AddComponent<OlympicDeactive>();
        d.delay = 1f;
        d.objects = new[] { off };
        var bike = Rider("Motor");
        Run(0.2f);
        MoveTo(bike, new Vector2(0, 1));
        Run(0.4f);
        Assert.False(on.activeSelf);
        Run(0.2f);
        Assert.True(on.activeSelf);
        Assert.True(off.activeSelf);
        Run(0.5f);
        Assert.False(off.activeSelf);
    }

    /// <summary>
    /// The three pieces are children of the plank and start fully opaque, so a drop in alpha can
    /// only come from the fade. Returns the component and the renderers in piece order.
    /// </summary>
    private (TriggerAndDisable plank, SpriteRenderer[] parts) FadingPlank(float timeToDisable)
    {
        var plank = Obj("plank", new Vector2(0, 0));
        Trigger(plank, new Vector2(3, 2));
        var parts = new SpriteRenderer[3];
        for (var i = 0; i < 3; i++)
        {
            var p = Obj("piece" + i, new Vector2(i - 1, 0), plank);
            parts[i] = p.AddComponent<SpriteRenderer>();
            parts[i].color = new Color(200, 120, 60, 255);
        }
        var t = plank.AddComponent<TriggerAndDisable>();
        t.TriggerWithWho = "Motor";
        t.timeToDisable = timeToDisable;
        return (t, parts);
    }

    [Fact]
    public void A_fading_plank_with_3_renderers_fades_for_3_15_s_in_21_steps_each()
    {
        var (plank, parts) = FadingPlank(timeToDisable: 5f);
        var bike = Rider("Motor");
        Run(0.1f);
        MoveTo(bike, new Vector2(0, 0.5f));
        // One list per renderer, extended only when its alpha differs from the last entry, so a
        // list's length is the number of distinct steps that piece showed.
        var alphas = parts.Select(_ => new List<byte>()).ToArray();
        var lastChange = 0f;
        var entered = -1f;
        // 4.5 s is long enough for the whole fade yet ends before the hide at 5 s, so the two can
        // be checked apart.
        Run(4.5f, () =>
        {
            // The plank's collider being switched off marks the entry. The test on entered keeps
            // the first such time, and the fade is measured from it.
            if (entered < 0 && !plank.GetComponent<BoxCollider2D>()!.enabled) entered = Now;
            for (var i = 0; i < 3; i++)
            {
                var a = parts[i].color.A;
                if (alphas[i].Count == 0 || alphas[i][^1] != a) { alphas[i].Add(a); lastChange = Now; }
            }
        });

        Assert.True(entered > 0);
        // 1, 0.95, ... 0: 21 values, the first (1) equal to what the renderer had.
        foreach (var list in alphas)
        {
            Assert.Equal(21, list.Count);
            Assert.Equal(255, list[0]);
            Assert.Equal(0, list[^1]);
            // Neighbouring entries always differ, so a list equal to its own descending sort falls
            // strictly, with no flicker back up.
            Assert.Equal(list.OrderByDescending(x => x), list);
        }
        // The last renderer gets its last value after 62 waits of 0.05 s, and one more wait ends the fade: 3.15 s.
        Assert.InRange(lastChange - entered, 3.07f, 3.2f);
        Assert.True(plank.gameObject.activeSelf);
        Run(1f);
        Assert.False(plank.gameObject.activeSelf); // hidden at 5 s
    }

    [Fact]
    public void A_shorter_timeToDisable_hides_the_plank_before_the_fade_ends()
    {
        // The full fade needs 3.15 s, so hiding at 1.2 s cuts it short. The checks at about 1.1 s
        // and 1.3 s bracket that moment.
        var (plank, parts) = FadingPlank(timeToDisable: 1.2f);
        var bike = Rider("Motor");
        Run(0.1f);
        MoveTo(bike, new Vector2(0, 0.5f));
        Run(1.1f);
        Assert.True(plank.gameObject.activeSelf);
        Run(0.2f);
        Assert.False(plank.gameObject.activeSelf);
        var frozen = parts.Select(p => p.color.A).ToArray();
        Assert.Contains(frozen, a => a > 0); // mid-fade
        plank.gameObject.SetActive(true);    // a fresh look would show the fade stopped where it was
        Run(1f);
        // A second of running after the plank is shown again changes no alpha: hiding ended the
        // fade, and showing does not resume it.
        Assert.Equal(frozen, parts.Select(p => p.color.A));
    }

    [Fact]
    public void A_self_removing_effect_hides_one_second_after_it_is_shown()
    {
        var fx = Obj("puff", Vector2.Zero);
        fx.SetActive(false);
        fx.AddComponent<DisableEfect>();
        // Time passes while the effect is still hidden. Had the countdown begun when the component
        // was added, the effect would vanish half a second after being shown; the checks at 0.96 s
        // and 1.04 s pin it to one second from showing.
        Run(0.5f);
        fx.SetActive(true);
        Run(0.96f);
        Assert.True(fx.activeSelf);
        Run(0.08f);
        Assert.False(fx.activeSelf);
    }
}
