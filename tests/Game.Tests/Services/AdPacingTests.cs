/*
 * Checks when banners, interstitials and rewarded videos may appear, and what a rewarded video
 * pays and reports. Each test starts the ads, sets the map level, moves the clock with Advance and
 * then asks the game for an ad. House.Current tells whether a full-screen ad is up, and the logged
 * event names tell how far a request got. An ad stays current until it is closed, so a test must
 * close one before it can check that the next request is refused.
 */
using System.Reactive.Linq;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using Xunit;

namespace MotoKestrel.Game.Tests.Services;

public sealed class AdPacingTests : ServicesTestBase
{
    [Fact]
    public void The_banner_shows_only_above_MIN_LEVEL_NOT_SHOWBANNER_and_the_panel_makes_room_for_it()
    {
        var game = StartAds();
        var canvas = Engine.UI.UI.CreateCanvas("Screens");
        var panel = Engine.UI.UI.Create("ad area", canvas.transform).Rect(new(0.5f, 0.5f), Vector2.Zero, new(1920, 300));
        Rt.Frame(0.02);
        var canvasHeight = ((RectTransform)canvas.transform).rect.height;
        Assert.True(canvasHeight > 500);

        // The limit itself still counts as too low; one level more, below, brings the banner.
        game.Map = GameplayManager.MIN_LEVEL_NOT_SHOWBANNER;
        Assert.False(game.ShowBannerBotton(null, null, panel));
        Assert.False(House.Banner.IsShowing);
        Assert.Equal(canvasHeight, panel.rect.height);

        game.Map += 1;
        Assert.True(game.ShowBannerTop(null, null, panel));
        Assert.True(House.Banner.IsShowing);
        Assert.Equal(BannerPosition.TopCenter, House.Banner.Position);
        // The banner takes 125 canvas units from the panel's height, which was the full canvas
        // height while no banner showed.
        Assert.Equal(canvasHeight - 125, panel.rect.height);

        game.HideBanner();
        Assert.False(House.Banner.IsShowing);
    }

    /// <summary>
    /// Earns a reward and leaves the screen free again. The wait runs 0.2 s past the countdown
    /// because the video pays while still open, and it has to be closed separately.
    /// </summary>
    private void WatchRewardedVideo(GameplayManager game)
    {
        var paid = false;
        game.ShowVideoReward(() => paid = true, FirebaseManager.RewardFor.AddCoin);
        Advance(HouseAds.RewardedPaysAfter + 0.2);
        Assert.True(paid);
        Assert.True(House.Current!.Close());
        Advance(0.2); // the next video loads
    }

    /// <summary>
    /// Waits until the ad accepts closing, since Close returns false before that, then gives the
    /// next one a moment to load.
    /// </summary>
    private void CloseInterstitial()
    {
        Advance(HouseAds.InterstitialCloseAfter + 0.1);
        Assert.True(House.Current!.Close());
        Advance(0.2);
    }

    [Fact]
    public void No_interstitial_within_the_reward_pause_after_an_earned_video()
    {
        var game = StartAds();
        game.Map = 5;
        Advance(20);
        WatchRewardedVideo(game);
        var earned = game.lastTimeVideoReward;
        Assert.True(earned > 20);

        // Advance takes a duration, so subtracting the current time lands on a fixed moment: 10 s
        // after the reward is refused, 16 s after it is allowed.
        Advance(earned + 10 - Rt.Time.realtimeSinceStartup);
        game.ShowFullBannerWin();
        Assert.Null(House.Current);

        Advance(earned + 16 - Rt.Time.realtimeSinceStartup);
        game.ShowFullBannerWin();
        Assert.Equal(HouseAdKind.Interstitial, House.Current?.Kind);
        // Showing the interstitial stamps the time from which the next spacing is measured.
        Assert.Equal(Rt.Time.realtimeSinceStartup, game.lastTimeIntertisal, 3);
        Assert.Contains("af_inters_ad_eligible", EventNames());
    }

    [Fact]
    public void Interstitials_keep_their_spacing_after_a_race_and_on_leaving_menus()
    {
        var game = StartAds();
        game.Map = 5;

        game.ShowFullBannerWin(); // within the first 15 s of the run
        Assert.Null(House.Current);

        Advance(16);
        game.ShowFullBannerWin();
        Assert.NotNull(House.Current);
        var first = game.lastTimeIntertisal;
        CloseInterstitial();

        // Both waits count from when the first ad was shown, not from when it was closed.
        Advance(first + 10 - Rt.Time.realtimeSinceStartup);
        game.ShowFullBannerWin();
        Assert.Null(House.Current);

        // Leaving a menu has a much longer spacing than finishing a race: 100 s is still refused,
        // 451 s is enough.
        Advance(first + 100 - Rt.Time.realtimeSinceStartup);
        game.ShowFullBannerOther();
        Assert.Null(House.Current);

        Advance(first + 451 - Rt.Time.realtimeSinceStartup);
        game.ShowFullBannerOther();
        Assert.Equal(HouseAdKind.Interstitial, House.Current?.Kind);
        Assert.Equal(2, EventNames().Count(n => n == "Ads_Inter_Success"));
        Assert.Equal(0, game.NumberInterFail); // gates that say no are not failures
    }

    [Fact]
    public void No_interstitial_at_or_below_MIN_LEVEL_NOT_SHOWINTERTITIAL()
    {
        var game = StartAds();
        game.Map = GameplayManager.MIN_LEVEL_NOT_SHOWINTERTITIAL;
        // 500 s outlasts the spacings tested above, so the level alone can be what refuses the ad.
        // The refusal comes before the eligible event is logged.
        Advance(500);
        game.ShowFullBannerOther();
        Assert.Null(House.Current);
        Assert.DoesNotContain("af_inters_ad_eligible", EventNames());
    }

    [Fact]
    public void A_rewarded_video_with_none_ready_reports_the_failure_and_never_pays()
    {
        var game = StartAds("none");
        // Map and the map being played differ on purpose, so the events below reveal which of the
        // two each one reports.
        game.Map = 4;
        game.SetIsPlayingMap(2);
        var notices = new List<string>();
        using var _ = RxManager.ActionNotice.Subscribe(notices.Add);
        var paid = false;

        game.ShowVideoReward(() => paid = true, FirebaseManager.RewardFor.Revive);
        Advance(10);

        Assert.False(paid);
        Assert.Equal(new[] { " 视频广告尚未加载敬请期待 " }, notices);
        var events = Logged_Events().Where(e => e.Name.StartsWith("Ads_Reward", StringComparison.Ordinal) || e.Name.StartsWith("af_rewarded", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "af_rewarded_ad_eligible", "Ads_Reward", "Ads_Reward_Fail" }, events.Select(e => e.Name));
        // The request carries the played map, 2, while the failure carries Map, 4.
        Assert.Equal(new[] { ("RewardFor", "string", "Revive"), ("CurentLevel", "string", "2") }, events[1].Params);
        Assert.Equal(new[] { ("RewardFor", "string", "Revive"), ("CurentLevel", "string", "4") }, events[2].Params);
    }

    [Fact]
    public void A_rewarded_video_pays_when_its_countdown_ends_while_still_on_screen_and_the_game_stays_muted_until_it_closes()
    {
        var game = StartAds();
        game.Map = 3;
        // A non-zero count makes the reset visible: opening a rewarded video sets it back to 0.
        game.NumberInterFail = 3;
        var paidWhileShown = false;
        var paid = 0;
        Rt.Time.timeScale = 0; // the game may be frozen under the ad: the countdown runs on real time

        // The callback records the state at the moment of payment, because by the end of the test
        // the ad is closed and the sound is back.
        game.ShowVideoReward(() => { paid++; paidWhileShown = House.Current is not null && AudioListener.volume == 0; }, FirebaseManager.RewardFor.X2Coin);
        Assert.Equal(0, game.NumberInterFail);
        Assert.True(AppOpenAdManager.isJustPauseByMediation);
        Assert.Equal(0f, AudioListener.volume);
        // Stops 0.3 s short of the countdown, then moves 0.5 s on, which ends 0.2 s past it; the
        // count shows a single payment.
        Advance(HouseAds.RewardedPaysAfter - 0.3);
        Assert.Equal(0, paid);
        Advance(0.5);
        Assert.Equal(1, paid);
        Assert.True(paidWhileShown);
        Assert.True(House.Current!.Close());
        Assert.Equal(1f, AudioListener.volume);
        Assert.Equal(new[] { "Ads_Reward", "Ads_Reward_Success", "Ads_Reward_Earn" }, EventNames().Where(n => n.StartsWith("Ads_Reward", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_rewarded_video_closed_before_its_countdown_ends_pays_nothing()
    {
        var game = StartAds();
        var paid = false;
        game.ShowVideoReward(() => paid = true, FirebaseManager.RewardFor.SkipLevel);
        Advance(2);
        Assert.True(House.Current!.Close());
        Advance(10);
        Assert.False(paid);
        // Without an earned reward the time stays 0, so closing early does not start the pause
        // that holds back interstitials.
        Assert.Equal(0f, game.lastTimeVideoReward);
        Assert.DoesNotContain("Ads_Reward_Earn", EventNames());
    }

    [Fact]
    public void An_interstitial_cannot_be_closed_in_its_first_three_seconds()
    {
        var game = StartAds();
        game.Map = 5;
        Advance(16);
        game.ShowFullBannerWin();
        var ad = House.Current!;
        // 2.5 s is refused and leaves the ad up; 0.6 s more makes 3.1 s, and the same call
        // succeeds.
        Advance(2.5);
        Assert.False(ad.Close());
        Advance(0.6);
        Assert.True(ad.Close());
        Assert.Null(House.Current);
    }
}
