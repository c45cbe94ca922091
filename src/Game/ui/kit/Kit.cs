using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Art;
using Image = MotoKestrel.Engine.UI.Image;
using Ui = MotoKestrel.Engine.UI.UI;

namespace MotoKestrel.Game.UIKit;

/// <summary>Looks of <see cref="Kit.Label"/>.</summary>
public enum LabelStyle
{
    /// <summary>Big white letters with a navy outline and a drop shadow: screen titles.</summary>
    Title,
    /// <summary>Bold navy: headings on light panels.</summary>
    Heading,
    /// <summary>Plain navy: running text on light panels.</summary>
    Body,
    /// <summary>White with a soft shadow: text on dark panels and on the sky.</summary>
    Light,
    /// <summary>Small muted text: hints and captions.</summary>
    Caption,
}

/// <summary>Looks of <see cref="Kit.Panel"/>.</summary>
public enum PanelStyle { Light, Dark, Sky }

/// <summary>
/// The UI kit: ready-made panels, buttons, coin counters, bars, badges, labels and icons built from
/// the procedural pictures of <see cref="ArtLibrary"/>, on a canvas with the 1920×1080 design
/// resolution. Every builder makes a UI object under the given parent, sized in canvas units,
/// and returns its handle; place it with its <see cref="RectTransform"/>. The pictures' shadows fall
/// outside the given size, so the visible shape is exactly the size asked for.
/// </summary>
public static class Kit
{
    /// <summary>Canvas units per art unit: the pictures are drawn for this scale of the design resolution.</summary>
    public const float Scale = 1.5f;

    /// <summary>
    /// An image of a kit picture filling <paramref name="parent"/>, grown by the picture's shadow
    /// margin; nine-sliced pictures stretch by their borders.
    /// </summary>
    public static Image ArtImage(Transform parent, string path, string name = "Image")
    {
        var sprite = ArtLibrary.Get(path);
        var img = Ui.Create<Image>(name, parent);
        img.sprite = sprite;
        img.type = sprite.Border != Vector4.Zero ? Image.Type.Sliced : Image.Type.Simple;
        img.pixelsPerUnitMultiplier = 1f / Scale;
        var rt = img.rectTransform;
        rt.Stretch();
        var pad = ArtLibrary.Padding(path);
        rt.offsetMin = new Vector2(-pad.Left, -pad.Bottom) * Scale;
        rt.offsetMax = new Vector2(pad.Right, pad.Top) * Scale;
        return img;
    }

    /// <summary>A rounded card; add content as children of the returned rectangle.</summary>
    public static RectTransform Panel(Transform parent, Vector2 size, PanelStyle style = PanelStyle.Light, string name = "Panel")
    {
        var rt = Box(name, parent, size);
        var path = style switch { PanelStyle.Dark => ArtPaths.PanelDark, PanelStyle.Sky => ArtPaths.PanelSky, _ => ArtPaths.Panel };
        ArtImage(rt, path, "Background");
        return rt;
    }

    /// <summary>
    /// A raised button with a pressed look and a press animation that plays the click sound. With an
    /// icon path the icon sits left of the label (or alone in the middle when the label is empty).
    /// </summary>
    /// <remarks>A label made by <see cref="Strings.L"/> follows the language.</remarks>
    public static KitButton Button(Transform parent, UiText label, KitColor colour, string? icon = null, Vector2? size = null, string? name = null)
    {
        var s = size ?? new Vector2(320, 110);
        var rt = Box(name ?? "Button " + (label.Text.Length > 0 ? label.Key ?? label.Text : icon ?? "icon"), parent, s);
        var kb = rt.gameObject.AddComponent<KitButton>();
        kb.Build(label.Text, colour, icon, s);
        if (label.Key is { } key && kb.label is { } t) Localized.Set(t, key, label.Args ?? Array.Empty<object?>());
        return kb;
    }

    /// <summary>A coin balance: a coin on a dark capsule with the amount, optionally a green plus button at its end.</summary>
    public static KitCoinCounter CoinCounter(Transform parent, int value, bool withPlus = false, Vector2? size = null)
    {
        var s = size ?? new Vector2(300, 72);
        var rt = Box("Coin Counter", parent, s);
        var c = rt.gameObject.AddComponent<KitCoinCounter>();
        c.Build(s, withPlus);
        c.SetValue(value);
        return c;
    }

    /// <summary>A progress bar: a dark trough and a coloured fill showing <paramref name="value"/> (0..1).</summary>
    public static KitBar Bar(Transform parent, Vector2 size, KitColor colour = KitColor.Green, float value = 0f)
    {
        var rt = Box("Bar", parent, size);
        var bar = rt.gameObject.AddComponent<KitBar>();
        bar.Build(colour);
        bar.value = value;
        return bar;
    }

    /// <summary>A round badge with a number (a notice count), hidden while the number is 0 when <paramref name="hideWhenZero"/>.</summary>
    public static KitBadge Badge(Transform parent, int number, KitColor colour = KitColor.Red, float size = UiArt.BadgeSize * Scale, bool hideWhenZero = true)
    {
        var rt = Box("Badge", parent, new Vector2(size, size));
        var b = rt.gameObject.AddComponent<KitBadge>();
        b.Build(colour, size, hideWhenZero);
        b.number = number;
        return b;
    }

    /// <summary>
    /// A text in one of the kit's looks; it fills <paramref name="parent"/> unless placed otherwise.
    /// A text made by <see cref="Strings.L"/> follows the language.
    /// </summary>
    public static Text Label(Transform parent, UiText text, LabelStyle style = LabelStyle.Body, int? fontSize = null, TextAnchor alignment = TextAnchor.MiddleCenter, string name = "Label")
    {
        var t = Ui.CreateText(name, parent, text.Text, fontSize ?? DefaultSize(style), alignment);
        t.gameObject.Stretch();
        Style(t, style);
        if (text.Key is { } key) Localized.Set(t, key, text.Args ?? Array.Empty<object?>());
        return t;
    }

    /// <summary>Gives a text one of the kit's looks (colour, weight, outline, shadow).</summary>
    public static void Style(Text t, LabelStyle style)
    {
        switch (style)
        {
            case LabelStyle.Title:
                t.color = Palette.TextLight;
                t.fontStyle = FontStyle.Bold;
                t.outlineWidth = t.fontSize * 0.06f;
                t.outlineColor = Palette.Navy;
                t.shadowOffset = new Vector2(0, -t.fontSize * 0.07f);
                t.shadowColor = Palette.Navy.WithAlpha(0.45f);
                break;
            case LabelStyle.Heading:
                t.color = Palette.Navy;
                t.fontStyle = FontStyle.Bold;
                break;
            case LabelStyle.Body:
                t.color = Palette.Navy;
                t.fontStyle = FontStyle.Normal;
                break;
            case LabelStyle.Light:
                t.color = Palette.TextLight;
                t.fontStyle = FontStyle.Bold;
                t.shadowOffset = new Vector2(0, -2.5f);
                t.shadowColor = Palette.Shadow.WithAlpha(0.5f);
                break;
            default:
                t.color = Palette.TextMuted;
                t.fontStyle = FontStyle.Normal;
                break;
        }
    }

    private static int DefaultSize(LabelStyle style) => style switch
    {
        LabelStyle.Title => 96,
        LabelStyle.Heading => 44,
        LabelStyle.Caption => 26,
        _ => 34,
    };

    /// <summary>An icon picture of <paramref name="size"/> canvas units, keeping its proportions.</summary>
    public static Image Icon(Transform parent, string path, float size, string name = "Icon")
    {
        var img = Ui.Create<Image>(name, parent);
        img.sprite = ArtLibrary.Get(path);
        img.preserveAspect = true;
        img.raycastTarget = false;
        img.rectTransform.sizeDelta = new Vector2(size, size);
        return img;
    }

    /// <summary>An empty UI rectangle of a size, centred in its parent.</summary>
    internal static RectTransform Box(string name, Transform parent, Vector2 size)
    {
        var o = Ui.Create(name, parent);
        var rt = (RectTransform)o.transform;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>Places a rectangle: anchor and pivot at a named point of the parent (see <see cref="Ui.NamedAnchor"/>), offset by <paramref name="position"/>.</summary>
    public static RectTransform Place(this RectTransform rt, string anchor, Vector2 position)
    {
        if (!Ui.NamedAnchor(anchor, out var min, out var max, out var pivot)) throw new ArgumentException($"unknown anchor '{anchor}'", nameof(anchor));
        // One property at a time: each re-places the children already made inside the rectangle.
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        return rt;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Transform, Tween> Punches = new();

    /// <summary>
    /// A short scale punch on real time: the kit's feedback for a press or a change. A punch still
    /// running on the same object is first brought to its end, so quick presses never leave it scaled.
    /// </summary>
    public static Tween Punch(Transform t, float amount = 0.12f, float duration = 0.35f)
    {
        if (Punches.TryGetValue(t, out var running)) running.Complete();
        var tw = Tweens.PunchScale(t, new Vector2(amount), duration, vibrato: 5, elasticity: 0.7f).SetUpdate(true);
        Punches.AddOrUpdate(t, tw);
        return tw;
    }
}
