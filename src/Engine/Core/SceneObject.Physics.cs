/*
 * Carries scene moves and layer changes of an object over to its own 2D physics components;
 * children get their own calls.
 */
namespace MotoKestrel.Engine;

public sealed partial class SceneObject
{
    // Bodies first, so that colliders and joints of this object find their body already in the new world.
    partial void MovedBetweenScenes(Scene? from, Scene? to)
    {
        // Without a target scene there is no world to join.
        if (to is null) return;
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is Rigidbody2D rb && rb.IsShown) rb.MovedScene();
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is Collider2D c && c.IsShown) c.MovedScene();
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is Joint2D j && j.IsShown) j.Refresh();
    }

    /// <summary>
    /// Runs before the setter stores the value, so a throwing collider leaves the old layer in
    /// place.
    /// </summary>
    partial void CheckLayer(int value)
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is Collider2D c) c.CheckLayer(value);
    }

    partial void LayerChanged()
    {
        // Hidden colliders are told too, unlike in a scene move.
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is Collider2D c) c.LayerChanged();
    }
}
