using System.Globalization;
using MotoKestrel.Engine;
using MotoKestrel.Engine.Animation;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// The rescue tab: skins taken for a video once the player has reached their map, or tried for a
/// video before that ("Unlock at Level " and the map shows under a locked one).
/// </summary>
public class ShopRescueSkin : SkinTab
{
    public const string UnlockAtLevel = "Unlock at Level ";
    /// <summary>The string key of the unlock level's text (it takes the level).</summary>
    public const string KeyUnlockAtLevel = "shop.unlock_level";

    public SkeletonGraphic? animation;
    public Text? textLevelUnlock;
    /// <summary>The small frame around <see cref="textLevelUnlock"/>.</summary>
    public SceneObject? frameLevelUnlock;
    public Button? buttonGet;
    public Button? buttonTry;

    [NonSerialized] public RescueSkin? currentSkin;

    protected override void OnCreated()
    {
        buttonGet?.onClick.AddListener(OnClickGet);
        buttonTry?.onClick.AddListener(OnClickTry);
    }

    private List<RescueSkin> Skins()
    {
        return Entries(Game?.skinData.rescueSkin);
    }

    protected override void OnShown()
    {
        var shop = Shop;
        if (shop is null) return;
        var c = shop.GetSkinIdCurrent();
        FirebaseManager.LogClickRescueSkin();
        ShowTiles(Skins(), c, OnClickSkin);
    }

    protected override void OnHidden() => DespanAll();

    public void OnClickSkin(RescueSkin skin, ButtonSkin? tile, bool isSetCurrentSkin)
    {
        var shop = Shop;
        if (shop is null) return;
        Highlight(tile);
        currentSkin = skin;
        ShowChosen(animation, skin.skinID);
        var map = Game?.Map ?? 1;
        if (!shop.IsOwnSkin(skin.skinID) && !shop.IsTrySkin(skin.skinID))
        {
            var early = map < skin.levelUnlock;
            Show(buttonGet, !early);
            Show(buttonTry, early);
            frameLevelUnlock?.SetActive(early);
            if (early && textLevelUnlock is not null) Localized.Set(textLevelUnlock, KeyUnlockAtLevel, skin.levelUnlock);
        }
        else
        {
            Show(buttonGet, false);
            Show(buttonTry, false);
            frameLevelUnlock?.SetActive(false);
            if (isSetCurrentSkin) shop.SetCurrentSkinSelect(skin.skinID);
        }
    }

    private void OnClickGet()
    {
        var skin = currentSkin;
        var tile = currentButtonSkin;
        if (skin is null) return;
        Game?.ShowVideoReward(() =>
        {
            Shop?.UnlockSkin(skin.skinID, true);
            Shop?.SetCurrentSkinSelect(skin.skinID);
            Reshow(skin, tile);
        }, FirebaseManager.RewardFor.GetSkinRescue);
    }

    private void OnClickTry() => TryForVideo(currentSkin, FirebaseManager.RewardFor.TrySkinRescue, Reshow);

    /// <summary>After a skin was taken or tried: the tab shows it chosen, its tile refreshed, the selection marks told again.</summary>
    private void Reshow(RescueSkin skin, ButtonSkin? tile)
    {
        OnClickSkin(skin, tile, true);
        tile?.SetSkinData(skin.skinID);
        Shop?.PushNotiSelectCurrentSkin();
    }
}
