using Microsoft.Xna.Framework.Input;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Tests.Race;
using Xunit;

namespace MotoKestrel.Game.Tests.Desktop;

/// <summary>The game's screens driven by keys alone: home to settings and back, and a race's keys left to the bike.</summary>
public sealed class MenuNavigationTests : FlowTestBase
{
    private UISystem UiSystem => UISystem.Of(Rt)!;

    private void Tap(Keys k)
    {
        Rt.Input.BeginFrame();
        Rt.Input.SetKey(k, true);
        Rt.Frame();
        Rt.Input.BeginFrame();
        Rt.Input.SetKey(k, false);
        Rt.Frame();
    }

    [Fact]
    public void Home_is_driven_with_arrows_and_Enter_into_the_settings_and_Escape_comes_back()
    {
        Boot(progressMap: 2);
        FinishLoading();
        Ui.SetStateHomePanel(true, false);
        Rt.Frame();
        var home = Ui.homePanel!;
        Tap(Keys.Down);
        Assert.Same(home.buttonRace, UiSystem.focusedButton); // the race button is what Enter starts
        // Right and down lead over the right-hand column to the quit button in the corner, up to the settings.
        Tap(Keys.Right);
        Assert.NotSame(home.buttonRace, UiSystem.focusedButton);
        for (var i = 0; i < 6 && UiSystem.focusedButton != home.buttonQuit; i++) Tap(UiSystem.focusedButton == home.buttonSettings ? Keys.Down : Keys.Right);
        for (var i = 0; i < 6 && UiSystem.focusedButton != home.buttonQuit; i++) Tap(Keys.Down);
        Assert.Same(home.buttonQuit, UiSystem.focusedButton);
        Tap(Keys.Up);
        Assert.Same(home.buttonSettings, UiSystem.focusedButton);
        Tap(Keys.Enter);
        Assert.True(Ui.settingsPanel!.gameObject.activeSelf);
        Rt.Frame();
        Assert.False(UiSystem.focusedButton is null || UiSystem.focusedButton == home.buttonSettings); // the focus is on the settings now
        Assert.True(UiSystem.IsReachable(Ui.settingsPanel.language!));
        Assert.False(UiSystem.IsReachable(home.buttonRace!));
        Tap(Keys.Escape);
        Assert.False(Ui.settingsPanel.gameObject.activeSelf);
        Assert.True(home.gameObject.activeSelf);
    }

    [Fact]
    public void A_race_buttons_take_no_focus()
    {
        Boot(progressMap: 2, startMap: 2);
        FinishLoading();
        Ui.SetStateGameplayPanel(true);
        Rt.Frame();
        Assert.False(UiSystem.IsReachable(Race.gasButton!));
        Assert.False(UiSystem.IsReachable(Race.pauseButton!));
        Tap(Keys.Up);
        Assert.Null(UiSystem.focusedButton);
    }
}
