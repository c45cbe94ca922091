/*
 * Boots the whole game headless through FlowTestBase and drives it from boot to race, results and
 * home by pressing the UI's own buttons. Boot stores the progress map, if one is given, before the
 * game starts, and that decides whether map 1 starts by itself or the home screen stays. Screen
 * changes pass through the loading screen, so a test calls FinishLoading before it checks where it
 * landed. That helper gives up silently after 600 frames, so a stuck loading screen shows up as a
 * failure in the asserts after it.
 */
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Race;

public sealed class FlowStartTests : FlowTestBase
{
    [Fact]
    public void A_fresh_install_stores_map_1_and_starts_it_without_the_home_screen()
    {
        Assert.False(PlayerPrefs.HasKey("map"));
        var game = Boot();
        Assert.True(Ui.homePanel!.gameObject.activeSelf); // the home screen shows under the loading screen
        FinishLoading();
        Assert.True(PlayerPrefs.HasKey("map"));
        // The fallback is 0, so a missing key cannot pass for map 1.
        Assert.Equal(1, PlayerPrefs.GetInt("map", 0));
        Assert.Equal(1, game.IsPlayingMap);
        Assert.True(game.map.Alive());
        Assert.True(game.player.Alive());
        Assert.False(Ui.homePanel.gameObject.activeSelf);
        Assert.True(Race.gameObject.activeSelf);
        Assert.Equal(60, MotoKestrel.Engine.Time.targetFrameRate);
    }

    [Fact]
    public void With_a_progress_map_of_2_or_more_the_home_screen_stays()
    {
        var game = Boot(progressMap: 2);
        FinishLoading();
        Assert.True(Ui.homePanel!.gameObject.activeSelf);
        Assert.True(Ui.homePanel.homeBasicPanel!.activeSelf);
        Assert.False(Ui.homePanel.homeResultPanel!.activeSelf);
        Assert.False(game.map.Alive());
        Assert.False(Race.gameObject.activeSelf);
    }
}

public sealed class FlowHomeAndResultsTests : FlowTestBase
{
    [Fact]
    public void The_race_button_starts_the_progress_map_and_a_won_race_advances_it()
    {
        var game = Boot(progressMap: 2);
        FinishLoading();
        Ui.homePanel!.buttonRace!.Press();
        Assert.True(Ui.garaPanel!.gameObject.activeSelf); // the garage stands between home and the race
        Ui.garaPanel.playButton!.Press();
        Assert.True(Ui.loadingPanel!.gameObject.activeSelf);
        FinishLoading();
        Assert.Equal(2, game.IsPlayingMap);
        Assert.False(Ui.homePanel.gameObject.activeSelf);
        Assert.Contains("Lv_2_Start", EventNames());

        // The player finishes first: three seconds later the results view, and map 3 is next.
        RxManager.AddResult.Publish("You");
        RxManager.finishMap.Publish(true);
        // No frame runs after the publishes; the test opens the results itself instead of waiting
        // out the delay.
        Ui.ShowUIFinishMap();
        // Map 2 wins a skin: its offer comes first, and continuing without it opens the results.
        Assert.True(Ui.getSkinPanel!.gameObject.activeSelf);
        Ui.getSkinPanel.OnClickTapToHome();
        Assert.True(Ui.homePanel.homeResultPanel!.activeSelf);
        Assert.False(Race.gameObject.activeSelf);
        var view = Ui.homePanel.resultPanel!;
        Assert.True(view.effectWin!.activeSelf);
        Assert.Equal(0, view.top);
        // Progress has moved from 2 to 3 here, while IsPlayingMap reaches 3 only once the garage's
        // play button has been pressed.
        Assert.Equal(3, game.Map);
        Rt.Frame();
        Assert.False(game.map.Alive());

        // Next pays the place reward (a one-second count-down), then the garage, whose play button goes on to map 3.
        view.buttonNext!.Press();
        // 1.1 s is 66 frames of 1/60 s, just past the count-down. Stopping sooner could leave the
        // loading screen unopened, and FinishLoading returns at once when that screen is inactive.
        Frames(1.1);
        FinishLoading();
        Assert.True(Ui.garaPanel.gameObject.activeSelf);
        Assert.False(Ui.homePanel.gameObject.activeSelf);
        Ui.garaPanel.playButton.Press();
        FinishLoading();
        Assert.Equal(3, game.IsPlayingMap);
    }

    [Fact]
    public void Back_on_the_game_over_screen_goes_home_through_the_loading_screen_and_tears_the_race_down()
    {
        // With no stored progress the boot goes straight into map 1, so a race is running for the
        // button to tear down.
        var game = Boot();
        FinishLoading();
        Ui.SetStateGameOverPanel(true);
        Ui.gameOverPanel!.buttonBack!.Press();
        Assert.True(Ui.gameOverPanel.gameObject.activeSelf); // until the home screen hides it
        FinishLoading();
        Assert.True(Ui.homePanel!.gameObject.activeSelf);
        Assert.False(Ui.gameOverPanel.gameObject.activeSelf);
        Assert.False(Race.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Rt.Frame();
        Assert.False(game.map.Alive());
        Assert.False(game.player.Alive());
    }
}
