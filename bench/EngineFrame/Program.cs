using System.Collections;
using System.Diagnostics;
using System.Globalization;
using MotoKestrel.Engine;

// Per-frame cost of the engine loop with many active components, and the bytes it allocates
// per frame in steady state. Run: dotnet run -c Release --project bench/EngineFrame [-- components frames]
var components = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10_000;
var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2_000;
Log.ToConsole = false;
using var rt = new Runtime(Path.GetTempPath());
rt.Prefs = Preferences.InMemory();

var root = new SceneObject("root");
for (var i = 0; i < components; i++)
{
    var o = new SceneObject("o" + i);
    o.transform.SetParent(root.transform, false);
    o.AddComponent<Spinner>();
    if (i % 10 == 0) o.AddComponent<Waiter>();
}

var costs = new double[frames];
for (var i = 0; i < 120; i++) rt.Frame(1 / 60.0); // warm up: starts, JIT, first waits
var before = GC.GetAllocatedBytesForCurrentThread();
var sw = new Stopwatch();
for (var i = 0; i < frames; i++)
{
    sw.Restart();
    rt.Frame(1 / 60.0);
    costs[i] = sw.Elapsed.TotalMilliseconds;
}
var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
Array.Sort(costs);
double P(double q) => costs[(int)Math.Min(costs.Length - 1, q * costs.Length)];
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"components={components} frames={frames} median_ms={P(0.5):F3} p95_ms={P(0.95):F3} max_ms={costs[^1]:F3} bytes_per_frame={(double)allocated / frames:F1}"));

/// <summary>Turns its transform a little every frame and every physics step.</summary>
sealed class Spinner : Component
{
    private float _angle;
    protected override void OnFrame() { _angle += Time.deltaTime; transform.localRotation = _angle; }
    protected override void OnPhysicsStep() => _angle += 0.001f;
}

/// <summary>A component whose sequence only waits (game and real time), as most screens' sequences do.</summary>
sealed class Waiter : Component
{
    protected override void OnStarted() => StartSequence(Wait());
    private IEnumerator Wait()
    {
        while (true)
        {
            yield return new WaitSeconds(1000);
            yield return new WaitRealSeconds(1000);
        }
    }
}
