/*
 * Checks how RemoteSettings.Apply treats single values at and beyond their limits, and how the
 * game clears bad values already in PlayerPrefs. Each fetch test takes the complete set from
 * RemoteSettingsTests.FullSet, swaps one value through Set and calls Apply directly, with no
 * service or document involved. The results are read back from PlayerPrefs, the log and the
 * GameplayManager getters. The start-up tests work the other way round: they write to PlayerPrefs
 * first and then touch GameplayManager.Instance, which triggers the check of stored values.
 */
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Services;

/// <summary>
/// Every remote setting has a range that keeps the game playable; a fetched value outside it is
/// refused key by key with a line naming the key, never reaches the store, and the rest of the set applies.
/// </summary>
public sealed class RemoteSettingRangeTests : GameTestBase
{
    /// <summary>
    /// Starts from a complete set so that the key under test is the one thing that can be refused;
    /// a missing key could end the apply step early, as it does for TOP_WIN.
    /// </summary>
    private static Dictionary<string, ConfigValue> Set(string key, object value)
    {
        var set = RemoteSettingsTests.FullSet();
        set[key] = value;
        return set.ToDictionary(p => p.Key, p => ConfigValue.FromObject(p.Value));
    }

    [Theory]
    [InlineData("TOP_WIN", -5)]
    [InlineData("TOP_WIN", 0)]
    [InlineData("TOP_WIN", 1_000_000_000)]
    [InlineData("TOP_WIN", 5)]
    [InlineData("TIME_SCALE_BOT_UP", "0")]
    [InlineData("TIME_SCALE_BOT_UP", "105,-110")]
    [InlineData("TIME_SCALE_BOT_DOWN", "95,0,90")]
    [InlineData("TIME_SCALE_BOT_DOWN", "100000")]
    [InlineData("TIME_SCALE_BOT_DOWN", "95,abc")]
    [InlineData("TIME_SHOWREWARD_NOT_SHOWINTERTITIAL", -1)]
    [InlineData("TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIAL", -15)]
    [InlineData("TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIALOTHER", 2_000_000_000)]
    [InlineData("TIME_FREE_SPIN", -12)]
    [InlineData("TIME_PAUSE_SHOW_ADS", -10)]
    [InlineData("DELAY_BUTTON_RACE", 1_000_000)]
    [InlineData("NUMBER_MAP_CHECK_INTERNET", 0)]
    [InlineData("NUMBER_DIE_REVIVE_VIDEO", -2)]
    [InlineData("MIN_LEVEL_NOT_SHOWINTERTITIAL", -1)]
    [InlineData("MIN_LEVEL_NOT_SHOWBANNER", int.MinValue)]
    [InlineData("LEVEL_X2COIN", -5)]
    [InlineData("OPEN_ADS_ENABLE", 7)]
    [InlineData("COUNT_OPEN_SHOW_ADS", -3)]
    [InlineData("MAX_DAY_SEND_REVENUE", -1)]
    [InlineData("MIN_VALUE_REVENUE", -2)]
    [InlineData("LEVEL_RATE", ",5,x,")]
    [InlineData("LEVEL_RATE", ",-5,")]
    [InlineData("MORE_GAME", "{\"name\":")]
    [InlineData("MORE_GAME", "[1,2]")]
    public void A_value_outside_its_range_is_refused_by_key_and_never_stored(string key, object value)
    {
        var applied = RemoteSettings.Apply(Set(key, value));

        // A refused value does not make Apply report failure; the set as a whole still counts as
        // applied.
        Assert.True(applied);
        Assert.False(PlayerPrefs.HasKey(key), $"{key} was written");
        Assert.Contains(Logged, e => e.Level == LogLevel.Warning && e.Message.StartsWith($"Remote setting {key}: ", StringComparison.Ordinal) && e.Message.Contains("refused", StringComparison.Ordinal));
        // the other keys of the set still apply
        foreach (var s in RemoteSettings.Table.Where(s => s.Key != key)) Assert.True(PlayerPrefs.HasKey(s.Key), s.Key);
    }

    [Theory]
    [InlineData("TOP_WIN", 1)]
    [InlineData("TOP_WIN", ResultPanel.TableRows)]
    [InlineData("TIME_SCALE_BOT_UP", "25,400")]
    [InlineData("TIME_SCALE_BOT_UP", "")]
    [InlineData("NUMBER_MAP_CHECK_INTERNET", 1)]
    [InlineData("TIME_SHOWREWARD_NOT_SHOWINTERTITIAL", 0)]
    [InlineData("OPEN_ADS_ENABLE", 0)]
    [InlineData("LEVEL_RATE", "")]
    [InlineData("MORE_GAME", "")]
    public void The_ends_of_a_range_are_accepted(string key, object value)
    {
        RemoteSettings.Apply(Set(key, value));
        Assert.True(PlayerPrefs.HasKey(key));
        // The rest of the set is valid too, so one "Remote setting" line of any kind means that a
        // good value was complained about.
        Assert.DoesNotContain(Logged, e => e.Message.StartsWith("Remote setting", StringComparison.Ordinal));
    }

    [Fact]
    public void A_first_place_wins_and_rivals_finish_after_a_refused_fetch()
    {
        PlayerPrefs.SetInt("TOP_WIN", 3);
        // The -5 replaces the set's own TOP_WIN, so the 3 read next can only be the value stored
        // before the fetch.
        RemoteSettings.Apply(Set("TOP_WIN", -5));
        Assert.Equal(3, GameplayManager.TOP_WIN);

        // The first Apply has already stored "90,95" for this key, so the refused "0,0" has usable
        // scales to leave in place.
        RemoteSettings.Apply(Set("TIME_SCALE_BOT_DOWN", "0,0"));
        var scales = GameplayManager.Instance!.RivalTimeScales;
        scales.ResetTimeScaleBot();
        Assert.All(scales.timeScaleBotDown, f => Assert.True(f > 0));
    }

    [Theory]
    [InlineData("TOP_WIN", -5)]
    [InlineData("TOP_WIN", 1_000_000_000)]
    [InlineData("NUMBER_MAP_CHECK_INTERNET", 0)]
    public void A_bad_value_stored_by_an_older_build_is_removed_when_the_game_starts(string key, int stored)
    {
        // The value must be stored before Instance is first touched, because creating the game
        // state is what runs the check.
        PlayerPrefs.SetInt(key, stored);
        _ = GameplayManager.Instance!;
        Assert.False(PlayerPrefs.HasKey(key));
        Assert.True(LoggedText($"Remote setting {key} as stored: {stored}"));
    }

    [Fact]
    public void A_bad_rival_time_scale_stored_by_an_older_build_is_removed_when_the_game_starts()
    {
        PlayerPrefs.SetString("TIME_SCALE_BOT_UP", "0,-50");
        // A valid neighbour shows that the clean-up works key by key: "0,-50" goes while "90,95"
        // stays.
        PlayerPrefs.SetString("TIME_SCALE_BOT_DOWN", "90,95");
        _ = GameplayManager.Instance!;
        Assert.False(PlayerPrefs.HasKey("TIME_SCALE_BOT_UP"));
        Assert.Equal("90,95", PlayerPrefs.GetString("TIME_SCALE_BOT_DOWN"));
    }
}
