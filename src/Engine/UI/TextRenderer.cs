using System.Text;
using Microsoft.Xna.Framework;
using SkiaSharp;

namespace MotoKestrel.Engine.UI;

/// <summary>
/// Lays out and rasterises label text with SkiaSharp. Latin text uses a system sans (DejaVu Sans
/// where present); characters the main face lacks (Chinese) come from the face the system's font
/// manager offers for them. Advances are linear (no hinting), so a layout measured in canvas units
/// scales exactly to the pixel size it is drawn at. Main thread only.
/// </summary>
internal static class TextRenderer
{
    private static SKTypeface? _regular, _bold;
    private static readonly Dictionary<int, SKTypeface?> Fallback = new();
    private static readonly Dictionary<string, (SKTypeface regular, SKTypeface bold)> Families = new(StringComparer.OrdinalIgnoreCase);
    private static bool _checked;
    private static readonly object Gate = new();

    /// <summary>Sample of the Chinese texts the game shows, used to find out whether they can be drawn.</summary>
    private const string ChineseProbe = "视频广告";

    internal static SKTypeface Regular => _regular ??= LoadFace(null, bold: false);
    internal static SKTypeface BoldFace => _bold ??= LoadFace(null, bold: true);

    private static SKTypeface LoadFace(string? family, bool bold)
    {
        var style = bold ? SKFontStyle.Bold : SKFontStyle.Normal;
        var fm = SKFontManager.Default;
        if (!string.IsNullOrEmpty(family))
        {
            var f = fm.MatchFamily(family, style);
            if (f is not null) return f;
        }
        foreach (var name in new[] { "DejaVu Sans", "Noto Sans", "Liberation Sans", "Arial", "Helvetica", "Segoe UI" })
        {
            var f = fm.MatchFamily(name, style);
            if (f is not null && f.FamilyName.Equals(name, StringComparison.OrdinalIgnoreCase)) return f;
        }
        return fm.MatchFamily(null, style) ?? SKTypeface.Default;
    }

    private static (SKTypeface regular, SKTypeface bold) Faces(string? family)
    {
        if (string.IsNullOrEmpty(family)) return (Regular, BoldFace);
        lock (Gate)
        {
            if (!Families.TryGetValue(family, out var f))
            {
                f = (LoadFace(family, false), LoadFace(family, true));
                Families[family] = f;
            }
            return f;
        }
    }

    /// <summary>Logs one line at start-up when no installed font can draw Chinese characters; text still works without it.</summary>
    internal static void CheckFontsOnce()
    {
        lock (Gate)
        {
            if (_checked) return;
            _checked = true;
        }
        try { ReportChineseFont(ch => FaceFor(Regular, ch) is not null); }
        catch (Exception e)
        {
            Log.Warning($"UI text: fonts could not be read ({e.Message}); labels may stay empty.");
        }
    }

    /// <summary>Writes the one warning line when a sample of Chinese text cannot be drawn; returns whether it can.</summary>
    internal static bool ReportChineseFont(Func<char, bool> canDraw)
    {
        foreach (var ch in ChineseProbe)
        {
            if (canDraw(ch)) continue;
            Log.Warning("UI text: no installed font has Chinese characters (install fonts-droid-fallback or fonts-noto-cjk); Chinese labels will show empty boxes.");
            return false;
        }
        return true;
    }

    /// <summary>The face to draw a character with: the main face when it has it, else the system's choice, else null.</summary>
    private static SKTypeface? FaceFor(SKTypeface primary, int cp)
    {
        if (Has(primary, cp)) return primary;
        lock (Gate)
        {
            if (Fallback.TryGetValue(cp, out var f)) return f;
            f = SKFontManager.Default.MatchCharacter(cp);
            if (f is not null && !Has(f, cp)) f = null;
            Fallback[cp] = f;
            return f;
        }
    }

    private static readonly Dictionary<SKTypeface, SKFont> ProbeFonts = new();

    private static bool Has(SKTypeface face, int cp)
    {
        lock (Gate)
        {
            if (!ProbeFonts.TryGetValue(face, out var f))
            {
                f = new SKFont(face, 12);
                ProbeFonts[face] = f;
            }
            return f.ContainsGlyph(cp);
        }
    }

    internal struct Line
    {
        public int Start, End; // characters [Start, End) of the plain text, trailing blanks excluded
        public float Width;
    }

    internal struct Glyph
    {
        public SKTypeface Face;
        public float Advance;
        public int Span;
        public bool FakeBold;
    }

    /// <summary>A measured block of text; reused between layouts of the same label.</summary>
    internal sealed class Layout
    {
        public readonly StringBuilder Plain = new();
        public readonly List<TextSpan> Spans = new();
        public readonly List<Line> Lines = new();
        public Glyph[] Glyphs = Array.Empty<Glyph>();
        public float Size;
        public float LineHeight;
        public float Ascent;
        public float Width, Height;
        public string PlainText = "";
    }

    public static void ParseInto(Layout l, string text, bool rich)
    {
        if (rich) RichText.Parse(text, l.Plain, l.Spans);
        else
        {
            l.Plain.Clear().Append(text);
            l.Spans.Clear();
            if (text.Length > 0) l.Spans.Add(new TextSpan(0, text.Length, null, false, false));
        }
        l.PlainText = l.Plain.ToString();
    }

    private static SKFont MakeFont(SKTypeface face, float size, bool fakeBold, bool italic) => new(face, size)
    {
        Subpixel = true,
        LinearMetrics = true,
        Hinting = SKFontHinting.None,
        Edging = SKFontEdging.Antialias,
        Embolden = fakeBold,
        SkewX = italic ? -0.2f : 0f,
    };

    /// <summary>Measures the parsed text at a size (units of the result are those of the size) and breaks it into lines no wider than wrapWidth.</summary>
    public static void Measure(Layout l, float size, bool bold, bool italic, string? family, float wrapWidth, float lineSpacing)
    {
        var (regular, boldFace) = Faces(family);
        var plain = l.PlainText;
        if (l.Glyphs.Length < plain.Length) l.Glyphs = new Glyph[Math.Max(plain.Length, l.Glyphs.Length * 2)];
        l.Size = size;
        l.Lines.Clear();
        using var metricsFont = MakeFont(regular, size, false, false);
        var m = metricsFont.Metrics;
        l.Ascent = -m.Ascent;
        l.LineHeight = (m.Descent - m.Ascent + m.Leading) * (lineSpacing <= 0 ? 1 : lineSpacing);
        if (plain.Length == 0) { l.Width = 0; l.Height = 0; return; }

        // Advances, one font per face and look.
        var fonts = new Dictionary<(SKTypeface, bool, bool), SKFont>();
        try
        {
            var si = 0;
            for (var i = 0; i < plain.Length; i++)
            {
                while (si < l.Spans.Count - 1 && i >= l.Spans[si].Start + l.Spans[si].Length) si++;
                var sp = l.Spans.Count > 0 ? l.Spans[si] : default;
                var b = bold || sp.Bold;
                var it = italic || sp.Italic;
                var primary = b ? boldFace : regular;
                int cp = plain[i];
                var face = char.IsSurrogate(plain[i]) ? primary : FaceFor(primary, cp) ?? primary;
                var fake = b && face != boldFace && !face.IsBold;
                ref var g = ref l.Glyphs[i];
                g.Face = face;
                g.Span = si;
                g.FakeBold = fake;
                if (plain[i] == '\n') { g.Advance = 0; continue; }
                if (!fonts.TryGetValue((face, fake, it), out var font))
                {
                    font = MakeFont(face, size, fake, it);
                    fonts[(face, fake, it)] = font;
                }
                g.Advance = font.MeasureText(plain.AsSpan(i, 1));
            }
        }
        finally
        {
            foreach (var f in fonts.Values) f.Dispose();
        }

        // Greedy line breaking: after blanks, around ideographs, or inside a word that alone is too wide.
        var lineStart = 0;
        var width = 0f;
        var lastBreak = -1; // index where the next line would start if this one broke now
        var max = 0f;
        for (var i = 0; i < plain.Length; i++)
        {
            var ch = plain[i];
            if (ch == '\n')
            {
                AddLine(l, plain, lineStart, i, ref max);
                lineStart = i + 1; width = 0; lastBreak = -1;
                continue;
            }
            var adv = l.Glyphs[i].Advance;
            if (IsIdeograph(ch) && i > lineStart) lastBreak = i;
            if (width + adv > wrapWidth + 0.01f && i > lineStart && ch != ' ')
            {
                var next = lastBreak > lineStart ? lastBreak : i;
                AddLine(l, plain, lineStart, next, ref max);
                lineStart = next;
                while (lineStart < i && plain[lineStart] == ' ') lineStart++;
                width = 0;
                for (var k = lineStart; k < i; k++) width += l.Glyphs[k].Advance;
                lastBreak = -1;
            }
            width += adv;
            if (ch == ' ' || IsIdeograph(ch)) lastBreak = i + 1;
        }
        AddLine(l, plain, lineStart, plain.Length, ref max);
        l.Width = max;
        l.Height = l.Lines.Count * l.LineHeight;
    }

    private static void AddLine(Layout l, string plain, int start, int end, ref float max)
    {
        var e = end;
        while (e > start && plain[e - 1] == ' ') e--;
        var w = 0f;
        for (var k = start; k < e; k++) w += l.Glyphs[k].Advance;
        l.Lines.Add(new Line { Start = start, End = e, Width = w });
        if (w > max) max = w;
    }

    private static bool IsIdeograph(char c) => c >= '\u2E80' && c <= '\u9FFF' || c >= '\uF900' && c <= '\uFAFF' || c >= '\uFF00' && c <= '\uFFEF' || c >= '\u3000' && c <= '\u303F';

    /// <summary>What a rasterised label looks like besides its layout.</summary>
    internal struct Look
    {
        public bool Bake;          // colours are in the texture (rich colours, outline or shadow)
        public Color BaseColor;    // the label's colour, used for uncoloured runs when baking
        public int HAlign;         // 0 left, 1 centre, 2 right (lines within the block)
        public float Outline;      // outline width in pixels, 0 for none
        public Color OutlineColor;
        public Vector2 Shadow;     // shadow offset in pixels (x right, y down), zero for none
        public Color ShadowColor;
        public bool Bold, Italic;
    }

    /// <summary>Padding around the block so antialiased edges, outlines and shadows are not cut.</summary>
    internal static int Pad(in Look look) => 2 + (int)MathF.Ceiling(look.Outline + MathF.Max(MathF.Abs(look.Shadow.X), MathF.Abs(look.Shadow.Y)));

    /// <summary>
    /// Draws a layout measured at pixel size into a texture (reused when large enough). Returns the texture;
    /// <paramref name="used"/> receives the drawn size in pixels, padding included.
    /// </summary>
    public static Texture Rasterise(Layout l, in Look look, Texture? reuse, string name, out Point used)
    {
        var pad = Pad(look);
        var w = Math.Max(1, (int)MathF.Ceiling(l.Width) + pad * 2);
        var h = Math.Max(1, (int)MathF.Ceiling(l.Height) + pad * 2);
        used = new Point(w, h);
        var tex = reuse;
        if (tex is null || tex.Width < w || tex.Height < h)
            tex = new Texture(name, RoundUp(w, 32), RoundUp(h, 16));
        else Array.Clear(tex.Pixels);
        if (l.Lines.Count == 0 || l.Width <= 0) { tex.MarkChanged(); return tex; }

        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            if (look.Shadow != Vector2.Zero && look.ShadowColor.A > 0)
                DrawLines(canvas, l, look, pad + look.Shadow.X, pad + look.Shadow.Y, Pass.Shadow);
            if (look.Outline > 0 && look.OutlineColor.A > 0)
                DrawLines(canvas, l, look, pad, pad, Pass.Outline);
            DrawLines(canvas, l, look, pad, pad, Pass.Fill);
        }
        CopyUnpremultiplied(bmp, tex, w, h);
        tex.MarkChanged();
        return tex;
    }

    private enum Pass { Shadow, Outline, Fill }

    private static void DrawLines(SKCanvas canvas, Layout l, in Look look, float ox, float oy, Pass pass)
    {
        using var paint = new SKPaint { IsAntialias = true };
        if (pass == Pass.Outline)
        {
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = look.Outline * 2;
            paint.StrokeJoin = SKStrokeJoin.Round;
        }
        var plain = l.PlainText;
        for (var li = 0; li < l.Lines.Count; li++)
        {
            var line = l.Lines[li];
            var x = ox + look.HAlign switch { 1 => (l.Width - line.Width) * 0.5f, 2 => l.Width - line.Width, _ => 0f };
            var baseline = oy + li * l.LineHeight + l.Ascent;
            var i = line.Start;
            while (i < line.End)
            {
                // A run of characters with one face and one look.
                var g = l.Glyphs[i];
                var j = i + 1;
                while (j < line.End && l.Glyphs[j].Face == g.Face && l.Glyphs[j].Span == g.Span && l.Glyphs[j].FakeBold == g.FakeBold) j++;
                var runWidth = 0f;
                for (var k = i; k < j; k++) runWidth += l.Glyphs[k].Advance;
                var span = l.Spans[g.Span];
                var italic = look.Italic || span.Italic;
                paint.Color = pass switch
                {
                    Pass.Shadow => ToSk(look.ShadowColor),
                    Pass.Outline => ToSk(look.OutlineColor),
                    _ => look.Bake ? ToSk(span.Color ?? WithAlpha(look.BaseColor, 255)) : span.Color is { } sc ? ToSk(sc) : SKColors.White,
                };
                using var font = MakeFont(g.Face, l.Size, g.FakeBold, italic);
                canvas.DrawText(plain.Substring(i, j - i), x, baseline, SKTextAlign.Left, font, paint);
                x += runWidth;
                i = j;
            }
        }
    }

    private static Color WithAlpha(Color c, byte a) { c.A = a; return c; }

    private static SKColor ToSk(Color c) => new(c.R, c.G, c.B, c.A);

    private static int RoundUp(int v, int m) => (v + m - 1) / m * m;

    private static void CopyUnpremultiplied(SKBitmap bmp, Texture tex, int w, int h)
    {
        var src = bmp.GetPixelSpan();
        var rowBytes = bmp.RowBytes;
        var dst = tex.Pixels;
        var dstRow = tex.Width * 4;
        for (var y = 0; y < h; y++)
        {
            var s = y * rowBytes;
            var d = y * dstRow;
            for (var x = 0; x < w; x++, s += 4, d += 4)
            {
                var a = src[s + 3];
                if (a == 0) continue;
                if (a == 255)
                {
                    dst[d] = src[s]; dst[d + 1] = src[s + 1]; dst[d + 2] = src[s + 2]; dst[d + 3] = 255;
                    continue;
                }
                dst[d] = (byte)Math.Min(255, src[s] * 255 / a);
                dst[d + 1] = (byte)Math.Min(255, src[s + 1] * 255 / a);
                dst[d + 2] = (byte)Math.Min(255, src[s + 2] * 255 / a);
                dst[d + 3] = a;
            }
        }
    }
}
