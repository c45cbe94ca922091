/*
 * Drives the results view through the whole home screen rather than on its own. BootAt starts the
 * game at a progress map and gets past the loading screen; ShowResults then sets the map played,
 * fills the live list and opens the view, which judges the place, updates progress and fills the
 * reward at that moment. HideResults closes it, and state kept in Game, such as the loss count and
 * progress, carries over to the next showing. Advance moves time on for the ads, delayed buttons
 * and coin count-down, and FinishLoading completes a change of screen.
 */
using MotoKestrel.Engine;
using MotoKestrel.Game.Tests.Race;
using Xunit;

namespace MotoKestrel.Game.Tests.Rivals;

/// <summary>The results view of the home screen, opened over a made-up live list as the race screen leaves it.</summary>
public sealed class ResultPanelTests : FlowTestBase
{
    private ResultPanel Panel => Ui.homePanel!.resultPanel!;

    private void BootAt(int progressMap)
    {
        Boot(progressMap);
        FinishLoading();
    }

    private void ShowResults(int map, params (string name, float time)[] finish)
    {
        // The map and the list must be in place before the view opens, because the outcome is
        // worked out on opening. Clearing first keeps a second showing in the same test from
        // adding to the rows of the one before.
        Game.SetIsPlayingMap(map);
        Race.listResult!.Clear();
        foreach (var (name, time) in finish) Race.listResult.AddResultChild(name, time);
        Ui.SetStateHomePanel(true, true);
    }

    private void HideResults() => Ui.SetStateHomePanel(true, false);

    /// <summary>The player at <paramref name="place"/> (from 0) among three rivals.</summary>
    private static (string, float)[] FinishAt(int place)
    {
        var rivals = new[] { "Viper", "Nova", "Blaze" };
        var list = new List<(string, float)>();
        // r moves on just when a rival is placed, so place 2 gives Viper 40, Nova 41, You 42 and
        // Blaze 43.
        for (int i = 0, r = 0; i < 4; i++) list.Add((i == place ? "You" : rivals[r++], 40f + i));
        return list.ToArray();
    }

    /// <summary>
    /// activeSelf reads the object's own switch, so a button counts as shown even while a parent is
    /// hidden.
    /// </summary>
    private static bool Shown(Component? c) => c is not null && c.gameObject.activeSelf;

    // ---------------- table ----------------

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 7)]
    [InlineData(2, 42)]
    [InlineData(4, 5)]
    [InlineData(5, 9)]
    public void The_table_copies_the_live_list_and_fills_up_to_four_rows_behind_the_last_finisher(int finishers, int seed)
    {
        BootAt(3);
        var live = new[] { ("Viper", 30.5f), ("You", 31.25f), ("Nova", 33f), ("Blaze", 35.5f), ("Rex", 36f) }.Take(finishers).ToArray();
        Panel.random = new Random(seed);
        ShowResults(3, live);

        var rows = Panel.TableRowsShown();
        Assert.Equal(Math.Max(4, finishers), rows.Count);
        for (var i = 0; i < finishers; i++)
        {
            Assert.Equal(live[i].Item1, rows[i].name);
            Assert.Equal(live[i].Item2, rows[i].timePlay);
        }
        var made = rows.Skip(finishers).ToList();
        Assert.Equal(made.Count, made.Select(r => r.name).Distinct().Count());
        Assert.All(made, r => Assert.Contains(r.name, ResultPanel.FillerNames));
        var last = live[^1].Item2;
        // Gaps add up from row to row: with 3.1 to 3.5 s each, the second made-up row lies 6.2 to
        // 7 s behind the last finisher. The 1e-3 allows for float rounding.
        for (var i = 0; i < made.Count; i++)
            Assert.InRange(made[i].timePlay - last, 3.1f * (i + 1) - 1e-3f, 3.5f * (i + 1) + 1e-3f);
        // Each row shows its texts; the player's row always avatar 0, a rival the avatar of its position.
        Assert.Equal(ResultChild.TimeText(rows[0].timePlay), rows[0].textTime!.text);
        foreach (var r in rows)
        {
            var expected = r.name == "You" ? 0 : rows.IndexOf(r);
            for (var a = 0; a < r.avatar.Length; a++) Assert.Equal(a == expected, r.avatar[a].gameObject.activeSelf);
        }
    }

    [Fact]
    public void The_made_up_riders_come_in_every_order_and_with_fresh_gaps_each_time()
    {
        BootAt(3);
        Panel.random = new Random(3); // a fixed draw: every order must come up in it, on every run
        var orders = new HashSet<string>();
        var gaps = new HashSet<float>();
        for (var i = 0; i < 40; i++)
        {
            ShowResults(3, ("You", 20f));
            var rows = Panel.TableRowsShown();
            orders.Add(string.Join(",", rows.Skip(1).Select(r => r.name)));
            gaps.Add(rows[1].timePlay - 20f);
            HideResults();
        }
        // Three names have 3! = 6 orders, and with one real finisher all three are used each time.
        Assert.Equal(6, orders.Count);
        Assert.True(gaps.Count > 30);
    }

    [Fact]
    public void Hiding_returns_every_row_and_badge_and_drops_the_unpaid_coins()
    {
        BootAt(3);
        ShowResults(3, FinishAt(2));
        Assert.True(Game.coinCacheInMap > 0);
        var rows = Panel.TableRowsShown().Select(r => r.gameObject).ToList();
        HideResults();
        Assert.Equal(0, Panel.parrentResultChild!.childCount);
        Assert.All(rows, r => Assert.False(r.activeSelf));
        // Hiding without a payout throws the reward away, so a caller that wants the coins paid
        // must do that first.
        Assert.Equal(0, Game.coinCacheInMap);
        for (var i = 0; i < Panel.parrentImageResult!.childCount; i++) Assert.False(Panel.parrentImageResult.GetChild(i).gameObject.activeSelf);
        // Shown again: pooled rows are reused, the table is as long as before.
        ShowResults(3, FinishAt(0));
        Assert.Equal(4, Panel.TableRowsShown().Count);
    }

    // ---------------- outcome ----------------

    [Theory]
    [InlineData(3, 0, true, false)]
    [InlineData(3, 1, true, true)]
    [InlineData(3, 2, false, false)]
    [InlineData(3, 3, false, false)]
    [InlineData(1, 3, true, false)]
    [InlineData(1, 1, true, false)]
    public void A_place_below_TOP_WIN_wins_and_map_1_is_always_won(int map, int place, bool win, bool replay)
    {
        BootAt(map);
        GameSettings.Current.Language = Strings.Chinese; // the button's quoted texts are its Chinese ones
        ShowResults(map, FinishAt(place));

        // top counts from 0, and TOP_WIN is compared with it: on map 3 places 0 and 1 win.
        Assert.Equal(place, Panel.top);
        Assert.Equal(win ? ResultPanel.TextNextWin : ResultPanel.TextNextLoss, Panel.textButtonNext!.text);
        Assert.Equal(win, Panel.effectWin!.activeSelf);
        Assert.Equal(!win, Panel.textNotiTryAgain!.activeSelf);
        // In these cases replay is offered for a win that was not first place, except on map 1.
        Assert.Equal(replay, Shown(Panel.buttonReplay));
        Assert.True(Shown(Panel.buttonNext));
        Assert.Equal(win ? map + 1 : map, Game.Map);
        Assert.Equal(win ? 0 : 1, Game.NumberFalseCurrentLevel);
        Assert.Contains(win ? "Lv_Win" : "Lv_Fail", EventNames());
        Assert.DoesNotContain(win ? "Lv_Fail" : "Lv_Win", EventNames());
        for (var i = 0; i < 4; i++) Assert.Equal(i == place, Panel.parrentImageResult!.GetChild(i).gameObject.activeSelf);
        Assert.Equal("+" + Game.coinCacheInMap, Panel.textCoin!.text);
        Assert.Equal("+" + 2 * Game.coinCacheInMap, Panel.textX2Coin!.text);
    }

    [Fact]
    public void A_remote_TOP_WIN_of_3_lets_the_third_place_win()
    {
        BootAt(4);
        GameplayManager.TOP_WIN = 3;
        ShowResults(4, FinishAt(2));
        Assert.Equal(5, Game.Map);
        Assert.Equal(Strings.Get(ResultPanel.KeyNextWin, Strings.English), Panel.textButtonNext!.text);
        GameSettings.Current.Language = Strings.Chinese;
        Rt.Frame();
        Assert.Equal(ResultPanel.TextNextWin, Panel.textButtonNext.text);
    }

    [Theory]
    [InlineData(5, 5, 0, 6)]
    [InlineData(5, 3, 0, 5)]
    [InlineData(5, 5, 3, 5)]
    public void Progress_advances_on_a_win_of_the_progress_map_only(int progress, int played, int place, int expected)
    {
        BootAt(progress);
        ShowResults(played, FinishAt(place));
        // Winning map 3 at progress 5 leaves progress at 5: an older map can be won again without
        // moving it.
        Assert.Equal(expected, Game.Map);
    }

    [Fact]
    public void A_win_adds_a_chest_point_up_to_five_and_a_loss_plays_the_loss_sound()
    {
        BootAt(3);
        var sounds = new List<AudioClip>();
        using var s = RxManager.playAudioE.SubscribeSafe(sounds.Add);
        Game.WinGiftCache = 4;
        ShowResults(3, FinishAt(0));
        Assert.Equal(5, Game.WinGiftCache);
        HideResults();
        // Second place wins as well, yet the count stays at its cap of 5.
        ShowResults(3, FinishAt(1));
        Assert.Equal(5, Game.WinGiftCache);
        Assert.Empty(sounds);
        HideResults();
        ShowResults(3, FinishAt(3));
        Assert.Equal(new[] { Panel.audioFalse }, sounds);

        // The chest's own check decides while it exists.
        HideResults();
        Game.WinGiftCache = 0;
        var checks = 0;
        Panel.giftWinCheckTime = () => { checks++; return false; };
        ShowResults(3, FinishAt(0));
        Assert.Equal(0, Game.WinGiftCache);
        // A false answer withholds the point, and one showing asks twice, so the check must stand
        // being called repeatedly.
        Assert.Equal(2, checks);
    }

    [Fact]
    public void The_skip_button_shows_from_the_second_loss_in_a_row_and_a_win_hides_it()
    {
        BootAt(4);
        ShowResults(4, FinishAt(3));
        Assert.False(Shown(Panel.buttonSkip));
        HideResults();
        // The loss count lives in Game, not in the view, so hiding between two losses does not
        // reset it.
        ShowResults(4, FinishAt(2));
        Assert.True(Shown(Panel.buttonSkip));
        Assert.Equal(2, Game.NumberFalseCurrentLevel);
        HideResults();
        ShowResults(4, FinishAt(0));
        Assert.False(Shown(Panel.buttonSkip));
        Assert.Equal(5, Game.Map);
    }

    [Fact]
    public void Skip_after_a_watched_video_advances_progress_pays_and_goes_on()
    {
        BootAt(4);
        ShowResults(4, FinishAt(3));
        HideResults();
        ShowResults(4, FinishAt(3));
        var owed = Game.coinCacheInMap;
        var money = Game.Money;
        Panel.buttonSkip!.Press();
        // Waits past RewardedPaysAfter so that the ad has earned its reward before it is closed;
        // the effects are then checked after a short step.
        Advance(HouseAds.RewardedPaysAfter + 0.2);
        Assert.True(House.Current!.Close());
        Advance(0.2);
        Assert.Equal(5, Game.Map);
        Assert.Equal(0, Game.NumberFalseCurrentLevel);
        Assert.False(Shown(Panel.buttonSkip));
        // The money is credited at the start of the payout; the count-down that follows changes
        // the unpaid figure and delays the move to the garage.
        Assert.Equal(money + owed, Game.Money);
        Assert.Contains(Logged_Events(), e => e.Params.Any(p => p.Value.Contains(nameof(FirebaseManager.RewardFor.SkipResult), StringComparison.Ordinal)));
        // After the count-down the loading screen takes the view to the garage.
        Advance(1.2);
        FinishLoading();
        Assert.True(Ui.garaPanel!.gameObject.activeSelf);
        Assert.False(Ui.homePanel!.gameObject.activeSelf);
    }

    [Fact]
    public void Double_coins_show_above_LEVEL_X2COIN_with_next_coming_two_seconds_later_and_a_video_doubles_the_reward()
    {
        BootAt(7);
        ShowResults(7, FinishAt(0));
        Assert.True(Shown(Panel.buttonX2));
        Assert.False(Shown(Panel.buttonNext));
        Advance(2.1);
        Assert.True(Shown(Panel.buttonNext));

        var owed = Game.coinCacheInMap;
        Panel.buttonX2!.Press();
        Advance(HouseAds.RewardedPaysAfter + 0.2);
        Assert.True(House.Current!.Close());
        Advance(0.2);
        // The video doubles the unpaid amount in coinCacheInMap. The button then goes, so the
        // offer is taken once per showing.
        Assert.Equal(2 * owed, Game.coinCacheInMap);
        Assert.Equal("+" + 2 * owed, Panel.textCoin!.text);
        Assert.False(Shown(Panel.buttonX2));
    }

    [Fact]
    public void No_double_coins_at_or_below_LEVEL_X2COIN_nor_on_a_loss()
    {
        BootAt(5);
        ShowResults(5, FinishAt(0));
        Assert.False(Shown(Panel.buttonX2));
        Assert.True(Shown(Panel.buttonNext));
        HideResults();
        // Map 9 is above the level from which doubling is offered, so the loss alone hides the
        // button.
        Game.Map = 9;
        ShowResults(9, FinishAt(3));
        Assert.False(Shown(Panel.buttonX2));
    }

    // ---------------- payout ----------------

    [Fact]
    public void A_payout_of_0_runs_the_continuation_at_once()
    {
        BootAt(3);
        Game.coinCacheInMap = 0;
        var money = Game.Money;
        var ran = 0;
        Panel.OnClickButtonNext(() => ran++);
        // No frame has passed: with nothing to pay, the callback runs inside the call itself.
        Assert.Equal(1, ran);
        Assert.Equal(money, Game.Money);
        Assert.False(Panel.IsPayingOut);
    }

    [Fact]
    public void A_payout_adds_the_coins_at_once_counts_down_for_a_second_and_then_goes_on_once()
    {
        BootAt(3);
        ShowResults(3, FinishAt(0));
        var owed = Game.coinCacheInMap;
        Assert.True(owed > 0);
        var money = Game.Money;
        var ran = 0;
        Panel.OnClickButtonNext(() => ran++);
        Assert.Equal(money + owed, Game.Money);
        Advance(0.5, 1.0 / 60);
        Assert.Equal(0, ran);
        // Halfway through the count-down the figure lies strictly between 0 and the full reward,
        // while Money already holds the whole.
        Assert.InRange(Game.coinCacheInMap, 1, owed - 1);
        Assert.Equal("+" + Game.coinCacheInMap, Panel.textCoin!.text);
        // A second press while counting pays nothing more and does not go on twice.
        Panel.OnClickButtonNext(() => ran += 10);
        Advance(0.6, 1.0 / 60);
        // The second callback would add 10, so 1 proves that the first ran once and the second not
        // at all.
        Assert.Equal(1, ran);
        Assert.Equal(0, Game.coinCacheInMap);
        Assert.Equal("+0", Panel.textCoin.text);
        Assert.Equal(money + owed, Game.Money);
    }

    [Fact]
    public void Replay_pays_and_restarts_the_map_played_behind_the_loading_screen()
    {
        BootAt(3);
        ShowResults(3, FinishAt(1));
        // The win has moved progress to 4, but replay must go by the map played, 3.
        Assert.Equal(4, Game.Map);
        Game.cacheMagnet = true;
        Panel.buttonReplay!.Press();
        Advance(1.1, 1.0 / 60);
        FinishLoading();
        Assert.Equal(3, Game.IsPlayingMap);
        Assert.True(Game.map.Alive());
        Assert.False(Game.cacheMagnet);
        Assert.False(Ui.homePanel!.gameObject.activeSelf);
    }

    // ---------------- report ----------------

    [Fact]
    public void The_report_lists_the_finishers_in_order_and_the_players_place()
    {
        BootAt(3);
        RxManager.resetTime.OnNext(true);
        Rt.Frame(1.0 / 60);
        // Before anyone finishes, the report holds an empty list and a null place, not missing
        // keys.
        Assert.Equal(new List<Dictionary<string, object?>>(), GameBoot.ReportFields["results"]);
        Assert.Null(GameBoot.ReportFields["place"]);
        foreach (var name in new[] { "Viper", "You", "Nova" })
        {
            // Moving timeStart on before each name gives the riders later finish times, in the
            // order they are added.
            Race.timeStart += 10f;
            RxManager.AddResult.OnNext(name);
        }
        Rt.Frame(1.0 / 60);
        var rows = Assert.IsType<List<Dictionary<string, object?>>>(GameBoot.ReportFields["results"]);
        Assert.Equal(new[] { "Viper", "You", "Nova" }, rows.Select(r => r["name"]));
        var live = Race.listResult!.Rows().ToList();
        // The report rounds times to two decimals, so the live values are rounded the same way
        // before comparing.
        Assert.Equal(live.Select(r => (object?)MathF.Round(r.timePlay, 2)), rows.Select(r => r["time"]));
        Assert.True((float)rows[2]["time"]! > (float)rows[0]["time"]!);
        // The reported place counts from 1, unlike Panel.top, which counts from 0.
        Assert.Equal(2, GameBoot.ReportFields["place"]);
    }
}
