/*
 * Checks the map builder from both sides: descriptions that cannot work must fail with a message
 * naming file and line, and a full sample must load with its references filled in. The refusal
 * tests feed short texts to MapBuild.BuildText and inspect the MapDescriptionException; they need
 * no runtime. The sample test goes on through TemplateReader to components, but runs no frames, so
 * it judges the loaded state alone.
 */
using MotoKestrel.Engine;
using MotoKestrel.Tools.Maps;
using Xunit;

namespace MotoKestrel.Game.Tests.LevelObjects;

/// <summary>Mechanism lines of a map description: refusals with file and line, and a built sample that loads with every reference set.</summary>
public sealed class MechanismBuilderTests
{
    private static string Map(string lines) => "flat 50\n" + lines + "\nflat 10\ncheckpoint\nflat 50\nend\n";

    /// <summary>
    /// Each case pairs one or more description lines with a fragment of the expected message. Where
    /// there are several lines, the earlier ones set the scene and the last one is at fault. The
    /// plain spline with 5 points fails because cubic curves sharing their ends need 4, 7, 10 and
    /// so on.
    /// </summary>
    [Theory]
    [InlineData("trolley 3 path=0,0 speed=2", "a path with 1 point cannot move")]
    [InlineData("trolley 3 path=0,0/5,0 speed=10", "swing around a point for ever")]
    [InlineData("spline 3 time=2 points=0,0/1,1/2,1/3,0/4,0", "not 5")]
    [InlineData("spline 3 time=2 points=0,0/1,1/2,1 closed", "not 3")]
    [InlineData("spline 3 time=2 points=0,0/1,1/2,1/3,0 closed", "ends where it begins")]
    [InlineData("wake boulders", "group 'boulders' names nothing")]
    [InlineData("shuttle 4 speed=2", "needs to=DX,DY")]
    [InlineData("shuttle 4 to=0,3 speed=0", "outside")]
    [InlineData("gate 3 colour=red", "unknown setting 'colour'")]
    [InlineData("gate 3 up=1.2", "no up=")]
    [InlineData("ferry 5", "right after the gap it crosses")]
    [InlineData("gap 4\nflat 10\nferry 5", "right after the gap it crosses")]
    [InlineData("gap 5\nferry 5", "needs a gap of 6 m at least")]
    [InlineData("gap 9\nferry 5 up=1", "no at=, back= or up=")]
    [InlineData("swing 4 who=Bot", "who 'Bot' is one of Player, Motor")]
    [InlineData("crate 1 at=100", "no ground")]
    [InlineData("windmill group=g\nwake g group=h", "it is in none")]
    public void A_mechanism_that_cannot_work_is_refused_with_its_file_and_line(string lines, string why)
    {
        var e = Assert.Throws<MapDescriptionException>(() => MapBuild.BuildText(Map(lines), "MapSource/Map 4.txt", 4));
        // The fault is expected on the last of the given lines: a single line gives 2, and the
        // three lines of "gap 4, flat 10, ferry 5" give 2 + 3 - 1 = 4.
        Assert.Equal(2 + lines.Split('\n').Length - 1, e.Line);
        Assert.StartsWith($"MapSource/Map 4.txt:{e.Line}: ", e.Message);
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void A_group_switched_in_one_section_with_an_object_in_another_is_refused_at_the_object()
    {
        var text = "flat 50\ncrate 1 group=g\nflat 10\ncheckpoint\nflat 50\nwake g\nflat 10\nend\n";
        var e = Assert.Throws<MapDescriptionException>(() => MapBuild.BuildText(text, "Map 4.txt", 4));
        Assert.Equal(2, e.Line);
        Assert.Contains("must lie in that section", e.Message);
    }

    [Fact]
    public void A_ferry_lets_a_gap_be_wide_without_a_ramp_and_has_its_far_marker()
    {
        var (_, files) = MapBuild.BuildText(Map("gap 12 -1\nferry 5 speed=4"), "Map 4.txt", 4);
        // Single also checks that exactly one file has this name; the gap and its ferry lie before
        // the first checkpoint, hence section 0.
        var section = files.Single(f => f.Key.EndsWith("Checkpoint0.json", StringComparison.Ordinal)).Value;
        Assert.Contains("\"ObjectMoveAndBackScript\"", section);
        // The marker is the point the ferry travels to, so the mover would have no destination
        // without it.
        Assert.Contains("\"ferry 1 end\"", section);
        // Without the ferry the same pit is refused.
        var e = Assert.Throws<MapDescriptionException>(() => MapBuild.BuildText(Map("gap 12 -1"), "Map 4.txt", 4));
        Assert.Contains("without a ramp or a kicker", e.Message);
    }

    [Fact]
    public void Mechanism_lines_are_no_track_a_section_needs()
    {
        // The middle section holds nothing but a windmill, so it is the one refused.
        var e = Assert.Throws<MapDescriptionException>(() => MapBuild.BuildText("flat 50\ncheckpoint\nwindmill\ncheckpoint\nflat 50\nend", "Map 4.txt", 4));
        Assert.Contains("has no track", e.Message);
    }

    [Fact]
    public void The_sample_builds_into_sections_whose_mechanisms_load_with_every_reference_set()
    {
        var sample = Path.Combine(Path.GetDirectoryName(GameTestBase.FindContent())!, "tools", "MapBuilder", "samples", "Mechanisms.txt");
        var (_, files) = MapBuild.BuildText(File.ReadAllText(sample), "Mechanisms.txt", 1);
        // This class has no test base that supplies a runtime, so it makes its own and disposes of
        // it at the end.
        using var rt = new Runtime(GameTestBase.FindContent());
        // The art has to be registered before the sections are built, since every sprite renderer
        // is later required to have its sprite.
        TerrainArt.Register(rt.Assets);
        var all = new List<Component>();
        foreach (var (path, text) in files.Where(f => f.Key.StartsWith("CheckPoint/", StringComparison.Ordinal)))
        {
            var section = TemplateReader.BuildFromText(text, path, rt.Assets);
            // Inactive objects are included, because mechanisms that wait for a group or trigger
            // may be loaded switched off.
            all.AddRange(section.GetComponentsInChildren<Component>(includeInactive: true));
        }
        var kinds = all.Select(c => c.GetType().Name).ToHashSet();
        foreach (var k in new[] { "ObjectMoveAndBack", "ObjectMoveAndBackScript", "MoveObjectScript", "ArrowMove", "ObjectTriggerMove", "Dichuyen", "BezierSpline",
                     "ObjectCanRotation", "ObjectCanRotation2", "ObjectTriggerRotation", "RotateZ", "TriggerAndRotation", "TriggerActivePhysic", "OlympicActive",
                     "TriggerAndDisable", "DisableEfect", "XichDuScript", "BallMap3Script", "CirclePuzzle", "WoodMoveUpMap9", "XeMap9" })
            Assert.Contains(k, kinds);
        // Assert.All passes on an empty list, so these checks rely on the list of kinds above
        // having proved that each mechanism is there. OfType also takes in derived types.
        Assert.All(all.OfType<ObjectMoveAndBack>(), m => Assert.NotNull(m.moveToThis));
        Assert.All(all.OfType<Dichuyen>(), d => { Assert.NotNull(d.bezierS); Assert.NotNull(d.rb); Assert.True(d.bezierS!.CurveCount > 0); });
        Assert.All(all.OfType<ObjectCanRotation>(), g => Assert.NotNull(g.cl));
        Assert.All(all.OfType<XichDuScript>(), s => Assert.NotNull(s.day1));
        Assert.All(all.OfType<BallMap3Script>(), s => Assert.NotNull(s.rope));
        Assert.All(all.OfType<TriggerActivePhysic>(), s => Assert.NotEmpty(s.rigidbodys));
        Assert.All(all.OfType<OlympicActive>(), s => Assert.NotEmpty(s.objects));
        // This check also guarantees that the sprite check below has renderers to look at, as they
        // are not in the list of kinds.
        Assert.All(all.OfType<TriggerAndDisable>(), s => Assert.True(s.gameObject.GetComponentsInChildren<SpriteRenderer>(true).Length >= 2));
        Assert.All(all.OfType<SpriteRenderer>(), r => Assert.NotNull(r.sprite));
    }
}
