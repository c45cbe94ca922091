/*
 * Drives the power-up pop-up and its tiles inside the booted game and reads the outcome from the
 * stock counters, the money, the time scale and PlayerPrefs. A test opens the pop-up through
 * Ui.ShowPopupBuyPowerUp, either with a list entry, as a tile does, or with a type, two flags and
 * a callback, as the race flow does, and then calls the pop-up's handlers directly. An open pop-up
 * holds the time scale at 0, and closing it puts the earlier value back. Each test must therefore
 * boot first, then show, press and assert in that order.
 */
using MotoKestrel.Engine;
using MotoKestrel.Game.Tests.Race;
using Xunit;

namespace MotoKestrel.Game.Tests.Rewards;

/// <summary>The power-up pop-up: the daily free entry, takes from the race flow, the coin price, bad entries.</summary>
public sealed class PowerUpOfferTests : FlowTestBase
{
    private PopupBuyPowerUp Popup => (PopupBuyPowerUp)GameServices.Find<IPowerUpOfferScreen>()!;
    /// <summary>
    /// Read anew at each use, so it follows a test that replaces the array. The entries are the
    /// game's live objects: setting isFree on one changes what the game sees.
    /// </summary>
    private DataPowerUp[] List => Game.dataListPowerUp.listDataPowerUp;

    private void Home()
    {
        Boot(progressMap: 4);
        FinishLoading();
    }

    [Fact]
    public void The_shipped_list_has_the_four_power_ups_by_name_with_prices()
    {
        Home();
        // Names are compared exactly and in list order. The pop-up finds picture and stock by this
        // name, so a renamed entry could no longer be taken.
        Assert.Equal(new[] { "磁铁", "CashNitro", "StartNitro", "SuperSpin" }, List.Select(d => d.namePowerUp));
        // Both sides are sorted, so this asks for each enum value exactly once: a missing or
        // doubled type fails, whatever the order of the list.
        Assert.Equal(Enum.GetValues<PowerUpType>().Order(), List.Select(d => d.powerUpType).Order());
        Assert.All(List, d => Assert.True(d.numberCoinBuy > 0 && d.description.Length > 0));
    }

    [Fact]
    public void The_free_take_of_the_day_stores_the_day_and_no_tile_is_free_until_the_day_of_the_month_changes()
    {
        Home();
        // The seed makes the pick repeatable, but no assertion depends on which entry it falls on:
        // the free one is read back from the list.
        Game.RefreshFreePowerUp(new Random(3));
        var free = Assert.Single(List, d => d.isFree);
        var before = PowerUpStock.Count(Game, free.namePowerUp);
        Ui.ShowPopupBuyPowerUp(free);
        Assert.False(Popup.iconAds!.activeSelf);
        Assert.True(Popup.textFree!.activeSelf);
        Popup.OnClickAdsFree();
        Assert.Equal(before + 1, PowerUpStock.Count(Game, free.namePowerUp));
        // Only the day of the month is stored, without month or year. The second half of the test
        // rests on that.
        Assert.Equal(Clock.Now.Day, PlayerPrefs.GetInt(GameplayManager.FreePowerUpKey));
        Assert.True(Popup.iconAds.activeSelf, "taken: the video mark is back");
        Game.RefreshFreePowerUp(new Random(4));
        // The stored day equals today, so the refresh marks nothing free, whatever the seed.
        Assert.DoesNotContain(List, d => d.isFree);

        Clock.Advance(TimeSpan.FromDays(31)); // the 10th of March to the 10th of April: same day of the month
        Assert.Equal(10, Clock.Now.Day);
        Game.RefreshFreePowerUp(new Random(5));
        Assert.DoesNotContain(List, d => d.isFree);
        // Now the 11th: it differs from the stored 10, so one entry becomes free again.
        Clock.Advance(TimeSpan.FromDays(1));
        Game.RefreshFreePowerUp(new Random(5));
        Assert.Single(List, d => d.isFree);
    }

    [Fact]
    public void A_take_from_the_race_flow_closes_at_once_restores_the_time_scale_and_runs_the_callback_once()
    {
        Home();
        // A scale other than 1 tells restoring the earlier value apart from simply setting it to
        // 1.
        Time.timeScale = 0.5f;
        var closed = 0;
        Ui.ShowPopupBuyPowerUp(PowerUpType.StartNitro, true, () => closed++, true);
        Assert.True(Popup.gameObject.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Popup.OnClickAdsFree();
        Assert.False(Popup.gameObject.activeSelf);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.Equal(1, closed);
        Assert.Equal(1, Game.NumberOfStartNitro);
        // Closing a pop-up that is already closed must not run the callback again, or the race
        // flow would go on twice.
        Popup.Close();
        Assert.Equal(1, closed);
        Assert.True(Popup.isCloseByDone, "a pop-up opened later from a tile closes after its first take");
    }

    [Fact]
    public void The_back_button_cannot_be_pressed_in_the_first_two_seconds_even_while_the_game_stands_still()
    {
        Home();
        Ui.ShowPopupBuyPowerUp(List[0]);
        Assert.Equal(0f, Time.timeScale);
        // 1.8 s and then 0.4 s more, 2.2 s in all, bracket the two-second limit without relying on
        // an exact frame. The time scale is 0 here, so a delay counted in scaled time would never
        // end.
        Frames(1.8);
        Assert.False(Popup.buttonBack!.gameObject.activeInHierarchy);
        Frames(0.4);
        Assert.True(Popup.buttonBack.gameObject.activeInHierarchy);
        Popup.buttonBack.Press();
        Assert.False(Popup.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Too_few_coins_for_the_buy_button_open_the_coin_shop_and_add_nothing()
    {
        Home();
        Game.Money = 10;
        Ui.ShowPopupBuyPowerUp(List[0]);
        // Read before the press, so only the request made by this purchase counts.
        var shop = Game.Progress.CoinShopRequests;
        Popup.OnClickBuy();
        Assert.Equal(shop + 1, Game.Progress.CoinShopRequests);
        Assert.Equal(0, Game.NumberOfMagnet);
        Assert.Equal(10, Game.Money);
        Assert.True(Popup.gameObject.activeSelf);

        // The refused purchase left the pop-up open, so the second press needs no new opening.
        // Price plus 5 in hand must leave 5, which shows that exactly the price is taken.
        Game.Money = List[0].numberCoinBuy + 5;
        Popup.OnClickBuy();
        Assert.Equal(1, Game.NumberOfMagnet);
        Assert.Equal(5, Game.Money);
    }

    [Fact]
    public void An_entry_with_an_unknown_name_shows_no_picture_and_taking_it_adds_nothing()
    {
        Home();
        // A valid type with an unknown name shows that the name, not the type, selects picture and
        // stock. The entry is free and costs 1 of 100 coins, so neither way of taking it can fail
        // for lack of money.
        var odd = new DataPowerUp { powerUpType = PowerUpType.Magnet, namePowerUp = "Turbo", description = "?", isFree = true, numberCoinBuy = 1 };
        Game.Money = 100;
        Ui.ShowPopupBuyPowerUp(odd);
        Assert.False(Popup.imageMagnet!.gameObject.activeSelf || Popup.imageCashNitro!.gameObject.activeSelf
            || Popup.imageStartNitro!.gameObject.activeSelf || Popup.imageSuperSpin!.gameObject.activeSelf);
        Assert.Equal("", Popup.textNumber!.text);
        Popup.OnClickAdsFree();
        Popup.OnClickBuy();
        Assert.Equal(0, Game.NumberOfMagnet + Game.NumberOfCashNitro + Game.NumberOfStartNitro + Game.NumberOfSuperSpin);
    }

    [Fact]
    public void An_offer_of_a_type_the_list_lacks_logs_one_line_and_goes_on_at_once()
    {
        Home();
        // Takes one type out of the live list, so the offer below finds no entry to show.
        Game.dataListPowerUp.listDataPowerUp = List.Where(d => d.powerUpType != PowerUpType.SuperSpin).ToArray();
        var closed = 0;
        Ui.ShowPopupBuyPowerUp(PowerUpType.SuperSpin, true, () => closed++, false);
        // No frame has run since the call: the callback comes before ShowPopupBuyPowerUp returns,
        // so a race waiting on it is not left hanging.
        Assert.Equal(1, closed);
        Assert.False(Popup.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        lock (Logged) Assert.Single(Logged, e => e.Level == LogLevel.Error && e.Message.Contains("has no SuperSpin", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tile_shows_its_frame_free_mark_and_count_and_opens_the_pop_up()
    {
        Home();
        Game.NumberOfSuperSpin = 3;
        var o = new SceneObject("tile");
        var blue = new SceneObject("blue");
        var yellow = new SceneObject("yellow");
        var mark = new SceneObject("free");
        var count = new SceneObject("count").AddComponent<MotoKestrel.Engine.UI.Text>();
        var button = new SceneObject("button").AddComponent<MotoKestrel.Engine.UI.Button>();
        var tile = o.AddComponent<PowerUpChild>();
        (tile.frameBlue, tile.frameYellow, tile.freeMark, tile.textNumber, tile.button) = (blue, yellow, mark, count, button);
        // The entry is read when the button is pressed, not when the listener is added, so a tile
        // that was never filled opens nothing.
        button.onClick.AddListener(() => { if (tile.dataThisPowerUp is { } d) Ui.ShowPopupBuyPowerUp(d); });
        var spin = List.Single(d => d.namePowerUp == "SuperSpin");
        spin.isFree = true;
        tile.FillData(spin);
        Assert.True(yellow.activeSelf);
        Assert.False(blue.activeSelf);
        Assert.True(mark.activeSelf);
        Assert.Equal("3", count.text);
        button.Press();
        Assert.Same(spin, Popup.thisData);
        Assert.Equal("Super Spin: <color=#FDF063>" + spin.description, Popup.textName!.text);

        // In Chinese the catalogue's English description gives way to the table's, and the name is the table's too.
        GameSettings.Current.Language = Strings.Chinese;
        // The tile is not filled again. The pop-up builds its text on each showing, so the new
        // language appears with the same entry and while the pop-up is still open.
        button.Press();
        Assert.Equal("超级转: <color=#FDF063>" + Strings.Get("parts.super_spin_text", Strings.Chinese), Popup.textName!.text);
    }

    [Fact]
    public void A_map_with_a_free_start_offer_waits_for_the_pop_up_then_races_with_the_power_up_taken()
    {
        Boot(progressMap: 3, startMap: 3); // map 3 offers the magnet for free
        FinishLoading();
        Assert.True(Popup.gameObject.activeSelf);
        Assert.True(Popup.thisData!.isFree);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(Race.countdownScript!.gameObject.activeSelf, "the race waits for the pop-up");
        Popup.OnClickAdsFree();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Race.countdownScript.gameObject.activeSelf);
        // The power-up taken goes straight into this race: the flag is set and the bike's magnet
        // is on, while the stock ends at 0 and nothing is left over for a later race.
        Assert.True(Game.cacheMagnet);
        Assert.Equal(0, Game.NumberOfMagnet);
        Assert.True(Game.player!.magnet!.activeSelf);
    }
}
