using System.Runtime.InteropServices;
using MotoKestrel.Engine;
using SkiaSharp;

namespace MotoKestrel.Game.Art;

/// <summary>
/// Lays every UI picture out on one sheet over the sky colours, nine-sliced pictures also
/// stretched to a wide and a tall size, so a person can look the whole kit over at once.
/// </summary>
public static class ContactSheet
{
    private const int Cell = 220;
    private const int Columns = 7;

    /// <summary>
    /// Draws the sheets: the grid of every picture (with, per picture, the cell rectangle it was
    /// drawn in, texture pixels) and the nine-sliced pictures stretched wide and tall.
    /// </summary>
    public static (Texture Grid, Texture Stretched, Dictionary<string, SKRectI> Cells) Render()
    {
        var sprites = ArtLibrary.Sprites.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();
        var sliced = sprites.Where(s => s.Value.Border != default).ToList();
        var rows = (sprites.Count + Columns - 1) / Columns;
        var width = Columns * Cell;
        var cells = new Dictionary<string, SKRectI>(StringComparer.Ordinal);
        using var font = new SKFont(SKTypeface.Default, 13);
        using var label = Shapes.Fill(Palette.Navy.Sk());

        var grid = Raster.DrawPixels("contact sheet", width, rows * Cell, c =>
        {
            Background(c, width, rows * Cell);
            for (var i = 0; i < sprites.Count; i++)
            {
                var (path, sprite) = sprites[i];
                var x = i % Columns * Cell;
                var y = i / Columns * Cell;
                using (var card = Shapes.Fill(new SKColor(255, 255, 255, 40)))
                    c.DrawRoundRect(Shapes.Round(x + 4, y + 4, x + Cell - 4, y + Cell - 4, 10), card);
                using var img = ToImage(sprite.Texture);
                var scale = MathF.Min(1f, MathF.Min((Cell - 30f) / sprite.Texture.Width, (Cell - 40f) / sprite.Texture.Height));
                var w = sprite.Texture.Width * scale;
                var h = sprite.Texture.Height * scale;
                var dst = SKRect.Create(x + (Cell - w) / 2, y + 8 + (Cell - 40 - h) / 2, w, h);
                c.DrawImage(img, dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                cells[path] = SKRectI.Round(dst);
                c.DrawText(path, x + 10, y + Cell - 12, SKTextAlign.Left, font, label);
            }
        });

        // Stretched previews in two columns: each a wide and a tall copy.
        const int colWidth = 760, rowHeight = 170;
        var perColumn = (sliced.Count + 1) / 2;
        var sw = 2 * colWidth;
        var sh = perColumn * rowHeight + 20;
        var stretched = Raster.DrawPixels("stretched sheet", sw, sh, c =>
        {
            Background(c, sw, sh);
            for (var i = 0; i < sliced.Count; i++)
            {
                var (path, sprite) = sliced[i];
                var x0 = i / perColumn * colWidth + 20;
                var top = i % perColumn * rowHeight + 20;
                using var img = ToImage(sprite.Texture);
                var b = sprite.Border;
                var centre = new SKRectI((int)b.X, (int)b.W, sprite.Texture.Width - (int)b.Z, sprite.Texture.Height - (int)b.Y);
                var wideH = Math.Max(sprite.Texture.Height, 100);
                c.DrawImageNinePatch(img, centre, SKRect.Create(x0, top, 480, wideH), SKFilterMode.Linear);
                c.DrawImageNinePatch(img, centre, SKRect.Create(x0 + 500, top, Math.Max(sprite.Texture.Width, 130), 140), SKFilterMode.Linear);
                c.DrawText(path, x0, top + 160, SKTextAlign.Left, font, label);
            }
        });
        // Drawn now: the drawings fill the cells and use the font and paint above, which end with this call.
        grid.Draw();
        stretched.Draw();
        return (grid, stretched, cells);
    }

    private static void Background(SKCanvas c, int w, int h)
    {
        using var bg = Shapes.Fill(Shapes.Vertical(0, h, Palette.SkyTop.Sk(), Palette.SkyBottom.Sk()));
        c.DrawRect(0, 0, w, h, bg);
    }

    /// <summary>Writes both sheets into <paramref name="dir"/>.</summary>
    public static void Save(string dir)
    {
        var (grid, stretched, _) = Render();
        Raster.SavePng(grid, Path.Combine(dir, "ui-sheet.png"));
        Raster.SavePng(stretched, Path.Combine(dir, "ui-sheet-stretched.png"));
    }

    /// <summary>Writes every picture as its own PNG into <paramref name="dir"/> ("UI/icon_coin" → icon_coin.png).</summary>
    public static void SaveEach(string dir)
    {
        foreach (var (path, sprite) in ArtLibrary.Sprites)
            Raster.SavePng(sprite.Texture, Path.Combine(dir, path[(path.LastIndexOf('/') + 1)..] + ".png"));
    }

    internal static SKImage ToImage(Texture t)
    {
        var info = new SKImageInfo(t.Width, t.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(t.Pixels, GCHandleType.Pinned);
        try
        {
            using var pm = new SKPixmap(info, handle.AddrOfPinnedObject(), info.RowBytes);
            return SKImage.FromPixelCopy(pm);
        }
        finally { handle.Free(); }
    }
}
