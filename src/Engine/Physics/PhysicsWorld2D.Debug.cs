using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace MotoKestrel.Engine;

/// <summary>What a debug outline belongs to, so the view can colour it.</summary>
public enum PhysicsDebugKind { Static, Dynamic, Kinematic, Sleeping, Trigger, Joint, Contact }

/// <summary>Receives the outlines of a world for a debug view (world metres).</summary>
public interface IPhysicsDebugDraw
{
    /// <summary>A polygon outline, or an open chain when <paramref name="closed"/> is false.</summary>
    void Outline(ReadOnlySpan<Vector2> points, bool closed, PhysicsDebugKind kind);
    /// <summary>A circle, with <paramref name="angle"/> (radians) marking the body's rotation.</summary>
    void Circle(Vector2 center, float radius, float angle, PhysicsDebugKind kind);
    /// <summary>A joint: its anchor on each body (equal for a pin that holds).</summary>
    void Anchor(Vector2 ownAnchor, Vector2 connectedAnchor, PhysicsDebugKind kind);
}

public sealed partial class PhysicsWorld2D
{
    private Vector2[] _debugPoints = new Vector2[16];

    /// <summary>Hands every collider outline, joint anchor and contact point of this world to <paramref name="sink"/>.</summary>
    public void DebugDraw(IPhysicsDebugDraw sink)
    {
        foreach (var rb in _bodies)
        {
            var kind = rb.bodyType switch
            {
                RigidbodyType2D.Kinematic => PhysicsDebugKind.Kinematic,
                RigidbodyType2D.Static => PhysicsDebugKind.Static,
                _ => rb.Native.Awake ? PhysicsDebugKind.Dynamic : PhysicsDebugKind.Sleeping,
            };
            foreach (var c in rb.Colliders) DrawCollider(c, c.isTrigger ? PhysicsDebugKind.Trigger : kind, sink);
        }
        foreach (var c in _statics) DrawCollider(c, c.isTrigger ? PhysicsDebugKind.Trigger : PhysicsDebugKind.Static, sink);
        foreach (var j in _joints)
        {
            if (j.Native is null) continue;
            sink.Anchor(j.Native.WorldAnchorB, j.Native.WorldAnchorA, PhysicsDebugKind.Joint);
        }
        foreach (var p in _pairList)
            for (var i = 0; i < p.PointCount; i++)
                sink.Circle(p.Points[i], 0.03f, 0f, PhysicsDebugKind.Contact);
    }

    private void DrawCollider(Collider2D c, PhysicsDebugKind kind, IPhysicsDebugDraw sink)
    {
        // An edge collider is one edge per segment, in order: drawn again as the one line it is.
        var line = 0;
        foreach (var f in c.Fixtures)
        {
            var body = f.Body;
            if (body is null) continue;
            var xf = body.GetTransform();
            switch (f.Shape)
            {
                case CircleShape cs:
                    sink.Circle(AetherTransform.Multiply(cs.Position, ref xf), cs.Radius, body.Rotation, kind);
                    break;
                case PolygonShape ps:
                    Emit(ps.Vertices, ref xf, true, kind, sink);
                    break;
                case EdgeShape es:
                    EnsureDebug(line + 2);
                    if (line == 0) _debugPoints[line++] = AetherTransform.Multiply(es.Vertex1, ref xf);
                    _debugPoints[line++] = AetherTransform.Multiply(es.Vertex2, ref xf);
                    if (!es.HasVertex3) { sink.Outline(_debugPoints.AsSpan(0, line), false, kind); line = 0; }
                    break;
                case ChainShape ch:
                    Emit(ch.Vertices, ref xf, false, kind, sink);
                    break;
            }
        }
        if (line > 0) sink.Outline(_debugPoints.AsSpan(0, line), false, kind);
    }

    private void Emit(Vertices v, ref AetherTransform xf, bool closed, PhysicsDebugKind kind, IPhysicsDebugDraw sink)
    {
        EnsureDebug(v.Count);
        for (var i = 0; i < v.Count; i++) _debugPoints[i] = AetherTransform.Multiply(v[i], ref xf);
        sink.Outline(_debugPoints.AsSpan(0, v.Count), closed, kind);
    }

    private void EnsureDebug(int n)
    {
        if (_debugPoints.Length < n) Array.Resize(ref _debugPoints, Math.Max(n, _debugPoints.Length * 2));
    }
}
