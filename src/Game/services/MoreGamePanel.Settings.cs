using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>The cross-promotion panel's remote setting.</summary>
public partial class MoreGamePanel : Component
{
    /// <summary>The promoted game's record as JSON; empty: the panel's own record is used.</summary>
    public static string MORE_GAME { get => PlayerPrefs.GetString(nameof(MORE_GAME), ""); set => PlayerPrefs.SetString(nameof(MORE_GAME), value); }
}
