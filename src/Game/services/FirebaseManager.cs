/*
 * Brings up analytics, messaging and remote configuration in a chain of main-thread continuations,
 * each starting the next. OnStarted checks the dependencies, InitializeFirebase opens analytics
 * and messaging, InitRemoteConfig sets the defaults, FetchDataAsync fetches, FetchComplete
 * activates, and ApplyFetched hands the values to RemoteSettings and tells the listeners. The
 * static logging methods can be called at any moment: they find the live manager through
 * per-runtime state and go through one gate that drops the call until startup has succeeded. A
 * failed dependency check ends the chain, so analytics stays closed and no settings are fetched.
 */
using System.Globalization;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Starts the analytics, messaging and remote configuration service when the application starts,
/// applies the fetched remote settings once and tells <see cref="loadConfigSuccess"/>; carries the
/// game's analytics events (dropped until the service has started).
/// </summary>
public sealed partial class FirebaseManager : SingletonDontDestroy<FirebaseManager>
{
    /// <summary>Why a rewarded video is shown; the member name is sent with the video's events.</summary>
    public enum RewardFor
    {
        /// <summary>
        /// Reason sends the member's name and not its number, so renaming a member changes what the
        /// reports receive.
        /// </summary>
        LiveItem = 0, MagnetItem = 1, SkinItem = 2, Revive = 3, AddCoin = 4, AddLive = 5, GetSkinHome = 6, GetSkinRescue = 7,
        GetSkinGift = 8, GetSkinPopup = 9, TrySkinHome = 10, TrySkinPowerUp = 11, TrySkinCoinSkin = 12, TrySkinPremium = 13,
        TrySkinRescue = 14, TrySkinPopup = 15, Spin = 16, SpinMore = 17, Gifts = 18, AddLastWinCoin = 19, X2Coin = 20,
        SkipResult = 21, SkipPause = 22, SkipLevel = 23, X2Reward = 24, SpinWheel = 25, Lottery = 26, TakePowerUp = 27,
        OpenMoreGift = 28, FreeCoinInPopupInUpgrade = 29, UpgradeMoto = 30, UnlockMoto = 31,
    }

    /// <summary>The live manager and the fetch listeners of one runtime.</summary>
    private sealed class RunState
    {
        /// <summary>
        /// Set in OnCreated and cleared in OnDestroyed; the static analytics methods reach the
        /// service through it.
        /// </summary>
        public FirebaseManager? live;
        public Action? loadConfigSuccess;
    }

    /// <summary>
    /// Looked up again on every access, so the static members hold no manager or listener of their
    /// own.
    /// </summary>
    private static RunState Run => PerRuntime<RunState>.Get();

    private static FirebaseManager? _live { get => Run.live; set => Run.live = value; }

    /// <summary>Invoked once after a fetched configuration has been applied (listeners of the current runtime).</summary>
    public static event Action? loadConfigSuccess
    {
        // Nothing is replayed: a listener added after the settings were applied is not called for
        // them.
        add => Run.loadConfigSuccess += value;
        remove => Run.loadConfigSuccess -= value;
    }

    /// <summary>
    /// Set once the dependency check has passed, before any remote setting has arrived, so it says
    /// nothing about the configuration.
    /// </summary>
    private bool firebaseInitialized;

    /// <summary>True once the service has started; analytics calls are dropped before.</summary>
    public static bool FirebaseInitialized => _live is { } f && f.Alive() && f.firebaseInitialized;

    private IRemoteConfigService _remote = null!;
    private IAnalyticsService _analytics = null!;
    private IMessagingService _messaging = null!;

    /// <summary>
    /// Remote configuration and analytics must be registered once EnsureInstalled returns, because
    /// later steps use them unchecked. Messaging may be missing: LocalMessaging then takes its
    /// place, so the subscriptions need no null test.
    /// </summary>
    protected override void OnCreated()
    {
        _live = this;
        var rt = Runtime.Current!;
        Services.EnsureInstalled(rt);
        _remote = rt.GetService<IRemoteConfigService>()!;
        _analytics = rt.GetService<IAnalyticsService>()!;
        _messaging = rt.GetService<IMessagingService>() ?? new LocalMessaging();
    }

    protected override void OnDestroyed()
    {
        // Removing a handler that was not added does nothing, so this also holds when startup
        // stopped before InitializeFirebase subscribed.
        _messaging.TokenReceived -= OnTokenReceived;
        _messaging.MessageReceived -= OnMessageReceived;
        // Cleared only if it still points here, so destroying an older manager does not unregister
        // a newer one.
        if (_live == this) _live = null;
        base.OnDestroyed();
    }

    protected override void OnStarted()
    {
        _remote.CheckDependenciesAsync().ContinueOnMainThread(t =>
        {
            // Result would throw on a failed or cancelled task, so both are turned into
            // UnavailableOther and end in the error log.
            var status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available) InitializeFirebase();
            else Log.Error($"Could not resolve all analytics service dependencies: {status}");
        });
    }

    private void InitializeFirebase()
    {
        Log.Info("Enabling data collection.");
        _analytics.SetAnalyticsCollectionEnabled(true);
        // From here Send lets events through; analytics does not wait for the configuration fetch
        // that follows.
        firebaseInitialized = true;
        _messaging.TokenReceived += OnTokenReceived;
        _messaging.MessageReceived += OnMessageReceived;
        Log.Info("Messaging initialized.");
        InitRemoteConfig();
    }

    private static void OnTokenReceived(string token) { }
    private static void OnMessageReceived(IReadOnlyDictionary<string, string> message) { }

    private void InitRemoteConfig()
    {
        Log.Info("start Init RemoteConfig");
        var defaults = new Dictionary<string, object>();
        // The dictionary is empty, so no default values are supplied from here. The continuation
        // ignores its task and fetches whatever the outcome was.
        var setDefaults = _remote.SetDefaultsAsync(defaults);
        Log.Info("RemoteConfig initialized.");
        setDefaults.ContinueOnMainThread(_ =>
        {
            Log.Info("Set Default finish");
            FetchDataAsync();
        });
    }

    private void FetchDataAsync()
    {
        // Only this fetch leads to ApplyFetched, by way of FetchComplete.
        _remote.FetchAsync(TimeSpan.Zero).ContinueOnMainThread(FetchComplete);
        // The result is not used. Reading Exception marks a failure as observed, so it does not
        // surface later as an unobserved task exception.
        _remote.FetchAndActivateAsync().ContinueOnMainThread(t => { _ = t.Exception; });
    }

    private void FetchComplete(Task fetch)
    {
        _ = fetch.Exception; // observed: the fetch information below tells what happened
        // IsCompleted is also true for cancelled and faulted tasks, so it has to be tested last.
        if (fetch.IsCanceled) Log.Info("Fetch canceled.");
        else if (fetch.IsFaulted) Log.Info("Fetch encountered an error.");
        else if (fetch.IsCompleted) Log.Info("Fetch completed successfully!");

        var info = _remote.Info;
        // The task's outcome above is only logged; whether settings are applied depends on the
        // status the service reports here.
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                // Activation comes before ApplyFetched because that method reads AllValues; its
                // own outcome is not examined.
                _remote.ActivateAsync().ContinueOnMainThread(_ => ApplyFetched(info));
                break;
            case LastFetchStatus.Failure:
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        Log.Info("Fetch throttled until " + info.ThrottledEndTime.ToString("u", CultureInfo.InvariantCulture));
                        break;
                    case FetchFailureReason.Error:
                        Log.Info("Fetch failed for unknown reason");
                        break;
                }
                break;
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
        }
    }

    private void ApplyFetched(ConfigInfo info)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime.ToString("u", CultureInfo.InvariantCulture)));
        // Listeners run only when Apply returns true, and after it, so they can read the new
        // settings.
        if (RemoteSettings.Apply(_remote.AllValues)) Run.loadConfigSuccess?.Invoke();
    }

    // ---------------- analytics ----------------

    private static IAnalyticsService? Analytics => FirebaseInitialized ? _live!._analytics : null;

    /// <summary>
    /// The invariant culture keeps numbers in the same form whatever the device's language.
    /// </summary>
    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The common path of the events: before startup they are dropped, not queued, and an exception
    /// from the service becomes a warning so that logging cannot interrupt the game.
    /// </summary>
    private static void Send(string name, params AnalyticsParameter[] parameters)
    {
        var a = Analytics;
        if (a is null) return;
        try { a.LogEvent(name, parameters); }
        catch (Exception e) { Log.Warning($"Analytics event '{name}' failed: {e.Message}"); }
    }

    public static void LogEvent(string name) => Send(name);
    public static void LogEvent(string name, string parameterName, int value) => Send(name, new AnalyticsParameter(parameterName, value));
    public static void LogEvent(string name, string parameterName, string value) => Send(name, new AnalyticsParameter(parameterName, value));

    /// <summary>Sets an analytics user property; errors of the service are ignored.</summary>
    public static void SetUserProperty(string name, string value)
    {
        // Same gate as Send, so a property set before startup is lost unless the caller sets it
        // again.
        var a = Analytics;
        if (a is null) return;
        try { a.SetUserProperty(name, value); }
        catch (Exception) { /* not the game's concern */ }
    }

    /// <summary>
    /// The level is part of the event name here, so level 12 sends "Lv_12_Start"; the other level
    /// events keep a fixed name and carry the level as a parameter.
    /// </summary>
    public static void LogLevelStart(int level) => Send("Lv_" + Text(level) + "_Start");
    public static void LogLevelReplay(int level) => Send("Lv_Reset", Level(level));
    public static void LogLevelSkip(int level) => Send("Lv_Skip", Level(level));
    public static void LogLevelRevive(int level) => Send("Lv_Revive", Level(level));
    public static void LogPlayerDie(int level, int checkPoint) => Send("PlayerDie", Level(level), new AnalyticsParameter("CheckPoint", Text(checkPoint)));
    /// <summary>
    /// Level and place go out as text, the time as a number: level 7, second place, 31.5 seconds
    /// gives CurentLevel "7", Top "2" and Time 31.5.
    /// </summary>
    public static void LogLevelWin(int level, int top, float time) => Send("Lv_Win", Level(level), new AnalyticsParameter("Top", Text(top)), new AnalyticsParameter("Time", (double)time));
    public static void LogLevelFail(int level, int top, float time) => Send("Lv_Fail", Level(level), new AnalyticsParameter("Top", Text(top)), new AnalyticsParameter("Time", (double)time));

    /// <summary>"Upgrade_Moto" with the current vehicle and its upgrade level (read from the store, as the upgrade properties do).</summary>
    public static void LogUpgradeMoto()
    {
        // Send would drop the event anyway; leaving early saves reading the store.
        if (Analytics is null) return;
        // Both values are read at the moment of the call, so an upgrade must be stored before it
        // is logged.
        Send("Upgrade_Moto",
            new AnalyticsParameter("Tier", Text(PlayerPrefs.GetInt("IDVEHICLECURRENTUPGRADE", 0))),
            new AnalyticsParameter("CurentLevelUpgrade", Text(PlayerPrefs.GetInt("KEYCURRENTLEVELUPGRADE", 0))));
    }

    public static void LogClickMoreGame() => Send("MoreGame");
    public static void LogClickShop() => Send("ClickShop");
    public static void LogClickPremiumSkin() => Send("PremiumSkin");
    public static void LogClickCoinSkin() => Send("CoinSkin");
    public static void LogClickRescueSkin() => Send("RescueSkin");
    public static void LogShowInterSuccess(int level) => Send("Ads_Inter_Success", Level(level));
    public static void LogShowInterFail(int level) => Send("Ads_Inter_Fail", Level(level));
    /// <summary>
    /// Sent as a number, unlike the levels, which Level turns into text.
    /// </summary>
    public static void LogLoadVideoFail(int count) => Send("Load_Video", new AnalyticsParameter("count", (long)count));
    public static void LogLoadInterFail(int count) => Send("Load_Inter", new AnalyticsParameter("count", (long)count));
    public static void LogShowReward(int level, RewardFor rewardFor) => Send("Ads_Reward", Reason(rewardFor), Level(level));
    public static void LogShowRewardSuccess(int level, RewardFor rewardFor) => Send("Ads_Reward_Success", Reason(rewardFor), Level(level));
    public static void LogShowRewardFail(int level, RewardFor rewardFor) => Send("Ads_Reward_Fail", Reason(rewardFor), Level(level));
    public static void LogEarnReward(int level, RewardFor rewardFor) => Send("Ads_Reward_Earn", Reason(rewardFor), Level(level));

    /// <summary>
    /// The key is sent exactly as spelled here, and every event that calls this shares it, so an
    /// edit changes them all.
    /// </summary>
    private static AnalyticsParameter Level(int level) => new("CurentLevel", Text(level));
    /// <summary>
    /// The enum name is the value: SkinItem is sent as "SkinItem".
    /// </summary>
    private static AnalyticsParameter Reason(RewardFor r) => new("RewardFor", r.ToString());
}
