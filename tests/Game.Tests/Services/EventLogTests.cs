/*
 * Checks the event log from the JSON lines on disk up to the game's own calls. EventLogClient
 * turns events into records, JsonLinesLog appends and rotates them, and FirebaseManager sits above
 * as the game's entry point. The tests cover the record format, recovery from a torn line,
 * rotation, and failures that must stay away from the game. The second class checks where Install
 * lets the log file be placed.
 */
using System.Text;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Services;

public sealed class EventLogTests : ServicesTestBase
{
    [Fact]
    public void Events_are_written_one_json_line_each_with_parameters_in_order_and_types()
    {
        // The analytics folder does not exist yet, so the log has to create it.
        var path = Path.Combine(TempDir, "analytics", "events.jsonl");
        using var client = new EventLogClient(new JsonLinesLog(path), Clock);
        // Set before the first event, because a record carries the user properties known when it
        // is written.
        client.SetUserProperty("Level", "7");
        client.LogEvent("Lv_Win", new AnalyticsParameter("CurentLevel", "7"), new AnalyticsParameter("Top", "1"), new AnalyticsParameter("Time", 61.25));
        client.LogEvent("Load_Inter", "count", 3L);
        client.SendEvent("af_inters_displayed", new Dictionary<string, string>());

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        var records = JsonLinesLog.Read(path);
        var win = records[0];
        Assert.Equal("2026-03-10T12:00:00.000Z", win.GetProperty("time").GetString());
        Assert.Equal("analytics", win.GetProperty("service").GetString());
        // Parameters are stored as an array of name, type and value, which keeps their order and
        // lets "7" stay a string while 61.25 is a double.
        var ps = win.GetProperty("params").EnumerateArray().Select(p => (p.GetProperty("name").GetString()!, p.GetProperty("type").GetString()!)).ToList();
        Assert.Equal(new[] { ("CurentLevel", "string"), ("Top", "string"), ("Time", "double") }, ps);
        Assert.Equal("7", win.GetProperty("user").GetProperty("Level").GetString());
        Assert.Equal(3, records[1].GetProperty("params")[0].GetProperty("value").GetInt64());
        Assert.Equal("attribution", records[2].GetProperty("service").GetString());
    }

    [Fact]
    public void A_torn_last_line_is_skipped_by_readers_and_the_next_record_starts_on_a_line_of_its_own()
    {
        var path = Path.Combine(TempDir, "events.jsonl");
        // The third record stops in the middle and has no line end, as after a crash during a
        // write.
        File.WriteAllText(path, "{\"event\":\"a\"}\n{\"event\":\"b\"}\n{\"event\":\"to", Encoding.UTF8);
        Assert.Equal(new[] { "a", "b" }, JsonLinesLog.Read(path).Select(r => r.GetProperty("event").GetString()));

        // Append must end the torn line first. Otherwise the new record would be glued to the
        // fragment, and readers would skip both as one unreadable line.
        using (var log = new JsonLinesLog(path)) log.Append("{\"event\":\"c\"}"u8);
        Assert.Equal(new[] { "a", "b", "c" }, JsonLinesLog.Read(path).Select(r => r.GetProperty("event").GetString()));
    }

    [Fact]
    public void The_log_rotates_by_size_and_keeps_the_previous_file()
    {
        var path = Path.Combine(TempDir, "events.jsonl");
        using var log = new JsonLinesLog(path, maxBytes: 1024);
        // Sixty records of about 38 bytes make some 2270 bytes, more than two files of 1024 can
        // hold. The oldest are therefore dropped, and the check below starts from the first
        // survivor instead of 0.
        for (var i = 0; i < 60; i++) log.Append(Encoding.UTF8.GetBytes($"{{\"n\":{i},\"pad\":\"{new string('x', 20)}\"}}"));
        Assert.True(new FileInfo(path).Length <= 1024);
        Assert.True(File.Exists(log.RotatedPath));
        var all = JsonLinesLog.ReadWithRotated(path).Select(r => r.GetProperty("n").GetInt32()).ToList();
        Assert.Equal(59, all[^1]);
        Assert.Equal(Enumerable.Range(all[0], all.Count), all); // no gap, no repeat
    }

    [Fact]
    public void Analytics_never_throws_into_the_game()
    {
        // A plain file stands where the log needs a folder, so the events file cannot be created.
        var blocker = Path.Combine(TempDir, "not-a-folder");
        File.WriteAllText(blocker, "");
        using var client = new EventLogClient(new JsonLinesLog(Path.Combine(blocker, "events.jsonl")), Clock);
        client.LogEvent("Lv_Win", new AnalyticsParameter("Time", double.NaN));
        client.LogEvent("Lv_Fail", (AnalyticsParameter[])null!);
        client.LogEvent(null!, "x", (string)null!);
        client.SendEvent("af", null!);
        // Four events fail to reach the disk but give one error line, so a broken disk does not
        // flood the log. Recent still holds all four.
        Assert.Equal(1, Logged.Count(l => l.Message.StartsWith("Cannot write", StringComparison.Ordinal)));
        Assert.Equal(4, client.Recent.Count);
        // JSON has no NaN, so the value is written as null.
        Assert.Contains("\"value\":null", client.Recent[0]);
    }

    [Fact]
    public void FirebaseManager_events_are_dropped_until_the_service_has_started_and_the_map_sets_the_Level_property()
    {
        Install("none", remoteConfig: "none");
        var game = GameplayManager.Instance!;
        _ = FirebaseManager.Instance;
        // Sent before any frame has run, so the service is not ready; this event and the Level
        // property from Map 2 are dropped.
        FirebaseManager.LogLevelStart(3);
        game.Map = 2;
        Assert.Empty(Events.Recent);

        Advance(0.2);
        Assert.True(FirebaseManager.FirebaseInitialized);
        game.Map = 12;
        FirebaseManager.LogLevelStart(12);
        FirebaseManager.LogLevelFail(12, 4, 80.5f);
        Assert.Equal("12", Events.GetUserProperty("Level"));
        var e = Logged_Events();
        // The first event being level 12 shows that the one for level 3 was not queued and sent
        // late.
        Assert.Equal("Lv_12_Start", e[0].Name);
        Assert.Equal(new[] { ("CurentLevel", "string", "12"), ("Top", "string", "4"), ("Time", "double", "80.5") }, e[1].Params);
    }

    /// <summary>
    /// Plays both services at once and throws from each call that would record something; only the
    /// collection switch does nothing quietly.
    /// </summary>
    private sealed class BrokenAnalytics : IAnalyticsService, IAttributionService
    {
        public void SetAnalyticsCollectionEnabled(bool enabled) { }
        public void SetUserProperty(string name, string value) => throw new IOException("disk gone");
        public void LogEvent(string name) => throw new IOException("disk gone");
        public void LogEvent(string name, string parameterName, long value) => throw new IOException("disk gone");
        public void LogEvent(string name, string parameterName, string value) => throw new IOException("disk gone");
        public void LogEvent(string name, string parameterName, double value) => throw new IOException("disk gone");
        public void LogEvent(string name, params AnalyticsParameter[] parameters) => throw new IOException("disk gone");
        public void SendEvent(string name, IReadOnlyDictionary<string, string> values) => throw new IOException("disk gone");
    }

    [Fact]
    public void A_failing_analytics_service_never_reaches_the_game()
    {
        var broken = new BrokenAnalytics();
        Rt.SetService<IAnalyticsService>(broken);
        Rt.SetService<IAttributionService>(broken);
        var game = StartAds();
        game.Map = 7; // sets the user property
        FirebaseManager.LogLevelStart(7);
        FirebaseManager.LogUpgradeMoto();
        ApsflyerTracking.SendEventShowInter();
        AnalyticsRevenueAds.SendEvent(new ImpressionData { Revenue = 0.5, AdFormat = "interstitial" }, AdFormat.interstitial);
        game.ShowVideoReward(null, FirebaseManager.RewardFor.Spin);
        Advance(6);
        // The map keeps its new value although setting the matching user property threw.
        Assert.Equal(7, game.Map);
        Assert.NotNull(House.Current); // the video still played
    }
}

/// <summary>
/// The place of the log file is decided during Install, so each test installs the services into a
/// second runtime over the same data folder.
/// </summary>
public sealed class EventLogPlacementTests : ServicesTestBase
{
    [Theory]
    [InlineData("prefs.json")]
    [InlineData("MotoKestrel.log")]
    [InlineData("../outside.jsonl")]
    [InlineData("/tmp/outside.jsonl")]
    public void An_events_file_named_outside_the_data_folder_or_over_the_game_s_files_is_refused(string name)
    {
        using var rt = new Runtime(dataRoot: TempDir);
        var o = new GameOptions { DataDir = TempDir };
        o.Extra["ads"] = "none";
        var settings = TestSettings();
        settings.AnalyticsLogFile = name;
        MotoKestrel.Game.Services.Install(rt, o, settings);
        var events = rt.GetService<EventLogClient>()!;
        // A refused name leaves the client without a file, yet it must still accept the event
        // below.
        Assert.Null(events.FilePath);
        events.LogEvent("Lv_Win");
        Assert.True(LoggedText($"analyticsLogFile '{name}' is refused"));
        Assert.False(File.Exists(Path.Combine(TempDir, "prefs.json")));
        Assert.False(File.Exists(Path.Combine(TempDir, "..", "outside.jsonl")));
        // Done before rt is disposed at the end of the method, so that the base class's runtime is
        // the current one again for what follows.
        Rt.MakeCurrent();
    }

    [Fact]
    public void The_shipped_events_file_name_lands_in_the_data_folder()
    {
        using var rt = new Runtime(dataRoot: TempDir);
        var o = new GameOptions { DataDir = TempDir };
        o.Extra["ads"] = "none";
        var settings = TestSettings();
        settings.AnalyticsLogFile = "analytics/events.jsonl";
        MotoKestrel.Game.Services.Install(rt, o, settings);
        Assert.Equal(Path.Combine(TempDir, "analytics", "events.jsonl"), rt.GetService<EventLogClient>()!.FilePath);
        Rt.MakeCurrent();
    }
}
