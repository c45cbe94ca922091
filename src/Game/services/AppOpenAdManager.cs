using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// App-open ads: one at start (from the third start on, while the loading screen is up) and one
/// on each return from the background after long enough away, unless the game's own ads just
/// sent it there. Times are UTC on the device clock.
/// </summary>
public sealed class AppOpenAdManager : Component
{
    /// <summary>The manager and the flags of one runtime.</summary>
    private sealed class RunState
    {
        public AppOpenAdManager? instance;
        public bool canShowIsLoading, isJustPauseByMediation;
    }

    private static RunState Run => PerRuntime<RunState>.Get();

    public static AppOpenAdManager? Instance { get => Run.instance; private set => Run.instance = value; }

    /// <summary>The app-open ad unit id.</summary>
    public string androidID = "";
    /// <summary>Not read.</summary>
    public string iosId = "";
    /// <summary>Devices that receive test ads.</summary>
    public List<string> testDeviceIds = new();

    private IAppOpenAd? ad;
    private DateTime loadTime;
    private DateTime lastPauTime;
    private bool isShowingAd;

    /// <summary>True while the loading screen is up.</summary>
    public static bool canShowIsLoading { get => Run.canShowIsLoading; set => Run.canShowIsLoading = value; }
    /// <summary>Set whenever the game's own ad network sends the application away; the next return shows nothing.</summary>
    public static bool isJustPauseByMediation { get => Run.isJustPauseByMediation; set => Run.isJustPauseByMediation = value; }

    /// <summary>The app-open ad at start is requested only when this equals 1 (remote setting).</summary>
    public static int OPEN_ADS_ENABLE { get => PlayerPrefs.GetInt(nameof(OPEN_ADS_ENABLE), 1); set => PlayerPrefs.SetInt(nameof(OPEN_ADS_ENABLE), value); }
    /// <summary>Application starts from which the app-open ad may show at start (remote setting).</summary>
    public static int COUNT_OPEN_SHOW_ADS { get => PlayerPrefs.GetInt(nameof(COUNT_OPEN_SHOW_ADS), 3); set => PlayerPrefs.SetInt(nameof(COUNT_OPEN_SHOW_ADS), value); }
    /// <summary>Seconds in the background before an app-open ad shows on return (remote setting).</summary>
    public static int TIME_PAUSE_SHOW_ADS { get => PlayerPrefs.GetInt(nameof(TIME_PAUSE_SHOW_ADS), 10); set => PlayerPrefs.SetInt(nameof(TIME_PAUSE_SHOW_ADS), value); }

    public const string CountOpenGameKey = "COUNT_OPEN_GAME";

    public static int COUNT_OPEN_GAME => PlayerPrefs.GetInt(CountOpenGameKey, 0);

    private IAppOpenAdService _service = null!;

    public bool IsShowingAd => isShowingAd;
    public bool HasAd => ad is not null;

    public static void PauseByMediation() => isJustPauseByMediation = true;

    protected override void OnCreated()
    {
        Instance = this;
        var rt = Runtime.Current!;
        Services.EnsureInstalled(rt);
        _service = rt.GetService<IAppOpenAdService>()!;
        rt.Paused += OnApplicationPause;
        BindToLifetime(System.Reactive.Disposables.Disposable.Create(() => rt.Paused -= OnApplicationPause));
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnStarted()
    {
        lastPauTime = Clock.UtcNow - TimeSpan.FromHours(1);
        PlayerPrefs.SetInt(CountOpenGameKey, COUNT_OPEN_GAME + 1);
        PlayerPrefs.Save();
        _service.Initialize(_ =>
        {
            Log.Info("App-open ad service initialised.");
            _service.SetRequestConfiguration(new AdRequestConfiguration(testDeviceIds.ToArray()));
        });
        if (OPEN_ADS_ENABLE == 1)
        {
            LoadAd(() =>
            {
                if (COUNT_OPEN_GAME >= COUNT_OPEN_SHOW_ADS && canShowIsLoading) ShowAndReset();
            });
        }
    }

    /// <summary>A loaded ad younger than 4 hours, and long enough since the application last went to the background.</summary>
    public bool IsAdAvailable
    {
        get
        {
            var now = Clock.UtcNow;
            return ad is not null
                && now - loadTime < TimeSpan.FromHours(4)
                && (now - lastPauTime).TotalSeconds > TIME_PAUSE_SHOW_ADS;
        }
    }

    public void LoadAd(Action? callbackSuccess)
    {
        if (IsAdAvailable)
        {
            callbackSuccess?.Invoke();
            return;
        }
        _service.Load(androidID, AdOrientation.LandscapeLeft, new AdRequest(), (loaded, error) =>
        {
            if (!this.Alive()) return;
            if (error is not null || loaded is null)
            {
                Log.Info(string.Format("Failed to load the ad. (reason: {0})", error?.Message ?? "no ad"));
                return;
            }
            Log.Info("An app open ad is loaded!");
            if (ad is not null && ad != loaded) ad.Destroy();
            ad = loaded;
            loadTime = Clock.UtcNow;
            callbackSuccess?.Invoke();
        });
    }

    public void ShowAdIfAvailable()
    {
        Log.Info("ShowAdIfAvailable isJustPauseByMediation " + isJustPauseByMediation);
        if (isJustPauseByMediation)
        {
            isJustPauseByMediation = false;
            return;
        }
        if (!IsAdAvailable || isShowingAd) return;
        if (!GameSettings.Current.AppOpenAds) return; // switched off on the settings screen
        GameplayManager.Instance?.HideBanner();
        var shown = ad!;
        shown.OnAdFullScreenContentClosed += HandleAdDidDismissFullScreenContent;
        shown.OnAdFullScreenContentFailed += HandleAdFailedToPresentFullScreenContent;
        shown.OnAdFullScreenContentOpened += HandleAdDidPresentFullScreenContent;
        shown.OnAdImpressionRecorded += HandleAdDidRecordImpression;
        shown.OnAdPaid += HandlePaidEvent;
        shown.Show();
        Log.Info("ad.Show();");
    }

    public void ShowAndReset()
    {
        ShowAdIfAvailable();
        isJustPauseByMediation = false;
    }

    private void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            lastPauTime = Clock.UtcNow;
            return;
        }
        Log.Info("AppOpenAdManager.Instance.ShowAdIfAvailable");
        ShowAndReset();
    }

    private void HandleAdDidDismissFullScreenContent()
    {
        Log.Info("Closed app open ad");
        ad = null;
        isShowingAd = false;
        LoadAd(null);
    }

    private void HandleAdFailedToPresentFullScreenContent(AdLoadError error)
    {
        Log.Info(string.Format("Failed to present the ad (reason: {0})", error.Message));
        ad = null;
        LoadAd(null);
    }

    private void HandleAdDidPresentFullScreenContent()
    {
        Log.Info("Displayed app open ad");
        isShowingAd = true;
    }

    private void HandleAdDidRecordImpression() => Log.Info("Recorded ad impression");

    private void HandlePaidEvent(AdValue value) =>
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Received paid event. (currency: {0}, value: {1}", value.CurrencyCode, value.Value));
}
