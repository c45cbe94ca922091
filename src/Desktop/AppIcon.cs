using Microsoft.Xna.Framework;
using MotoKestrel.Game.Art;
using SkiaSharp;

namespace MotoKestrel.Desktop;

/// <summary>
/// The game's icon, drawn with the game's palette: a bike in mid-jump over a hill against the
/// sky, on a rounded square. <c>tools/IconMaker</c> writes it as the PNG of the Linux package and
/// as the BMP the window takes (embedded in the executable); the files in the repository are its
/// output, and a test checks that they still match this drawing.
/// </summary>
public static class AppIcon
{
    /// <summary>Identifier of the desktop entry, the metadata and the icon file of the Linux package.</summary>
    public const string AppId = "org.motokestrel.MotoKestrel";

    /// <summary>Side of the picture the window takes, in pixels.</summary>
    public const int WindowIconSize = 64;

    /// <summary>Side of the package's icon, in pixels.</summary>
    public const int PackageIconSize = 256;

    private const float Units = 256f;

    /// <summary>Draws the icon into a straight-alpha RGBA bitmap of <paramref name="size"/> × <paramref name="size"/> pixels.</summary>
    public static SKBitmap Render(int size)
    {
        if (size is < 16 or > 1024) throw new ArgumentOutOfRangeException(nameof(size), $"an icon side of {size} pixels is outside 16..1024");
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"cannot make a {size}×{size} drawing surface");
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        c.Scale(size / Units);
        Draw(c);
        c.Flush();
        var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var image = surface.Snapshot();
        if (!image.ReadPixels(bmp.Info, bmp.GetPixels(), bmp.RowBytes, 0, 0)) throw new InvalidOperationException("cannot read the drawn icon");
        return bmp;
    }

    private static void Draw(SKCanvas c)
    {
        const float pad = 10f, r = 52f;
        var tile = new SKRoundRect(new SKRect(pad, pad, Units - pad, Units - pad), r, r);
        using (var shadow = Build(b => b.AddRoundRect(tile))) Shadow(c, shadow, 4f, 4f, Sk(Palette.Shadow, 0.35f));

        c.Save();
        c.ClipRoundRect(tile, antialias: true);
        using (var p = Fill(Vertical(pad, Units - pad, Sk(Palette.SkyTop), Sk(Palette.SkyBottom))))
            c.DrawRect(0, 0, Units, Units, p);
        // A low sun behind the jump.
        using (var p = Fill(Radial(176, 84, 46, [Sk(Palette.GoldLight), Sk(Palette.Gold, 0.9f), Sk(Palette.Gold, 0f)], [0f, 0.55f, 1f])))
            c.DrawCircle(176, 84, 46, p);
        // The hill with its ramp lip on the left, and the landing slope on the right.
        using (var hill = Build(b =>
        {
            b.MoveTo(0, 196);
            b.QuadTo(40, 168, 84, 180);
            b.LineTo(96, 166);
            b.LineTo(104, 204);
            b.QuadTo(170, 232, 256, 188);
            b.LineTo(256, 256);
            b.LineTo(0, 256);
            b.Close();
        }))
        {
            using (var p = Fill(Vertical(160, 256, Sk(Palette.GreenLight), Sk(Palette.Green), Sk(Palette.GreenDark)))) c.DrawPath(hill, p);
            using (var p = Stroke(Sk(Palette.GreenDark), 5f)) c.DrawPath(hill, p);
        }
        c.Restore();

        // The bike, nose up in flight.
        c.Save();
        c.Translate(136, 118);
        c.RotateDegrees(-18);
        DrawBike(c);
        c.Restore();

        using (var p = Stroke(Sk(Palette.Navy, 0.55f), 4f)) c.DrawRoundRect(tile, p);
    }

    private static void DrawBike(SKCanvas c)
    {
        const float wheel = 27f, rearX = -50f, frontX = 52f, axleY = 26f;
        var navy = Sk(Palette.Navy);
        foreach (var x in new[] { rearX, frontX })
        {
            using (var p = Fill(Sk(Palette.Navy))) c.DrawCircle(x, axleY, wheel, p);
            using (var p = Fill(Sk(Palette.Grey))) c.DrawCircle(x, axleY, wheel - 10f, p);
            using (var p = Fill(Sk(Palette.Navy))) c.DrawCircle(x, axleY, 5f, p);
        }
        // Swing arm and fork.
        using (var p = Stroke(navy, 8f))
        {
            c.DrawLine(rearX, axleY, -8, 6, p);
            c.DrawLine(frontX, axleY, 30, -22, p);
        }
        // Body: tank and seat in the accent orange, with a lighter top edge.
        using (var body = Build(b =>
        {
            b.MoveTo(-46, -4);
            b.LineTo(-10, -8);
            b.QuadTo(4, -30, 30, -26);
            b.LineTo(38, -12);
            b.LineTo(18, 12);
            b.LineTo(-22, 14);
            b.Close();
        }))
        {
            using (var p = Fill(Vertical(-30, 14, Sk(Palette.OrangeLight), Sk(Palette.Orange), Sk(Palette.OrangeDark)))) c.DrawPath(body, p);
            using (var p = Stroke(navy, 5f)) c.DrawPath(body, p);
        }
        // The rider: leg, body, arm to the bar, helmet.
        using (var p = Stroke(navy, 12f))
        {
            c.DrawLine(-18, -14, 6, 0, p);
            c.DrawLine(6, 0, -4, 12, p);
            c.DrawLine(-18, -14, 0, -50, p);
        }
        using (var p = Stroke(navy, 9f)) c.DrawLine(0, -46, 28, -30, p);
        using (var p = Fill(Sk(Palette.Red))) c.DrawCircle(6, -66, 15f, p);
        using (var p = Stroke(navy, 5f)) c.DrawCircle(6, -66, 15f, p);
        using (var p = Fill(Sk(Palette.Navy))) c.DrawRoundRect(new SKRoundRect(new SKRect(8, -72, 22, -62), 3, 3), p);
    }

    private static SKColor Sk(Color c, float alpha = 1f) => new(c.R, c.G, c.B, (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255));

    private static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = color };

    private static SKPaint Fill(SKShader shader) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Shader = shader };

    private static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        Color = color,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    private static SKShader Vertical(float top, float bottom, params SKColor[] colors) =>
        SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, null, SKShaderTileMode.Clamp);

    private static SKShader Radial(float cx, float cy, float radius, SKColor[] colors, float[] stops) =>
        SKShader.CreateRadialGradient(new SKPoint(cx, cy), radius, colors, stops, SKShaderTileMode.Clamp);

    private static SKPath Build(Action<SKPathBuilder> steps)
    {
        using var b = new SKPathBuilder();
        steps(b);
        return b.Detach();
    }

    private static void Shadow(SKCanvas c, SKPath path, float dy, float blur, SKColor color)
    {
        using var p = Fill(color);
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.Save();
        c.Translate(0, dy);
        c.DrawPath(path, p);
        c.Restore();
    }

    /// <summary>The icon as PNG bytes.</summary>
    public static byte[] Png(int size)
    {
        using var bmp = Render(size);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// The icon as a 32-bit BMP with an alpha channel (a BITMAPV4 header with bit masks), the form
    /// the window library loads as a window icon.
    /// </summary>
    public static byte[] Bmp(int size)
    {
        using var bmp = Render(size);
        const int fileHeader = 14, infoHeader = 108;
        var pixels = size * size * 4;
        var bytes = new byte[fileHeader + infoHeader + pixels];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write((byte)'B');
        w.Write((byte)'M');
        w.Write(bytes.Length);
        w.Write(0);
        w.Write(fileHeader + infoHeader);
        w.Write(infoHeader);
        w.Write(size);
        w.Write(size); // positive: rows from the bottom up
        w.Write((short)1);
        w.Write((short)32);
        w.Write(3); // BI_BITFIELDS
        w.Write(pixels);
        w.Write(2835); // 72 dpi
        w.Write(2835);
        w.Write(0);
        w.Write(0);
        w.Write(0x00FF0000u); // red
        w.Write(0x0000FF00u); // green
        w.Write(0x000000FFu); // blue
        w.Write(0xFF000000u); // alpha
        w.Write(0x73524742u); // 'sRGB'
        w.Write(new byte[36 + 12]); // end points and gamma, unused with sRGB
        var span = bmp.GetPixelSpan();
        for (var y = size - 1; y >= 0; y--)
        {
            for (var x = 0; x < size; x++)
            {
                var i = (y * size + x) * 4;
                w.Write(span[i + 2]); // B
                w.Write(span[i + 1]); // G
                w.Write(span[i]); // R
                w.Write(span[i + 3]); // A
            }
        }
        w.Flush();
        return bytes;
    }
}
