using System.Text.Json.Nodes;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;
using Xunit.Abstractions;

namespace MotoKestrel.Game.Tests.Bike;

/// <summary>
/// The three vehicles' bikes: each base asset is built on its vehicle's shape (the pictures and the physics
/// agree), every skin rides its vehicle's bike, the vehicles feel different and each is a little faster than
/// the one before, and the handling table acts on top of each bike's own weight.
/// </summary>
public sealed class VehicleTests : GameTestBase
{
    private readonly ITestOutputHelper _out;
    public VehicleTests(ITestOutputHelper output) => _out = output;

    public static readonly BikeShape[] Shapes = { BikeShape.Trail, BikeShape.Motocross, BikeShape.Road };

    private static string BasePath(int vehicle) => "Moto/" + BikeSkins.BaseAssetOf(vehicle);

    private static int[] VehicleOfSkins() => BikeSkins.VehiclesOfSkins(File.ReadAllText(Path.Combine(FindContent(), "Catalog", "DataSkinKestrel.json")));

    private SceneObject Template(string path)
    {
        TemplateReader.RegisterAssembly(typeof(BikeSkins).Assembly);
        BikeAssets.Register(Rt.Assets);
        var t = Rt.Assets.Load<SceneObject>(path);
        Assert.NotNull(t);
        return t;
    }

    private static SceneObject Part(SceneObject root, string name) => root.transform.Find(name)?.gameObject ?? throw new Xunit.Sdk.XunitException($"no part '{name}'");

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_vehicles_base_bike_is_built_on_its_shape_and_the_bike_reads_that_shape_when_made(int vehicle)
    {
        var shape = Shapes[vehicle];
        var t = Template(BasePath(vehicle));
        Assert.Empty(BikeAssets.MissingParts(t));
        var frame = Part(t, "frame");
        Assert.Equal($"Bike/{shape.Style}frame 0", frame.GetComponent<SpriteRenderer>()!.sprite!.Name);
        foreach (var (wheel, axle) in new[] { ("wheel back", shape.RearAxle), ("wheel front", shape.FrontAxle) })
        {
            var w = Part(t, wheel);
            Assert.Equal(axle, w.transform.localPosition);
            Assert.Equal(shape.WheelRadius, w.GetComponent<CircleCollider2D>()!.radius);
            Assert.Equal($"Bike/{shape.Style}wheel 0", w.GetComponent<SpriteRenderer>()!.sprite!.Name);
        }
        Assert.Equal(shape.FrontAxle, frame.GetComponent<WheelJoint2D>()!.anchor);
        // The swing arm hangs between the pivot and the rear axle, as its picture is drawn.
        var arm = Part(t, "swingarm");
        var hinge = arm.GetComponent<HingeJoint2D>()!;
        var pivot = arm.transform.TransformPoint(hinge.anchor);
        Assert.True(Vector2.Distance(shape.SwingPivot, pivot) < 2e-3f, $"the swing arm pivots at {pivot}, its shape at {shape.SwingPivot}");
        Assert.Equal(Vector2.Distance(shape.SwingPivot, shape.RearAxle), arm.GetComponent<BoxCollider2D>()!.size.X, 3);

        // A bike made from it knows its axles and wheels exactly (the trail bike's are the rig's, bit for bit).
        var pm = BikeAssets.Spawn(BasePath(vehicle), null, new Vector2(13.37f, 4.2f));
        var m = pm!.motoControl!;
        Assert.Equal(shape.RearAxle, m.rearAxle);
        Assert.Equal(shape.FrontAxle, m.frontAxle);
        Assert.Equal(shape.WheelRadius, m.wheelRadius);
        Assert.DoesNotContain(Logged, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Every_skin_rides_its_vehicles_bike_in_its_own_colours()
    {
        var vehicleOf = VehicleOfSkins();
        Assert.Equal(new[] { 0, 1, 2 }, vehicleOf.Distinct().Order());
        for (var id = 0; id < BikeSkins.Count; id++)
        {
            var shape = Shapes[vehicleOf[id]];
            var t = Template(RunRecordMoto.BikePath(id));
            var names = t.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).Select(s => s.sprite!.Name).ToList();
            Assert.Contains($"Bike/{shape.Style}frame {id}", names);
            Assert.Contains($"Bike/{shape.Style}swingarm {id}", names);
            Assert.Equal(2, names.Count(n => n == $"Bike/{shape.Style}wheel {id}"));
            if (BikeSkins.Get(id).Decal != BikeDecal.None) Assert.Contains($"BikeSkin/{shape.Style}decal {id}", names);
            Assert.Equal(shape.WheelRadius, Part(t, "wheel front").GetComponent<CircleCollider2D>()!.radius);
        }
    }

    [Fact]
    public void The_three_frames_are_told_apart_at_a_glance()
    {
        Template(BasePath(0));
        var frames = Shapes.Select(s => Rt.Assets.Load<Sprite>($"Bike/{s.Style}frame 20")!).ToArray();
        // The same colours on each shape: what differs is the drawing. Compare the covered pixels on a common grid.
        bool[] Cover(Sprite s)
        {
            var tex = s.Texture;
            var grid = new bool[48 * 32];
            var ppm = s.PixelsPerUnit;
            for (var gy = 0; gy < 32; gy++)
                for (var gx = 0; gx < 48; gx++)
                {
                    // Grid cell centre in metres around the bike's origin, then in the sprite's pixels.
                    var mx = -1.1f + (gx + 0.5f) * 2.2f / 48;
                    var my = -0.63f + (gy + 0.5f) * 1.5f / 32;
                    var px = (int)(s.Pivot.X * tex.Width + mx * ppm);
                    var py = (int)((1 - s.Pivot.Y) * tex.Height - my * ppm);
                    if (px < 0 || py < 0 || px >= tex.Width || py >= tex.Height) continue;
                    grid[gy * 48 + gx] = tex.Pixels[(py * tex.Width + px) * 4 + 3] > 128;
                }
            return grid;
        }
        var covers = frames.Select(Cover).ToArray();
        for (var a = 0; a < covers.Length; a++)
            for (var b = a + 1; b < covers.Length; b++)
            {
                var differ = covers[a].Zip(covers[b]).Count(p => p.First != p.Second);
                var either = covers[a].Zip(covers[b]).Count(p => p.First || p.Second);
                _out.WriteLine($"{Shapes[a].Style}/{Shapes[b].Style}: {differ} of {either} covered cells differ");
                Assert.True(differ > either / 4, $"the frames of '{Shapes[a].Style}' and '{Shapes[b].Style}' cover nearly the same cells ({differ} of {either} differ)");
            }
    }

    [Fact]
    public void The_vehicles_differ_in_wheelbase_weight_and_suspension()
    {
        var t = Enumerable.Range(0, 3).Select(v => Template(BasePath(v))).ToArray();
        float Mass(SceneObject o) => o.GetComponentsInChildren<Rigidbody2D>(includeInactive: true).Where(r => !r.transform.IsChildOf(Part(o, "rider").transform) && r.transform.gameObject.name != "rider trigger").Sum(r => r.mass);
        var wheelbase = Shapes.Select(s => s.Wheelbase).ToArray();
        var mass = t.Select(Mass).ToArray();
        var front = t.Select(o => Part(o, "frame").GetComponent<WheelJoint2D>()!.suspension.frequency).ToArray();
        _out.WriteLine($"wheelbase {string.Join(" ", wheelbase)}, bike mass {string.Join(" ", mass)}, fork frequency {string.Join(" ", front)}");
        // The trail bike is the lightest and shortest, the motocross bike the heaviest on the softest fork, the road bike the longest on the stiffest.
        Assert.True(wheelbase[0] < wheelbase[1] && wheelbase[1] < wheelbase[2]);
        Assert.True(mass[0] < mass[2] && mass[2] < mass[1]);
        Assert.True(front[1] < front[0] && front[0] < front[2]);
        Assert.True(Shapes[2].WheelRadius < Shapes[0].WheelRadius && Shapes[0].WheelRadius < Shapes[1].WheelRadius);
    }

    /// <summary>Full gas on a long flat road for <paramref name="seconds"/>: the distance covered and the speed at the end.</summary>
    private (float distance, float speed) Sprint(int vehicle, float seconds)
    {
        Template(BasePath(vehicle));
        BikeLayers.Ensure();
        PhysicSettingBase.EnsureSteppers();
        var ground = new SceneObject("flat road") { layer = BikeLayers.Ground };
        ground.transform.position = new Vector2(500f, -0.5f);
        var body = ground.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Static;
        ground.AddComponent<BoxCollider2D>().size = new Vector2(1200f, 1f);
        var pm = BikeAssets.Spawn(BasePath(vehicle), null, new Vector2(0f, 0.75f))!;
        for (var i = 0; i < 60; i++) Rt.Frame(1 / 60.0);
        var start = pm.moto!.position.X;
        pm.motoControl!.AddSpeed();
        for (var i = 0; i < (int)(seconds * 60); i++) Rt.Frame(1 / 60.0);
        Assert.False(pm.isDie);
        return (pm.moto.position.X - start, pm.moto.velocity.X);
    }

    [Fact]
    public void Each_vehicle_is_a_little_faster_than_the_one_before()
    {
        var runs = Enumerable.Range(0, 3).Select(v => Sprint(v, 8f)).ToArray();
        _out.WriteLine(string.Join("; ", runs.Select((r, v) => $"vehicle {v}: {r.distance:0.0} m in 8 s, {r.speed:0.00} m/s at the end")));
        for (var v = 1; v < 3; v++)
        {
            // A little: the maps' jumps are laid out for the first bike's speed, and a much faster one overshoots them.
            Assert.InRange(runs[v].speed / runs[v - 1].speed, 1.002f, 1.1f);
            Assert.InRange(runs[v].distance / runs[v - 1].distance, 1.0f, 1.1f);
        }
    }

    [Fact]
    public void The_handling_row_acts_on_top_of_each_bikes_own_weight_in_it()
    {
        var rows = new[] { new BikeHandling(10, 220, 260, 120, 270) };
        var applied = new List<(float left, float maxLeft, float right, float maxRight, float scale)>();
        for (var v = 0; v < 3; v++)
        {
            Template(BasePath(v));
            var pm = BikeAssets.Spawn(BasePath(v), null, new Vector2(40f * v, 3f))!;
            pm.ApplyStatHandling(rows, 10);
            var m = pm.motoControl!;
            applied.Add((m.speedAngleLeft, m.maxSpeedAngleLeft, m.speedAngleRight, m.maxSpeedAngleRight, m.handlingScale));
        }
        // Vehicle 0 rides the row as written; the heavier bikes get its torques in proportion, the same spin caps.
        Assert.Equal((220f, 260f, 120f, 270f, 1f), applied[0]);
        for (var v = 1; v < 3; v++)
        {
            var a = applied[v];
            Assert.True(a.scale > 1f, $"vehicle {v} has no weight of its own in the handling ({a.scale})");
            Assert.Equal(220f * a.scale, a.left);
            Assert.Equal(120f * a.scale, a.right);
            Assert.Equal((260f, 270f), (a.maxLeft, a.maxRight));
        }
    }

    [Theory]
    [InlineData("""{ "components": [ { "type": "DataSkinKestrel", "listSkinData": [ { "listIDSkinOfType": "0,1,x" } ] } ] }""", "'x'")]
    [InlineData("""{ "components": [ { "type": "DataSkinKestrel", "listSkinData": [ { "listIDSkinOfType": "0,31" } ] } ] }""", "'31'")]
    [InlineData("""{ "components": [ { "type": "DataSkinKestrel", "listSkinData": [ { "nameRacing": "A" } ] } ] }""", "vehicle 0")]
    [InlineData("""{ "components": [] }""", "listSkinData")]
    public void A_vehicle_catalogue_that_names_no_skin_ids_is_refused_naming_the_cell(string json, string named)
    {
        var e = Assert.Throws<FormatException>(() => BikeSkins.VehiclesOfSkins(json));
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
    }
}
