/*
 * Feeds map descriptions, inline and shipped, to MapBuild and checks the refusal or the result.
 * BuildText takes the text, a file name used in messages and the map number, and returns the laid
 * track plus a set of file texts keyed by path. Refusal and loop cases use short inline texts,
 * while the tests on shipped maps walk MapBuild.Sources. One test goes a step further and loads
 * the built files through a Runtime, to show that they turn into usable scene objects.
 */
using MotoKestrel.Engine;
using MotoKestrel.Tools.Maps;
using Xunit;

namespace MotoKestrel.Game.Tests.Race;

/// <summary>The map builder: refusals with file and line, stable output, and the shipped maps kept up to date.</summary>
public sealed class MapBuilderTests
{
    /// <summary>
    /// One checkpoint splits this track into two sections, and no background line is given, so the
    /// default background shows up in the result.
    /// </summary>
    private const string Ok = "flat 50\ncheckpoint\nflat 50\nend\n";

    /// <summary>
    /// Expected lines count from 1; a missing checkpoint is reported at 'end' and a missing 'end'
    /// at the last line. The loop distances are the flat metres since the checkpoint or start plus
    /// 6: flat 33 gives 39, flat 44 gives 50. The size of the loop changes only how much is needed:
    /// 40 m for loop 6, 56 m for loop 10.
    /// </summary>
    [Theory]
    [InlineData("flat 50\ncheckpoint\nflat 50\nloop 2.5\nflat 20\nend", 4, "too tight")]
    [InlineData("flat 50\nflat 20\nend", 3, "no checkpoint")]
    [InlineData("flat 50\ncheckpoint\ncheckpoint\nflat 40\nend", 3, "has no track")]
    [InlineData("flat 50\ncheckpoint\nflat 50\nspiral 3\nend", 4, "unknown feature 'spiral'")]
    [InlineData("flat 50\ncheckpoint\nslope 20 1O\nend", 3, "'1O' is not a number")]
    [InlineData("flat 50\ncheckpoint\nslope 20 45\nend", 3, "too steep to climb")]
    [InlineData("flat 50\ncheckpoint\nflat 10\ngap 12\nflat 10\nend", 4, "without a ramp")]
    [InlineData("flat 50\ncheckpoint\nflat 20\nroof 20 2\nend", 4, "no room for the rider")]
    [InlineData("flat 10\ncheckpoint\nflat 50\nend", 2, "only")]
    [InlineData("background 7\nflat 50\ncheckpoint\nflat 50\nend", 1, "backgrounds 1 to 5")]
    [InlineData("flat 50\ncheckpoint\nflat 50\nend\nflat 10", 5, "ended already")]
    [InlineData("flat 50\ncheckpoint\nflat 50", 3, "no 'end'")]
    [InlineData("flat 50\ncheckpoint\nflat 50\ndecoration unicorn\nend", 4, "unknown")]
    [InlineData("flat 50\ncheckpoint\nloop 6\nflat 30\nend", 3, "loop begins only 6 m after checkpoint 1")]
    [InlineData("flat 50\ncheckpoint\nflat 33\nloop 6\nflat 30\nend", 4, "loop begins only 39 m after checkpoint 1")]
    [InlineData("flat 50\ncheckpoint\nflat 44\nloop 10\nflat 30\nend", 4, "loop begins only 50 m after checkpoint 1: a bike starts there from a stand and needs 56 m")]
    [InlineData("flat 20\nloop 6\nflat 40\ncheckpoint\nflat 50\nend", 2, "loop begins only 26 m after the start")]
    [InlineData("flat 50\ncheckpoint\nflat 60\ncheckpoint\nflat 20\nbumps 8 0.5 4\nloop 6\nflat 30\nend", 7, "after checkpoint 2")]
    public void A_description_that_does_not_fit_is_refused_with_its_file_and_line(string text, int line, string why)
    {
        var e = Assert.Throws<MapDescriptionException>(() => MapBuild.BuildText(text, "MapSource/Map 9.txt", 9));
        Assert.Equal("MapSource/Map 9.txt", e.File);
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"MapSource/Map 9.txt:{line}: ", e.Message);
        Assert.Contains(why, e.Message);
    }

    /// <summary>
    /// These sit at or above the limits of the refused cases: flat 34 plus 6 is the 40 m that loops
    /// 6 and 9 are built with, and flat 50 plus 6 is exactly the 56 m that loop 10 needs.
    /// </summary>
    [Theory]
    [InlineData("flat 50\ncheckpoint\nflat 34\nloop 6\nflat 30\nend")] // 40 m from the checkpoint: just enough
    [InlineData("flat 50\ncheckpoint\nflat 20\nwave 20 1 10\nloop 6\nflat 30\nend")]
    [InlineData("flat 50\ncheckpoint\nflat 34\nloop 9\nflat 30\nend")]
    [InlineData("flat 50\ncheckpoint\nflat 50\nloop 10\nflat 30\nend")]
    [InlineData("flat 38\nloop 6\nflat 40\ncheckpoint\nflat 50\nend")] // 44 m from the start line
    public void A_loop_with_room_to_get_up_to_speed_after_its_checkpoint_is_built(string text)
    {
        var (track, _) = MapBuild.BuildText(text, "MapSource/Map 9.txt", 9);
        Assert.Contains(track.Things, t => t.Kind == "loopswitch");
    }

    [Fact]
    public void The_same_description_gives_the_same_bytes()
    {
        var text = File.ReadAllText(Path.Combine(GameTestBase.FindContent(), "MapSource", "Map 8.txt"));
        var a = MapBuild.BuildText(text, "Map 8.txt", 8).files;
        // Windows line ends must not reach the output, or a map would look out of date depending
        // on how its source was checked out.
        var b = MapBuild.BuildText(text.Replace("\n", "\r\n"), "Map 8.txt", 8).files;
        // Comparing the keys first catches a file that only the second build has; the loop below
        // looks up only the keys of the first.
        Assert.Equal(a.Keys, b.Keys);
        foreach (var k in a.Keys) Assert.Equal(a[k], b[k]);
    }

    [Fact]
    public void Every_shipped_map_is_built_from_its_description_and_up_to_date()
    {
        var data = GameTestBase.FindContent();
        var sources = MapBuild.Sources(data);
        // With no sources found, the check below could pass without having compared a single map.
        Assert.NotEmpty(sources);
        var bad = MapBuild.OutOfDate(data);
        Assert.True(bad.Count == 0, "out of date (run: dotnet run --project tools/MapBuilder): " + string.Join(", ", bad));
    }

    [Fact]
    public void Each_section_begins_at_its_checkpoint_which_belongs_to_the_section_before()
    {
        foreach (var (n, file) in MapBuild.Sources(GameTestBase.FindContent()))
        {
            var (track, files) = MapBuild.BuildText(File.ReadAllText(file), file, n);
            Assert.InRange(track.CheckpointXs.Count, 3, 5);
            // Section 0 lies before the first checkpoint, so there is one section file more than
            // there are checkpoints: 3 checkpoints give 4 files.
            Assert.Equal(track.CheckpointXs.Count + 1, files.Keys.Count(k => k.StartsWith("CheckPoint/", StringComparison.Ordinal)));
            // Starts at 1 because section 0 begins at the start and has no checkpoint in front of
            // it. Checkpoint k is at index k - 1 of CheckpointXs.
            for (var k = 1; k < track.SectionCount; k++)
            {
                var cpX = track.CheckpointXs[k - 1];
                var firstX = track.Chains.Where(c => c.Section == k && c.Layer == TrackBuilder.GroundLayer).Min(c => c.Points.Min(p => p.X));
                // The ground of section k may reach back up to 1.5 m before its checkpoint but may
                // not begin after it, which would leave a hole at the seam.
                Assert.InRange(firstX, cpX - 1.5f, cpX);
                Assert.Contains(track.Things, t => t.Kind == "checkpoint" && t.Section == k - 1 && t.At.X == cpX);
                // Single also fails on a second trigger of the same name. The trigger has to lie
                // in section k - 1, since it is what gets section k loaded and so cannot be part
                // of it.
                var preload = track.Things.Single(t => t.Kind == "preload" && t.Name == "preload" + k);
                Assert.Equal(k - 1, preload.Section);
                Assert.True(preload.At.X < cpX - 10, $"map {n}: the preload trigger of checkpoint {k} is too close to it");
            }
        }
    }

    [Fact]
    public void Built_files_load_as_templates_with_the_parts_the_race_needs()
    {
        using var rt = new Runtime(GameTestBase.FindContent());
        // What a map root registers when it is created.
        MapManager.RegisterAssets(rt);
        foreach (var (n, _) in MapBuild.Sources(GameTestBase.FindContent()))
        {
            var root = rt.Assets.Load<SceneObject>(MapManager.MapPath(n));
            Assert.NotNull(root);
            var mm = root!.GetComponent<MapManager>()!;
            Assert.NotNull(mm.startPoint);
            Assert.NotNull(mm.endPoint);
            Assert.InRange(mm.backGroundId, 1, 5);
            // Section numbers run without gaps from 0, so the first path that does not exist ends
            // the walk.
            for (var k = 0; rt.Assets.Exists(MapManager.SectionPath(n, k)); k++)
            {
                var section = rt.Assets.Load<SceneObject>(MapManager.SectionPath(n, k))!;
                Assert.NotNull(section);
                foreach (var cp in section.GetComponentsInChildren<CheckpointControl>(includeInactive: true))
                {
                    Assert.NotNull(cp.pointSpawn);
                    Assert.NotNull(cp.triggerPreloadCheckPoint);
                    Assert.NotNull(cp.cl);
                }
            }
        }
    }

    [Fact]
    public void A_small_description_builds_a_root_and_two_sections()
    {
        var (track, files) = MapBuild.BuildText(Ok, "Map 9.txt", 9);
        // One root and one file per section, in this order; the 9 in the paths comes from the map
        // number passed in, not from the text.
        Assert.Equal(new[] { "CheckPoint/Map 9/Checkpoint0.json", "CheckPoint/Map 9/Checkpoint1.json", "Map/Map 9.json" }, files.Keys);
        Assert.Equal(2, track.SectionCount);
        Assert.Contains("\"backGroundId\": 1", files["Map/Map 9.json"]);
    }
}
