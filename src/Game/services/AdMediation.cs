/*
 * Sets out the contracts through which the game loads, shows and follows ads, without tying
 * callers to a particular ad SDK. IAdMediationService covers interstitial, rewarded and banner
 * ads: its commands return nothing, and results come back through event objects, one per ad
 * format, which an implementation fires with their Raise methods. App-open ads take another path,
 * where IAppOpenAdService hands each loaded IAppOpenAd to a callback and that object carries its
 * own events. In both, handlers must be attached before the action they watch, because a C# event
 * is not replayed to late subscribers.
 */
using Microsoft.Xna.Framework;

namespace MotoKestrel.Game;

/// <summary>
/// Unspecified comes first and so has the value 0, which makes it what a default or unset code
/// reads as.
/// </summary>
public enum AdErrorCode
{
    Unspecified,
    NoFill,
    NoNetwork,
    NetworkTimeout,
    InvalidAdUnitId,
    AdNotReady,
    FullscreenAdAlreadyShowing,
    SdkNotInitialized,
}

public enum BannerPosition { TopCenter, BottomCenter }

/// <summary>What the mediation service tells about one ad.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, string Placement, double Revenue);

public sealed record AdErrorInfo(AdErrorCode Code, string Message);

public sealed record AdReward(string Label, int Amount);

/// <summary>The service's configuration after initialisation.</summary>
public sealed record AdSdkConfiguration(string CountryCode);

/// <summary>Events of an interstitial or rewarded unit. Raised on the main thread.</summary>
public sealed class FullScreenAdEvents
{
    public event Action<string, AdInfo>? OnAdLoadedEvent;
    public event Action<string, AdErrorInfo>? OnAdLoadFailedEvent;
    public event Action<string, AdErrorInfo, AdInfo>? OnAdDisplayFailedEvent;
    public event Action<string, AdInfo>? OnAdDisplayedEvent;
    public event Action<string, AdInfo>? OnAdHiddenEvent;
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;
    public event Action<string, AdInfo>? OnAdClickedEvent;
    /// <summary>
    /// Separate from OnAdHiddenEvent, so a handler that pays the player belongs here: an ad being
    /// closed does not by itself say that a reward was earned.
    /// </summary>
    public event Action<string, AdReward, AdInfo>? OnAdReceivedRewardEvent;

    /// <summary>
    /// C# lets only the declaring class invoke an event, so a service implementation has to go
    /// through these methods. Handlers run synchronously on the calling thread, so the caller must
    /// already be on the main thread. With no subscriber the call does nothing; an exception in one
    /// handler skips the handlers after it and reaches the caller.
    /// </summary>
    public void RaiseLoaded(string unit, AdInfo info) => OnAdLoadedEvent?.Invoke(unit, info);
    public void RaiseLoadFailed(string unit, AdErrorInfo e) => OnAdLoadFailedEvent?.Invoke(unit, e);
    public void RaiseDisplayFailed(string unit, AdErrorInfo e, AdInfo info) => OnAdDisplayFailedEvent?.Invoke(unit, e, info);
    public void RaiseDisplayed(string unit, AdInfo info) => OnAdDisplayedEvent?.Invoke(unit, info);
    public void RaiseHidden(string unit, AdInfo info) => OnAdHiddenEvent?.Invoke(unit, info);
    public void RaiseRevenuePaid(string unit, AdInfo info) => OnAdRevenuePaidEvent?.Invoke(unit, info);
    public void RaiseClicked(string unit, AdInfo info) => OnAdClickedEvent?.Invoke(unit, info);
    public void RaiseReceivedReward(string unit, AdReward r, AdInfo info) => OnAdReceivedRewardEvent?.Invoke(unit, r, info);
}

/// <summary>Events of the banner unit. Raised on the main thread.</summary>
public sealed class BannerAdEvents
{
    public event Action<string, AdInfo>? OnAdLoadedEvent;
    public event Action<string, AdErrorInfo>? OnAdLoadFailedEvent;
    public event Action<string, AdInfo>? OnAdClickedEvent;
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;
    public event Action<string, AdInfo>? OnAdExpandedEvent;
    public event Action<string, AdInfo>? OnAdCollapsedEvent;

    public void RaiseLoaded(string unit, AdInfo info) => OnAdLoadedEvent?.Invoke(unit, info);
    public void RaiseLoadFailed(string unit, AdErrorInfo e) => OnAdLoadFailedEvent?.Invoke(unit, e);
    public void RaiseClicked(string unit, AdInfo info) => OnAdClickedEvent?.Invoke(unit, info);
    public void RaiseRevenuePaid(string unit, AdInfo info) => OnAdRevenuePaidEvent?.Invoke(unit, info);
    public void RaiseExpanded(string unit, AdInfo info) => OnAdExpandedEvent?.Invoke(unit, info);
    public void RaiseCollapsed(string unit, AdInfo info) => OnAdCollapsedEvent?.Invoke(unit, info);
}

/// <summary>The ad mediation service as the ad adapter uses it.</summary>
public interface IAdMediationService
{
    void SetSdkKey(string sdkKey);
    void InitializeSdk();
    /// <summary>
    /// A subscriber added after this was raised hears nothing, so late code should test
    /// Configuration for null instead.
    /// </summary>
    event Action<AdSdkConfiguration>? OnSdkInitializedEvent;
    /// <summary>Null until the service has initialised.</summary>
    AdSdkConfiguration? Configuration { get; }

    /// <summary>
    /// Shared by all interstitial units; handlers tell them apart by the unit id passed as the
    /// first argument.
    /// </summary>
    FullScreenAdEvents Interstitial { get; }
    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);

    FullScreenAdEvents Rewarded { get; }
    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);

    BannerAdEvents Banner { get; }
    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
    void UpdateBannerPosition(string adUnitId, BannerPosition position);
}

// ---------------- app-open ads ----------------

public enum AdOrientation { Portrait, LandscapeLeft, LandscapeRight }

public sealed record AdRequestConfiguration(IReadOnlyList<string> TestDeviceIds);

/// <summary>
/// Extras is null, not empty, when omitted, so an implementation must check it before reading.
/// </summary>
public sealed record AdRequest(IReadOnlyDictionary<string, string>? Extras = null);

public sealed record AdLoadError(string Message);

/// <summary>What an ad earned: the value in millionths of the currency unit.</summary>
public sealed record AdValue(string CurrencyCode, long Value);

/// <summary>One loaded app-open ad.</summary>
public interface IAppOpenAd
{
    /// <summary>
    /// These events carry no unit id, so handlers belong to this one ad and must be attached again
    /// for each newly loaded one.
    /// </summary>
    event Action? OnAdFullScreenContentClosed;
    event Action<AdLoadError>? OnAdFullScreenContentFailed;
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdImpressionRecorded;
    /// <summary>
    /// The amount is a whole number of millionths: 2500 means 0.0025 of the currency unit. Divide
    /// by 1000000.0, since integer division would turn it into 0.
    /// </summary>
    event Action<AdValue>? OnAdPaid;
    void Show();
    void Destroy();
}

/// <summary>The app-open ad service as the app-open ad manager uses it.</summary>
public interface IAppOpenAdService
{
    void Initialize(Action<bool> completed);
    void SetRequestConfiguration(AdRequestConfiguration configuration);
    /// <summary>
    /// Both callback arguments are nullable, so test the ad for null before using it.
    /// </summary>
    void Load(string adUnitId, AdOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdLoadError?> completed);
}
