using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Brings a race to one of its screens for a look (the screenshot script): <c>--screen pause</c>
/// pauses a second after the start, <c>--screen gameover</c> crashes the rider then,
/// <c>--screen results</c> enters two rivals and the player as finishers and opens the results view.
/// </summary>
public sealed class RaceScreenDirector : Component
{
    [NonSerialized] public string screen = "";
    private float _riding;
    private bool _done;

    /// <summary>Installs the director when the command line asks for a screen.</summary>
    public static void InstallFor(GameOptions o)
    {
        if (!o.Extra.TryGetValue("screen", out var s) || s.Length == 0) return;
        var obj = new SceneObject("RaceScreenDirector");
        SceneObject.DontDestroyOnLoad(obj);
        obj.AddComponent<RaceScreenDirector>().screen = s;
    }

    protected internal override void OnFrame()
    {
        if (_done) return;
        var game = GameplayManager.HasInstance ? GameplayManager.Instance : null;
        var panel = UIManager.Instance?.gameplayPanel;
        if (game is null || panel is null || !game.player.Alive()) return;
        if (panel.countdownScript?.StartRace != true) return;
        _riding += Time.deltaTime;
        if (_riding < 1.0f) return;
        _done = true;
        switch (screen)
        {
            case "pause":
                panel.pauseButton?.Press();
                break;
            case "gameover":
                game.player.PlayerDie();
                break;
            case "results":
                RxManager.AddResult.Publish("James");
                RxManager.AddResult.Publish("You");
                RxManager.AddResult.Publish("Robert");
                UIManager.Instance?.ShowUIFinishMap();
                break;
            default:
                Log.Warning($"--screen: no screen '{screen}' (pause, gameover, results).");
                break;
        }
    }
}
