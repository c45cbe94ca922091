/*
 * Checks which contact callbacks reach a component, and in what order, as colliders meet, stay
 * together and part. Scenes are built with helpers inherited from PhysicsFixture and advanced by
 * Step; a ContactLog on one or both sides collects text entries, such as "tenter mover" for a
 * trigger or "enter ground" for a solid contact, which the tests then count or read by position.
 * The last two tests look at a lasting contact instead: what it allocates, and how it takes a new
 * material.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Engine.Tests.Physics;

public sealed class ContactTests : PhysicsFixture
{
    /// <summary>
    /// The zone has no body and so is static, while the mover starts kinematic and weightless, 5 m
    /// to its left. A test that needs the two to meet by default rules must switch the mover to
    /// Dynamic; without gravity it then keeps its height.
    /// </summary>
    private (Rigidbody2D mover, ContactLog moverLog, ContactLog zoneLog) TriggerScene()
    {
        var zone = new SceneObject("zone");
        zone.transform.position = new Vector2(5, 0);
        zone.AddComponent<BoxCollider2D>().isTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        var mover = Ball(new Vector2(0, 0), 0.25f, name: "mover");
        mover.gravityScale = 0f;
        mover.bodyType = RigidbodyType2D.Kinematic;
        var moverLog = mover.gameObject.AddComponent<ContactLog>();
        return (mover, moverLog, zoneLog);
    }

    [Fact]
    public void A_trigger_reports_enter_once_stay_every_step_and_exit_on_leaving()
    {
        // A kinematic mover against a static trigger never pairs up, so the mover is dynamic here.
        var (mover, moverLog, zoneLog) = TriggerScene();
        mover.bodyType = RigidbodyType2D.Dynamic;
        mover.velocity = new Vector2(10, 0); // 0.2 m per step: inside from x ≈ 4.25 to 5.75
        Step(60);
        Assert.Equal(1, zoneLog.Count("tenter mover"));
        Assert.Equal(1, zoneLog.Count("texit mover"));
        Assert.Equal(1, moverLog.Count("tenter zone"));
        var stays = zoneLog.Count("tstay mover");
        // The overlap is 1.5 m long and 1.5 / 0.2 = 7.5, so 7 or 8 steps end inside. The first
        // reports enter instead of stay, which leaves 6 or 7, plus one for tolerance.
        Assert.InRange(stays, 6, 8);
        var first = zoneLog.Events.IndexOf("tenter mover");
        // Counts alone would accept stays logged after the exit, so positions are checked too: the
        // stays directly follow the enter, and the exit directly follows them.
        Assert.Equal(Enumerable.Repeat("tstay mover", stays), zoneLog.Events.Skip(first + 1).Take(stays));
        Assert.Equal("texit mover", zoneLog.Events[first + 1 + stays]);
        // Trigger entries start with "t", so these prefixes match solid-contact entries only.
        Assert.DoesNotContain(zoneLog.Events, e => e.StartsWith("enter") || e.StartsWith("stay"));
    }

    [Fact]
    public void A_kinematic_sensor_meets_static_triggers_only_with_full_kinematic_contacts()
    {
        var (mover, moverLog, zoneLog) = TriggerScene();
        mover.GetComponent<CircleCollider2D>()!.isTrigger = true;
        var wall = new SceneObject("wall");
        wall.transform.position = new Vector2(8, 0);
        wall.AddComponent<BoxCollider2D>(); // a solid static shape
        // Travels from 0 to 12 m, through both the zone at 5 and the wall at 8. MovePosition sets
        // the goal for one step, hence a Step after each call.
        for (var i = 1; i <= 60; i++) { mover.MovePosition(new Vector2(0.2f * i, 0)); Step(); }
        Assert.Empty(moverLog.Events);

        // Same run again from the start. The mover's log is still empty, so its counts below come
        // from this pass alone.
        mover.transform.position = Vector2.Zero;
        mover.useFullKinematicContacts = true;
        for (var i = 1; i <= 60; i++) { mover.MovePosition(new Vector2(0.2f * i, 0)); Step(); }
        Assert.Equal(1, moverLog.Count("tenter zone"));
        Assert.Equal(1, moverLog.Count("texit zone"));
        // The wall is solid, but one trigger in the pair is enough for trigger callbacks, and the
        // mover is one.
        Assert.Equal(1, moverLog.Count("tenter wall"));
        Assert.Equal(1, moverLog.Count("texit wall"));
        Assert.Equal(1, zoneLog.Count("tenter mover"));
        Assert.True(moverLog.Count("tstay wall") >= 5);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("hide")]
    [InlineData("destroy")]
    public void Removing_one_side_of_a_touching_pair_reports_exit_to_the_other(string how)
    {
        var (mover, _, zoneLog) = TriggerScene();
        mover.bodyType = RigidbodyType2D.Dynamic;
        // Placed in the middle of the zone with no speed or gravity, the mover stays inside until
        // it is removed below.
        mover.transform.position = new Vector2(5, 0);
        Step(3);
        Assert.Equal(1, zoneLog.Count("tenter mover"));
        var col = mover.GetComponent<CircleCollider2D>()!;
        switch (how)
        {
            case "disable": col.enabled = false; break;
            case "hide": mover.gameObject.SetActive(false); break;
            default: SceneObject.DestroyImmediate(mover.gameObject); break;
        }
        Step(3);
        Assert.Equal(1, zoneLog.Count("texit mover"));
        // A stay after the exit would mean that the pair outlived the removed side.
        Assert.Equal("texit mover", zoneLog.Events[^1]);
        if (how == "disable")
        {
            // Enabling the collider in place counts as a new meeting, so a second enter is due
            // although nothing moved.
            col.enabled = true;
            Step(2);
            Assert.Equal(2, zoneLog.Count("tenter mover"));
        }
    }

    [Fact]
    public void Collisions_report_points_normals_and_reach_the_body_object_of_a_child_collider()
    {
        Ground();
        var bike = new SceneObject("bike");
        bike.transform.position = new Vector2(0, 1.2f);
        bike.AddComponent<Rigidbody2D>();
        var bikeLog = bike.AddComponent<ContactLog>();
        var wheel = new SceneObject("wheel", null, Rt.ActiveScene);
        wheel.transform.SetParent(bike.transform, false);
        // The wheel's centre lands at 1.2 - 0.5 = 0.7, so its lowest point starts at 0.2 and the
        // contact begins during the steps, not at creation.
        wheel.transform.localPosition = new Vector2(0, -0.5f);
        wheel.AddComponent<CircleCollider2D>().radius = 0.5f;
        var wheelLog = wheel.AddComponent<ContactLog>();
        var groundLog = SceneObject.Find("ground")!.AddComponent<ContactLog>();

        Step(40);
        Assert.Equal(1, wheelLog.Count("enter ground"));
        Assert.Equal(1, bikeLog.Count("enter ground"));
        // The ground is told the object that holds the collider, not "bike", which holds the body.
        Assert.Equal(1, groundLog.Count("enter wheel"));
        Assert.True(wheelLog.Count("stay ground") > 10);
        Assert.True(wheelLog.LastPointCount >= 1);
        var wheelCollider = wheel.GetComponent<CircleCollider2D>()!;
        Assert.True(wheelCollider.IsTouching(SceneObject.Find("ground")!.GetComponent<BoxCollider2D>()!));
        Assert.True(wheelCollider.IsTouchingLayers(1 << 0));
        Assert.False(wheelCollider.IsTouchingLayers(1 << 8));
        // Normals point from the other collider towards the receiver.
        Assert.True(wheelLog.LastNormal.Y > 0.99f, $"wheel normal {wheelLog.LastNormal}");
        Assert.True(groundLog.LastNormal.Y < -0.99f, $"ground normal {groundLog.LastNormal}");
    }

    /// <summary>
    /// Keeps a number and a reference only, so that the listener itself adds nothing to the bytes
    /// being measured.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Stays;
        public Collision2D? Last;
        protected internal override void OnCollisionStay2D(Collision2D c) { Stays++; Last = c; }
    }

    [Fact]
    public void A_resting_pair_reports_stay_every_step_without_allocating()
    {
        Ground();
        var ball = Ball(new Vector2(0, 0.5f));
        var counter = ball.gameObject.AddComponent<Counter>();
        Step(30); // settle (the body may fall asleep: contacts of sleeping bodies still report)
        var first = counter.Last;
        counter.Stays = 0;
        // Read after settling, which leaves out whatever is allocated when the contact first
        // forms. It covers the current thread only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Step(200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(200, counter.Stays);
        Assert.Same(first, counter.Last);
        // An object takes at least 24 bytes on a 64-bit runtime, so a single one per step would
        // already make 200 × 24 = 4800.
        Assert.True(allocated < 1024, $"{allocated} bytes allocated over 200 steps");
    }

    [Fact]
    public void Changing_a_collider_material_while_touching_changes_its_grip_at_once()
    {
        var ice = new PhysicsMaterial2D(0f);
        var rubber = new PhysicsMaterial2D(1f);
        Ground().GetComponent<BoxCollider2D>()!.sharedMaterial = rubber;
        var box = Box(new Vector2(0, 0.5f), Vector2.One);
        box.GetComponent<BoxCollider2D>()!.sharedMaterial = ice;
        // Lets the contact form first, so that the later swap must reach a live contact.
        Step(10);
        box.velocity = new Vector2(5, 0);
        Step(5);
        // Friction 0 against 1 has to combine to almost nothing; an average of 0.5 would slow the
        // box noticeably.
        Assert.True(box.velocity.X > 4.9f, $"ice slides: {box.velocity.X}");
        box.GetComponent<BoxCollider2D>()!.sharedMaterial = rubber;
        Step(5);
        // With friction 1 on both sides and gravity of 9.81, 0.1 s of sliding takes off about 0.98
        // m/s, from 5 to about 4.
        Assert.True(box.velocity.X < 4.5f, $"rubber grips: {box.velocity.X}");
    }
}
