/*
 * Checks how SmartPool hands out and takes back objects: naming and parenting of new instances,
 * reuse after Despawn, treatment of destroyed or unknown objects, and the timed return through
 * DeSpawnByTime. The tests share SmartPool.Instance but build their own template, and the pool
 * goes by that template object. Spawn and Despawn act at once, while the timed test has to drive
 * Rt.Frame to let time pass.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Core;

public sealed class PoolTests : GameTestBase
{
    /// <summary>
    /// A template must be a new object for each test, since instances waiting under an old one
    /// would be reused and shift the numbers.
    /// </summary>
    private static SceneObject Template(string name)
    {
        var t = new SceneObject(name, null, null);
        return t;
    }

    [Fact]
    public void Names_run_from_00_to_10_under_a_container()
    {
        var pool = SmartPool.Instance!;
        var fx = Template("Fx");
        // Nothing is given back in between, so eleven spawns must make eleven instances. ToList
        // runs the lazy spawns once and in order, which ties made[i] to number i.
        var made = Enumerable.Range(0, 11).Select(i => pool.Spawn(fx, new Vector2(i, 0), 0)!).ToList();
        Assert.Equal("Fx_00", made[0].name);
        Assert.Equal("Fx_09", made[9].name);
        Assert.Equal("Fx_10", made[10].name);
        var container = made[0].transform.parent!;
        Assert.Equal("Fx_pool", container.gameObject.name);
        Assert.Same(pool.transform, container.parent);
        Assert.Equal(new Vector2(3, 0), made[3].transform.position);
    }

    [Fact]
    public void Despawned_instance_comes_back_moved_and_under_its_container_again()
    {
        var pool = SmartPool.Instance!;
        var fx = Template("Row");
        var a = pool.Spawn(fx, Vector2.Zero, 0)!;
        var list = new SceneObject("list");
        // Moved out of the container first, so the parent check below shows that Despawn itself
        // puts it back.
        a.transform.SetParent(list.transform);
        pool.Despawn(a);
        Assert.False(a.activeSelf);
        Assert.Equal("Row_pool", a.transform.parent!.gameObject.name);
        var b = pool.Spawn(fx, new Vector2(5, 6), 30)!;
        Assert.Same(a, b);
        Assert.True(b.activeInHierarchy);
        Assert.Equal(5f, b.transform.position.X, 4);
        Assert.Equal(30f, b.transform.rotation, 4);
    }

    [Fact]
    public void Destroyed_waiting_instance_is_skipped_and_strangers_are_destroyed()
    {
        var pool = SmartPool.Instance!;
        var fx = Template("Fx");
        var a = pool.Spawn(fx, Vector2.Zero, 0)!;
        pool.Despawn(a);
        SceneObject.DestroyImmediate(a);
        var b = pool.Spawn(fx, Vector2.Zero, 0)!;
        Assert.NotSame(a, b);
        // The number goes on from the destroyed Fx_00 instead of starting again.
        Assert.Equal("Fx_01", b.name);

        var stranger = new SceneObject("Lonely");
        pool.Despawn(stranger);
        Assert.True(stranger.IsDestroyed);
        Assert.True(LoggedText("Lonely is not exist pool. It will be destroyed"));
    }

    [Fact]
    public void DeSpawnByTime_returns_after_its_time_on_each_spawn()
    {
        var pool = SmartPool.Instance!;
        var fx = Template("Coin");
        fx.AddComponent<DeSpawnByTime>().time = 2;
        var a = pool.Spawn(fx, Vector2.Zero, 0)!;
        for (var i = 0; i < 110; i++) Rt.Frame(1 / 60.0); // 1.83 s
        Assert.True(a.activeSelf);
        for (var i = 0; i < 12; i++) Rt.Frame(1 / 60.0); // 2.03 s
        Assert.False(a.activeSelf);
        var again = pool.Spawn(fx, Vector2.Zero, 0)!;
        Assert.Same(a, again);
        // The second round shows that the timer restarts on a reused instance: with the 2.03 s of
        // the first round carried over, it would vanish almost at once.
        for (var i = 0; i < 110; i++) Rt.Frame(1 / 60.0);
        Assert.True(again.activeSelf);
        for (var i = 0; i < 12; i++) Rt.Frame(1 / 60.0);
        Assert.False(again.activeSelf);
    }
}
