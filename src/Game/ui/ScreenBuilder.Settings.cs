/*
 * Builds the settings screen and the quit prompt in code, and gives the quit prompt its button
 * actions. Each builder creates a screen under the given root, puts a centred card on it, attaches
 * a component to the screen's object and stores the created widgets in that component's public
 * fields. The settings card is laid out in two columns, each with its own vertical cursor. The row
 * helpers take the left cursor by reference, draw at its current value and move it down, so the
 * order of the calls is the order on screen.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Art;
using MotoKestrel.Game.UIKit;
using Ui = MotoKestrel.Engine.UI.UI;
using UiKit = MotoKestrel.Game.UIKit.Kit;

namespace MotoKestrel.Game;

public static partial class ScreenBuilder
{
    /// <summary>A label text on a key of the string table (it follows the language).</summary>
    internal static UiText L(string key) => Strings.L(key);

    // ---------------- settings ----------------

    private static SettingsPanel BuildSettings(RectTransform root)
    {
        var rt = Screen(root, "Settings");
        Veil(rt, 0.7f);
        rt.gameObject.AddComponent<ShortcutBarrier>();
        var card = UiKit.Panel(rt, new Vector2(1800, 1040), PanelStyle.Light, "Settings Card").Place("center", Vector2.Zero);
        // The component sits on the screen's root object, not on the card. The widgets built below
        // reach it only through its fields, so a new control also needs its field set here.
        var p = rt.gameObject.AddComponent<SettingsPanel>();
        Label(card, "Title", L("settings.title"), LabelStyle.Title, 84, "top", new Vector2(0, -22), new Vector2(900, 100)).color = Palette.Blue;
        var back = Button(card, L("common.back"), KitColor.Red, ArtPaths.IconBack, new Vector2(260, 96), "topLeft", new Vector2(36, -30), "Back Button");
        Shortcut(back, "Escape");
        // Relies on the Shortcut call above having put a KeyShortcut on this button; with the two
        // lines swapped there would be no component to set the pad binding on.
        back.gameObject.GetComponent<KeyShortcut>()!.pad = "B";
        p.back = back.button;

        // Left column: sound, screen, game.
        var y = -140f;
        // The left cursor runs from -140 to -1018: three sections of 54, three volume lines of 68
        // and eight choice lines of 64. The card is 1040 high, so one more choice line would end
        // at -1082, past its lower edge.
        Section(card, L("settings.audio"), -440, ref y);
        p.master = VolumeLine(card, L("settings.master"), ref y);
        p.music = VolumeLine(card, L("settings.music"), ref y);
        p.effects = VolumeLine(card, L("settings.effects"), ref y);
        Section(card, L("settings.display"), -440, ref y);
        (p.fullScreen, p.fullScreenText) = ChoiceLine(card, L("settings.fullscreen"), ref y);
        (p.window, p.windowText) = ChoiceLine(card, L("settings.window"), ref y);
        (p.vsync, p.vsyncText) = ChoiceLine(card, L("settings.vsync"), ref y);
        Section(card, L("settings.game"), -440, ref y);
        (p.language, p.languageText) = ChoiceLine(card, L("settings.language"), ref y);
        (p.vibration, p.vibrationText) = ChoiceLine(card, L("settings.vibration"), ref y);
        (p.interstitial, p.interstitialText) = ChoiceLine(card, L("settings.interstitial"), ref y);
        (p.appOpen, p.appOpenText) = ChoiceLine(card, L("settings.appopen"), ref y);
        (p.ghost, p.ghostText) = ChoiceLine(card, L("settings.ghost"), ref y);

        // Right column: the bindings.
        var ry = -140f;
        Section(card, L("settings.controls"), 440, ref ry);
        // The x values 470 and 740 repeat those of the key and pad buttons in the loop, so a
        // heading and its column have to be moved together.
        Label(card, "Keyboard Head", L("settings.keyboard"), LabelStyle.Caption, 28, "top", new Vector2(470, ry + 6), new Vector2(250, 40));
        Label(card, "Gamepad Head", L("settings.gamepad"), LabelStyle.Caption, 28, "top", new Vector2(740, ry + 6), new Vector2(250, 40));
        ry -= 40;
        // One row per operation, in the order of InputBindings.Operations. The operation's name
        // also forms the string key "op." + op, so a new operation needs an entry in the string
        // table.
        foreach (var op in InputBindings.Operations)
        {
            var row = new SettingsPanel.BindingRow { op = op };
            Label(card, "Op " + op, L("op." + op), LabelStyle.Body, 32, "top", new Vector2(210, ry), new Vector2(260, 70), TextAnchor.MiddleLeft).color = Palette.Navy;
            var key = Button(card, "", KitColor.Grey, null, new Vector2(250, 74), "top", new Vector2(470, ry), op + " Key");
            row.key = key.button;
            // The button is made with an empty caption and gets a separate text, whose reference
            // is kept in the row so that the binding shown can change later.
            row.keyText = UiKit.Label(key.content, "", LabelStyle.Light, 30, TextAnchor.MiddleCenter, "Binding");
            var pad = Button(card, "", KitColor.Grey, null, new Vector2(250, 74), "top", new Vector2(740, ry), op + " Pad");
            row.pad = pad.button;
            row.padText = UiKit.Label(pad.content, "", LabelStyle.Light, 26, TextAnchor.MiddleCenter, "Binding");
            // Long binding names shrink from size 26 down to 16 to stay inside the 250 wide
            // button.
            row.padText.resizeTextForBestFit = true;
            row.padText.resizeTextMinSize = 16;
            row.padText.resizeTextMaxSize = 26;
            p.bindings.Add(row);
            // The step of 88 leaves 14 between buttons that are 74 high.
            ry -= 88;
        }
        // Placed from the cursor after the loop, so it moves down by 88 with each added operation.
        p.reset = Button(card, L("settings.reset"), KitColor.Orange, null, new Vector2(360, 90), "top", new Vector2(600, ry - 10), "Reset Button").button;
        var hint = Label(card, "Hint", L("settings.hint"), LabelStyle.Caption, 26, "bottom", new Vector2(440, 40), new Vector2(820, 40));
        hint.color = Palette.Navy;
        return p;
    }

    private static void Section(RectTransform card, UiText title, float x, ref float y)
    {
        // The object name uses the English text, so it stays the same whatever language is shown.
        // This needs a title that carries a string key, as those from L do.
        Label(card, "Section " + Strings.Get(title.Key!, Strings.English), title, LabelStyle.Heading, 40, "top", new Vector2(x, y), new Vector2(780, 56), TextAnchor.MiddleLeft).color = Palette.Blue;
        y -= 54;
    }

    private static SettingsPanel.VolumeRow VolumeLine(RectTransform card, UiText text, ref float y)
    {
        var row = new SettingsPanel.VolumeRow();
        var label = Strings.Get(text.Key!, Strings.English);
        Label(card, label, text, LabelStyle.Body, 32, "top", new Vector2(-700, y), new Vector2(260, 64), TextAnchor.MiddleLeft).color = Palette.Navy;
        row.down = Button(card, "−", KitColor.Blue, null, new Vector2(72, 64), "top", new Vector2(-530, y), label + " Down").button;
        // The bar is 36 high in a line of 64, so it is lowered by (64 - 36) / 2 = 14 to sit level
        // with the buttons.
        var bar = UiKit.Bar(card, new Vector2(300, 36), KitColor.Green);
        ((RectTransform)bar.transform).Place("top", new Vector2(-330, y - 14));
        row.bar = bar;
        row.up = Button(card, "+", KitColor.Blue, null, new Vector2(72, 64), "top", new Vector2(-130, y), label + " Up").button;
        row.value = Label(card, label + " Value", "100%", LabelStyle.Body, 30, "top", new Vector2(-10, y), new Vector2(110, 64), TextAnchor.MiddleLeft);
        row.value.color = Palette.Navy;
        y -= 68;
        return row;
    }

    /// <summary>
    /// Returns the button together with its still empty value text; the caller stores both, one for
    /// clicks and one for showing the current choice.
    /// </summary>
    private static (Button, Text) ChoiceLine(RectTransform card, UiText text, ref float y)
    {
        var label = Strings.Get(text.Key!, Strings.English);
        // With x as the label's middle, its left edge is -620 - 210 = -830, the same as for the
        // volume labels (-700 - 130) and the section titles (-440 - 390). A change of width needs
        // x shifted by half as much.
        Label(card, label, text, LabelStyle.Body, 32, "top", new Vector2(-620, y), new Vector2(420, 64), TextAnchor.MiddleLeft).color = Palette.Navy;
        var b = Button(card, "", KitColor.Grey, null, new Vector2(300, 64), "top", new Vector2(-230, y), label + " Button");
        var t = UiKit.Label(b.content, "", LabelStyle.Light, 30, TextAnchor.MiddleCenter, "Value");
        y -= 64;
        return (b.button, t);
    }

    // ---------------- quit prompt ----------------

    private static QuitPrompt BuildQuit(RectTransform root)
    {
        var rt = Screen(root, "Quit");
        Veil(rt, 0.7f);
        rt.gameObject.AddComponent<ShortcutBarrier>();
        var card = UiKit.Panel(rt, new Vector2(820, 420), PanelStyle.Light, "Quit Card").Place("center", Vector2.Zero);
        Label(card, "Title", L("quit.title"), LabelStyle.Heading, 60, "top", new Vector2(0, -50), new Vector2(740, 90)).color = Palette.Navy;
        // Goes on the screen's root object, so switching that object off hides the card along with
        // the prompt.
        var q = rt.gameObject.AddComponent<QuitPrompt>();
        var yes = Button(card, L("quit.yes"), KitColor.Red, null, new Vector2(300, 116), "bottom", new Vector2(-170, 60), "Quit Yes");
        Shortcut(yes, "Enter");
        var no = Button(card, L("quit.no"), KitColor.Green, null, new Vector2(300, 116), "bottom", new Vector2(170, 60), "Quit No");
        Shortcut(no, "Escape");
        q.yes = yes.button;
        q.no = no.button;
        return q;
    }
}

/// <summary>Asks whether to quit: Enter (or the quit button) asks the host to end the run, Esc stays.</summary>
public sealed class QuitPrompt : Component
{
    public Button? yes, no;

    /// <summary>
    /// Listeners go to the buttons held in the fields at the moment this runs; a field that is
    /// still null is skipped without an error.
    /// </summary>
    protected override void OnCreated()
    {
        // Without a current Runtime the click does nothing.
        yes?.onClick.AddListener(() => Runtime.Current?.RequestQuit());
        // Only deactivates the object, so the prompt and its listeners remain for the next time it
        // is shown.
        no?.onClick.AddListener(() => gameObject.SetActive(false));
    }
}
