using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Start-up of the outside services and the components that talk to them. <see cref="Start"/>
/// reads the settings file, installs our own implementations of the services (remote settings,
/// analytics and attribution log, house ads, device services) unless something registered others
/// first (tests do), and creates <see cref="FirebaseManager"/>, <see cref="MaxAds"/> and the
/// <see cref="AppOpenAdManager"/>. Command-line options: <c>--remote-config SOURCE</c> (file path or
/// http(s) address), <c>--ads OPTIONS</c> (see <see cref="HouseAdOptions"/>), <c>--offline</c>.
/// </summary>
public static class Services
{
    /// <summary>The services settings of the current runtime's run.</summary>
    public static ServicesSettings Settings { get => PerRuntime<RunState>.Get().settings; private set => PerRuntime<RunState>.Get().settings = value; }

    private sealed class RunState { public ServicesSettings settings = new(); }

    /// <summary>The house ad network of the current run, when our own is in use.</summary>
    public static HouseAds? HouseAds => Runtime.Current?.GetService<HouseAds>();

    public static void Start(Runtime rt, GameOptions options)
    {
        Install(rt, options, ServicesSettings.Load(string.IsNullOrEmpty(options.ContentDir) ? rt.Assets.Root : options.ContentDir));
        CreateComponents(rt);
        if (rt.GetService<HouseAds>() is { } house) HouseAdOverlay.Create(rt, house, debugKeys: options.Extra.ContainsKey("ads"));
    }

    /// <summary>Registers the service implementations that are not registered yet.</summary>
    public static void Install(Runtime rt, GameOptions options, ServicesSettings settings)
    {
        PerRuntime<RunState>.Of(rt).settings = settings;
        if (rt.GetService<IClock>() is null) rt.SetService<IClock>(SystemClock.Instance);
        var clock = rt.GetService<IClock>()!;
        if (rt.GetService<IDeviceServices>() is null) rt.SetService<IDeviceServices>(new DesktopDevice(forceOffline: options.Extra.ContainsKey("offline")));
        var device = rt.GetService<IDeviceServices>()!;
        bool Online() => device.InternetReachability != NetworkReachability.NotReachable;

        // One http client for the outside data: the remote settings and the cross-promotion picture.
        if (rt.GetService<HttpFetch>() is null)
        {
            var fetch = new HttpFetch(TimeSpan.FromSeconds(settings.RemoteConfigTimeoutSeconds));
            rt.SetService(fetch);
            rt.Quitting += fetch.Dispose;
        }
        if (rt.GetService<IRemoteConfigService>() is null)
        {
            var source = options.Extra.TryGetValue("remote-config", out var s) ? s : settings.RemoteConfig;
            var client = new RemoteConfigClient(source, TimeSpan.FromSeconds(settings.RemoteConfigTimeoutSeconds), settings.RemoteConfigMaxBytes, Online, clock, rt.GetService<HttpFetch>());
            rt.SetService<IRemoteConfigService>(client);
            rt.Quitting += client.Dispose;
        }
        if (rt.GetService<IAnalyticsService>() is null || rt.GetService<IAttributionService>() is null)
        {
            JsonLinesLog? file = null;
            if (!string.IsNullOrEmpty(options.DataDir) && settings.AnalyticsLogFile.Length > 0)
            {
                // A name from content: inside the data folder, and never one of the game's own files.
                if (FilePaths.TryResolveInside(options.DataDir, settings.AnalyticsLogFile, out var eventsPath, out var why))
                    file = new JsonLinesLog(eventsPath, settings.AnalyticsLogMaxBytes);
                else
                    Log.Error($"{ServicesSettings.RelativePath}: analyticsLogFile '{settings.AnalyticsLogFile}' is refused ({why}); analytics events are kept in memory only.");
            }
            var events = new EventLogClient(file, clock);
            rt.SetService<EventLogClient>(events);
            if (rt.GetService<IAnalyticsService>() is null) rt.SetService<IAnalyticsService>(events);
            if (rt.GetService<IAttributionService>() is null) rt.SetService<IAttributionService>(events);
            rt.Quitting += events.Dispose;
        }
        if (rt.GetService<IMessagingService>() is null) rt.SetService<IMessagingService>(new LocalMessaging());

        if (rt.GetService<IAdMediationService>() is null || rt.GetService<IAppOpenAdService>() is null)
        {
            var adOptions = HouseAdOptions.Parse(settings.Ads);
            if (options.Extra.TryGetValue("ads", out var a)) adOptions = HouseAdOptions.Parse(a, adOptions);
            if (options.Headless && adOptions.AutoClose <= 0) adOptions.AutoClose = 2; // nobody is there to close them
            var house = new HouseAds(rt, adOptions, Online, CountryCode(settings));
            rt.SetService(house);
            if (rt.GetService<IAdMediationService>() is null) rt.SetService<IAdMediationService>(house.Mediation);
            if (rt.GetService<IAppOpenAdService>() is null) rt.SetService<IAppOpenAdService>(house.AppOpen);
            Log.Info($"House ads: {adOptions}");
        }
    }

    /// <summary>Creates the service components with their settings.</summary>
    public static void CreateComponents(Runtime rt)
    {
        var s = Settings;
        _ = FirebaseManager.Instance;
        var ads = MaxAds.Instance!;
        ads.MaxSdkKey = s.MaxSdkKey;
        ads.AndroidInterstitialAdUnitId = s.AndroidInterstitialAdUnitId;
        ads.IOSInterstitialAdUnitId = s.IOSInterstitialAdUnitId;
        ads.AndroidRewardedAdUnitId = s.AndroidRewardedAdUnitId;
        ads.IOSRewardedAdUnitId = s.IOSRewardedAdUnitId;
        ads.AndroidBannerAdUnitId = s.AndroidBannerAdUnitId;
        ads.IOSBannerAdUnitId = s.IOSBannerAdUnitId;

        var o = new SceneObject("AppOpenAdManager", null, rt.ActiveScene);
        SceneObject.DontDestroyOnLoad(o);
        var open = o.AddComponent<AppOpenAdManager>();
        open.androidID = s.AppOpenAndroidId;
        open.iosId = s.AppOpenIosId;
        open.testDeviceIds = new List<string>(s.AppOpenTestDeviceIds);
    }

    /// <summary>The player's country from the locale of the environment ("en_US.UTF-8" gives US), else the setting.</summary>
    private static string CountryCode(ServicesSettings s)
    {
        var lang = Environment.GetEnvironmentVariable("LC_ALL") ?? Environment.GetEnvironmentVariable("LANG") ?? "";
        var us = lang.IndexOf('_');
        if (us >= 0 && lang.Length >= us + 3 && char.IsAsciiLetterUpper(lang[us + 1]) && char.IsAsciiLetterUpper(lang[us + 2]))
            return lang.Substring(us + 1, 2);
        return s.CountryCode;
    }

    /// <summary>
    /// Installs our own services when a component needs them and nobody called <see cref="Start"/>
    /// (a component made on its own, a tool): with the settings read so far and the run's options.
    /// </summary>
    internal static void EnsureInstalled(Runtime rt)
    {
        if (rt.GetService<IRemoteConfigService>() is not null && rt.GetService<IAnalyticsService>() is not null
            && rt.GetService<IAdMediationService>() is not null && rt.GetService<IAppOpenAdService>() is not null) return;
        Install(rt, GameBoot.Options, Settings);
    }
}
