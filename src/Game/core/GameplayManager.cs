using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The game-state singleton. This file holds the player's progress: every stored value is a
/// property that reads the preference store on each get and writes (and, for almost all, flushes)
/// on each set, so no copy is kept in memory and a value survives the application's end.
/// Race flow, tuning values, ads and the upgrade and skin operations live in other files of this class.
/// </summary>
public partial class GameplayManager : SingletonDontDestroy<GameplayManager>
{
    public const int MAXGIFTPOINT = 5;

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

    private static void StoreInt(string key, int value, bool flush = true)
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
                try { ReportLevelProperty(value); }
                catch (Exception) { /* analytics must never keep the map from being stored */ }
            }
            StoreInt("map", value);
        }
    }

    /// <summary>Sets the analytics user property "Level" once the analytics service has started.</summary>
    partial void ReportLevelProperty(int level);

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
    /// Whether the tutorial may show: the setting <see cref="SHOW_TUTORIAL"/> is above 0 and the player is on map 1.
    /// Setting it false marks the tutorial as seen (key "Tutorial"); true clears the mark. Not flushed.
    /// </summary>
    public bool CanShowTutorial
    {
        get => SHOW_TUTORIAL > 0 && Map == 1;
        set
        {
            if (value) PlayerPrefs.DeleteKey("Tutorial");
            else PlayerPrefs.SetInt("Tutorial", 1);
        }
    }

    /// <summary>
    /// Whether the rating prompt may show after the map being played: never once "keyrate" exists;
    /// otherwise when <see cref="LEVEL_RATE"/> lists the map as ",{map},".
    /// </summary>
    public bool CanShowRate =>
        !PlayerPrefs.HasKey("keyrate")
        && LEVEL_RATE.Contains("," + isPlayingMap.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",", StringComparison.Ordinal);

    /// <summary>Vibrates once unless the player switched vibration off (key "VIBRATION" present).</summary>
    public void Vibration()
    {
        if (!PlayerPrefs.HasKey("VIBRATION")) Haptics.Vibrate();
    }

    public void ResetIsPlayingMap() => isPlayingMap = Map;

    /// <summary>Sets the map being played (the race flow calls it when a map loads).</summary>
    public void SetIsPlayingMap(int map) => isPlayingMap = map;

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
            OpenCoinShop();
            return;
        }
        SubCoin(value);
        callbackSuccess?.Invoke();
    }

    /// <summary>Opens the coin shop screen.</summary>
    private void OpenCoinShop() => UIManager.Instance?.SetStateShopKestrelPanel(true);

    /// <summary>Number of times the coin shop was asked for because coins were short (diagnostics and tests).</summary>
    public int CoinShopRequests { get; private set; }

    // ---- lifecycle ----

    protected override void OnCreated()
    {
        // Counted before anything else reads it.
        StartGameCount = StartGameCount + 1;
        var rt = Runtime.Current!;
        rt.Paused += OnApplicationPause;
        BindToLifetime(System.Reactive.Disposables.Disposable.Create(() => rt.Paused -= OnApplicationPause));
        FirebaseManager.loadConfigSuccess += OnLoadConfigSuccess;
        BindToLifetime(System.Reactive.Disposables.Disposable.Create(() => FirebaseManager.loadConfigSuccess -= OnLoadConfigSuccess));
        CreatedParts();
    }

    /// <summary>Fetched remote settings were applied: values cached from the store are read again.</summary>
    private void OnLoadConfigSuccess() => RemoteConfigApplied();

    /// <summary>What the other files of this class redo once remote settings were applied (rival time scales, update check).</summary>
    partial void RemoteConfigApplied();

    /// <summary>Start-up work of the other files of this class (tables, remote settings, race flow).</summary>
    partial void CreatedParts();

    private void OnApplicationPause(bool paused)
    {
        if (paused) PlayerPrefs.Save();
    }
}
