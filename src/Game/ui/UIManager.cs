using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// The screen manager: holds every main panel of the one UI canvas and offers one small operation
/// per switch, so game code never looks panels up itself. Screens the game does not have yet
/// (garage, shop, gifts, spin wheel, reveals, prompts) are absent: switching to one does nothing.
/// </summary>
public class UIManager : SingletonDontDestroy<UIManager>
{
    /// <summary>The screens that may be absent, for <see cref="HasScreen"/>.</summary>
    public enum Screen { Garage, Shop, Parts, Maps, CoinShop, PowerUpPopup, GetSkin, NewSkin, Spin, Gifts, Rate, GiftCore, LegacyUpdate, ForceUpdate, MoreGame, Lottery }

    public RectTransform? rectCanvas;
    public HomePanel? homePanel;
    public GameplayPanel? gameplayPanel;
    public GameOverPanel? gameOverPanel;
    public MoreGamePanel? moreGamePanel;
    public ShopPanel? shopPanel;
    public ShopKestrel? shopKestrelPanel;
    public GetSkinPanel? getSkinPanel;
    public NewSkinPanel? newSkinPanel;
    public GaraPanel? garaPanel;
    public PartsPanel? partsPanel;
    public MapPanel? mapPanel;
    public EndMapPanel? endMapPanel;
    public ForceUpdatePanel? forceUpdatePanel;
    public LegacyUpdatePanel? legacyUpdatePanel;

    // Screens of this game's own that the table of the screen manager does not name.
    public PausePanel? pausePanel;
    public LoadingPanel? loadingPanel;
    public NoticeBoard? noticeBoard;
    public DataErrorPanel? dataErrorPanel;
    public SettingsPanel? settingsPanel;
    public QuitPrompt? quitPrompt;

    /// <summary>Opens the settings screen over the screen that asked for it.</summary>
    public void SetStateSettingsPanel(bool isState) => SetActive(settingsPanel, isState);

    /// <summary>Asks the player whether to quit.</summary>
    public void SetStateQuitPrompt(bool isState) => SetActive(quitPrompt, isState);

    /// <summary>Screens added later register here: a screen → show or hide.</summary>
    public readonly Dictionary<Screen, Action<bool>> screens = new();

    public bool HasScreen(Screen s) => s switch
    {
        Screen.MoreGame => moreGamePanel.Alive() || screens.ContainsKey(s),
        Screen.PowerUpPopup => GameServices.Find<IPowerUpOfferScreen>() is not null,
        Screen.GetSkin => GameServices.Find<IGetSkinReveal>() is not null,
        Screen.NewSkin => GameServices.Find<INewSkinReveal>() is not null,
        Screen.CoinShop => GameServices.Find<ICoinShopScreen>() is not null || screens.ContainsKey(s),
        _ => screens.ContainsKey(s),
    };

    private void Switch(Screen s, bool state)
    {
        if (screens.TryGetValue(s, out var set)) set(state);
    }

    private static void SetActive(Component? c, bool state)
    {
        if (c.Alive()) c.gameObject.SetActive(state);
    }

    public void SetStateHomePanel(bool isState, bool isResultPanel)
    {
        if (!homePanel.Alive()) return;
        homePanel.gameObject.SetActive(isState);
        if (isState) homePanel.SetStateHomePanel(isResultPanel);
    }

    public void SetStateGaraPanel(bool isState) => Switch(Screen.Garage, isState);

    /// <summary>Shows or hides the map selection screen.</summary>
    public void SetStateMapPanel(bool isState) => Switch(Screen.Maps, isState);

    public void SetStatePartsPanel(bool isState)
    {
        DeactiveUI();
        Switch(Screen.Parts, isState);
    }

    /// <summary>Hides the home screen, race display, garage, game-over screen, coin shop and parts screen.</summary>
    public void DeactiveUI()
    {
        SetActive(homePanel, false);
        SetActive(gameplayPanel, false);
        Switch(Screen.Garage, false);
        SetActive(gameOverPanel, false);
        SetStateShopKestrelPanel(false);
        Switch(Screen.Parts, false);
    }

    public void SetStateGameplayPanel(bool isState)
    {
        if (!gameplayPanel.Alive()) return;
        gameplayPanel.gameObject.SetActive(isState);
        if (isState) gameplayPanel.HideUI(false);
    }

    public void SetStateGameOverPanel(bool isState) => SetActive(gameOverPanel, isState);
    public void SetStateSpinPanel(bool isState) => Switch(Screen.Spin, isState);
    public void SetStateGiftPanel(bool isState) => Switch(Screen.Gifts, isState);
    /// <summary>Shows or hides the coin shop (registered as <see cref="ICoinShopScreen"/>).</summary>
    public void SetStateShopKestrelPanel(bool isState)
    {
        if (GameServices.Find<ICoinShopScreen>() is { } shop) shop.SetState(isState);
        else Switch(Screen.CoinShop, isState);
    }

    /// <summary>Shows or hides the skin shop, on the tab asked for when showing.</summary>
    public void SetStateShopPanel(bool isState, int tab = ShopPanel.TabPremium)
    {
        if (isState && shopPanel.Alive()) shopPanel.ShowTab(tab);
        Switch(Screen.Shop, isState);
    }
    public void SetStateLotteryPanel(bool isState) => Switch(Screen.Lottery, isState);

    public void SetStatePausePanel(bool isState) => SetActive(pausePanel, isState);

    /// <summary>Shows the race display's countdown; it runs each time it is shown.</summary>
    public void OpenCountDown()
    {
        var c = gameplayPanel?.countdownScript;
        if (!c.Alive()) return;
        c.gameObject.SetActive(false);
        c.gameObject.SetActive(true);
    }

    /// <summary>
    /// Opens the power-up pop-up on one entry (a list tile's press): through the parts panel when it is
    /// open (it shows the entry's text as well); without the pop-up nothing shows.
    /// </summary>
    public void ShowPopupBuyPowerUp(DataPowerUp data)
    {
        if (partsPanel.Alive() && partsPanel.isActiveAndEnabled) partsPanel.ShowPopupBuyPowerUp(data);
        else GameServices.Find<IPowerUpOfferScreen>()?.Show(data);
    }

    /// <summary>The start-of-race offer of a power-up; without the popup nothing shows.</summary>
    public void ShowPopupBuyPowerUp(PowerUpType type, bool isCloseByDone, Action close, bool isFree) =>
        GameServices.Find<IPowerUpOfferScreen>()?.Open(type, isCloseByDone, close, isFree);

    /// <summary>
    /// Shows the gift opening screen with the rewards of <paramref name="gift"/> (it grants them);
    /// without one the rewards are granted at once.
    /// </summary>
    public void OpenGiftCorePanelWithDataGift(DataGiftWin gift)
    {
        if (GameServices.Find<IGiftCoreScreen>() is { } screen) screen.Open(gift);
        else GameplayManager.Instance?.GrantGiftWin(gift);
    }

    /// <summary>The win-skin reveal (registered as <see cref="IGetSkinReveal"/>); without one the close action runs at once.</summary>
    public void ActiveGetSkinPanel(int skin, Action callbackClose)
    {
        if (GameServices.Find<IGetSkinReveal>() is { } reveal) reveal.Reveal(skin, callbackClose);
        else callbackClose();
    }

    /// <summary>The new-skin reveal (registered as <see cref="INewSkinReveal"/>); without one the close action runs at once.</summary>
    public void ActiveNewSkinPanel(int idSkin, Action callbackClose)
    {
        if (GameServices.Find<INewSkinReveal>() is { } reveal) reveal.Reveal(idSkin, callbackClose);
        else callbackClose();
    }

    public void ShowMoreGame()
    {
        if (moreGamePanel.Alive()) moreGamePanel.gameObject.SetActive(true);
        else Switch(Screen.MoreGame, true);
    }

    /// <summary>Shows the rating prompt after two end-of-frame waits.</summary>
    public void ShowRate()
    {
        if (!screens.ContainsKey(Screen.Rate)) return;
        StartSequence(ShowRateLater());
    }

    private System.Collections.IEnumerator ShowRateLater()
    {
        yield return WaitEndOfFrame.Instance;
        yield return WaitEndOfFrame.Instance;
        Switch(Screen.Rate, true);
    }

    /// <summary>End of a race, whatever the place: the win-skin reveal when the map gives a skin the player can still get, else the results view.</summary>
    public void ShowUIFinishMap()
    {
        var game = GameplayManager.Instance;
        if (game is null) return;
        void Results() => SetStateHomePanel(true, true);
        if (!game.dictSkinUnlockWin.TryGetValue(game.IsPlayingMap, out var s)) { Results(); return; }
        var vehicles = game.dataSkinKestrel.listSkinData;
        var v = game.currentIDVehicleUpgrade;
        List<int> own;
        try { own = v >= 0 && v < vehicles.Length ? vehicles[v].listIDSkin : new List<int>(); }
        catch (DataException e) { game.ReportDataError(e.Message); own = new List<int>(); }
        if (game.CheckUnlockKestrel(s) || !own.Contains(s))
        {
            var left = new List<int>();
            for (var i = 1; i < own.Count; i++)
                if (!game.CheckUnlockKestrel(own[i])) left.Add(own[i]);
            if (left.Count == 0) { Results(); return; }
            s = left[game.skinRandom.Next(left.Count)];
        }
        if (s >= 0) ActiveGetSkinPanel(s, Results);
        else Results();
    }

    /// <summary>Shows the screen that names the broken data texts; nothing else can be reached then.</summary>
    public void ShowDataErrors(IReadOnlyList<string> errors)
    {
        DeactiveUI();
        if (!dataErrorPanel.Alive()) return;
        dataErrorPanel.SetErrors(errors);
        dataErrorPanel.gameObject.SetActive(true);
    }
}
