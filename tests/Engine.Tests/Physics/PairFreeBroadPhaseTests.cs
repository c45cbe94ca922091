using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Engine.Tests.Physics;

/// <summary>
/// A world whose broad phase keeps no pairs (<see cref="PhysicsWorld2D.pairFreeBroadPhase"/>) must move its bodies
/// exactly as the default one does, answer queries and rays the same, and refuse any collider that would collide.
/// </summary>
public sealed class PairFreeBroadPhaseTests : PhysicsFixture
{
    // Layers 8 and 9 collide with nothing of their own kind nor with each other; every other pair collides.
    private const int Limb = 8, Frame = 9;

    public PairFreeBroadPhaseTests()
    {
        PhysicsLayers.IgnoreLayerCollision(Limb, Limb);
        PhysicsLayers.IgnoreLayerCollision(Frame, Frame);
        PhysicsLayers.IgnoreLayerCollision(Limb, Frame);
    }

    private Scene PairFree(string name)
    {
        var s = Rt.CreateScene(name);
        s.Physics.pairFreeBroadPhase = true;
        return s;
    }

    private static Rigidbody2D Part(Scene scene, string name, Vector2 at, Vector2 size, int layer, RigidbodyType2D type = RigidbodyType2D.Dynamic)
    {
        var o = new SceneObject(name, null, scene) { layer = layer };
        o.transform.position = at;
        var rb = o.AddComponent<Rigidbody2D>();
        rb.bodyType = type;
        o.AddComponent<BoxCollider2D>().size = size;
        return rb;
    }

    /// <summary>
    /// A ragdoll-like rig: a kinematic frame moved every step, a torso hinged on it, a head on a target joint, and
    /// arms and legs hinged in chains with limits, the parts overlapping one another as a ragdoll's do.
    /// </summary>
    private static List<Rigidbody2D> Rig(Scene scene)
    {
        var frame = Part(scene, "frame", new Vector2(0, 1), new Vector2(2, 0.4f), Frame, RigidbodyType2D.Kinematic);
        var torso = Part(scene, "torso", new Vector2(0, 1.6f), new Vector2(0.3f, 0.8f), Limb);
        var hip = torso.gameObject.AddComponent<HingeJoint2D>();
        hip.connectedBody = frame;
        hip.anchor = new Vector2(0, -0.4f);
        var head = Part(scene, "head", new Vector2(0, 2.2f), new Vector2(0.3f, 0.3f), Limb);
        var neck = head.gameObject.AddComponent<HingeJoint2D>();
        neck.connectedBody = torso;
        neck.anchor = new Vector2(0, -0.15f);
        var aim = head.gameObject.AddComponent<TargetJoint2D>();
        aim.target = new Vector2(0.2f, 2.4f);
        var bodies = new List<Rigidbody2D> { frame, torso, head };
        foreach (var (name, from, dir) in new[] { ("arm", 1.9f, 1f), ("leg", 1.25f, -1f) })
        {
            var prev = torso;
            for (var i = 0; i < 2; i++)
            {
                var part = Part(scene, $"{name} {i}", new Vector2(dir * 0.3f * (i + 1), from), new Vector2(0.35f, 0.12f), Limb);
                var h = part.gameObject.AddComponent<HingeJoint2D>();
                h.connectedBody = prev;
                h.anchor = new Vector2(-dir * 0.15f, 0);
                h.useLimits = true;
                h.limits = new JointAngleLimits2D { min = -60f, max = 45f };
                bodies.Add(part);
                prev = part;
            }
        }
        return bodies;
    }

    private static void Drive(Rigidbody2D frame, int step)
    {
        frame.MovePosition(new Vector2(0.05f * step, 1f + 0.3f * MathF.Sin(step * 0.2f)));
        frame.MoveRotation(25f * MathF.Sin(step * 0.13f));
    }

    [Fact]
    public void A_ragdoll_moves_bit_for_bit_as_with_the_default_broad_phase()
    {
        var plain = Rt.CreateScene("plain");
        var free = PairFree("free");
        var a = Rig(plain);
        var b = Rig(free);
        Rigidbody2D? extraA = null, extraB = null;
        for (var step = 0; step < 240; step++)
        {
            if (step == 60)
            {
                // A body entering and leaving mid-way: proxies added and removed while others live.
                extraA = Part(plain, "extra", new Vector2(0.5f, 3), new Vector2(0.2f, 0.2f), Limb);
                extraB = Part(free, "extra", new Vector2(0.5f, 3), new Vector2(0.2f, 0.2f), Limb);
            }
            if (step == 150) { extraA!.gameObject.SetActive(false); extraB!.gameObject.SetActive(false); }
            Drive(a[0], step);
            Drive(b[0], step);
            plain.Physics.Step(0.01f);
            free.Physics.Step(0.01f);
            for (var i = 0; i < a.Count; i++)
            {
                Assert.Equal(a[i].position, b[i].position);
                Assert.Equal(a[i].rotation, b[i].rotation);
                Assert.Equal(a[i].velocity, b[i].velocity);
                Assert.Equal(a[i].angularVelocity, b[i].angularVelocity);
                Assert.Equal(a[i].transform.position, b[i].transform.position);
            }
            if (extraA is not null && step < 150) Assert.Equal(extraA.position, extraB!.position);
        }
        // The rig did move and swing: the comparison was not of bodies at rest.
        Assert.True(a[0].position.X > 10f);
        Assert.True(MathF.Abs(a[4].rotation - a[1].rotation) > 1f);
    }

    /// <summary>The same colliders, bodies and static shapes (all on layers that never collide), in two worlds.</summary>
    private static void Props(Scene scene)
    {
        for (var i = 0; i < 12; i++)
        {
            var rb = Part(scene, $"box {i}", new Vector2(i * 1.3f - 7f, (i % 4) * 1.1f), new Vector2(0.6f + 0.1f * (i % 3), 0.4f), i % 2 == 0 ? Limb : Frame);
            rb.angularVelocity = 40f * (i - 6);
            rb.velocity = new Vector2(0.5f * (i % 5 - 2), 1f);
        }
        for (var i = 0; i < 4; i++)
        {
            var o = new SceneObject($"static {i}", null, scene) { layer = Limb };
            o.transform.position = new Vector2(i * 4f - 6f, -2.5f);
            o.AddComponent<CircleCollider2D>().radius = 0.7f;
        }
    }

    [Fact]
    public void Queries_and_rays_find_what_the_default_broad_phase_finds()
    {
        var plain = Rt.CreateScene("plain");
        var free = PairFree("free");
        Props(plain);
        Props(free);
        var hits = 0;
        var found = new List<Collider2D>();
        string Names(IEnumerable<Collider2D> cs) => string.Join(",", cs.Select(c => c.gameObject.name).Order());
        for (var round = 0; round < 4; round++)
        {
            for (var k = 0; k < 10; k++) { plain.Physics.Step(0.02f); free.Physics.Step(0.02f); }
            for (var x = -9f; x <= 9f; x += 0.75f)
                for (var y = -4f; y <= 5f; y += 0.75f)
                {
                    var p = new Vector2(x, y);
                    var expected = Names(plain.Physics.OverlapCircleAll(p, 0.6f));
                    Assert.Equal(expected, Names(free.Physics.OverlapCircleAll(p, 0.6f)));
                    free.Physics.OverlapCircle(p, 1.1f, found, 1 << Frame);
                    Assert.Equal(Names(plain.Physics.OverlapCircleAll(p, 1.1f, 1 << Frame)), Names(found));
                    Assert.Equal(plain.Physics.OverlapPoint(p)?.gameObject.name, free.Physics.OverlapPoint(p)?.gameObject.name);
                    if (expected.Length > 0) hits++;

                    var dir = new Vector2(MathF.Cos(x + 3 * y), MathF.Sin(x + 3 * y));
                    var ra = plain.Physics.Raycast(p, dir, 6f);
                    var rb = free.Physics.Raycast(p, dir, 6f);
                    Assert.Equal(ra.collider?.gameObject.name, rb.collider?.gameObject.name);
                    Assert.Equal(ra.point, rb.point);
                    Assert.Equal(ra.normal, rb.normal);
                    Assert.Equal(ra.distance, rb.distance);
                    if (ra.collider is not null) hits++;
                }
            // Several circles at once give, circle by circle, the same colliders.
            var centres = new[] { new Vector2(-3, 1), new Vector2(-1, 2), new Vector2(2, 0) };
            var radii = new[] { 1.5f, 0.8f, 2f };
            var ends = new int[3];
            var all = new List<Collider2D>();
            plain.Physics.OverlapCircles(centres, radii, all, ends);
            var freeAll = new List<Collider2D>();
            var freeEnds = new int[3];
            free.Physics.OverlapCircles(centres, radii, freeAll, freeEnds);
            Assert.Equal(ends, freeEnds);
            for (var c = 0; c < 3; c++)
            {
                var from = c == 0 ? 0 : ends[c - 1];
                Assert.Equal(Names(all.Skip(from).Take(ends[c] - from)), Names(freeAll.Skip(from).Take(ends[c] - from)));
            }
        }
        Assert.True(hits > 200, $"only {hits} probes hit something");
    }

    private string TakeError()
    {
        var e = Assert.Single(LoggedErrors);
        LoggedErrors.Clear();
        return e;
    }

    [Fact]
    public void A_collider_that_would_collide_is_refused_however_it_arrives()
    {
        var free = PairFree("riders");
        var torso = Part(free, "torso", Vector2.Zero, Vector2.One, Limb);
        // Colliders of one body never collide with each other, whatever their layers.
        var own = new SceneObject("own", null, free) { layer = 0 };
        own.transform.SetParent(torso.transform, false);
        Assert.True(own.AddComponent<CircleCollider2D>().IsInSimulation);
        Assert.Empty(LoggedErrors);
        own.SetActive(false);
        var frame = Part(free, "frame", new Vector2(0, -1), Vector2.One, Frame, RigidbodyType2D.Kinematic);
        Assert.Empty(LoggedErrors);

        // A body on a colliding layer made in the world: its collider is refused, not added.
        var wrong = new SceneObject("wrong", null, free) { layer = 0 };
        wrong.AddComponent<Rigidbody2D>();
        var wrongBox = wrong.AddComponent<BoxCollider2D>();
        Assert.Contains("scene 'riders'", TakeError());
        Assert.False(wrongBox.IsInSimulation);
        // Built again (a new size), it is refused again.
        Assert.Throws<InvalidOperationException>(() => wrongBox.size = new Vector2(2, 2));
        Assert.False(wrongBox.IsInSimulation);

        // A static shape on a colliding layer.
        var wall = new SceneObject("wall", null, free) { layer = 0 };
        wall.AddComponent<BoxCollider2D>();
        Assert.Contains("'wall' on layer 0", TakeError());
        Assert.False(wall.GetComponent<BoxCollider2D>()!.IsInSimulation);

        // A body with its colliders moved in from another scene.
        var bike = Part(Rt.ActiveScene, "bike", new Vector2(6, 0), Vector2.One, 0);
        Rt.MoveObjectToScene(bike.gameObject, free);
        Assert.Contains("'bike' on layer 0 (Default) would collide with 'torso'", TakeError());
        Assert.Null(bike.world);

        // A collider's object changing to a colliding layer: refused before anything changes.
        var ex = Assert.Throws<InvalidOperationException>(() => frame.gameObject.layer = 0);
        Assert.Contains("scene 'riders'", ex.Message);
        Assert.Equal(Frame, frame.gameObject.layer);

        // The layer matrix letting two layers present collide.
        Assert.Throws<InvalidOperationException>(() => PhysicsLayers.IgnoreLayerCollision(Limb, Frame, false));
        Assert.True(PhysicsLayers.GetIgnoreLayerCollision(Limb, Frame));

        // torso, frame and the body of 'wrong' (without its collider); no collider of the world collides with another.
        Assert.Equal(3, free.Physics.bodyCount);
        Assert.Equal(0, free.Physics.staticColliderCount);
    }

    [Fact]
    public void Layer_changes_that_keep_the_world_pair_free_are_allowed_and_the_choice_needs_an_empty_world()
    {
        var free = PairFree("riders");
        var a = Part(free, "a", Vector2.Zero, Vector2.One, Limb);
        Part(free, "b", Vector2.One, Vector2.One, Limb);
        a.gameObject.layer = Frame;
        Assert.Equal(Frame, a.gameObject.layer);
        // Letting a layer collide that no collider of the world is on changes nothing there.
        PhysicsLayers.IgnoreLayerCollision(0, Limb, true);
        PhysicsLayers.IgnoreLayerCollision(0, Limb, false);
        var ex = Assert.Throws<InvalidOperationException>(() => free.Physics.pairFreeBroadPhase = false);
        Assert.Contains("scene 'riders'", ex.Message);
        Assert.True(free.Physics.pairFreeBroadPhase);
        Ground();
        Assert.Throws<InvalidOperationException>(() => World.pairFreeBroadPhase = true);
        Assert.False(World.pairFreeBroadPhase);
    }
}
