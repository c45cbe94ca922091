/*
 * Simulates an ad network inside the game. HouseAds owns what its two service faces share: the
 * timers, the dice, the banner state and the single full-screen slot in Current. A load in
 * HouseMediation or HouseAppOpenAds becomes a timer; when Run finds it due, its action decides
 * between success and failure and reports the result. Showing builds a HouseAdView, claims the
 * slot through TryPresent and then attaches callbacks, through which Tick and Close report rewards
 * and closing. Start a service before loading and load before showing, or the request can end in
 * an error report.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

public enum HouseAdKind { Interstitial, Rewarded, AppOpen, BannerLanding }

/// <summary>What a house ad shows: a headline, a line of text and a key colour (0xRRGGBB).</summary>
public sealed record HouseCreative(string Title, string Body, uint Colour);

/// <summary>
/// The full-screen house ad on screen now. The overlay draws it and forwards the player's close and
/// click; the ad itself decides when it may close and when a rewarded video has paid. Times are real
/// seconds (the game may be frozen at time scale 0 under the ad).
/// </summary>
public sealed class HouseAdView
{
    private readonly HouseAds _owner;

    /// <summary>
    /// The clock starts at construction, not at presentation, so a view has to be handed to
    /// TryPresent straight away. Pass a negative rewardAfter for an ad that pays nothing.
    /// </summary>
    internal HouseAdView(HouseAds owner, HouseAdKind kind, string adUnitId, HouseCreative creative, double closeAfter, double rewardAfter)
    {
        _owner = owner;
        Kind = kind;
        AdUnitId = adUnitId;
        Creative = creative;
        ShownAt = owner.Now;
        CloseAfter = closeAfter;
        RewardAfter = rewardAfter;
    }

    public HouseAdKind Kind { get; }
    public string AdUnitId { get; }
    public HouseCreative Creative { get; }
    public double ShownAt { get; }
    /// <summary>Seconds after showing from which the player may close the ad.</summary>
    public double CloseAfter { get; }
    /// <summary>Seconds of watching after which a rewarded video pays; negative for ads without a reward.</summary>
    public double RewardAfter { get; }
    /// <summary>
    /// Zero counts as a reward, one that is due at the first Tick; a negative value means there is
    /// none.
    /// </summary>
    public bool HasReward => RewardAfter >= 0;
    public bool RewardPaid { get; internal set; }
    public bool IsClosed { get; private set; }

    public double Elapsed => _owner.Now - ShownAt;
    public bool CanClose => !IsClosed && Elapsed >= CloseAfter;
    public double SecondsUntilClose => Math.Max(0, CloseAfter - Elapsed);
    /// <summary>
    /// Zero can mean "due now" or "no reward at all"; HasReward tells the two apart.
    /// </summary>
    public double SecondsUntilReward => HasReward ? Math.Max(0, RewardAfter - Elapsed) : 0;

    /// <summary>
    /// Attached by whoever presents the view, after TryPresent has accepted it, so a refused view
    /// reports nothing.
    /// </summary>
    internal Action? Closed, Clicked, RewardDue;

    /// <summary>The player's close button. Refused (false) while the ad may not be closed yet.</summary>
    public bool Close()
    {
        // CanClose is also false once the ad is closed, so a second press cannot raise Closed
        // twice.
        if (!CanClose) return false;
        IsClosed = true;
        // The slot is freed before Closed runs, so a handler can present another full-screen ad at
        // once.
        _owner.Dismiss(this);
        Closed?.Invoke();
        return true;
    }

    /// <summary>The player clicked the ad itself.</summary>
    public void Click()
    {
        // A click leaves the ad open and may be repeated; each one is reported until the ad
        // closes.
        if (!IsClosed) Clicked?.Invoke();
    }

    internal void Tick()
    {
        // A rewarded video closed before its time is up gets no further ticks, so its reward is
        // forfeited.
        if (IsClosed) return;
        if (HasReward && !RewardPaid && Elapsed >= RewardAfter)
        {
            // Set before the callback, so a handler that throws or leads back here cannot make the
            // ad pay twice.
            RewardPaid = true;
            RewardDue?.Invoke();
        }
    }
}

/// <summary>The banner strip as the overlay draws it.</summary>
public sealed class HouseBannerView
{
    public string AdUnitId { get; internal set; } = "";
    public bool Created { get; internal set; }
    public bool Visible { get; internal set; }
    public BannerPosition Position { get; internal set; } = BannerPosition.BottomCenter;
    public Color Background { get; internal set; } = Color.Transparent;
    /// <summary>The creative loaded now; null while nothing is loaded.</summary>
    public HouseCreative? Creative { get; internal set; }
    internal Action? Clicked;

    /// <summary>Banner height in screen units, as the mediation service reserves it.</summary>
    public const float Height = 125f;

    /// <summary>
    /// Visible may be set before anything is loaded; the banner then appears as soon as a creative
    /// arrives.
    /// </summary>
    public bool IsShowing => Created && Visible && Creative is not null;

    public void Click()
    {
        // The check also guarantees that a creative is loaded, which BannerClicked relies on.
        if (IsShowing) Clicked?.Invoke();
    }
}

/// <summary>
/// Our own ad network: house ads that load after <see cref="HouseAdOptions.Delay"/> real seconds,
/// fill with the chance <see cref="HouseAdOptions.Fill"/>, fail without a network, and show as
/// full-screen overlays (one at a time) or as a banner strip. It offers a mediation service
/// (<see cref="Mediation"/>) and an app-open ad service (<see cref="AppOpen"/>) over the same screen.
/// Runs once per frame on the engine's real-time clock.
/// </summary>
public sealed class HouseAds : IRuntimeSystem
{
    public const double InterstitialCloseAfter = 3;
    public const double RewardedPaysAfter = 5;
    public const double AppOpenCloseAfter = 1;
    public const double BannerRefreshSeconds = 30;
    public const string NetworkName = "House";

    private readonly Runtime _rt;
    private readonly Func<bool> _isOnline;
    private readonly Random _dice;
    /// <summary>
    /// Kept in the order added, not sorted by time; each entry holds an absolute time on the Now
    /// clock.
    /// </summary>
    private readonly List<(double at, Action action)> _timers = new();
    /// <summary>
    /// Due actions are moved here before they run, so an action can add timers without disturbing
    /// the scan of _timers.
    /// </summary>
    private readonly List<(double at, Action action)> _due = new();
    private int _creativeTurn;

    public HouseAdOptions Options { get; }
    public HouseAdView? Current { get; private set; }
    public HouseBannerView Banner { get; } = new();
    public HouseMediation Mediation { get; }
    public HouseAppOpenAds AppOpen { get; }

    /// <summary>Raised when a full-screen ad appears or goes (the overlay listens).</summary>
    public event Action? ScreenChanged;

    public HouseAds(Runtime rt, HouseAdOptions options, Func<bool>? isOnline = null, string countryCode = "US")
    {
        _rt = rt;
        Options = options;
        _isOnline = isOnline ?? (() => true);
        // A seed makes fills and revenues repeatable, but both draw from this one sequence, so an
        // added or reordered draw changes the results after it.
        _dice = options.Seed is { } s ? new Random(s) : new Random();
        Mediation = new HouseMediation(this, countryCode);
        AppOpen = new HouseAppOpenAds(this);
        rt.AddSystem(this, order: -100);
    }

    /// <summary>
    /// Real time keeps running while the game is held under an ad; on game time, close and reward
    /// waits would stand still.
    /// </summary>
    internal double Now => _rt.Time.realtimeSinceStartup;

    internal bool Online => _isOnline();

    /// <summary>Runs an action after a number of real seconds, on the main thread.</summary>
    internal void After(double seconds, Action action) => _timers.Add((Now + Math.Max(0, seconds), action));

    /// <summary>
    /// NextDouble lies in 0 to just under 1, so a Fill of 1 succeeds every time and a Fill of 0
    /// never does.
    /// </summary>
    internal bool Fills() => _dice.NextDouble() < Options.Fill;

    /// <summary>
    /// Picks a point in the range: 0.004 to 0.016 with a draw of 0.25 gives 0.007. Six decimals
    /// keep the amount to whole millionths.
    /// </summary>
    internal double Revenue(double low, double high) => Math.Round(low + (high - low) * _dice.NextDouble(), 6);

    private static readonly HouseCreative[] Creatives =
    {
        new("Moto Kestrel", "New bikes are waiting in the garage", 0xF2A23A),
        new("Daily Spin", "Come back every day for a free spin", 0x3AA6F2),
        new("Kestrel Skins", "Ride in style: fresh skins in the shop", 0xB85CF2),
        new("Stunt Week", "Flip twice, fill your nitro, win the race", 0x4CCB6A),
    };

    /// <summary>
    /// All formats share the rotation: turns 0 to 3 walk the list and turn 4 starts again at the
    /// first entry. A view that is later refused has still used its turn.
    /// </summary>
    internal HouseCreative NextCreative() => Creatives[_creativeTurn++ % Creatives.Length];

    internal bool TryPresent(HouseAdView view)
    {
        // Refuses instead of queueing; the caller has to report the failure and may try again
        // later.
        if (Current is not null) return false;
        Current = view;
        // The game stands still behind a full-screen ad; what it set meanwhile applies once the ad goes.
        _rt.Time.Hold(this);
        // Current and the hold are already in place for listeners, but the caller attaches the
        // view's callbacks only after this method returns.
        ScreenChanged?.Invoke();
        return true;
    }

    internal void Dismiss(HouseAdView view)
    {
        // A view that does not hold the slot must not release the game from under the ad that
        // does.
        if (Current != view) return;
        Current = null;
        _rt.Time.Release(this);
        ScreenChanged?.Invoke();
    }

    public void Run(FramePhase phase)
    {
        // The system is called with different phases; acting on one of them keeps the work to once
        // a frame.
        if (phase != FramePhase.BeforePhysics) return;
        // Read once, so the timers of this pass are compared with the same moment. A timer added
        // by an action waits for the next pass, even with a delay of zero.
        var now = Now;
        // The tiny margin absorbs floating-point rounding, and stepping i back after a removal
        // keeps the following entry from being skipped.
        for (var i = 0; i < _timers.Count; i++)
            if (_timers[i].at <= now + 1e-9) { _due.Add(_timers[i]); _timers.RemoveAt(i--); }
        foreach (var (_, action) in _due)
        {
            // One failing handler must not stop the other due actions, nor skip the Clear below,
            // which would make this batch run again next frame.
            try { action(); }
            catch (Exception e) { Log.Exception(e, "house ad event"); }
        }
        _due.Clear();
        // Read after the timers, because their actions may have presented or closed an ad.
        var v = Current;
        if (v is null) return;
        // Ticking comes before the automatic close, so a rewarded video pays before it goes.
        v.Tick();
        // Counts from the later of the two waits: with AutoClose 2, an interstitial goes at max(3,
        // -1) + 2 = 5 seconds and a rewarded video at max(0, 5) + 2 = 7. Zero or less turns this
        // off. IsClosed is tested because a reward handler may have closed the ad during Tick.
        if (Options.AutoClose > 0 && !v.IsClosed && v.Elapsed >= Math.Max(v.CloseAfter, v.RewardAfter) + Options.AutoClose) v.Close();
    }

    /// <summary>Stops ticking (the runtime is going away or a test swaps services).</summary>
    public void Detach()
    {
        _rt.RemoveSystem(this);
        // Without this, an ad still open at detach would leave the game held. Pending timers stay
        // in the list but no longer run.
        _rt.Time.Release(this);
    }
}

/// <summary>The house network seen as a mediation service.</summary>
public sealed class HouseMediation : IAdMediationService
{
    /// <summary>
    /// A unit goes Idle, Loading, Ready, Showing and back to Idle when its ad closes; a failed load
    /// returns it from Loading to Idle.
    /// </summary>
    private enum UnitState { Idle, Loading, Ready, Showing }

    private sealed class Unit
    {
        public UnitState State;
        public AdInfo? Info;
    }

    private readonly HouseAds _ads;
    private readonly string _countryCode;
    /// <summary>
    /// Units are found by id alone, whatever the format, so interstitials and rewarded videos need
    /// different ids to keep separate states.
    /// </summary>
    private readonly Dictionary<string, Unit> _units = new(StringComparer.Ordinal);
    private string _bannerState = "none"; // none, loading, loaded, failed
    /// <summary>
    /// True once the current creative has earned its revenue; a newly loaded creative resets it.
    /// </summary>
    private bool _bannerPaid;
    private AdInfo? _bannerInfo;
    private bool _initStarted;

    internal HouseMediation(HouseAds ads, string countryCode)
    {
        _ads = ads;
        _countryCode = countryCode;
    }

    public string SdkKey { get; private set; } = "";
    public AdSdkConfiguration? Configuration { get; private set; }
    public event Action<AdSdkConfiguration>? OnSdkInitializedEvent;
    public FullScreenAdEvents Interstitial { get; } = new();
    public FullScreenAdEvents Rewarded { get; } = new();
    public BannerAdEvents Banner { get; } = new();

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey ?? "";

    public void InitializeSdk()
    {
        if (_initStarted) return;
        _initStarted = true;
        // A missing key is only logged; the start goes on regardless.
        if (SdkKey.Length == 0) Log.Warning("Ad service: no SDK key is set.");
        // The delay means the event arrives from a later Run, not from inside this call.
        _ads.After(0.1, () =>
        {
            // Stored before the event, since LoadError takes a null Configuration to mean that the
            // service has not started.
            Configuration = new AdSdkConfiguration(_countryCode);
            OnSdkInitializedEvent?.Invoke(Configuration);
        });
    }

    private Unit UnitOf(string id)
    {
        // Asking about an unknown id creates an idle unit, and a null id shares the unit of the
        // empty one.
        if (!_units.TryGetValue(id ?? "", out var u)) _units[id ?? ""] = u = new Unit();
        return u;
    }

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, Interstitial, "INTER", 0.004, 0.016);
    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, Rewarded, "REWARDED", 0.010, 0.035);
    public bool IsInterstitialReady(string adUnitId) => UnitOf(adUnitId).State == UnitState.Ready;
    public bool IsRewardedAdReady(string adUnitId) => UnitOf(adUnitId).State == UnitState.Ready;
    public void ShowInterstitial(string adUnitId) => Show(adUnitId, Interstitial, HouseAdKind.Interstitial, "INTER");
    public void ShowRewardedAd(string adUnitId) => Show(adUnitId, Rewarded, HouseAdKind.Rewarded, "REWARDED");

    private void Load(string id, FullScreenAdEvents events, string format, double low, double high)
    {
        var u = UnitOf(id);
        // Repeated requests are dropped without an event while the unit is loading, ready or
        // showing.
        if (u.State != UnitState.Idle) return;
        u.State = UnitState.Loading;
        _ads.After(_ads.Options.Delay, () =>
        {
            if (u.State != UnitState.Loading) return;
            // Checked when the delay ends, so a connection lost during the wait still fails the
            // load.
            var error = LoadError(id);
            if (error is not null)
            {
                // Back to Idle before the event, so a handler may ask for a new load immediately.
                u.State = UnitState.Idle;
                events.RaiseLoadFailed(id, error);
                return;
            }
            u.State = UnitState.Ready;
            u.Info = new AdInfo(id, format, HouseAds.NetworkName, "", _ads.Revenue(low, high));
            events.RaiseLoaded(id, u.Info);
        });
    }

    private AdErrorInfo? LoadError(string id)
    {
        if (Configuration is null) return new AdErrorInfo(AdErrorCode.SdkNotInitialized, "the ad service has not initialised");
        if (string.IsNullOrEmpty(id)) return new AdErrorInfo(AdErrorCode.InvalidAdUnitId, "the ad unit id is empty");
        if (!_ads.Online) return new AdErrorInfo(AdErrorCode.NoNetwork, "no network connection");
        // Tested last, so the dice are rolled only for loads that could otherwise succeed.
        if (!_ads.Fills()) return new AdErrorInfo(AdErrorCode.NoFill, "no ad to show");
        return null;
    }

    private void Show(string id, FullScreenAdEvents events, HouseAdKind kind, string format)
    {
        var u = UnitOf(id);
        // Failure events need an AdInfo too; with nothing loaded, one with zero revenue is made
        // up.
        var info = u.Info ?? new AdInfo(id, format, HouseAds.NetworkName, "", 0);
        if (u.State != UnitState.Ready)
        {
            events.RaiseDisplayFailed(id, new AdErrorInfo(AdErrorCode.AdNotReady, "no ad is loaded"), info);
            return;
        }
        // Only interstitials make the player wait to close, and only rewarded videos have a reward
        // time; -1 stands for no reward.
        var view = new HouseAdView(_ads, kind, id, _ads.NextCreative(),
            kind == HouseAdKind.Interstitial ? HouseAds.InterstitialCloseAfter : 0,
            kind == HouseAdKind.Rewarded ? HouseAds.RewardedPaysAfter : -1);
        // The unit stays Ready after a refusal, so the same ad can be shown later without loading
        // again.
        if (!_ads.TryPresent(view))
        {
            events.RaiseDisplayFailed(id, new AdErrorInfo(AdErrorCode.FullscreenAdAlreadyShowing, "another full-screen ad is showing"), info);
            return;
        }
        u.State = UnitState.Showing;
        view.Closed = () =>
        {
            // Idle must come before the hidden event: its handler usually loads the next ad, and
            // Load ignores a unit that is still Showing.
            u.State = UnitState.Idle;
            u.Info = null;
            events.RaiseHidden(id, info);
        };
        view.Clicked = () => events.RaiseClicked(id, info);
        view.RewardDue = () => events.RaiseReceivedReward(id, new AdReward("reward", 1), info);
        // Both events are raised inside the show call, so the caller's handlers run before it
        // returns.
        events.RaiseDisplayed(id, info);
        events.RaiseRevenuePaid(id, info);
    }

    // ---------------- banner ----------------

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        var b = _ads.Banner;
        // There is one banner; later calls change neither its id nor its position.
        if (b.Created) return;
        b.Created = true;
        b.AdUnitId = adUnitId ?? "";
        b.Position = position;
        b.Clicked = BannerClicked;
        LoadBanner();
    }

    private void LoadBanner()
    {
        if (_bannerState == "loading") return;
        _bannerState = "loading";
        var id = _ads.Banner.AdUnitId;
        // Success or failure, the action ends by scheduling the next attempt, so with a Delay of 2
        // the banner renews about every 32 seconds.
        _ads.After(_ads.Options.Delay, () =>
        {
            var error = LoadError(id);
            if (error is not null)
            {
                // The previous creative and its info are left alone, so a failed refresh does not
                // blank a banner already on screen.
                _bannerState = "failed";
                Banner.RaiseLoadFailed(id, error);
            }
            else
            {
                _bannerState = "loaded";
                _bannerInfo = new AdInfo(id, "BANNER", HouseAds.NetworkName, "", _ads.Revenue(0.0003, 0.0012));
                _bannerPaid = false;
                // Must be set before PayBannerIfSeen, because IsShowing is false without a
                // creative.
                _ads.Banner.Creative = _ads.NextCreative();
                Banner.RaiseLoaded(id, _bannerInfo);
                PayBannerIfSeen();
            }
            // Banners refresh (or retry) on their own, like a mediated banner does.
            _ads.After(HouseAds.BannerRefreshSeconds, LoadBanner);
        });
    }

    private void PayBannerIfSeen()
    {
        // Called both after a load and from ShowBanner, so revenue is paid at whichever comes
        // second, and once per creative.
        if (_bannerPaid || _bannerInfo is null || !_ads.Banner.IsShowing) return;
        _bannerPaid = true;
        Banner.RaiseRevenuePaid(_ads.Banner.AdUnitId, _bannerInfo);
    }

    private void BannerClicked()
    {
        // Kept in a local because the banner can refresh while the landing page is open; closing
        // then still reports the ad that was clicked.
        var info = _bannerInfo!;
        var id = _ads.Banner.AdUnitId;
        Banner.RaiseClicked(id, info);
        var landing = new HouseAdView(_ads, HouseAdKind.BannerLanding, id, _ads.Banner.Creative!, 0, -1);
        // With another full-screen ad up, the click is still reported but nothing expands.
        if (!_ads.TryPresent(landing)) return;
        landing.Closed = () => Banner.RaiseCollapsed(id, info);
        Banner.RaiseExpanded(id, info);
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color) => _ads.Banner.Background = color;

    public void ShowBanner(string adUnitId)
    {
        _ads.Banner.Visible = true;
        PayBannerIfSeen();
    }

    /// <summary>
    /// Hiding does not stop the refresh cycle; creatives loaded meanwhile pay nothing until the
    /// banner is shown.
    /// </summary>
    public void HideBanner(string adUnitId) => _ads.Banner.Visible = false;

    public void UpdateBannerPosition(string adUnitId, BannerPosition position) => _ads.Banner.Position = position;
}

/// <summary>The house network seen as an app-open ad service.</summary>
public sealed class HouseAppOpenAds : IAppOpenAdService
{
    private readonly HouseAds _ads;
    private bool _initialised;

    internal HouseAppOpenAds(HouseAds ads) => _ads = ads;

    public AdRequestConfiguration? RequestConfiguration { get; private set; }

    private bool _initStarted;
    private readonly List<Action> _afterInit = new();

    public void Initialize(Action<bool> completed)
    {
        // A repeated call does not restart anything; it reports the state found on the next Run,
        // which is false if the first start is still under way.
        if (_initStarted) { _ads.After(0, () => completed(_initialised)); return; }
        _initStarted = true;
        _ads.After(0.1, () =>
        {
            // Set before the queue runs; otherwise each queued Load would put itself back into the
            // list being walked.
            _initialised = true;
            completed(true);
            foreach (var a in _afterInit) a();
            _afterInit.Clear();
        });
    }

    public void SetRequestConfiguration(AdRequestConfiguration configuration) => RequestConfiguration = configuration;

    public void Load(string adUnitId, AdOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdLoadError?> completed)
    {
        // Loads asked for while the service is still starting wait for it, as a real client queues them.
        if (_initStarted && !_initialised) { _afterInit.Add(() => Load(adUnitId, orientation, request, completed)); return; }
        // Reached without a start as well, in which case the load fails after the delay. A queued
        // load begins its delay only once the service is up.
        _ads.After(_ads.Options.Delay, () =>
        {
            if (!_initialised) completed(null, new AdLoadError("the app-open ad service has not initialised"));
            else if (string.IsNullOrEmpty(adUnitId)) completed(null, new AdLoadError("the ad unit id is empty"));
            else if (!_ads.Online) completed(null, new AdLoadError("no network connection"));
            else if (!_ads.Fills()) completed(null, new AdLoadError("no ad to show"));
            else completed(new HouseAppOpenAd(_ads, adUnitId, (long)Math.Round(_ads.Revenue(0.003, 0.009) * 1_000_000)), null);
        });
    }
}

internal sealed class HouseAppOpenAd : IAppOpenAd
{
    private readonly HouseAds _ads;
    private readonly string _unit;
    /// <summary>
    /// Revenue in millionths of the currency unit: 0.0045 becomes 4500.
    /// </summary>
    private readonly long _valueMicros;
    /// <summary>
    /// An ad can be shown once; showing or destroying it uses it up.
    /// </summary>
    private bool _used;

    public HouseAppOpenAd(HouseAds ads, string unit, long valueMicros)
    {
        _ads = ads;
        _unit = unit;
        _valueMicros = valueMicros;
    }

    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdLoadError>? OnAdFullScreenContentFailed;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdImpressionRecorded;
    public event Action<AdValue>? OnAdPaid;

    public void Show()
    {
        if (_used) { OnAdFullScreenContentFailed?.Invoke(new AdLoadError("the ad has already been shown")); return; }
        var view = new HouseAdView(_ads, HouseAdKind.AppOpen, _unit, _ads.NextCreative(), HouseAds.AppOpenCloseAfter, -1);
        // A refusal leaves the ad unused, so Show can be tried again when the slot is free.
        if (!_ads.TryPresent(view)) { OnAdFullScreenContentFailed?.Invoke(new AdLoadError("another full-screen ad is showing")); return; }
        _used = true;
        view.Closed = () => OnAdFullScreenContentClosed?.Invoke();
        // These events fire before Show returns, so handlers have to be attached beforehand.
        OnAdFullScreenContentOpened?.Invoke();
        OnAdImpressionRecorded?.Invoke();
        OnAdPaid?.Invoke(new AdValue("USD", _valueMicros));
    }

    /// <summary>
    /// Blocks later shows; an ad already on screen stays until it is closed.
    /// </summary>
    public void Destroy() => _used = true;
}
