using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Core;

/// <summary>
/// A pool goes with its template: a bike's crash effect is an object of that bike, so every crash of a
/// new bike made a pool keyed by it, and nothing removed it (every crashed bike stayed in memory).
/// </summary>
public sealed class PoolLifetimeTests : GameTestBase
{
    /// <summary>A bike-like object whose effect template is one of its own children, as in the bike assets.</summary>
    private static (SceneObject Bike, SceneObject Effect) Bike(int i)
    {
        var bike = new SceneObject("moto " + i);
        var effect = new SceneObject("crash burst");
        effect.transform.SetParent(bike.transform, false);
        effect.SetActive(false);
        return (bike, effect);
    }

    [Fact]
    public void Every_crashed_and_destroyed_bike_takes_its_effect_pool_with_it()
    {
        var pool = SmartPool.Instance!;
        var before = pool.pools!.Count;
        var weak = new List<WeakReference>();
        for (var i = 0; i < 50; i++)
        {
            var (bike, effect) = Bike(i);
            var shown = pool.Spawn(effect, new Vector2(i, 0), 0)!;
            Assert.Equal(before + 1, pool.pools.Count);
            SceneObject.Destroy(bike);
            Rt.Frame(1.0 / 60);
            Assert.Equal(before, pool.pools.Count);
            Assert.False(shown.Alive()); // the effect still playing goes with its pool
            Assert.Null(pool.transform.Find("crash burst_pool"));
            weak.Add(new WeakReference(bike));
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.True(weak.Count(w => w.IsAlive) <= 1, $"{weak.Count(w => w.IsAlive)} destroyed bikes are still held");
    }

    [Fact]
    public void An_instance_given_back_after_its_template_went_is_destroyed()
    {
        var pool = SmartPool.Instance!;
        var (bike, effect) = Bike(0);
        var shown = pool.Spawn(effect, Vector2.Zero, 0)!;
        var elsewhere = new SceneObject("list");
        shown.transform.SetParent(elsewhere.transform); // a user moved it out of the container
        SceneObject.Destroy(bike);
        Rt.Frame(1.0 / 60);
        Assert.True(shown.Alive());
        pool.Despawn(shown);
        Rt.Frame(1.0 / 60);
        Assert.False(shown.Alive());
    }

    [Fact]
    public void A_pool_of_a_template_that_lives_on_keeps_its_instances_for_reuse()
    {
        var pool = SmartPool.Instance!;
        var template = new SceneObject("Coin fx", null, null); // an asset: never in a scene, never destroyed
        var a = pool.Spawn(template, Vector2.Zero, 0)!;
        pool.Despawn(a);
        var (bike, _) = Bike(1);
        SceneObject.Destroy(bike);
        Rt.Frame(1.0 / 60);
        Assert.Same(a, pool.Spawn(template, Vector2.One, 0));
    }
}
