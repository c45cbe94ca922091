using System.Collections;
using System.Globalization;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// Which place wins a race, told to the player: the results screen's rule (a place within
/// <see cref="GameplayManager.TOP_WIN"/> wins; map 1 is always won) in words.
/// </summary>
public static class WinRule
{
    public const string AlwaysWins = "Reach the finish to unlock the next map";
    public const string FirstOnly = "Finish first to unlock the next map";
    public const string TopN = "Finish in the top {0} to unlock the next map";
    public const string NoPlace = "No place unlocks the next map on this map";

    /// <summary>The rule for a map, with the current <see cref="GameplayManager.TOP_WIN"/>.</summary>
    public static string Text(int map) => Text(map, GameplayManager.TOP_WIN);

    public static string Text(int map, int topWin)
    {
        if (map == 1) return AlwaysWins;
        if (topWin <= 0) return NoPlace;
        if (topWin == 1) return FirstOnly;
        return string.Format(CultureInfo.InvariantCulture, TopN, topWin);
    }

    /// <summary>The rule for the map being played (map 1 when no race state exists).</summary>
    public static string ForPlayingMap() => Text(GameplayManager.Existing?.IsPlayingMap ?? 1);
}

/// <summary>
/// Shows the win rule at the start of every race (each time the countdown's object is shown) for
/// <see cref="seconds"/> of real time, so it is read before and during the count.
/// </summary>
public sealed class WinRuleNotice : Component
{
    public Text? text;
    /// <summary>What is shown and hidden: the text's frame (the text itself when not set).</summary>
    public SceneObject? panel;
    public float seconds = 4.5f;

    private SceneObject? Shown => panel ?? text?.gameObject;

    protected override void OnShown()
    {
        if (text is null) return;
        text.text = WinRule.ForPlayingMap();
        Shown?.SetActive(true);
        StartSequence(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitRealSeconds(seconds);
        Shown?.SetActive(false);
    }
}
