/*
 * Builds the hazards sample from its text description, loads the resulting sections under one map
 * root and steps them, then checks the live scene. Data runs from the text through MapBuild to
 * section JSON, and from there through TemplateReader to objects. The closing checks all look at
 * the same scene after its steps, so they cover both what was built and how it ran.
 */
using MotoKestrel.Engine;
using MotoKestrel.Game.Art;
using MotoKestrel.Tools.Maps;
using Xunit;

namespace MotoKestrel.Game.Tests.LevelObjects;

/// <summary>The demo of every hazard: what the builder writes is what the game's components read.</summary>
public sealed class HazardMapTests : HazardSceneTestBase
{
    [Fact]
    public void The_demo_builds_into_sections_whose_hazards_load_and_run_without_a_complaint()
    {
        var file = Path.Combine(Path.GetDirectoryName(FindContent())!, "tools", "MapBuilder", "samples", "hazards.txt");
        var (_, files) = MapBuild.BuildText(File.ReadAllText(file), "samples/hazards.txt", 1);
        // Component types, art and sounds are registered before any JSON becomes objects, so that
        // the sections find them while loading.
        TemplateReader.RegisterAssembly(typeof(TNTScript).Assembly);
        TerrainArt.Register(Rt.Assets);
        HazardArt.Register(Rt.Assets);
        SoundLibrary.Register(Rt);

        var sections = files.Where(f => f.Key.StartsWith("CheckPoint/", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, sections.Count);
        var root = new SceneObject("Map 1");
        root.AddComponent<MapManager>().mapNumber = 1;
        foreach (var (path, json) in sections)
            SceneObject.Instantiate(TemplateReader.BuildFromText(json, path, Rt.Assets), root.transform);
        // 200 frames of 0.02 s make 4 s of play. No rider is in the scene, so whatever waits for
        // one must still be waiting afterwards.
        Steps(200);

        var kinds = new[]
        {
            typeof(TNTScript), typeof(TNTAddForceObject), typeof(TriggerSawMoveUpMap9), typeof(SawScript), typeof(Cua), typeof(SawTriggerScript),
            typeof(SawTwo), typeof(BezierSpline), typeof(StoneSawScript), typeof(Canon), typeof(RocketScript), typeof(WoodScript), typeof(BrokenWood), typeof(TankScript),
        };
        // The comparison is for the exact type: a derived component does not stand in for its
        // base.
        foreach (var k in kinds)
            Assert.True(root.GetComponentsInChildren<Component>(includeInactive: true).Any(c => c.GetType() == k), $"no {k.Name} in the demo");
        Assert.Empty(Logged.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));

        // Every saw is on the killing layer, every trigger on the trigger layer.
        foreach (var saw in root.GetComponentsInChildren<SawScript>()) Assert.Equal(BikeLayers.Kill, saw.gameObject.layer);
        foreach (var s in root.GetComponentsInChildren<SawTwo>()) Assert.Equal(BikeLayers.Kill, s.gameObject.layer);
        foreach (var t in root.GetComponentsInChildren<TNTScript>()) Assert.Equal(MapLayers.Trigger, t.gameObject.layer);
        // The moving saws have moved, the waiting ones have not been thrown.
        var sawTwo = root.GetComponentInChildren<SawTwo>()!;
        Assert.NotEqual(sawTwo.transform.parent!.position, sawTwo.rb!.position);
        Assert.False(root.GetComponentInChildren<TriggerSawMoveUpMap9>()!.SawMap9!.IsSimulated);
    }
}
