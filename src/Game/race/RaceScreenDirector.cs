using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Brings a race to one of its screens for a look (the screenshot script) and ends the run once it
/// shows: <c>--screen countdown</c> ends on the count's "2", <c>--screen pause</c> pauses a second
/// after the start, <c>--screen gameover</c> crashes the rider then, <c>--screen results</c> enters
/// two rivals and the player as finishers and opens the results view.
/// </summary>
public sealed class RaceScreenDirector : Component
{
    [NonSerialized] public string screen = "";
    private float _riding;
    /// <summary>Real seconds since the screen was brought up; the run ends when its presentation has settled.</summary>
    private float _shownFor = -1;
    public float settleSeconds = 1.2f;

    /// <summary>Installs the director when the command line asks for a screen.</summary>
    public static void InstallFor(GameOptions o)
    {
        if (!o.Extra.TryGetValue("screen", out var s) || s.Length == 0 || RewardScreenDirector.Names.Contains(s)) return;
        var obj = new SceneObject("RaceScreenDirector");
        SceneObject.DontDestroyOnLoad(obj);
        obj.AddComponent<RaceScreenDirector>().screen = s;
    }

    private bool _homeAsked;

    /// <summary>--screen home and --screen settings: home's basic view (leaving a race started at once), then the settings over it.</summary>
    private void ToHome(GameplayManager? game)
    {
        var ui = UIManager.Instance;
        if (game is null || ui?.loadingPanel is null || ui.homePanel is null || ui.loadingPanel.gameObject.activeSelf) return;
        if (game.player.Alive() && !_homeAsked)
        {
            _homeAsked = true;
            game.DestroyMap();
            RxManager.loadingScreen.Publish(() =>
            {
                ui.SetStateGameplayPanel(false);
                ui.SetStateHomePanel(true, false);
            });
            return;
        }
        if (!ui.homePanel.gameObject.activeSelf) ui.SetStateHomePanel(true, false);
        if (screen == "settings") ui.SetStateSettingsPanel(true);
        _shownFor = 0;
    }

    protected internal override void OnFrame()
    {
        if (_shownFor >= 0)
        {
            _shownFor += Time.unscaledDeltaTime;
            if (_shownFor >= settleSeconds) GameBoot.QuitRequested = true;
            return;
        }
        var game = GameplayManager.Existing;
        var panel = UIManager.Instance?.gameplayPanel;
        if (screen is "home" or "settings") { ToHome(game); return; }
        if (game is null || panel is null || !game.player.Alive()) return;
        if (screen == "countdown")
        {
            // The count shows "2" for a second: end on it at once.
            if (panel.countdownScript?.countdownText is { } t && t.gameObject.activeInHierarchy && t.text == "2") { _shownFor = 0; settleSeconds = 0.3f; }
            return;
        }
        if (panel.countdownScript?.StartRace != true) return;
        _riding += Time.deltaTime;
        if (_riding < 1.0f) return;
        _shownFor = 0;
        switch (screen)
        {
            case "pause":
                panel.pauseButton?.Press();
                break;
            case "gameover":
                game.player.PlayerDie();
                settleSeconds = 2.6f; // the screen opens a second after the crash
                break;
            case "results":
                RxManager.AddResult.Publish("Viper");
                RxManager.AddResult.Publish("You");
                RxManager.AddResult.Publish("Nova");
                UIManager.Instance?.ShowUIFinishMap();
                break;
            default:
                Log.Warning($"--screen: no screen '{screen}' (home, settings, countdown, pause, gameover, results, {string.Join(", ", ShopScreenDirector.Screens)}).");
                break;
        }
    }
}
