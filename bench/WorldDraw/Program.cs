using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

// Cost of the world sprite pass (sorting and filling the draw list) with many sprites and
// particle effects, with sound sources running, and the bytes allocated per frame in steady
// state. Run: dotnet run -c Release --project bench/WorldDraw [-- sprites frames]
var sprites = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3_000;
var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2_000;
Log.ToConsole = false;
using var rt = new Runtime(Path.GetTempPath());
rt.Prefs = Preferences.InMemory();

var tex = new Texture("t", 64, 64);
var sprite = new Sprite("s", tex, null, null, 64, new Vector4(8, 8, 8, 8));
var cam = new SceneObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
cam.orthographicSize = 6;
for (var i = 0; i < sprites; i++)
{
    // A strip of track 300 m long: the camera sees a few percent of it, as in a race.
    var o = new SceneObject("s" + i);
    o.transform.position = new Vector2(i * 300f / sprites, (i % 11) - 5);
    o.transform.rotation = i * 7 % 360;
    var r = o.AddComponent<SpriteRenderer>();
    r.sprite = sprite;
    r.sortingOrder = i % 9;
    if (i % 5 == 0) { r.drawMode = SpriteDrawMode.Sliced; r.size = new Vector2(3, 1); }
}
for (var i = 0; i < 20; i++)
{
    var fx = new SceneObject("fx" + i).AddComponent<ParticleEmitter>();
    fx.transform.position = new Vector2(i * 0.8f - 8, 0);
    fx.emissionRate = 100;
    fx.gravity = new Vector2(0, -5);
}
var clip = new AudioClip("c", new float[44100], 44100);
for (var i = 0; i < 50; i++)
{
    var a = new SceneObject("a" + i).AddComponent<AudioSource>();
    a.clip = clip;
    a.loop = true;
    a.Play();
}

var list = new DrawList();
var world = WorldRenderer.For(rt)!;
var screen = new Point(1920, 1080);
var costs = new double[frames];
var sw = new Stopwatch();
void Frame(int i, bool measure)
{
    cam.transform.position = new Vector2(15 + 15 * MathF.Sin(i * 0.01f), 0); // sweeps over the effects and back
    rt.Update(1 / 60.0);
    sw.Restart();
    world.Fill(list, cam, screen);
    if (measure) costs[i] = sw.Elapsed.TotalMilliseconds;
    rt.EndFrame();
}
for (var i = 0; i < 700; i++) Frame(i, false); // warm up over a whole sweep: JIT, particle counts and list sizes at their steady level
var before = GC.GetAllocatedBytesForCurrentThread();
for (var i = 0; i < frames; i++) Frame(i, true);
var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
Array.Sort(costs);
double P(double q) => costs[(int)Math.Min(costs.Length - 1, q * costs.Length)];
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"sprites={sprites} emitters=20 sources=50 frames={frames} quads={list.Count} fill_median_ms={P(0.5):F3} fill_p95_ms={P(0.95):F3} bytes_per_frame={(double)allocated / frames:F1}"));
