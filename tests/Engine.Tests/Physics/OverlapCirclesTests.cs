using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Engine.Tests.Physics;

/// <summary>
/// Many circles looked up in one walk of the broad phase (<see cref="PhysicsWorld2D.OverlapCircles"/>) must
/// find, circle by circle, exactly the colliders and the order that one query per circle finds.
/// </summary>
public sealed class OverlapCirclesTests : PhysicsFixture
{
    /// <summary>A bumpy ground line, boxes and balls (some asleep, some moving, some triggers) on three layers.</summary>
    private void Build(Random rnd)
    {
        var line = new SceneObject("line", null, Rt.ActiveScene);
        var pts = new Vector2[120];
        for (var i = 0; i < pts.Length; i++) pts[i] = new Vector2(-30f + i * 0.5f, MathF.Sin(i * 0.3f) * 1.5f);
        line.AddComponent<EdgeCollider2D>().points = pts;
        for (var i = 0; i < 80; i++)
        {
            var at = new Vector2(-28f + (float)rnd.NextDouble() * 56f, 1f + (float)rnd.NextDouble() * 6f);
            var rb = i % 3 == 0
                ? Ball(at, 0.2f + (float)rnd.NextDouble() * 0.6f, name: "ball " + i)
                : Box(at, new Vector2(0.3f + (float)rnd.NextDouble(), 0.3f + (float)rnd.NextDouble()), i % 4 == 1 ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic, name: "box " + i);
            rb.gameObject.layer = i % 3;
            if (i % 7 == 0) rb.GetComponent<Collider2D>()!.isTrigger = true;
        }
    }

    [Theory]
    [InlineData(1, 2, 4)]
    [InlineData(2, 8, 1)]
    [InlineData(3, 1, 2)]
    public void Each_circle_finds_what_its_own_query_finds_in_the_same_order(int seed, int perBatch, int steps)
    {
        var rnd = new Random(seed);
        Build(rnd);
        var one = new List<Collider2D>();
        var batch = new List<Collider2D>();
        var found = 0;
        for (var round = 0; round < 200; round++)
        {
            // Let the bodies move between rounds so that the broad phase's tree is rebuilt in places.
            Step(steps);
            var centres = new Vector2[perBatch];
            var radii = new float[perBatch];
            var x = -28f + (float)rnd.NextDouble() * 50f;
            for (var k = 0; k < perBatch; k++)
            {
                centres[k] = new Vector2(x + k * 0.9f, (float)rnd.NextDouble() * 6f - 1f);
                radii[k] = k == 2 ? 0f : 0.3f + (float)rnd.NextDouble() * 2.5f;
            }
            var mask = round % 2 == 0 ? PhysicsLayers.DefaultRaycastLayers : (1 << 0) | (1 << 2);
            var ends = new int[perBatch];
            batch.Clear();
            World.OverlapCircles(centres, radii, batch, ends, mask);
            var start = 0;
            for (var k = 0; k < perBatch; k++)
            {
                World.OverlapCircle(centres[k], radii[k], one, mask);
                Assert.Equal(one, batch.GetRange(start, ends[k] - start));
                found += one.Count;
                start = ends[k];
            }
            Assert.Equal(batch.Count, start);
        }
        Assert.True(found > 200, $"the circles found {found} colliders: too few to compare orders");
    }
}
