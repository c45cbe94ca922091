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
