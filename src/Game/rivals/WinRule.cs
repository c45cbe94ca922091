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
    public const string KeyAlways = "rule.always", KeyFirst = "rule.first", KeyTop = "rule.top", KeyNone = "rule.none";

    /// <summary>The rule for a map, with the current <see cref="GameplayManager.TOP_WIN"/>, in the interface's language.</summary>
    public static string Text(int map) => Text(map, GameplayManager.TOP_WIN);

    public static string Text(int map, int topWin) => Text(map, topWin, Strings.Language);

    public static string Text(int map, int topWin, string language)
    {
        var (key, n) = Key(map, topWin);
        return n is null ? Strings.Get(key, language) : Strings.Format(key, language, n);
    }

    /// <summary>The string key of a map's rule and the number it takes (the places that win).</summary>
    public static (string key, object? n) Key(int map, int topWin)
    {
        if (map == 1) return (KeyAlways, null);
        if (topWin <= 0) return (KeyNone, null);
        if (topWin == 1) return (KeyFirst, null);
        return (KeyTop, topWin);
    }

    /// <summary>Puts a label on the rule of the map being played (it follows the language).</summary>
    public static void Show(Text t)
    {
        var (key, n) = Key(GameplayManager.Existing?.IsPlayingMap ?? 1, GameplayManager.TOP_WIN);
        if (n is null) Localized.Set(t, key);
        else Localized.Set(t, key, n);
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
        WinRule.Show(text);
        Shown?.SetActive(true);
        StartSequence(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitRealSeconds(seconds);
        Shown?.SetActive(false);
    }
}
