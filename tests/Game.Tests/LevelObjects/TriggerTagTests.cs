/*
 * Runs the same scenario against each kind of level object: riders with the wrong tags pass
 * through its trigger one by one, then the rider it waits for. Build creates the object and
 * returns a closure over its bodies, so the test can ask whether it went off without knowing the
 * kind. Objects pairs each kind with its tag. The two are linked only by the kind string, so a new
 * object needs a case in Build and a row in Objects.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.LevelObjects;

/// <summary>Which riders set level objects off: the player's parts by the tag each object compares, a rival's never.</summary>
public sealed class TriggerTagTests : LevelObjectTestBase
{
    /// <summary>Builds one object with its trigger at the origin and returns a probe telling whether it went off.</summary>
    private Func<bool> Build(string kind)
    {
        var o = Obj(kind, Vector2.Zero);
        Trigger(o, new Vector2(2, 3));
        // Makes a separate part that starts Kinematic. The swing, ball, log and cart probes take
        // its change to Dynamic as the sign of release, so the starting type matters.
        Rigidbody2D Kinematic(string name, Vector2 at)
        {
            var b = Body(Obj(name, at), RigidbodyType2D.Kinematic);
            b.gameObject.AddComponent<CircleCollider2D>().radius = 0.3f;
            return b;
        }
        switch (kind)
        {
            case "gate":
            {
                var rb = Body(o, RigidbodyType2D.Kinematic);
                var g = o.AddComponent<ObjectCanRotation>();
                g.xoayToiGocBaoNhieu = 90;
                g.tocDoXoay = 90;
                // The threshold of one degree separates real turning from rounding noise; the gate
                // need not reach its 90 degree target within the test.
                return () => rb.rotation > 1f;
            }
            case "drawbridge":
            {
                var rb = Body(o, RigidbodyType2D.Kinematic);
                var g = o.AddComponent<ObjectCanRotation2>();
                // The target is negative while the speed stays positive, so the target's sign
                // gives the direction and the probe looks for a rotation below zero.
                g.xoayToiGocBaoNhieu = -90;
                g.tocDoXoay = 90;
                return () => rb.rotation < -1f;
            }
            case "waiting shuttle":
            {
                var rb = Body(o, RigidbodyType2D.Kinematic);
                var m = o.AddComponent<ObjectMoveAndBackScript>();
                m.triggerWithWho = "Motor";
                m.speed = 3;
                m.moveToThis = Obj("top", new Vector2(0, 5));
                return () => rb.position.Y > 0.1f;
            }
            case "trolley":
            {
                var rb = Body(o, RigidbodyType2D.Kinematic);
                var t = o.AddComponent<TriggerAndRotation>();
                t.pointArr = new[] { Vector2.Zero, new Vector2(5, 0) };
                t.speedSaw = 0.05f;
                t.state = StateSaws.TopBot;
                // The path runs from x = 0 to x = 5, so a small step to the right is enough to
                // show that the trolley has started.
                return () => rb.position.X > 0.1f;
            }
            case "switch":
            {
                var rock = Body(Obj("rock", new Vector2(5, 10)), RigidbodyType2D.Dynamic);
                // isActiveOnTrigger keeps its default, with which the rock is held out of the
                // simulation until the entry. Without that the probe would be true from the start.
                var s = o.AddComponent<TriggerActivePhysic>();
                s.rigidbodys = new[] { rock };
                return () => rock.simulated;
            }
            case "delayed switch":
            {
                var sign = Obj("sign", new Vector2(5, 0));
                sign.SetActive(false);
                // The delay keeps its default, which has to elapse within the 0.6 s that the test
                // runs after the entry.
                var s = o.AddComponent<OlympicActive>();
                s.objects = new[] { sign };
                return () => sign.activeSelf;
            }
            case "swing":
            {
                var seat = Kinematic("seat", new Vector2(4, 3));
                o.AddComponent<XichDuScript>().day1 = seat;
                return () => seat.bodyType == RigidbodyType2D.Dynamic;
            }
            case "ball":
            {
                var rope = Kinematic("rope", new Vector2(4, 3));
                o.AddComponent<BallMap3Script>().rope = rope;
                return () => rope.bodyType == RigidbodyType2D.Dynamic;
            }
            case "boulder":
            {
                var rb = Body(o, RigidbodyType2D.Kinematic);
                o.AddComponent<CirclePuzzle>();
                return () => rb.bodyType == RigidbodyType2D.Dynamic;
            }
            case "log":
            {
                var log = Kinematic("log", new Vector2(4, -1));
                var w = o.AddComponent<WoodMoveUpMap9>();
                w.wood = log.gameObject;
                w.speed = 2000;
                // The log starts at y = -1. A release alone would let it fall, so requiring a
                // height above -0.9 also proves the upward push.
                return () => log.bodyType == RigidbodyType2D.Dynamic && log.position.Y > -0.9f;
            }
            case "cart":
            {
                var cart = Kinematic("cart", new Vector2(4, 5));
                var x = o.AddComponent<XeMap9>();
                x.xe = cart.gameObject;
                x.speed = 5;
                // Falling does not change x, so passing 4.1 from a start at 4 proves that the cart
                // was driven sideways as well as released.
                return () => cart.bodyType == RigidbodyType2D.Dynamic && cart.position.X > 4.1f;
            }
            case "fading plank":
            {
                // TriggerWithWho is left alone here, so this row checks the default tag. 0.2 s
                // lets the plank disappear within the 0.6 s run.
                o.AddComponent<TriggerAndDisable>().timeToDisable = 0.2f;
                return () => !o.activeSelf;
            }
            default: throw new ArgumentException(kind);
        }
    }

    public static TheoryData<string, string> Objects() => new()
    {
        { "gate", "Motor" }, { "drawbridge", "Motor" }, { "waiting shuttle", "Motor" }, { "trolley", "Motor" },
        { "switch", "Player" }, { "delayed switch", "Motor" }, { "swing", "Motor" }, { "ball", "Motor" },
        { "boulder", "Player" }, { "log", "Player" }, { "cart", "Player" }, { "fading plank", "Motor" },
    };

    [Theory]
    [MemberData(nameof(Objects))]
    public void A_rival_sets_nothing_off_and_the_player_part_the_object_waits_for_does(string kind, string playerTag)
    {
        var wentOff = Build(kind);
        // The third rider is the player part this object must ignore: the gate waits for "Motor",
        // so it meets "Bot", "MotorBot" and "Player". ToArray creates the riders now, before the
        // first Run.
        var riders = new[] { "Bot", "MotorBot", playerTag == "Motor" ? "Player" : "Motor" }.Select(Rider).ToArray();
        Run(0.1f);
        foreach (var r in riders)
        {
            MoveTo(r, new Vector2(0, 0.5f));
            Run(0.6f);
            Assert.False(wentOff(), $"{kind} went off for a rider tagged {r.tag}");
            // Each rider is taken far away before the next arrives, so one at a time is in the
            // trigger and a failure message names the tag that caused it.
            MoveTo(r, new Vector2(-300, -300));
            Run(0.1f);
        }
        // The awaited rider is created only here, so nothing before this point could have set the
        // object off rightly.
        MoveTo(Rider(playerTag), new Vector2(0, 0.5f));
        Run(0.6f);
        Assert.True(wentOff(), $"{kind} did not go off for {playerTag}");
    }
}
