using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// Coins outside a race: the daily free coins per vehicle, coins for a rewarded video, and the
/// animated grants that let the shown balance (<see cref="ProgressStore.MoneyUI"/>) count up to the stored one
/// (<see cref="ProgressStore.Money"/>) and send a flying "+amount" text to the balance display.
/// One per game state (<see cref="GameplayManager.CoinGrants"/>), so one per runtime; its counts and
/// flying texts belong to the game state's object (<paramref name="owner"/>).
/// </summary>
public sealed class CoinGrants(Component owner, ProgressStore progress, UpgradeState upgrades, AdPacing ads, DataErrorLog errors)
{
    /// <summary>Configuration text of the daily free coins, one data line per vehicle in vehicle order.</summary>
    public const string CoinUpgradePath = ConfigTexts.Prefix + "CoinUpgrade";
    /// <summary>Preference key: the day of the month (1..31) on which the free coins were last taken; absent until then.</summary>
    public const string FreeCoinKey = "FreeCoin";
    /// <summary>Seconds the flying "+amount" text takes to pop up, and again to fly to the balance.</summary>
    public const float TextAddCoinPhase = 1f;

    /// <summary>Daily free coins of each vehicle, index = vehicle id.</summary>
    public int[] arrCoinFreeByVehicle = Array.Empty<int>();

    /// <summary>Template of the flying "+amount" text, taken from the object pool; made on first use when none was set.</summary>
    public SceneObject? textAddCoin;

    private Tween? _moneyUITween;

    /// <summary>
    /// Reads <see cref="arrCoinFreeByVehicle"/> from "ConfigUpgrade/CoinUpgrade": the cell under the
    /// header cell "FreeCoinVideo" (matched exactly) of each data line; a cell that is not a whole
    /// number gives 0. A missing text or column is a data error and leaves the table as it was.
    /// </summary>
    public void ReadDataFreeCoin()
    {
        var text = ConfigTexts.Load(CoinUpgradePath, required: true)!;
        var header = text.HeaderCells();
        var column = Array.IndexOf(header, "FreeCoinVideo");
        if (column < 0)
        {
            var near = Array.FindIndex(header, h => h.Trim() == "FreeCoinVideo");
            throw new DataException(text.Name, near < 0
                ? "line 1: the header has no column \"FreeCoinVideo\""
                : FormattableString.Invariant($"line 1, column {near + 1}: the header cell must be exactly \"FreeCoinVideo\", without blanks or a carriage return around it"));
        }
        var coins = new int[text.RecordCount];
        for (var i = 0; i < coins.Length; i++)
        {
            var cells = text.Cells(i);
            coins[i] = column < cells.Length ? ConfigText.Lenient(cells[column]) : 0;
        }
        arrCoinFreeByVehicle = coins;
    }

    /// <summary>
    /// The daily free coins of a vehicle. A vehicle without a line in the table has none: that is
    /// a data error, logged, and 0 is returned so that no grant is made.
    /// </summary>
    public int GetFreeCoinByVehicle(int vehicle)
    {
        if (vehicle >= 0 && vehicle < arrCoinFreeByVehicle.Length) return arrCoinFreeByVehicle[vehicle];
        errors.ReportDataError(FormattableString.Invariant($"{CoinUpgradePath}: no free-coin line for vehicle {vehicle} ({arrCoinFreeByVehicle.Length} lines)"));
        return 0;
    }

    /// <summary>True when the free coins have not been taken yet today (told apart by the day of the month only, local clock).</summary>
    public bool CanFreeCoin() => !PlayerPrefs.HasKey(FreeCoinKey) || PlayerPrefs.GetInt(FreeCoinKey) != Clock.Now.Day;

    /// <summary>Marks today's free coins as taken and tells the free-coin marks on <see cref="RxManager.freeCoin"/>.</summary>
    public void SetFreeCoin()
    {
        if (!CanFreeCoin()) return;
        ProgressStore.StoreInt(FreeCoinKey, Clock.Now.Day);
        RxManager.freeCoin.OnNext(true);
    }

    /// <summary>The free-coin button: once a day, the current vehicle's free coins with the counting balance.</summary>
    public void OnClickFreeCoin()
    {
        if (!CanFreeCoin()) return;
        var vehicle = upgrades.currentIDVehicleUpgrade;
        var coins = GetFreeCoinByVehicle(vehicle);
        // Without a table line there is nothing to grant: the day's coins stay available.
        if (vehicle < 0 || vehicle >= arrCoinFreeByVehicle.Length) return;
        AddCoinDoTween(coins, 1);
        SetFreeCoin();
    }

    /// <summary>The video-coin button: a rewarded video that pays <see cref="TuningValues.COIN_BONUS"/> coins.</summary>
    public void OnClickVideoCoin() => ads.ShowVideoReward(() => progress.AddCoin(TuningValues.COIN_BONUS), FirebaseManager.RewardFor.AddCoin);

    /// <summary>Adds <paramref name="value"/> coins at once and counts the shown balance up to the new one over <paramref name="duration"/> seconds.</summary>
    public void AddCoinDoTween(int value, float duration)
    {
        progress.Money += value;
        CoinDoTween(value, duration);
    }

    /// <summary>
    /// The results screen's payout: adds the coins at once; with <paramref name="animate"/> the shown
    /// balance counts up over one second, without it the new balance shows at once.
    /// </summary>
    public void AddCoinDoTween(int value, bool animate)
    {
        if (animate) AddCoinDoTween(value, 1f);
        else progress.AddCoin(value);
    }

    /// <summary>
    /// Sets the shown balance to <see cref="ProgressStore.Money"/> − <paramref name="value"/> and counts it up to
    /// <see cref="ProgressStore.Money"/> in whole numbers over <paramref name="duration"/> seconds; every step is
    /// published on <see cref="RxManager.addCoin"/>. A count still running is dropped (the new one
    /// starts from the old balance, since the coins were added already).
    /// </summary>
    public void CoinDoTween(int value, float duration)
    {
        _moneyUITween?.Kill();
        var target = progress.Money;
        progress.MoneyUI = target - value;
        // Real time: a balance counts up in menus over a frozen race too.
        _moneyUITween = Tweens.To(() => progress.MoneyUI, v => progress.MoneyUI = v, target, duration).SetUpdate(true).SetTarget(owner);
    }

    /// <summary>
    /// Adds <paramref name="coin"/> coins at once and plays the flying "+amount" text from
    /// <paramref name="trans"/> (drawn under <paramref name="parent"/>) to the balance display shown
    /// now: it pops up in one second and flies into the display in the next; then
    /// <paramref name="callBack"/> runs. Without a balance display on screen the callback runs at once.
    /// </summary>
    public void CallTextAddCoin(Transform trans, Transform parent, int coin, Action? callBack)
    {
        progress.Money += coin;
        var display = ButtonCoin.currentButtonCoin;
        var pool = SmartPool.Instance;
        if (!display.Alive() || pool is null)
        {
            callBack?.Invoke();
            return;
        }
        var template = textAddCoin.Alive() ? textAddCoin! : (textAddCoin = TextAddCoin.CreateTemplate(owner.transform));
        // A UI element's position is its pivot, often an edge: the text starts from its middle.
        var start = trans is RectTransform r ? r.TransformPoint(r.rect.center) : trans.position;
        var o = pool.Spawn(template, start, 0f)!;
        o.transform.SetParent(parent, false);
        o.transform.position = start;
        o.transform.localScale = Vector2.Zero;
        o.GetComponent<TextAddCoin>()?.SetAmount(coin);

        var done = false;
        void Finish()
        {
            if (done) return;
            done = true;
            if (display.Alive() && display!.isActiveAndEnabled) display.Arrived();
            try { callBack?.Invoke(); }
            // Hidden already when someone returned the pool's texts meanwhile: it must not go on the stack twice.
            finally { if (o.Alive() && o.activeSelf) SmartPool.Instance?.Despawn(o); }
        }

        Tweens.Sequence()
            .Append(Tweens.Scale(o.transform, 1f, TextAddCoinPhase).SetEase(Ease.OutBack))
            .Append(Tweens.Value(0f, 1f, TextAddCoinPhase, p =>
            {
                // Follows the display while it flies, in case the screen moves it meanwhile.
                var to = display.Alive() ? display!.CoinPosition : start;
                o.transform.position = Vector2.Lerp(start, to, p);
                o.transform.localScale = new Vector2(1f - p);
            }).SetEase(Ease.InQuad))
            .AppendCallback(Finish)
            .SetUpdate(true)
            .SetTarget(o.transform)
            // The text's screen may be torn down mid-flight: the coins are in already, the caller still hears of the end.
            .OnKill(Finish);
    }
}
