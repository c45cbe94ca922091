using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The player's progress: every stored value is a property that reads the preference store on each
/// get and writes (and, for almost all, flushes) on each set, so no copy is kept in memory and a value
/// survives the application's end; beside them the few values held only while the application runs.
/// One per game state (<see cref="GameplayManager.Progress"/>), so one per runtime.
/// </summary>
public sealed class ProgressStore
{
    public const int MAXGIFTPOINT = 5;

    private readonly Action<int> _mapChanged;
    private readonly Action _openCoinShop;

    /// <param name="mapChanged">Told the new value when <see cref="Map"/> changes (analytics); a failure there is ignored.</param>
    /// <param name="openCoinShop">Opens the coin shop when coins are short.</param>
    public ProgressStore(Action<int> mapChanged, Action openCoinShop)
    {
        _mapChanged = mapChanged;
        _openCoinShop = openCoinShop;
    }

    // ---- values held only while the application runs ----

    private int isPlayingMap;
    /// <summary>The map being played or last played.</summary>
    public int IsPlayingMap => isPlayingMap;
    /// <summary>Game-over screens shown in the current map.</summary>
    public int numberDie;
    /// <summary>The player's bike has crossed the end of the current map.</summary>
    public bool IsFinishMap;
    /// <summary>The coin reward of the current race.</summary>
    public int coinCacheInMap;
    /// <summary>Races lost in a row on the current map.</summary>
    public int NumberFalseCurrentLevel;
    /// <summary>Number of the last map; the arena table adds every arena's map count to it at start.</summary>
    public int MAX_MAP;
    public bool cacheMagnet, cacheStartNitro, cacheSuperSpin, cacheCashNitro;

    private int _moneyUI;
    /// <summary>The balance the coin counters show while a count animation runs; setting it publishes it.</summary>
    public int MoneyUI
    {
        get => _moneyUI;
        set
        {
            _moneyUI = value;
            RxManager.addCoin.OnNext(value);
        }
    }

    // ---- stored values ----

    /// <summary>Stores an int under <paramref name="key"/> and, unless told otherwise, flushes the store.</summary>
    public static void StoreInt(string key, int value, bool flush = true)
    {
        PlayerPrefs.SetInt(key, value);
        if (flush) PlayerPrefs.Save();
    }

    /// <summary>The highest map reached: the next map to play in order, from 1.</summary>
    public int Map
    {
        get => PlayerPrefs.GetInt("map", 1);
        set
        {
            if (value != PlayerPrefs.GetInt("map", 1))
            {
                NumberFalseCurrentLevel = 0;
                try { _mapChanged(value); }
                catch (Exception) { /* analytics must never keep the map from being stored */ }
            }
            StoreInt("map", value);
        }
    }

    public int Level { get => PlayerPrefs.GetInt("LevelGame", 1); set => StoreInt("LevelGame", value); }
    public int Experience { get => PlayerPrefs.GetInt("Experience", 0); set => StoreInt("Experience", value); }
    public int StartGameCount { get => PlayerPrefs.GetInt("StartGameCount", 0); set => StoreInt("StartGameCount", value); }
    public int Money { get => PlayerPrefs.GetInt("coin", 0); set => StoreInt("coin", value); }
    public int NumberInterFail { get => PlayerPrefs.GetInt("NumberInterFail", 0); set => StoreInt("NumberInterFail", value); }

    /// <summary>Spins of the wheel held; the key is one Chinese character followed by one blank.</summary>
    public int Spin { get => PlayerPrefs.GetInt("转 ", 0); set => StoreInt("转 ", value); }

    public int WinGiftCache { get => PlayerPrefs.GetInt("WinGiftCache", 0); set => StoreInt("WinGiftCache", value); }
    public int NumberOfMagnet { get => PlayerPrefs.GetInt("NumberOfMagnet", 0); set => StoreInt("NumberOfMagnet", value); }
    public int NumberOfCashNitro { get => PlayerPrefs.GetInt("NumberOfCashNitro", 0); set => StoreInt("NumberOfCashNitro", value); }
    public int NumberOfStartNitro { get => PlayerPrefs.GetInt("NumberOfStartNitro", 0); set => StoreInt("NumberOfStartNitro", value); }
    public int NumberOfSuperSpin { get => PlayerPrefs.GetInt("NumberOfSuperSpin", 0); set => StoreInt("NumberOfSuperSpin", value); }

    /// <summary>Stars of map <paramref name="order"/> (0 to 3), as stored.</summary>
    public int GetStar(int order) => PlayerPrefs.GetInt("Star At Map" + order.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);

    /// <summary>Total stars of maps 1 to 99.</summary>
    public int TongSoSao()
    {
        var total = 0;
        for (var order = 1; order < 100; order++) total += GetStar(order);
        return total;
    }

    /// <summary>
    /// Whether the tutorial may show: the setting <see cref="TuningValues.SHOW_TUTORIAL"/> is above 0 and the player is on map 1.
    /// Setting it false marks the tutorial as seen (key "Tutorial"); true clears the mark. Not flushed.
    /// </summary>
    public bool CanShowTutorial
    {
        get => TuningValues.SHOW_TUTORIAL > 0 && Map == 1;
        set
        {
            if (value) PlayerPrefs.DeleteKey("Tutorial");
            else PlayerPrefs.SetInt("Tutorial", 1);
        }
    }

    /// <summary>
    /// Whether the rating prompt may show after the map being played: never once "keyrate" exists;
    /// otherwise when <see cref="TuningValues.LEVEL_RATE"/> lists the map as ",{map},".
    /// </summary>
    public bool CanShowRate =>
        !PlayerPrefs.HasKey("keyrate")
        && TuningValues.LEVEL_RATE.Contains("," + isPlayingMap.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",", StringComparison.Ordinal);

    /// <summary>Vibrates once unless the player switched vibration off (key "VIBRATION" present).</summary>
    public void Vibration()
    {
        if (!PlayerPrefs.HasKey("VIBRATION")) Haptics.Vibrate();
    }

    public void ResetIsPlayingMap() => isPlayingMap = Map;

    /// <summary>Sets the map being played (the race flow calls it when a map loads).</summary>
    public void SetIsPlayingMap(int map) => isPlayingMap = map;

    // ---- ranges of the stored values ----

    /// <summary>Highest number of stars a map can hold.</summary>
    public const int MaxStars = 3;
    private const string StarKeyPrefix = "Star At Map";

    /// <summary>
    /// Checks every stored progress value against its range, once the map count is known (the
    /// arena table sets <see cref="MAX_MAP"/>): the map from 1 to <see cref="MAX_MAP"/> + 1, the
    /// player level from 1, coins, counters and stocks not below 0, the win-gift points from 0 to
    /// <see cref="MAXGIFTPOINT"/>, the stars of a map from 0 to <see cref="MaxStars"/>. A value outside
    /// is brought to the nearest end of its range, stored, and said in the log with its key; the
    /// store is flushed when anything changed. Returns the keys that were changed.
    /// </summary>
    public IReadOnlyList<string> CheckStoredRanges()
    {
        var changed = new List<string>();
        Clamp("map", 1, MAX_MAP > 0 ? MAX_MAP + 1 : int.MaxValue, "the map reached");
        Clamp("LevelGame", 1, int.MaxValue, "the player level");
        Clamp("Experience", 0, int.MaxValue, "the experience");
        Clamp("StartGameCount", 0, int.MaxValue, "a count");
        Clamp("coin", 0, int.MaxValue, "the coin balance");
        Clamp("NumberInterFail", 0, int.MaxValue, "a count");
        Clamp("转 ", 0, int.MaxValue, "a stock");
        Clamp("WinGiftCache", 0, MAXGIFTPOINT, "the win-gift points");
        Clamp("NumberOfMagnet", 0, int.MaxValue, "a stock");
        Clamp("NumberOfCashNitro", 0, int.MaxValue, "a stock");
        Clamp("NumberOfStartNitro", 0, int.MaxValue, "a stock");
        Clamp("NumberOfSuperSpin", 0, int.MaxValue, "a stock");
        var store = Runtime.Current?.Prefs;
        if (store is not null)
            foreach (var key in store.Keys.Where(k => k.StartsWith(StarKeyPrefix, StringComparison.Ordinal)).ToList())
                Clamp(key, 0, MaxStars, "the stars of a map");
        if (changed.Count > 0) PlayerPrefs.Save();
        return changed;

        void Clamp(string key, int min, int max, string what)
        {
            if (Runtime.Current?.Prefs?.TypeOf(key) != "int") return;
            var v = PlayerPrefs.GetInt(key);
            if (v >= min && v <= max) return;
            var to = Math.Clamp(v, min, max);
            var range = max == int.MaxValue ? FormattableString.Invariant($"{min} or more") : FormattableString.Invariant($"{min} to {max}");
            Log.Warning(FormattableString.Invariant($"Progress: the stored value of '{key}' ({v}) is outside the range of {what} ({range}); it is set to {to}."));
            PlayerPrefs.SetInt(key, to);
            changed.Add(key);
        }
    }

    // ---- coins ----

    /// <summary>Adds coins, stores and flushes, then publishes the new balance on <see cref="RxManager.addCoin"/>.</summary>
    public void AddCoin(int coin)
    {
        Money += coin;
        RxManager.addCoin.OnNext(Money);
    }

    internal void SubCoin(int value)
    {
        Money -= value;
        RxManager.addCoin.OnNext(Money);
    }

    /// <summary>
    /// Spends coins: with too few, opens the coin shop and takes nothing; otherwise takes the price
    /// (a price equal to the balance leaves 0) and calls <paramref name="callbackSuccess"/>.
    /// </summary>
    public void UseMoney(int value, Action? callbackSuccess)
    {
        if (Money < value)
        {
            CoinShopRequests++;
            _openCoinShop();
            return;
        }
        SubCoin(value);
        callbackSuccess?.Invoke();
    }

    /// <summary>Number of times the coin shop was asked for because coins were short (diagnostics and tests).</summary>
    public int CoinShopRequests { get; private set; }
}
