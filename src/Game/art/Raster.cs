using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using SkiaSharp;

namespace MotoKestrel.Game.Art;

/// <summary>
/// Rasterises vector drawing into engine textures. Drawing code works in canvas units; the
/// surface is <see cref="Scale"/> pixels per unit so that pictures stay sharp on windows larger
/// than the design resolution. Skia renders premultiplied; the texture gets straight alpha.
/// </summary>
public static class Raster
{
    /// <summary>Texture pixels per canvas unit for every UI picture.</summary>
    public const float Scale = 2f;

    /// <summary>A picture of <paramref name="width"/> × <paramref name="height"/> units in a new texture, drawn when first needed (<see cref="DrawPixels"/>).</summary>
    public static Texture Draw(string name, float width, float height, Action<SKCanvas> draw)
    {
        var w = Math.Max(1, (int)MathF.Ceiling(width * Scale));
        var h = Math.Max(1, (int)MathF.Ceiling(height * Scale));
        return DrawPixels(name, w, h, draw, Scale);
    }

    /// <summary>
    /// A new texture of <paramref name="w"/> × <paramref name="h"/> pixels, the canvas scaled by <paramref name="scale"/>,
    /// drawn the first time its pixels are needed (a headless run, which shows nothing, draws none):
    /// <paramref name="draw"/> must depend on nothing that changes afterwards, and may run on any thread.
    /// </summary>
    public static Texture DrawPixels(string name, int w, int h, Action<SKCanvas> draw, float scale = 1f)
    {
        if (w <= 0 || h <= 0) throw new ArgumentException($"texture '{name}' has size {w}×{h}");
        return new Texture(name, w, h, () => Render(name, w, h, draw, scale));
    }

    private static byte[] Render(string name, int w, int h, Action<SKCanvas> draw, float scale)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"cannot make a {w}×{h} drawing surface for '{name}'");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(scale);
        draw(canvas);
        canvas.Flush();
        using var pixmap = surface.PeekPixels();
        var bytes = pixmap.GetPixelSpan().ToArray();
        Unpremultiply(bytes);
        return bytes;
    }

    /// <summary>
    /// A sprite over a whole texture, optionally nine-sliced (border in units: left, bottom, right, top),
    /// drawn when first needed (<see cref="DrawPixels"/>).
    /// </summary>
    public static Sprite Sprite(string name, float width, float height, Action<SKCanvas> draw, Vector4 borderUnits = default)
    {
        var tex = Draw(name, width, height, draw);
        return new Sprite(name, tex, null, null, Scale, borderUnits * Scale);
    }

    /// <summary>Turns premultiplied RGBA into straight RGBA in place.</summary>
    internal static void Unpremultiply(Span<byte> rgba)
    {
        for (var i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a is 0 or 255)
            {
                if (a == 0) { rgba[i] = 0; rgba[i + 1] = 0; rgba[i + 2] = 0; }
                continue;
            }
            var half = a / 2;
            rgba[i] = (byte)Math.Min(255, (rgba[i] * 255 + half) / a);
            rgba[i + 1] = (byte)Math.Min(255, (rgba[i + 1] * 255 + half) / a);
            rgba[i + 2] = (byte)Math.Min(255, (rgba[i + 2] * 255 + half) / a);
        }
    }

    /// <summary>Writes a texture as PNG (contact sheets, checks); straight alpha in, straight alpha out.</summary>
    public static void SavePng(Texture tex, string path)
    {
        var info = new SKImageInfo(tex.Width, tex.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bmp = new SKBitmap(info);
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(tex.Pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            using var pm = new SKPixmap(info, handle.AddrOfPinnedObject(), info.RowBytes);
            using var img = SKImage.FromPixels(pm);
            using var data = img.Encode(SKEncodedImageFormat.Png, 100);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using var f = File.Create(path);
            data.SaveTo(f);
        }
        finally { handle.Free(); }
    }
}
