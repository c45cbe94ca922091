using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>The ad entry points under the game state's name; they live in <see cref="AdPacing"/>.</summary>
public partial class GameplayManager
{
    /// <summary>Banner and interstitial gates and rewarded videos, with the times that pace them.</summary>
    public AdPacing Ads { get; }

    public float lastTimeIntertisal { get => Ads.lastTimeIntertisal; set => Ads.lastTimeIntertisal = value; }
    public float lastTimeVideoReward { get => Ads.lastTimeVideoReward; set => Ads.lastTimeVideoReward = value; }
    public bool ShowBanner(Action? show = null, Action? close = null, Transform? transformAds = null) => Ads.ShowBanner(show, close, transformAds);
    public bool ShowBannerTop(Action? show = null, Action? close = null, Transform? transformAds = null) => Ads.ShowBannerTop(show, close, transformAds);
    public bool ShowBannerBotton(Action? show = null, Action? close = null, Transform? transformAds = null) => Ads.ShowBannerBotton(show, close, transformAds);
    public void HideBanner() => Ads.HideBanner();
    public void ShowFullBannerWin() => Ads.ShowFullBannerWin();
    public void ShowFullBannerOther() => Ads.ShowFullBannerOther();
    public void ShowFullBannerLimitTime(float timeInter) => Ads.ShowFullBannerLimitTime(timeInter);
    public void ShowVideoReward(Action? callbackSuccess, FirebaseManager.RewardFor rewardFor) => Ads.ShowVideoReward(callbackSuccess, rewardFor);
}
