/*
 * Forwards physics queries and gravity to the world of whichever scene is active at the moment of
 * the call. The world is looked up anew each time, so nothing here goes stale when the active
 * scene changes, but a call with no runtime throws. The layer-pair methods bypass the world and
 * use the static layer table instead.
 */
using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine;

/// <summary>
/// Queries against the physics world of the running engine's active scene, for code that has no scene
/// at hand. Code that knows its object should ask <c>gameObject.scene.Physics</c> instead.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = PhysicsLayers.AllLayers;
    public const int DefaultRaycastLayers = PhysicsLayers.DefaultRaycastLayers;

    /// <summary>
    /// Throws InvalidOperationException when Runtime.Current is null, so queries and gravity need a
    /// running engine.
    /// </summary>
    private static PhysicsWorld2D World => (Runtime.Current ?? throw new InvalidOperationException("No runtime is running.")).ActiveScene.Physics;

    public static Vector2 gravity { get => World.gravity; set => World.gravity = value; }

    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = DefaultRaycastLayers) => World.OverlapCircle(center, radius, layerMask);
    public static Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = DefaultRaycastLayers) => World.OverlapCircleAll(center, radius, layerMask);
    public static int OverlapCircleNonAlloc(Vector2 center, float radius, Collider2D[] results, int layerMask = DefaultRaycastLayers) => World.OverlapCircleNonAlloc(center, radius, results, layerMask);
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = 1000f, int layerMask = DefaultRaycastLayers) => World.Raycast(origin, direction, distance, layerMask);

    /// <summary>
    /// Works without a runtime too, since PhysicsLayers then falls back to its detached table.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => PhysicsLayers.GetIgnoreLayerCollision(layer1, layer2);
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => PhysicsLayers.IgnoreLayerCollision(layer1, layer2, ignore);
}
