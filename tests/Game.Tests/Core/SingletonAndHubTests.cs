/*
 * Covers the singleton bases and the RxManager subjects. The singleton tests follow an instance
 * from its creation on first use, through a scene change, to its destruction, after which reading
 * Instance gives null. The hub tests bind handlers to a component and publish before and after it
 * is destroyed, to show when delivery ends. They also fix the delivery order when one handler
 * publishes again or throws.
 */
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Core;

public sealed class SingletonAndHubTests : GameTestBase
{
    /// <summary>
    /// The two probes differ only in their base class, so the different logging after destruction
    /// comes from the bases.
    /// </summary>
    public class Probe : SingletonDontDestroy<Probe> { }
    public class QuietProbe : SingletonDontDestroyBase<QuietProbe> { }

    [Fact]
    public void First_use_creates_a_persistent_object_and_later_calls_return_it()
    {
        var a = Probe.Instance!;
        Assert.Equal("[singleton]Probe", a.gameObject.name);
        Assert.True(a.gameObject.scene!.IsPersistent);
        // The scene change is the real test of persistence: a normal scene object would be gone,
        // and Instance would return another one.
        Rt.LoadScene("Other");
        Assert.Same(a, Probe.Instance);
        Assert.True(a.Alive());
    }

    [Fact]
    public void Two_in_the_scene_logs_the_error_and_keeps_returning_the_first()
    {
        var first = new SceneObject("one").AddComponent<Probe>();
        new SceneObject("two").AddComponent<Probe>();
        Assert.Same(first, Probe.Instance);
        Assert.True(LoggedText("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it."));
        // Read a second time to show that the error does not make Instance switch to the other
        // object or to null.
        Assert.Same(first, Probe.Instance);
    }

    [Fact]
    public void After_destruction_the_game_base_warns_and_the_core_base_is_silent()
    {
        SceneObject.DestroyImmediate(Probe.Instance!.gameObject);
        SceneObject.DestroyImmediate(QuietProbe.Instance!.gameObject);
        // Cleared so that the counts below cover only the reads after destruction.
        Logged.Clear();
        Assert.Null(Probe.Instance);
        Assert.Null(Probe.Instance);
        // Two reads give two lines: the warning comes on every read, not just on the first.
        Assert.Equal(2, Logged.Count(e => e.Message == "[Singleton] Instance 'Probe' already destroyed on application quit. Won't create again - returning null."));
        Logged.Clear();
        Assert.Null(QuietProbe.Instance);
        Assert.Empty(Logged);
    }

    /// <summary>
    /// Subscribes as soon as it is added to an object, so the moment of AddComponent decides which
    /// publications it sees.
    /// </summary>
    private class Listener : Component
    {
        public readonly List<string> Got = new();
        protected override void OnCreated()
        {
            RxManager.flip.SubscribeBound(this, n => Got.Add("flip" + n));
        }
    }

    [Fact]
    public void Bound_subscription_ends_with_its_object_and_late_subscribers_see_nothing_old()
    {
        var l = new SceneObject("l").AddComponent<Listener>();
        RxManager.flip.OnNext(1);
        SceneObject.Destroy(l.gameObject);
        RxManager.flip.OnNext(2); // still alive until the end of the frame
        Rt.Frame();
        RxManager.flip.OnNext(3);
        Assert.Equal(new[] { "flip1", "flip2" }, l.Got);
        var late = new SceneObject("late").AddComponent<Listener>();
        // Three values were published before this listener existed, and the subject replays none
        // of them.
        Assert.Empty(late.Got);
    }

    [Fact]
    public void Nested_publish_is_delivered_before_the_outer_one_moves_on_and_a_throwing_handler_is_contained()
    {
        var order = new List<string>();
        var owner = new SceneObject("o").AddComponent<Listener>();
        RxManager.loadMap.SubscribeBound(owner, m => { order.Add("a" + m); RxManager.resetTime.OnNext(true); });
        RxManager.resetTime.SubscribeBound(owner, _ => order.Add("reset"));
        RxManager.loadMap.SubscribeBound(owner, _ => throw new InvalidOperationException("boom"));
        RxManager.loadMap.SubscribeBound(owner, m => order.Add("b" + m));
        RxManager.loadMap.OnNext(4);
        // Trace for map 4: the first handler adds "a4" and publishes resetTime, whose handler adds
        // "reset" before that call returns. The throwing handler is logged and skipped over, and
        // the last one still adds "b4".
        Assert.Equal(new[] { "a4", "reset", "b4" }, order);
        Assert.True(LoggedText("boom"));
        // DestroyImmediate ends the bound subscriptions at once, without a frame, so map 5 reaches
        // nobody and the count stays at 3.
        SceneObject.DestroyImmediate(owner.gameObject);
        RxManager.loadMap.OnNext(5);
        Assert.Equal(3, order.Count);
    }
}
