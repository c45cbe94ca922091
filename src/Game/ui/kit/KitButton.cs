using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Art;
using Image = MotoKestrel.Engine.UI.Image;
using Ui = MotoKestrel.Engine.UI.UI;

namespace MotoKestrel.Game.UIKit;

/// <summary>
/// A kit button (made by <see cref="Kit.Button"/>): while held its face swaps to the pressed picture
/// and the label and icon sink with it; a click plays the click sound and punches the button's scale.
/// Disabled buttons turn grey. Listen on <see cref="onClick"/> (the engine button's click event).
/// </summary>
public sealed class KitButton : Component
{
    public Button button { get; private set; } = null!;
    public Image face { get; private set; } = null!;
    /// <summary>Holds the label and icon; moved down while pressed.</summary>
    public RectTransform content { get; private set; } = null!;
    public Text? label { get; private set; }
    public Image? icon { get; private set; }

    private KitColor _colour;
    private bool _held;
    private Vector2 _contentRest;

    public UIEvent onClick => button.onClick;

    public KitColor colour
    {
        get => _colour;
        set { _colour = value; Refresh(); }
    }

    public bool interactable
    {
        get => button.interactable;
        set { button.interactable = value; Refresh(); }
    }

    internal void Build(string text, KitColor colour, string? iconPath, Vector2 size)
    {
        _colour = colour;
        face = Kit.ArtImage(transform, ArtPaths.Button(colour), "Face");
        button = gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        // The pictures carry the pressed and disabled looks; the tint stays white.
        button.normalColor = button.highlightedColor = button.pressedColor = button.disabledColor = Color.White;
        button.pressScale = 0.96f;

        var c = Ui.Create("Content", transform);
        content = (RectTransform)c.transform;
        content.Stretch();
        // The face sits above the base that shows under it: centre the content on the face.
        content.offsetMin = new Vector2(0, UiArt.ButtonDepth * Kit.Scale * 0.5f);
        content.offsetMax = new Vector2(0, UiArt.ButtonDepth * Kit.Scale * 0.5f);
        _contentRest = content.anchoredPosition;

        var shades = Shades.Of(colour);
        var fontSize = (int)MathF.Round(size.Y * 0.4f);
        var iconSize = size.Y * 0.6f;
        if (iconPath is not null)
        {
            icon = Kit.Icon(content, iconPath, iconSize);
        }
        if (text.Length > 0)
        {
            var t = Ui.CreateText("Label", content, text, fontSize);
            t.fontStyle = FontStyle.Bold;
            t.color = Palette.TextLight;
            t.outlineWidth = MathF.Max(1.5f, fontSize * 0.06f);
            t.outlineColor = shades.Dark.Mix(Palette.Navy, 0.35f);
            t.shadowOffset = new Vector2(0, -fontSize * 0.07f);
            t.shadowColor = Palette.Navy.WithAlpha(0.35f);
            t.horizontalOverflow = HorizontalWrapMode.Overflow;
            label = t;
        }
        LayoutContent(size, iconSize);
        button.onDown.AddListener(() => { _held = true; Refresh(); });
        button.onUp.AddListener(() => { _held = false; Refresh(); });
        button.onClick.AddListener(Clicked);
        Refresh();
    }

    /// <summary>Icon and label side by side, centred together; either alone in the middle.</summary>
    private void LayoutContent(Vector2 size, float iconSize)
    {
        const float gap = 14f;
        var labelWidth = label is null ? 0f : MathF.Min(label.preferredWidth + 8f, size.X - 24f - (icon is null ? 0f : iconSize + gap));
        var total = labelWidth + (icon is null ? 0f : iconSize) + (icon is not null && label is not null ? gap : 0f);
        var x = -total / 2f;
        if (icon is not null)
        {
            icon.rectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(x + iconSize / 2f, 0), new Vector2(iconSize, iconSize));
            x += iconSize + gap;
        }
        if (label is not null)
        {
            label.resizeTextForBestFit = true;
            label.resizeTextMaxSize = label.fontSize;
            label.resizeTextMinSize = Math.Max(10, label.fontSize / 2);
            label.alignment = TextAnchor.MiddleCenter;
            label.rectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(x + labelWidth / 2f, 0), new Vector2(labelWidth, size.Y * 0.8f));
        }
    }

    private void Clicked()
    {
        RxManager.audioClick.Publish(true);
        Kit.Punch(transform);
    }

    private void Refresh()
    {
        if (face is null) return;
        var c = button.interactable ? _colour : KitColor.Grey;
        var pressed = _held && button.interactable;
        face.sprite = ArtLibrary.Get(pressed ? ArtPaths.ButtonPressed(c) : ArtPaths.Button(c));
        var sink = pressed ? -UiArt.ButtonPressShift * Kit.Scale : 0f;
        content.anchoredPosition = _contentRest + new Vector2(0, sink);
        if (label is not null) label.outlineColor = Shades.Of(c).Dark.Mix(Palette.Navy, 0.35f);
    }

    protected override void OnHidden()
    {
        _held = false;
        Refresh();
    }

    protected override void OnDestroyed() => Tweens.Kill(transform);
}
