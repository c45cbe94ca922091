/*
 * Checks how MaxAds loads, retries and shows ads, and what it reports about them. StartAds sets
 * the house ads' fill and delay, and tests change House.Options.Fill later to make loads succeed
 * or fail. Time is moved by hand, so long retry waits cost little real time. Results are read from
 * the retry counter, the logged events, the audio volume and the flag that holds back the app-open
 * ad.
 */
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Services;

public sealed class MaxAdsTests : ServicesTestBase
{
    /// <summary>Real seconds between one failed interstitial load and the next, for the first failures.</summary>
    private List<double> FailureGaps(int failures)
    {
        var at = new List<double>();
        var seen = 0;
        var ads = MaxAds.Instance!;
        while (at.Count < failures)
        {
            Rt.Frame(0.1);
            // A change of the retry counter marks a failed load, seen at most one 0.1 s frame
            // late.
            if (ads.interstitialRetryAttempt != seen)
            {
                seen = ads.interstitialRetryAttempt;
                // Back at 0 means a load succeeded, which ends the run of failures.
                if (seen == 0) break;
                at.Add(Rt.Time.realtimeSinceStartup);
            }
            // Stops the loop if failures cease; the seven that are asked for need only about 188
            // s.
            if (Rt.Time.realtimeSinceStartup > 2000) break;
        }
        // Pairs each time with the next, so seven failures give six gaps. Rounding removes the
        // error of the 0.1 s frames.
        return at.Zip(at.Skip(1), (a, b) => Math.Round(b - a)).ToList();
    }

    [Fact]
    public void Failed_loads_are_retried_after_4_8_16_32_64_and_64_seconds_of_real_time_even_while_the_game_is_frozen()
    {
        StartAds("none,delay=0");
        // Stops scaled game time, so a retry timed by it would not come.
        Rt.Time.timeScale = 0;
        var gaps = FailureGaps(7);
        Assert.Equal(new double[] { 4, 8, 16, 32, 64, 64 }, gaps);
        var counts = Logged_Events().Where(e => e.Name == "Load_Inter").Select(e => e.Params.Single()).Take(3).ToList();
        Assert.Equal(new[] { ("count", "int", "1"), ("count", "int", "2"), ("count", "int", "3") }, counts);
        Assert.True(LoggedText("Interstitial failed to load with error code: NoFill"));
    }

    [Fact]
    public void A_successful_load_resets_the_retry_delay_to_4_seconds()
    {
        var game = StartAds("none,delay=0");
        var ads = MaxAds.Instance!;
        // Failures fall at about 0, 4 and 12 s, so 13 s gives three. The next try is due 16 s
        // after the third, at about 28 s.
        Advance(4 + 8 + 1);
        Assert.Equal(3, ads.interstitialRetryAttempt);

        House.Options.Fill = 1;
        // Reaches about 29.5 s, past that fourth try, which now finds an ad and clears the
        // counter.
        Advance(16.5);
        Assert.Equal(0, ads.interstitialRetryAttempt);
        Assert.Contains("af_inters_api_called", EventNames());

        // Show it; the reload after it closes fails again and waits 4 s, not 32 s.
        House.Options.Fill = 0;
        game.Map = 9;
        Assert.True(ads.ShowInterstitial());
        // Past the three seconds before an interstitial may be closed.
        Advance(3.2);
        House.Current!.Close();
        Advance(0.2);
        Assert.Equal(1, ads.interstitialRetryAttempt);
        Assert.Equal(4f, ads.LastInterstitialRetryDelay);
    }

    [Fact]
    public void An_interstitial_asked_for_without_one_ready_is_counted_and_reported()
    {
        var game = StartAds("none,delay=0");
        // This map number is what the failure events carry as CurentLevel.
        game.SetIsPlayingMap(6);
        var ads = MaxAds.Instance!;
        Assert.False(ads.ShowInterstitial());
        Assert.False(ads.ShowInterstitial());
        Assert.Equal(2, game.NumberInterFail);
        var fails = Logged_Events().Where(e => e.Name == "Ads_Inter_Fail").ToList();
        Assert.Equal(2, fails.Count);
        Assert.Equal(("CurentLevel", "string", "6"), fails[0].Params.Single());
        // No ad was shown, so the next return from the background must not be treated as one
        // caused by an ad.
        Assert.False(AppOpenAdManager.isJustPauseByMediation);
    }

    [Fact]
    public void A_shown_interstitial_mutes_the_game_resets_the_miss_count_and_reports_its_revenue()
    {
        var game = StartAds();
        // Starts above zero so that the reset is visible.
        game.NumberInterFail = 4;
        var ads = MaxAds.Instance!;
        Assert.True(ads.ShowInterstitial());
        Assert.Equal(0, game.NumberInterFail);
        Assert.Equal(0f, AudioListener.volume);
        Assert.True(AppOpenAdManager.isJustPauseByMediation);
        var names = EventNames();
        Assert.Contains("Ads_Inter_Success", names);
        Assert.Contains("af_inters_displayed", names);
        var revenue = Logged_Events().Single(e => e.Name == "ad_impression_mediation");
        Assert.Equal("interstitial", revenue.Params.Single(p => p.Name == "ad_format").Value);
        // The value is logged as text with a decimal point, so it is read independently of the
        // machine's culture.
        var value = double.Parse(revenue.Params.Single(p => p.Name == "value").Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(value, 0.001, 0.05);

        Advance(3.1);
        House.Current!.Close();
        // The sound is back as soon as Close returns, with no frame in between.
        Assert.Equal(1f, AudioListener.volume);
        Advance(0.2);
        Assert.True(ads.ShowInterstitial()); // reloaded after closing
    }

    [Fact]
    public void A_banner_click_keeps_the_next_return_from_the_background_free_of_an_app_open_ad()
    {
        var game = StartAds();
        game.Map = 5;
        Assert.True(game.ShowBanner());
        Advance(0.2);
        Assert.True(House.Banner.IsShowing);
        Assert.True(LoggedText("Banner ad revenue paid"));
        // Cleared by hand so that the true expected below can come only from the click.
        AppOpenAdManager.isJustPauseByMediation = false;

        House.Banner.Click();
        Assert.True(LoggedText("Banner ad clicked"));
        Assert.True(AppOpenAdManager.isJustPauseByMediation);
        Assert.Equal(HouseAdKind.BannerLanding, House.Current?.Kind);
        // The landing page is closed first, so a null Current after the return means that no
        // app-open ad came up.
        House.Current!.Close();

        Rt.SetPaused(true);
        Clock.Advance(TimeSpan.FromMinutes(5));
        Rt.SetPaused(false);
        Assert.Null(House.Current);
        // The return used the flag up; the one after it is no longer covered.
        Assert.False(AppOpenAdManager.isJustPauseByMediation);
    }
}
