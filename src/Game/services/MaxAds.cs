/*
 * Connects the game's requests for ads to the mediation service and passes the service's events on
 * to sound, logging and reporting. OnCreated fetches the service, OnStarted subscribes and starts
 * it, and OnSdkInitialized then binds the handlers and begins the first loads. From there the
 * handlers keep the cycle going: a closed ad or one that failed to display asks for a new load,
 * and a failed load starts a timed retry. The _initialised flag holds back full-screen shows until
 * that setup has run.
 */
using System.Collections;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The ad network adapter: starts the mediation service, keeps one interstitial and one rewarded
/// video loaded (reloading after each show, retrying failed loads after growing delays in real
/// time), drives the banner, mutes the game while a full-screen ad is up and reports to
/// attribution, analytics and revenue reporting. Only the game state's ad entry points call it.
/// </summary>
public sealed class MaxAds : SingletonDontDestroy<MaxAds>
{
    // Settings (the values come from the services settings file).
    public string MaxSdkKey = "";
    public string AndroidInterstitialAdUnitId = "", IOSInterstitialAdUnitId = "";
    public string AndroidRewardedAdUnitId = "", IOSRewardedAdUnitId = "";
    public string AndroidBannerAdUnitId = "", IOSBannerAdUnitId = "";

    /// <summary>Seconds before the next load after the 1st, 2nd, … failed load in a row (entry min(attempt, 5)).</summary>
    public static readonly List<int> timeDelayLoadInter = new() { 2, 4, 8, 16, 32, 64 };
    public static readonly List<int> timeDelayVideo = new() { 2, 4, 8, 16, 32, 64 };

    /// <summary>
    /// Failed loads in a row; a successful load sets it back to 0, which also shortens the next
    /// wait.
    /// </summary>
    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;
    /// <summary>
    /// Stays set after it has run, until the next ShowRewardedAd replaces it.
    /// </summary>
    public Action? videoRewardSuccess;
    public Action? showBanner, hideBanner;

    /// <summary>Android ids on Android, the iOS ids on every other platform (the desktop included).</summary>
    public static bool IsAndroid => OperatingSystem.IsAndroid();

    private string InterstitialAdUnitId => IsAndroid ? AndroidInterstitialAdUnitId : IOSInterstitialAdUnitId;
    private string RewardedAdUnitId => IsAndroid ? AndroidRewardedAdUnitId : IOSRewardedAdUnitId;
    private string BannerAdUnitId => IsAndroid ? AndroidBannerAdUnitId : IOSBannerAdUnitId;

    private IAdMediationService _sdk = null!;
    private bool _initialised;

    /// <summary>Seconds of the last retry wait that was started (diagnostics and tests).</summary>
    public float LastInterstitialRetryDelay { get; private set; }
    public float LastRewardedRetryDelay { get; private set; }

    protected override void OnCreated()
    {
        var rt = Runtime.Current!;
        // Has to come before the lookup below, which takes the mediation service from the runtime.
        Services.EnsureInstalled(rt);
        _sdk = rt.GetService<IAdMediationService>()!;
    }

    protected override void OnStarted()
    {
        // Subscribed before InitializeSdk, so the event cannot be missed however soon it comes.
        _sdk.OnSdkInitializedEvent += OnSdkInitialized;
        BindToLifetime(System.Reactive.Disposables.Disposable.Create(() => _sdk.OnSdkInitializedEvent -= OnSdkInitialized));
        // The key goes in first because the service may look at it on starting; HouseMediation
        // checks it there.
        _sdk.SetSdkKey(MaxSdkKey);
        _sdk.InitializeSdk();
    }

    private void OnSdkInitialized(AdSdkConfiguration configuration)
    {
        // A second event would bind every handler again, and each ad would then be counted twice.
        if (_initialised) return;
        _initialised = true;
        Log.Info("Ad service is initialised.");
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
    }

    private static GameplayManager? Game => GameplayManager.Instance;
    /// <summary>
    /// Reports use map 0 when there is no gameplay manager.
    /// </summary>
    private static int PlayingMap => Game?.IsPlayingMap ?? 0;

    /// <summary>The game's master volume: 0 while a full-screen ad is up.</summary>
    private static void SetMasterVolume(float volume) => AudioListener.volume = volume;

    /// <summary>
    /// Empty until the service has a configuration.
    /// </summary>
    private string CountryCode => _sdk.Configuration?.CountryCode ?? "";

    /// <summary>
    /// An event cannot be passed as a value, so callers supply one lambda to add and one to remove.
    /// Both receive the same handler instance; for the banner's inline lambdas this matters, since
    /// removing a newly written one would match nothing.
    /// </summary>
    private void Bind<T>(Action<T> add, Action<T> remove, T handler)
    {
        add(handler);
        BindToLifetime(System.Reactive.Disposables.Disposable.Create(() => remove(handler)));
    }

    // ---------------- interstitials ----------------

    private void InitializeInterstitialAds()
    {
        var e = _sdk.Interstitial;
        Bind<Action<string, AdInfo>>(h => e.OnAdLoadedEvent += h, h => e.OnAdLoadedEvent -= h, OnInterstitialLoadedEvent);
        Bind<Action<string, AdErrorInfo>>(h => e.OnAdLoadFailedEvent += h, h => e.OnAdLoadFailedEvent -= h, OnInterstitialLoadFailedEvent);
        Bind<Action<string, AdErrorInfo, AdInfo>>(h => e.OnAdDisplayFailedEvent += h, h => e.OnAdDisplayFailedEvent -= h, OnInterstitialDisplayFailedEvent);
        Bind<Action<string, AdInfo>>(h => e.OnAdDisplayedEvent += h, h => e.OnAdDisplayedEvent -= h, OnInterstitialDisplayedEvent);
        Bind<Action<string, AdInfo>>(h => e.OnAdHiddenEvent += h, h => e.OnAdHiddenEvent -= h, OnInterstitialHiddenEvent);
        Bind<Action<string, AdInfo>>(h => e.OnAdRevenuePaidEvent += h, h => e.OnAdRevenuePaidEvent -= h, OnInterstitialRevenuePaidEvent);
        // Loading starts after the handlers are bound, so its result is sure to reach them.
        LoadInterstitial();
    }

    private void LoadInterstitial() => _sdk.LoadInterstitial(InterstitialAdUnitId);

    /// <summary>Shows an interstitial if one is ready (true); otherwise counts the miss and returns false.</summary>
    public bool ShowInterstitial()
    {
        var game = Game;
        if (_initialised && _sdk.IsInterstitialReady(InterstitialAdUnitId))
        {
            // Done before the show call, because the service may raise its display events inside
            // that call.
            AppOpenAdManager.PauseByMediation();
            if (game is not null) game.NumberInterFail = 0;
            FirebaseManager.LogShowInterSuccess(PlayingMap);
            _sdk.ShowInterstitial(InterstitialAdUnitId);
            // True means that a ready ad was handed to the service. It may still fail to display,
            // which arrives through OnInterstitialDisplayFailedEvent.
            return true;
        }
        // Counts misses since an interstitial or rewarded video was last started; both show
        // methods reset it.
        if (game is not null) game.NumberInterFail += 1;
        FirebaseManager.LogShowInterFail(PlayingMap);
        return false;
    }

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Interstitial loaded");
        interstitialRetryAttempt = 0;
        ApsflyerTracking.SendEventLoadedInter();
    }

    private void OnInterstitialLoadFailedEvent(string adUnitId, AdErrorInfo error)
    {
        interstitialRetryAttempt++;
        // The counter is already raised, so the first failure waits entry 1, 4 seconds, then 8, 16
        // and 32; from the fifth on it stays at 64. The cap keeps the index inside the six
        // entries.
        var delay = timeDelayLoadInter[Math.Min(interstitialRetryAttempt, 5)];
        LastInterstitialRetryDelay = delay;
        FirebaseManager.LogLoadInterFail(interstitialRetryAttempt);
        Log.Info("Interstitial failed to load with error code: " + error.Code);
        // Waits in real time, so retries go on while the game is frozen.
        StartSequence(After(delay, LoadInterstitial));
    }

    private void OnInterstitialDisplayFailedEvent(string adUnitId, AdErrorInfo error, AdInfo adInfo)
    {
        Log.Info("Interstitial failed to display with error code: " + error.Code);
        // If the service still holds the ad, as HouseMediation does when another ad is in the way,
        // this request does nothing and the ad stays ready.
        LoadInterstitial();
    }

    private void OnInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Interstitial dismissed");
        // Muted on the display event and not in ShowInterstitial, so an ad that fails to appear
        // leaves the sound on.
        SetMasterVolume(0);
        AppOpenAdManager.PauseByMediation();
    }

    private void OnInterstitialHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Interstitial dismissed");
        // There is no wait here; the growing delays apply to failed loads only.
        LoadInterstitial();
        SetMasterVolume(1);
    }

    private void OnInterstitialRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Interstitial revenue paid");
        // For interstitials the display is reported to attribution with the revenue event;
        // rewarded videos report it from their displayed event.
        ApsflyerTracking.SendEventDisplayInter();
        AnalyticsRevenueAds.SendEvent(Impression(adInfo, "interstitial"), AdFormat.interstitial);
    }

    /// <summary>
    /// Turns the service's ad info into the record for revenue reporting; the country is read at
    /// the time of the call.
    /// </summary>
    private ImpressionData Impression(AdInfo info, string format) => new()
    {
        AdFormat = format,
        AdUnitIdentifier = info.AdUnitIdentifier,
        NetworkName = info.NetworkName,
        Placement = info.Placement,
        Revenue = info.Revenue,
        CountryCode = CountryCode,
    };

    // ---------------- rewarded videos ----------------

    private void InitializeRewardedAds()
    {
        var e = _sdk.Rewarded;
        Bind<Action<string, AdInfo>>(h => e.OnAdLoadedEvent += h, h => e.OnAdLoadedEvent -= h, OnRewardedAdLoadedEvent);
        Bind<Action<string, AdErrorInfo>>(h => e.OnAdLoadFailedEvent += h, h => e.OnAdLoadFailedEvent -= h, OnRewardedAdLoadFailedEvent);
        Bind<Action<string, AdErrorInfo, AdInfo>>(h => e.OnAdDisplayFailedEvent += h, h => e.OnAdDisplayFailedEvent -= h, OnRewardedAdFailedToDisplayEvent);
        Bind<Action<string, AdInfo>>(h => e.OnAdDisplayedEvent += h, h => e.OnAdDisplayedEvent -= h, OnRewardedAdDisplayedEvent);
        Bind<Action<string, AdInfo>>(h => e.OnAdClickedEvent += h, h => e.OnAdClickedEvent -= h, OnRewardedAdClickedEvent);
        Bind<Action<string, AdInfo>>(h => e.OnAdHiddenEvent += h, h => e.OnAdHiddenEvent -= h, OnRewardedAdHiddenEvent);
        Bind<Action<string, AdReward, AdInfo>>(h => e.OnAdReceivedRewardEvent += h, h => e.OnAdReceivedRewardEvent -= h, OnRewardedAdReceivedRewardEvent);
        Bind<Action<string, AdInfo>>(h => e.OnAdRevenuePaidEvent += h, h => e.OnAdRevenuePaidEvent -= h, OnRewardedAdRevenuePaidEvent);
        LoadRewardedAd();
    }

    private void LoadRewardedAd() => _sdk.LoadRewardedAd(RewardedAdUnitId);

    public bool IsRewardedAdReady() => _initialised && _sdk.IsRewardedAdReady(RewardedAdUnitId);

    /// <summary>Shows the rewarded video if one is ready; <paramref name="videoRewardSuccess"/> runs when it pays.</summary>
    public void ShowRewardedAd(Action? videoRewardSuccess)
    {
        // Stored before the readiness check, so a call that shows nothing still replaces the
        // earlier callback.
        this.videoRewardSuccess = videoRewardSuccess;
        // Returns without telling the caller, who can ask IsRewardedAdReady first to offer
        // something else.
        if (!IsRewardedAdReady()) return;
        AppOpenAdManager.PauseByMediation();
        var game = Game;
        if (game is not null) game.NumberInterFail = 0;
        _sdk.ShowRewardedAd(RewardedAdUnitId);
    }

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Rewarded ad loaded");
        ApsflyerTracking.SendEventLoadedReward();
        rewardedRetryAttempt = 0;
    }

    private void OnRewardedAdLoadFailedEvent(string adUnitId, AdErrorInfo error)
    {
        rewardedRetryAttempt++;
        // Same rule as for interstitials, with its own table and counter, so failures of one
        // format do not slow the other.
        var delay = timeDelayVideo[Math.Min(rewardedRetryAttempt, 5)];
        LastRewardedRetryDelay = delay;
        FirebaseManager.LogLoadVideoFail(rewardedRetryAttempt);
        Log.Info("Rewarded ad failed to load with error code: " + error.Code);
        StartSequence(After(delay, LoadRewardedAd));
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdErrorInfo error, AdInfo adInfo)
    {
        Log.Info("Rewarded ad failed to display with error code: " + error.Code);
        LoadRewardedAd();
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Rewarded ad displayed");
        ApsflyerTracking.SendEventDisplayReward();
        SetMasterVolume(0);
        AppOpenAdManager.PauseByMediation();
    }

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo) => Log.Info("Rewarded ad clicked");

    private void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Rewarded ad dismissed");
        // Reloads whether or not the reward was paid, so an ad closed early is replaced too.
        LoadRewardedAd();
        SetMasterVolume(1);
    }

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        Log.Info("Rewarded ad received reward");
        // Runs when the reward falls due, which with HouseAds is while the video is still on
        // screen: the sound is off and the game held until the player closes it.
        videoRewardSuccess?.Invoke();
    }

    private void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Rewarded ad revenue paid");
        AnalyticsRevenueAds.SendEvent(Impression(adInfo, "video_reward"), AdFormat.video_rewarded);
    }

    // ---------------- banner ----------------

    private void InitializeBannerAds()
    {
        var e = _sdk.Banner;
        Bind<Action<string, AdInfo>>(h => e.OnAdLoadedEvent += h, h => e.OnAdLoadedEvent -= h, (_, _) => Log.Info("Banner ad loaded"));
        Bind<Action<string, AdErrorInfo>>(h => e.OnAdLoadFailedEvent += h, h => e.OnAdLoadFailedEvent -= h,
            (_, error) => Log.Info("Banner ad failed to load with error code: " + error.Code));
        // The click is raised before a landing page opens, so app-open ads are paused by the time
        // it covers the game.
        Bind<Action<string, AdInfo>>(h => e.OnAdClickedEvent += h, h => e.OnAdClickedEvent -= h, (_, _) =>
        {
            Log.Info("Banner ad clicked");
            AppOpenAdManager.PauseByMediation();
        });
        Bind<Action<string, AdInfo>>(h => e.OnAdRevenuePaidEvent += h, h => e.OnAdRevenuePaidEvent -= h, (_, _) => Log.Info("Banner ad revenue paid"));
        // The field is read when the event arrives, so the callbacks from the latest ShowBanner
        // call are used, and null ones are skipped.
        Bind<Action<string, AdInfo>>(h => e.OnAdExpandedEvent += h, h => e.OnAdExpandedEvent -= h, (_, _) => showBanner?.Invoke());
        Bind<Action<string, AdInfo>>(h => e.OnAdCollapsedEvent += h, h => e.OnAdCollapsedEvent -= h, (_, _) => hideBanner?.Invoke());
        // Creating starts the loading; with HouseMediation the strip stays hidden until ShowBanner
        // is called.
        _sdk.CreateBanner(BannerAdUnitId, BannerPosition.BottomCenter);
        _sdk.SetBannerBackgroundColor(BannerAdUnitId, new Color(0, 0, 0, 0));
    }

    /// <summary>
    /// The callbacks do not run on this call; they answer the banner's expanded and collapsed
    /// events. There is no check of _initialised: HouseMediation remembers an early request and
    /// shows the banner once it has loaded.
    /// </summary>
    public void ShowBanner(Action? showBanner, Action? hideBanner)
    {
        this.showBanner = showBanner;
        this.hideBanner = hideBanner;
        _sdk.ShowBanner(BannerAdUnitId);
    }

    public void SetBannerTop() => _sdk.UpdateBannerPosition(BannerAdUnitId, BannerPosition.TopCenter);
    public void SetBannerBotton() => _sdk.UpdateBannerPosition(BannerAdUnitId, BannerPosition.BottomCenter);
    public void HideBanner() => _sdk.HideBanner(BannerAdUnitId);

    /// <summary>
    /// The action runs once after the wait, so a repeated retry comes from the next failure event
    /// starting a new sequence.
    /// </summary>
    private static IEnumerator After(float seconds, Action then)
    {
        yield return new WaitRealSeconds(seconds);
        then();
    }
}
