using System.Globalization;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Art;
using MotoKestrel.Game.UIKit;

namespace MotoKestrel.Game;

/// <summary>A video-coin offer: shows "+1000"; <see cref="OnClickAddCoinButton"/> (its button's action) pays them for a watched rewarded video.</summary>
public sealed class VideoRewardCoin : Component
{
    public const int coinBonusIfWatchAds = 1000;

    public Text? text;
    public Button? button;

    /// <summary>Builds the offer as a kit button whose press calls <see cref="OnClickAddCoinButton"/>.</summary>
    public static VideoRewardCoin Create(Transform parent, Vector2? size = null)
    {
        var k = Kit.Button(parent, "+" + coinBonusIfWatchAds.ToString(CultureInfo.InvariantCulture), KitColor.Orange, ArtPaths.IconVideo, size ?? new Vector2(300, 110), "VideoRewardCoin");
        k.gameObject.SetActive(false);
        var v = k.gameObject.AddComponent<VideoRewardCoin>();
        v.text = k.label;
        v.button = k.button;
        k.button.onClick.AddListener(v.OnClickAddCoinButton);
        k.gameObject.SetActive(true);
        return v;
    }

    protected override void OnShown()
    {
        if (text is not null) text.text = "+" + coinBonusIfWatchAds.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickAddCoinButton()
    {
        var gm = GameplayManager.Instance;
        gm?.ShowVideoReward(() => gm.AddCoin(coinBonusIfWatchAds), FirebaseManager.RewardFor.AddCoin);
    }
}
