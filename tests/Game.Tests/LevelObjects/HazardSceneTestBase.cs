using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game.Tests.LevelObjects;

/// <summary>A small physics scene stepped by the game's own stepper: bodies, triggers and riders made by hand.</summary>
public abstract class HazardSceneTestBase : GameTestBase
{
    protected HazardSceneTestBase()
    {
        MapLayers.Ensure();
        PhysicSettingBase.EnsureSteppers();
    }

    /// <summary>Frames of one physics step each.</summary>
    protected void Steps(int n)
    {
        for (var i = 0; i < n; i++) Rt.Frame(0.02);
    }

    protected static SceneObject At(string name, Vector2 p, int layer = 0, string tag = "Untagged")
    {
        var o = new SceneObject(name) { layer = layer, tag = tag };
        o.transform.position = p;
        return o;
    }

    /// <summary>A body with a small round collider.</summary>
    protected static Rigidbody2D Ball(string name, Vector2 p, RigidbodyType2D type = RigidbodyType2D.Dynamic, float gravity = 0f, int layer = 0, string tag = "Untagged", float radius = 0.1f)
    {
        var o = At(name, p, layer, tag);
        var rb = o.AddComponent<Rigidbody2D>();
        rb.bodyType = type;
        rb.gravityScale = gravity;
        rb.mass = 1f;
        rb.drag = 0f;
        o.AddComponent<CircleCollider2D>().radius = radius;
        return rb;
    }

    /// <summary>A rider's trigger body dropped from above into a trigger at <paramref name="onto"/>, tagged as given.</summary>
    protected static Rigidbody2D Rider(string tag, Vector2 onto)
    {
        var layer = tag is "Bot" or "MotorBot" ? MapLayers.BotSensor : tag == "Motor" ? BikeLayers.Moto : BikeLayers.Player;
        return Ball(tag + " rider", onto + new Vector2(0, 2.5f), gravity: 1f, layer: layer, tag: tag, radius: 0.3f);
    }

    /// <summary>A trigger box on the map's trigger layer.</summary>
    protected static SceneObject TriggerBox(string name, Vector2 at, Vector2 size)
    {
        var o = At(name, at, MapLayers.Trigger);
        var box = o.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = true;
        return o;
    }
}
