/*
 * Checks the coins and the tilt lesson that map descriptions lay down, from the text to the loaded
 * object. Most tests call MapBuild.BuildText and read track.Things, where each coin has its place
 * in At and its worth in A, and track.Trace, which tells where each feature was laid. The shipped
 * maps are also held to limits on what their coins are worth. The last test loads a built section
 * through a Runtime and inspects the coin components on a copy.
 */
using MotoKestrel.Engine;
using MotoKestrel.Tools.Maps;
using Xunit;

namespace MotoKestrel.Game.Tests.Race;

/// <summary>Coins laid by the map builder: refusals, their places over the track, their worth on the shipped maps.</summary>
public sealed class MapCoinTests
{
    private const string Head = "flat 50\ncheckpoint\n";

    [Theory]
    [InlineData(Head + "flat 30\ncoins 3 2 -1\nend", 4, "is negative")]
    [InlineData(Head + "flat 30\ncoins 3 2 2 NaN\nend", 4, "'NaN' is not a number")]
    [InlineData(Head + "flat 30\ncoins 3 2 2 Infinity\nend", 4, "'Infinity' is not a number")]
    [InlineData(Head + "flat 30\ncoins 3 2 2 -0.5\nend", 4, "outside 0..5")]
    [InlineData(Head + "flat 30\ncoins 3 2 1.5\nend", 4, "not a whole number")]
    [InlineData(Head + "flat 30\ncoins 0\nend", 4, "from 1 to 40")]
    [InlineData(Head + "flat 30\ncoinarc 4\nend", 4, "no ramp or kicker")]
    [InlineData(Head + "flat 20\nramp 8 20\ngap 14\nflat 1\ncoinarc 4\nend", 7, "not built yet")]
    [InlineData(Head + "flat 20\ntutorialspin 80\nend", 4, "outside 0..60")]
    public void A_coin_line_that_does_not_fit_is_refused_with_its_file_and_line(string text, int line, string why)
    {
        var e = Assert.Throws<MapDescriptionException>(() => MapBuild.BuildText(text, "MapSource/Map 4.txt", 4));
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"MapSource/Map 4.txt:{line}: ", e.Message);
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void A_line_follows_the_ground_and_an_arc_rises_over_the_gap_and_comes_down_past_it()
    {
        var (track, _) = MapBuild.BuildText(Head + "slope 20 10\nflat 12\ncoins 4 2 5 0.5\nramp 8 20\ngap 8\nflat 30\ncoinarc 5\nend", "Map 4.txt", 4);
        var coins = track.Things.Where(t => t.Kind == "coin").ToList();
        // Four from the coins line and five from the arc, in the order of the description; the
        // Take and Skip below rely on that order.
        Assert.Equal(9, coins.Count);
        var line = coins.Take(4).ToList();
        Assert.All(line, c => Assert.Equal(5f, c.A));
        Assert.All(line, c => Assert.Equal(0.5f, c.B));
        // The feature laid just before the coins is the flat 12 at the top of the slope, so its
        // height is the raised ground and not the height of the start.
        var flat = track.Trace[track.Trace.FindIndex(t => t.feature == "coins") - 1].at;
        Assert.All(line, c => Assert.Equal(flat.Y + TrackBuilder.CoinHeight, c.At.Y, 3)); // over the raised ground
        // Four coins have three gaps, each the 2 m asked for; rounding takes out the float error
        // of the subtraction.
        Assert.Equal(new[] { 2f, 2f, 2f }, line.Zip(line.Skip(1), (a, b) => MathF.Round(b.At.X - a.At.X, 3)));
        var arc = coins.Skip(4).ToList();
        Assert.All(arc, c => Assert.Equal(1f, c.A)); // the default worth on maps 1 to 9
        var gapStart = track.Trace.Single(t => t.feature == "gap").at;
        Assert.True(arc[0].At.X > gapStart.X - 1 && arc[^1].At.X > gapStart.X + 8, "the arc spans the gap");
        var ys = arc.Select(c => c.At.Y).ToList();
        var top = ys.IndexOf(ys.Max());
        // With five coins at 0 to 4, a top at 1 to 3 means the arc both climbs and comes down
        // again.
        Assert.InRange(top, 1, 3);
        Assert.True(ys.Max() > gapStart.Y + 1.5f, "the arc rises above the lip");
    }

    [Fact]
    public void Every_shipped_map_has_coins_worth_a_tenth_to_half_of_its_first_place_reward()
    {
        var data = GameTestBase.FindContent();
        // The first row is a heading. Column 0 is the map and column 1 the reward for first place.
        var rewards = File.ReadAllLines(Path.Combine(data, "ConfigUpgrade", "ConfigCoinWin.txt")).Skip(1)
            .Select(l => l.Split(',')).Select(c => (map: int.Parse(c[0], System.Globalization.CultureInfo.InvariantCulture), first: int.Parse(c[1], System.Globalization.CultureInfo.InvariantCulture))).ToList();
        foreach (var (n, file) in MapBuild.Sources(data))
        {
            var (track, _) = MapBuild.BuildText(File.ReadAllText(file), file, n);
            // A row holds from its map until the next row begins, so the last row not above n
            // counts; this needs the rows in rising map order. With rows for 1 and 10, map 7 would
            // take the row of 1.
            var reward = rewards.Last(r => r.map <= n).first;
            // Whole-number division rounds both limits down: a reward of 105 allows 10 to 52.
            Assert.InRange(track.CoinTotal, reward / 10, reward / 2);
            Assert.Contains(track.Things, t => t.Kind == "coin" && t.Section == 0);
        }
    }

    [Fact]
    public void The_first_map_has_the_tilt_lesson_before_its_first_jump_and_the_other_maps_have_none()
    {
        foreach (var (n, file) in MapBuild.Sources(GameTestBase.FindContent()))
        {
            var (track, files) = MapBuild.BuildText(File.ReadAllText(file), file, n);
            var lessons = track.Things.Where(t => t.Kind == "tutorialspin").ToList();
            if (n != 1)
            {
                Assert.Empty(lessons);
                continue;
            }
            var lesson = Assert.Single(lessons);
            var firstJump = track.Trace.First(t => t.feature is "kicker" or "ramp").at.X;
            // At most 10 m ahead of the first kicker or ramp, so the lesson comes just before it
            // is needed and not after the jump.
            Assert.InRange(lesson.At.X, firstJump - 10f, firstJump);
            // The lesson on the track is not enough; its component must also be written to one of
            // the files the game loads.
            Assert.Contains(files.Values, f => f.Contains("\"TriggerTutorialSpin\"", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_built_coin_loads_with_its_value_its_sound_and_the_shared_pooled_sparkle()
    {
        using var rt = new Runtime(GameTestBase.FindContent());
        TerrainArt.Register(rt.Assets);
        CoinArt.Register(rt.Assets);
        var section = rt.Assets.Load<SceneObject>(MapManager.SectionPath(2, 0))!;
        var copy = SceneObject.Instantiate(section);
        var coins = copy.GetComponentsInChildren<TriggerMagnet>(includeInactive: true);
        Assert.NotEmpty(coins);
        Assert.All(coins, c =>
        {
            Assert.Equal(1, c.coinValue);
            Assert.NotNull(c.audioCoin);
            Assert.NotNull(c.coinTargetPlayer);
            // Starts switched off, so a freshly loaded coin does not yet move to the player.
            Assert.False(c.coinTargetPlayer!.enabled);
            Assert.Same(coins[0].effectCoin, c.effectCoin);
            Assert.Equal(MapLayers.Trigger, c.gameObject.layer);
        });
        // Needed beside the Same check above, which would also pass if the effect were null on
        // each coin.
        Assert.NotNull(coins[0].effectCoin);
    }
}
