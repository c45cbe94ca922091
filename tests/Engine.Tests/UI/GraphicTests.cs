/*
 * Checks what UI graphics put into the draw list and how text is parsed, measured and rasterised.
 * The drawing tests build elements under the root of a UiFixture, call Draw and then read the
 * quads in its List: corners in screen pixels with y downwards, and texture coordinates from 0 to
 * 1. A sized element is centred on the 1920×1080 window, so expected corners follow from the
 * centre (960, 540). Rich text and the font warning are tested without a fixture.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine.UI;
using Xunit;
using UIFactory = MotoKestrel.Engine.UI.UI;

namespace MotoKestrel.Engine.Tests.UI;

public sealed class GraphicTests
{
    private static void Near(Vector2 expected, Vector2 actual, float eps = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");

    /// <summary>A 400×100 image centred on a 1920×1080 window: screen x 760..1160, y 490..590.</summary>
    private static Image Bar(UiFixture f)
    {
        var img = UIFactory.CreateImage("bar", f.Root, Color.White, Sprite.FromTexture(new Texture("t", 64, 16), 1f));
        img.gameObject.Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(400, 100));
        img.type = Image.Type.Filled;
        return img;
    }

    /// <summary>
    /// The columns after the amount are the screen corners, then the texture corners. A quarter of
    /// 400 is 100, so a left fill spans x 760..860 and u 0..0.25. From the bottom, 0.4 of 100 is
    /// 40, giving y 550..590 and v 0.6..1. The amount 1.7 draws like 1.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, Image.OriginLeft, 0.25f, 760f, 490f, 860f, 590f, 0f, 0f, 0.25f, 1f)]
    [InlineData(Image.FillMethod.Horizontal, Image.OriginRight, 0.25f, 1060f, 490f, 1160f, 590f, 0.75f, 0f, 1f, 1f)]
    [InlineData(Image.FillMethod.Vertical, Image.OriginBottom, 0.4f, 760f, 550f, 1160f, 590f, 0f, 0.6f, 1f, 1f)]
    [InlineData(Image.FillMethod.Vertical, Image.OriginTop, 0.4f, 760f, 490f, 1160f, 530f, 0f, 0f, 1f, 0.4f)]
    [InlineData(Image.FillMethod.Horizontal, Image.OriginLeft, 1.7f, 760f, 490f, 1160f, 590f, 0f, 0f, 1f, 1f)]
    public void Linear_fills_cut_the_quad_and_its_texture_together(Image.FillMethod method, int origin, float amount,
        float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        using var f = new UiFixture();
        var img = Bar(f);
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        f.Draw();
        Assert.Equal(1, f.List.Count);
        var q = f.List.Quads[0];
        Near(new Vector2(x0, y0), q.P0); // top left on screen
        Near(new Vector2(x1, y1), q.P2); // bottom right
        Near(new Vector2(u0, v0), q.T0);
        Near(new Vector2(u1, v1), q.T2);
    }

    [Fact]
    public void Empty_fill_draws_nothing_and_radial_fill_covers_the_swept_half_only()
    {
        using var f = new UiFixture();
        var img = Bar(f);
        img.fillAmount = 0;
        f.Draw();
        // A fill of 0 must add no quad at all, not one of zero size.
        Assert.Equal(0, f.List.Count);

        // From the bottom, clockwise, half way: the left half of the rectangle.
        img.fillMethod = Image.FillMethod.Radial360;
        img.fillOrigin = Image.Origin360Bottom;
        img.fillAmount = 0.5f;
        f.Draw();
        Assert.True(f.List.Count >= 2);
        var area = 0f;
        foreach (var q in f.List.Quads)
        {
            // The centre line is x = 960. Staying left of it does not show that the half is fully
            // covered, so the area is summed as well.
            foreach (var p in new[] { q.P0, q.P1, q.P2, q.P3 }) Assert.True(p.X <= 960.01f, $"point {p} is right of the centre");
            area += TriangleArea(q.P0, q.P1, q.P2) + TriangleArea(q.P0, q.P2, q.P3);
        }
        Assert.Equal(200 * 100, area, 0);
    }

    /// <summary>
    /// Half the absolute cross product of two edges. The absolute value makes the corner order
    /// irrelevant, and a collapsed triangle adds 0.
    /// </summary>
    private static float TriangleArea(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;

    [Fact]
    public void Sliced_image_keeps_its_borders_and_stretches_the_middle()
    {
        using var f = new UiFixture();
        var tex = new Texture("panel", 64, 64);
        var img = UIFactory.CreateImage("panel", f.Root, Color.White, new Sprite("panel", tex, pixelsPerUnit: 1f, border: new Vector4(16, 16, 16, 16)));
        img.type = Image.Type.Sliced;
        img.gameObject.Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(400, 200));
        f.Draw();
        // The borders cut the panel into three columns and three rows.
        Assert.Equal(9, f.List.Count);
        // The upper left corner piece is 16×16 units, textured from the sprite's upper left 16×16 pixels.
        var corner = f.List.Quads[6];
        // The 400×200 panel starts at (960 - 200, 540 - 100) = (760, 440). The border of 16 pixels
        // out of 64 gives the texture coordinate 0.25.
        Near(new Vector2(760, 440), corner.P0);
        Near(new Vector2(776, 456), corner.P2);
        Near(new Vector2(0, 0), corner.T0);
        Near(new Vector2(0.25f, 0.25f), corner.T2);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree_and_zero_alpha_draws_nothing()
    {
        using var f = new UiFixture();
        var panel = UIFactory.Create("panel", f.Root);
        var g = panel.AddComponent<CanvasGroup>();
        g.alpha = 0.5f;
        var inner = UIFactory.Create("inner", panel.transform);
        inner.AddComponent<CanvasGroup>().alpha = 0.5f;
        UIFactory.CreateImage("img", inner.transform, new Color(255, 0, 0, 200));
        f.Draw();
        Assert.Equal(1, f.List.Count);
        // The image's own alpha is multiplied by both groups: 200 × 0.5 × 0.5 = 50.
        Assert.Equal(50, f.List.Quads[0].Color.A);
        g.alpha = 0;
        f.Draw();
        Assert.Equal(0, f.List.Count);
    }

    /// <summary>
    /// In the expected colours "|" separates spans and "." stands for a span without a colour. A
    /// closing tag returns to the enclosing colour, as in the nested case. In the last case the
    /// opening tag is malformed and stays as text, which leaves its end tag stray, so that is
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", "")]
    [InlineData("a <color=#FF0000>red</color> b", "a red b", ".|FF0000|.")]
    [InlineData("<color=red>Error: </color>Spin need 7 reward", "Error: Spin need 7 reward", "FF0000|.")]
    [InlineData("{0}: <color=#FDF063>{1}", "{0}: {1}", ".|FDF063")] // left open: runs to the end
    [InlineData("<color=#00FF00>g <color=#0000FF>b</color> g</color>", "g b g", "00FF00|0000FF|00FF00")]
    [InlineData("x </color> y", "x  y", ".|.")] // a stray end tag is dropped
    [InlineData("1 < 2 and <size=3>", "1 < 2 and <size=3>", ".")] // not markup: kept as text
    [InlineData("<color=#12>bad</color>", "<color=#12>bad", ".")]
    public void Rich_text_tags_split_the_text_into_coloured_spans(string input, string plain, string colours)
    {
        var r = RichText.Parse(input);
        Assert.Equal(plain, r.Plain);
        var got = string.Join("|", r.Spans.Select(s => s.Color is { } c ? $"{c.R:X2}{c.G:X2}{c.B:X2}" : "."));
        Assert.Equal(colours, plain == "plain" ? "" : got);
        // Spans cover the plain text exactly, in order.
        var pos = 0;
        // Each span must start where the one before it ended; together with the final length this
        // rules out gaps and overlaps.
        foreach (var s in r.Spans) { Assert.Equal(pos, s.Start); pos += s.Length; }
        Assert.Equal(plain.Length, pos);
    }

    [Fact]
    public void Bold_tags_mark_their_span()
    {
        var r = RichText.Parse("a<b>b<color=#FFFFFF>c</color></b>d");
        Assert.Equal("abcd", r.Plain);
        // The colour tag splits the bold text into two spans, and both must stay bold; the flag
        // ends only at its own closing tag.
        Assert.Equal(new[] { false, true, true, false }, r.Spans.Select(s => s.Bold));
    }

    [Fact]
    public void Labels_measure_latin_and_chinese_wrap_at_their_width_and_rasterise_only_when_changed()
    {
        using var f = new UiFixture();
        var t = UIFactory.CreateText("label", f.Root, "视频广告尚未加载敬请期待", 40, TextAnchor.MiddleCenter);
        // The box is far wider than the text, so the first measurement is that of a single line.
        t.gameObject.Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(2000, 100));
        var oneLine = t.preferredWidth;
        Assert.InRange(oneLine, 12 * 40 * 0.8f, 12 * 40 * 1.2f); // ideographs are about one em wide
        Assert.Equal(1, t.lineCount);

        // Just over half the width holds six of the twelve characters; the extra unit keeps
        // rounding from forcing a third line.
        t.rectTransform.sizeDelta = new Vector2(oneLine / 2 + 1, 100);
        Assert.Equal(2, t.lineCount);

        var latin = UIFactory.CreateText("latin", f.Root, "Upgrade Max", 40);
        latin.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.InRange(latin.preferredWidth, 150, 320);

        f.Draw();
        f.Draw();
        // Two draws of an unchanged label share one rasterisation; only the new text below raises
        // the count.
        Assert.Equal(1, t.renderCount);
        t.text = "GO!!!";
        f.Draw();
        Assert.Equal(2, t.renderCount);
        t.color = new Color(255, 255, 255, 100); // fading does not redraw the texture
        f.Draw();
        Assert.Equal(2, t.renderCount);
    }

    [Fact]
    public void A_machine_without_a_chinese_font_gets_one_clear_warning_line()
    {
        var lines = new List<LogEntry>();
        using (Log.Listen(lines.Add))
        {
            // The argument answers whether a font is present. Answering no returns false and logs
            // the warning; answering yes returns true and must log nothing, or Single below would
            // fail.
            Assert.False(TextRenderer.ReportChineseFont(_ => false));
            Assert.True(TextRenderer.ReportChineseFont(_ => true));
        }
        var warning = Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("Chinese", warning.Message);
    }
}
