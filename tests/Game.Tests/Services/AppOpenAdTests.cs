/*
 * Checks when an app-open ad may appear: at launch, or on a return from the background. Start
 * seeds the stored start count and the static loading flag, installs the services, and only then
 * adds the manager and runs half a second so that a load can finish. Background plays one pause
 * and resume with the clock moved in between. The tests read the outcome from House.Current, the
 * manager's own flags and the log.
 */
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Services;

public sealed class AppOpenAdTests : ServicesTestBase
{
    private AppOpenAdManager Start(int previousStarts, bool loadingScreenUp = false, string ads = "always")
    {
        // Holds the starts before this one, so a stored 0 gives COUNT_OPEN_GAME 1 and a stored 2
        // makes this the third start.
        PlayerPrefs.SetInt("COUNT_OPEN_GAME", previousStarts);
        AppOpenAdManager.canShowIsLoading = loadingScreenUp;
        Install(ads);
        _ = GameplayManager.Instance;
        var o = new SceneObject("AppOpenAdManager");
        var m = o.AddComponent<AppOpenAdManager>();
        m.androidID = "open-unit";
        Advance(0.5);
        return m;
    }

    private void Background(double seconds)
    {
        Rt.SetPaused(true);
        // The clock moves only between pause and resume, so the seconds count as time away.
        Clock.Advance(TimeSpan.FromSeconds(seconds));
        Rt.SetPaused(false);
    }

    [Fact]
    public void On_the_first_starts_the_ad_is_only_kept_and_shows_after_more_than_10_seconds_in_the_background()
    {
        var m = Start(previousStarts: 0, loadingScreenUp: true);
        Assert.Equal(1, AppOpenAdManager.COUNT_OPEN_GAME);
        Assert.True(m.HasAd);
        Assert.Null(House.Current);

        // Exactly 10 seconds away shows nothing, so the limit is exclusive; the 11 seconds below
        // pass it on their own.
        Background(10);
        Assert.Null(House.Current);

        Background(11);
        Assert.Equal(HouseAdKind.AppOpen, House.Current?.Kind);
        Assert.True(m.IsShowingAd);
        Assert.True(LoggedText("Displayed app open ad"));
        Assert.True(LoggedText("Received paid event. (currency: USD, value: "));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void On_the_third_start_the_ad_shows_at_once_only_while_the_loading_screen_is_up(bool loadingScreenUp, bool shown)
    {
        var m = Start(previousStarts: 2, loadingScreenUp: loadingScreenUp);
        // With no ad up, Current is null and the comparison is false. HasAd holds in both rows, so
        // the second row proves an ad was loaded and held back.
        Assert.Equal(shown, House.Current?.Kind == HouseAdKind.AppOpen);
        Assert.True(m.HasAd);
    }

    [Fact]
    public void A_return_after_one_of_the_games_own_ads_shows_nothing_and_the_next_return_does()
    {
        Start(previousStarts: 0);
        // The mark covers one return: it is used up by the 60 second absence, so the shorter one
        // after it shows the ad.
        AppOpenAdManager.PauseByMediation();
        Background(60);
        Assert.Null(House.Current);
        Assert.True(LoggedText("ShowAdIfAvailable isJustPauseByMediation True"));

        Background(11);
        Assert.Equal(HouseAdKind.AppOpen, House.Current?.Kind);
    }

    [Fact]
    public void A_closed_ad_is_replaced_by_a_new_load_and_an_old_one_is_not_shown()
    {
        var m = Start(previousStarts: 0);
        Background(11);
        // The extra 0.1 s passes the closing delay, without which Close could not be expected to
        // return true.
        Advance(HouseAds.AppOpenCloseAfter + 0.1);
        Assert.True(House.Current!.Close());
        Assert.True(LoggedText("Closed app open ad"));
        Assert.False(m.IsShowingAd);
        Advance(0.2);
        Assert.True(m.HasAd);

        Clock.Advance(TimeSpan.FromHours(4));
        Assert.False(m.IsAdAvailable); // too old
    }

    [Fact]
    public void A_failed_load_is_logged_and_nothing_shows()
    {
        Start(previousStarts: 5, loadingScreenUp: true, ads: "none,delay=0");
        Assert.True(LoggedText("Failed to load the ad. (reason: no ad to show)"));
        Assert.Null(House.Current);
    }

    [Fact]
    public void With_OPEN_ADS_ENABLE_off_nothing_is_loaded_during_the_run()
    {
        AppOpenAdManager.OPEN_ADS_ENABLE = 0;
        var m = Start(previousStarts: 5, loadingScreenUp: true);
        Background(60);
        Assert.False(m.HasAd);
        Assert.Null(House.Current);
    }
}
