/*
 * Exercises what the player meets around the home screen: the rating prompt, the forced and
 * optional update panels, the cheat menu and the coin buttons. Tests boot on map 6 through Home,
 * then set what a panel depends on, such as the playing map or a version list, before they open
 * it. Click invokes a button's onClick directly and so reaches hidden or covered buttons too,
 * which is why the forced update is checked with a raycast as well. Store pages go to the
 * recording device, where a test can count them.
 */
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using Xunit;

namespace MotoKestrel.Game.Tests.Rewards;

/// <summary>The rating and update prompts, the cheat menu and the home screen's coin buttons.</summary>
public sealed class PromptsAndHomeTests : RewardTestBase
{
    /// <summary>
    /// Searched anew at each use with inactive objects included, so the panel can still be read
    /// after it has closed. A second one under the canvas would make the lookup throw.
    /// </summary>
    private RatePanel Rate => Find<RatePanel>();

    [Fact]
    public void Later_lets_the_prompt_come_back_after_the_next_listed_map_and_rating_ends_it_for_good()
    {
        var game = Home();
        game.SetIsPlayingMap(5);
        Assert.True(game.CanShowRate);
        Ui.ShowRate();
        Frames(0.1);
        Assert.True(Rate.gameObject.activeSelf);
        Assert.False(Rate.buttonMaybeLate!.activeSelf); // not in the first 2 seconds
        // 0.1 + 1.8 s is just short of the two seconds, and the 0.3 s below carries it past them.
        Frames(1.8);
        Assert.False(Rate.buttonMaybeLate.activeSelf);
        Frames(0.3);
        Assert.True(Rate.buttonMaybeLate.activeSelf);
        Click(Rate.buttonLater);
        Assert.False(Rate.gameObject.activeSelf);

        // Map 6 is not a listed map, so it never asks. Map 15 is, and shows that Later only put
        // the prompt off.
        game.SetIsPlayingMap(6);
        Assert.False(game.CanShowRate);
        game.SetIsPlayingMap(15);
        Assert.True(game.CanShowRate);
        Ui.ShowRate();
        Frames(0.1);
        Click(Rate.buttonRate);
        Assert.False(Rate.gameObject.activeSelf);
        // The mark for a given rating is the key stored as its own value.
        Assert.Equal(RatePanel.KeyRate, PlayerPrefs.GetString(RatePanel.KeyRate, ""));
        // One address over both showings: Later opened no page.
        Assert.StartsWith("market://details?id=", Assert.Single(Device.Opened));
        // 5 and 15 allowed the prompt before, so a refusal here can only come from the stored
        // rating.
        foreach (var map in new[] { 5, 15, 30 })
        {
            game.SetIsPlayingMap(map);
            Assert.False(game.CanShowRate);
        }
    }

    [Fact]
    public void Showing_the_prompt_twice_runs_one_pulse_and_hiding_stops_it()
    {
        Home();
        Ui.ShowRate();
        Frames(0.1);
        // Hidden without pressing a button, so the pulse has to stop when the object is switched
        // off, not in a click handler.
        Rate.gameObject.SetActive(false);
        Ui.ShowRate();
        Frames(0.1);
        Assert.True(Rate.Pulsing);
        Frames(0.4);
        Rate.gameObject.SetActive(false);
        Assert.False(Rate.Pulsing);
        // Kill returns how many tweens it stopped on the transform. 0 means that hiding had
        // already ended them; a pulse started twice would leave one behind.
        Assert.Equal(0, Tweens.Kill(Rate.buttonRate!.transform)); // no second pulse left running
        Ui.ShowRate();
        Frames(0.1);
        Assert.Equal(1, Tweens.Kill(Rate.buttonRate.transform));
        Rate.gameObject.SetActive(false);
        // The pulse was killed partway by the line that counted it, so hiding has to reset the
        // scale itself.
        Assert.Equal(Microsoft.Xna.Framework.Vector2.One, Rate.buttonRate.transform.localScale);
    }

    private void Garage()
    {
        Ui.SetStateGaraPanel(true);
        Rt.Frame();
    }

    [Fact]
    public void The_forced_update_blocks_play_and_stays_after_the_store_page_opened()
    {
        Home();
        // Both prefixes carry the running version; with version 1.2 the text is ",a_1.2,i_1.2,".
        // It must be set before the garage opens, because the check happens then.
        GameplayManager.FORCE_VERSION = ",a_" + RaceFlow.ApplicationVersion() + ",i_" + RaceFlow.ApplicationVersion() + ",";
        Garage(); // the garage checks the version each time it opens
        var force = Ui.forceUpdatePanel!;
        Assert.True(force.gameObject.activeSelf);
        // The play button cannot be reached: the update screen takes the pointer above it.
        var race = (RectTransform)Ui.garaPanel!.playButton!.transform;
        // Corners 0 and 2 lie diagonally opposite, so their mean is the centre of the play button.
        var corners = race.GetWorldCorners();
        var hit = UISystem.Of(Rt)!.Raycast((corners[0] + corners[2]) / 2);
        Assert.NotNull(hit);
        // The ray may hit a child of the update screen, so the panel is looked for among the
        // parents of the hit.
        Assert.NotNull(hit!.GetComponentInParent<ForceUpdatePanel>());
        Click(force.update);
        Frames(0.5);
        Assert.Single(Device.Opened);
        Assert.True(force.gameObject.activeSelf);
        // Once between two fetched settings: opening the garage again does not ask again.
        force.gameObject.SetActive(false);
        // Closed first so that Garage is a real opening: a repeated check would bring the panel
        // back.
        Ui.SetStateGaraPanel(false);
        Garage();
        Assert.False(force.gameObject.activeSelf);
    }

    [Fact]
    public void The_optional_update_can_be_declined_and_leaves_play_open()
    {
        Home();
        // Only the optional list names the running version, so the forced panel has to stay
        // hidden.
        GameplayManager.LEGACY_VERSION = ",a_" + RaceFlow.ApplicationVersion() + ",i_" + RaceFlow.ApplicationVersion() + ",";
        Garage();
        var legacy = Ui.legacyUpdatePanel!;
        Assert.True(legacy.gameObject.activeSelf);
        Assert.False(Ui.forceUpdatePanel!.gameObject.activeSelf);
        Click(legacy.noThank);
        Assert.False(legacy.gameObject.activeSelf);
        Assert.Empty(Device.Opened);
    }

    // ---------------- cheat menu ----------------

    [Theory]
    [InlineData("500", 120)]
    [InlineData("-3", 0)]
    [InlineData("12", 12)]
    public void A_map_entered_in_the_cheat_menu_is_clamped(string entry, int map)
    {
        var game = Home();
        // A fixed upper limit makes the rows hold: 500 becomes 120, -3 becomes 0 and 12 stays.
        game.MAX_MAP = 120;
        Find<CheatGame>().OnEndEditMap(entry);
        Assert.Equal(map, game.Map);
    }

    [Fact]
    public void An_entry_that_is_not_a_whole_number_is_refused_with_a_line()
    {
        var game = Home();
        Find<CheatGame>().OnEndEditMap("ten");
        // 6 is the map Home booted on: the refused entry leaves it untouched.
        Assert.Equal(6, game.Map);
        Assert.True(LoggedText("map 'ten' is not a whole number"));
    }

    [Fact]
    public void The_cheat_button_shows_only_with_the_developer_switch_and_gives_coins_and_every_skin()
    {
        var game = Home();
        var opener = FindAll<Button>().Single(b => b.gameObject.name == "Cheat Button");
        Assert.False(opener.gameObject.activeSelf);
        var cheat = Find<CheatGame>();
        var coins = game.Money;
        Click(cheat.buttonSkin);
        Assert.Equal(coins + CheatGame.CheatCoins, game.Money);
        // Range takes a start and a count, so this covers the skin ids 1 to 29.
        Assert.True(Enumerable.Range(1, 29).All(game.CheckUnlockKestrel));
    }

    // ---------------- home coin buttons ----------------

    [Fact]
    public void The_free_coin_button_takes_todays_coins_once_and_clears_the_shop_mark()
    {
        var game = Home();
        Assert.True(HomeScreen.canFreeCoin);
        Assert.True(HomeScreen.notiFreeCoinInShopButton!.gameObject.activeSelf);
        var coins = game.Money;
        Click(HomeScreen.buttonFreeCoin!.button);
        Click(HomeScreen.buttonFreeCoin.button);
        // Two presses, one payment. The amount is picked by the id of the vehicle being upgraded.
        Assert.Equal(coins + game.arrCoinFreeByVehicle[game.currentIDVehicleUpgrade], game.Money);
        Assert.False(HomeScreen.canFreeCoin);
        Assert.False(HomeScreen.notiFreeCoinInShopButton.gameObject.activeSelf);
        Clock.Advance(TimeSpan.FromDays(1));
        // The screen is switched off and on so that it works out the day's coins again, now that
        // the clock has moved.
        HomeScreen.gameObject.SetActive(false);
        HomeScreen.gameObject.SetActive(true);
        Assert.True(HomeScreen.canFreeCoin);
    }

    [Fact]
    public void The_video_coin_button_pays_COIN_BONUS_after_the_video()
    {
        var game = Home();
        var coins = game.Money;
        Click(HomeScreen.buttonVideoCoin!.button);
        // The condition is an exact balance, so a payment of another amount ends in the time-out
        // failure.
        WatchVideo(() => game.Money == coins + GameplayManager.COIN_BONUS);
    }
}
