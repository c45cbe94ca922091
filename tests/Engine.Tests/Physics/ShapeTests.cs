using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Engine.Tests.Physics;

public sealed class ShapeTests : PhysicsFixture
{
    [Fact]
    public void A_concave_polygon_is_split_and_a_ball_rests_in_its_notch()
    {
        // A U-shaped trough 4 m wide with a floor at y = 1 between walls up to y = 3.
        var trough = new SceneObject("trough");
        trough.AddComponent<PolygonCollider2D>().points = new[]
        {
            new Vector2(-2, 0), new Vector2(2, 0), new Vector2(2, 3), new Vector2(1, 3),
            new Vector2(1, 1), new Vector2(-1, 1), new Vector2(-1, 3), new Vector2(-2, 3),
        };
        Assert.Null(World.OverlapCircle(new Vector2(0, 2), 0.4f)); // the notch is empty
        Assert.NotNull(World.OverlapCircle(new Vector2(1.5f, 2.5f), 0.1f)); // a wall is solid
        var ball = Ball(new Vector2(0, 5), 0.4f);
        Step(150);
        Assert.Equal(1.4f, ball.position.Y, 1);
        Assert.Equal(0f, ball.position.X, 1);
    }

    [Theory]
    [InlineData(1.28f, 1.28f, 0.4f, true)]  // the corner (1, 1) is 0.396 away
    [InlineData(1.3f, 1.3f, 0.4f, false)]   // 0.424 away: a test on the faces alone would say yes
    [InlineData(0f, 1.35f, 0.4f, true)]     // over the top face
    [InlineData(0f, 0f, 0.1f, true)]        // inside
    [InlineData(5.5f, 1.45f, 0.5f, true)]   // touching the second segment of the chain
    [InlineData(5.5f, 1.6f, 0.5f, false)]   // above it
    public void Overlap_circle_is_exact_at_faces_corners_and_chain_segments(float x, float y, float r, bool expected)
    {
        var box = new SceneObject("box");
        box.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
        var chain = new SceneObject("chain");
        chain.AddComponent<EdgeCollider2D>().points = new[] { new Vector2(3, 0), new Vector2(4, 1), new Vector2(8, 1) };
        Assert.Equal(expected, World.OverlapCircle(new Vector2(x, y), r) is not null);
    }

    [Theory]
    [InlineData(new[] { 0f, 0f, 2f, 2f, 2f, 0f, 0f, 2f })] // a bow tie: the outline crosses itself
    [InlineData(new[] { 0f, 0f, 1f, 1f })]                 // two points
    [InlineData(new[] { 0f, 0f, 1f, 0f, 2f, 0f })]         // all on a line
    public void A_degenerate_polygon_never_breaks_the_world(float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (var i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        var o = new SceneObject("odd");
        o.AddComponent<PolygonCollider2D>().points = pts;
        var ball = Ball(new Vector2(1, 3));
        Step(60);
        Assert.True(float.IsFinite(ball.position.Y));
        // Whatever could not be built is reported by name, not thrown.
        Assert.All(LoggedErrors, e => Assert.Contains("'odd'", e));
        LoggedErrors.Clear();
    }

    [Fact]
    public void The_transform_scale_applies_to_shapes()
    {
        var big = new SceneObject("big");
        big.transform.localScale = new Vector2(2, 1);
        big.AddComponent<BoxCollider2D>().size = new Vector2(1, 1);
        var round = new SceneObject("round");
        round.transform.position = new Vector2(10, 0);
        round.transform.localScale = new Vector2(3, 3);
        round.AddComponent<CircleCollider2D>().radius = 0.5f;
        Assert.NotNull(World.OverlapCircle(new Vector2(0.95f, 0), 0.01f));
        Assert.Null(World.OverlapCircle(new Vector2(0, 0.55f), 0.01f));
        Assert.NotNull(World.OverlapCircle(new Vector2(11.45f, 0), 0.01f));
        Assert.Null(World.OverlapCircle(new Vector2(11.55f, 0), 0.01f));
    }

    [Fact]
    public void A_ball_rolls_down_an_edge_chain_and_a_moved_static_shape_follows_its_transform()
    {
        var slope = new SceneObject("slope");
        slope.AddComponent<EdgeCollider2D>().points = new[] { new Vector2(-10, 5), new Vector2(0, 0), new Vector2(10, 0) };
        var ball = Ball(new Vector2(-9, 6f), 0.5f);
        Step(150);
        Assert.True(ball.position.X > 0f, $"rolled down to x = {ball.position.X}");
        Assert.InRange(ball.position.Y, 0.45f, 0.6f);


        var shelf = Ground(y: 30f, width: 2f);
        var sleeper = Ball(new Vector2(0, 30.5f), 0.5f, name: "sleeper");
        Step(100);
        Assert.False(sleeper.IsAwake(), "resting long enough to sleep");
        shelf.transform.position = new Vector2(10, 40); // code moves the map piece away: the ball falls
        Step(30);
        Assert.True(sleeper.position.Y < 29f, $"fell to {sleeper.position.Y}");
    }

    private sealed class Recorder : IPhysicsDebugDraw
    {
        public readonly List<string> Items = new();
        public void Outline(ReadOnlySpan<Vector2> points, bool closed, PhysicsDebugKind kind) => Items.Add($"{(closed ? "polygon" : "chain")} {points.Length} {kind}");
        public void Circle(Vector2 center, float radius, float angle, PhysicsDebugKind kind) => Items.Add($"circle {radius:0.0} {kind}");
        public void Anchor(Vector2 ownAnchor, Vector2 connectedAnchor, PhysicsDebugKind kind) => Items.Add($"anchor {kind}");
    }

    [Fact]
    public void Debug_drawing_lists_every_outline_and_joint_of_the_world()
    {
        Ground();
        var box = Box(new Vector2(0, 5), Vector2.One);
        var ball = Ball(new Vector2(3, 5));
        ball.gameObject.AddComponent<HingeJoint2D>().connectedBody = box;
        var edge = new SceneObject("edge");
        edge.AddComponent<EdgeCollider2D>().points = new[] { Vector2.Zero, Vector2.One, new Vector2(2, 0) };
        var zone = new SceneObject("zone");
        zone.AddComponent<CircleCollider2D>().isTrigger = true;
        var rec = new Recorder();
        World.DebugDraw(rec);
        Assert.Equal(new[] { "anchor Joint", "chain 3 Static", "circle 0.5 Dynamic", "circle 0.5 Trigger", "polygon 4 Dynamic", "polygon 4 Static" }, rec.Items.OrderBy(x => x));

        // The overlay turns the same outlines into line quads of the chosen colours, in world metres.
        var list = new DrawList();
        var overlay = new PhysicsDebugOverlay();
        overlay.Draw(World, list);
        // 2 chain segments, 2 circles of 16 segments plus a spin mark each, 2 boxes of 4 sides, a joint cross (its anchors meet).
        Assert.Equal(2 + 2 * 17 + 2 * 4 + 2, list.Count);
        Assert.Contains(list.Quads.ToArray(), q => q.Color == overlay.triggerColor);
        Assert.All(list.Quads.ToArray(), q => Assert.InRange(q.P0.Y, -1.1f, 6.1f));
    }
}
