using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// A look at the results view without riding a race (developer option "--results-demo win" or
/// "--results-demo loss"): once the game has opened its home screen, a made-up live list is put on
/// the race screen and the results view opens on map 7. The loss is the second one in a row, so
/// the skip offer shows. The demo keeps its progress in memory: the player's store is not touched.
/// </summary>
public sealed class ResultsDemo : Component
{
    public const string Option = "results-demo";
    public const int DemoMap = 7;

    [NonSerialized] public bool win = true;
    private bool _done;

    /// <summary>The start-up step of "--results-demo": progress in memory, and the demo waiting for the home screen.</summary>
    internal static void StartStep(Runtime rt, GameOptions options)
    {
        if (!options.Extra.TryGetValue(Option, out var mode)) return;
        rt.Prefs = Preferences.InMemory();
        PlayerPrefs.SetInt("map", DemoMap);
        PlayerPrefs.SetInt("coin", 1250);
        var o = new SceneObject("Results Demo");
        SceneObject.DontDestroyOnLoad(o);
        o.AddComponent<ResultsDemo>().win = mode != "loss";
    }

    protected internal override void OnFrame()
    {
        if (_done) return;
        var ui = UIManager.Existing;
        if (ui is null || GameplayManager.Existing is null) return;
        if (ui.loadingPanel.Alive() && ui.loadingPanel!.gameObject.activeSelf) return;
        var list = ui.gameplayPanel?.listResult;
        if (!list.Alive() || ui.homePanel is null) return;
        _done = true;
        Show(ui, list!, win);
    }

    /// <summary>Fills the live list with a made-up finish and opens the results view.</summary>
    public static void Show(UIManager ui, ListResult list, bool win)
    {
        var game = GameplayManager.Instance!;
        game.SetIsPlayingMap(DemoMap);
        list.Clear();
        (string name, float time)[] finish = win
            ? new[] { ("You", 48.37f), ("Viper", 49.9f) }
            : new[] { ("Viper", 45.12f), ("Nova", 46.5f), ("Blaze", 47.08f), ("You", 51.6f) };
        foreach (var (name, time) in finish) list.AddResultChild(name, time);
        if (!win) game.NumberFalseCurrentLevel = 1;
        ui.SetStateHomePanel(true, true);
    }
}
