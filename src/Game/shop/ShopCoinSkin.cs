using System.Globalization;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// The coin-skin tab: a random skin not owned yet for <see cref="GameplayManager.RANDOM_SKIN_PRICE"/>
/// coins, the first coin skin on a fixed, larger tile, and the free or video coins of the day.
/// </summary>
public class ShopCoinSkin : SkinTab
{
    public ButtonFreeCoin? buttonFreeCoin;
    public ButtonVideoCoin? buttonVideoCoin;
    public Button? buttonRandom;
    public Text? textRandomPrice;
    /// <summary>The fixed tile of the first coin skin; it stays between showings.</summary>
    public ButtonSkin? buttonSkinHot;

    [NonSerialized] public CoinSkin? currentSkin;
    [NonSerialized] public readonly List<int> listRandom = new();

    /// <summary>Draws of the random skin; replaceable so that a test can seed it.</summary>
    [NonSerialized] public Random random = new();

    private IDisposable? _freeCoinSub;

    protected override void OnCreated()
    {
        if (textRandomPrice is not null) textRandomPrice.text = GameplayManager.RANDOM_SKIN_PRICE.ToString(CultureInfo.InvariantCulture);
        buttonRandom?.onClick.AddListener(OnClickRandom);
    }

    private List<CoinSkin> Skins()
    {
        return Entries(Game?.skinData.coinSkin);
    }

    protected override void OnShown()
    {
        _freeCoinSub?.Dispose();
        _freeCoinSub = RxManager.freeCoin.SubscribeSafe(_ => UpdateButtonCoin(), nameof(ShopCoinSkin));
        var shop = Shop;
        if (shop is null) return;
        var c = shop.GetSkinIdCurrent();
        FirebaseManager.LogClickCoinSkin();
        var skins = Skins();
        listButtonSkin.Clear();
        currentButtonSkin = null;
        for (var i = 0; i < skins.Count; i++)
        {
            var skin = skins[i];
            ButtonSkin? tile = null;
            if (i == 0)
            {
                tile = buttonSkinHot;
                if (tile is null) continue;
                listButtonSkin.Add(tile);
                if (tile.border is not null && bgItem is not null) tile.border.sprite = bgItem;
                tile.button?.onClick.RemoveAllListeners();
                tile.button?.onClick.AddListener(() => { Click(); OnClickSkin(skin, tile, true); });
            }
            // The hot tile takes the first place of the grid's flow: the pooled tiles follow it.
            else tile = SpawnTile(i - 1, () => OnClickSkin(skin, tile, true));
            if (tile is null) continue;
            tile.SetSkinData(skin.skinID);
            tile.SetSelect(false);
        }
        if (listButtonSkin.Count == skins.Count && skins.Count > 0)
        {
            var b = Preselect(skins.ConvertAll(s => s.skinID), c, from: 1);
            OnClickSkin(skins[b], listButtonSkin[b], false);
        }
        shop.PushNotiSelectCurrentSkin();
        UpdateButtonCoin();
        Show(buttonRandom, AnyNotOwned(skins));
    }

    protected override void OnHidden()
    {
        for (var i = 1; i < listButtonSkin.Count; i++)
            if (listButtonSkin[i].Alive()) listButtonSkin[i].Despan();
        if (listButtonSkin.Count > 0 && !ReferenceEquals(listButtonSkin[0], buttonSkinHot) && listButtonSkin[0].Alive()) listButtonSkin[0].Despan();
        listButtonSkin.Clear();
        currentButtonSkin = null;
        _freeCoinSub?.Dispose();
        _freeCoinSub = null;
    }

    private static bool AnyNotOwned(List<CoinSkin> skins)
    {
        var shop = Shop;
        foreach (var s in skins)
            if (shop is not null && !shop.IsOwnSkin(s.skinID)) return true;
        return false;
    }

    /// <summary>Chooses a coin skin in the tab; an owned one becomes the selection with <paramref name="isSetCurrentSkin"/>.</summary>
    public void OnClickSkin(CoinSkin skin, ButtonSkin? tile, bool isSetCurrentSkin)
    {
        Highlight(tile);
        currentSkin = skin;
        if (isSetCurrentSkin && Shop is { } shop && shop.IsOwnSkin(skin.skinID)) shop.SetCurrentSkinSelect(skin.skinID);
    }

    /// <summary>The free-coin button while today's free coins are untaken, the video-coin button otherwise.</summary>
    public void UpdateButtonCoin()
    {
        var free = Game?.CanFreeCoin() ?? false;
        Show(buttonFreeCoin, free);
        Show(buttonVideoCoin, !free);
    }

    /// <summary>Buys a random coin skin not owned yet (it is not selected); with too few coins the coin shop opens.</summary>
    public void OnClickRandom()
    {
        var game = Game;
        if (game is null) return;
        var skins = Skins();
        if (!AnyNotOwned(skins)) return;
        game.UseMoney(GameplayManager.RANDOM_SKIN_PRICE, () =>
        {
            var shop = Shop;
            if (shop is null) return;
            listRandom.Clear();
            for (var i = 0; i < skins.Count; i++)
                if (!shop.IsOwnSkin(skins[i].skinID)) listRandom.Add(i);
            if (listRandom.Count == 0) return;
            var index = listRandom[random.Next(listRandom.Count)];
            shop.UnlockSkin(skins[index].skinID, true);
            if (index < listButtonSkin.Count && listButtonSkin[index].Alive()) listButtonSkin[index].SetSkinData(skins[index].skinID);
            Show(buttonRandom, AnyNotOwned(skins));
        });
    }
}
