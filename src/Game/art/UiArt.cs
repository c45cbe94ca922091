using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using SkiaSharp;

namespace MotoKestrel.Game.Art;

/// <summary>
/// The pictures of the UI kit: panels, buttons (normal and pressed), the coin-counter pill, bars
/// and badges. Stretchable pieces are nine-sliced; the transparent margin a picture keeps for its
/// shadow is reported by <see cref="ArtLibrary.Padding"/> so that the kit can place the visible shape exactly.
/// </summary>
public static class UiArt
{
    /// <summary>Transparent margins of a picture in canvas units: X left, Y bottom, Z right, W top.</summary>
    public readonly record struct Margins(float Left, float Bottom, float Right, float Top)
    {
        public Vector4 AsVector => new(Left, Bottom, Right, Top);
    }

    // ---------------- panels ----------------

    public const float PanelRadius = 24f;
    public static readonly Margins PanelPadding = new(12, 16, 12, 10);

    /// <summary>A rounded card with a soft shadow, a faint vertical gradient and an inner edge line.</summary>
    public static Sprite Panel(string name, Color top, Color bottom, Color edge, float shadowAlpha = 0.28f)
    {
        var pad = PanelPadding;
        const float r = PanelRadius;
        const float middle = 8f;
        var w = pad.Left + 2 * r + middle + pad.Right;
        var h = pad.Top + 2 * r + middle + pad.Bottom;
        return Raster.Sprite(name, w, h, c =>
        {
            var body = Shapes.Round(pad.Left, pad.Top, w - pad.Right, h - pad.Bottom, r);
            Shapes.Shadow(c, body, 5f, 5f, Palette.Shadow.Sk(shadowAlpha));
            using (var fill = Shapes.Fill(Shapes.Vertical(body.Rect.Top, body.Rect.Bottom, top.Sk(), bottom.Sk())))
                c.DrawRoundRect(body, fill);
            // A bright rim along the top fading out, and a thin edge line all round.
            var inner = Shapes.Round(body.Rect.Left + 1.5f, body.Rect.Top + 1.5f, body.Rect.Right - 1.5f, body.Rect.Bottom - 1.5f, r - 1.5f);
            using (var rim = Shapes.Stroke(SKColors.White, 2f))
            {
                rim.Shader = Shapes.Vertical(body.Rect.Top, body.Rect.Top + 2 * r, new SKColor(255, 255, 255, 150), new SKColor(255, 255, 255, 0));
                c.DrawRoundRect(inner, rim);
            }
            using (var line = Shapes.Stroke(edge.Sk(), 2f))
                c.DrawRoundRect(Shapes.Round(body.Rect.Left + 1, body.Rect.Top + 1, body.Rect.Right - 1, body.Rect.Bottom - 1, r - 1), line);
        }, new Vector4(pad.Left + r, pad.Bottom + r, pad.Right + r, pad.Top + r));
    }

    // ---------------- buttons ----------------

    public const float ButtonRadius = 18f;
    /// <summary>Height of the darker base that shows below the face; a pressed face sinks into it.</summary>
    public const float ButtonDepth = 6f;
    /// <summary>How far the face (and its label) moves down when pressed.</summary>
    public const float ButtonPressShift = 4f;
    public static readonly Margins ButtonPadding = new(8, 10, 8, 6);

    /// <summary>
    /// A raised button: face with a light-to-mid gradient and a gloss, a darker base below it and a
    /// soft shadow. The pressed look sinks the face into the base, darkens it and tightens the shadow.
    /// Normal and pressed have the same size and slices, so they swap without moving anything.
    /// </summary>
    public static Sprite Button(string name, KitColor color, bool pressed)
    {
        var s = Shades.Of(color);
        var pad = ButtonPadding;
        const float r = ButtonRadius;
        const float faceH = 48f;
        const float middle = 8f;
        var w = pad.Left + 2 * r + middle + pad.Right;
        var h = pad.Top + faceH + ButtonDepth + pad.Bottom;
        return Raster.Sprite(name, w, h, c =>
        {
            var left = pad.Left;
            var right = w - pad.Right;
            var faceTop = pad.Top + (pressed ? ButtonPressShift : 0f);
            var baseRect = Shapes.Round(left, pad.Top + ButtonDepth, right, pad.Top + faceH + ButtonDepth, r);
            var face = Shapes.Round(left, faceTop, right, faceTop + faceH, r);

            if (pressed) Shapes.Shadow(c, baseRect, 1.5f, 1.5f, Palette.Shadow.Sk(0.30f));
            else Shapes.Shadow(c, baseRect, 3.5f, 3.5f, Palette.Shadow.Sk(0.35f));

            using (var b = Shapes.Fill(Shapes.Vertical(baseRect.Rect.Top, baseRect.Rect.Bottom, s.Dark.Sk(), s.Dark.Mix(Palette.Navy, 0.25f).Sk())))
                c.DrawRoundRect(baseRect, b);

            var topCol = pressed ? s.Mid : s.Light;
            var botCol = pressed ? s.Mid.Mix(s.Dark, 0.35f) : s.Mid;
            using (var f = Shapes.Fill(Shapes.Vertical(face.Rect.Top, face.Rect.Bottom, topCol.Sk(), botCol.Sk())))
                c.DrawRoundRect(face, f);

            // Gloss over the upper part of the face.
            var gloss = Shapes.Round(left + 4, faceTop + 3, right - 4, faceTop + faceH * 0.46f, r - 4);
            using (var g = Shapes.Fill(Shapes.Vertical(gloss.Rect.Top, gloss.Rect.Bottom,
                       new SKColor(255, 255, 255, (byte)(pressed ? 60 : 95)), new SKColor(255, 255, 255, 12))))
                c.DrawRoundRect(gloss, g);

            using (var edge = Shapes.Stroke(s.Dark.Sk(0.45f), 1.5f))
                c.DrawRoundRect(Shapes.Round(left + 0.75f, faceTop + 0.75f, right - 0.75f, faceTop + faceH - 0.75f, r - 0.75f), edge);
        }, new Vector4(pad.Left + r, pad.Bottom + ButtonDepth + r, pad.Right + r, pad.Top + r + ButtonPressShift));
    }

    // ---------------- pills, bars, badges ----------------

    public static readonly Margins PillPadding = new(4, 4, 4, 4);

    /// <summary>A dark translucent capsule behind a coin counter or any short value.</summary>
    public static Sprite Pill(string name, Color fill, float alpha)
    {
        var pad = PillPadding;
        const float bodyH = 46f;
        const float r = 22f;
        var w = pad.Left + 2 * r + 8 + pad.Right;
        var h = pad.Top + bodyH + pad.Bottom;
        return Raster.Sprite(name, w, h, c =>
        {
            var body = Shapes.Round(pad.Left, pad.Top, w - pad.Right, h - pad.Bottom, r);
            using (var f = Shapes.Fill(Shapes.Vertical(body.Rect.Top, body.Rect.Bottom, fill.Sk(alpha * 1.1f), fill.Sk(alpha * 0.85f))))
                c.DrawRoundRect(body, f);
            // Inner shadow along the top: the capsule looks set into the screen.
            c.Save();
            c.ClipRoundRect(body, antialias: true);
            using (var inner = Shapes.Stroke(Palette.Shadow.Sk(0.35f), 4f))
            {
                inner.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2f);
                c.DrawRoundRect(Shapes.Round(body.Rect.Left - 1, body.Rect.Top + 1, body.Rect.Right + 1, body.Rect.Bottom + 6, r), inner);
            }
            c.Restore();
            using (var line = Shapes.Stroke(new SKColor(255, 255, 255, 60), 1.5f))
                c.DrawRoundRect(Shapes.Round(body.Rect.Left + 0.75f, body.Rect.Top + 0.75f, body.Rect.Right - 0.75f, body.Rect.Bottom - 0.75f, r - 0.75f), line);
        }, new Vector4(pad.Left + r, pad.Bottom + r, pad.Right + r, pad.Top + r));
    }

    public const float BarHeight = 30f;
    /// <summary>Gap between the bar's trough and its fill.</summary>
    public const float BarInset = 4f;

    /// <summary>The trough of a progress bar: a dark capsule with an inner shadow.</summary>
    public static Sprite BarBackground(string name)
    {
        const float r = BarHeight / 2f - 1f;
        var w = 2 * r + 8;
        var h = BarHeight;
        return Raster.Sprite(name, w, h, c =>
        {
            var body = Shapes.Round(0.5f, 0.5f, w - 0.5f, h - 0.5f, r);
            using (var f = Shapes.Fill(Shapes.Vertical(0, h, Palette.Navy.Sk(0.75f), Palette.NavySoft.Sk(0.70f))))
                c.DrawRoundRect(body, f);
            c.Save();
            c.ClipRoundRect(body, antialias: true);
            using (var inner = Shapes.Stroke(new SKColor(0, 0, 0, 90), 4f))
            {
                inner.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f);
                c.DrawRoundRect(Shapes.Round(body.Rect.Left - 1, body.Rect.Top + 1.5f, body.Rect.Right + 1, body.Rect.Bottom + 5, r), inner);
            }
            c.Restore();
            using (var line = Shapes.Stroke(new SKColor(255, 255, 255, 70), 1.2f))
                c.DrawRoundRect(Shapes.Round(1.1f, 1.1f, w - 1.1f, h - 1.1f, r - 0.6f), line);
        }, new Vector4(r + 1, h / 2 - 1, r + 1, h / 2 - 1));
    }

    /// <summary>The fill of a progress bar: a bright capsule with a gloss line (height <see cref="BarHeight"/> − 2 × <see cref="BarInset"/>).</summary>
    public static Sprite BarFill(string name, KitColor color)
    {
        var s = Shades.Of(color);
        var h = BarHeight - 2 * BarInset;
        var r = h / 2f;
        var w = 2 * r + 8;
        return Raster.Sprite(name, w, h, c =>
        {
            var body = Shapes.Round(0, 0, w, h, r);
            using (var f = Shapes.Fill(Shapes.Vertical(0, h, new[] { s.Light.Sk(), s.Mid.Sk(), s.Dark.Sk() }, new[] { 0f, 0.55f, 1f })))
                c.DrawRoundRect(body, f);
            using (var g = Shapes.Fill(new SKColor(255, 255, 255, 90)))
                c.DrawRoundRect(Shapes.Round(r * 0.6f, 2.5f, w - r * 0.6f, h * 0.42f, h * 0.2f), g);
        }, new Vector4(r, r - 1, r, r - 1));
    }

    public const float BadgeSize = 44f;

    /// <summary>A round notice badge: a coloured disc with a white ring and a small shadow; the number is a text on top.</summary>
    public static Sprite Badge(string name, KitColor color)
    {
        var s = Shades.Of(color);
        var size = BadgeSize;
        return Raster.Sprite(name, size, size, c =>
        {
            var cx = size / 2f;
            var cy = size / 2f - 1f;
            var outer = size / 2f - 3f;
            using (var sh = Shapes.Circle(cx, cy, outer)) Shapes.Shadow(c, sh, 1.5f, 1.8f, Palette.Shadow.Sk(0.40f));
            using (var ring = Shapes.Fill(SKColors.White)) c.DrawCircle(cx, cy, outer, ring);
            var inner = outer - 3f;
            using (var disc = Shapes.Fill(Shapes.Vertical(cy - inner, cy + inner, s.Light.Sk(), s.Mid.Sk(), s.Dark.Sk())))
                c.DrawCircle(cx, cy, inner, disc);
            using (var gloss = Shapes.Fill(new SKColor(255, 255, 255, 70)))
                c.DrawOval(new SKRect(cx - inner * 0.62f, cy - inner * 0.88f, cx + inner * 0.62f, cy - inner * 0.12f), gloss);
        });
    }

    // ---------------- plain shapes for tinting ----------------

    /// <summary>A white rounded rectangle (nine-sliced) to tint: highlights, selections, backdrops.</summary>
    public static Sprite RoundWhite(string name, float radius)
    {
        var size = 2 * radius + 8;
        return Raster.Sprite(name, size, size, c =>
        {
            using var p = Shapes.Fill(SKColors.White);
            c.DrawRoundRect(Shapes.Round(0, 0, size, size, radius), p);
        }, new Vector4(radius, radius, radius, radius));
    }

    public static Sprite CircleWhite(string name, float diameter) => Raster.Sprite(name, diameter, diameter, c =>
    {
        using var p = Shapes.Fill(SKColors.White);
        c.DrawCircle(diameter / 2f, diameter / 2f, diameter / 2f - 0.5f, p);
    });

    /// <summary>A white radial glow fading to nothing, for rewards and highlights (tint it).</summary>
    public static Sprite Glow(string name, float diameter) => Raster.Sprite(name, diameter, diameter, c =>
    {
        var r = diameter / 2f;
        using var p = Shapes.Fill(Shapes.Radial(r, r, r,
            new[] { new SKColor(255, 255, 255, 235), new SKColor(255, 255, 255, 110), new SKColor(255, 255, 255, 0) },
            new[] { 0f, 0.35f, 1f }));
        c.DrawCircle(r, r, r, p);
    });

    /// <summary>Rays around a centre, white, for reward backdrops (tint and rotate it).</summary>
    public static Sprite Rays(string name, float diameter, int rays = 12) => Raster.Sprite(name, diameter, diameter, c =>
    {
        var r = diameter / 2f;
        using var path = Shapes.Build(b =>
        {
            for (var i = 0; i < rays; i++)
            {
                var a0 = (i - 0.22f) * 2 * MathF.PI / rays;
                var a1 = (i + 0.22f) * 2 * MathF.PI / rays;
                b.MoveTo(r, r);
                b.LineTo(r + r * MathF.Cos(a0), r + r * MathF.Sin(a0));
                b.LineTo(r + r * MathF.Cos(a1), r + r * MathF.Sin(a1));
                b.Close();
            }
        });
        using var p = Shapes.Fill(Shapes.Radial(r, r, r,
            new[] { new SKColor(255, 255, 255, 200), new SKColor(255, 255, 255, 90), new SKColor(255, 255, 255, 0) },
            new[] { 0.1f, 0.55f, 1f }));
        c.DrawPath(path, p);
    });

    /// <summary>The sky behind menus: a vertical gradient to stretch over the screen.</summary>
    public static Sprite Sky(string name) => Raster.Sprite(name, 4, 256, c =>
    {
        using var p = Shapes.Fill(Shapes.Vertical(0, 256, new[] { Palette.SkyTop.Sk(), Palette.SkyTop.Mix(Palette.SkyBottom, 0.55f).Sk(), Palette.SkyBottom.Sk(), Palette.SkyPale.Sk() },
            new[] { 0f, 0.45f, 0.85f, 1f }));
        c.DrawRect(0, 0, 4, 256, p);
    });

    /// <summary>A soft white cloud of overlapping puffs, lit from above.</summary>
    public static Sprite Cloud(string name) => Raster.Sprite(name, 200, 100, c =>
    {
        using var puffs = Shapes.Build(b =>
        {
            b.AddCircle(58, 62, 28);
            b.AddCircle(92, 46, 36);
            b.AddCircle(132, 56, 30);
            b.AddCircle(160, 70, 20);
            b.AddRoundRect(Shapes.Round(30, 58, 178, 90, 16), SKPathDirection.Clockwise);
        });
        using var shape = puffs.Simplify() ?? new SKPath(puffs);
        Shapes.Shadow(c, shape, 4f, 4f, Palette.SkyTop.Mix(Palette.Navy, 0.3f).Sk(0.25f));
        using var p = Shapes.Fill(Shapes.Vertical(10, 90, SKColors.White, new SKColor(0xE4, 0xF2, 0xFD)));
        c.DrawPath(shape, p);
    });

    /// <summary>A four-pointed sparkle, white.</summary>
    public static Sprite Sparkle(string name, float size) => Raster.Sprite(name, size, size, c =>
    {
        var m = size / 2f;
        using var path = Shapes.Build(b =>
        {
            b.MoveTo(m, 0);
            b.QuadTo(m + size * 0.07f, m - size * 0.07f, size, m);
            b.QuadTo(m + size * 0.07f, m + size * 0.07f, m, size);
            b.QuadTo(m - size * 0.07f, m + size * 0.07f, 0, m);
            b.QuadTo(m - size * 0.07f, m - size * 0.07f, m, 0);
            b.Close();
        });
        using var glow = Shapes.Fill(new SKColor(255, 255, 255, 90));
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.06f);
        c.DrawCircle(m, m, size * 0.18f, glow);
        using var p = Shapes.Fill(SKColors.White);
        c.DrawPath(path, p);
    });
}
