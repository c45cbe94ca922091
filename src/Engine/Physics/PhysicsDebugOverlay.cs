using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine;

/// <summary>
/// Draws a world's debug outlines into a world draw list (metres, y up) as thin quads: append it after the
/// sprite pass and the outlines sit on top of the picture. Colours tell static, moving, sleeping, trigger
/// shapes, joints and contact points apart. One overlay can be reused every frame; it allocates nothing.
/// The world renderer uses it for its physics view (F3 in the window), with a width of two pixels.
/// </summary>
public sealed class PhysicsDebugOverlay : IPhysicsDebugDraw
{
    private DrawList? _list;
    private ViewBounds _view = ViewBounds.Everything;

    /// <summary>Line thickness in metres.</summary>
    public float lineWidth = 0.02f;

    public Color staticColor = new(200, 200, 200);
    public Color dynamicColor = new(80, 240, 80);
    public Color kinematicColor = new(80, 160, 255);
    public Color sleepingColor = new(40, 120, 40);
    public Color triggerColor = new(255, 220, 0);
    public Color jointColor = new(255, 0, 255);
    public Color contactColor = new(255, 40, 40);

    /// <summary>Appends the outlines of <paramref name="world"/>; lines wholly outside <paramref name="view"/> are left out.</summary>
    public void Draw(PhysicsWorld2D world, DrawList into, in ViewBounds view)
    {
        _list = into;
        _view = view;
        try { world.DebugDraw(this); }
        finally { _list = null; _view = ViewBounds.Everything; }
    }

    public void Draw(PhysicsWorld2D world, DrawList into) => Draw(world, into, ViewBounds.Everything);

    public void Outline(ReadOnlySpan<Vector2> points, bool closed, PhysicsDebugKind kind)
    {
        var c = ColorOf(kind);
        for (var i = 0; i + 1 < points.Length; i++) Line(points[i], points[i + 1], c);
        if (closed && points.Length > 2) Line(points[^1], points[0], c);
    }

    public void Circle(Vector2 center, float radius, float angle, PhysicsDebugKind kind)
    {
        var c = ColorOf(kind);
        if (!_view.Overlaps(center - new Vector2(radius), center + new Vector2(radius))) return;
        const int Segments = 16;
        var prev = center + new Vector2(radius, 0f);
        for (var i = 1; i <= Segments; i++)
        {
            var a = MathHelper.TwoPi * i / Segments;
            var next = center + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
            Line(prev, next, c);
            prev = next;
        }
        if (kind != PhysicsDebugKind.Contact)
            Line(center, center + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)), c); // shows the spin
    }

    public void Anchor(Vector2 ownAnchor, Vector2 connectedAnchor, PhysicsDebugKind kind)
    {
        var c = ColorOf(kind);
        var s = lineWidth * 3f;
        Line(ownAnchor - new Vector2(s, 0), ownAnchor + new Vector2(s, 0), c);
        Line(ownAnchor - new Vector2(0, s), ownAnchor + new Vector2(0, s), c);
        if (Vector2.DistanceSquared(ownAnchor, connectedAnchor) > 1e-6f) Line(ownAnchor, connectedAnchor, c);
    }

    private void Line(Vector2 a, Vector2 b, Color color)
    {
        if (_list is null) return;
        if (!_view.Overlaps(Vector2.Min(a, b) - new Vector2(lineWidth), Vector2.Max(a, b) + new Vector2(lineWidth))) return;
        var d = b - a;
        var len = d.Length();
        if (len < 1e-6f) return;
        var n = new Vector2(-d.Y, d.X) * (lineWidth * 0.5f / len);
        ref var q = ref _list.Add();
        q.Texture = Texture.White;
        q.P0 = a + n;
        q.P1 = b + n;
        q.P2 = b - n;
        q.P3 = a - n;
        q.T0 = Vector2.Zero;
        q.T1 = Vector2.UnitX;
        q.T2 = Vector2.One;
        q.T3 = Vector2.UnitY;
        q.Color = color;
    }

    private Color ColorOf(PhysicsDebugKind kind) => kind switch
    {
        PhysicsDebugKind.Static => staticColor,
        PhysicsDebugKind.Dynamic => dynamicColor,
        PhysicsDebugKind.Kinematic => kinematicColor,
        PhysicsDebugKind.Sleeping => sleepingColor,
        PhysicsDebugKind.Trigger => triggerColor,
        PhysicsDebugKind.Joint => jointColor,
        _ => contactColor,
    };
}
