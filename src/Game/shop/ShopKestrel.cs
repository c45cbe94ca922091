using System.Globalization;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// The coin shop: one coin slot worth the current vehicle's video coins. While today's free coins
/// are untaken the slot gives them without a video (the notice shows, no video sign); afterwards it
/// gives the same amount for a rewarded video. Leaving it makes the upgrade screen re-check its buttons.
/// </summary>
public class ShopKestrel : Component, ICoinShopScreen, IFreeCoins
{
    public Button? buttonBack;
    public Button? buttonBuyCoin1;
    public Text? textNumberCoin1;
    public Text? textFreeInCoin1;
    public Image? imageAdsCoin1;
    public Image? iconNotiFreeCoin;
    public Image? iconNotiFreeCoinInGara;

    /// <summary>Registers the shop with the runtime and the screen manager.</summary>
    public void Register(Runtime rt, UIManager ui)
    {
        rt.SetService<ICoinShopScreen>(this);
        rt.SetService<IFreeCoins>(this);
        ui.shopKestrelPanel = this;
    }

    public void SetState(bool open) => gameObject.SetActive(open);
    public bool IsOpen => gameObject.activeSelf;
    public bool CanFreeCoin => GameplayManager.Instance?.CanFreeCoin() ?? false;

    private static GameplayManager? Game => GameplayManager.Existing;

    protected override void OnCreated()
    {
        buttonBack?.onClick.AddListener(() => gameObject.SetActive(false));
        buttonBuyCoin1?.onClick.AddListener(OnClickSlot);
    }

    /// <summary>The slot's amount: the current vehicle's video coins.</summary>
    public int SlotAmount()
    {
        var game = Game;
        return game is null ? 0 : game.GetFreeCoinByVehicle(game.currentIDVehicleUpgrade);
    }

    protected override void OnShown()
    {
        Game?.HideBanner();
        if (textNumberCoin1 is not null) textNumberCoin1.text = "+" + SlotAmount().ToString(CultureInfo.InvariantCulture);
        RefreshSlot();
    }

    protected override void OnHidden()
    {
        if (Runtime.Current?.IsQuitting == true) return;
        RxManager.checkButtonUpgradeMoto.OnNext(true);
    }

    /// <summary>Free slot: the notice, the caption to the left, no video sign; video slot: the reverse.</summary>
    public void RefreshSlot()
    {
        var free = Game?.CanFreeCoin() ?? false;
        if (iconNotiFreeCoin is not null) iconNotiFreeCoin.gameObject.SetActive(free);
        if (textFreeInCoin1 is not null)
        {
            Localized.Set(textFreeInCoin1, free ? "common.free" : "common.watch");
            textFreeInCoin1.alignment = free ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter;
        }
        if (imageAdsCoin1 is not null) imageAdsCoin1.gameObject.SetActive(!free);
    }

    public void OnClickSlot()
    {
        var game = Game;
        if (game is null || buttonBuyCoin1 is null) return;
        var a = SlotAmount();
        var parent = transform;
        var slot = buttonBuyCoin1.transform;
        if (game.CanFreeCoin())
        {
            buttonBuyCoin1.interactable = false;
            game.CallTextAddCoin(slot, parent, a, () =>
            {
                game.SetFreeCoin();
                game.CoinDoTween(a, 1f);
                if (iconNotiFreeCoin is not null) iconNotiFreeCoin.gameObject.SetActive(false);
                if (buttonBuyCoin1.Alive()) buttonBuyCoin1.interactable = true;
                RefreshSlot();
            });
        }
        else
        {
            game.ShowVideoReward(() =>
            {
                game.CallTextAddCoin(slot, parent, a, null);
                game.CoinDoTween(a, 1f);
            }, FirebaseManager.RewardFor.AddCoin);
        }
        RefreshSlot();
        if (UIManager.Instance?.homePanel?.notiFreeCoinInShopButton is { } homeNoti) homeNoti.gameObject.SetActive(false);
        if (iconNotiFreeCoinInGara is not null) iconNotiFreeCoinInGara.gameObject.SetActive(false);
    }
}
