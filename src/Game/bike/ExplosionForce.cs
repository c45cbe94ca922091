using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>A radial push: where, how far it reaches (metres), its force at the centre (newtons), which layers it moves, and an extra upward part.</summary>
[Serializable]
public class ExplosionForceData
{
    public Vector3 position;
    public float radius;
    public float force;
    public LayerMask layerMask;
    public float upliftModifer;
}

/// <summary>
/// Pushes every dynamic body with a collider inside a circle away from its centre, with a force
/// that falls off linearly to nothing at the radius. A body with several colliders in the circle is
/// pushed once per collider.
/// </summary>
public static class ExplosionForce
{
    [ThreadStatic] private static List<Collider2D>? _hits;
    private static List<Collider2D> Hits => _hits ??= new();

    public static void Explosion(ExplosionForceData data) =>
        Explosion(data.position, data.radius, data.force, data.layerMask, data.upliftModifer);

    public static void Explosion(Vector3 position, float radius, float force, int layerMask, float upliftModifer)
    {
        var physics = Runtime.Current?.ActiveScene.Physics;
        if (physics is null || radius <= 0) return;
        Hits.Clear();
        physics.OverlapCircle(new Vector2(position.X, position.Y), radius, Hits, layerMask);
        foreach (var col in Hits)
        {
            var rb = col.attachedRigidbody;
            if (rb is null || rb.bodyType != RigidbodyType2D.Dynamic) continue;
            var d = new Vector3(rb.position, 0) - position;
            rb.AddForce(PushOf(d, radius, force));
            if (upliftModifer != 0) rb.AddForce((1 - upliftModifer / radius) * force * Vector2.UnitY);
        }
        Hits.Clear();
    }

    /// <summary>The radial part of the push on a body at offset <paramref name="d"/> from the centre.</summary>
    public static Vector2 PushOf(Vector3 d, float radius, float force)
    {
        var dist = d.Length();
        var dir = dist > 0 ? d / dist : Vector3.Zero;
        var k = (1 - dist / radius) * force;
        return new Vector2(dir.X * k, dir.Y * k);
    }
}
