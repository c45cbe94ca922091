using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Puts the race's live result list into the --report file: "results", every finisher's name and
/// time (seconds) in the order they crossed the end, and "place", the player's place from 1 (null
/// until the player has finished). Refreshed at the end of a frame in which a bike finished or a
/// race's time was reset, so the race screen has its row by then.
/// </summary>
public sealed class ResultReport : Component
{
    private bool _dirty;

    public static ResultReport Install()
    {
        var o = new SceneObject("Result Report");
        SceneObject.DontDestroyOnLoad(o);
        return o.AddComponent<ResultReport>();
    }

    protected override void OnCreated()
    {
        RxManager.AddResult.SubscribeBound(this, _ => _dirty = true);
        RxManager.resetTime.SubscribeBound(this, _ => _dirty = true);
    }

    protected internal override void OnLateFrame()
    {
        if (!_dirty) return;
        _dirty = false;
        Write();
    }

    /// <summary>Writes the fields from the race screen's live list.</summary>
    public static void Write()
    {
        var rows = new List<Dictionary<string, object?>>();
        int? place = null;
        var list = UIManager.Instance?.gameplayPanel?.listResult;
        if (list.Alive())
            foreach (var r in list!.Rows())
            {
                if (place is null && r.name == ResultPanel.PlayerName) place = rows.Count + 1;
                rows.Add(new Dictionary<string, object?>(StringComparer.Ordinal) { ["name"] = r.name, ["time"] = MathF.Round(r.timePlay, 2) });
            }
        GameBoot.ReportFields["results"] = rows;
        GameBoot.ReportFields["place"] = place;
    }
}
