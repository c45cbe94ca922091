using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The ad entry points of the whole game: banner and interstitial gates, rewarded videos, paced by the
/// tuning values. One per game state (<see cref="GameplayManager.Ads"/>), so one per runtime.
/// </summary>
public sealed class AdPacing(ProgressStore progress)
{
    /// <summary>Real seconds since application start when the last interstitial was shown.</summary>
    public float lastTimeIntertisal;
    /// <summary>Real seconds since application start when the last rewarded video paid its reward.</summary>
    public float lastTimeVideoReward;

    /// <summary>The notice shown when a rewarded video is asked for and none is ready.</summary>
    public const string VideoNotReadyNotice = " 视频广告尚未加载敬请期待 ";

    private static float RealNow => Time.realtimeSinceStartup;

    /// <summary>Shows the banner where it stands now, while <see cref="ProgressStore.Map"/> is above <see cref="TuningValues.MIN_LEVEL_NOT_SHOWBANNER"/>; makes room on the panel either way.</summary>
    public bool ShowBanner(Action? show = null, Action? close = null, Transform? transformAds = null)
    {
        if (progress.Map > TuningValues.MIN_LEVEL_NOT_SHOWBANNER)
        {
            BannerRoom.Make(transformAds, bannerShown: true);
            MaxAds.Instance?.ShowBanner(show, close);
            return true;
        }
        BannerRoom.Make(transformAds, bannerShown: false);
        return false;
    }

    public bool ShowBannerTop(Action? show = null, Action? close = null, Transform? transformAds = null)
    {
        MaxAds.Instance?.SetBannerTop();
        return ShowBanner(show, close, transformAds);
    }

    public bool ShowBannerBotton(Action? show = null, Action? close = null, Transform? transformAds = null)
    {
        MaxAds.Instance?.SetBannerBotton();
        return ShowBanner(show, close, transformAds);
    }

    public void HideBanner() => MaxAds.Instance?.HideBanner();

    /// <summary>The interstitial after a race.</summary>
    public void ShowFullBannerWin() => ShowFullBannerLimitTime(TuningValues.TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIAL);

    /// <summary>The interstitial on leaving a menu screen.</summary>
    public void ShowFullBannerOther() => ShowFullBannerLimitTime(TuningValues.TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIALOTHER);

    /// <summary>Shows an interstitial when the map, the time since the last one and the time since the last earned video allow it.</summary>
    public void ShowFullBannerLimitTime(float timeInter)
    {
        var now = RealNow;
        if (!GameSettings.Current.InterstitialAds) return; // switched off on the settings screen
        if (progress.Map <= TuningValues.MIN_LEVEL_NOT_SHOWINTERTITIAL) return;
        if (now - lastTimeIntertisal <= timeInter) return;
        if (now - lastTimeVideoReward <= TuningValues.TIME_SHOWREWARD_NOT_SHOWINTERTITIAL) return;
        ApsflyerTracking.SendEventShowInter();
        if (MaxAds.Instance?.ShowInterstitial() == true) lastTimeIntertisal = now;
    }

    /// <summary>Shows a rewarded video; <paramref name="callbackSuccess"/> runs only when the video pays its reward.</summary>
    public void ShowVideoReward(Action? callbackSuccess, FirebaseManager.RewardFor rewardFor)
    {
        ApsflyerTracking.SendEventShowReward();
        FirebaseManager.LogShowReward(progress.IsPlayingMap, rewardFor);
        var ads = MaxAds.Instance;
        if (ads is not null && ads.IsRewardedAdReady())
        {
            FirebaseManager.LogShowRewardSuccess(progress.IsPlayingMap, rewardFor);
            ads.ShowRewardedAd(() =>
            {
                lastTimeVideoReward = RealNow;
                FirebaseManager.LogEarnReward(progress.IsPlayingMap, rewardFor);
                callbackSuccess?.Invoke();
            });
            return;
        }
        FirebaseManager.LogShowRewardFail(progress.Map, rewardFor);
        RxManager.ActionNotice.OnNext(VideoNotReadyNotice);
    }
}
