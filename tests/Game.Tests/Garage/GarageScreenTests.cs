/*
 * Plays through the garage of a started game: buying levels, unlocking and viewing vehicles,
 * equipping skins, taking power-ups and starting a race. Most tests call OpenGarage to set the
 * vehicle, level and coins, press the real buttons, and then compare the screen with the game's
 * state. A switch between vehicles is animated, so Frames(1.1) has to pass before the new view is
 * checked or the next switch is asked for. Expected prices come from the loaded tables through
 * Price, so a changed price needs no new number here, though some tests require the amounts to
 * stay within limits.
 */
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Tests.Race;
using Xunit;

namespace MotoKestrel.Game.Tests.Garage;

/// <summary>The upgrade screen and the garage in a started game, on the shipped tables (vehicle 0: six levels, the last one's price the unlock of vehicle 1; prices are read from the tables).</summary>
public sealed class GarageScreenTests : FlowTestBase
{
    private GaraPanel Gara => Ui.garaPanel!;
    private ListLevelUpgradeUI Up => Gara.listLevelUpgradeUI!;

    /// <summary>
    /// Hidden means missing, switched off, or under a parent that is switched off, so a widget
    /// inside a closed panel counts as hidden too.
    /// </summary>
    private static bool Shown(Component? c) => c is not null && c.gameObject.activeInHierarchy;
    private static bool Shown(SceneObject? o) => o is not null && o.activeInHierarchy;

    /// <summary>The shipped price of going on from this level (on a vehicle's last level: of unlocking the next vehicle).</summary>
    private int Price(int vehicle, int level) => Game.listUpgradeData[vehicle].listStatUpgradeByLevel[level].priceUpgrade;

    private string PriceText(int vehicle, int level) => Price(vehicle, level).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Opens the garage by way of the home screen's race button with a chosen state. The saved
    /// values must be in place before ReadDataInCSVFile brings the game in line with them. The skin
    /// is then set to the one that belongs to the vehicle, so a test that wants another skin has to
    /// set it after this call.
    /// </summary>
    private void OpenGarage(int vehicle, int level, int coins, int map = 3, string? language = null)
    {
        Boot(progressMap: map);
        FinishLoading();
        if (language is not null) GameSettings.Current.Language = language;
        PlayerPrefs.SetInt("IDVEHICLECURRENTUPGRADE", vehicle);
        PlayerPrefs.SetInt("SELECTEDVEHICLEUPGRADE", vehicle);
        PlayerPrefs.SetInt("KEYCURRENTLEVELUPGRADE", level);
        Game.ReadDataInCSVFile();
        Game.Money = coins;
        Game.SetCurrentSkinID(Game.GetIDSkinByIDVehicle(vehicle));
        Ui.homePanel!.OnClickRace();
        Frames(0.1);
        Assert.True(Gara.gameObject.activeSelf);
        Assert.False(Ui.homePanel.gameObject.activeSelf);
    }

    [Fact]
    public void Vehicle_0_at_level_2_shows_its_marks_bars_price_and_the_first_stat_that_grows()
    {
        OpenGarage(0, 2, 5000, language: Strings.Chinese); // the quoted texts are the Chinese ones
        Assert.False(Shown(Gara.backRaceButton));
        var marks = Up.listLevelUiUpgrade;
        Assert.Equal(6, marks.Count);
        // Marks count from level 0, so level 2 lights three of the six.
        Assert.Equal(new[] { true, true, true, false, false, false }, marks.Select(m => m.IsDone));
        Assert.False(Shown(marks[3].imagelevelNext) || Shown(marks[3].imagelevelDone));
        Assert.True(Shown(marks[2].imageGift)); // vehicle 0 has a gift at level 2
        Assert.Equal(PriceText(0, 2), Up.textPrice!.text);
        Assert.Equal("升级: ", Up.textUpgradeOrUnlock!.text);
        Assert.Equal("增加速度", Up.textNameUpgrade!.text); // 25 → 32 from level 2 to 3; speed and handling stay
        Assert.True(Up.acceleration!.enabled);
        Assert.False(Up.speed!.enabled || Up.handling!.enabled || Up.nitroPower!.enabled);
        Assert.Equal(new[] { " 速 ", " 操控 ", "增加速度", "燃料度 " }, Up.listStatChild.Select(s => s.textNameStateUpgrade!.text));
        Assert.Equal(0.36f, Up.listStatChild[0].barGreen!.fillAmount, 3);
        // The yellow bar shows the value after the upgrade: an acceleration of 32 fills 0.32.
        Assert.Equal(0.32f, Up.listStatChild[2].barYellow!.fillAmount, 3);
        Assert.True(Shown(Up.notiUpgradeCoin) && Shown(Up.upgradeCoin) && !Shown(Up.upgradeVideo));
        Assert.Same(ShopManager.Instance!.GetSkeletonBySkinId(0), Up.ModelData);
    }

    [Fact]
    public void In_english_the_upgrade_screen_names_the_stat_it_raises_in_english()
    {
        OpenGarage(0, 2, 5000);
        Assert.Equal("UPGRADE: ", Up.textUpgradeOrUnlock!.text);
        Assert.Equal("ACCELERATION", Up.textNameUpgrade!.text);
        Assert.Equal(new[] { "SPEED", "HANDLING", "ACCELERATION", "NITRO" }, Up.listStatChild.Select(c => c.textNameStateUpgrade!.text));
    }

    [Fact]
    public void Coins_short_open_the_popup_with_at_least_the_video_coins_and_swap_the_button_until_the_balance_changes()
    {
        // 100 coins are too few for this level. The button is still offered, without its notice
        // mark, and the first press is what brings up the popup.
        OpenGarage(0, 2, 100);
        Assert.True(Shown(Up.upgradeCoin));
        Assert.False(Shown(Up.notiUpgradeCoin));
        Up.upgradeCoin!.onClick.Invoke();
        Assert.True(Up.popupBuyCoin!.gameObject.activeSelf);
        Assert.True(Price(0, 2) - 100 > 300, "the test wants a shortfall above vehicle 0's video coins");
        Assert.Equal(Price(0, 2) - 100, Up.popupBuyCoin.coinNumber); // the shortfall, more than vehicle 0's 300 video coins
        Assert.False(Shown(Up.upgradeCoin));
        Assert.True(Shown(Up.upgradeVideo));
        // A refused purchase must leave both the level and the balance as they were.
        Assert.Equal(2, Game.currenLevelUpgrade);
        Assert.Equal(100, Game.Money);

        Game.AddCoin(1000);
        // Adding coins is followed by this message, which has the screen compare the balance with
        // the price again and bring the coin button back.
        RxManager.checkButtonUpgradeMoto.Publish(true);
        Assert.True(Shown(Up.upgradeCoin) && Shown(Up.notiUpgradeCoin));
        Assert.False(Shown(Up.upgradeVideo));

        // The popup offers the larger of the shortfall and the vehicle's video coins: 300 here
        // against a shortfall of 50, but the shortfall itself in the first case, where it was
        // above 300.
        Game.Money = Price(0, 2) - 50; // short by 50: the vehicle's 300 video coins are offered
        Up.upgradeCoin.onClick.Invoke();
        Assert.Equal(300, Up.popupBuyCoin.coinNumber);
    }

    [Fact]
    public void An_upgrade_takes_the_price_moves_the_marks_and_hands_out_the_gift_of_the_level_reached()
    {
        OpenGarage(0, 1, 1000);
        Up.upgradeCoin!.onClick.Invoke();
        Assert.Equal(2, Game.currenLevelUpgrade);
        // The price taken is that of the level being left, 1, while the button then shows the
        // price for going on from level 2.
        Assert.Equal(1000 - Price(0, 1), Game.Money);
        Assert.Equal(3, Up.listLevelUiUpgrade.Count(m => m.IsDone));
        Assert.Equal(PriceText(0, 2), Up.textPrice!.text);
        // The level gift opens on the gift screen (the three boxes of the win gift), with the level's rewards.
        var gift = Ui.rectCanvas!.gameObject.GetComponentsInChildren<GiftCorePanel>(includeInactive: true).Single();
        Assert.True(gift.gameObject.activeSelf);
        // Three pairs of kind and amount, compared in the order of the boxes, so the same rewards
        // in another order would fail.
        Assert.Equal((TypeOfGiftUpgrade.Coin, 300, TypeOfGiftUpgrade.Magnet, 1, TypeOfGiftUpgrade.NitroStart, 1),
            (gift.dataGiftWin.typeOfGift1, gift.dataGiftWin.numberOfGift1, gift.dataGiftWin.typeOfGift2, gift.dataGiftWin.numberOfGift2, gift.dataGiftWin.typeOfGift3, gift.dataGiftWin.numberOfGift3));
    }

    [Fact]
    public void The_last_upgrade_slides_to_the_next_vehicle_whose_unlock_is_ready_and_unlocking_makes_it_current()
    {
        OpenGarage(0, 4, 4000);
        // Guards the test's own numbers: if the shipped prices rose above 4000 in total, the
        // unlock further down would fail for lack of coins and not for a fault in the flow.
        Assert.True(Price(0, 4) + Price(0, 5) <= 4000, "the test wants the coins for the last level and the unlock");
        Up.upgradeCoin!.onClick.Invoke();
        Assert.Equal(5, Game.currenLevelUpgrade);
        Assert.Equal("Unlock:", Up.textUpgradeOrUnlock!.text);
        Assert.Equal("Vehicle 2", Up.textNameUpgrade!.text);
        // The switch to vehicle 1 has begun by itself after the last upgrade; isDoneAction stays
        // false until the animation ends.
        Assert.False(Up.isDoneAction);
        Up.SwitchViewVehicle(1); // a second switch during the animation is ignored
        Frames(1.1);
        Assert.True(Up.isDoneAction);
        Assert.Equal(1, Up.currentVehicleSelect);
        // Viewing and selecting are kept apart: the view is already on vehicle 1, but the selected
        // vehicle stays 0 until the unlock is bought.
        Assert.Equal(0, Game.selectedIDVehicleUpgrade); // viewing a locked vehicle does not select it
        Assert.Equal(ListLevelUpgradeUI.UnlockRequirement + "Sparrow 125", Up.textNotiUnlock!.text);
        Assert.Equal(PriceText(0, 5), Up.textPriceUnlock!.text); // the last level's price is the next vehicle's unlock
        Assert.True(Shown(Up.tick));
        Assert.True(Up.buttonUnlock!.interactable);
        Assert.Equal(1f, Up.unlockGroup!.alpha);
        Assert.Equal(ListLevelUpgradeUI.LockedTint, Up.animationRacing!.color.R / 255f, 2);
        Assert.True(Shown(Up.buttonShop) && !Shown(Up.buttonPowerUp));

        // Unlocking moves several values together: the current and the selected vehicle become 1,
        // the level starts again at 0, and skin 10, the first of the new vehicle, becomes owned
        // and worn. The upgrade data has to follow as well, or later prices would be read from the
        // old vehicle.
        Up.buttonUnlock.onClick.Invoke();
        Assert.Equal(1, Game.currentIDVehicleUpgrade);
        Assert.Equal(0, Game.currenLevelUpgrade);
        Assert.Equal(1, Game.selectedIDVehicleUpgrade);
        // Both purchases come out of the same 4000 coins: the step from level 4 and the unlock
        // priced on level 5.
        Assert.Equal(4000 - Price(0, 4) - Price(0, 5), Game.Money);
        Assert.True(Game.CheckUnlockKestrel(10));
        Assert.Equal(10, Game.GetCurrentSkinID());
        Assert.Same(Game.listUpgradeData[1], Game.currentUpgradeData);
        Frames(1.1);
        Assert.Equal(PriceText(1, 0), Up.textPrice!.text);
        // Full red again means that the tint of a locked vehicle has been taken off.
        Assert.Equal(255, Up.animationRacing.color.R);
    }

    [Fact]
    public void The_next_vehicle_before_the_current_one_is_full_shows_the_requirement_faded_and_the_unlock_disabled()
    {
        // 9000 coins and only level 2: what holds back the unlock here is the unfinished vehicle,
        // not the money.
        OpenGarage(0, 2, 9000);
        Gara.OnClickNextRaceButton();
        Frames(1.1);
        Assert.Equal(1, Up.currentVehicleSelect);
        Assert.Equal(0.5f, Up.textNotiUnlock!.color.A / 255f, 2);
        Assert.False(Up.buttonUnlock!.interactable);
        Assert.Equal(0.6f, Up.unlockGroup!.alpha);
        Assert.False(Shown(Up.tick));
        Up.buttonUnlockVideo!.onClick.Invoke(); // hidden, and refused even when pressed: the vehicle is not full
        Assert.Equal(0, Game.currentIDVehicleUpgrade);
        Gara.OnClickNextRaceButton();
        Frames(1.1);
        Assert.Equal(2, Up.currentVehicleSelect); // two beyond: the lock, the requirement names vehicle 1
        // The requirement names the vehicle just before the one in view, so vehicle 2 asks for
        // "Falcon 250" and not for the first vehicle.
        Assert.Equal(ListLevelUpgradeUI.UnlockRequirement + "Falcon 250", Up.textNotiUnlock.text);
        Assert.False(Shown(Up.group) || Shown(Up.tick));
        Assert.True(Shown(Up.imageLock));
        // Vehicle 2 is the last one, so there is no further step to offer.
        Assert.False(Shown(Gara.nextRaceButton));
    }

    [Fact]
    public void The_last_vehicle_at_its_last_level_reads_Max_and_the_coin_upgrade_does_nothing()
    {
        // Vehicle 2 has a level 6, one more than the last level of vehicle 0, so the end has to
        // come from the vehicle's own table and not from a fixed number.
        OpenGarage(2, 6, 9000);
        Assert.Equal("Max", Up.textPrice!.text);
        Up.upgradeCoin!.onClick.Invoke();
        Assert.Equal(6, Game.currenLevelUpgrade);
        Assert.Equal(9000, Game.Money);
        Frames(1.1);
        // The wait gives a wrong slide time to happen: after the last vehicle the view must stay
        // where it is.
        Assert.Equal(2, Up.currentVehicleSelect);
        Assert.True(Shown(Up.imageFull));
    }

    [Fact]
    public void Viewing_an_earlier_vehicle_selects_it_and_equips_its_first_skin_unless_one_of_its_own_is_on()
    {
        // With vehicle 1 current, vehicle 0 counts as finished, which is why all its marks are lit
        // and it shows as full.
        OpenGarage(1, 2, 0);
        Game.UnlockSkinKestrel(3);
        Assert.True(Shown(Gara.backRaceButton));
        Gara.backRaceButton!.onClick.Invoke();
        Frames(1.1);
        Assert.Equal(0, Game.selectedIDVehicleUpgrade);
        // The skin worn belonged to vehicle 1, so vehicle 0 puts on its own first skin, 0, even
        // though skin 3 is owned as well.
        Assert.Equal(0, Game.GetCurrentSkinID());
        Assert.True(Shown(Up.noti) && Shown(Up.imageFull));
        Assert.All(Up.listLevelUiUpgrade, m => Assert.True(m.IsDone));
        Game.SetCurrentSkinID(3);
        Gara.nextRaceButton!.onClick.Invoke();
        Frames(1.1);
        Gara.backRaceButton.onClick.Invoke();
        Frames(1.1);
        Assert.Equal(0, Game.GetCurrentSkinID()); // on the way: vehicle 1 equipped its first skin 10, vehicle 0 then its skin 0

        Game.SetCurrentSkinID(3); // one of vehicle 0's own: it stays on
        // Shows vehicle 0 again while it is already in view. Skin 3 is one of its own, so
        // selecting the vehicle must not put skin 0 back on.
        Up.SwitchViewVehicle(0);
        Frames(1.1);
        Assert.Equal(3, Game.GetCurrentSkinID());
        Gara.nextRaceButton!.onClick.Invoke();
        Frames(1.1);
        Assert.Equal(1, Game.selectedIDVehicleUpgrade);
        // Skin 3 does not belong to vehicle 1, so going there replaces it with that vehicle's
        // first skin, 10.
        Assert.Equal(10, Game.GetCurrentSkinID());
    }

    [Fact]
    public void The_play_button_starts_the_progress_map_and_the_results_next_leads_back_to_the_garage()
    {
        // No coins and level 0 show that playing from the garage asks for neither; the map started
        // is the progress map, 2.
        OpenGarage(0, 0, 0, map: 2);
        Gara.playButton!.onClick.Invoke();
        FinishLoading();
        Assert.False(Gara.gameObject.activeSelf);
        Assert.Equal(2, Game.IsPlayingMap);
        Assert.True(Game.player.Alive());
        // The way back also goes through a loading step, so the garage can only be checked after
        // FinishLoading.
        Ui.homePanel!.resultPanel!.GarageContinuation();
        FinishLoading();
        Assert.True(Gara.gameObject.activeSelf);
        Assert.False(Ui.homePanel.gameObject.activeSelf);
    }

    [Fact]
    public void The_skin_tab_marks_the_equipped_skin_shows_owned_and_locked_ones_and_equips_with_one_tap()
    {
        OpenGarage(0, 0, 0);
        // Two more owned skins are needed to tell the states apart: 3 is worn, 4 is owned but not
        // worn, and 5 stays locked.
        Game.UnlockSkinKestrel(3);
        Game.UnlockSkinKestrel(4);
        Game.SetCurrentSkinID(3);
        Ui.SetStatePartsPanel(true);
        var parts = Ui.partsPanel!;
        Assert.True(parts.gameObject.activeSelf);
        Assert.Equal(4, parts.spawned.Count); // four power-ups first
        parts.buttonSkinInvi!.onClick.Invoke();
        var tiles = parts.spawned.Select(o => o.GetComponent<ButtonSkinInPart>()!).ToList();
        // The tiles have to follow the skin list of vehicle 0 in both content and order.
        Assert.Equal(Game.dataSkinKestrel.listSkinData[0].listIDSkin, tiles.Select(t => t.thisId));
        // Single throws when an id is missing or appears twice, so each lookup also checks that
        // the tile is unique.
        ButtonSkinInPart Tile(int id) => tiles.Single(t => t.thisId == id);
        Assert.Equal(ButtonSkinInPart.Equipped, Tile(3).textStateCurrentSkin!.text);
        Assert.Equal(ButtonSkinInPart.EquippedColour, Tile(3).textStateCurrentSkin!.color);
        Assert.True(Tile(3).selected!.activeSelf);
        Assert.Equal(ButtonSkinInPart.Available, Tile(4).textStateCurrentSkin!.text);
        Assert.Equal(ButtonSkinInPart.Locked, Tile(5).textStateCurrentSkin!.text);
        // A red value of 0 checks that a locked skin's picture is darkened.
        Assert.Equal(0, Tile(5).skeletonSkin!.color.R);

        // A tap on a locked skin is ignored and skin 3 stays on.
        Tile(5).button!.onClick.Invoke();
        Assert.Equal(3, Game.GetCurrentSkinID());
        Tile(4).button!.onClick.Invoke();
        Assert.Equal(4, Game.GetCurrentSkinID());
        // The tiles were collected before the tap, so these checks need the same objects to be
        // updated in place; a rebuilt list would leave them stale.
        Assert.True(Tile(4).selected!.activeSelf);
        Assert.False(Tile(3).selected!.activeSelf);
        Assert.Equal(ButtonSkinInPart.Available, Tile(3).textStateCurrentSkin!.text);
    }

    [Fact]
    public void The_free_power_up_of_the_day_is_taken_once_and_the_list_then_has_no_free_entry()
    {
        OpenGarage(0, 0, 0);
        Ui.SetStatePartsPanel(true);
        var parts = Ui.partsPanel!;
        var popup = parts.PopupBuyPowerUp!;
        // Collects the tiles anew at each call, since taking the offer reloads the list and tiles
        // held from before may then stand for other entries.
        List<PowerUpChild> Tiles() => parts.spawned.Select(o => o.GetComponent<PowerUpChild>()!).ToList();
        var rows = Tiles();
        Assert.Equal(Game.dataListPowerUp.listDataPowerUp, rows.Select(r => r.dataThisPowerUp));
        // Single makes this fail unless exactly one entry is free.
        var free = rows.Single(r => r.dataThisPowerUp!.isFree);
        Assert.True(free.freeMark!.activeSelf);
        // The name and the stock are noted before the offer is taken, because the reload can give
        // this tile another entry.
        var taken = free.dataThisPowerUp!.namePowerUp;
        var before = PowerUpStock.Count(Game, taken);
        free.button!.onClick.Invoke(); // the offer opens over the panel, with the entry's text below the list
        Assert.True(popup.gameObject.activeInHierarchy);
        Assert.Same(free.dataThisPowerUp, popup.thisData);
        Assert.Equal(free.dataThisPowerUp.ShownName() + ": ", parts.textNamePowerUp!.text); // the entry's name in the player's language
        Assert.Equal(free.dataThisPowerUp.description, parts.textDescription!.text);
        popup.buttonAdsFree!.onClick.Invoke(); // the list reloads: the tiles are the pool's again
        Assert.Equal(before + 1, PowerUpStock.Count(Game, taken));
        Assert.False(Game.CanFreePowerUp());
        // The day of the month is what gets saved, and it is what stops a second free power-up on
        // the same day.
        Assert.Equal(Clock.Now.Day, PlayerPrefs.GetInt(GameplayManager.FreePowerUpKey));
        rows = Tiles();
        Assert.DoesNotContain(rows, r => r.dataThisPowerUp!.isFree);
        popup.Close();
        parts.gameObject.SetActive(false);
        Ui.SetStatePartsPanel(true); // opened again the same day: still no free entry
        Assert.DoesNotContain(Tiles(), r => r.dataThisPowerUp!.isFree);

        // The requests are counted before the purchase, so the check asks for exactly one more and
        // does not depend on earlier ones.
        var asked = Game.Progress.CoinShopRequests;
        var first = Tiles()[0].dataThisPowerUp!;
        var owned = PowerUpStock.Count(Game, first.namePowerUp);
        Tiles()[0].button!.onClick.Invoke();
        popup.buttonBuy!.onClick.Invoke(); // 0 coins: the coin shop is asked for, nothing added
        Assert.Equal(asked + 1, Game.Progress.CoinShopRequests);
        Assert.Equal(owned, PowerUpStock.Count(Game, first.namePowerUp));
    }
}
