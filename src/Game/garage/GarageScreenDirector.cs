/*
 * Puts the game into one named state and holds it on screen until the run ends. InstallFor checks
 * the requested name, writes the progress for it to PlayerPrefs and attaches the component to an
 * object kept across scene loads. OnFrame then goes through two phases, told apart by the sign of
 * _shownFor: it first waits for the loading panel to go away and sets the screen up once, then
 * counts time, runs at most one delayed click and asks for the quit. The delayed click goes
 * through Later, which holds a single action.
 */
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Brings up a progression screen for a look (the screenshot script) once the home screen shows,
/// and ends the run when it has settled: <c>--screen garage-0</c>, <c>garage-1</c>, <c>garage-2</c>
/// (the garage on each vehicle), <c>upgrade-mid</c>, <c>upgrade-max</c>, <c>unlock-2</c> (vehicle 1
/// fully upgraded: the view slides on to vehicle 2 to unlock), <c>parts-powerups</c>,
/// <c>parts-skins</c>, <c>coins-short</c>, <c>arena-current</c>, <c>arena-finished</c>,
/// <c>arena-locked</c>, <c>maps-first</c>, <c>maps-last</c>, <c>endmap</c>, <c>level-gift</c>.
/// The progress each needs is written to the store first.
/// </summary>
public sealed class GarageScreenDirector : Component
{
    public static readonly string[] Screens =
    {
        "garage-0", "garage-1", "garage-2", "upgrade-mid", "upgrade-max", "unlock-2", "parts-powerups", "parts-skins",
        "coins-short", "arena-current", "arena-finished", "arena-locked", "maps-first", "maps-last", "endmap", "level-gift",
    };

    [NonSerialized] public string screen = "";
    private float _waited;
    /// <summary>
    /// Negative until the screen has been opened, then the seconds since; OnFrame uses the sign to
    /// choose its phase.
    /// </summary>
    private float _shownFor = -1;
    /// <summary>
    /// Seconds from opening to the quit request; cases with a longer animation raise it in OnFrame.
    /// </summary>
    private float _settle = 1.6f;
    private Action? _then;
    private float _thenAt = -1;

    public static void InstallFor(GameOptions o)
    {
        // A missing or unknown name returns before anything is written, so the stored progress
        // stays as it was.
        if (!o.Extra.TryGetValue("screen", out var s) || Array.IndexOf(Screens, s) < 0) return;
        // Each row is map, vehicle, level, coins: "unlock-2" gives map 14, vehicle 1, level 5 and
        // 6000 coins. The last row serves the names without one of their own, such as "endmap" and
        // "parts-skins".
        var (map, vehicle, level, coins) = s switch
        {
            "garage-0" => (3, 0, 2, 700),
            "garage-1" => (9, 1, 2, 1200),
            "garage-2" => (15, 2, 3, 5000),
            "upgrade-mid" => (5, 0, 3, 2500),
            "upgrade-max" => (17, 2, 6, 9000),
            "unlock-2" => (14, 1, 5, 6000),
            "coins-short" => (4, 0, 1, 100),
            "arena-current" => (5, 0, 2, 500),
            "arena-finished" => (18, 1, 0, 500), // in the second arena: paging back shows the first one finished
            "arena-locked" => (5, 0, 2, 500),
            "maps-first" => (6, 0, 3, 500),
            "maps-last" => (99, 2, 3, 500),
            _ => (6, 0, 2, 800),
        };
        PlayerPrefs.SetInt("map", map);
        PlayerPrefs.SetInt("IDVEHICLECURRENTUPGRADE", vehicle);
        PlayerPrefs.SetInt("SELECTEDVEHICLEUPGRADE", vehicle);
        PlayerPrefs.SetInt("KEYCURRENTLEVELUPGRADE", level);
        PlayerPrefs.SetInt("coin", coins);
        PlayerPrefs.SetInt("NumberOfMagnet", 2);
        PlayerPrefs.SetInt("NumberOfStartNitro", 1);
        var obj = new SceneObject("GarageScreenDirector");
        SceneObject.DontDestroyOnLoad(obj);
        obj.AddComponent<GarageScreenDirector>().screen = s;
    }

    protected internal override void OnFrame()
    {
        if (_shownFor >= 0)
        {
            _shownFor += Time.unscaledDeltaTime;
            // The field is cleared before the call, so the action runs once and could itself
            // schedule another.
            if (_then is not null && _shownFor >= _thenAt) { var t = _then; _then = null; t(); }
            if (_shownFor >= _settle) GameBoot.QuitRequested = true;
            return;
        }
        var ui = UIManager.Instance;
        if (ui?.loadingPanel is null || ui.loadingPanel.gameObject.activeSelf) return;
        _waited += Time.unscaledDeltaTime;
        if (_waited < 0.3f) return;
        // Ends the waiting phase before the setup below, which therefore runs a single time.
        _shownFor = 0;
        var game = GameplayManager.Instance!;
        if (game.map.Alive()) game.DestroyMap();
        game.ReadDataInCSVFile();
        var vehicle = game.currentIDVehicleUpgrade;
        var skins = game.dataSkinKestrel.listSkinData[vehicle].listIDSkin;
        game.SetCurrentSkinID(skins[0]);
        foreach (var id in skins.Take(3)) game.UnlockSkinKestrel(id);
        // Invents results for the maps before the current one, at most up to map 59. Map 5, for
        // example, is recorded with 2 and 38.5 s (30 + 5 * 1.7).
        for (var m = 1; m < Math.Min(game.Map, 60); m++) game.RecordMapResult(m, m % 3, true, 30f + m * 1.7f);
        void Garage()
        {
            ui.SetStateHomePanel(false, false);
            ui.SetStateGameplayPanel(false);
            ui.SetStateGaraPanel(true);
        }
        void Later(float at, Action a) { _then = a; _thenAt = at; }
        switch (screen)
        {
            case "garage-0" or "garage-1" or "garage-2" or "upgrade-mid" or "upgrade-max": Garage(); break;
            case "unlock-2":
                Garage();
                Later(0.3f, () => ui.garaPanel?.OnClickNextRaceButton());
                // The click comes at 0.3 s and a vehicle switch takes 1 s, so 2.2 s leaves the
                // slide time to finish.
                _settle = 2.2f;
                break;
            case "parts-powerups": Garage(); ui.SetStatePartsPanel(true); break;
            case "parts-skins": Garage(); ui.SetStatePartsPanel(true); ui.partsPanel?.ShowSkinTab(); break;
            case "coins-short":
                Garage();
                // Invokes the button's own handler, so the view takes the same path as a tap: with
                // too few coins OnClickUpgradeCoin opens the popup.
                Later(0.2f, () => ui.garaPanel?.listLevelUpgradeUI?.upgradeCoin?.onClick.Invoke());
                break;
            case "arena-current": ui.SetStateHomePanel(true, false); break;
            case "arena-finished":
                ui.SetStateHomePanel(true, false);
                Later(0.2f, () => Arena(ui)?.buttonBackArena?.onClick.Invoke());
                break;
            case "arena-locked":
                ui.SetStateHomePanel(true, false);
                Later(0.2f, () => Arena(ui)?.buttonNextArena?.onClick.Invoke());
                break;
            case "maps-first":
            case "maps-last": ui.SetStateHomePanel(true, false); ui.SetStateMapPanel(true); break;
            case "endmap": ui.endMapPanel?.Open(3, 300, 41.37f); _settle = 3.2f; break;
            case "level-gift":
                Garage();
                // For a skin the number is the skin's id, not a count: here skin 5, 500 coins and
                // one magnet.
                ui.OpenGiftCorePanelWithDataGift(new DataGiftWin { typeOfGift1 = TypeOfGiftUpgrade.Skin, numberOfGift1 = 5, typeOfGift2 = TypeOfGiftUpgrade.Coin, numberOfGift2 = 500, typeOfGift3 = TypeOfGiftUpgrade.Magnet, numberOfGift3 = 1 });
                break;
        }
    }

    private static ArenaControl? Arena(UIManager ui) => ui.homePanel?.GetComponentInChildren<ArenaControl>(includeInactive: true);
}
