using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game.Tests.LevelObjects;

/// <summary>
/// A small scene for level objects under real physics: the main world is stepped once per physics
/// step after the components' step handlers (as the game steps it), each frame one step long, and
/// riders are bodies with the tags the bikes carry that are moved into the objects' triggers.
/// </summary>
public abstract class LevelObjectTestBase : GameTestBase
{
    protected const float Step = 0.02f;
    /// <summary>Root of the test map; the name is what fault lines report as the map.</summary>
    protected readonly SceneObject Map;
    protected int Frames;

    private sealed class WorldStepper(Runtime rt) : IRuntimeSystem
    {
        public void Run(FramePhase phase)
        {
            if (phase == FramePhase.AfterPhysicsStep) rt.ActiveScene.Physics.Step(rt.Time.fixedDeltaTime);
        }
    }

    protected LevelObjectTestBase()
    {
        Rt.MakeCurrent();
        MapLayers.Ensure();
        Rt.Time.fixedDeltaTime = Step;
        Rt.AddSystem(new WorldStepper(Rt));
        // Built hidden and shown on the first frame, as a loaded map is: fields are set before the objects wake.
        Map = new SceneObject("Map 5");
        Map.SetActive(false);
    }

    /// <summary>Game seconds run so far (one physics step per frame).</summary>
    protected float Now => Frames * Step;

    protected void Run(float seconds, Action? afterEachFrame = null)
    {
        if (!Map.activeSelf) Map.SetActive(true);
        var n = (int)MathF.Round(seconds / Step);
        for (var i = 0; i < n; i++)
        {
            Rt.Frame(Step);
            Frames++;
            afterEachFrame?.Invoke();
        }
    }

    protected SceneObject Obj(string name, Vector2 at, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        o.transform.SetParent((parent ?? Map).transform, false);
        o.transform.position = at;
        return o;
    }

    protected static Rigidbody2D Body(SceneObject o, RigidbodyType2D type, float gravity = 1f)
    {
        var rb = o.AddComponent<Rigidbody2D>();
        rb.bodyType = type;
        rb.gravityScale = gravity;
        return rb;
    }

    /// <summary>A trigger area on the map's trigger layer.</summary>
    protected static BoxCollider2D Trigger(SceneObject o, Vector2 size)
    {
        o.layer = MapLayers.Trigger;
        var box = o.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = true;
        return box;
    }

    /// <summary>
    /// A rider part far from everything, tagged as a bike part or a rider trigger ("Motor", "Player",
    /// "MotorBot", "Bot"): a weightless body with a trigger box on the layer such a part has.
    /// </summary>
    protected SceneObject Rider(string tag)
    {
        var o = new SceneObject("rider " + tag) { tag = tag };
        o.layer = tag switch { "Player" => BikeLayers.Player, "Motor" => BikeLayers.Moto, "MotorBot" => BikeLayers.MotoBot, _ => MapLayers.BotSensor };
        o.transform.position = new Vector2(-500, -500);
        Body(o, RigidbodyType2D.Dynamic, gravity: 0f);
        var box = o.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.6f, 0.6f);
        box.isTrigger = true;
        return o;
    }

    /// <summary>Puts a rider at a point; the contact is reported at the next physics step.</summary>
    protected static void MoveTo(SceneObject rider, Vector2 at)
    {
        var rb = rider.GetComponent<Rigidbody2D>()!;
        rb.position = at;
        rb.velocity = Vector2.Zero;
        rb.WakeUp(); // a rider that stood still for a while has gone to sleep, and sleeping bodies meet nothing new
    }

    protected int ErrorsLogged(string text)
    {
        lock (Logged) return Logged.Count(e => e.Level == LogLevel.Error && e.Message.Contains(text, StringComparison.Ordinal));
    }
}
