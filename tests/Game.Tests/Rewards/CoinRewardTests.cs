/*
 * Checks how coins reach the player's balance and how the screen shows them. GameplayManager holds
 * two figures: Money, which changes at once, and MoneyUI, which counts up towards it frame by
 * frame and is sent out through RxManager.addCoin for the displays. Grants come from the free-coin
 * table, from videos and from popups, and may send a flying text to the balance display first.
 * Time stands still until a test moves it with Frames or Advance, so the order of grant, wait and
 * check matters.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Tests.Services;
using MotoKestrel.Game.UIKit;
using Xunit;
using Ui = MotoKestrel.Engine.UI.UI;

namespace MotoKestrel.Game.Tests.Rewards;

/// <summary>Coin grants: the free-coin table, the daily free coins, the counting balance, the flying text and video coins.</summary>
public sealed class CoinRewardTests : ServicesTestBase
{
    private GameplayManager Gm => GameplayManager.Instance!;

    /// <summary>
    /// Holds the values sent on RxManager.addCoin since the constructor subscribed. xUnit builds a
    /// new instance for each test case, so nothing carries over from one case to the next; a test
    /// that sets Money first clears the list itself.
    /// </summary>
    private readonly List<int> _published = new();

    public CoinRewardTests() => RxManager.addCoin.SubscribeSafe(_published.Add);

    private void Frames(double seconds, double step = 1.0 / 60)
    {
        // The small margin stops rounding errors in the running sum from adding a frame: 0.5
        // seconds at 1/60 gives 30 frames, and 1.1 seconds gives 66.
        for (var t = 0.0; t < seconds - 1e-9; t += step) Rt.Frame(step);
    }

    /// <summary>
    /// Builds a canvas with a live balance display and runs one frame, after which the display is
    /// ButtonCoin.currentButtonCoin. The flying text needs that target; a test that wants none
    /// creates a bare canvas instead.
    /// </summary>
    private Canvas Screen(out ButtonCoin display)
    {
        var canvas = Ui.CreateCanvas("Screen");
        display = ButtonCoin.Create(canvas.transform);
        ((RectTransform)display.transform).Place("topRight", new Vector2(-40, -40));
        Rt.Frame(0.02);
        return canvas;
    }

    // ---------------- the table ----------------

    [Fact]
    public void The_shipped_table_gives_every_vehicle_its_free_coins()
    {
        Assert.Equal(new[] { 300, 500, 800 }, Gm.arrCoinFreeByVehicle);
        // One amount per upgradeable vehicle: the vehicle id picks the entry, so vehicle 1 gets
        // 500, and a shorter table would leave a vehicle without coins.
        Assert.Equal(Gm.listUpgradeData.Count, Gm.arrCoinFreeByVehicle.Length);
        Assert.True(Gm.DataIsValid, string.Join("; ", Gm.DataErrors));
    }

    /// <summary>
    /// A cell that is no number, an empty cell and a missing cell read as 0, while spaces around a
    /// number are ignored. In the first case "lots" and the blank both give 0, and " 450 " gives
    /// 450.
    /// </summary>
    [Theory]
    [InlineData("FreeCoinVideo,IDVehicle\n300,0\nlots,1\n,2\n 450 ,3", new[] { 300, 0, 0, 450 })] // by name, lenient cells
    [InlineData("IDVehicle,FreeCoinVideo\n0,300\n1", new[] { 300, 0 })]                         // a short line
    [InlineData("IDVehicle,FreeCoinVideo\n0,300\n", new[] { 300, 0 })]                          // a trailing line break reads as one more line
    public void The_table_reads_the_FreeCoinVideo_column_of_every_line(string text, int[] expected)
    {
        Rt.Assets.Add(CoinGrants.CoinUpgradePath, new TextAsset("CoinUpgrade", text));
        Gm.ReadDataFreeCoin();
        Assert.Equal(expected, Gm.arrCoinFreeByVehicle);
    }

    /// <summary>
    /// The header must match to the character. In the second case a leading space spoils it; in the
    /// third the lines are split at \n alone, so the last header cell keeps its \r and no longer
    /// equals FreeCoinVideo.
    /// </summary>
    [Theory]
    [InlineData("IDVehicle,Coins\n0,300", "has no column \"FreeCoinVideo\"")]
    [InlineData("IDVehicle, FreeCoinVideo\n0,300", "column 2: the header cell must be exactly")]
    [InlineData("IDVehicle,FreeCoinVideo\r\n0,300\r\n1,500", "column 2: the header cell must be exactly")]
    public void A_table_without_the_exact_column_is_a_data_error_and_keeps_the_old_values(string text, string message)
    {
        var before = Gm.arrCoinFreeByVehicle;
        Rt.Assets.Add(CoinGrants.CoinUpgradePath, new TextAsset("CoinUpgrade", text));

        var e = Assert.Throws<DataException>(Gm.ReadDataFreeCoin);

        Assert.Contains("ConfigUpgrade/CoinUpgrade", e.Message);
        Assert.Contains(message, e.Message);
        // Compares the reference, not the contents: a failed read must leave the very same array
        // in place, never a new one that is half filled.
        Assert.Same(before, Gm.arrCoinFreeByVehicle);
    }

    // ---------------- daily free coins ----------------

    [Theory]
    [InlineData(null, 10, true)]
    [InlineData(10, 10, false)]
    [InlineData(9, 10, true)]
    [InlineData(10, 11, true)]
    public void Free_coins_are_there_unless_taken_on_this_day_of_the_month(int? takenOn, int today, bool can)
    {
        // The stored value is a bare day number, compared with today's for equality. A stored 10
        // blocks the 10th and nothing else, and with no stored value the coins are free to take.
        Clock.Set(new DateTime(2026, 3, today, 12, 0, 0));
        if (takenOn is { } d) PlayerPrefs.SetInt("FreeCoin", d);
        Assert.Equal(can, Gm.CanFreeCoin());
    }

    [Fact]
    public void Taking_the_free_coins_pays_the_current_vehicle_once_a_day_by_the_local_clock()
    {
        var told = 0;
        RxManager.freeCoin.SubscribeSafe(_ => told++);
        // 23:30 in UTC on the 10th is already the 11th for a player two hours ahead.
        var local = new ManualClock(new DateTime(2026, 3, 10, 23, 30, 0), TimeSpan.FromHours(2));
        // The clock service is replaced before the first click because both the check and the
        // stored day are taken from it.
        Rt.SetService<IClock>(local);
        Gm.currentIDVehicleUpgrade = 1;
        Gm.Money = 40;

        Gm.OnClickFreeCoin();
        // Lets the shown balance finish counting, so that MoneyUI can be compared with Money: 40
        // plus 500 for vehicle 1 makes 540 in both.
        Frames(1.1);
        Gm.OnClickFreeCoin(); // taken already today

        Assert.Equal((540, 540, 11, 1), (Gm.Money, Gm.MoneyUI, PlayerPrefs.GetInt("FreeCoin"), told));

        // The 11th of the next month counts as the same day (only the day of the month is kept).
        local.Set(new DateTime(2026, 4, 10, 23, 30, 0));
        Assert.False(Gm.CanFreeCoin());
        // 08:00 UTC is 10:00 local time on the 12th, a day number other than the stored 11, so
        // another 500 is paid: 540 + 500 = 1040.
        local.Set(new DateTime(2026, 4, 12, 8, 0, 0));
        Gm.OnClickFreeCoin();
        Assert.Equal(1040, Gm.Money);
        Assert.Equal(12, PlayerPrefs.GetInt("FreeCoin"));
    }

    /// <summary>
    /// With a single table line, vehicle 2 lies beyond the end of the array. The click adds a line
    /// to DataErrors instead of throwing, and it leaves the FreeCoin day unwritten, so the player
    /// can still collect later that day.
    /// </summary>
    [Fact]
    public void A_vehicle_without_a_table_line_gets_nothing_and_keeps_the_days_coins()
    {
        Rt.Assets.Add(CoinGrants.CoinUpgradePath, new TextAsset("CoinUpgrade", "IDVehicle,FreeCoinVideo\n0,300"));
        Gm.ReadDataFreeCoin();
        Gm.currentIDVehicleUpgrade = 2;

        Gm.OnClickFreeCoin();

        Assert.Equal(0, Gm.Money);
        Assert.True(Gm.CanFreeCoin());
        Assert.Contains(Gm.DataErrors, e => e.Contains("no free-coin line for vehicle 2", StringComparison.Ordinal));
    }

    // ---------------- the counting balance ----------------

    [Fact]
    public void AddCoinDoTween_stores_at_once_and_counts_the_shown_balance_up_over_its_duration()
    {
        Gm.Money = 1000;
        Screen(out var display);
        // Drops what setting Money and building the screen sent out, so the checks on order and
        // step count see only the count from 1000 to 1500.
        _published.Clear();

        Gm.AddCoinDoTween(500, 1);

        // The full amount is in PlayerPrefs before a single frame has run. Closing the game during
        // the count therefore loses no coins; only the shown figure lags behind.
        Assert.Equal(1500, PlayerPrefs.GetInt("coin"));
        Assert.Equal(1000, Gm.MoneyUI);
        Assert.Equal(1000, display.shown);
        Frames(0.5);
        Assert.InRange(Gm.MoneyUI, 1001, 1499);
        Assert.Equal(Gm.MoneyUI, display.shown);
        // Brings the total to 63 frames, or 1.05 seconds, just past the one-second count.
        Frames(0.55);
        Assert.Equal((1500, 1500, 1500), (Gm.MoneyUI, display.shown, Gm.Money));
        // A list equal to its own sorted copy never goes down, so the display cannot flicker back
        // to a lower figure on the way.
        Assert.Equal(_published.Order(), _published);
        Assert.Equal(1500, _published[^1]);
        Assert.True(_published.Distinct().Count() > 10, "the display counts in many steps");
    }

    [Fact]
    public void A_new_count_replaces_one_still_running()
    {
        Gm.Money = 0;
        Gm.AddCoinDoTween(1000, 1);
        Frames(0.5);
        Gm.AddCoinDoTween(100, 1);
        // The second call does not go on from the half-way figure. The shown balance jumps to
        // 1000, the balance stored before the new coins, and then counts the last 100 up to 1100.
        Assert.Equal(1000, Gm.MoneyUI);
        Frames(1.05);
        Assert.Equal(1100, Gm.MoneyUI);
    }

    // ---------------- the flying text ----------------

    [Fact]
    public void Without_a_balance_display_the_coins_are_added_and_the_callback_runs_at_once()
    {
        // No ButtonCoin exists here, so there is nothing to fly to. The grant skips the text,
        // leaves the pool uncreated and runs the callback inside the call, so a caller waiting on
        // it is not left hanging.
        Gm.Money = 10;
        var canvas = Ui.CreateCanvas("Screen");
        var done = 0;

        Gm.CallTextAddCoin(canvas.transform, canvas.transform, 250, () => done++);

        Assert.Equal((260, 1), (Gm.Money, done));
        Assert.Null(SceneObject.Find("TextAddCoin_pool"));
    }

    [Fact]
    public void The_text_pops_up_flies_into_the_display_and_goes_back_to_the_pool()
    {
        Gm.Money = 100;
        var canvas = Screen(out var display);
        var from = Ui.Create("From", canvas.transform).Rect(new Vector2(0.5f), new Vector2(-300, -200), new Vector2(200, 100));
        var done = 0;

        // The balance grows to 350 in this call, before the flight. The callback only starts the
        // visible count, which is why the display later ends at 350 and not at 600.
        Gm.CallTextAddCoin(from, canvas.transform, 250, () => { done++; Gm.CoinDoTween(250, 0.1f); });

        Assert.Equal(350, Gm.Money);
        var text = Assert.Single(canvas.GetComponentsInChildren<TextAddCoin>());
        Assert.Equal("+250", text.text!.text);
        Assert.Equal(Vector2.Zero, text.transform.localScale);
        // The text grows from nothing to full size above its source during the first second. By
        // 1.8 seconds it has shrunk and passed the half-way point, and by 2.05 seconds it has
        // arrived, run the callback and returned to the pool.
        Frames(1.0);
        Assert.Equal(1f, text.transform.localScale.X, 2);
        Assert.Equal(from.position.X, text.transform.position.X, 1);
        Assert.Equal(0, done);
        Frames(0.8);
        var d1 = Vector2.Distance(text.transform.position, display.CoinPosition);
        Assert.True(d1 < Vector2.Distance(from.position, display.CoinPosition) / 2, "more than half way to the display");
        Assert.InRange(text.transform.localScale.X, 0.2f, 0.5f);
        Frames(0.25);
        Assert.Equal(1, done);
        Assert.False(text.gameObject.activeSelf);
        Assert.Equal("TextAddCoin_pool", text.transform.parent!.gameObject.name);
        Frames(0.2);
        Assert.Equal(350, display.shown);

        // The next grant reuses the pooled text.
        Gm.CallTextAddCoin(from, canvas.transform, 5, null);
        Assert.Same(text, Assert.Single(canvas.GetComponentsInChildren<TextAddCoin>()));
    }

    /// <summary>
    /// Callers hang follow-up work on the callback, so it must run even if the text is destroyed on
    /// its way, and only once. The 40 coins were added at the start and do not depend on the
    /// flight.
    /// </summary>
    [Fact]
    public void A_text_whose_screen_is_torn_down_mid_flight_still_runs_its_callback()
    {
        var canvas = Screen(out _);
        var done = 0;
        Gm.CallTextAddCoin(canvas.transform, canvas.transform, 40, () => done++);
        Frames(0.5);

        SceneObject.Destroy(canvas.gameObject);
        Frames(0.1);

        Assert.Equal(1, done);
        Assert.Equal(40, Gm.Money);
    }

    // ---------------- displays and buttons ----------------

    [Fact]
    public void The_balance_display_is_current_while_shown_and_opens_the_coin_shop_once()
    {
        Gm.Money = 70;
        Screen(out var display);
        // With keepsOpen set, the shop reports itself open after the first click, which is what
        // makes the second click do nothing.
        var shop = new ShopScreen { keepsOpen = true };
        Rt.SetService<ICoinShopScreen>(shop);

        Assert.Same(display, ButtonCoin.currentButtonCoin);
        Assert.Equal(70, display.shown);
        // Sends a figure that differs from the stored 70. The display follows the message while
        // shown, and reads the real balance again when it is switched back on.
        RxManager.addCoin.OnNext(12);
        Assert.Equal(12, display.shown);

        display.button!.onClick.Invoke();
        display.button.onClick.Invoke();
        Assert.Equal(new[] { true }, shop.states);

        display.gameObject.SetActive(false);
        Assert.Null(ButtonCoin.currentButtonCoin);
        display.gameObject.SetActive(true);
        Assert.Equal(70, display.shown);
    }

    [Fact]
    public void The_flying_coin_grows_then_shrinks_into_the_money_bar_and_resets_when_hidden()
    {
        var canvas = Ui.CreateCanvas("Screen");
        var bar = CoinButton.Create(canvas.transform);
        ((RectTransform)bar.transform).Place("topLeft", new Vector2(40, -40));
        var anim = AddCoinAnimation.Create(canvas.transform);
        Rt.Frame(0.02);
        var start = anim.coin!.position;

        var distance = Vector2.Distance(start, CoinButton.currentMoneyBar!.position);
        // Guards the later check: "within a quarter of the distance" would say little if the coin
        // started next to the bar.
        Assert.True(distance > 500f);

        anim.gameObject.SetActive(true);
        // The coin reaches double size at 0.5 seconds, is small and close to the bar at 0.95, and
        // has hidden itself by 1.05. Hiding restores place and scale, so the next showing starts
        // from the same point.
        Frames(0.5);
        Assert.Equal(2f, anim.coin.localScale.X, 1);
        Frames(0.45);
        Assert.True(Vector2.Distance(anim.coin.position, CoinButton.currentMoneyBar.position) < distance / 4, "most of the way to the money bar");
        Assert.InRange(anim.coin.localScale.X, 0.2f, 0.5f);
        Frames(0.1);

        Assert.False(anim.gameObject.activeSelf);
        Assert.Equal(start, anim.coin.position);
        Assert.Equal(Vector2.One, anim.coin.localScale);
    }

    [Fact]
    public void The_coin_buttons_show_their_amounts()
    {
        var canvas = Ui.CreateCanvas("Screen");
        Assert.Equal("+300", ButtonFreeCoin.Create(canvas.transform).text!.text);
        Assert.Equal("+1000", ButtonVideoCoin.Create(canvas.transform).text!.text);
        Assert.Equal("+1000", VideoRewardCoin.Create(canvas.transform).text!.text);
    }

    // ---------------- video coins ----------------

    private void WatchVideo()
    {
        // Watches the current video to just beyond its paying point, closes it, and leaves a
        // moment for the closing to take effect. A video must already be on screen, or
        // House.Current is null.
        Advance(HouseAds.RewardedPaysAfter + 0.2);
        Assert.True(House.Current!.Close());
        Advance(0.2);
    }

    [Fact]
    public void Each_video_coin_offer_pays_its_coins_for_a_watched_video()
    {
        StartAds();
        var canvas = Ui.CreateCanvas("Screen");
        Gm.Money = 5;

        Gm.OnClickVideoCoin();
        Assert.Equal(5, Gm.Money); // nothing before the video has paid
        WatchVideo();
        Assert.Equal(1005, Gm.Money);
        Assert.Equal(1005, _published[^1]);

        VideoRewardCoin.Create(canvas.transform).button!.onClick.Invoke();
        WatchVideo();
        Assert.Equal(2005, Gm.Money);
        // Looks for the reward name in the event parameters, and expects one earn event for each
        // of the two offers, so a payment logged twice would fail here.
        Assert.Equal(2, Logged_Events().Count(e => e.Name.Contains("earn", StringComparison.OrdinalIgnoreCase)
            && e.Params.Any(p => p.Value.Contains(nameof(FirebaseManager.RewardFor.AddCoin), StringComparison.Ordinal))));
    }

    [Fact]
    public void Without_a_video_ready_the_notice_shows_and_no_coins_are_paid()
    {
        StartAds("none");
        var notices = new List<string>();
        RxManager.ActionNotice.SubscribeSafe(notices.Add);

        Gm.OnClickVideoCoin();
        // Waits six seconds so that a late notice or a late payment would be caught; exactly one
        // notice may appear.
        Advance(6);

        Assert.Equal(0, Gm.Money);
        Assert.Equal(new[] { AdPacing.VideoNotReadyNotice }, notices);
    }

    /// <summary>
    /// The offer is the larger of the amount asked for and the 300 free coins: 50 is raised to 300,
    /// while 800 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(50, 300)]
    [InlineData(800, 800)]
    public void The_coins_short_popup_offers_at_least_the_daily_free_coins(int asked, int offered)
    {
        var popup = PopupBuyCoin.Create(Ui.CreateCanvas("Screen").transform);
        popup.SetCoin(asked);
        Assert.Equal(offered, popup.coinNumber);
        Assert.Equal(offered.ToString(System.Globalization.CultureInfo.InvariantCulture), popup.text!.text);
        Assert.True(popup.gameObject.activeSelf);
    }

    [Fact]
    public void The_popup_shop_button_opens_the_coin_shop_and_back_just_closes()
    {
        var popup = PopupBuyCoin.Create(Ui.CreateCanvas("Screen").transform);
        var shop = new ShopScreen();
        Rt.SetService<ICoinShopScreen>(shop);
        popup.SetCoin(10);

        popup.buttonBack!.onClick.Invoke();
        Assert.False(popup.gameObject.activeSelf);
        // Back has hidden the popup, and SetCoin shows it again. The single entry in shop.states
        // then proves that only the buy button opened the shop.
        popup.SetCoin(10);
        popup.buttonBuy!.onClick.Invoke();

        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(new[] { true }, shop.states);
        Assert.Equal(0, Gm.Money);
    }

    [Fact]
    public void The_popup_video_closes_it_adds_the_coins_with_the_flying_text_and_refreshes_the_upgrades()
    {
        StartAds();
        var canvas = Screen(out var display);
        var popup = PopupBuyCoin.Create(canvas.transform);
        var refreshed = 0;
        RxManager.checkButtonUpgradeMoto.SubscribeSafe(_ => refreshed++);
        Gm.Money = 20;
        popup.SetCoin(50);

        popup.buttonWatchAds!.onClick.Invoke();
        // The reward is paid while the video is still on screen: the 50 asked for became 300, so
        // 20 grows to 320, and the text is already in flight before Close is called.
        Advance(HouseAds.RewardedPaysAfter + 0.2);

        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal((320, 1), (Gm.Money, refreshed));
        Assert.Single(canvas.GetComponentsInChildren<TextAddCoin>());
        Assert.True(House.Current!.Close());
        // Runs in fine steps for longer than the flight of about two seconds, so the text lands
        // and the shown balance catches up.
        Advance(2.3, 1.0 / 60);
        Assert.Equal((320, 320), (Gm.MoneyUI, display.shown));
        Assert.Contains(Logged_Events(), e => e.Params.Any(p => p.Value.Contains(nameof(FirebaseManager.RewardFor.FreeCoinInPopupInUpgrade), StringComparison.Ordinal)));
    }

    /// <summary>A coin shop screen that notes each switch; it stays open once opened when asked to.</summary>
    private sealed class ShopScreen : ICoinShopScreen
    {
        public readonly List<bool> states = new();
        public bool keepsOpen;
        private bool _open;
        public void SetState(bool open) { states.Add(open); _open = open; }
        /// <summary>
        /// Without keepsOpen the shop reports itself closed even after SetState(true), so each
        /// request to open it is noted.
        /// </summary>
        public bool IsOpen => keepsOpen && _open;
    }
}
