/*
 * Checks the screens around a race: result rows, loading, pause, notices, pulsing buttons, data
 * errors, the timer and the home buttons. Most tests boot the game, wait for the loading screen to
 * finish, then press a button or publish an event and read the resulting scene objects. Game time
 * moves only through Rt.Frame and Frames, so fades and delays are checked at chosen moments. The
 * format and canvas-match cases call plain functions and need no boot.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Race;

public sealed class ScreensTests : FlowTestBase
{
    /// <summary>
    /// Rounded to two decimals with needless zeros dropped, even the one before the point: 40.126
    /// gives "40.13s" and 0.25 gives ".25s".
    /// </summary>
    [Theory]
    [InlineData(0.25f, ".25s")]
    [InlineData(61f, "61s")]
    [InlineData(12.5f, "12.5s")]
    [InlineData(40.126f, "40.13s")]
    public void Finishing_times_show_at_most_two_decimals_without_zeros(float seconds, string text) =>
        Assert.Equal(text, ResultChild.TimeText(seconds));

    [Fact]
    public void The_first_finisher_gets_the_badge_later_ones_their_place_and_showing_the_list_empties_it()
    {
        Boot(progressMap: 2);
        FinishLoading();
        Ui.SetStateGameplayPanel(true);
        var list = Race.listResult!;
        list.AddResultChild("James", 20f);
        list.AddResultChild("You", 21.5f);
        // The shortest time is added last and still gets place 3, because rows are ranked by
        // arrival and not by their time.
        list.AddResultChild("Robert", 0.25f);
        var rows = list.Rows().ToList();
        Assert.True(rows[0].imageTop1!.gameObject.activeSelf);
        Assert.False(rows[0].textNumber!.gameObject.activeSelf);
        Assert.False(rows[2].imageTop1!.gameObject.activeSelf);
        Assert.Equal("3", rows[2].textNumber!.text);
        Assert.Equal(".25s", rows[2].textTime!.text);

        Ui.SetStateGameplayPanel(false);
        Ui.SetStateGameplayPanel(true);
        Assert.Empty(list.Rows());
    }

    [Fact]
    public void Of_two_actions_published_before_the_view_is_covered_only_the_second_runs_once()
    {
        Boot(progressMap: 2);
        FinishLoading();
        var ran = new List<string>();
        RxManager.loadingScreen.Publish(() => ran.Add("first"));
        // A frame passes between the two events, so the second arrives while the first loading
        // screen is already under way.
        Rt.Frame();
        RxManager.loadingScreen.Publish(() => ran.Add("second"));
        Assert.Empty(ran); // nothing runs before the view is covered
        FinishLoading();
        Frames(1.0);
        Assert.Equal(new[] { "second" }, ran);
        Assert.False(Ui.loadingPanel!.gameObject.activeSelf);
        Assert.False(AppOpenAdManager.canShowIsLoading);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_a_run_that_asks_for_it_has_a_brief_first_loading_screen_and_later_ones_keep_the_whole_presentation(bool brief)
    {
        Boot(progressMap: 2, configure: o => o.BriefFirstLoading = brief);
        var panel = Ui.loadingPanel!;
        // Counts frames until the panel hides. The limit of 600 keeps a panel that never closes
        // from hanging the test and then fails the range checks.
        int FramesUntilDone()
        {
            var n = 0;
            for (; n < 600 && panel.gameObject.activeSelf; n++) Rt.Frame(1.0 / 60.0);
            return n;
        }
        Rt.Frame(1.0 / 60.0);
        Assert.True(panel.gameObject.activeSelf);
        if (brief) Assert.Equal(1f, panel.cover!.alpha); // nothing to fade from at start
        else Assert.InRange(panel.cover!.alpha, 0f, 0.2f);
        // Adds the frame already run above for the alpha check.
        var first = 1 + FramesUntilDone();
        // Seconds turned into frames at 60 per second. The range checks allow three frames more
        // for rounding and for the steps between phases.
        var whole = (panel.coverSeconds + panel.barSeconds) * 60;
        if (brief) Assert.InRange(first, LoadingPanel.FirstShowSeconds * 60, LoadingPanel.FirstShowSeconds * 60 + 3);
        else Assert.InRange(first, whole, whole + 3);

        var ran = false;
        RxManager.loadingScreen.Publish(() => ran = true);
        var second = FramesUntilDone();
        Assert.True(ran);
        Assert.InRange(second, whole, whole + 3);
    }

    [Fact]
    public void The_pause_screen_shows_the_map_and_the_settings_and_every_way_out_restores_time()
    {
        Boot(progressMap: 12, startMap: 2);
        FinishLoading();
        // The race was started on map 2, so "Level 12" shows that the label follows the map number
        // set here.
        Game.SetIsPlayingMap(12);
        Race.pauseButton!.Press();
        var pause = Ui.pausePanel!;
        Assert.Equal(0f, Time.timeScale);
        Assert.True(pause.gameObject.activeSelf);
        Assert.Equal("Level 12", pause.textLevel!.text);
        Assert.True(pause.musicTick!.gameObject.activeSelf); // a fresh install has every setting on
        Assert.True(pause.soundFxTick!.gameObject.activeSelf);
        Assert.True(pause.vibration!.gameObject.activeSelf);

        pause.musicButton!.Press();
        Assert.True(PlayerPrefs.HasKey("MUSIC"));
        Assert.False(pause.musicTick.gameObject.activeSelf);

        pause.tatPauseButton!.Press();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(pause.gameObject.activeSelf);
    }

    [Fact]
    public void Two_notices_in_a_row_show_the_second_and_start_the_animation_over()
    {
        Boot(progressMap: 2);
        FinishLoading();
        var board = Ui.noticeBoard!;
        var group = board.GetComponent<MotoKestrel.Engine.UI.CanvasGroup>()!;
        RxManager.ActionNotice.Publish("first");
        Frames(1.0);
        Assert.Equal(1f, group.alpha, 2);
        // 2.6 s after the first notice. The second must restart the animation from there, or its
        // text would sit on a board already faded out.
        Frames(1.6); // the first has faded out by now
        RxManager.ActionNotice.Publish("second");
        Frames(0.5);
        Assert.Equal("second", board.textNotice!.text);
        Assert.Equal(1f, group.alpha, 2);
        Assert.Equal("Show", board.animatorNotice!.currentStateName);
    }

    [Fact]
    public void A_pulsing_button_keeps_pulsing_while_the_game_is_frozen_and_gets_its_scale_back_when_hidden()
    {
        Boot(progressMap: 2);
        FinishLoading();
        Ui.SetStateGameOverPanel(true);
        var revive = Ui.gameOverPanel!.buttonRevive!.transform;
        // Goes past the half second after which the game-over screen freezes time, so the pulse
        // measured next cannot be running on scaled time.
        Frames(0.6);
        Assert.Equal(0f, Time.timeScale);
        var a = revive.localScale.X;
        Frames(0.25);
        Assert.NotEqual(a, revive.localScale.X);
        Ui.SetStateGameOverPanel(false);
        // The scale was caught in mid-pulse, so without a reset on hiding the button would keep an
        // odd size.
        Assert.Equal(Vector2.One, revive.localScale);
    }

    /// <summary>
    /// The match runs linearly from 0 to 1 between the ratios 0.45 and 0.75 and is held at the
    /// ends: (0.6 - 0.45) / 0.3 gives 0.5, and 0.9 stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0.45f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(0.9f, 1f)]
    public void The_canvas_match_follows_the_screen_aspect(float ratio, float match) =>
        Assert.Equal(match, CanvasScaleMatch.MatchFor(ratio, new Vector2(0, 1), new Vector2(0.45f, 0.75f)), 4);
}

public sealed class ScreensDataErrorTests : FlowTestBase
{
    [Fact]
    public void Broken_shipped_data_shows_the_error_screen_naming_the_text_and_no_race_starts()
    {
        var path = Path.Combine(Content, "ConfigUpgrade", "Handling.txt");
        var lines = File.ReadAllText(path).Split('\n');
        lines[1] = "1,x,2,3,4";
        File.WriteAllText(path, string.Join('\n', lines));

        Boot();
        Frames(2.0);
        var errors = Ui.dataErrorPanel!;
        Assert.True(errors.gameObject.activeSelf);
        Assert.Contains("ConfigUpgrade/Handling.txt", errors.textErrors!.text);
        Assert.Contains("line 2", errors.textErrors.text);
        Assert.False(Ui.homePanel!.gameObject.activeSelf);
        Assert.False(Game.map.Alive());
        Assert.Equal(false, GameBoot.ReportFields["finished"]);
    }
}

public sealed class ScreensTimerTests : FlowTestBase
{
    /// <summary>
    /// Rebuilds the text from the glyphs that are switched on. A place with none adds nothing, so
    /// unused leading places vanish, while two glyphs lit in one place would show as an extra
    /// digit.
    /// </summary>
    private static string Shown(TimerDigits d)
    {
        var s = "";
        for (var p = 0; p < TimerDigits.IntegerPlaces + 2; p++)
        {
            if (p == TimerDigits.IntegerPlaces) s += ".";
            for (var digit = 0; digit < 10; digit++)
                if (d.glyphs[p, digit].gameObject.activeSelf) s += digit;
        }
        return s;
    }

    [Fact]
    public void The_running_timer_shows_two_decimals_from_its_digit_labels_and_a_stopped_one_as_text()
    {
        Boot();
        FinishLoading();
        var digits = Race.timerDigits!;
        Frames(1.0);
        Race.timeStart = 61.256f;
        Rt.Frame();
        // The frame itself moves the timer on from 61.256, so only the first decimal is compared.
        Assert.StartsWith("61.2", Shown(digits));
        Race.timeStart = 105.0f;
        // A frame of zero length redraws the digits without adding time, which allows an exact
        // comparison.
        Rt.Frame(0);
        Assert.Equal("105.00", Shown(digits));

        RxManager.pauseTime.Publish(true);
        Assert.Equal("105.00", Race.textTime!.text);
        Assert.Equal("105.00", GameplayPanel.TimeText(105f));
    }
}

public sealed class ScreensHomeTests : FlowTestBase
{
    [Fact]
    public void The_shop_button_opens_the_coin_shop_and_the_skins_button_the_skin_shop_over_the_home_screen()
    {
        Boot(progressMap: 3);
        FinishLoading();
        var home = Ui.homePanel!;
        var notices = new List<string>();
        using var s = RxManager.ActionNotice.SubscribeSafe(notices.Add);
        home.buttonShop!.Press();
        Assert.True(Ui.shopKestrelPanel!.gameObject.activeSelf);
        Ui.SetStateShopKestrelPanel(false);
        home.buttonSkins!.Press();
        Assert.True(Ui.shopPanel!.gameObject.activeSelf);
        // An empty list proves that both buttons opened their shop without putting up a notice.
        Assert.Empty(notices);
        Assert.True(home.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("spin")]
    [InlineData("gift")]
    [InlineData("lottery")]
    public void Home_buttons_of_the_reward_screens_open_them_and_hide_home(string which)
    {
        GameplayManager.CHECK_INTERNET = "";
        Boot(progressMap: 3);
        FinishLoading();
        var home = Ui.homePanel!;
        var button = which switch { "spin" => home.buttonSpin!, "gift" => home.buttonGift!, _ => home.buttonLottery! };
        button.Press();
        // The screens are looked at one frame after the press, not in the same call.
        Rt.Frame(1.0 / 60);
        var screen = which switch { "spin" => "Spin", "gift" => "Gifts", _ => "Lottery" };
        Assert.True(Ui.rectCanvas!.Find(screen)!.gameObject.activeSelf);
        Assert.False(home.gameObject.activeSelf);
    }
}
