/*
 * Follows a crash from the bike's death to the game-over screen and back into the race. The tests
 * open the screen directly or through PlayerDie, step game time with Frames, and look at the crash
 * count, the revive buttons and the time scale. FinishLoading comes after Boot, and again after a
 * replay, so that the checks see a loaded map.
 */
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Race;

public sealed class ScreensGameOverTests : FlowTestBase
{
    [Theory]
    [InlineData(2, 0, true)]   // first crash of a map with the default setting: free revive
    [InlineData(2, 1, false)]  // the second: by video
    [InlineData(1, 0, false)]
    [InlineData(0, 0, false)]
    public void The_revive_buttons_follow_the_crashes_of_the_map(int setting, int crashesBefore, bool free)
    {
        Boot();
        FinishLoading();
        GameplayManager.NUMBER_DIE_REVIVE_VIDEO = setting;
        Game.numberDie = crashesBefore;
        Ui.SetStateGameOverPanel(true);
        var over = Ui.gameOverPanel!;
        // Opening the screen counts the crash itself. With setting 2, a count going from 0 to 1 is
        // still free, while 1 to 2 needs the video; with setting 1 the first crash already does.
        Assert.Equal(crashesBefore + 1, Game.numberDie);
        Assert.Equal(free, over.buttonRevive!.gameObject.activeSelf);
        Assert.Equal(!free, over.buttonReviveVideo!.gameObject.activeSelf);
    }

    [Fact]
    public void The_race_freezes_half_a_second_of_game_time_after_the_screen_opens_and_runs_again_when_it_hides()
    {
        Boot();
        FinishLoading();
        Ui.SetStateGameOverPanel(true);
        Assert.True(Ui.gameOverPanel!.buttonReplay!.IsInteractable()); // usable at once
        // 0.45 s lies just before the half second and the next 0.1 s goes past it, so the two
        // checks enclose the moment of the freeze.
        Frames(0.45);
        Assert.Equal(1f, Time.timeScale);
        Frames(0.1);
        Assert.Equal(0f, Time.timeScale);
        Frames(1.0);
        Assert.Equal(0f, Time.timeScale);
        Ui.SetStateGameOverPanel(false);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_crash_opens_the_screen_a_second_later_and_the_map_load_starts_the_count_again()
    {
        Boot();
        FinishLoading();
        Game.player!.PlayerDie();
        // The two waits add up to 1.1 s, with one check on either side of the one-second delay.
        Frames(0.9);
        Assert.False(Ui.gameOverPanel!.gameObject.activeSelf);
        Frames(0.2);
        Assert.True(Ui.gameOverPanel.gameObject.activeSelf);
        Assert.Equal(0f, Race.canvasGroup!.alpha);
        Assert.Equal(1, Game.numberDie);
        Assert.Contains("PlayerDie", EventNames());

        Ui.gameOverPanel.buttonReplay!.Press();
        FinishLoading();
        Assert.Equal(0, Game.numberDie);
        Assert.Equal(1f, Race.canvasGroup.alpha);
        Assert.False(Ui.gameOverPanel.gameObject.activeSelf);
    }

    [Fact]
    public void Skip_on_the_last_map_says_coming_soon_instead_of_a_video()
    {
        Boot();
        FinishLoading();
        // Set after loading, so the skip button sees the last map without that map having to be
        // loaded.
        Game.Map = Game.MAX_MAP;
        var notices = new List<string>();
        using var s = RxManager.ActionNotice.SubscribeSafe(notices.Add);
        Ui.SetStateGameOverPanel(true);
        Ui.gameOverPanel!.buttonSkipLevel!.Press();
        Assert.Equal(new[] { "Coming Soon!" }, notices);
        Assert.DoesNotContain("Ads_Reward", EventNames());
    }
}
