/*
 * Plays races frame by frame through simulated keys, pointer events and ads. Each test boots the
 * game, finishes loading and then lets a number of seconds pass with Frames before it looks at the
 * bike, the timer or the open panels. The first three tests hold an input while the bike may not
 * react and expect it to act once control is given. The last two expect timer and bike to stay
 * frozen until the ad is closed, so their waiting times depend on the length of the countdown and
 * of the ad.
 */
using Microsoft.Xna.Framework.Input;
using MotoKestrel.Engine;
using MotoKestrel.Game.Tests.Race;
using Xunit;

namespace MotoKestrel.Game.Tests.Desktop;

/// <summary>Keys held while control is handed over, and the race standing still behind full-screen ads.</summary>
public sealed class HeldInputAndAdTests : FlowTestBase
{
    /// <summary>
    /// Looked up at each use, so it follows Game.player if that changes.
    /// </summary>
    private MotoController Bike => Game.player!.motoControl!;

    private void Tap(Keys k)
    {
        // Press and release each get a frame of their own. Both within one frame would leave the
        // key up again by the time the game reads it.
        Rt.Input.BeginFrame();
        Rt.Input.SetKey(k, true);
        Rt.Frame();
        Rt.Input.BeginFrame();
        Rt.Input.SetKey(k, false);
        Rt.Frame();
    }

    [Theory]
    [InlineData(Keys.Up)]
    [InlineData(Keys.W)]
    public void Gas_held_from_the_count_of_two_moves_the_bike_at_GO(Keys gas)
    {
        Boot(progressMap: 2, startMap: 2);
        FinishLoading();
        var count = Race.countdownScript!;
        Frames(1.05);
        Assert.Equal("2", count.countdownText!.text);
        // This is the only key event of the test. The bike must pick up the held state at GO, as
        // no new press will come.
        Rt.Input.SetKey(gas, true);
        Frames(1.0);
        // About two seconds in, the count is still running and the gas must have no effect.
        Assert.False(Bike.addSpeed);
        var x0 = Bike.moto!.position.X;
        // Held through "1" and "GO!!!", never let go.
        Frames(1.6);
        Assert.True(count.StartRace);
        Assert.True(Bike.addSpeed);
        Frames(1.0);
        Assert.True(Bike.moto!.position.X > x0 + 0.5f, $"the bike stayed at {Bike.moto.position.X} (from {x0})");
    }

    [Fact]
    public void A_tilt_held_through_the_count_tilts_at_GO_and_a_pointer_held_gas_button_gives_gas()
    {
        Boot(progressMap: 2, startMap: 2);
        FinishLoading();
        Rt.Input.SetKey(Keys.Left, true);
        // No pointer-up follows, so the button counts as held from here on.
        Race.gasButton!.OnPointerDown(new MotoKestrel.Engine.UI.PointerEventData());
        Frames(2.0);
        Assert.Equal(0, Bike.rotate);
        Assert.False(Bike.addSpeed);
        // 3.7 seconds in all, which is past GO.
        Frames(1.7);
        Assert.Equal(1, Bike.rotate);
        Assert.True(Bike.addSpeed);
    }

    [Fact]
    public void A_key_pressed_while_paused_acts_when_the_race_resumes()
    {
        Boot();
        FinishLoading();
        Tap(Keys.Escape);
        Assert.True(Ui.pausePanel!.gameObject.activeSelf);
        // Pressed under the pause panel and not released, so resuming has to find it held.
        Rt.Input.SetKey(Keys.Up, true);
        Rt.Frame();
        var x0 = Bike.moto!.position.X;
        Frames(0.5);
        Assert.Equal(x0, Bike.moto.position.X);
        Ui.pausePanel.tatPauseButton!.Press();
        Frames(1.0);
        Assert.True(Bike.addSpeed);
        Assert.True(Bike.moto.position.X > x0 + 0.3f);
    }

    [Fact]
    public void The_race_timer_and_the_bike_stand_still_while_a_full_screen_ad_is_up()
    {
        Boot();
        FinishLoading();
        Rt.Input.SetKey(Keys.Up, true);
        Frames(1.0);
        var t0 = Race.timeStart;
        var x0 = Bike.moto!.position.X;
        MaxAds.Instance!.ShowInterstitial();
        Rt.Frame();
        Assert.NotNull(House.Current);
        Frames(2.5);
        // Two decimals of tolerance, since t0 was read before the frame that brings the ad up.
        Assert.Equal(t0, Race.timeStart, 2);
        Assert.Equal(x0, Bike.moto.position.X, 2);
        Assert.Equal(0f, Time.timeScale);

        // The close key closes the ad and does nothing else: no pause screen under it.
        Frames(1.0);
        Tap(Keys.Escape);
        Assert.Null(House.Current);
        Assert.False(Ui.pausePanel!.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Frames(0.5);
        // Shows that time really runs again, not just that the scale says 1.
        Assert.True(Race.timeStart > t0 + 0.4f);
    }

    [Fact]
    public void A_revive_paid_by_a_video_waits_for_the_video_to_close()
    {
        Boot();
        FinishLoading();
        Frames(1.0);
        Game.player!.PlayerDie();
        Frames(1.2);
        Assert.True(Ui.gameOverPanel!.gameObject.activeSelf);
        Ui.gameOverPanel.OnClickReviveVideoBtn();
        Rt.Frame();
        Assert.True(House.Current is not null, string.Join(",", EventNames()));
        // The reward is paid (the revive puts the timer back and asks for time scale 1) while the ad is still up.
        Frames(5.5);
        Assert.True(House.Current is { RewardPaid: true });
        // Read only after the reward, because the revive has set the timer back. An earlier value
        // would not match.
        var t0 = Race.timeStart;
        var revived = Game.player!;
        var x0 = revived.motoControl!.moto!.position;
        Frames(0.8);
        Assert.NotNull(House.Current);
        // Exact equality: not a single frame may count while the ad is still up, even though the
        // revive is done.
        Assert.Equal(t0, Race.timeStart);
        Assert.Equal(x0, revived.motoControl.moto!.position);
        Assert.Equal(0f, Time.timeScale);
        // The time scale the revive asked for takes effect only with this close.
        House.Current!.Close();
        Frames(0.5);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Race.timeStart > t0 + 0.3f);
        Assert.False(Ui.gameOverPanel.gameObject.activeSelf);
    }
}
