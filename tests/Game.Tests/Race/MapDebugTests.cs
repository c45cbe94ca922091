/*
 * Prints what happens around the preload triggers during 12 seconds of an autopilot ride on map 1.
 * Debug asserts nothing, so it fails only when something throws, and its value lies in the test
 * output. It first writes out the layer, tag and collider state of the rider's trigger and of the
 * first preload trigger, then hangs a Spy on the latter to log whatever enters it.
 */
using MotoKestrel.Engine;
using Xunit;
using Xunit.Abstractions;

namespace MotoKestrel.Game.Tests.Race;

public sealed class Spy : Component
{
    /// <summary>
    /// Set after AddComponent; while it is null, entries go unlogged.
    /// </summary>
    public ITestOutputHelper? Out;
    protected override void OnTriggerEnter2D(Collider2D other) => Out?.WriteLine($"enter {other.gameObject.name} tag {other.gameObject.tag} layer {other.gameObject.layer}");
}

public sealed class MapDebugTests : GameTestBase
{
    private readonly ITestOutputHelper _out;
    public MapDebugTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Debug()
    {
        var ride = MapRide.Build(Rt, 1, autopilot: true)!;
        var pre = 0; var save = 0;
        RxManager.preloadCheckpoint.SubscribeSafe(_ => pre++);
        RxManager.saveCheckpoint.SubscribeSafe(_ => save++);
        _out.WriteLine($"ignore 14-12 {PhysicsLayers.GetIgnoreLayerCollision(14, 12)} 14-10 {PhysicsLayers.GetIgnoreLayerCollision(14, 10)}");
        var trig = ride.bike!.transform.Find("rider trigger")!;
        var rb = trig.gameObject.GetComponent<Rigidbody2D>()!;
        _out.WriteLine($"trigger body {rb.bodyType} layer {trig.gameObject.layer} tag {trig.gameObject.tag}");
        var pl = SceneObject.FindObjectsOfType<TriggerPreloadCheckPoint>();
        _out.WriteLine($"preloads {pl.Length} at {string.Join(",", pl.Select(p => p.transform.position.ToString()))} layer {pl[0].gameObject.layer}");
        var cols = pl[0].GetComponent<BoxCollider2D>()!;
        _out.WriteLine($"col in sim {cols.IsInSimulation} trigger {cols.isTrigger} bounds {cols.bounds}");
        var spy = pl[0].gameObject.AddComponent<Spy>();
        spy.Out = _out;
        for (var f = 0; f < 60 * 12; f++)
        {
            Rt.Frame(1.0 / 60);
            // One line per simulated second: 720 frames give t 0 to t 11.
            if (f % 60 == 0) _out.WriteLine($"t {f/60} trig {trig.position} pre {pre} save {save}");
        }
    }
}
