/*
 * Follows what the player is told about progress and winning from screen to screen. Most tests
 * boot the game at a chosen map, finish loading, bring up a panel and let a frame pass, since
 * labels are refreshed by frames. FinishRace fakes a finished race, Next leaves the results, and
 * BackHomeFromGarage closes the garage those lead to; the tests of progress after a race use them
 * in that order. The last tests measure rendered text and screen rectangles to see that nothing
 * spills over or is covered.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Tests.Race;
using Xunit;

namespace MotoKestrel.Game.Tests.Desktop;

/// <summary>The home screen following the stored progress, the win rule told before and during a race, and texts that fit.</summary>
public sealed class HomeAndRuleTests : FlowTestBase
{
    private ResultPanel Results => Ui.homePanel!.resultPanel!;
    private string HomeMapText => Ui.homePanel!.textMap!.text;

    /// <summary>The results view over a live list with the player at <paramref name="place"/> (from 0).</summary>
    private void FinishRace(int map, int place)
    {
        // The map has to be set before the panel opens, since the results are judged for the map
        // being played.
        Game.SetIsPlayingMap(map);
        Race.listResult!.Clear();
        var rivals = new[] { "Viper", "Nova", "Blaze" };
        // i runs over the places and r over the rivals, and r moves on only when a rival is added.
        // For place 1 the list is Viper 40, You 41, Nova 42, Blaze 43.
        for (int i = 0, r = 0; i < 4; i++) Race.listResult.AddResultChild(i == place ? "You" : rivals[r++], 40f + i);
        // The second argument opens the results; tests that want the plain home screen pass false.
        Ui.SetStateHomePanel(true, true);
        Rt.Frame();
    }

    private void Next()
    {
        // The button is made active first, so the press does not depend on whether the panel has
        // shown it yet.
        Results.buttonNext!.gameObject.SetActive(true);
        Results.buttonNext.Press();
        Frames(1.5);
        FinishLoading();
        Rt.Frame();
    }

    /// <summary>Leaves the garage (where the results lead) by its home button, if it is open.</summary>
    private void BackHomeFromGarage()
    {
        // Does nothing when the garage is missing or hidden, so it can be called from either
        // screen.
        if (Ui.garaPanel is { } gara && gara.gameObject.activeInHierarchy)
        {
            gara.backHomeButton!.onClick.Invoke();
            FinishLoading();
            Rt.Frame();
        }
    }

    [Fact]
    public void After_a_win_home_names_the_map_the_race_button_starts()
    {
        Boot(progressMap: 2, startMap: 2);
        FinishLoading();
        FinishRace(2, place: 0);
        // Progress moves on as soon as the results show, before any button is pressed.
        Assert.Equal(3, Game.Map);
        Next(); // the results' next leads to the garage; its home button back to home
        BackHomeFromGarage();
        Assert.True(Ui.homePanel!.homeBasicPanel!.activeSelf);
        Assert.Equal("Map 3", HomeMapText);
        Assert.Equal(3, HomePanel.MapOnRaceButton(Game));
    }

    [Fact]
    public void After_a_skip_on_the_results_home_names_the_next_map()
    {
        Boot(progressMap: 2, startMap: 2);
        FinishLoading();
        Game.NumberFalseCurrentLevel = 5;
        FinishRace(2, place: 3);
        // Places count from 0, so place 3 is last of four and the map stays 2 until the skip is
        // paid.
        Assert.Equal(2, Game.Map);
        Results.OnClickButtonSkip();
        Frames(5.3); // the rewarded video pays after five seconds
        // The reward alone does not take the ad away; it has to be closed before the game goes on.
        House.Current?.Close();
        Frames(1.5);
        FinishLoading();
        Rt.Frame();
        Assert.Equal(3, Game.Map);
        BackHomeFromGarage();
        Assert.True(Ui.homePanel!.homeBasicPanel!.activeSelf);
        Assert.Equal("Map 3", HomeMapText);
    }

    [Fact]
    public void Progress_changed_while_home_stays_up_reaches_its_label()
    {
        Boot(progressMap: 4);
        FinishLoading();
        Ui.SetStateGameplayPanel(false);
        Ui.SetStateHomePanel(true, false);
        Rt.Frame();
        Assert.Equal("Map 4", HomeMapText);
        // Only the stored value changes. No panel is reopened, so the label must notice it within
        // a frame.
        Game.Map = 5;
        Rt.Frame();
        Assert.Equal("Map 5", HomeMapText);
    }

    /// <summary>
    /// On map 1 the rule is just to reach the finish, whatever the number of winning places. On map
    /// 3 the number decides, with wordings of their own for 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(1, 2, "Reach the finish to unlock the next map")]
    [InlineData(1, 1, "Reach the finish to unlock the next map")]
    [InlineData(3, 2, "Finish in the top 2 to unlock the next map")]
    [InlineData(3, 3, "Finish in the top 3 to unlock the next map")]
    [InlineData(3, 1, "Finish first to unlock the next map")]
    [InlineData(3, 0, "No place unlocks the next map on this map")]
    public void The_win_rule_says_what_the_results_screen_decides(int map, int topWin, string text) =>
        Assert.Equal(text, WinRule.Text(map, topWin));

    [Fact]
    public void The_win_rule_shows_before_the_start_and_on_the_pause_screen()
    {
        Boot(progressMap: 4, startMap: 4); // a map without a start-of-race power-up offer
        FinishLoading();
        var notice = Race.countdownScript!.GetComponent<WinRuleNotice>()!;
        Assert.True(notice.text!.gameObject.activeInHierarchy);
        Assert.Equal("Finish in the top 2 to unlock the next map", notice.text.text);
        // Long enough for the countdown to end, and the notice with it.
        Frames(5.0);
        Assert.False(notice.text.gameObject.activeInHierarchy);

        // Changed after the notice said 2, so the pause screen has to read the current value when
        // it opens.
        GameplayManager.TOP_WIN = 3;
        Race.pauseButton!.Press();
        Rt.Frame();
        Assert.Equal("Finish in the top 3 to unlock the next map", Ui.pausePanel!.textWinRule!.text);
        Assert.True(Ui.pausePanel.textWinRule.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Nine_long_data_errors_fit_their_box()
    {
        Boot();
        FinishLoading();
        var errors = Enumerable.Range(1, 9).Select(i => $"ConfigUpgrade/Table{i}: line {i * 7}, column 3: the cell 'x{i}' is not a whole number (expected the price of level {i} of the vehicle)").ToList();
        Ui.ShowDataErrors(errors);
        Rt.Frame();
        var text = Ui.dataErrorPanel!.textErrors!;
        var box = text.rectTransform.rect;
        var size = text.GetRenderedSize();
        // Half a unit of slack in each direction allows for rounding in the text measurement.
        Assert.True(size.Y <= box.height + 0.5f && size.X <= box.width + 0.5f, $"{size} in {box.width}x{box.height}");
        // Of the nine messages one is left out, and the text gives the number of those missing.
        Assert.Contains("1 more", text.text);
    }

    [Fact]
    public void The_notice_board_leaves_the_home_subtitle_clear()
    {
        Boot(progressMap: 4);
        FinishLoading();
        Ui.SetStateHomePanel(true, false);
        Rt.Frame();
        // The child is found by name. If it is missing or has another kind of transform, the cast
        // gives null and the next check fails.
        var subtitle = Ui.homePanel!.homeBasicPanel!.transform.Find("Subtitle") as RectTransform;
        Assert.NotNull(subtitle);
        var board = (RectTransform)Ui.noticeBoard!.transform;
        Assert.False(Overlap(Corners(subtitle!), Corners(board)), "the notice covers the subtitle");
    }

    private static (Vector2 min, Vector2 max) Corners(RectTransform rt)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetWorldCorners(c);
        // Corners 0 and 2 lie opposite each other, so their minimum and maximum span the
        // rectangle. This holds for rectangles that are not rotated.
        return (Vector2.Min(c[0], c[2]), Vector2.Max(c[0], c[2]));
    }

    /// <summary>
    /// Two boxes overlap when they do so on both axes. The comparisons are strict, so boxes that
    /// only touch, such as 0 to 10 and 10 to 20, do not count.
    /// </summary>
    private static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;
}
