using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The game-state singleton: a front whose members forward to the plain classes it owns, one per
/// subsystem (the progress store here; race flow, upgrades, skins, coin grants, ad pacing, tuning and
/// the rivals' time scales in the other files of this class, each in its subsystem's folder).
/// </summary>
public partial class GameplayManager : SingletonDontDestroy<GameplayManager>
{
    public const int MAXGIFTPOINT = ProgressStore.MAXGIFTPOINT;

    /// <summary>The player's progress and the values held while the application runs.</summary>
    public ProgressStore Progress { get; }

    public GameplayManager()
    {
        Progress = new ProgressStore(level => ReportLevelProperty(level), () => OpenCoinShop());
        DataLog = new DataErrorLog();
        Arenas = new ArenaTable(Progress);
        Skins = new SkinOwnership(DataLog);
        Upgrades = new UpgradeState(DataLog, Skins);
        Ads = new AdPacing(Progress);
        CoinGrants = new CoinGrants(this, Progress, Upgrades, Ads, DataLog);
        RivalTimeScales = new RivalTimeScales(Progress, Upgrades, DataLog);
        RaceFlow = new RaceFlow(this, Progress, Skins, DataLog);
    }

    // ---- values held only while the application runs ----

    public int IsPlayingMap => Progress.IsPlayingMap;
    public int numberDie { get => Progress.numberDie; set => Progress.numberDie = value; }
    public bool IsFinishMap { get => Progress.IsFinishMap; set => Progress.IsFinishMap = value; }
    public int coinCacheInMap { get => Progress.coinCacheInMap; set => Progress.coinCacheInMap = value; }
    public int NumberFalseCurrentLevel { get => Progress.NumberFalseCurrentLevel; set => Progress.NumberFalseCurrentLevel = value; }
    public int MAX_MAP { get => Progress.MAX_MAP; set => Progress.MAX_MAP = value; }
    public bool cacheMagnet { get => Progress.cacheMagnet; set => Progress.cacheMagnet = value; }
    public bool cacheStartNitro { get => Progress.cacheStartNitro; set => Progress.cacheStartNitro = value; }
    public bool cacheSuperSpin { get => Progress.cacheSuperSpin; set => Progress.cacheSuperSpin = value; }
    public bool cacheCashNitro { get => Progress.cacheCashNitro; set => Progress.cacheCashNitro = value; }
    public int MoneyUI { get => Progress.MoneyUI; set => Progress.MoneyUI = value; }

    // ---- stored values ----

    public int Map { get => Progress.Map; set => Progress.Map = value; }
    public int Level { get => Progress.Level; set => Progress.Level = value; }
    public int Experience { get => Progress.Experience; set => Progress.Experience = value; }
    public int StartGameCount { get => Progress.StartGameCount; set => Progress.StartGameCount = value; }
    public int Money { get => Progress.Money; set => Progress.Money = value; }
    public int NumberInterFail { get => Progress.NumberInterFail; set => Progress.NumberInterFail = value; }
    public int Spin { get => Progress.Spin; set => Progress.Spin = value; }
    public int WinGiftCache { get => Progress.WinGiftCache; set => Progress.WinGiftCache = value; }
    public int NumberOfMagnet { get => Progress.NumberOfMagnet; set => Progress.NumberOfMagnet = value; }
    public int NumberOfCashNitro { get => Progress.NumberOfCashNitro; set => Progress.NumberOfCashNitro = value; }
    public int NumberOfStartNitro { get => Progress.NumberOfStartNitro; set => Progress.NumberOfStartNitro = value; }
    public int NumberOfSuperSpin { get => Progress.NumberOfSuperSpin; set => Progress.NumberOfSuperSpin = value; }
    public int GetStar(int order) => Progress.GetStar(order);
    public int TongSoSao() => Progress.TongSoSao();
    public bool CanShowTutorial { get => Progress.CanShowTutorial; set => Progress.CanShowTutorial = value; }
    public bool CanShowRate => Progress.CanShowRate;
    public void Vibration() => Progress.Vibration();
    public void ResetIsPlayingMap() => Progress.ResetIsPlayingMap();
    public void SetIsPlayingMap(int map) => Progress.SetIsPlayingMap(map);

    /// <summary>Sets the analytics user property "Level" once the analytics service has started.</summary>
    partial void ReportLevelProperty(int level);

    // ---- coins ----

    public void AddCoin(int coin) => Progress.AddCoin(coin);
    internal void SubCoin(int value) => Progress.SubCoin(value);
    public void UseMoney(int value, Action? callbackSuccess) => Progress.UseMoney(value, callbackSuccess);

    /// <summary>Opens the coin shop screen.</summary>
    private void OpenCoinShop() => UIManager.Instance?.SetStateShopKestrelPanel(true);

    // ---- lifecycle ----

    protected override void OnCreated()
    {
        // Stored values are checked before anything reads them (the map's upper end once the arena
        // table has given the map count, below); the start is counted before anything else reads it.
        Progress.CheckStoredRanges();
        if (StartGameCount < int.MaxValue) StartGameCount = StartGameCount + 1;
        var rt = Runtime.Current!;
        rt.Paused += OnApplicationPause;
        BindToLifetime(System.Reactive.Disposables.Disposable.Create(() => rt.Paused -= OnApplicationPause));
        FirebaseManager.loadConfigSuccess += OnLoadConfigSuccess;
        BindToLifetime(System.Reactive.Disposables.Disposable.Create(() => FirebaseManager.loadConfigSuccess -= OnLoadConfigSuccess));
        CreatedParts();
        // The map count is known once the arena table is read.
        Progress.CheckStoredRanges();
        RemoteSettings.CheckStored();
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
