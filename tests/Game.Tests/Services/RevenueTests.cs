/*
 * Checks how ad revenue becomes analytics events: one event per impression, plus a threshold event
 * for the sum built up per ad format. Each test passes made-up impressions from Paid to
 * AnalyticsRevenueAds.SendEvent and reads the amounts back from the in-memory event log with
 * Values. Running sums and the date of the last threshold event live in PlayerPrefs, so they carry
 * over from one call to the next. The date comes from the manual clock, which starts at noon on 10
 * March 2026 and moves only when a test advances it.
 */
using System.Globalization;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Services;

public sealed class RevenueTests : ServicesTestBase
{
    public RevenueTests() => Install("none");

    private static ImpressionData Paid(double revenue, string format = "interstitial") => new()
    {
        Revenue = revenue, AdFormat = format, NetworkName = "House", AdUnitIdentifier = "inter-unit", Placement = "", CountryCode = "DE",
    };

    /// <summary>
    /// The amounts are logged as text with a decimal point, so they are parsed without regard to
    /// the machine's culture. Single fails the test if an event has no value parameter or has two.
    /// </summary>
    private List<double> Values(string eventName) => Logged_Events().Where(e => e.Name == eventName)
        .Select(e => double.Parse(e.Params.Single(p => p.Name == "value").Value, CultureInfo.InvariantCulture)).ToList();

    [Fact]
    public void Impressions_of_0_3_0_4_and_0_5_send_three_immediate_events_and_one_threshold_event_of_1_2()
    {
        // With the default minimum of 1.0, the sums 0.3 and 0.7 stay below it and 1.2 reaches it
        // on the third impression.
        foreach (var r in new[] { 0.3, 0.4, 0.5 }) AnalyticsRevenueAds.SendEvent(Paid(r), AdFormat.interstitial);

        Assert.Equal(new[] { 0.3, 0.4, 0.5 }, Values("ad_impression_mediation"));
        var threshold = Assert.Single(Values("ad_impression_threshold"));
        Assert.Equal(1.2, threshold, 5);
        // The fallback of -1 tells a sum reset to 0 from one that is missing.
        Assert.Equal(0f, PlayerPrefs.GetFloat("revenueAdinterstitial", -1));
        Assert.Equal("2026-03-10 12:00:00", PlayerPrefs.GetString("time_login_check_revinterstitial"));

        var first = Logged_Events().First(e => e.Name == "ad_impression_mediation");
        Assert.Equal(
            new[] { ("ad_platform", "string", "house"), ("ad_source", "string", "House"), ("ad_unit_name", "string", "inter-unit"), ("currency", "string", "USD"),
                    ("value", "double", "0.3"), ("placement", "string", ""), ("country_code", "string", "DE"), ("ad_format", "string", "interstitial") },
            first.Params);
    }

    [Fact]
    public void After_a_threshold_event_the_next_day_sends_one_whatever_the_sum()
    {
        AnalyticsRevenueAds.SendEvent(Paid(1.5), AdFormat.video_rewarded); // the first one needs the sum
        Assert.Single(Values("ad_impression_threshold"));

        Clock.Advance(TimeSpan.FromHours(11)); // 23:00 the same day
        // Still the same day and far below the minimum, so no event goes out, but the 0.01 is kept
        // in the sum.
        AnalyticsRevenueAds.SendEvent(Paid(0.01), AdFormat.video_rewarded);
        Assert.Single(Values("ad_impression_threshold"));

        Clock.Advance(TimeSpan.FromHours(1.5)); // 00:30 the next day
        AnalyticsRevenueAds.SendEvent(Paid(0.01), AdFormat.video_rewarded);
        Assert.Equal(2, Values("ad_impression_threshold").Count);
        // The event carries the whole sum since the last one, 0.01 + 0.01, not just the latest
        // impression.
        Assert.Equal(0.02, Values("ad_impression_threshold")[1], 5);
    }

    [Fact]
    public void Interstitial_and_rewarded_revenue_accumulate_separately()
    {
        // In a shared sum, 0.6 + 0.6 = 1.2 would pass the minimum of 1.0 and send an event.
        AnalyticsRevenueAds.SendEvent(Paid(0.6), AdFormat.interstitial);
        AnalyticsRevenueAds.SendEvent(Paid(0.6, "video_reward"), AdFormat.video_rewarded);
        Assert.Empty(Values("ad_impression_threshold"));
        Assert.Equal(0.6f, PlayerPrefs.GetFloat("revenueAdinterstitial"), 5);
        Assert.Equal(0.6f, PlayerPrefs.GetFloat("revenueAdvideo_rewarded"), 5);
        // The date is written only with a threshold event, so it must be absent here.
        Assert.False(PlayerPrefs.HasKey("time_login_check_revinterstitial"));
    }

    /// <summary>
    /// 23:59 on the 9th counts from midnight of that day, so a day has passed by noon on the 10th
    /// although only about twelve hours have. An empty date means no day has passed, while
    /// unreadable text counts as passed.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("not a date", true)]
    [InlineData("2026-03-09 23:59:00", true)]
    [InlineData("2026-03-10 00:00:01", false)]
    public void The_day_test_counts_days_from_the_midnight_that_began_the_stored_date(string stored, bool passed) =>
        Assert.Equal(passed, AnalyticsRevenueAds.DayPassed(stored, new DateTime(2026, 3, 10, 12, 0, 0)));

    [Fact]
    public void Revenue_events_are_sent_before_analytics_has_started()
    {
        Assert.False(FirebaseManager.FirebaseInitialized);
        AnalyticsRevenueAds.SendEvent(Paid(0.01), AdFormat.interstitial);
        // The shop click is dropped before start-up while the revenue event gets through, so only
        // the latter is in the log.
        FirebaseManager.LogClickShop();
        Assert.Equal(new[] { "ad_impression_mediation" }, EventNames());
    }
}
