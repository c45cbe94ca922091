namespace MotoKestrel.Game;

/// <summary>
/// Every text of the settings screen and the quit prompt, by key, in one place, so that the string
/// table of the game can take them over key for key. <see cref="Get"/> gives the English text.
/// </summary>
public static class SettingsTexts
{
    private static readonly Dictionary<string, string> English = new(StringComparer.Ordinal)
    {
        ["settings.title"] = "SETTINGS",
        ["settings.audio"] = "SOUND",
        ["settings.master"] = "Master",
        ["settings.music"] = "Music",
        ["settings.effects"] = "Effects",
        ["settings.display"] = "SCREEN",
        ["settings.fullscreen"] = "Full screen",
        ["settings.window"] = "Window",
        ["settings.vsync"] = "Vertical sync",
        ["settings.game"] = "GAME",
        ["settings.language"] = "Language",
        ["settings.vibration"] = "Vibration",
        ["settings.interstitial"] = "Ads between races",
        ["settings.appopen"] = "Ads at start",
        ["settings.controls"] = "CONTROLS",
        ["settings.keyboard"] = "Keyboard",
        ["settings.gamepad"] = "Gamepad",
        ["settings.reset"] = "RESET KEYS",
        ["settings.back"] = "BACK",
        ["settings.on"] = "ON",
        ["settings.off"] = "OFF",
        ["settings.press"] = "Press…",
        ["settings.hint"] = "Click a binding, then press the new key or button (Esc cancels).",
        ["language.en"] = "English",
        ["language.zh"] = "中文",
        ["op.Gas"] = "Gas",
        ["op.Brake"] = "Brake",
        ["op.TiltBack"] = "Lean back",
        ["op.TiltForward"] = "Lean forward",
        ["op.Pause"] = "Pause / back",
        ["op.Confirm"] = "Resume / revive",
        ["op.Replay"] = "Replay",
        ["quit.title"] = "Quit the game?",
        ["quit.yes"] = "QUIT",
        ["quit.no"] = "STAY",
        ["home.settings"] = "SETTINGS",
        ["home.quit"] = "QUIT",
    };

    public static IReadOnlyCollection<string> Keys => English.Keys;

    /// <summary>The text of a key; the key itself when there is none (so a missing text shows, and is found).</summary>
    public static string Get(string key) => English.TryGetValue(key, out var s) ? s : key;
}
