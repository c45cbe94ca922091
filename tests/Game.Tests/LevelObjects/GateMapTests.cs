using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Game.Art;
using MotoKestrel.Tools.Maps;
using Xunit;

namespace MotoKestrel.Game.Tests.LevelObjects;

/// <summary>A gate as the map builder writes it, run through the physics world: closed it bars the way, open the bike goes under it.</summary>
public sealed class GateMapTests : HazardSceneTestBase
{
    private const string Text = "flat 80\ngate 3 at=10\nflat 30\ncheckpoint\nflat 50\nend\n";

    private SceneObject Build()
    {
        var (_, files) = MapBuild.BuildText(Text, "Map 4.txt", 4);
        TemplateReader.RegisterAssembly(typeof(ObjectCanRotation).Assembly);
        TerrainArt.Register(Rt.Assets);
        MechanismArt.Register(Rt.Assets);
        var root = new SceneObject("Map 4");
        root.AddComponent<MapManager>().mapNumber = 4;
        foreach (var (path, json) in files.Where(f => f.Key.StartsWith("CheckPoint/", StringComparison.Ordinal)))
            SceneObject.Instantiate(TemplateReader.BuildFromText(json, path, Rt.Assets), root.transform);
        return root;
    }

    /// <summary>A stand-in for the rider's head and body: a body tagged Motor gliding along at the given height over the ground.</summary>
    private static Rigidbody2D Glider(float x, float height, float speed)
    {
        var rb = Ball("Motor glider", new Vector2(x, height), layer: BikeLayers.Moto, tag: MapTags.Motor, radius: 0.35f);
        rb.velocity = new Vector2(speed, 0);
        return rb;
    }

    [Fact]
    public void A_closed_gate_bars_the_riders_height_and_an_open_one_lets_the_bike_pass_under_it()
    {
        var root = Build();
        Steps(2);
        var gate = root.GetComponentInChildren<ObjectCanRotation>()!;
        var arm = gate.GetComponent<Collider2D>()!;
        var pivotX = gate.transform.position.X;
        var (min, max) = arm.bounds;
        // Hanging: over the pivot, from just over the ground to above the rider's head.
        Assert.InRange(min.Y, 0.3f, 0.7f);
        Assert.True(max.Y > 2.5f, $"the hanging arm reaches {max.Y} m");
        Assert.InRange(pivotX, min.X - 0.2f, max.X + 0.2f);

        // The glider reaches the trigger 20 m before the gate; at 8 m/s the arm has 2.5 s to lift at 45°/s.
        var glider = Glider(pivotX - 24f, 1.6f, 8f);
        Steps(200);
        Assert.True(glider.position.X > pivotX + 5f, $"the glider stopped at {glider.position.X} (gate at {pivotX})");
        Assert.InRange(glider.velocity.X, 7.9f, 8.1f);
        (min, _) = arm.bounds;
        Assert.True(min.Y > 2.5f, $"the open arm comes down to {min.Y} m");
        Assert.False(gate.xoay);
    }

    [Fact]
    public void A_gate_nobody_has_opened_stops_what_comes_at_it()
    {
        var root = Build();
        Steps(2);
        var gate = root.GetComponentInChildren<ObjectCanRotation>()!;
        var pivotX = gate.transform.position.X;
        // Past the trigger already, so nothing opens the gate.
        var glider = Glider(pivotX - 6f, 1.6f, 8f);
        Steps(100);
        Assert.True(glider.position.X < pivotX, $"the glider went through the closed gate to {glider.position.X}");
    }
}
