using System.Globalization;
using MotoKestrel.Engine;
using MotoKestrel.Engine.Animation;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// The premium tab: skins bought with coins or tried for a video, and the special skin as an extra
/// tile. The large preview shows the chosen skin; buy and try show only for a skin still to get.
/// </summary>
public class ShopPremium : SkinTab
{
    public SkeletonGraphic? animation;
    public Button? buttonGetSkinByCoin;
    public Text? textCoinSkin;
    public Button? buttonTry;

    [NonSerialized] public PremiumSkin? currentSkin;

    /// <summary>Price of the special skin's entry (the catalogue's default).</summary>
    public const int SpecialSkinPrice = 30000;

    protected override void OnCreated()
    {
        Show(buttonGetSkinByCoin, false);
        buttonTry?.onClick.AddListener(OnClickTry);
        buttonGetSkinByCoin?.onClick.AddListener(OnClickBuy);
    }

    private List<PremiumSkin> Skins()
    {
        var list = Entries(Game?.skinData.premiumSkin);
        if (Shop?.IsOwnSkin(ShopManager.SKIN_SPECIAL_OFFER) == true)
            list.Add(new PremiumSkin { skinID = ShopManager.SKIN_SPECIAL_OFFER, coin = SpecialSkinPrice });
        return list;
    }

    protected override void OnShown()
    {
        var shop = Shop;
        if (shop is null) return;
        var c = shop.GetSkinIdCurrent();
        FirebaseManager.LogClickPremiumSkin();
        ShowTiles(Skins(), c, OnClickSkin, s => s.isFree);
    }

    protected override void OnHidden() => DespanAll();

    /// <summary>Chooses a skin in the tab; with <paramref name="isSetCurrentSkin"/> an owned, free or tryable one also becomes the selection.</summary>
    public void OnClickSkin(PremiumSkin skin, ButtonSkin? tile, bool isSetCurrentSkin)
    {
        var shop = Shop;
        if (shop is null) return;
        Highlight(tile);
        currentSkin = skin;
        ShowChosen(animation, skin.skinID);
        if (textCoinSkin is not null) textCoinSkin.text = skin.coin.ToString(CultureInfo.InvariantCulture);
        var toGet = !shop.IsOwnSkin(skin.skinID) && !skin.isFree && !shop.IsTrySkin(skin.skinID);
        Show(buttonGetSkinByCoin, toGet);
        Show(buttonTry, toGet);
        if (!toGet && isSetCurrentSkin) shop.SetCurrentSkinSelect(skin.skinID);
    }

    private void OnClickBuy()
    {
        var skin = currentSkin;
        var tile = currentButtonSkin;
        if (skin is null) return;
        Game?.UseMoney(skin.coin, () =>
        {
            Shop?.UnlockSkin(skin.skinID, true);
            Reselect(skin, tile);
        });
    }

    private void OnClickTry() => TryForVideo(currentSkin, FirebaseManager.RewardFor.TrySkinPremium, Reselect);

    private void Reselect(PremiumSkin skin, ButtonSkin? tile)
    {
        tile?.SetSkinData(skin.skinID);
        OnClickSkin(skin, tile, true);
        tile?.SetSkinData(skin.skinID);
        // Refreshing the tile hid its selection mark: the marks are told again.
        Shop?.PushNotiSelectCurrentSkin();
    }
}
