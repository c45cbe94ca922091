/*
 * Runs the shop panels inside a booted game, pressing their buttons and reading back both what is
 * displayed and what ShopManager and GameplayManager record. Tests begin with Boot and
 * FinishLoading, then put a known catalogue into Game.skinData where they need one, before OpenTab
 * shows the tab and returns its component. Waits for videos, flying coins and delayed buttons are
 * stepped explicitly with Frames, and WatchVideo carries a rewarded ad through to its payout.
 */
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Tests.Race;
using Xunit;

namespace MotoKestrel.Game.Tests.Skins;

/// <summary>The shop screens in a started game: the skin shop's tabs, the coin shop, the skin reveals and a skin trial over a race.</summary>
public sealed class ShopScreensTests : FlowTestBase
{
    private static ShopManager Shop => ShopManager.Instance!;

    /// <summary>
    /// Runs 0.2 s beyond the payout time, closes the ad and gives the game a moment to act on the
    /// reward. Closing before the payout time earns nothing, so the wait must stay longer than
    /// RewardedPaysAfter.
    /// </summary>
    private void WatchVideo()
    {
        Frames(HouseAds.RewardedPaysAfter + 0.2, 0.1);
        // Current is dereferenced, so a video that never started fails here and not later at a
        // missing reward.
        Assert.True(House.Current!.Close());
        Frames(0.2, 0.1);
    }

    /// <summary>
    /// Opens the shop on the given tab and finds its component by type. Inactive ones are included
    /// in the search, so a tab number that doesn't match T fails at the active check instead of
    /// giving null.
    /// </summary>
    private T OpenTab<T>(int tab) where T : SkinTab
    {
        Ui.SetStateShopPanel(true, tab);
        Frames(0.05);
        var t = Ui.shopPanel!.GetComponentInChildren<T>(includeInactive: true)!;
        Assert.True(t.gameObject.activeInHierarchy);
        return t;
    }

    /// <summary>
    /// Goes through the back button, as a player would, because callers check what closing does:
    /// the tiles are cleared and the upgrade-button check is raised.
    /// </summary>
    private void CloseShop()
    {
        Ui.shopPanel!.OnClickBackButton();
        Frames(0.05);
    }

    /// <summary>
    /// A control on a hidden parent counts as not shown, and so does a missing one.
    /// </summary>
    private static bool Shown(Component? c) => c is not null && c.gameObject.activeInHierarchy;

    // ---------------- a trial over a race ----------------

    [Fact]
    public void A_tried_skin_is_ridden_for_one_race_and_ends_three_seconds_after_the_finish()
    {
        Boot(progressMap: 3);
        FinishLoading();
        Shop.UnlockSkin(4, false);
        Shop.SetCurrentSkinSelect(4);
        Shop.OnClickTrySkin(9);
        Game.LoadMapAt(1);
        Frames(0.5);
        // The bike object's name carries the skin id, which tells which skin is really ridden.
        Assert.StartsWith("moto 9", Game.player!.gameObject.name);

        // The finish is triggered by hand with a collider tagged Player, so the test need not ride
        // the map.
        var rider = Game.player.GetComponentsInChildren<Collider2D>(includeInactive: true).First(c => c.gameObject.tag == "Player");
        Game.map!.endPoint!.OnTriggerEnter2D(rider);
        // At 2.8 s the trial still holds; the 0.4 s below bring it to 3.2 s, just past the
        // three-second mark.
        Frames(2.8);
        Assert.Equal(9, Shop.GetSkinIdCurrent());
        Frames(0.4);
        Assert.Equal(4, Shop.GetSkinIdCurrent());
        Assert.False(Shop.IsTrySkin(9));

        Game.LoadMapAt(1);
        Assert.StartsWith("moto 4", Game.player!.gameObject.name);
    }

    // ---------------- the win-skin offer ----------------

    [Fact]
    public void The_offer_holds_back_continuing_for_two_seconds_of_real_time_and_continuing_leaves_the_skin_unowned()
    {
        Boot(progressMap: 3);
        FinishLoading();
        var closed = 0;
        Time.timeScale = 0f; // a frozen game does not hold the offer up
        Ui.ActiveGetSkinPanel(11, () => closed++);
        var panel = Ui.getSkinPanel!;
        Assert.True(panel.gameObject.activeSelf);
        Assert.Equal(11, panel.skinID);
        Assert.True(Shown(panel.ButtonGet));
        // 1.9 s falls just short of the two-second delay and the later 0.2 s make 2.1 s. With
        // timeScale at 0, a timer on scaled time would never get there.
        Frames(1.9);
        Assert.False(Shown(panel.buttonContinue));
        Assert.True(panel.skelaton!.IsValid);
        Assert.Equal("idle3", panel.skelaton.AnimationState.GetCurrent(0)!.Animation.Name);
        Frames(0.2);
        Assert.True(Shown(panel.buttonContinue));

        panel.buttonContinue!.onClick.Invoke();
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(1, closed);
        Assert.False(Game.CheckUnlockKestrel(11));
        Assert.Equal(0, Game.GetCurrentSkinID());
        // timeScale is static, so it is put back for whatever runs next.
        Time.timeScale = 1f;
    }

    [Fact]
    public void Taking_the_offered_skin_owns_and_equips_it_and_the_new_skin_panel_closes_to_the_results_again()
    {
        Boot(progressMap: 3);
        FinishLoading();
        Game.SetIsPlayingMap(2); // map 2 wins skin 1
        Ui.ShowUIFinishMap();
        var get = Ui.getSkinPanel!;
        Assert.Equal(1, get.skinID);
        // The results must not show behind the offer; they come up once it has been dealt with.
        Assert.False(Ui.homePanel!.gameObject.activeSelf && Ui.homePanel.homeResultPanel!.activeSelf);

        get.ButtonGet!.onClick.Invoke();
        Assert.True(get.gameObject.activeSelf); // nothing until the video has paid
        WatchVideo();
        Assert.True(Game.CheckUnlockKestrel(1));
        Assert.Equal(1, Game.GetCurrentSkinID());
        Assert.False(get.gameObject.activeSelf);
        var fresh = Ui.newSkinPanel!;
        Assert.True(fresh.gameObject.activeSelf);
        Assert.Equal(1, fresh.skinID);
        Assert.True(Ui.homePanel.homeResultPanel!.activeSelf);

        // Hides the home panel first, so that its return below can only be the back button's
        // doing.
        Ui.SetStateHomePanel(false, false);
        fresh.backButton!.onClick.Invoke();
        Assert.False(fresh.gameObject.activeSelf);
        Assert.True(Ui.homePanel.gameObject.activeSelf && Ui.homePanel.homeResultPanel.activeSelf);
    }

    [Fact]
    public void An_offer_without_a_video_changes_nothing_and_one_without_a_close_action_just_closes()
    {
        Boot(progressMap: 3);
        FinishLoading();
        var panel = Ui.getSkinPanel!;
        // The panel is switched on directly instead of through ActiveGetSkinPanel, so this test
        // hands it no close action.
        panel.gameObject.SetActive(true);
        panel.SetUnlockSkin(12);
        panel.OnClickGetSkinButton();
        Frames(0.3, 0.1);
        Assert.True(House.Current!.Close()); // left before it pays
        // Waits past the moment the video would have paid, so that a reward arriving late would be
        // caught.
        Frames(HouseAds.RewardedPaysAfter + 0.5, 0.1);
        Assert.True(panel.gameObject.activeSelf);
        Assert.False(Game.CheckUnlockKestrel(12));
        panel.OnClickTapToHome();
        Assert.False(panel.gameObject.activeSelf);
    }

    // ---------------- the coin shop ----------------

    [Fact]
    public void The_coin_shop_gives_the_days_free_coins_without_a_video_and_then_becomes_a_video_slot()
    {
        Boot(progressMap: 3);
        FinishLoading();
        // Counts the upgrade-button checks. The count must stay 0 through both payouts and rise by
        // one for each shop closed.
        var checks = 0;
        using var sub = RxManager.checkButtonUpgradeMoto.SubscribeSafe(_ => checks++);
        Game.Money = 100;
        var amount = Game.GetFreeCoinByVehicle(Game.currentIDVehicleUpgrade);
        // With an amount of 0 the money checks below would pass without any payout.
        Assert.True(amount > 0);

        Ui.homePanel!.coinCounter!.GetComponent<Button>()!.onClick.Invoke();
        var shop = Ui.shopKestrelPanel!;
        Assert.True(shop.gameObject.activeSelf);
        Assert.Equal("+" + amount, shop.textNumberCoin1!.text);
        Assert.True(shop.iconNotiFreeCoin!.gameObject.activeSelf);
        Assert.False(shop.imageAdsCoin1!.gameObject.activeSelf);
        Assert.Equal(TextAnchor.MiddleLeft, shop.textFreeInCoin1!.alignment);

        shop.buttonBuyCoin1!.onClick.Invoke();
        Assert.False(shop.buttonBuyCoin1.interactable); // while the coins fly
        // Gives the flying coins time to land before the balance and the slot's new state are
        // read.
        Frames(2.5);
        Assert.Equal(100 + amount, Game.Money);
        Assert.False(Game.CanFreeCoin());
        Assert.True(shop.buttonBuyCoin1.interactable);
        Assert.False(shop.iconNotiFreeCoin.gameObject.activeSelf);
        Assert.True(shop.imageAdsCoin1.gameObject.activeSelf);
        Assert.Equal(TextAnchor.MiddleCenter, shop.textFreeInCoin1.alignment);

        // The same button now starts a video, so the balance stands still until it pays. Were the
        // amount 300, it would be 400 after the free coins, still 400 here and 700 after the
        // video.
        shop.buttonBuyCoin1.onClick.Invoke();
        Assert.Equal(100 + amount, Game.Money);
        WatchVideo();
        Frames(2.5);
        Assert.Equal(100 + 2 * amount, Game.Money);

        Assert.Equal(0, checks);
        shop.buttonBack!.onClick.Invoke();
        Assert.False(shop.gameObject.activeSelf);
        Assert.Equal(1, checks);
        OpenTab<ShopPremium>(ShopPanel.TabPremium);
        CloseShop();
        Assert.Equal(2, checks);
    }

    [Fact]
    public void The_slot_gives_the_amount_of_the_vehicle_reached_and_the_shop_buttons_show_the_notice_while_free_coins_wait()
    {
        Boot(progressMap: 3);
        FinishLoading();
        // The table is indexed by the vehicle reached: index 1 gives 450, shown as "+450". It is
        // set before the panel opens, which is when the test reads the text.
        Game.arrCoinFreeByVehicle = new[] { 300, 450, 700 };
        Game.currentIDVehicleUpgrade = 1;
        Ui.SetStateShopKestrelPanel(true);
        Assert.Equal("+450", Ui.shopKestrelPanel!.textNumberCoin1!.text);

        var skins = Ui.homePanel!.buttonSkins!.GetComponent<ButtonShopScript>()!;
        var mark = Ui.shopPanel!.imageNotiCoinFree!;
        // Switched off and on again, so the single click counted at the end is checked on a button
        // that has been re-enabled.
        skins.gameObject.SetActive(false);
        skins.gameObject.SetActive(true);
        OpenTab<ShopPremium>(ShopPanel.TabPremium);
        Assert.True(mark.gameObject.activeSelf);
        Game.SetFreeCoin(); // taken elsewhere: the open shop's notice goes at once
        Assert.False(mark.gameObject.activeSelf);
        var clicks = 0;
        using var sub = RxManager.clickShopButton.SubscribeSafe(_ => clicks++);
        skins.OnClickShopButton();
        Assert.Equal(1, clicks);
    }

    // ---------------- the premium tab ----------------

    [Fact]
    public void The_premium_tab_preselects_the_first_current_or_locked_skin_and_buying_it_makes_it_the_selection()
    {
        Boot(progressMap: 3);
        FinishLoading();
        Game.skinData = new SkinData
        {
            premiumSkin = { new PremiumSkin { skinID = 8, coin = 500 }, new PremiumSkin { skinID = 9, coin = 700 }, new PremiumSkin { skinID = 10, coin = 900 } },
        };
        // Leaves 8 owned, 9 locked and 10 owned and current, with 650 coins against a price of 700
        // for skin 9.
        Shop.UnlockSkin(8, false);
        Shop.UnlockSkin(10, false);
        Shop.SetCurrentSkinSelect(10);
        Game.Money = 650;

        var tab = OpenTab<ShopPremium>(ShopPanel.TabPremium);
        // The catalogue set above ends at 10; the tab itself adds 30 after it.
        Assert.Equal(new[] { 8, 9, 10, 30 }, tab.listButtonSkin.Select(t => t.skinId));
        // The tiles are taken in order: 8 is owned but not current, so it is passed over, and 9 is
        // locked, so it is picked before the current 10 is reached.
        Assert.Equal(9, tab.currentSkin!.skinID);
        Assert.Same(tab.listButtonSkin[1], tab.currentButtonSkin);
        // On a tile, select marks the skin being looked at and selected the skin in use. Despite
        // its name, unLock is visible while the skin is still locked.
        Assert.True(tab.listButtonSkin[1].select!.activeSelf);
        Assert.True(Shown(tab.buttonGetSkinByCoin) && Shown(tab.buttonTry));
        Assert.Equal("700", tab.textCoinSkin!.text);
        // Preselecting only moves the view; the skin in use is still 10.
        Assert.Equal(10, Shop.GetSkinIdCurrent());
        Assert.True(tab.listButtonSkin[2].selected!.activeSelf);
        Assert.False(tab.listButtonSkin[0].selected!.activeSelf);
        Assert.True(tab.listButtonSkin[1].unLock!.activeSelf);

        tab.buttonGetSkinByCoin!.onClick.Invoke(); // 650 coins of 700: the coin shop opens, nothing is gained
        Assert.False(Shop.IsOwnSkin(9));
        Assert.Equal(650, Game.Money);
        Assert.True(Ui.shopKestrelPanel!.gameObject.activeSelf);
        Ui.SetStateShopKestrelPanel(false);

        // Exactly the price is enough: 700 - 700 leaves 0.
        Game.Money = 700;
        tab.buttonGetSkinByCoin.onClick.Invoke();
        Assert.True(Shop.IsOwnSkin(9));
        Assert.Equal(0, Game.Money);
        Assert.Equal(9, Shop.GetSkinIdCurrent());
        Assert.False(tab.listButtonSkin[1].unLock!.activeSelf);
        Assert.True(tab.listButtonSkin[1].selected!.activeSelf);
        Assert.False(tab.listButtonSkin[2].selected!.activeSelf);
        Assert.False(Shown(tab.buttonGetSkinByCoin) || Shown(tab.buttonTry));

        CloseShop();
        // Closing drops the tiles and the current button, so neither can be used until the tab has
        // been opened again.
        Assert.Empty(tab.listButtonSkin);
        Assert.Null(tab.currentButtonSkin);
    }

    [Fact]
    public void Trying_a_premium_skin_for_a_video_makes_it_the_trial_skin_with_its_badge()
    {
        Boot(progressMap: 3);
        FinishLoading();
        // 18 is locked and comes first, so the tab preselects it and the try button acts on it.
        Game.skinData = new SkinData { premiumSkin = { new PremiumSkin { skinID = 18 }, new PremiumSkin { skinID = 19, isFree = true } } };
        var tab = OpenTab<ShopPremium>(ShopPanel.TabPremium);
        Assert.False(tab.listButtonSkin[1].unLock!.activeSelf); // a free skin shows unlocked
        tab.buttonTry!.onClick.Invoke();
        WatchVideo();
        Assert.Equal(18, Shop.GetSkinIdCurrent());
        // The trial badge takes the place of the lock, although the skin is still not owned.
        Assert.True(tab.listButtonSkin[0].trySkin!.activeSelf);
        Assert.False(tab.listButtonSkin[0].unLock!.activeSelf);
        Assert.False(Shop.IsOwnSkin(18));
    }

    // ---------------- the rescue tab ----------------

    [Fact]
    public void A_rescue_skin_before_its_map_offers_only_a_trial_and_from_its_map_on_the_get_button()
    {
        Boot(progressMap: 8);
        FinishLoading();
        Game.skinData = new SkinData { rescueSkin = { new RescueSkin { skinID = 25, levelUnlock = 12 } } };
        var tab = OpenTab<ShopRescueSkin>(ShopPanel.TabRescue);
        Assert.Equal("Unlock at Level 12", tab.textLevelUnlock!.text);
        Assert.True(tab.frameLevelUnlock!.activeInHierarchy);
        Assert.True(Shown(tab.buttonTry));
        Assert.False(Shown(tab.buttonGet));
        CloseShop();

        // The unlock level itself already counts: 12 of 12 brings the get button. The progress
        // changes while the shop is closed, so the reopened tab has to work out its buttons anew.
        Game.Map = 12;
        tab = OpenTab<ShopRescueSkin>(ShopPanel.TabRescue);
        Assert.True(Shown(tab.buttonGet));
        Assert.False(Shown(tab.buttonTry) || tab.frameLevelUnlock!.activeInHierarchy);
        tab.buttonGet!.onClick.Invoke();
        WatchVideo();
        // Unlike a trial, the video behind the get button gives the skin for good and also selects
        // it.
        Assert.True(Shop.IsOwnSkin(25));
        Assert.Equal(25, Shop.GetSkinIdCurrent());
        Assert.False(Shown(tab.buttonGet));
    }

    [Fact]
    public void Trying_a_rescue_skin_selects_it_with_the_badge_until_the_end_of_the_next_map()
    {
        Boot(progressMap: 3);
        FinishLoading();
        // Level 14 is far above progress 3, so the tab offers the trial.
        Game.skinData = new SkinData { rescueSkin = { new RescueSkin { skinID = 26, levelUnlock = 14 } } };
        var tab = OpenTab<ShopRescueSkin>(ShopPanel.TabRescue);
        tab.buttonTry!.onClick.Invoke();
        WatchVideo();
        Assert.Equal(26, Shop.GetSkinIdCurrent());
        Assert.True(tab.listButtonSkin[0].trySkin!.activeSelf);
        Assert.True(tab.listButtonSkin[0].selected!.activeSelf);
        // Stands for reaching the finish of a map; the selection then falls back to skin 0, since
        // nothing else was chosen.
        Shop.CheckFinishTrySkin();
        Assert.Equal(0, Shop.GetSkinIdCurrent());
    }

    // ---------------- the coin-skin tab ----------------

    [Fact]
    public void A_random_coin_skin_is_one_not_owned_and_leaves_the_selection_and_none_is_offered_once_all_are_owned()
    {
        Boot(progressMap: 3);
        FinishLoading();
        Game.skinData = new SkinData { coinSkin = { new CoinSkin { skinID = 1 }, new CoinSkin { skinID = 2 }, new CoinSkin { skinID = 3 }, new CoinSkin { skinID = 5 } } };
        // With 1 and 3 owned, only 2 and 5 are left to draw, and the money below covers exactly
        // two draws.
        Shop.UnlockSkin(1, false);
        Shop.UnlockSkin(3, false);
        Shop.SetCurrentSkinSelect(3);
        Game.Money = GameplayManager.RANDOM_SKIN_PRICE * 2;
        var tab = OpenTab<ShopCoinSkin>(ShopPanel.TabCoinSkin);
        // The first tile is a fixed one that the tab reuses for the first catalogue entry.
        Assert.Same(tab.buttonSkinHot, tab.listButtonSkin[0]);
        Assert.Equal(2, tab.currentSkin!.skinID);
        Assert.Equal(GameplayManager.RANDOM_SKIN_PRICE.ToString(System.Globalization.CultureInfo.InvariantCulture), tab.textRandomPrice!.text);
        Assert.True(Shown(tab.buttonRandom));

        tab.OnClickRandom();
        // The draw is random, so the test finds out which skin came and looks at that one's tile:
        // index 1 for skin 2, index 3 for skin 5.
        var gained = new[] { 2, 5 }.Where(Shop.IsOwnSkin).ToArray();
        Assert.Single(gained);
        // A drawn skin is owned but not put on, unlike a bought premium skin.
        Assert.Equal(3, Shop.GetSkinIdCurrent());
        Assert.False(tab.listButtonSkin[gained[0] == 2 ? 1 : 3].unLock!.activeSelf);
        Assert.True(Shown(tab.buttonRandom));
        tab.OnClickRandom();
        Assert.True(Shop.IsOwnSkin(2) && Shop.IsOwnSkin(5));
        Assert.Equal(0, Game.Money);
        Assert.False(Shown(tab.buttonRandom));
        Game.Money = GameplayManager.RANDOM_SKIN_PRICE;
        tab.OnClickRandom(); // nothing left to draw: the coins stay
        Assert.Equal(GameplayManager.RANDOM_SKIN_PRICE, Game.Money);

        CloseShop();
        Assert.Same(tab.buttonSkinHot, tab.buttonSkinHot!.transform.parent!.GetChild(0).gameObject.GetComponent<ButtonSkin>()); // the fixed tile stays
        // Skin 0 is owned but not in this catalogue, so no listed skin is current or locked and
        // the preselection falls back to the first entry, 1.
        Shop.SetCurrentSkinSelect(0);
        tab = OpenTab<ShopCoinSkin>(ShopPanel.TabCoinSkin);
        Assert.False(Shown(tab.buttonRandom));
        Assert.Equal(1, tab.currentSkin!.skinID);
    }

    [Fact]
    public void The_coin_tab_shows_the_free_coins_on_an_untaken_day_and_switches_to_the_video_coins_when_they_are_taken()
    {
        Boot(progressMap: 3);
        FinishLoading();
        var tab = OpenTab<ShopCoinSkin>(ShopPanel.TabCoinSkin);
        Assert.True(Shown(tab.buttonFreeCoin));
        Assert.False(Shown(tab.buttonVideoCoin));
        // No frame is stepped after the click, so the swap of the two buttons has to happen within
        // it.
        tab.buttonFreeCoin!.button!.onClick.Invoke();
        Assert.False(Shown(tab.buttonFreeCoin));
        Assert.True(Shown(tab.buttonVideoCoin));
    }

    [Fact]
    public void A_catalogue_skin_without_a_preview_logs_MISS_and_the_tab_still_works()
    {
        Boot(progressMap: 3);
        FinishLoading();
        // 77 has no preview and 8 has one, so a single missing picture must not spoil the other
        // tile.
        Game.skinData = new SkinData { premiumSkin = { new PremiumSkin { skinID = 77, coin = 10 }, new PremiumSkin { skinID = 8 } } };
        Game.Money = 10;
        var tab = OpenTab<ShopPremium>(ShopPanel.TabPremium);
        Assert.True(LoggedText("MISS77"));
        Assert.Equal(77, tab.currentSkin!.skinID);
        Assert.False(tab.animation!.IsValid);
        Assert.False(tab.listButtonSkin[0].animation!.IsValid);
        Assert.True(tab.listButtonSkin[1].animation!.IsValid);
        // Buying depends on the skin id and the coins, not on a valid animation.
        tab.buttonGetSkinByCoin!.onClick.Invoke();
        Assert.True(Shop.IsOwnSkin(77));
        Assert.Equal(77, Shop.GetSkinIdCurrent());
    }
}
