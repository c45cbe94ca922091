using System.Globalization;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The player's settings beside the sound switches of <see cref="AudioManager"/>: the three volumes,
/// the window, the language, the two ad switches, the ghost of the best run and the key bindings. Kept in the preference store
/// under the names below, read once at start (each value checked: a value of the wrong type or out of
/// range is replaced by its default with one log line, the others are kept) and written when changed.
/// One instance per runtime (<see cref="Current"/>).
/// </summary>
public sealed class GameSettings
{
    public const string KEY_MASTER_VOLUME = "SETTING_MASTER_VOLUME";
    public const string KEY_MUSIC_VOLUME = "SETTING_MUSIC_VOLUME";
    public const string KEY_SOUND_VOLUME = "SETTING_SOUND_VOLUME";
    public const string KEY_FULLSCREEN = "SETTING_FULLSCREEN";
    public const string KEY_WINDOW = "SETTING_WINDOW";
    public const string KEY_VSYNC = "SETTING_VSYNC";
    public const string KEY_LANGUAGE = "SETTING_LANGUAGE";
    public const string KEY_INTERSTITIAL_ADS = "SETTING_ADS_INTERSTITIAL";
    public const string KEY_APP_OPEN_ADS = "SETTING_ADS_APP_OPEN";
    public const string KEY_GHOST = "SETTING_GHOST";

    public static readonly string[] Languages = { "en", "zh" };
    public static readonly Point DefaultWindow = new(1280, 720);

    public float MasterVolume = 1f, MusicVolume = 1f, SoundVolume = 1f;
    public bool FullScreen;
    public Point Window = DefaultWindow;
    public bool VSync = true;
    public string Language = "en";
    public bool InterstitialAds = true, AppOpenAds = true;
    /// <summary>The ghost of the player's best run rides along in a race.</summary>
    public bool Ghost = true;
    public readonly InputBindings Bindings;

    public GameSettings(InputBindings? bindings = null) => Bindings = bindings ?? new InputBindings();

    /// <summary>The settings of the current runtime; made (with the bindings service) on first use.</summary>
    public static GameSettings Current
    {
        get
        {
            // Read by every label every frame (its language): each thread keeps the settings of the last
            // runtime it read at hand, so the common read takes no lock and makes no closure.
            var rt = Runtime.Current;
            if (rt is null) return Fallback;
            var last = _last;
            if (last is not null && ReferenceEquals(last.rt, rt)) return last.settings;
            var settings = Make(rt);
            _last = new LastRead(rt, settings);
            return settings;
        }
    }

    private sealed record LastRead(Runtime rt, GameSettings settings);
    [ThreadStatic] private static LastRead? _last;

    private static GameSettings Make(Runtime rt) =>
        rt.GetOrAddService(() => new GameSettings(rt.GetOrAddService(() => new InputBindings())));

    private static readonly GameSettings Fallback = new();

    /// <summary>The language of a first start: Chinese when the system speaks it, else English.</summary>
    public static string SystemLanguage() =>
        CultureInfo.CurrentUICulture.TwoLetterISOLanguageName == "zh" ? "zh" : "en";

    // ---------------- store ----------------

    public void Load(Preferences p)
    {
        MasterVolume = Volume(p, KEY_MASTER_VOLUME);
        MusicVolume = Volume(p, KEY_MUSIC_VOLUME);
        SoundVolume = Volume(p, KEY_SOUND_VOLUME);
        FullScreen = Switch(p, KEY_FULLSCREEN, false);
        VSync = Switch(p, KEY_VSYNC, true);
        InterstitialAds = Switch(p, KEY_INTERSTITIAL_ADS, true);
        AppOpenAds = Switch(p, KEY_APP_OPEN_ADS, true);
        Ghost = Switch(p, KEY_GHOST, true);
        Window = WindowSize(p);
        Language = LanguageOf(p);
        Bindings.Load(p);
    }

    public void Save(Preferences p)
    {
        p.SetFloat(KEY_MASTER_VOLUME, MasterVolume);
        p.SetFloat(KEY_MUSIC_VOLUME, MusicVolume);
        p.SetFloat(KEY_SOUND_VOLUME, SoundVolume);
        p.SetInt(KEY_FULLSCREEN, FullScreen ? 1 : 0);
        p.SetInt(KEY_VSYNC, VSync ? 1 : 0);
        p.SetInt(KEY_INTERSTITIAL_ADS, InterstitialAds ? 1 : 0);
        p.SetInt(KEY_APP_OPEN_ADS, AppOpenAds ? 1 : 0);
        p.SetInt(KEY_GHOST, Ghost ? 1 : 0);
        p.SetString(KEY_WINDOW, WindowText(Window));
        p.SetString(KEY_LANGUAGE, Language);
        Bindings.Save(p);
    }

    /// <summary>Writes the settings and flushes the store.</summary>
    public void SaveNow()
    {
        var p = Runtime.Current?.Prefs;
        if (p is null) return;
        Save(p);
        p.Save();
    }

    public static string WindowText(Point w) => string.Create(CultureInfo.InvariantCulture, $"{w.X}x{w.Y}");

    private static void Refuse(Preferences p, string key, string why, string fallback) =>
        Log.Warning($"Settings: '{key}' ({InputBindings.Describe(p, key)}) {why}; the default {fallback} is used.");

    private static float Volume(Preferences p, string key)
    {
        if (!p.HasKey(key)) return 1f;
        float v;
        switch (p.TypeOf(key))
        {
            case "float": v = p.GetFloat(key); break;
            case "int": v = p.GetInt(key); break;
            default: Refuse(p, key, "is not a number", "1"); return 1f;
        }
        if (!float.IsFinite(v) || v < 0f || v > 1f) { Refuse(p, key, "is not a volume from 0 to 1", "1"); return 1f; }
        return v;
    }

    private static bool Switch(Preferences p, string key, bool fallback)
    {
        if (!p.HasKey(key)) return fallback;
        if (p.TypeOf(key) != "int" || p.GetInt(key) is not (0 or 1))
        {
            Refuse(p, key, "is not 0 or 1", fallback ? "1" : "0");
            return fallback;
        }
        return p.GetInt(key) == 1;
    }

    private static Point WindowSize(Preferences p)
    {
        if (!p.HasKey(KEY_WINDOW)) return DefaultWindow;
        var text = p.TypeOf(KEY_WINDOW) == "string" ? p.GetString(KEY_WINDOW) : "";
        var parts = text.Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && WindowLimits.Accepts(new Point(w, h)))
            return new Point(w, h);
        Refuse(p, KEY_WINDOW, string.Create(CultureInfo.InvariantCulture, $"is not a window size from {WindowText(WindowLimits.Min)} to {WindowText(WindowLimits.Max)}"), WindowText(DefaultWindow));
        return DefaultWindow;
    }

    private static string LanguageOf(Preferences p)
    {
        if (!p.HasKey(KEY_LANGUAGE)) return SystemLanguage();
        var text = p.TypeOf(KEY_LANGUAGE) == "string" ? p.GetString(KEY_LANGUAGE) : "";
        if (Array.IndexOf(Languages, text) >= 0) return text;
        var fallback = SystemLanguage();
        Refuse(p, KEY_LANGUAGE, "is not one of " + string.Join(", ", Languages), fallback);
        return fallback;
    }

    // ---------------- applying ----------------

    /// <summary>Puts the volumes on the mixer (the switches of <see cref="AudioManager"/> still silence a group).</summary>
    public void ApplyAudio()
    {
        var am = AudioManager.Instance;
        if (am is null) return;
        am.SetAudio("MasterVolum", MasterVolume);
        am.SetMusic(PlayerPrefs.HasKey(AudioManager.KEY_MUSIC) ? 0f : MusicVolume);
        am.SetSoundEffect(PlayerPrefs.HasKey(AudioManager.KEY_SOUND) ? 0f : SoundVolume);
    }

    /// <summary>Hands the window settings to the host, when there is one.</summary>
    public void ApplyDisplay() => GameServices.Find<IHostDisplay>()?.Apply(FullScreen, Window, VSync);

    /// <summary>Start-up step: reads the settings and applies them.</summary>
    public static void StartStep(Runtime rt)
    {
        var s = Current;
        if (rt.Prefs is { } p)
        {
            var fresh = !p.HasKey(KEY_LANGUAGE);
            s.Load(p);
            if (fresh) p.SetString(KEY_LANGUAGE, s.Language);
        }
        // The audio manager puts the volumes on its mixer when it starts.
        s.ApplyDisplay();
    }
}
