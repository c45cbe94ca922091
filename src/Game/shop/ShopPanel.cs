using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// The skin shop: the premium, rescue and coin-skin tabs (switched by <see cref="miniPanelManager"/>),
/// a back button and the free-coin notice. Tab 0 is premium, 1 rescue, 2 coin skins.
/// </summary>
public class ShopPanel : Component
{
    public const int TabPremium = 0, TabRescue = 1, TabCoinSkin = 2;

    public Button? backButton;
    public Image? imageNotiCoinFree;
    public MiniPanelManager? miniPanelManager;

    private IDisposable? _freeCoinSub;

    protected override void OnCreated() => backButton?.onClick.AddListener(OnClickBackButton);

    public void ShowTab(int tab) => miniPanelManager?.ShowTab(tab);

    protected override void OnShown()
    {
        var game = GameplayManager.Instance;
        game?.HideBanner();
        game?.ResetIsPlayingMap();
        RefreshNotice();
        _freeCoinSub?.Dispose();
        _freeCoinSub = RxManager.freeCoin.SubscribeSafe(_ => RefreshNotice(), nameof(ShopPanel));
    }

    private void RefreshNotice()
    {
        if (imageNotiCoinFree is not null) imageNotiCoinFree.gameObject.SetActive(GameplayManager.Instance?.CanFreeCoin() ?? false);
    }

    public void OnClickBackButton()
    {
        GameplayManager.Instance?.ShowFullBannerOther();
        gameObject.SetActive(false);
        RxManager.checkButtonUpgradeMoto.OnNext(true);
    }

    protected override void OnHidden()
    {
        _freeCoinSub?.Dispose();
        _freeCoinSub = null;
    }
}

/// <summary>Marks the buttons that lead to a shop; it has no behaviour.</summary>
public class ButtonShop : Component { }

/// <summary>On a button that leads to a shop: reports the tap, and shows its free-coin notice while today's free coins are untaken.</summary>
public class ButtonShopScript : Component
{
    public Image? imageNoti;
    public Button? button;

    protected override void OnCreated()
    {
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(OnClickShopButton);
    }

    protected override void OnShown()
    {
        if (imageNoti is not null) imageNoti.gameObject.SetActive(GameplayManager.Instance?.CanFreeCoin() ?? false);
    }

    public void OnClickShopButton()
    {
        FirebaseManager.LogClickShop();
        RxManager.clickShopButton.OnNext(true);
    }
}
