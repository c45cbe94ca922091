using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// The home screen with its two views: the basic view (race, shop, spin, gift and lottery buttons, the
/// coin balance with the free-coin and video-coin buttons, the win-gift chest) and the results view
/// shown after a race. Showing it hides the race screen and the game-over screen. Buttons whose
/// screens the game does not have yet say "Coming Soon!".
/// </summary>
public class HomePanel : Component
{
    public Button? buttonShop, buttonRace, buttonRace2, buttonSpin, buttonGift;
    /// <summary>Opens the skin shop.</summary>
    public Button? buttonSkins;
    public Button? buttonLottery;
    public ButtonFreeCoin? buttonFreeCoin;
    public ButtonVideoCoin? buttonVideoCoin;
    public GiftWin? giftWin;
    public NotiWheelOfFeature? notiWheel;
    public NotiGift? notiGift;
    /// <summary>Today's free coins can still be taken (set each time the screen shows and when they are taken).</summary>
    [NonSerialized] public bool canFreeCoin;
    public SceneObject? homeBasicPanel, homeResultPanel;
    public ResultPanel? resultPanel;
    public Image? notiFreeCoinInShopButton;
    public AudioMixerSnapshot? snapHome;
    public RectTransform? panelAds;
    [NonSerialized] public GameplayManager? gameplayManager;
    /// <summary>The balance shown on the basic view.</summary>
    public MotoKestrel.Game.UIKit.KitCoinCounter? coinCounter;
    public Text? textMap;
    /// <summary>The desktop's settings and quit buttons.</summary>
    public Button? buttonSettings, buttonQuit;

    protected override void OnCreated()
    {
        gameplayManager = GameplayManager.Instance;
        buttonShop?.onClick.AddListener(OnClickShop);
        buttonSkins?.onClick.AddListener(OnClickSkins);
        buttonRace?.onClick.AddListener(OnClickRace);
        buttonRace2?.onClick.AddListener(OnClickRace);
        buttonSpin?.onClick.AddListener(OnClickSpin);
        buttonGift?.onClick.AddListener(OnClickGift);
        buttonSettings?.onClick.AddListener(() => UIManager.Instance?.SetStateSettingsPanel(true));
        buttonQuit?.onClick.AddListener(() => UIManager.Instance?.SetStateQuitPrompt(true));
        RxManager.addCoin.SubscribeBound(this, v => coinCounter?.SetValue(v));
        RxManager.freeCoin.SubscribeBound(this, _ => RefreshFreeCoin());
    }

    /// <summary>The free-coin state and its mark on the shop button (shown from map <see cref="GameplayManager.LEVEL_SHOW_NOTI"/> on).</summary>
    private void RefreshFreeCoin()
    {
        var game = gameplayManager ?? GameplayManager.Instance;
        canFreeCoin = GameServices.Find<IFreeCoins>()?.CanFreeCoin ?? false;
        if (notiFreeCoinInShopButton is not null && game is not null)
            notiFreeCoinInShopButton.gameObject.SetActive(game.Map >= GameplayManager.LEVEL_SHOW_NOTI && canFreeCoin);
        if (buttonFreeCoin?.button is { } b) b.interactable = canFreeCoin;
    }

    protected override void OnShown()
    {
        var ui = UIManager.Instance;
        var game = gameplayManager ?? GameplayManager.Instance;
        if (buttonShop is not null) buttonShop.gameObject.SetActive(true);
        game?.ShowBannerBotton(null, null, panelAds);
        snapHome?.TransitionTo(1f);
        ui?.SetStateGameplayPanel(false);
        ui?.SetStateGameOverPanel(false);
        giftWin?.CheckStateGiftCore();
        RefreshFreeCoin();
        if (game is not null) coinCounter?.SetValue(game.Money);
        _shownMap = int.MinValue;
        Refresh();
    }

    private int _shownMap = int.MinValue;

    /// <summary>The map the race button starts: the stored progress map, within the maps there are.</summary>
    public static int MapOnRaceButton(GameplayManager game) => Math.Min(game.Map, Math.Max(1, game.MAX_MAP));

    /// <summary>
    /// Puts the stored progress on the map label. Runs when the screen is shown and on every frame it stays
    /// shown, so a win or a skip that moves the progress while home is up (the results view advances
    /// the map, a skip jumps one) is on the label at once; the text changes only when the map does.
    /// The coin balance follows the hub's coin messages (and their animation) and is set when shown.
    /// </summary>
    public void Refresh()
    {
        var game = gameplayManager ?? GameplayManager.Instance;
        if (game is null) return;
        var map = MapOnRaceButton(game);
        if (map != _shownMap)
        {
            _shownMap = map;
            if (textMap is not null) Localized.Set(textMap, "home.map", map);
        }
    }

    protected internal override void OnFrame() => Refresh();

    protected override void OnHidden()
    {
        if (Runtime.Current?.IsQuitting != true) (gameplayManager ?? GameplayManager.Instance)?.HideBanner();
        if (homeBasicPanel is not null) homeBasicPanel.SetActive(false);
        if (homeResultPanel is not null) homeResultPanel.SetActive(false);
    }

    /// <summary>Shows exactly one of the two views.</summary>
    public void SetStateHomePanel(bool isResultPanel)
    {
        if (homeBasicPanel is not null) homeBasicPanel.SetActive(!isResultPanel);
        if (homeResultPanel is not null) homeResultPanel.SetActive(isResultPanel);
        Refresh();
    }

    private static GameplayManager? Game => GameplayManager.Existing;

    public void OnClickShop()
    {
        var ui = UIManager.Instance;
        if (ui?.HasScreen(UIManager.Screen.CoinShop) == true) ui.SetStateShopKestrelPanel(true);
        else Game?.CommingSoon();
    }

    /// <summary>The skin shop, over the home screen.</summary>
    public void OnClickSkins()
    {
        var ui = UIManager.Instance;
        if (ui?.HasScreen(UIManager.Screen.Shop) == true) ui.SetStateShopPanel(true);
        else Game?.CommingSoon();
    }

    /// <summary>The race buttons open the garage; while the game has none, its play button's way into the progress map is taken.</summary>
    public void OnClickRace()
    {
        var ui = UIManager.Instance;
        var game = Game;
        if (ui is null || game is null) return;
        if (ui.HasScreen(UIManager.Screen.Garage))
        {
            ui.SetStateGaraPanel(true);
            ui.SetStateHomePanel(false, false);
            return;
        }
        game.PlayProgressMap();
    }

    public void OnClickGift()
    {
        var game = Game;
        var ui = UIManager.Instance;
        if (game is null || ui is null) return;
        if (!ui.HasScreen(UIManager.Screen.Gifts)) { game.CommingSoon(); return; }
        void Open() => resultPanelNext(() => { ui.SetStateGiftPanel(true); ui.SetStateHomePanel(false, false); });
        if (GameplayManager.CHECK_INTERNET_GIFT) game.CheckInternet(Open); else Open();
    }

    public void OnClickSpin()
    {
        var game = Game;
        var ui = UIManager.Instance;
        if (game is null || ui is null) return;
        if (!ui.HasScreen(UIManager.Screen.Spin)) { game.CommingSoon(); return; }
        void Open() => resultPanelNext(() => { ui.SetStateSpinPanel(true); ui.SetStateHomePanel(false, false); });
        if (GameplayManager.CHECK_INTERNET_SPIN) game.CheckInternet(Open); else Open();
    }

    public void OnClickLottery()
    {
        var game = Game;
        var ui = UIManager.Instance;
        if (game is null || ui is null) return;
        if (!ui.HasScreen(UIManager.Screen.Lottery)) { game.CommingSoon(); return; }
        resultPanelNext(() => { ui.SetStateLotteryPanel(true); ui.SetStateHomePanel(false, false); });
    }

    /// <summary>Pays what the last race still owes, then goes on.</summary>
    private void resultPanelNext(Action then)
    {
        if (resultPanel is not null) resultPanel.OnClickButtonNext(then);
        else then();
    }
}
