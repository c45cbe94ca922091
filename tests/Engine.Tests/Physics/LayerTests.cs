/*
 * Covers the layer table from its text form to its effect in the world: names, numbers and masks,
 * the pairs that ignore each other, and the layer masks of overlap and ray queries. The first
 * tests pass JSON text straight to PhysicsLayers.LoadText; the others build bodies through
 * PhysicsFixture and change layers or query World. PhysicsLayers is static, so what one test sets
 * there is not tied to its own world.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Engine.Tests.Physics;

public sealed class LayerTests : PhysicsFixture
{
    /// <summary>
    /// Only a label that LoadText puts into its error messages; no file is opened. Inside this
    /// class the name hides System.IO.File.
    /// </summary>
    private const string File = "Physics2DLayers.json";

    [Fact]
    public void The_layer_file_names_layers_and_switches_pairs_off()
    {
        // A pair may name its layers or number them, as [12, 12] does, and a layer may be paired
        // with itself.
        PhysicsLayers.LoadText("""
            { "layers": { "0": "Default", "8": "Ground", "9": "Moto", "12": "MotoBot" },
              "ignore": [["Moto", "MotoBot"], [12, 12]] }
            """, File);
        Assert.Equal(9, PhysicsLayers.NameToLayer("Moto"));
        Assert.Equal("Ground", PhysicsLayers.LayerToName(8));
        Assert.Equal(-1, PhysicsLayers.NameToLayer("Nope"));
        // One bit per layer: 256 | 512 = 768.
        Assert.Equal((1 << 8) | (1 << 9), PhysicsLayers.GetMask("Ground", "Moto"));
        // Written once as Moto, MotoBot, the pair must hold in both orders.
        Assert.True(PhysicsLayers.GetIgnoreLayerCollision(12, 9));
        Assert.True(PhysicsLayers.GetIgnoreLayerCollision(9, 12));
        Assert.True(PhysicsLayers.GetIgnoreLayerCollision(12, 12));
        Assert.False(PhysicsLayers.GetIgnoreLayerCollision(8, 9));
    }

    [Theory]
    [InlineData("""{ "layers": { "32": "Far" } }""", "line 1: '32' is not a layer number")]
    [InlineData("""{ "layers": { "3": "A" }, "ignore": [["A", "B"]] }""", "no layer is named 'B'")]
    [InlineData("""{ "ignore": [["A"]] }""", "a pair is written as")]
    public void A_bad_layer_file_names_the_file_and_the_fault(string json, string fault)
    {
        // Layer numbers have to fit the bits of an int mask, 0 to 31, so 32 is the first one
        // refused.
        var e = Assert.Throws<DataException>(() => PhysicsLayers.LoadText(json, File));
        Assert.Contains(File, e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other_and_a_layer_change_refilters()
    {
        Ground();
        var ball = Ball(new Vector2(0, 0.5f));
        Step(10);
        Assert.InRange(ball.position.Y, 0.45f, 0.55f);
        ball.gameObject.layer = 9;
        // Called while the ball rests on the ground, so the existing contact has to be dropped,
        // not just new ones prevented.
        PhysicsLayers.IgnoreLayerCollision(0, 9);
        Step(30);
        Assert.True(ball.position.Y < -1f, "falls through the ground once the layers ignore each other");
        // Lifted above the ground and stopped first, as it would otherwise go on falling from
        // below.
        ball.transform.position = new Vector2(0, 2f);
        ball.velocity = Vector2.Zero;
        ball.gameObject.layer = 4; // back on a layer that collides with the ground
        Step(60);
        Assert.InRange(ball.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Overlap_circle_and_raycast_see_only_the_masked_layers()
    {
        var near = Box(new Vector2(2, 0), Vector2.One, RigidbodyType2D.Static, name: "near");
        near.gameObject.layer = 8;
        var far = Box(new Vector2(5, 0), Vector2.One, RigidbodyType2D.Static, name: "far");
        far.gameObject.layer = 9;
        var trigger = new SceneObject("trigger");
        trigger.transform.position = new Vector2(2, 0.2f);
        trigger.AddComponent<CircleCollider2D>().isTrigger = true;

        // The near box begins at 2 - 0.5 = 1.5, beyond this circle's reach of 1. Moved to 0.8, the
        // circle reaches 1.8 and touches it.
        Assert.Null(World.OverlapCircle(new Vector2(0, 0), 1f));
        Assert.Equal("near", World.OverlapCircle(new Vector2(0.8f, 0), 1f, 1 << 8)?.name);
        Assert.Null(World.OverlapCircle(new Vector2(0.8f, 0), 1f, 1 << 9));
        var all = World.OverlapCircleAll(new Vector2(3.5f, 0), 2f);
        // Sorted by name because the order of the results is not what is tested here.
        Assert.Equal(new[] { "far", "near", "trigger" }, all.Select(c => c.name).OrderBy(n => n));
        var buffer = new Collider2D[1];
        // Three colliders match, but the count stops at the buffer's length of 1.
        Assert.Equal(1, World.OverlapCircleNonAlloc(new Vector2(3.5f, 0), 2f, buffer));

        var hit = World.Raycast(new Vector2(0, 0), new Vector2(1, 0), 10f, 1 << 9);
        Assert.Equal("far", hit.collider?.name);
        // The mask lets the ray pass the near box and meet the far one at its left face, 5 - 0.5 =
        // 4.5, whose normal points back along the ray.
        Assert.Equal(4.5f, hit.point.X, 3);
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Equal(-1f, hit.normal.X, 3);
        // A length of 4 ends before that face, and a hit without a collider converts to false.
        Assert.False(World.Raycast(new Vector2(0, 0), new Vector2(1, 0), 4f, 1 << 9));
        // At y = -0.4 the ray still crosses the near box, which reaches down to -0.5, but runs 0.6
        // below the trigger's centre.
        Assert.Equal("near", World.Raycast(new Vector2(0, -0.4f), new Vector2(1, 0), 10f).collider?.name);
        // The same circle as above now has to leave out the trigger, so the switch applies to
        // queries made after it is set.
        World.queriesHitTriggers = false;
        Assert.Equal(new[] { "far", "near" }, World.OverlapCircleAll(new Vector2(3.5f, 0), 2f).Select(c => c.name).OrderBy(n => n));
    }
}
