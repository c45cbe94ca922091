/*
 * Drives the overlay that draws the house ads and compares its objects with the state held in
 * House. Press feeds keys through the runtime's input, and Advance moves time on for countdowns
 * and close buttons. The overlay catches up with House when a frame runs, so a frame follows each
 * change before its objects are read.
 */
using Microsoft.Xna.Framework.Input;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using Xunit;

namespace MotoKestrel.Game.Tests.Services;

public sealed class HouseAdOverlayTests : ServicesTestBase
{
    /// <summary>
    /// Holds the key for one frame and releases it in the next. BeginFrame comes before each SetKey
    /// so that the change belongs to the frame about to run.
    /// </summary>
    private void Press(Keys k)
    {
        Rt.Input.BeginFrame();
        Rt.Input.SetKey(k, true);
        Rt.Frame(0.02);
        Rt.Input.BeginFrame();
        Rt.Input.SetKey(k, false);
        Rt.Frame(0.02);
    }

    [Fact]
    public void A_rewarded_video_asked_for_with_the_debug_key_shows_its_countdown_and_pays_only_when_it_ends()
    {
        StartAds();
        var overlay = HouseAdOverlay.Create(Rt, House, debugKeys: true);
        Press(Keys.F9);

        var full = overlay.FullScreen;
        Assert.True(full.activeInHierarchy);
        Assert.StartsWith("Reward in 5 s", overlay.Status.text);
        // Three of the five seconds have passed, so about two are left and nothing is paid yet.
        Advance(3);
        Assert.StartsWith("Reward in 2 s", overlay.Status.text);
        Assert.Equal(0, overlay.DebugRewardsPaid);
        // Brings the total to about 5.2 s, just past the end of the video.
        Advance(2.2);
        Assert.Equal(1, overlay.DebugRewardsPaid);
        Assert.StartsWith("Reward earned", overlay.Status.text);

        overlay.CloseButton.Press();
        Rt.Frame(0.02);
        Assert.False(full.activeInHierarchy);
        // Still one: closing after the end must not pay a second time.
        Assert.Equal(1, overlay.DebugRewardsPaid);
    }

    [Fact]
    public void The_interstitial_close_button_appears_after_three_seconds_and_Esc_closes_it_then()
    {
        StartAds();
        var overlay = HouseAdOverlay.Create(Rt, House, debugKeys: true);
        Press(Keys.F10);
        var close = overlay.CloseButton.gameObject;
        Assert.Equal(HouseAdKind.Interstitial, House.Current?.Kind);
        Assert.False(close.activeSelf);
        // Esc before the three seconds are over must leave the ad open, just as the button is
        // still hidden.
        Press(Keys.Escape);
        Assert.NotNull(House.Current);

        Advance(3.1);
        Assert.True(close.activeSelf);
        Press(Keys.Escape);
        Assert.Null(House.Current);
    }

    [Fact]
    public void The_banner_strip_follows_the_banner_position()
    {
        var game = StartAds();
        var overlay = HouseAdOverlay.Create(Rt, House, debugKeys: false);
        game.Map = 5;
        game.ShowBannerTop();
        Advance(0.2);
        var banner = overlay.BannerStrip;
        Assert.True(banner.gameObject.activeSelf);
        // An anchor of 1 in Y is the top edge of the canvas and 0 the bottom edge.
        Assert.Equal(1f, banner.anchorMin.Y);
        game.ShowBannerBotton();
        Rt.Frame(0.02);
        Assert.Equal(0f, banner.anchorMin.Y);
        game.HideBanner();
        Rt.Frame(0.02);
        Assert.False(banner.gameObject.activeSelf);
    }
}
