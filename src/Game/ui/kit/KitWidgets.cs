using System.Globalization;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Art;
using Image = MotoKestrel.Engine.UI.Image;
using Ui = MotoKestrel.Engine.UI.UI;

namespace MotoKestrel.Game.UIKit;

/// <summary>
/// A coin balance (made by <see cref="Kit.CoinCounter"/>). <see cref="SetValue"/> shows a value at
/// once; <see cref="CountTo"/> counts the shown number up (or down) with a tween on real time and
/// punches the coin when it arrives.
/// </summary>
public sealed class KitCoinCounter : Component
{
    public Text label { get; private set; } = null!;
    public Image coin { get; private set; } = null!;
    public KitButton? plusButton { get; private set; }

    /// <summary>The number currently shown (lags behind <see cref="value"/> while counting).</summary>
    public int shown { get; private set; }
    /// <summary>The number being counted to (or shown).</summary>
    public int value { get; private set; }

    private Tween? _count;

    internal void Build(Vector2 size, bool withPlus)
    {
        Kit.ArtImage(transform, ArtPaths.Pill, "Background").raycastTarget = false;
        var coinSize = size.Y * 1.2f;
        coin = Kit.Icon(transform, ArtPaths.IconCoin, coinSize, "Coin");
        coin.rectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f), new Vector2(size.Y * 0.32f, 0), new Vector2(coinSize, coinSize));
        var right = 18f;
        if (withPlus)
        {
            var p = size.Y - 10f;
            plusButton = Kit.Button(transform, "", KitColor.Green, ArtPaths.IconPlus, new Vector2(p, p), "Plus");
            ((RectTransform)plusButton.transform).Place("right", new Vector2(-5f, 0));
            right = p + 14f;
        }
        label = Ui.CreateText("Amount", transform, "0", (int)MathF.Round(size.Y * 0.56f), TextAnchor.MiddleCenter);
        Kit.Style(label, LabelStyle.Light);
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        var lr = label.rectTransform;
        lr.Stretch();
        lr.offsetMin = new Vector2(size.Y * 0.32f + coinSize * 0.5f + 4f, 0);
        lr.offsetMax = new Vector2(-right, 0);
    }

    /// <summary>Shows <paramref name="v"/> at once, stopping any count in progress.</summary>
    public void SetValue(int v)
    {
        _count?.Kill();
        _count = null;
        value = v;
        Show(v);
    }

    /// <summary>Counts the shown number to <paramref name="v"/> over <paramref name="duration"/> seconds of real time.</summary>
    public Tween CountTo(int v, float duration = 0.8f)
    {
        _count?.Kill();
        value = v;
        _count = Tweens.Value(shown, v, duration, Show).SetEase(Ease.OutQuad).SetUpdate(true).SetTarget(this)
            .OnComplete(() => Kit.Punch(coin.transform, 0.25f, 0.4f));
        return _count;
    }

    private void Show(int v)
    {
        shown = v;
        label.text = v.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A progress bar (made by <see cref="Kit.Bar"/>): <see cref="value"/> 0..1 sets how far the fill reaches.</summary>
public sealed class KitBar : Component
{
    public Image background { get; private set; } = null!;
    public Image fill { get; private set; } = null!;
    /// <summary>An optional text centred on the bar (set <see cref="Text.text"/>); made by <see cref="AddLabel"/>.</summary>
    public Text? label { get; private set; }

    private RectTransform _fillRect = null!;
    private float _value;

    public float value
    {
        get => _value;
        set
        {
            _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            _fillRect.anchorMax = new Vector2(_value, 1f);
            fill.enabled = _value > 0f;
        }
    }

    internal void Build(KitColor colour)
    {
        background = Kit.ArtImage(transform, ArtPaths.BarBackground, "Background");
        var area = Ui.Create("Fill Area", transform);
        var ar = (RectTransform)area.transform;
        ar.Stretch();
        var inset = UiArt.BarInset * Kit.Scale;
        ar.offsetMin = new Vector2(inset, inset);
        ar.offsetMax = new Vector2(-inset, -inset);
        fill = Kit.ArtImage(ar, ArtPaths.BarFill(colour), "Fill");
        fill.raycastTarget = false;
        _fillRect = fill.rectTransform;
        _fillRect.anchorMin = Vector2.Zero;
        _fillRect.anchorMax = Vector2.One;
        _fillRect.offsetMin = Vector2.Zero;
        _fillRect.offsetMax = Vector2.Zero;
    }

    /// <summary>Sets the fill colour.</summary>
    public void SetColour(KitColor colour) => fill.sprite = ArtLibrary.Get(ArtPaths.BarFill(colour));

    public Text AddLabel(string text, int fontSize = 28)
    {
        label ??= Kit.Label(transform, text, LabelStyle.Light, fontSize);
        label.text = text;
        return label;
    }

    /// <summary>Moves the fill to <paramref name="to"/> with a tween (game time unless set otherwise on the result).</summary>
    public FloatTween FillTo(float to, float duration) =>
        Tweens.To(() => value, v => value = v, to, duration).SetTarget(this);
}

/// <summary>A notice badge (made by <see cref="Kit.Badge"/>): a disc with a number; numbers above 99 show as "99+".</summary>
public sealed class KitBadge : Component
{
    public Image disc { get; private set; } = null!;
    public Text label { get; private set; } = null!;
    public bool hideWhenZero = true;

    private int _number;

    public int number
    {
        get => _number;
        set
        {
            var changed = value != _number;
            _number = value;
            label.text = value > 99 ? "99+" : value.ToString(CultureInfo.InvariantCulture);
            var show = !hideWhenZero || value != 0;
            disc.enabled = show;
            label.enabled = show;
            if (changed && show && isActiveAndEnabled) Kit.Punch(transform, 0.2f, 0.35f);
        }
    }

    internal void Build(KitColor colour, float size, bool hide)
    {
        hideWhenZero = hide;
        disc = Kit.ArtImage(transform, ArtPaths.Badge(colour), "Disc");
        disc.raycastTarget = false;
        label = Ui.CreateText("Number", transform, "", (int)MathF.Round(size * 0.46f), TextAnchor.MiddleCenter);
        label.fontStyle = FontStyle.Bold;
        label.color = Palette.TextLight;
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = label.fontSize;
        label.resizeTextMinSize = 8;
        label.shadowOffset = new Vector2(0, -1.5f);
        label.shadowColor = Palette.Shadow.WithAlpha(0.45f);
        var lr = label.rectTransform;
        lr.Stretch();
        lr.offsetMin = new Vector2(size * 0.16f, size * 0.2f);
        lr.offsetMax = new Vector2(-size * 0.16f, -size * 0.14f);
    }
}
