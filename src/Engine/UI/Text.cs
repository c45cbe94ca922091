using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine.UI;

/// <summary>Where a block sits in a rectangle (and how a layout group aligns its children).</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// A label. Sizes are canvas units; the text is laid out once per change and rasterised at the
/// canvas's pixel scale into a texture of its own, redrawn only when the text, its size, style,
/// wrapping width, baked colours or the canvas scale change. With <see cref="richText"/> the
/// markup of <see cref="RichText"/> applies. Lines wrap at the rectangle's width unless
/// <see cref="horizontalOverflow"/> is Overflow; the block is placed by <see cref="alignment"/>
/// and may run out of the rectangle (clip it with a mask when that matters).
/// </summary>
public sealed class Text : Graphic
{
    [SerializeField] private string _text = "";
    [SerializeField] private int _fontSize = 36;

    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    public bool richText = true;
    public float lineSpacing = 1f;
    /// <summary>A font family name; empty for the default sans.</summary>
    public string font = "";
    /// <summary>Shrinks (or grows) the size within the limits below so that the text fits the rectangle.</summary>
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 72;
    /// <summary>Outline width in canvas units, 0 for none.</summary>
    public float outlineWidth;
    public Color outlineColor = Color.Black;
    /// <summary>Shadow offset in canvas units (x right, y up), zero for none.</summary>
    public Vector2 shadowOffset;
    public Color shadowColor = new(0, 0, 0, 128);

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public int fontSize
    {
        get => _fontSize;
        set => _fontSize = Math.Max(1, value);
    }

    // Layouts in canvas units (for preferred sizes and placement), a few kept so that asking for the
    // one-line width and drawing the wrapped block in the same frame does not measure twice.
    private sealed class Measured
    {
        public readonly TextRenderer.Layout L = new();
        public string? Text;
        public bool Rich;
        public float Size = -1, Wrap = -2, Spacing;
        public FontStyle Style;
        public string? Font;
        public long LastUse;
    }

    private readonly Measured[] _measured = { new(), new(), new() };
    private long _useClock;
    private string? _fitText;
    private float _fitW = -1, _fitH = -1, _fitSpacing;
    private int _fitMin, _fitMax, _fitResult;
    private FontStyle _fitStyle;
    private HorizontalWrapMode _fitWrap;

    private readonly TextRenderer.Layout _px = new();
    private Texture? _tex;
    private Point _texUsed;
    private string? _rText;
    private float _rSize = -1, _rWrap = -2, _rScale, _rSpacing, _rOutline;
    private FontStyle _rStyle;
    private bool _rRich, _rBake;
    private string? _rFont;
    private Color _rBase, _rOutlineColor, _rShadowColor;
    private Vector2 _rShadow;
    private int _rHAlign;
    private int _rendered;

    /// <summary>How many times this label was rasterised (diagnostics: a steady label stays put).</summary>
    public int renderCount => _rendered;

    /// <summary>The size used for drawing: <see cref="fontSize"/>, or the best fit when that is on.</summary>
    public float effectiveFontSize { get; private set; }

    private float WrapWidth(Rect r) => horizontalOverflow == HorizontalWrapMode.Wrap ? MathF.Max(1f, r.width) : float.PositiveInfinity;

    private bool Bold => fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
    private bool Italic => fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;

    /// <summary>Lays out in canvas units at a size and width, reusing a kept layout when nothing changed.</summary>
    private TextRenderer.Layout MeasureUnits(float size, float wrap)
    {
        Measured? hit = null, oldest = null;
        foreach (var m in _measured)
        {
            if (m.Size == size && m.Wrap == wrap && m.Rich == richText && m.Style == fontStyle && m.Spacing == lineSpacing && m.Font == font
                && (ReferenceEquals(m.Text, _text) || m.Text == _text)) { hit = m; break; }
            if (oldest is null || m.LastUse < oldest.LastUse) oldest = m;
        }
        if (hit is null)
        {
            hit = oldest!;
            if (!(ReferenceEquals(hit.Text, _text) || hit.Text == _text) || hit.Rich != richText) TextRenderer.ParseInto(hit.L, _text, richText);
            TextRenderer.Measure(hit.L, size, Bold, Italic, font, wrap, lineSpacing);
            hit.Text = _text; hit.Rich = richText; hit.Size = size; hit.Wrap = wrap; hit.Style = fontStyle; hit.Spacing = lineSpacing; hit.Font = font;
        }
        hit.LastUse = ++_useClock;
        return hit.L;
    }

    private float ChooseSize(Rect r)
    {
        if (!resizeTextForBestFit) return _fontSize;
        if ((ReferenceEquals(_fitText, _text) || _fitText == _text) && _fitW == r.width && _fitH == r.height && _fitMin == resizeTextMinSize
            && _fitMax == resizeTextMaxSize && _fitStyle == fontStyle && _fitSpacing == lineSpacing && _fitWrap == horizontalOverflow)
            return _fitResult;
        int lo = Math.Max(1, resizeTextMinSize), hi = Math.Max(lo, resizeTextMaxSize);
        // Largest size whose block fits the rectangle (binary search; the smallest when nothing fits).
        var best = lo;
        var wrap = WrapWidth(r);
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var l = MeasureUnits(mid, wrap);
            if (l.Height <= r.height + 0.01f && l.Width <= r.width + 0.01f) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        _fitText = _text; _fitW = r.width; _fitH = r.height; _fitMin = resizeTextMinSize; _fitMax = resizeTextMaxSize;
        _fitStyle = fontStyle; _fitSpacing = lineSpacing; _fitWrap = horizontalOverflow; _fitResult = best;
        return best;
    }

    /// <summary>Width of the text on one line (no wrapping), canvas units.</summary>
    public override float preferredWidth => _text.Length == 0 ? 0 : MeasureUnits(_fontSize, float.PositiveInfinity).Width;

    /// <summary>Height of the text wrapped at the current width, canvas units.</summary>
    public override float preferredHeight
    {
        get
        {
            if (_text.Length == 0) return 0;
            var r = rectOrNull?.rect ?? default;
            return MeasureUnits(_fontSize, WrapWidth(r)).Height;
        }
    }

    /// <summary>Number of lines at the current width.</summary>
    public int lineCount
    {
        get
        {
            var r = rectOrNull?.rect ?? default;
            return _text.Length == 0 ? 0 : MeasureUnits(resizeTextForBestFit ? ChooseSize(r) : _fontSize, WrapWidth(r)).Lines.Count;
        }
    }

    /// <summary>The block's size in canvas units as drawn (after wrapping and best fit).</summary>
    public Vector2 GetRenderedSize()
    {
        var r = rectOrNull?.rect ?? default;
        var size = ChooseSize(r);
        var l = MeasureUnits(size, WrapWidth(r));
        return new Vector2(l.Width, l.Height);
    }

    internal override void Draw(UiDrawContext ctx, RectTransform rt)
    {
        if (_text.Length == 0) return;
        var baseColor = color;
        var a = FinalColor(baseColor, ctx.alpha);
        if (a.A == 0) return;
        var r = rt.rect;
        var size = ChooseSize(r);
        effectiveFontSize = size;
        var wrap = WrapWidth(r);
        var units = MeasureUnits(size, wrap);
        if (units.Lines.Count == 0) return;

        var scale = ctx.canvasScale <= 0 ? 1f : ctx.canvasScale;
        var hAlign = (int)alignment % 3;
        var bake = outlineWidth > 0 || shadowOffset != Vector2.Zero || HasColourSpans(units);
        EnsureRaster(size, wrap, scale, bake, baseColor, hAlign);
        if (_tex is null) return;

        var pad = TextRenderer.Pad(LookFor(scale, bake, baseColor, hAlign)) / scale;
        float bw = _texUsed.X / scale, bh = _texUsed.Y / scale;
        var blockW = units.Width;
        var blockH = units.Height;
        var x0 = hAlign switch { 1 => r.center.X - blockW * 0.5f, 2 => r.xMax - blockW, _ => r.xMin } - pad;
        var vAlign = (int)alignment / 3;
        var top = vAlign switch { 1 => r.center.Y + blockH * 0.5f, 2 => r.yMin + blockH, _ => r.yMax } + pad;
        float u1 = _texUsed.X / (float)_tex.Width, v1 = _texUsed.Y / (float)_tex.Height;
        var y0 = top - bh;
        var vv1 = v1;
        if (verticalOverflow == VerticalWrapMode.Truncate && y0 < r.yMin - pad && bh > 0)
        {
            // Cut whole lines that run below the rectangle.
            var keep = Math.Max(1, (int)MathF.Floor((top - pad - r.yMin + 0.01f) / Math.Max(0.001f, units.LineHeight)));
            if (keep < units.Lines.Count)
            {
                var keptH = keep * units.LineHeight + pad * 2;
                vv1 = v1 * (keptH / bh);
                y0 = top - keptH;
            }
        }
        var c = bake ? ColorMath.Mul(ColorMath.Mul(new Color((byte)255, (byte)255, (byte)255, baseColor.A), tint), ctx.alpha) : a;
        ctx.Begin(rt);
        ctx.Rect(_tex, x0, y0, x0 + bw, top, 0, 0, u1, vv1, c, snap: true);
    }

    private static bool HasColourSpans(TextRenderer.Layout l)
    {
        for (var i = 0; i < l.Spans.Count; i++)
            if (l.Spans[i].Color is not null) return true;
        return false;
    }

    private TextRenderer.Look LookFor(float scale, bool bake, Color baseColor, int hAlign) => new()
    {
        Bake = bake,
        BaseColor = baseColor,
        HAlign = hAlign,
        Outline = outlineWidth * scale,
        OutlineColor = outlineColor,
        Shadow = new Vector2(shadowOffset.X, -shadowOffset.Y) * scale,
        ShadowColor = shadowColor,
        Bold = Bold,
        Italic = Italic,
    };

    private void EnsureRaster(float size, float wrap, float scale, bool bake, Color baseColor, int hAlign)
    {
        var rgbChanged = bake && (_rBase.R != baseColor.R || _rBase.G != baseColor.G || _rBase.B != baseColor.B);
        var textChanged = !ReferenceEquals(_rText, _text) && _rText != _text;
        if (_tex is not null && !textChanged && !rgbChanged && _rSize == size && _rWrap == wrap && _rScale == scale && _rBake == bake
            && _rStyle == fontStyle && _rRich == richText && _rSpacing == lineSpacing && _rFont == font && _rHAlign == hAlign
            && _rOutline == outlineWidth && _rShadow == shadowOffset && (!bake || _rOutlineColor == outlineColor && _rShadowColor == shadowColor))
            return;
        if (textChanged || _rRich != richText || _tex is null) TextRenderer.ParseInto(_px, _text, richText);
        TextRenderer.Measure(_px, size * scale, Bold, Italic, font, float.IsPositiveInfinity(wrap) ? wrap : wrap * scale, lineSpacing);
        _tex = TextRenderer.Rasterise(_px, LookFor(scale, bake, baseColor, hAlign), _tex, "text " + name, out _texUsed);
        _rendered++;
        _rText = _text; _rSize = size; _rWrap = wrap; _rScale = scale; _rBake = bake; _rStyle = fontStyle; _rRich = richText;
        _rSpacing = lineSpacing; _rFont = font; _rHAlign = hAlign; _rOutline = outlineWidth; _rShadow = shadowOffset;
        _rBase = baseColor; _rOutlineColor = outlineColor; _rShadowColor = shadowColor;
    }

    /// <summary>The x (own space) just after the last character of the last line, and that line's vertical centre, for carets.</summary>
    internal Vector2 EndOfText()
    {
        var rt = rectOrNull;
        if (rt is null) return Vector2.Zero;
        var r = rt.rect;
        var size = ChooseSize(r);
        var l = MeasureUnits(size, WrapWidth(r));
        var hAlign = (int)alignment % 3;
        var vAlign = (int)alignment / 3;
        var lineH = l.LineHeight > 0 ? l.LineHeight : size * 1.2f;
        var blockH = Math.Max(l.Height, lineH);
        var top = vAlign switch { 1 => r.center.Y + blockH * 0.5f, 2 => r.yMin + blockH, _ => r.yMax };
        if (l.Lines.Count == 0)
        {
            var x = hAlign switch { 1 => r.center.X, 2 => r.xMax, _ => r.xMin };
            return new Vector2(x, top - lineH * 0.5f);
        }
        var last = l.Lines[^1];
        var x0 = hAlign switch { 1 => r.center.X - l.Width * 0.5f, 2 => r.xMax - l.Width, _ => r.xMin };
        var lx = x0 + hAlign switch { 1 => (l.Width - last.Width) * 0.5f, 2 => l.Width - last.Width, _ => 0f };
        // Trailing blanks are not part of the line's width but the caret goes after them.
        var trailing = 0f;
        var plain = l.PlainText;
        for (var k = last.End; k < plain.Length && plain[k] == ' '; k++) trailing += l.Glyphs[k].Advance;
        return new Vector2(lx + last.Width + trailing, top - (l.Lines.Count - 0.5f) * lineH);
    }

    internal float LineHeightUnits() => MeasureUnits(_fontSize, float.PositiveInfinity).LineHeight;
}
