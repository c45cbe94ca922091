/*
 * Gives physics tests a runtime of their own, helpers that build ground, balls and boxes in code,
 * and a Step that advances a world by hand. The constructor resets the layer table and starts
 * collecting engine errors, and Dispose turns whatever is still in that list into a test failure.
 * Without a scene argument the builders use the active scene of Runtime.Current, not of Rt, so a
 * test that creates another runtime must make Rt current again before it calls them.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Engine.Tests.Physics;

/// <summary>A runtime with helpers to build small physics scenes and step them by hand.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected readonly Runtime Rt = new(dataRoot: Path.GetTempPath());
    protected PhysicsWorld2D World => Rt.ActiveScene.Physics;

    private readonly List<string> _errors = new();
    private readonly IDisposable _listener;

    protected PhysicsFixture()
    {
        // The layer table is static: a collision pair one test ignores would otherwise stay
        // ignored in the next. Field initializers run first, so this reset comes after Rt is
        // built.
        PhysicsLayers.ResetToDefaults();
        // A handler that throws is only logged by the engine: collect those so that no test passes over one.
        _listener = Log.Listen(e => { if (e.Level >= LogLevel.Error) _errors.Add(e.Message); });
    }

    /// <summary>Errors logged so far; a test that expects some clears them.</summary>
    protected List<string> LoggedErrors => _errors;

    public void Dispose()
    {
        Rt.Dispose();
        // Removed only after the runtime is gone, so errors logged while it shuts down still
        // count.
        _listener.Dispose();
        PhysicsLayers.ResetToDefaults();
        // Comes last because it may throw: by then the cleanup above has already run.
        Xunit.Assert.Empty(_errors);
    }

    protected void Step(int n = 1, float dt = 0.02f, PhysicsWorld2D? world = null)
    {
        for (var i = 0; i < n; i++) (world ?? World).Step(dt);
    }

    protected static SceneObject Ground(float y = 0f, float width = 40f, Scene? scene = null)
    {
        var o = new SceneObject("ground", null, scene ?? Runtime.Current!.ActiveScene);
        // The box is 1 m thick, so its centre sits half a metre below the requested surface: y =
        // 30 puts the centre at 29.5 and the top face at 30.
        o.transform.position = new Vector2(0, y - 0.5f);
        o.AddComponent<BoxCollider2D>().size = new Vector2(width, 1f);
        return o;
    }

    protected static Rigidbody2D Ball(Vector2 at, float radius = 0.5f, Scene? scene = null, string name = "ball")
    {
        var o = new SceneObject(name, null, scene ?? Runtime.Current!.ActiveScene);
        o.transform.position = at;
        var rb = o.AddComponent<Rigidbody2D>();
        o.AddComponent<CircleCollider2D>().radius = radius;
        return rb;
    }

    protected static Rigidbody2D Box(Vector2 at, Vector2 size, RigidbodyType2D type = RigidbodyType2D.Dynamic, Scene? scene = null, string name = "box")
    {
        var o = new SceneObject(name, null, scene ?? Runtime.Current!.ActiveScene);
        o.transform.position = at;
        var rb = o.AddComponent<Rigidbody2D>();
        rb.bodyType = type;
        o.AddComponent<BoxCollider2D>().size = size;
        return rb;
    }

    /// <summary>Writes every contact report its object receives.</summary>
    protected sealed class ContactLog : Component
    {
        public readonly List<string> Events = new();
        public Vector2 LastNormal;
        public int LastPointCount;

        protected internal override void OnCollisionEnter2D(Collision2D c) { Events.Add("enter " + c.gameObject.name); Keep(c); }
        protected internal override void OnCollisionStay2D(Collision2D c) { Events.Add("stay " + c.gameObject.name); Keep(c); }
        protected internal override void OnCollisionExit2D(Collision2D c) => Events.Add("exit " + c.gameObject.name);
        protected internal override void OnTriggerEnter2D(Collider2D o) => Events.Add("tenter " + o.gameObject.name);
        protected internal override void OnTriggerStay2D(Collider2D o) => Events.Add("tstay " + o.gameObject.name);
        protected internal override void OnTriggerExit2D(Collider2D o) => Events.Add("texit " + o.gameObject.name);

        private void Keep(Collision2D c)
        {
            LastPointCount = c.contactCount;
            // A report without points leaves the last normal standing, so read it together with
            // LastPointCount.
            if (c.contactCount > 0) LastNormal = c.GetContact(0).normal;
        }

        public int Count(string e) => Events.Count(x => x == e);
    }
}
