/*
 * Follows the spin wheel from its table text to the payment of a reward. Pressing the spin button
 * uses up an owned spin or the free one, turns the wheel to a drawn slot and hands that slot's
 * RewardData to PopupReward, which pays only when one of its buttons is pressed. The free spin
 * depends on a time kept in PlayerPrefs and compared with the test clock, while labels and
 * animation advance with frames, so the countdown test has to move both. Draw and table tests call
 * DataFuture and DataSpinText directly, without Home.
 */
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using Xunit;

namespace MotoKestrel.Game.Tests.Rewards;

/// <summary>The spin wheel: its table, the free spin's clock, owned spins, the draw, the turn and the reward pop-up.</summary>
public sealed class SpinWheelTests : RewardTestBase
{
    /// <summary>
    /// Runs a few frames after opening, so the panel has set its labels and state before a test
    /// reads them.
    /// </summary>
    private SpinPanel OpenSpin()
    {
        Ui.SetStateSpinPanel(true);
        Frames(0.1);
        return Find<SpinPanel>();
    }

    [Fact]
    public void The_first_opening_gives_a_free_spin_then_the_label_reads_the_video_label_and_the_countdown_starts_at_11_59_59()
    {
        var game = Home();
        var spin = OpenSpin();
        Assert.True(spin.freeSpin);
        Assert.Equal(SpinPanel.LabelSpin, spin.textSpin!.text);
        Assert.False(spin.textTime!.gameObject.activeSelf);
        Assert.True(spin.CheckNoti());

        spin.OnclickSpinButton();
        // The press stores the time from which the twelve hours count.
        Assert.True(PlayerPrefs.HasKey(SpinPanel.KeyLastFreeSpin));
        Assert.Equal("转 ", spin.textSpin.text);
        Assert.Equal(TextAnchor.MiddleCenter, spin.textSpin.alignment);
        Assert.True(spin.adsImage!.activeSelf);
        // Hours, minutes and seconds are written without padding: 12:0:0, not 12:00:00.
        Assert.Equal("12:0:0", spin.textTime.text);
        // Clock.Advance moves the time of day, and Frames lets the label refresh. 1.05 s is a
        // little over a second, enough for one refresh.
        Clock.Advance(TimeSpan.FromSeconds(1));
        Frames(1.05);
        Assert.Equal("11:59:59", spin.textTime.text);
        Assert.False(spin.CheckNoti());

        // 12 h − 2:05:03 later the countdown reads 2:5:3, and at 12 h the free spin is back.
        Clock.Advance(new TimeSpan(9, 54, 56));
        // 1 s + 9:54:56 have passed, 9:54:57 in all, and 12:00:00 less that is 2:05:03.
        Frames(1.05);
        Assert.Equal("2:5:3", spin.textTime.text);
        // Brings the total to exactly 12:00:00, so the limit itself already gives the free spin
        // back.
        Clock.Advance(new TimeSpan(2, 5, 3));
        Frames(1.05);
        Assert.True(spin.freeSpin);
        // The free spin is a state of the panel and is not added to the owned spins.
        Assert.Equal(0, game.Spin);
    }

    [Fact]
    public void Owned_spins_are_spent_before_the_free_spin_and_leave_its_time_alone()
    {
        var game = Home();
        // Set before the panel opens, so that its label already counts the owned spins.
        game.Spin = 2;
        var spin = OpenSpin();
        Assert.Equal("2 spin", spin.textTime!.text);
        spin.OnclickSpinButton();
        Assert.Equal(1, game.Spin);
        // The owned spins are saved under this very string, trailing space included. The label
        // uses the same text, but here it is a storage key: translating it would lose the saved
        // count.
        Assert.Equal(1, PlayerPrefs.GetInt("转 ", 0));
        // No time was written, so the free spin is still there once the owned ones are used up.
        Assert.False(PlayerPrefs.HasKey(SpinPanel.KeyLastFreeSpin));
        // A second press while the wheel turns does nothing.
        spin.OnclickSpinButton();
        Assert.Equal(1, game.Spin);
    }

    [Fact]
    public void A_stored_time_that_does_not_read_counts_as_no_free_spin_taken()
    {
        Home();
        // Text that is no date must be treated like a missing entry. Otherwise a damaged value
        // could throw or lock the free spin.
        PlayerPrefs.SetString(SpinPanel.KeyLastFreeSpin, "yesterday");
        var spin = OpenSpin();
        Assert.True(spin.freeSpin);
        Assert.True(spin.CheckNoti());
    }

    [Fact]
    public void The_wheel_stops_with_the_drawn_slot_under_the_pointer_after_its_whole_turns_ticking_at_every_slot()
    {
        var game = Home();
        var spin = OpenSpin();
        var data = spin.dataFuture!;
        // Seeded before the press, because the press leads to the draw.
        data.random = new Random(4);
        var coins = game.Money;
        spin.OnclickSpinButton();
        Assert.True(spin.panel!.activeSelf);
        Assert.False(spin.spinButton!.interactable);
        var wheel = data.wheel!;
        // The extra 0.3 s leaves room for what follows the turn: unlocking the panel and opening
        // the pop-up.
        Frames(wheel.timeRotate + 0.3);
        var slot = data.randomIndex;
        // The whole turns come first, then one gift angle for each slot. The last argument
        // compares to two decimals, as the angle is a float.
        Assert.Equal(wheel.numberRotateCircle * 360f + wheel.angleOfOneGift * slot, wheel.transform.localRotation, 2);
        // One tick for each slot passed: with 7 slots, 5 turns and slot 3 that is 5 * 7 + 3 = 38.
        Assert.Equal(wheel.numberRotateCircle * DataSpinText.SlotCount + slot, wheel.ticks);
        Assert.False(spin.panel.activeSelf);
        var popup = data.popupReward!;
        Assert.True(popup.gameObject.activeSelf);
        // The same object, not an equal one: the pop-up must show the very slot that was drawn.
        Assert.Same(data.listRewardDaily.listRewardData[slot], popup.rewardData);
        Assert.Equal(coins, game.Money); // nothing paid before a button of the pop-up
    }

    [Fact]
    public void Doubling_a_360_coin_reward_pays_720_once_whatever_is_pressed_after()
    {
        var game = Home();
        OpenSpin();
        var popup = Find<PopupReward>();
        var coins = game.Money;
        // Opens the pop-up with a chosen reward and skips the draw, so the amount is known.
        popup.ActivePoup(new RewardData { rewardType = RewardType.Coin, number = 360 });
        Assert.False(popup.buttonNoThanks!.gameObject.activeSelf);
        Frames(2.1);
        Assert.True(popup.buttonNoThanks.gameObject.activeSelf);
        Click(popup.buttonDouble);
        Click(popup.buttonDouble); // a double tap asks twice; only one payment
        WatchVideo(() => !popup.gameObject.activeSelf);
        // Click also reaches a button of a closed pop-up, so the refusal has to come from the
        // pop-up's own state.
        Click(popup.buttonNoThanks);
        // Leaves time for a late second payment to show up in the balance.
        Frames(3.5);
        Assert.Equal(coins + 720, game.Money);
        Assert.False(popup.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(RewardType.SuperSpin, "NumberOfSuperSpin")]
    [InlineData(RewardType.Magnet, "NumberOfMagnet")]
    [InlineData(RewardType.CashNitro, "NumberOfCashNitro")]
    [InlineData(RewardType.StartNitro, "NumberOfStartNitro")]
    public void No_thanks_pays_a_power_up_once_into_its_stock(RewardType type, string key)
    {
        Home();
        OpenSpin();
        var popup = Find<PopupReward>();
        popup.ActivePoup(new RewardData { rewardType = type, number = 2 });
        Frames(2.1);
        Click(popup.buttonNoThanks);
        Click(popup.buttonNoThanks);
        // The reward is 2, so paying on both presses would leave 4.
        Assert.Equal(2, PlayerPrefs.GetInt(key, 0));
    }

    [Theory]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0, 0 }, new[] { 0 })]          // total 0: the previous result, 0 on the first spin
    [InlineData(new[] { 0, 0, 5, 0, 0, 0, 0 }, new[] { 2 })]
    [InlineData(new[] { 3, 0, 0, 0, 0, 0, 4 }, new[] { 0, 6 })]
    public void The_draw_takes_only_slots_with_weight(int[] rates, int[] possible)
    {
        var data = new DataFuture { random = new Random(1) };
        data.listRewardDaily.InitList(rates.Length);
        for (var i = 0; i < rates.Length; i++) data.listRewardDaily.listRewardData[i].rate = rates[i];
        var seen = new HashSet<int>();
        // 400 draws from a fixed seed: a draw that slips onto a slot of weight 0 at the edge of a
        // range has many chances to show.
        for (var n = 0; n < 400; n++) seen.Add(data.Draw());
        // Subset takes the allowed set first and the observed one second. Only the first allowed
        // slot is also required to appear.
        Assert.Subset(possible.ToHashSet(), seen);
        Assert.Contains(possible[0], seen);
    }

    [Fact]
    public void The_shipped_table_holds_seven_slots_with_coins_scaled_by_progress()
    {
        var text = GameplayManager.LoadConfigText(DataSpinText.Path, required: true)!;
        // At this factor, coin numbers of 1, 2 and 4 in the table become 180, 360 and 720.
        Assert.Equal(180f, DataSpinText.CoinFactor(1, 1));
        var slots = DataSpinText.Parse(text, DataSpinText.CoinFactor(1, 1)).listRewardData;
        Assert.Equal(DataSpinText.SlotCount, slots.Length);
        Assert.Equal(new[] { 180, 360, 720 }, slots.Where(s => s.rewardType == RewardType.Coin).Select(s => s.number));
        Assert.Contains(slots, s => s.rewardType == RewardType.Magnet);
        // A slot with weight 0 could not be drawn, though the wheel would still show it.
        Assert.All(slots, s => Assert.True(s.rate > 0));
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3 }, new[] { RewardData.TypeOfIconCoin.Small, RewardData.TypeOfIconCoin.Medium, RewardData.TypeOfIconCoin.Big })]
    [InlineData(new[] { 5, 5, 5 }, new[] { RewardData.TypeOfIconCoin.Small, RewardData.TypeOfIconCoin.Small, RewardData.TypeOfIconCoin.Small })]
    public void Coin_pictures_go_by_amount(int[] amounts, RewardData.TypeOfIconCoin[] expected)
    {
        // The magnet's 9 is larger than the coin amounts of both rows. If it were ranked with
        // them, no coin of the first row would come out as Big.
        var slots = amounts.Select(a => new RewardData { number = a }).Append(new RewardData { rewardType = RewardType.Magnet, number = 9 }).ToArray();
        DataSpinText.SetCoinIcons(slots);
        // With 1, 2, 3 the smallest is Small and the largest Big; equal amounts all fall back to
        // Small.
        Assert.Equal(expected, slots.Take(amounts.Length).Select(s => s.typeOfIconCoin));
    }

    [Theory]
    [InlineData("TypeOfReward,NumberReward,Rate\nCoin,1,-2", "negative")]
    [InlineData("TypeOfReward,NumberReward,Rate\nCoin,lots,2", "line 2")]
    [InlineData("TypeOfReward,Rate\nCoin,2", "NumberReward")]
    [InlineData("TypeOfReward,NumberReward,Rate", "no slot")]
    public void A_broken_table_is_a_data_error_naming_the_text(string content, string message)
    {
        // Throws accepts only DataException itself, so a raw parse error that escapes with another
        // type fails the test.
        var e = Assert.Throws<DataException>(() => DataSpinText.Parse(new ConfigText("ConfigUpgrade/DataSpin.txt", content), 1f));
        Assert.Contains("ConfigUpgrade/DataSpin.txt", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Cells_are_read_left_to_right_so_a_number_before_its_type_is_scaled_as_a_coin_and_an_unknown_type_stays_a_coin()
    {
        // In the first row 2 is read while the type is still the default coin, so it becomes 2 *
        // 10 = 20 and keeps that value when SuperSpin follows. Diamond is unknown and leaves a
        // coin of 3 * 10 = 30. The padded header is still recognised and the Extra column ignored.
        var slots = DataSpinText.Parse(new ConfigText("DataSpin", " NumberReward ,TypeOfReward,Rate,Extra\n2,SuperSpin,1,x\n3,Diamond,1,y"), 10f).listRewardData;
        Assert.Equal((RewardType.SuperSpin, 20), (slots[0].rewardType, slots[0].number));
        Assert.Equal((RewardType.Coin, 30), (slots[1].rewardType, slots[1].number));
    }

    [Fact]
    public void A_table_of_another_slot_count_logs_the_error_line_and_is_used_as_it_is()
    {
        var game = Home();
        // Replaces the shipped table under its own path; LoadSlots then has to run again to read
        // it.
        Rt.Assets.Add(DataSpinText.Path, new TextAsset("DataSpin", "TypeOfReward,NumberReward,Rate\nCoin,1,1\nMagnet,1,1"));
        var data = Find<DataFuture>();
        data.LoadSlots();
        Assert.True(LoggedText(DataSpinText.WrongCountLog));
        Assert.Equal(2, data.listRewardDaily.listRewardData.Length);
        // A wrong slot count is only logged: it does not mark the game's data as invalid.
        Assert.True(game.DataIsValid);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void The_home_notice_shows_a_ready_spin_only_from_LEVEL_SHOW_NOTI_on(int map, bool shown)
    {
        Home(map);
        var noti = HomeScreen.notiWheel!;
        // Nothing has been spun, so a spin is ready on both maps and the map alone decides: 4
        // hides the mark, 5 shows it.
        noti.Refresh();
        Assert.Equal(shown, noti.mark!.activeSelf);
    }

    [Fact]
    public void The_back_button_goes_home_and_is_refused_while_the_wheel_turns()
    {
        Home();
        var spin = OpenSpin();
        spin.OnclickSpinButton();
        spin.OnClickBackButton();
        Assert.True(spin.gameObject.activeSelf);
        Frames(spin.dataFuture!.wheel!.timeRotate + 0.3);
        spin.OnClickBackButton();
        Assert.False(spin.gameObject.activeSelf);
        Assert.True(HomeScreen.gameObject.activeSelf);
    }
}
