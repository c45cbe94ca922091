using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine;

/// <summary>
/// Draws the colliders, joint anchors and contact points of every scene's physics world over the
/// world as thin lines (a constant width in pixels whatever the zoom). Switched on with
/// <see cref="WorldRenderer.ShowPhysics"/> (the desktop host toggles it with F3). Colours: static
/// grey, dynamic green, kinematic blue, sleeping dark green, triggers yellow, joints magenta, contacts red.
/// </summary>
internal sealed class PhysicsDebugView : IPhysicsDebugDraw
{
    private const int CircleSegments = 20;
    private DrawList _list = null!;
    private float _width;
    private ViewBounds _view;

    public void Draw(Runtime rt, DrawList list, Camera? camera, Point screen, in ViewBounds view)
    {
        _list = list;
        _view = view;
        // Two pixels wide: the view's height in metres over its height in pixels.
        _width = camera is null ? 0.02f : 2f * (2f * camera.orthographicSize) / Math.Max(1, screen.Y);
        var scenes = rt.Scenes;
        for (var i = 0; i < scenes.Count; i++) scenes[i].PhysicsIfCreated?.DebugDraw(this);
        _list = null!;
    }

    private static Color ColorOf(PhysicsDebugKind k) => k switch
    {
        PhysicsDebugKind.Static => new Color(200, 200, 200),
        PhysicsDebugKind.Dynamic => new Color(80, 240, 80),
        PhysicsDebugKind.Kinematic => new Color(80, 160, 255),
        PhysicsDebugKind.Sleeping => new Color(40, 120, 40),
        PhysicsDebugKind.Trigger => new Color(255, 220, 0),
        PhysicsDebugKind.Joint => new Color(255, 0, 255),
        _ => new Color(255, 40, 40),
    };

    /// <summary>A line from a to b as a quad of the view's line width.</summary>
    public void Line(Vector2 a, Vector2 b, Color color)
    {
        var min = Vector2.Min(a, b) - new Vector2(_width);
        var max = Vector2.Max(a, b) + new Vector2(_width);
        if (!_view.Overlaps(min, max)) return;
        var d = b - a;
        var len = d.Length();
        if (len < 1e-6f) return;
        var n = new Vector2(-d.Y, d.X) * (_width * 0.5f / len);
        ref var q = ref _list.Add();
        q.Texture = Texture.White;
        q.P0 = a + n;
        q.P1 = b + n;
        q.P2 = b - n;
        q.P3 = a - n;
        q.T0 = q.T1 = q.T2 = q.T3 = new Vector2(0.5f, 0.5f);
        q.Color = color;
    }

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
        var prev = center + new Vector2(radius, 0);
        for (var i = 1; i <= CircleSegments; i++)
        {
            var a = MathHelper.TwoPi * i / CircleSegments;
            var p = center + new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
            Line(prev, p, c);
            prev = p;
        }
        if (kind != PhysicsDebugKind.Contact) Line(center, center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius, c);
    }

    public void Anchor(Vector2 ownAnchor, Vector2 connectedAnchor, PhysicsDebugKind kind)
    {
        var c = ColorOf(kind);
        var s = _width * 3;
        Line(ownAnchor - new Vector2(s, 0), ownAnchor + new Vector2(s, 0), c);
        Line(ownAnchor - new Vector2(0, s), ownAnchor + new Vector2(0, s), c);
        Line(ownAnchor, connectedAnchor, c);
    }
}
