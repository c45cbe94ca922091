/*
 * Writes raw values into the preferences, creates the game state through GameplayManager.Instance,
 * and then looks at what is stored and logged. The order matters in all these tests: the clamp
 * runs when the instance is created, so a value set afterwards would not be checked. Values in
 * range must stay as they are without a log line, and a corrected one must also reach the
 * preferences file.
 */
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Core;

/// <summary>
/// Stored progress outside its range (an older build, another tool, a hand edit) is brought into
/// range when the game state is created, with a log line naming the key, and stored so.
/// </summary>
public sealed class ProgressRangeTests : GameTestBase
{
    /// <summary>The shipped arenas hold 16 maps: the map reached runs from 1 to 17.</summary>
    private const int MapAfterLast = 46; // 45 shipped maps

    /// <summary>
    /// Both sides of the ranges are covered where there is an upper limit: map 5000 comes back as
    /// 46 and WinGiftCache 9 as MAXGIFTPOINT, while values that are too low rise to 0 or 1
    /// depending on the key.
    /// </summary>
    [Theory]
    [InlineData("map", -3, 1)]
    [InlineData("map", 0, 1)]
    [InlineData("map", int.MinValue, 1)]
    [InlineData("map", 5000, MapAfterLast)]
    [InlineData("coin", -1, 0)]
    [InlineData("coin", int.MinValue, 0)]
    [InlineData("LevelGame", 0, 1)]
    [InlineData("Experience", -40, 0)]
    [InlineData("NumberInterFail", -2, 0)]
    [InlineData("转 ", -7, 0)]
    [InlineData("WinGiftCache", -1, 0)]
    [InlineData("WinGiftCache", 9, ProgressStore.MAXGIFTPOINT)]
    [InlineData("NumberOfMagnet", -1, 0)]
    [InlineData("NumberOfCashNitro", int.MinValue, 0)]
    [InlineData("NumberOfStartNitro", -3, 0)]
    [InlineData("NumberOfSuperSpin", -3, 0)]
    [InlineData("Star At Map4", 7, ProgressStore.MaxStars)]
    [InlineData("Star At Map12", -1, 0)]
    public void A_stored_value_outside_its_range_is_clamped_on_load_and_said_with_its_key(string key, int stored, int expected)
    {
        PlayerPrefs.SetInt(key, stored);
        var gm = GameplayManager.Instance!;

        // The limit for the stored map is one above the number of maps: 45 maps allow 46, the
        // state after the last one is won.
        Assert.Equal(MapAfterLast - 1, gm.MAX_MAP);
        Assert.Equal(expected, PlayerPrefs.GetInt(key));
        // The warning has to carry the key in quotes and the old value, for example 'map' (-3).
        Assert.Contains(Logged, e => e.Level == LogLevel.Warning && e.Message.Contains($"'{key}' ({stored})", StringComparison.Ordinal));
    }

    [Fact]
    public void A_negative_start_count_is_clamped_before_the_start_is_counted()
    {
        PlayerPrefs.SetInt("StartGameCount", -10);
        var gm = GameplayManager.Instance!;
        // -10 becomes 0 and the start then counts to 1. Counting without the clamp would give -9.
        Assert.Equal(1, gm.StartGameCount);
        Assert.True(LoggedText("'StartGameCount' (-10)"));
    }

    [Fact]
    public void Home_shows_a_playable_map_after_a_stored_map_of_minus_three()
    {
        PlayerPrefs.SetInt("map", -3);
        PlayerPrefs.SetInt("coin", int.MinValue);
        var gm = GameplayManager.Instance!;
        Assert.Equal(1, gm.Map);
        Assert.Equal(0, gm.Money);
        gm.AddCoin(10); // a balance at the integer minimum would wrap on the next grant
        Assert.Equal(10, gm.Money);
    }

    [Theory]
    [InlineData("map", 1)]
    [InlineData("map", MapAfterLast)]
    [InlineData("coin", 0)]
    [InlineData("coin", int.MaxValue)]
    [InlineData("WinGiftCache", ProgressStore.MAXGIFTPOINT)]
    [InlineData("NumberOfMagnet", 0)]
    [InlineData("Star At Map3", ProgressStore.MaxStars)]
    [InlineData("LevelGame", 1)]
    public void A_value_within_its_range_is_kept_without_a_word(string key, int value)
    {
        PlayerPrefs.SetInt(key, value);
        _ = GameplayManager.Instance!;
        Assert.Equal(value, PlayerPrefs.GetInt(key));
        // Only lines starting with "Progress:" count here, so other log output at creation does
        // not fail the test.
        Assert.DoesNotContain(Logged, e => e.Message.StartsWith("Progress:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_clamped_value_is_flushed_so_the_next_start_finds_it_in_range()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var path = Path.Combine(dir.FullName, "prefs.json");
            var seed = new Preferences(path);
            seed.SetInt("map", -3);
            seed.SetInt("coin", -100);
            seed.Save();
            // Swapped in before the game state exists, so that the clamp reads from and writes to
            // this file.
            Rt.Prefs = new Preferences(path);
            _ = GameplayManager.Instance!;
            // A second Preferences on the same path knows only what was written to disk, so this
            // fails if the clamped values stayed in memory.
            var reopened = new Preferences(path);
            Assert.Equal(1, reopened.GetInt("map"));
            Assert.Equal(0, reopened.GetInt("coin"));
        }
        finally { dir.Delete(true); }
    }
}
