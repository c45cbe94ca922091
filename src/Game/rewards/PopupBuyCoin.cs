using System.Globalization;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Art;
using MotoKestrel.Game.UIKit;
using Image = MotoKestrel.Engine.UI.Image;
using Ui = MotoKestrel.Engine.UI.UI;

namespace MotoKestrel.Game;

/// <summary>
/// The coins-short pop-up of the upgrade screen: offers at least the current vehicle's daily free
/// coins for a rewarded video, or a way to the coin shop. The pop-up is this object; it dims the
/// screen behind it.
/// </summary>
public sealed class PopupBuyCoin : Component
{
    /// <summary>Opens the coin shop and closes the pop-up.</summary>
    public Button? buttonBuy;
    /// <summary>Offers the rewarded video for <see cref="coinNumber"/> coins.</summary>
    public Button? buttonWatchAds;
    /// <summary>Closes the pop-up.</summary>
    public Button? buttonBack;
    /// <summary>Shows the offered amount.</summary>
    public Text? text;
    /// <summary>The coins that a watched video gives.</summary>
    public int coinNumber;
    /// <summary>The card that pops in when the pop-up opens (optional).</summary>
    public Transform? card;

    /// <summary>Builds the pop-up (hidden) over the whole of <paramref name="parent"/>.</summary>
    public static PopupBuyCoin Create(Transform parent)
    {
        var root = Ui.Create("PopupBuyCoin", parent);
        root.SetActive(false);
        root.Stretch();
        var dim = root.AddComponent<Image>();
        dim.color = Palette.Shadow.WithAlpha(0.62f);
        var p = root.AddComponent<PopupBuyCoin>();

        var panel = Kit.Panel(root.transform, new Vector2(860, 600), PanelStyle.Light, "Card");
        p.card = panel;
        var ribbon = Kit.Panel(panel, new Vector2(560, 110), PanelStyle.Dark, "Ribbon").Place("top", new Vector2(0, 48));
        Kit.Label(ribbon, Strings.L("shop.not_enough"), LabelStyle.Light, 46);

        var offer = Kit.Box("Offer", panel, new Vector2(520, 150)).Place("top", new Vector2(0, -110));
        var glow = Kit.Icon(offer, ArtPaths.Rays, 300, "Rays");
        glow.rectTransform.Place("left", new Vector2(-60, 0));
        glow.color = Palette.GoldLight.WithAlpha(0.5f);
        var coin = Kit.Icon(offer, ArtPaths.IconCoin, 150, "Coin");
        coin.rectTransform.Place("left", new Vector2(14, 0));
        var amount = Kit.Label(Kit.Box("Amount", offer, new Vector2(330, 150)).Place("right", Vector2.Zero), "0", LabelStyle.Title, 104, TextAnchor.MiddleLeft);
        amount.color = Palette.GoldLight;
        amount.outlineColor = Palette.GoldDeep.Mix(Palette.Navy, 0.45f);
        amount.horizontalOverflow = HorizontalWrapMode.Overflow;
        p.text = amount;

        Kit.Label(Kit.Box("Caption", panel, new Vector2(760, 60)).Place("top", new Vector2(0, -290)), Strings.L("shop.video_coins"), LabelStyle.Body, 36);

        var watch = Kit.Button(panel, Strings.L("common.free"), KitColor.Green, ArtPaths.IconVideo, new Vector2(340, 120), "Watch");
        ((RectTransform)watch.transform).Place("bottom", new Vector2(-185, 56));
        p.buttonWatchAds = watch.button;
        var shop = Kit.Button(panel, Strings.L("common.shop"), KitColor.Orange, ArtPaths.IconCoin, new Vector2(300, 120), "Shop");
        ((RectTransform)shop.transform).Place("bottom", new Vector2(195, 56));
        p.buttonBuy = shop.button;
        var back = Kit.Button(panel, "", KitColor.Red, ArtPaths.IconClose, new Vector2(96, 96), "Back");
        ((RectTransform)back.transform).Place("topRight", new Vector2(30, 30));
        p.buttonBack = back.button;
        return p;
    }

    protected override void OnCreated()
    {
        buttonWatchAds?.onClick.AddListener(OnClickWatchAds);
        buttonBuy?.onClick.AddListener(OnClickBuy);
        buttonBack?.onClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        if (card is null) return;
        Tweens.Kill(card);
        card.localScale = new Vector2(0.85f);
        Tweens.Scale(card, 1f, 0.3f).SetEase(Ease.OutBack).SetUpdate(true);
    }

    /// <summary>Offers the larger of <paramref name="coin"/> and the current vehicle's daily free coins, and opens.</summary>
    public void SetCoin(int coin)
    {
        var gm = GameplayManager.Instance;
        var free = gm is null ? 0 : gm.GetFreeCoinByVehicle(gm.currentIDVehicleUpgrade);
        coinNumber = Math.Max(coin, free);
        if (text is not null) text.text = coinNumber.ToString(CultureInfo.InvariantCulture);
        gameObject.SetActive(true);
    }

    private void OnClickWatchAds() =>
        GameplayManager.Instance?.ShowVideoReward(OnVideoWatched, FirebaseManager.RewardFor.FreeCoinInPopupInUpgrade);

    /// <summary>The video paid: close, fly the amount to the balance and count it up, and let the upgrade screen refresh.</summary>
    private void OnVideoWatched()
    {
        var gm = GameplayManager.Instance;
        if (gm is null) return;
        var amount = coinNumber;
        Close();
        var from = text is not null ? text.transform : transform;
        var into = transform.parent ?? transform;
        gm.CallTextAddCoin(from, into, amount, () => gm.CoinDoTween(amount, 0.1f));
        RxManager.checkButtonUpgradeMoto.OnNext(true);
    }

    private void OnClickBuy()
    {
        CoinShop.Open();
        Close();
    }

    private void Close() => gameObject.SetActive(false);
}
