using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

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

// 200 looping tweens (moves, scales, a number) and a screen of 60 labels, images and buttons that
// does not change: neither may allocate once running.
for (var i = 0; i < 200; i++)
{
    var t = root.transform.GetChild(i).gameObject.transform;
    Tweens.Move(t, new Vector2(i, 5), 1.5f).SetLoops(-1, LoopType.Yoyo);
    if (i % 2 == 0) Tweens.Scale(t, 1.2f, 0.7f).SetLoops(-1, LoopType.Yoyo);
}
var shown = 0;
Tweens.Value(0, 1000, 3f, v => shown = v).SetLoops(-1, LoopType.Restart);
var ui = UISystem.Install(rt);
var canvas = UI.CreateCanvas("Canvas");
for (var i = 0; i < 20; i++)
{
    var img = UI.CreateImage("img" + i, canvas.transform, Color.CornflowerBlue);
    img.gameObject.Rect(new Vector2(0.1f + 0.04f * i, 0.5f), Vector2.Zero, new Vector2(60, 60));
    UI.CreateText("label" + i, canvas.transform, "Label " + i + " 转", 28).gameObject.Rect(new Vector2(0.5f, 0.05f * i), Vector2.Zero, new Vector2(300, 40));
    UI.CreateButton("button" + i, canvas.transform, "Go " + i).gameObject.Rect(new Vector2(0.9f, 0.05f * i), Vector2.Zero, new Vector2(200, 50));
}
var uiList = new DrawList();
var screen = new Point(1280, 720);
rt.Input.ScreenSize = screen;

var costs = new double[frames];
for (var i = 0; i < 120; i++) { rt.Update(1 / 60.0); uiList.Clear(); ui.Fill(uiList, screen); rt.EndFrame(); } // warm up: starts, JIT, first waits, text
var before = GC.GetAllocatedBytesForCurrentThread();
var sw = new Stopwatch();
for (var i = 0; i < frames; i++)
{
    sw.Restart();
    rt.Update(1 / 60.0);
    uiList.Clear();
    ui.Fill(uiList, screen);
    rt.EndFrame();
    costs[i] = sw.Elapsed.TotalMilliseconds;
}
var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
Array.Sort(costs);
double P(double q) => costs[(int)Math.Min(costs.Length - 1, q * costs.Length)];
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"components={components} tweens=401 ui_elements=60 quads={uiList.Count} counter={shown} frames={frames} median_ms={P(0.5):F3} p95_ms={P(0.95):F3} max_ms={costs[^1]:F3} bytes_per_frame={(double)allocated / frames:F1}"));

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
