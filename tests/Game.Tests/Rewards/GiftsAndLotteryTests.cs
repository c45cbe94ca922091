/*
 * Checks rewards that depend on stored state and time. Date texts keep a moment as a number in
 * PlayerPrefs; the gift set uses one to decide when its boxes are drawn anew, and keeps the boxes
 * and the count of watched videos as JSON. The lottery instead lives for one visit: prizes leave
 * the table as they are drawn and return when the panel closes. Tests open and close the panels
 * through UIManager, because opening is what loads, checks or redraws the state.
 */
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Rewards;

/// <summary>Date texts, the gift set with its refresh clock and stored JSON, and the lottery's visits.</summary>
public sealed class GiftsAndLotteryTests : RewardTestBase
{
    // ---------------- date texts ----------------

    [Fact]
    public void A_date_text_carries_the_local_bit_and_reads_back_as_the_same_local_moment()
    {
        // 20:30:15 UTC is 22:30:15 for a clock two hours ahead. The text stores the UTC ticks, and
        // reading adds the offset again.
        var clock = new ManualClock(new DateTime(2026, 7, 1, 20, 30, 15, DateTimeKind.Utc), TimeSpan.FromHours(2));
        var text = DateText.Write(clock.UtcNow);
        var value = long.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(value < 0); // bit 63
        // The mask removes the two top bits, which hold the kind of date, and leaves the 62 bits
        // of ticks.
        Assert.Equal(clock.UtcNow.Ticks, value & 0x3FFF_FFFF_FFFF_FFFF);
        Assert.True(DateText.TryRead(text, clock, out var local));
        Assert.Equal(clock.Now, local);
        Assert.Equal(DateTimeKind.Local, local.Kind);
    }

    /// <summary>
    /// The long number is the largest 64-bit integer: it parses as a number, but its ticks lie
    /// beyond the last date that DateTime can hold. "12.5" fails earlier, as it is not a whole
    /// number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("tomorrow")]
    [InlineData("9223372036854775807")]
    [InlineData("12.5")]
    public void A_date_text_that_does_not_parse_counts_as_absent(string text) =>
        Assert.False(DateText.TryRead(text, Clock, out _));

    // ---------------- gifts ----------------

    private GiftPanel OpenGifts()
    {
        Ui.SetStateGiftPanel(true);
        Frames(0.1);
        return Find<GiftPanel>();
    }

    private static void CloseGifts() => UIManager.Instance!.SetStateGiftPanel(false);

    [Fact]
    public void The_first_opening_sets_the_refresh_time_to_now_and_draws_closed_boxes_of_the_template_kinds_with_no_videos()
    {
        Home();
        var panel = OpenGifts();
        var set = panel.listGift!.listGiftData;
        Assert.True(DateText.TryGet(ListGift.KeyLastRefresh, out var at));
        // The stored time equals Clock.Now even after frames have run, so Frames does not move
        // this clock; a test must advance it by hand.
        Assert.Equal(Clock.Now, at);
        Assert.Equal(ScreenBuilder.GiftTemplate, set.listGiftDataLocal.Select(g => g.typeOfSkin));
        Assert.All(set.listGiftDataLocal, g => Assert.False(g.isView));
        Assert.Equal(0, set.countVideo);
        Assert.Equal(set.listGiftDataLocal.Length, set.listGiftDataLocal.Select(g => g.idSkin).Distinct().Count());
        // The set is stored as soon as it is drawn, so opening the panel again cannot be used to
        // draw better boxes.
        var json = PlayerPrefs.GetString(ListGift.KeyData, "");
        Assert.StartsWith("{\"listGiftDataLocal\":[{\"typeOfSkin\":0,\"idSkin\":", json);
        Assert.Contains("\"isUnlock\":false,\"isView\":false}", json);
        Assert.EndsWith("],\"countVideo\":0}", json);
        // 24 hours to go: whole days are not shown.
        Assert.Equal("Refresh in : 0:0:0", panel.textCountdown!.text);
        // One second takes the remaining time below a whole day, so the hours appear: 23:59:59.
        Clock.Advance(TimeSpan.FromSeconds(1));
        Frames(0.05);
        Assert.Equal("Refresh in : 23:59:59", panel.textCountdown.text);
    }

    [Fact]
    public void A_set_is_drawn_anew_once_TIME_REFRESH_GIFT_hours_have_passed_and_not_before_keeping_the_counted_videos()
    {
        Home();
        var panel = OpenGifts();
        var list = panel.listGift!;
        list.listGiftData.countVideo = 4;
        // Stored by hand because the count was changed directly on the data; the new count then
        // belongs to the snapshot taken on the next line.
        list.Store();
        var first = list.listGiftData.ToJson();
        CloseGifts();
        // Stops one second short of the limit, where the same set must come back. The second added
        // further down reaches the limit exactly, and that is already enough for a new draw.
        Clock.Advance(TimeSpan.FromHours(GameplayManager.TIME_REFRESH_GIFT) - TimeSpan.FromSeconds(1));
        OpenGifts();
        Assert.Equal(first, list.listGiftData.ToJson());
        CloseGifts();
        Clock.Advance(TimeSpan.FromSeconds(1));
        list.random = new Random(99);
        OpenGifts();
        Assert.NotEqual(first, list.listGiftData.ToJson());
        // Only the boxes are replaced. Videos already watched stay in the count, so a player
        // saving up for a skin loses nothing at a refresh.
        Assert.Equal(4, list.listGiftData.countVideo);
        Assert.True(DateText.TryGet(ListGift.KeyLastRefresh, out var at));
        Assert.Equal(Clock.Now, at);
    }

    [Fact]
    public void With_every_coin_skin_owned_a_coin_box_takes_a_premium_skin_needing_12_videos()
    {
        var game = Home();
        // The coin skins are unlocked before the panel opens because the draw looks at what is
        // owned at that moment. Box 1 is a coin box in the template, and with none left to give it
        // changes kind and takes the premium price of 12 videos.
        foreach (var s in game.skinData.coinSkin) game.UnlockSkinKestrel(s.skinID);
        var list = OpenGifts().listGift!;
        var box = list.listGiftData.listGiftDataLocal[1];
        Assert.Equal(TypeOfSkin.PremiumSkin, box.typeOfSkin);
        Assert.Equal(12, box.numberVideoUnlock);
        Assert.False(box.isUnlock);
    }

    [Fact]
    public void A_box_opened_with_seven_videos_unlocks_its_coin_skin_once_leaving_one()
    {
        var game = Home();
        var list = OpenGifts().listGift!;
        var k = 1; // a coin box
        // The first click reveals the box, and the second must not disturb it while it opens.
        list.listGif[k].OnClickBox();
        list.listGif[k].OnClickBox();
        Frames(0.6);
        var box = list.listGiftData.listGiftDataLocal[k];
        Assert.True(box.isView);
        list.listGiftData.countVideo = 7;
        // Setting countVideo directly does not redraw the boxes, so ShowAll is needed before the
        // unlock button appears.
        list.ShowAll();
        Assert.True(list.listGif[k].unlockButton!.gameObject.activeSelf);
        Click(list.listGif[k].unlockButton);
        Click(list.listGif[k].unlockButton);
        // Seven videos less the price of six leave one. The second click finds the skin already
        // taken and charges nothing, and the new skin also becomes the current one.
        Assert.Equal(1, list.listGiftData.countVideo);
        Assert.True(game.CheckUnlockKestrel(box.idSkin));
        Assert.Equal(box.idSkin, game.GetCurrentSkinID());
        Assert.True(list.listGif[k].takenMark!.activeSelf);
        Assert.Contains("\"countVideo\":1}", PlayerPrefs.GetString(ListGift.KeyData, ""));
    }

    [Fact]
    public void The_first_refresh_is_free_and_the_second_needs_a_video()
    {
        Home();
        var panel = OpenGifts();
        var list = panel.listGift!;
        list.random = new Random(5);
        var before = list.listGiftData.ToJson();
        Click(panel.refreshButton);
        var after = list.listGiftData.ToJson();
        Assert.NotEqual(before, after);
        // The used free refresh is remembered in PlayerPrefs, so it is free once for the player
        // and not once per visit.
        Assert.True(PlayerPrefs.HasKey(GiftPanel.KeyFirstRefresh));
        Assert.True(panel.refreshVideoMark!.activeSelf);
        Click(panel.refreshButton);
        Assert.Equal(after, list.listGiftData.ToJson()); // waiting for the video
        // The condition is the change of the set itself: the new draw has to follow the watched
        // video.
        WatchVideo(() => list.listGiftData.ToJson() != after);
    }

    [Fact]
    public void A_stored_set_naming_a_skin_no_catalogue_knows_is_refused_with_a_line_and_drawn_anew()
    {
        Home();
        var list = OpenGifts().listGift!;
        CloseGifts();
        // Works on a copy, so the wrong skin id exists only in the stored text and not in the set
        // held in memory.
        var bad = list.listGiftData.Copy();
        bad.listGiftDataLocal[0].idSkin = 4242;
        bad.countVideo = 3;
        PlayerPrefs.SetString(ListGift.KeyData, bad.ToJson());
        // Makes the next opening read PlayerPrefs again; otherwise the list would keep its good
        // set and never meet the bad one.
        list.loaded = false;
        OpenGifts();
        Assert.True(LoggedText("GIFTDATA refused (skin 4242 is in no catalogue)"));
        Assert.DoesNotContain(list.listGiftData.listGiftDataLocal, g => g.idSkin == 4242);
    }

    // ---------------- lottery ----------------

    private ListLottery OpenLottery()
    {
        Ui.SetStateLotteryPanel(true);
        Frames(0.1);
        return Find<ListLottery>();
    }

    private static void CloseLottery() => UIManager.Instance!.SetStateLotteryPanel(false);

    [Fact]
    public void The_first_card_of_a_visit_is_free_and_reopening_makes_the_next_first_card_free_again()
    {
        var game = Home();
        var l = OpenLottery();
        Assert.True(l.prepared);
        var cards = l.listLotteryChild;
        Assert.All(cards, c => Assert.True(c.buttonFree!.gameObject.activeSelf));
        var coins = game.Money;
        var prizes = l.dataLottery!.listLottery.listLottery.Count;
        cards[0].OnclickOpen();
        cards[0].OnclickOpen();
        // The second click on the same card opens nothing more, and the free chance is spent: the
        // remaining cards now ask for a video.
        Assert.All(cards.Skip(1), c => Assert.True(c.buttonVideo!.gameObject.activeSelf));
        Frames(0.8);
        Assert.Equal(prizes - 1, l.dataLottery.listLottery.listLottery.Count);
        CloseLottery();
        // Closing puts the drawn prize back and removes the stored key, so each visit starts with
        // the full table and a free card.
        Assert.Equal(prizes, l.dataLottery.listLottery.listLottery.Count);
        Assert.False(PlayerPrefs.HasKey(ListLottery.KeyData));
        OpenLottery();
        Assert.True(l.isFree);
        // The prize is random and need not be coins, so the test can only demand that the balance
        // has not fallen.
        Assert.True(game.Money >= coins);
    }

    [Fact]
    public void Two_cards_of_one_visit_never_pay_the_same_prize_and_closing_during_a_flip_pays_once()
    {
        var game = Home();
        var l = OpenLottery();
        var table = l.dataLottery!.listLottery.listLottery;
        // Only coin prizes of different amounts, so that each payment names its prize.
        table.Clear();
        // The total tells the prizes apart: 100 and 200 in either order make 300, while the same
        // prize twice would make 200 or 400.
        table.AddRange(new[] { 100, 200 }.Select(n => new Lottery { typeOfLottery = TypeOfLottery.Coin, numberOfLottery = n, rate = 1 }));
        var coins = game.Money;
        l.listLotteryChild[0].OnclickOpen();
        Frames(0.8);
        l.listLotteryChild[1].OnclickOpen();
        WatchVideo(() => l.listLotteryChild[1].isOpen);
        Frames(0.1);
        // Closing cuts the flip short, so the prize must be drawn and paid at that point. The
        // extra second afterwards would show a second payment from an animation still running.
        CloseLottery(); // mid-flip: the draw runs now, once
        Frames(1);
        Assert.Equal(coins + 300, game.Money);
    }

    [Fact]
    public void With_every_premium_skin_owned_the_premium_best_prize_is_shown_as_coins()
    {
        var game = Home();
        // The skins are unlocked before the panel opens, since that is when the best prize is
        // chosen. With none left to win, the prize becomes CoinIfFullSkin coins and the icon takes
        // the place of the skin preview.
        foreach (var s in game.skinData.premiumSkin) game.UnlockSkinKestrel(s.skinID);
        var l = OpenLottery();
        var best = l.dataLottery!.listLottery.listLottery.Single(p => p.isBesPrize);
        Assert.Equal(TypeOfLottery.Coin, best.typeOfLottery);
        Assert.Equal(l.CoinIfFullSkin, best.numberOfLottery);
        Assert.True(l.bestCoinIcon!.activeSelf);
        Assert.False(l.bestSkinPreview!.gameObject.activeSelf);
    }

    /// <summary>
    /// Loading checks each prize against the skin catalogues and for a rate below zero. A skin id
    /// such as 777 would otherwise be found out only when a player drew it.
    /// </summary>
    [Theory]
    [InlineData("{\"typeOfLottery\":\"Skin\",\"typeOfSkin\":\"CoinSkin\",\"numberOfLottery\":777,\"rate\":1}", "skin 777 is in no catalogue")]
    [InlineData("{\"typeOfLottery\":\"Coin\",\"numberOfLottery\":100,\"rate\":-1}", "negative")]
    public void A_lottery_table_with_a_bad_prize_is_a_data_error_naming_the_asset(string prize, string message)
    {
        var game = GameplayManager.Instance!;
        File.WriteAllText(Path.Combine(Content, "Catalog", "DataLottery.json"),
            "{\"name\":\"DataLottery\",\"components\":[{\"type\":\"DataLottery\",\"listLottery\":{\"listLottery\":[" + prize + "]}}]}");
        Assert.NotNull(game);
        var e = Assert.Throws<DataException>(DataLottery.Load);
        Assert.Contains("DataLottery.json", e.Message);
        Assert.Contains(message, e.Message);
    }
}
