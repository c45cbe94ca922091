/*
 * Drives remote settings from a fetched document to the values the game reads, including failed
 * fetches, bad documents and bad values. A test writes a document with WriteDoc, passes its path
 * to Install and calls StartAndWaitForFetch, which starts FirebaseManager and steps frames until
 * the log shows an outcome. Results are then read through the public getters with ReadAll and
 * compared with FullSet or Defaults, while _applied tells whether success was announced. Install
 * has to come before the first use of FirebaseManager.Instance, since that use starts the fetch.
 * The last tests skip the fetch and set a value directly to check how token lists are matched.
 */
using System.Text.Json;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Services;

public sealed class RemoteSettingsTests : ServicesTestBase
{
    /// <summary>
    /// Counts how often loadConfigSuccess was raised; xUnit builds a new instance for each test
    /// case, so it starts at zero.
    /// </summary>
    private int _applied;

    /// <summary>
    /// Subscribes in the constructor, before a test can start a fetch, so no announcement is
    /// missed.
    /// </summary>
    public RemoteSettingsTests() => FirebaseManager.loadConfigSuccess += () => _applied++;

    /// <summary>A fetched set that holds every key, with values unlike the defaults.</summary>
    internal static Dictionary<string, object> FullSet() => new()
    {
        ["MIN_LEVEL_NOT_SHOWINTERTITIAL"] = 4,
        ["TIME_SHOWREWARD_NOT_SHOWINTERTITIAL"] = 20,
        ["TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIAL"] = 30,
        ["TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIALOTHER"] = 300,
        ["TIME_FREE_SPIN"] = "6", // services often send numbers as text
        ["LEVEL_RATE"] = ",5,15,",
        ["LEVEL_X2COIN"] = 7,
        ["LEGACY_VERSION"] = ",a_1.1,",
        ["FORCE_VERSION"] = ",a_1.2,a_1.3,",
        ["NUMBER_DIE_REVIVE_VIDEO"] = 3,
        ["NUMBER_DIE_SKIP_VIDEO"] = 4,
        ["MIN_LEVEL_NOT_SHOWBANNER"] = 3,
        ["DELAY_BUTTON_RACE"] = 2,
        ["TIME_SCALE_BOT_DOWN"] = "90,95",
        ["TIME_SCALE_BOT_UP"] = "105,110",
        ["MIN_VALUE_REVENUE"] = 2,
        ["MAX_DAY_SEND_REVENUE"] = 2,
        ["MORE_GAME"] = "{\"name\":\"promo2\"}",
        ["NUMBER_MAP_CHECK_INTERNET"] = 6,
        ["CHECK_INTERNET"] = "SPIN,",
        ["TOP_WIN"] = 3,
        ["OPEN_ADS_ENABLE"] = 0,
        ["COUNT_OPEN_SHOW_ADS"] = 5,
        ["TIME_PAUSE_SHOW_ADS"] = 20,
    };

    /// <summary>
    /// A string is written as it stands, which lets a test supply broken JSON; anything else is
    /// serialized. The random part of the name keeps two documents in one test apart.
    /// </summary>
    private string WriteDoc(object doc)
    {
        var path = Path.Combine(TempDir, "remote-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, doc as string ?? JsonSerializer.Serialize(doc));
        return path;
    }

    /// <summary>
    /// Waits for whichever outcome is logged first, success or failure, so the caller must assert
    /// which one it got. If none appears, PumpUntil throws after its time limit instead of hanging.
    /// </summary>
    private void StartAndWaitForFetch()
    {
        _ = FirebaseManager.Instance;
        PumpUntil(() => LoggedText("Remote data loaded and ready") || LoggedText("Fetch failed") || LoggedText("Fetch throttled") || LoggedText("still pending"));
        Rt.Frame(0.02); // the apply step runs one continuation later
    }

    /// <summary>
    /// The order matters, since it is compared with RemoteSettings.Table entry by entry. The types
    /// matter too: values are compared as boxed objects, so MIN_VALUE_REVENUE is 1.0f and not 1.
    /// </summary>
    private static readonly (string Key, object Default)[] Defaults =
    {
        ("MIN_LEVEL_NOT_SHOWINTERTITIAL", 2), ("TIME_SHOWREWARD_NOT_SHOWINTERTITIAL", 15), ("TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIAL", 15),
        ("TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIALOTHER", 450), ("TIME_FREE_SPIN", 12), ("LEVEL_RATE", ",5,15,30,45,60,75,"), ("LEVEL_X2COIN", 5),
        ("LEGACY_VERSION", ""), ("FORCE_VERSION", ""), ("NUMBER_DIE_REVIVE_VIDEO", 2), ("NUMBER_DIE_SKIP_VIDEO", 3), ("MIN_LEVEL_NOT_SHOWBANNER", 2),
        ("DELAY_BUTTON_RACE", 0), ("TIME_SCALE_BOT_DOWN", ""), ("TIME_SCALE_BOT_UP", ""), ("MIN_VALUE_REVENUE", 1.0f), ("MAX_DAY_SEND_REVENUE", 1),
        ("MORE_GAME", ""), ("NUMBER_MAP_CHECK_INTERNET", 5), ("CHECK_INTERNET", "SPIN,GIFT,"), ("TOP_WIN", 2), ("OPEN_ADS_ENABLE", 1),
        ("COUNT_OPEN_SHOW_ADS", 3), ("TIME_PAUSE_SHOW_ADS", 10),
    };

    /// <summary>Every setting through its own getter, by key.</summary>
    private static Dictionary<string, object> ReadAll() => new()
    {
        ["MIN_LEVEL_NOT_SHOWINTERTITIAL"] = GameplayManager.MIN_LEVEL_NOT_SHOWINTERTITIAL,
        ["TIME_SHOWREWARD_NOT_SHOWINTERTITIAL"] = GameplayManager.TIME_SHOWREWARD_NOT_SHOWINTERTITIAL,
        ["TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIAL"] = GameplayManager.TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIAL,
        ["TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIALOTHER"] = GameplayManager.TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIALOTHER,
        ["TIME_FREE_SPIN"] = GameplayManager.TIME_FREE_SPIN,
        ["LEVEL_RATE"] = GameplayManager.LEVEL_RATE,
        ["LEVEL_X2COIN"] = GameplayManager.LEVEL_X2COIN,
        ["LEGACY_VERSION"] = GameplayManager.LEGACY_VERSION,
        ["FORCE_VERSION"] = GameplayManager.FORCE_VERSION,
        ["NUMBER_DIE_REVIVE_VIDEO"] = GameplayManager.NUMBER_DIE_REVIVE_VIDEO,
        ["NUMBER_DIE_SKIP_VIDEO"] = GameplayManager.NUMBER_DIE_SKIP_VIDEO,
        ["MIN_LEVEL_NOT_SHOWBANNER"] = GameplayManager.MIN_LEVEL_NOT_SHOWBANNER,
        ["DELAY_BUTTON_RACE"] = GameplayManager.DELAY_BUTTON_RACE,
        ["TIME_SCALE_BOT_DOWN"] = GameplayManager.TIME_SCALE_BOT_DOWN,
        ["TIME_SCALE_BOT_UP"] = GameplayManager.TIME_SCALE_BOT_UP,
        ["MIN_VALUE_REVENUE"] = AnalyticsRevenueAds.MIN_VALUE_REVENUE,
        ["MAX_DAY_SEND_REVENUE"] = AnalyticsRevenueAds.MAX_DAY_SEND_REVENUE,
        ["MORE_GAME"] = MoreGamePanel.MORE_GAME,
        ["NUMBER_MAP_CHECK_INTERNET"] = GameplayManager.NUMBER_MAP_CHECK_INTERNET,
        ["CHECK_INTERNET"] = GameplayManager.CHECK_INTERNET,
        ["TOP_WIN"] = GameplayManager.TOP_WIN,
        ["OPEN_ADS_ENABLE"] = AppOpenAdManager.OPEN_ADS_ENABLE,
        ["COUNT_OPEN_SHOW_ADS"] = AppOpenAdManager.COUNT_OPEN_SHOW_ADS,
        ["TIME_PAUSE_SHOW_ADS"] = AppOpenAdManager.TIME_PAUSE_SHOW_ADS,
    };

    /// <summary>
    /// Turns a value of FullSet into what its getter should return: the text "6" becomes the number
    /// 6 and the rest pass unchanged. MIN_VALUE_REVENUE is not covered, so callers expect 2.0f for
    /// it themselves.
    /// </summary>
    private static object Expected(object fetched) => fetched switch
    {
        "6" => 6,
        int i => i,
        _ => fetched,
    };

    [Fact]
    public void A_first_run_without_network_keeps_every_default_and_reports_the_failed_fetch()
    {
        Install(remoteConfig: "http://192.0.2.1/config.json", offline: true);
        StartAndWaitForFetch();
        Assert.True(LoggedText("not fetched: no network connection"));

        var lines = Logged.Select(e => e.Message).ToList();
        var order = new[] { "Enabling data collection.", "start Init RemoteConfig", "Set Default finish", "Fetch encountered an error.", "Fetch failed for unknown reason" };
        // Takes the first line equal to each text; other lines may lie between them. Positions
        // such as 0, 2, 5 pass the order check below, while 0, 5, 2 fail.
        var at = order.Select(t => lines.FindIndex(l => l == t)).ToArray();
        // Must be checked apart from the order, because a missing first line gives -1, which would
        // still sort into first place.
        Assert.DoesNotContain(-1, at);
        Assert.Equal(at.OrderBy(i => i), at);

        Assert.True(FirebaseManager.FirebaseInitialized);
        Assert.Equal(0, _applied);
        var all = ReadAll();
        Assert.Equal(24, RemoteSettings.Table.Count);
        // Ties Defaults to the table, so a setting added, removed or moved in one but not the
        // other fails here.
        Assert.Equal(RemoteSettings.Table.Select(t => t.Key), Defaults.Select(d => d.Key));
        foreach (var (key, def) in Defaults)
        {
            Assert.Equal(def, all[key]);
            // The getters supply defaults without storing them, so the key stays absent even after
            // ReadAll has read it.
            Assert.False(PlayerPrefs.HasKey(key), key);
        }
        Assert.True(GameplayManager.CHECK_INTERNET_SPIN);
        Assert.True(GameplayManager.CHECK_INTERNET_GIFT);
    }

    [Fact]
    public void A_fetched_set_is_stored_with_its_types_and_outlives_the_run()
    {
        var prefsFile = Path.Combine(TempDir, "prefs.json");
        // The preferences need a real file, set before the fetch, so that a second runtime can
        // load what this one stored.
        Rt.Prefs = new Preferences(prefsFile);
        Install(remoteConfig: WriteDoc(FullSet()));
        StartAndWaitForFetch();

        Assert.True(LoggedText("Fetch completed successfully!"));
        // Success is announced once for the whole set, not once per key.
        Assert.Equal(1, _applied);
        var all = ReadAll();
        foreach (var (key, value) in FullSet())
            Assert.Equal(key == "MIN_VALUE_REVENUE" ? 2.0f : Expected(value), all[key]);
        // The fallback of -1 differs from the fetched value, so 2.0 must come from the store.
        Assert.Equal(2.0f, PlayerPrefs.GetFloat("MIN_VALUE_REVENUE", -1f)); // stored as a float, not an int
        Assert.True(GameplayManager.CHECK_INTERNET_SPIN);
        Assert.False(GameplayManager.CHECK_INTERNET_GIFT);

        // The next run cannot fetch, yet starts with the fetched values.
        using var next = new Runtime(dataRoot: FindContent());
        // Opens the same file afresh. The test never saves by hand, so the first run itself must
        // have brought the fetched values to disk.
        next.Prefs = new Preferences(prefsFile);
        next.SetService<IAnalyticsService>(new EventLogClient(null));
        next.SetService<IAttributionService>(new EventLogClient(null));
        var o = new GameOptions();
        // This document is never created, which makes the second fetch fail.
        o.Extra["remote-config"] = Path.Combine(TempDir, "missing.json");
        o.Extra["ads"] = "none";
        MotoKestrel.Game.Services.Install(next, o, TestSettings());
        _ = FirebaseManager.Instance;
        // The first run's fetch succeeded, so this text can only come from the second run.
        PumpNext(next, () => LoggedText("Fetch failed for unknown reason"));
        // The fetched 3 differs from the default of 2, which shows that the value was loaded and
        // not merely defaulted.
        Assert.Equal(3, GameplayManager.TOP_WIN);
        Assert.Equal(",a_1.2,a_1.3,", GameplayManager.FORCE_VERSION);
        // The second runtime has taken over as the current one; Rt must be put back before the
        // base class cleans up.
        Rt.MakeCurrent();
    }

    /// <summary>
    /// Steps the given runtime, where PumpUntil would step Rt. The loop gives up after ten seconds,
    /// and the final assert turns that into a test failure. The short sleep leaves time for work on
    /// other threads.
    /// </summary>
    private static void PumpNext(Runtime rt, Func<bool> until)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!until() && sw.Elapsed.TotalSeconds < 10) { rt.Frame(0.02); Thread.Sleep(2); }
        Assert.True(until());
    }

    [Fact]
    public void A_set_without_TOP_WIN_updates_the_keys_before_it_only_and_stays_silent()
    {
        // The stored 4 and 30 match neither the defaults (2 and 10) nor FullSet (3 and 20), so a
        // getter's result shows which source it came from.
        PlayerPrefs.SetInt("TOP_WIN", 4);
        PlayerPrefs.SetInt("TIME_PAUSE_SHOW_ADS", 30);
        var set = FullSet();
        set.Remove("TOP_WIN");
        Install(remoteConfig: WriteDoc(set));
        StartAndWaitForFetch();

        // The absent key ends the apply step before success is announced, even though earlier keys
        // have been stored by then.
        Assert.Equal(0, _applied);
        Assert.True(LoggedText("no value for TOP_WIN"));
        var all = ReadAll();
        var keys = RemoteSettings.Table.Select(t => t.Key).ToList();
        // TOP_WIN has index 20 in the table, so indexes 0 to 19 are the keys applied before it.
        // Moving it in the table means changing this bound.
        for (var i = 0; i < 20; i++)
            Assert.Equal(keys[i] == "MIN_VALUE_REVENUE" ? 2.0f : Expected(set[keys[i]]), all[keys[i]]);
        Assert.Equal(4, GameplayManager.TOP_WIN);
        // The three keys after TOP_WIN were in the document with 0, 5 and 20 but are not applied:
        // two still give their defaults and the third its stored 30.
        Assert.Equal(1, AppOpenAdManager.OPEN_ADS_ENABLE);
        Assert.Equal(3, AppOpenAdManager.COUNT_OPEN_SHOW_ADS);
        Assert.Equal(30, AppOpenAdManager.TIME_PAUSE_SHOW_ADS);
    }

    [Fact]
    public void A_value_of_the_wrong_kind_is_logged_with_its_key_and_skipped_without_ending_the_apply_step()
    {
        // 8 is neither the default 12 nor FullSet's 6, so reading it back proves that a skipped
        // key keeps its stored value.
        PlayerPrefs.SetInt("TIME_FREE_SPIN", 8);
        var set = FullSet();
        set["TIME_FREE_SPIN"] = "soon";
        // Larger than int.MaxValue (2147483647), so it is a whole number that still cannot be
        // stored as an int.
        set["LEVEL_X2COIN"] = 3000000000L;
        set["MIN_LEVEL_NOT_SHOWBANNER"] = 2.5;
        set["MIN_VALUE_REVENUE"] = "lots";
        Install(remoteConfig: WriteDoc(set));
        StartAndWaitForFetch();

        Assert.True(LoggedText("Remote setting TIME_FREE_SPIN: \"soon\" is not a whole number"));
        Assert.True(LoggedText("Remote setting LEVEL_X2COIN: 3000000000 is outside the range"));
        Assert.True(LoggedText("Remote setting MIN_LEVEL_NOT_SHOWBANNER: 2.5 is not a whole number"));
        Assert.True(LoggedText("Remote setting MIN_VALUE_REVENUE:"));
        Assert.Equal(8, GameplayManager.TIME_FREE_SPIN);
        // Nothing was stored for this key or the next two, so skipping them leaves the defaults.
        Assert.Equal(5, GameplayManager.LEVEL_X2COIN);
        Assert.Equal(2, GameplayManager.MIN_LEVEL_NOT_SHOWBANNER);
        Assert.Equal(1.0f, AnalyticsRevenueAds.MIN_VALUE_REVENUE);
        // the keys after the bad ones were applied, to the end of the table
        Assert.Equal(",5,15,", GameplayManager.LEVEL_RATE);
        Assert.Equal(20, AppOpenAdManager.TIME_PAUSE_SHOW_ADS);
        // Four skipped keys do not stop the announcement, unlike a missing TOP_WIN.
        Assert.Equal(1, _applied);
    }

    [Theory]
    [InlineData("{ \"TOP_WIN\": 3, ", "not JSON")]
    [InlineData("[1, 2, 3]", "not an object of settings")]
    [InlineData("\"TOP_WIN\"", "not an object of settings")]
    [InlineData("", "not JSON")]
    [InlineData("oversized", "more than the limit")]
    public void An_unreadable_or_oversized_document_is_rejected_and_changes_nothing(string text, string why)
    {
        var settings = TestSettings();
        // A small limit lets a short document exceed it: the 5000 characters put into MORE_GAME
        // are already more than 4096 bytes.
        settings.RemoteConfigMaxBytes = 4096;
        if (text == "oversized")
        {
            var big = FullSet();
            big["MORE_GAME"] = new string('x', 5000);
            // The oversized document is valid JSON with every key present, so its size is the one
            // reason to reject it.
            text = JsonSerializer.Serialize(big);
        }
        Install(remoteConfig: WriteDoc(text), settings: settings);
        StartAndWaitForFetch();

        Assert.True(LoggedText(why), string.Join("\n", Logged.Select(l => l.Message)));
        Assert.True(LoggedText("Fetch failed for unknown reason"));
        Assert.Equal(0, _applied);
        // Rejection covers the whole document: even the well-formed TOP_WIN at the start of the
        // cut-off JSON is not stored.
        foreach (var s in RemoteSettings.Table) Assert.False(PlayerPrefs.HasKey(s.Key), s.Key);
    }

    [Theory]
    [InlineData("SPIN,", true, false)]
    [InlineData("GIFT,", false, true)]
    [InlineData("", false, false)]
    public void The_network_check_flags_follow_the_tokens_of_CHECK_INTERNET(string setting, bool spin, bool gift)
    {
        // The flags are read after the setting is changed at run time, so they must follow its
        // current text.
        GameplayManager.CHECK_INTERNET = setting;
        Assert.Equal(spin, GameplayManager.CHECK_INTERNET_SPIN);
        Assert.Equal(gift, GameplayManager.CHECK_INTERNET_GIFT);
    }

    [Theory]
    [InlineData(true, "1.3", true)]
    [InlineData(true, "1.2", true)]
    [InlineData(true, "1.30", false)]
    [InlineData(false, "1.3", false)]
    [InlineData(true, "1", false)]
    public void FORCE_VERSION_matches_whole_tokens_of_platform_and_version(bool android, string version, bool forced)
    {
        // Tokens are fenced by commas, so "1.30" must not match by starting with 1.3, nor "1" by
        // being the start of both entries. The a_ entries count for Android only, so 1.3 on the
        // other platform is not forced.
        GameplayManager.FORCE_VERSION = ",a_1.2,a_1.3,";
        Assert.Equal(forced, TuningValues.IsForceVersion(android, version));
    }

    /// <summary>
    /// The empty version is the awkward case, since a plain substring search finds an empty string
    /// in any text.
    /// </summary>
    [Fact]
    public void An_empty_version_list_matches_nothing() =>
        Assert.False(TuningValues.IsForceVersion(true, "1.3") || TuningValues.IsLegacyVersion(false, ""));

    [Theory]
    [InlineData(15, true)]
    [InlineData(5, true)]
    [InlineData(1, false)]
    [InlineData(51, false)]
    public void LEVEL_RATE_matches_whole_map_numbers(int map, bool rate)
    {
        // Map 1 is part of "15" and map 51 begins with 5, so a search for bare digits would
        // wrongly accept them.
        GameplayManager.LEVEL_RATE = ",5,15,";
        var game = GameplayManager.Instance!;
        // CanShowRate depends on the map being played, so the map must be set before it is read.
        game.SetIsPlayingMap(map);
        Assert.Equal(rate, game.CanShowRate);
    }
}
