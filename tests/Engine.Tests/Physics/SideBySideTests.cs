using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Engine.Tests.Physics;

/// <summary>
/// Worlds of different runtimes share nothing: the same scene stepped on two threads at once ends in the
/// same bits as when it is stepped alone (tests in parallel, a tool riding several maps at once).
/// </summary>
public sealed class SideBySideTests : PhysicsFixture
{
    private const int Steps = 240;

    /// <summary>
    /// A bumpy ground line (an edge collider of many points, as the terrain is), a heap of boxes and balls
    /// rolling over it and a fan of rays cast at the ground every step; the float bits of every body and
    /// every hit, folded into one number. <paramref name="beside"/> is met before each step so that the
    /// other thread steps at the same moment.
    /// </summary>
    private static (ulong hash, int contacts) Ride(Barrier? beside)
    {
        using var rt = new Runtime(dataRoot: Path.GetTempPath());
        PhysicsLayers.ResetToDefaults(); // no layers file here: every layer collides, as the scene wants
        var world = rt.ActiveScene.Physics;
        var ground = new SceneObject("ground", null, rt.ActiveScene);
        var points = new Vector2[241];
        for (var i = 0; i < points.Length; i++) points[i] = new Vector2(i * 0.25f - 30f, 0.3f * MathF.Sin(i * 0.45f));
        ground.AddComponent<EdgeCollider2D>().points = points;
        var bodies = new List<Rigidbody2D>();
        for (var i = 0; i < 160; i++)
        {
            var o = new SceneObject("piece", null, rt.ActiveScene);
            o.transform.position = new Vector2(-20f + (i % 40) * 1.0f, 0.8f + (i / 40) * 0.7f);
            o.transform.rotation = i * 7f;
            var rb = o.AddComponent<Rigidbody2D>();
            if (i % 2 == 0) o.AddComponent<BoxCollider2D>().size = new Vector2(0.6f, 0.4f);
            else o.AddComponent<CircleCollider2D>().radius = 0.3f;
            rb.velocity = new Vector2(2f, 0f);
            bodies.Add(rb);
        }
        var hash = 14695981039346656037UL;
        void Mix(float f) => hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211UL;
        var contacts = 0;
        for (var s = 0; s < Steps; s++)
        {
            beside?.SignalAndWait();
            world.Step(1f / 60f);
            contacts = Math.Max(contacts, world.Native.ContactCount);
            for (var r = 0; r < 16; r++)
            {
                var hit = world.Raycast(new Vector2(-28f + r * 3.5f, 4f), new Vector2(0.1f, -1f), 10f);
                Mix(hit.point.X); Mix(hit.point.Y); Mix(hit.distance);
            }
        }
        foreach (var rb in bodies)
        {
            Mix(rb.position.X); Mix(rb.position.Y); Mix(rb.rotation);
            Mix(rb.velocity.X); Mix(rb.velocity.Y); Mix(rb.angularVelocity);
        }
        return (hash, contacts);
    }

    [Fact]
    public void Two_runtimes_stepping_on_two_threads_get_the_ride_each_gets_alone()
    {
        var (alone, contacts) = Ride(null);
        Rt.MakeCurrent();
        // Enough touching pairs that a solver which split its work over threads past the library's usual
        // thresholds (128 or 256 contacts) would do so here; ours never does.
        Assert.True(contacts > 300, $"only {contacts} contacts: the scene is too small to show anything");
        var cm = World.Native.ContactManager;
        Assert.Equal(int.MaxValue, cm.VelocityConstraintsMultithreadThreshold);
        Assert.Equal(int.MaxValue, cm.PositionConstraintsMultithreadThreshold);
        Assert.Equal(int.MaxValue, cm.CollideMultithreadThreshold);

        for (var round = 0; round < 3; round++)
        {
            using var beside = new Barrier(2);
            var results = new ulong[2];
            var threads = Enumerable.Range(0, 2).Select(i => new Thread(() => results[i] = Ride(beside).hash)).ToArray();
            foreach (var t in threads) t.Start();
            foreach (var t in threads) t.Join();
            Assert.Equal(alone, results[0]);
            Assert.Equal(alone, results[1]);
        }
    }
}
