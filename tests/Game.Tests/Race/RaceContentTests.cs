/*
 * Damages one content file at a time and expects the race to be refused with an error that names
 * that file. Cases lists the damage, Break picks the edit by the case's name, and Mutate carries
 * it out on disk. The damage has to be done before Boot, because the race is built from the files
 * as they are then. Two further tests hold the check to the other side: it finds no problem in any
 * shipped map and bike pairing, and an undamaged race still gets its map and player.
 */
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Race;

/// <summary>
/// Broken race content is found when the race is built, before anything of it reaches the physics:
/// the data-error screen names the file, and the one-map headless run ends with it in its report.
/// Without the check these races hung (a start at 10^39 inside the physics library), never ended (no
/// bike, a start at 10^30) or crashed and revived for ever (a section missing after a checkpoint).
/// </summary>
public sealed class RaceContentTests : FlowTestBase
{
    /// <summary>
    /// A null change deletes the file; otherwise the whole text is read, passed through the change
    /// and written back to the same path.
    /// </summary>
    private void Mutate(string file, Func<string, string>? change)
    {
        var path = Path.Combine(Content, file);
        if (change is null) File.Delete(path);
        else File.WriteAllText(path, change(File.ReadAllText(path)));
    }

    /// <summary>
    /// Half of a JSON document leaves its outer brace unclosed, so the file exists but cannot be
    /// parsed.
    /// </summary>
    private static string Truncate(string text) => text[..(text.Length / 2)];

    /// <summary>
    /// Asserts that the text is there before replacing it. Otherwise, once the content no longer
    /// held "[0, 1.0]", the file would stay intact and the case would fail later for a misleading
    /// reason.
    /// </summary>
    private static string Replace(string text, string what, string with)
    {
        Assert.Contains(what, text);
        return text.Replace(what, with, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first column must match a label in Break exactly. The last is only a fragment of the
    /// error, so the rest of its wording may change freely. 1e39 is beyond the largest float, about
    /// 3.4e38, and is reported as not finite, while 1e30 still fits a float and has to be caught by
    /// the distance limit.
    /// </summary>
    public static TheoryData<string, string, string> Cases() => new()
    {
        // case, file changed, what the error says
        { "bike truncated", "Moto/moto 0.json", "could not be loaded" },
        { "bike missing", "Moto/moto 0.json", "the player's bike is missing" },
        { "bike without its parts", "Moto/moto 0.json", "has no bike controller" },
        { "bike wheel far away", "Moto/moto 0.json", "farther than" },
        { "section after a checkpoint missing", "CheckPoint/Map 1/Checkpoint1.json", "is missing" },
        { "section truncated", "CheckPoint/Map 1/Checkpoint1.json", "could not be loaded" },
        { "first section missing", "CheckPoint/Map 1/Checkpoint0.json", "has no first section" },
        { "start at 1e39", "Map/Map 1.json", "not all finite" },
        { "start at 1e30", "Map/Map 1.json", "farther than" },
        { "start at -1e30 in y", "Map/Map 1.json", "farther than" },
        { "ground point at 1e39", "CheckPoint/Map 1/Checkpoint0.json", "EdgeCollider2D.points" },
        { "ground point at 2e5", "CheckPoint/Map 1/Checkpoint0.json", "EdgeCollider2D.points" },
    };

    /// <summary>
    /// A case added to Cases needs a label here too, since an unknown kind throws instead of
    /// running the test on undamaged content.
    /// </summary>
    private void Break(string kind, string file)
    {
        switch (kind)
        {
            case "bike truncated": case "section truncated": Mutate(file, Truncate); break;
            case "bike missing": case "section after a checkpoint missing": case "first section missing": Mutate(file, null); break;
            // Valid JSON that loads, with a PlayerManager but no controller, so the error has to
            // come from looking at the parts and not from the parser.
            case "bike without its parts": Mutate(file, _ => "{ \"name\": \"moto 0\", \"components\": [ { \"type\": \"PlayerManager\" } ] }"); break;
            case "bike wheel far away": Mutate(file, t => ReplaceFirstPosition(t, "[3e5, 0]")); break;
            case "start at 1e39": Mutate(file, t => Replace(t, "[0, 1.0]", "[1e39, 1.0]")); break;
            case "start at 1e30": Mutate(file, t => Replace(t, "[0, 1.0]", "[1e30, 1.0]")); break;
            case "start at -1e30 in y": Mutate(file, t => Replace(t, "[0, 1.0]", "[0, -1e30]")); break;
            case "ground point at 1e39": Mutate(file, t => Replace(t, "[-30, 0]", "[-30, 1e39]")); break;
            case "ground point at 2e5": Mutate(file, t => Replace(t, "[80, 0]", "[200000, 0]")); break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>Moves the first child object that has a position.</summary>
    private static string ReplaceFirstPosition(string text, string to)
    {
        // The search starts at "children", which skips a position of the root object written
        // before it.
        var at = text.IndexOf("\"position\":", text.IndexOf("\"children\"", StringComparison.Ordinal), StringComparison.Ordinal);
        Assert.True(at > 0);
        // The first bracket after the key closes the two-number array, and the text after it is
        // kept as it was.
        var end = text.IndexOf(']', at);
        return text[..at] + "\"position\": " + to + text[(end + 1)..];
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Broken_race_content_shows_the_data_error_screen_naming_the_file_and_ends_the_headless_run(string kind, string file, string says)
    {
        Break(kind, file);
        Boot(startMap: 1, autopilot: true);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // Ends at the quit request, after 600 frames (ten game seconds) or after 20 real seconds.
        // The clock matters when single frames become very slow, which a frame count alone would
        // not limit.
        for (var i = 0; i < 600 && !GameBoot.QuitRequested && sw.Elapsed.TotalSeconds < 20; i++) Rt.Frame(1.0 / 60);

        // Exactly one error may start with the file's path, so reporting the same file twice fails
        // as well.
        var error = Assert.Single(Game.DataErrors, e => e.StartsWith(file + ":", StringComparison.Ordinal));
        Assert.Contains(says, error);
        Assert.True(GameBoot.QuitRequested, "the one-map headless run did not end");
        // The same error text must turn up in the report and on the screen, not just in the game's
        // own list.
        Assert.Contains(error, (string[])GameBoot.ReportFields["dataErrors"]!);
        Assert.Equal(false, GameBoot.ReportFields["finished"]);
        var screen = Ui.dataErrorPanel!;
        Assert.True(screen.gameObject.activeInHierarchy);
        Assert.Contains(error, screen.errors);
        // nothing of the race was built
        Assert.False(Game.map.Alive());
        Assert.False(Game.player.Alive());
    }

    [Fact]
    public void Every_shipped_map_passes_the_check_with_every_shipped_bike()
    {
        _ = Game;
        BikeAssets.Register(Rt.Assets);
        var problems = new List<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(FindContent(), "Map"), "Map *.json"))
        {
            // Drops the four characters of "Map ", so "Map 12" gives 12.
            var map = int.Parse(Path.GetFileNameWithoutExtension(f)[4..], System.Globalization.CultureInfo.InvariantCulture);
            Rt.Assets.Root = FindContent();
            var root = Rt.Assets.Load<SceneObject>(MapManager.MapPath(map))!;
            foreach (var bike in Directory.GetFiles(Path.Combine(FindContent(), "Moto"), "moto *.json"))
                problems.AddRange(RaceContent.Check(Rt.Assets, map, root, "Moto/" + Path.GetFileNameWithoutExtension(bike)));
        }
        // Problems are gathered over all pairings first, so one failure shows every broken one
        // together.
        Assert.Empty(problems);
    }

    [Fact]
    public void A_sound_race_is_built_as_before()
    {
        Boot(startMap: 1, autopilot: true);
        // Two game seconds, enough to show that the race stays up after it was built.
        for (var i = 0; i < 120; i++) Rt.Frame(1.0 / 60);
        Assert.Empty(Game.DataErrors);
        Assert.True(Game.map.Alive());
        Assert.True(Game.player.Alive());
    }
}
