/*
 * Connects widgets held in public fields to the current game settings. OnCreated attaches the
 * click handlers once; most handlers write a setting and end in Changed, which applies the audio,
 * saves, and redraws through Refresh, while display changes pass through DisplayChanged first.
 * Rebinding spans frames: StartCapture stores the operation and device, OnFrame waits for input,
 * and EndCapture restores navigation and saves. Labels are always rebuilt from the stored
 * settings, so no second copy of a value is kept here.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.UIKit;

namespace MotoKestrel.Game;

/// <summary>
/// The settings screen, opened from home and from the pause screen (over either): the three volumes,
/// the window (full screen, size, vertical sync), the language, vibration, the two ad switches, the ghost of the best run and the
/// key and gamepad bindings of every input operation with a reset. Each change is applied and saved at
/// once; the back button (Esc) returns to the screen it was opened from.
/// </summary>
public sealed class SettingsPanel : Component
{
    /// <summary>One volume row: its bar and its percentage.</summary>
    public sealed class VolumeRow
    {
        public KitBar? bar;
        public Text? value;
        public Button? down, up;
    }

    /// <summary>One binding row: the keyboard and the gamepad button, each showing its binding.</summary>
    public sealed class BindingRow
    {
        public InputOperation op;
        public Button? key, pad;
        public Text? keyText, padText;
    }

    public VolumeRow master = new(), music = new(), effects = new();
    /// <summary>
    /// A null widget is skipped throughout, so a layout may leave some out. Those present must be
    /// assigned before OnCreated runs, or they get no click handler.
    /// </summary>
    public Button? fullScreen, window, vsync, language, vibration, interstitial, appOpen, ghost, reset, back;
    public Text? fullScreenText, windowText, vsyncText, languageText, vibrationText, interstitialText, appOpenText, ghostText;
    /// <summary>
    /// Fill this before OnCreated: a row added later would still have its texts refreshed, but its
    /// buttons would do nothing.
    /// </summary>
    public readonly List<BindingRow> bindings = new();

    /// <summary>Steps of the volume buttons and keys.</summary>
    public const float VolumeStep = 0.1f;

    /// <summary>
    /// The operation and device waiting for input; null when no capture is running. Starting
    /// another capture simply replaces it, which moves the prompt to the new cell.
    /// </summary>
    private (InputOperation op, bool pad)? _capture;
    /// <summary>
    /// First frame number at which OnFrame may read input for the capture.
    /// </summary>
    private long _captureFrom;

    /// <summary>
    /// Fallback sizes, used when the host display is absent or lists none.
    /// </summary>
    public static readonly Point[] WindowSizes = { new(1280, 720), new(1440, 1080), new(1600, 900), new(1920, 1080), new(2520, 1080) };

    /// <summary>
    /// Looked up on each use, so the click handlers act on the settings object current at the
    /// click, not at creation.
    /// </summary>
    private static GameSettings S => GameSettings.Current;

    protected override void OnCreated()
    {
        Volume(master, v => S.MasterVolume = v, () => S.MasterVolume);
        Volume(music, v => S.MusicVolume = v, () => S.MusicVolume);
        Volume(effects, v => S.SoundVolume = v, () => S.SoundVolume);
        fullScreen?.onClick.AddListener(() => { S.FullScreen = !S.FullScreen; DisplayChanged(); });
        vsync?.onClick.AddListener(() => { S.VSync = !S.VSync; DisplayChanged(); });
        window?.onClick.AddListener(NextWindow);
        language?.onClick.AddListener(() =>
        {
            // IndexOf gives -1 for a language not in the list, so the next index is 0 and the
            // first language is chosen.
            var i = Array.IndexOf(GameSettings.Languages, S.Language);
            S.Language = GameSettings.Languages[(i + 1) % GameSettings.Languages.Length];
            Changed();
        });
        // Vibration is stored by the audio manager rather than in the settings object, so only the
        // labels need refreshing.
        vibration?.onClick.AddListener(() => { AudioManager.Instance?.SetVibrationOnorOff(); Refresh(); });
        interstitial?.onClick.AddListener(() => { S.InterstitialAds = !S.InterstitialAds; Changed(); });
        appOpen?.onClick.AddListener(() => { S.AppOpenAds = !S.AppOpenAds; Changed(); });
        ghost?.onClick.AddListener(() => { S.Ghost = !S.Ghost; Changed(); });
        reset?.onClick.AddListener(() => { _capture = null; ReleaseNavigation(); S.Bindings.ResetAll(); Changed(); });
        back?.onClick.AddListener(Close);
        foreach (var row in bindings)
        {
            var r = row;
            r.key?.onClick.AddListener(() => StartCapture(r.op, pad: false));
            r.pad?.onClick.AddListener(() => StartCapture(r.op, pad: true));
        }
    }

    private void Volume(VolumeRow row, Action<float> set, Func<float> get)
    {
        row.down?.onClick.AddListener(() => { set(Step(get(), -VolumeStep)); Changed(); });
        row.up?.onClick.AddListener(() => { set(Step(get(), VolumeStep)); Changed(); });
    }

    /// <summary>
    /// Clamps to 0..1, then snaps to tenths so float error cannot build up over many clicks: 0.73
    /// raised gives 0.83, stored as 0.8; 0.95 raised stops at 1.
    /// </summary>
    private static float Step(float v, float by) => MathF.Round(Math.Clamp(v + by, 0f, 1f) * 10f) / 10f;

    protected override void OnShown()
    {
        _capture = null;
        Refresh();
    }

    protected override void OnHidden()
    {
        _capture = null;
        ReleaseNavigation();
    }

    /// <summary>
    /// The pause flag belongs to the shared UI system and outlives this panel, so paths that drop a
    /// capture must clear it or menu navigation stays paused.
    /// </summary>
    private static void ReleaseNavigation()
    {
        if (UISystem.Of(Runtime.Current) is { } ui) ui.navigationPaused = false;
    }

    private void Close()
    {
        _capture = null;
        ReleaseNavigation();
        gameObject.SetActive(false);
    }

    private void NextWindow()
    {
        var sizes = GameServices.Find<IHostDisplay>()?.WindowSizes is { Count: > 0 } host ? host.ToArray() : WindowSizes;
        // Wraps after the last size and starts at the first for an unlisted one: with the fallback
        // list, 2520×1080 is index 4, and (4 + 1) % 5 gives 1280×720.
        var i = Array.IndexOf(sizes, S.Window);
        S.Window = sizes[(i + 1) % sizes.Length];
        DisplayChanged();
    }

    private void DisplayChanged()
    {
        S.ApplyDisplay();
        Changed();
    }

    /// <summary>Applies the sound, saves everything and shows it.</summary>
    private void Changed()
    {
        S.ApplyAudio();
        S.SaveNow();
        Refresh();
    }

    private void StartCapture(InputOperation op, bool pad)
    {
        _capture = (op, pad);
        // Skips the current frame, so the press that activated the binding button is not itself
        // taken as the new binding.
        _captureFrom = Time.frameCount + 1;
        // The next key is the binding, not a move of the menu's focus.
        if (UISystem.Of(Runtime.Current) is { } ui) ui.navigationPaused = true;
        // Esc cancels the capture, so it must not also leave the screen.
        if (back is not null) back.interactable = false;
        Refresh();
    }

    /// <summary>
    /// Also runs on cancel, where the refresh is what replaces the prompt with the unchanged
    /// binding.
    /// </summary>
    private void EndCapture()
    {
        _capture = null;
        ReleaseNavigation();
        if (back is not null) back.interactable = true;
        Changed();
    }

    protected internal override void OnFrame()
    {
        if (_capture is not { } c || Time.frameCount < _captureFrom) return;
        var s = Runtime.Current!.Input;
        // Tested before any binding is read and for both devices, so Esc cancels a gamepad capture
        // too and cannot be bound here.
        if (s.GetKeyDown(Keys.Escape)) { EndCapture(); return; }
        if (!c.pad)
        {
            if (s.FirstKeyDown() is { } k) { S.Bindings.SetKeys(c.op, k); EndCapture(); }
            return;
        }
        if (s.FirstPadDown() is { } b) { S.Bindings.SetPad(c.op, b.ToString()); EndCapture(); return; }
        // Reached only when no pad button went down. A trigger or stick counts past 0.6, which
        // ignores slight drift; the first match wins, triggers before stick and X before Y, so a
        // stick at (0.7, 0.8) binds LeftStickRight.
        string? axis = s.RightTrigger > 0.6f ? "RightTrigger" : s.LeftTrigger > 0.6f ? "LeftTrigger"
            : s.LeftStick.X < -0.6f ? "LeftStickLeft" : s.LeftStick.X > 0.6f ? "LeftStickRight"
            : s.LeftStick.Y > 0.6f ? "LeftStickUp" : s.LeftStick.Y < -0.6f ? "LeftStickDown" : null;
        if (axis is not null) { S.Bindings.SetPad(c.op, axis); EndCapture(); }
    }

    /// <summary>Shows every setting as stored now.</summary>
    public void Refresh()
    {
        ShowVolume(master, S.MasterVolume);
        ShowVolume(music, S.MusicVolume);
        ShowVolume(effects, S.SoundVolume);
        Set(fullScreenText, OnOff(S.FullScreen));
        Set(windowText, GameSettings.WindowText(S.Window).Replace('x', '×'));
        Set(vsyncText, OnOff(S.VSync));
        Set(languageText, Strings.Get("language." + S.Language));
        // The key's mere presence means vibration is off; its value is not read.
        Set(vibrationText, OnOff(!PlayerPrefs.HasKey(AudioManager.KEY_VIBRATION)));
        Set(interstitialText, OnOff(S.InterstitialAds));
        Set(appOpenText, OnOff(S.AppOpenAds));
        Set(ghostText, OnOff(S.Ghost));
        foreach (var r in bindings)
        {
            var press = Strings.Get("settings.press");
            // The prompt appears only in the cell whose operation and device both match the
            // capture; the other cells keep showing their bindings.
            Set(r.keyText, _capture is { pad: false } c && c.op == r.op ? press : S.Bindings.KeyText(r.op));
            Set(r.padText, _capture is { pad: true } p && p.op == r.op ? press : S.Bindings.PadOf(r.op));
        }
    }

    private static void ShowVolume(VolumeRow row, float v)
    {
        if (row.bar is not null) row.bar.value = v;
        // Rounds before the cast, which would otherwise truncate: 0.996 shows 100%, not 99%.
        Set(row.value, ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%");
    }

    private static string OnOff(bool on) => Strings.Get(on ? "common.on" : "common.off");

    /// <summary>
    /// Refresh passes every label through here on each change; the comparison leaves labels with
    /// unchanged text untouched.
    /// </summary>
    private static void Set(Text? t, string s)
    {
        if (t is not null && t.text != s) t.text = s;
    }
}
