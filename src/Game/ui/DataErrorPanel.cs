using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// Shown instead of the home screen when shipped data texts failed to load: it names each broken
/// text (with the line and column the loader gave) so that nobody plays with half a table.
/// </summary>
public class DataErrorPanel : Component
{
    public Text? textTitle;
    public Text? textErrors;
    [NonSerialized] public List<string> errors = new();

    /// <summary>At most this many messages are listed; the rest are counted.</summary>
    public const int MaxListed = 8;

    public void SetErrors(IReadOnlyList<string> list)
    {
        errors = new List<string>(list);
        if (textErrors is null) return;
        var lines = new List<string>();
        for (var i = 0; i < list.Count && i < MaxListed; i++) lines.Add("• " + list[i]);
        if (list.Count > MaxListed)
            lines.Add(FormattableString.Invariant($"… and {list.Count - MaxListed} more (see the log)"));
        textErrors.text = string.Join("\n", lines);
    }
}
