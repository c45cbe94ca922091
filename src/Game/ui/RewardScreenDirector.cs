/*
 * Opens one menu screen chosen by the "screen" option, waits for it to settle and asks the program
 * to quit. StartStep checks the name, seeds the game state and leaves the component on an object
 * that survives scene loads. OnFrame then waits for the home panel, opens the screen once and
 * counts time until the settle limit. Follow makes the second press that a few screens need. The
 * steps share the timer _t, where −1 means not opened yet, and _stage, which goes from 0 (waiting)
 * to 1 (opened) to 2 (second press made).
 */
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Brings the menu screens of the rewards and prompts up for a look (<c>--screen NAME</c>) and ends the
/// run once the screen has settled. The run keeps its progress in memory, starting on map 6 with coins.
/// Names: home, spin, spin-turning, spin-reward, gifts, gifts-open, lottery, lottery-open, chest,
/// chest-open, chest-reward, rate, update, forceupdate, moregame, cheats (with --cheats).
/// </summary>
public sealed class RewardScreenDirector : Component
{
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "home", "spin", "spin-turning", "spin-reward", "gifts", "gifts-open", "lottery", "lottery-open",
        "chest", "chest-open", "chest-reward", "rate", "update", "forceupdate", "moregame", "cheats",
    };

    [NonSerialized] public string screen = "";
    private float _t = -1;
    private float _settle = 1.2f;
    private int _stage;

    internal static void StartStep(Runtime rt, GameOptions options)
    {
        // A missing or unknown name leaves the run as it is: no director is created and the
        // preferences are not swapped.
        if (!options.Extra.TryGetValue("screen", out var s) || !Names.Contains(s)) return;
        // Swapped before the values below are set, so that what is saved from here on stays in
        // memory.
        rt.Prefs = Preferences.InMemory();
        var game = GameplayManager.Instance!;
        game.Map = 6;
        game.Money = 2450;
        game.WinGiftCache = s.StartsWith("chest", StringComparison.Ordinal) ? GameplayManager.MAXGIFTPOINT : 3;
        if (s == "update") GameplayManager.LEGACY_VERSION = ",a_" + RaceFlow.ApplicationVersion() + ",i_" + RaceFlow.ApplicationVersion() + ",";
        if (s == "forceupdate") GameplayManager.FORCE_VERSION = ",a_" + RaceFlow.ApplicationVersion() + ",i_" + RaceFlow.ApplicationVersion() + ",";
        var o = new SceneObject("RewardScreenDirector");
        SceneObject.DontDestroyOnLoad(o);
        o.AddComponent<RewardScreenDirector>().screen = s;
    }

    protected internal override void OnFrame()
    {
        var ui = UIManager.Instance;
        // The && binds first: a missing home panel stops every frame, but an inactive one only
        // stops stage 0. Once a screen is open the timer runs on even if that screen hides home.
        if (ui?.homePanel is null || !ui.homePanel.gameObject.activeInHierarchy && _stage == 0) return;
        if (_t >= 0)
        {
            _t += Time.unscaledDeltaTime;
            if (_stage == 1) Follow(ui);
            if (_t >= _settle) GameBoot.QuitRequested = true;
            return;
        }
        // Names without a case below (home, update, forceupdate) only wait the default 1.2 s; the
        // two update names rely on the version strings set in StartStep.
        _t = 0;
        _stage = 1;
        var home = ui.homePanel;
        switch (screen)
        {
            case "spin":
            case "spin-turning":
            case "spin-reward":
                home.OnClickSpin();
                if (screen != "spin") { Press("Spin Button"); _settle = screen == "spin-turning" ? 1.6f : 6.5f; }
                break;
            case "gifts":
            case "gifts-open":
                home.OnClickGift();
                if (screen == "gifts-open") _settle = 2.0f;
                break;
            case "lottery":
            case "lottery-open":
                home.OnClickLottery();
                _settle = screen == "lottery-open" ? 2.4f : 1.2f;
                break;
            case "chest":
                _settle = 1.5f;
                break;
            case "chest-open":
            case "chest-reward":
                home.giftWin?.OnClickChest();
                _settle = screen == "chest-open" ? 1.0f : 4.4f;
                break;
            case "rate":
                ui.ShowRate();
                _settle = 2.6f;
                break;
            case "moregame":
                GameplayManager.Existing?.CommingSoon();
                _settle = 2.0f;
                break;
            case "cheats":
                Press("Cheat Button");
                break;
        }
    }

    /// <summary>Later steps of a screen that needs a second press.</summary>
    private void Follow(UIManager ui)
    {
        // The stage moves to 2 before the press, so OnFrame stops calling Follow and the press
        // happens once. For gifts-open it comes just after 0.5 s, which leaves about 1.5 s of the
        // 2.0 s limit for the result.
        if (screen == "gifts-open" && _t > 0.5f) { _stage = 2; PressFirst<Gift>(g => g.OnClickBox()); }
        if (screen == "lottery-open" && _t > 0.5f) { _stage = 2; PressFirst<LotteryChild>(c => c.OnclickOpen()); }
        if (screen == "chest-reward" && _t > 0.3f) { _stage = 2; PressFirst<GiftChildUI>(c => c.OnClickBox(), 1); }
        if (screen == "chest-open" && _t > 0.3f) { _stage = 2; PressFirst<GiftChildUI>(c => c.OnClickBox(), 1); }
    }

    private static void PressFirst<T>(Action<T> act, int index = 0) where T : Component
    {
        // With too few components found, nothing is pressed and the run still ends at its settle
        // time.
        var all = UIManager.Instance!.rectCanvas!.gameObject.GetComponentsInChildren<T>();
        if (all.Length > index) act(all[index]);
    }

    private static void Press(string name)
    {
        foreach (var b in UIManager.Instance!.rectCanvas!.gameObject.GetComponentsInChildren<MotoKestrel.Engine.UI.Button>())
            if (b.gameObject.name == name) { b.Press(); return; }
        Log.Warning($"--screen: no button '{name}' is shown.");
    }
}
