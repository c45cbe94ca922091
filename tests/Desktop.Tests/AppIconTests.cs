/*
 * Checks that the stored icon files still match what AppIcon.Render draws. The package test
 * decodes the PNG, while the window test reads the embedded BMP by hand, header first and then
 * pixels. Both find the repository through Root and compare pictures with MaxDifference, allowing
 * 8 steps per channel.
 */
using MotoKestrel.Desktop;
using SkiaSharp;
using Xunit;

namespace MotoKestrel.Desktop.Tests;

/// <summary>The committed icon files are the drawing's output, and the window icon is embedded where the window library looks for it.</summary>
public sealed class AppIconTests
{
    /// <summary>
    /// Walks up from the test's output folder to the first one holding the solution file, so the
    /// depth of the build folders does not matter.
    /// </summary>
    private static string Root()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "MotoKestrel.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root");
    }

    /// <summary>Largest difference of any channel between two straight-alpha pictures (colours compared where visible).</summary>
    private static int MaxDifference(SKBitmap a, SKBitmap b)
    {
        // The loops use the size of a for both pictures, so the sizes have to match first.
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var worst = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                worst = Math.Max(worst, Math.Abs(p.Alpha - q.Alpha));
                // Below alpha 16 in either picture only the alpha difference counts, since colour
                // is barely visible there.
                if (Math.Min(p.Alpha, q.Alpha) < 16) continue;
                worst = Math.Max(worst, Math.Max(Math.Abs(p.Red - q.Red), Math.Max(Math.Abs(p.Green - q.Green), Math.Abs(p.Blue - q.Blue))));
            }
        return worst;
    }

    [Fact]
    public void The_package_icon_is_the_drawing()
    {
        using var committed = SKBitmap.Decode(Path.Combine(Root(), "packaging", "linux", AppIcon.AppId + ".png"));
        Assert.NotNull(committed);
        using var drawn = AppIcon.Render(AppIcon.PackageIconSize);
        Assert.True(MaxDifference(committed, drawn) <= 8, "packaging/linux icon is stale: run dotnet run --project tools/IconMaker");
        // Transparent corners outside the rounded tile, an opaque middle.
        Assert.Equal(0, drawn.GetPixel(1, 1).Alpha);
        Assert.Equal(255, drawn.GetPixel(128, 128).Alpha);
    }

    [Fact]
    public void The_window_icon_is_embedded_under_the_assembly_name_as_a_bmp_with_alpha_of_the_drawing()
    {
        var exe = typeof(AppIcon).Assembly;
        using var stream = exe.GetManifestResourceStream(exe.GetName().Name + ".Icon.bmp");
        Assert.NotNull(stream);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        // The embedded copy must equal the source file byte for byte, which catches a build that
        // embeds something else.
        Assert.Equal(File.ReadAllBytes(Path.Combine(Root(), "src", "Desktop", "Icon.bmp")), bytes);

        var r = new BinaryReader(new MemoryStream(bytes));
        Assert.Equal((byte)'B', r.ReadByte());
        Assert.Equal((byte)'M', r.ReadByte());
        Assert.Equal(bytes.Length, r.ReadInt32());
        r.ReadInt32();
        var offset = r.ReadInt32();
        Assert.Equal(108, r.ReadInt32()); // a V4 header: the masks, alpha included, are read
        var size = r.ReadInt32();
        Assert.Equal(AppIcon.WindowIconSize, size);
        // A positive height means the rows are stored from the bottom up, which the pixel loop
        // relies on.
        Assert.Equal(size, r.ReadInt32());
        r.ReadInt16();
        Assert.Equal(32, r.ReadInt16());
        Assert.Equal(3, r.ReadInt32()); // bit fields
        // The masks follow the 14-byte file header and the first 40 bytes of the info header.
        r.BaseStream.Position = 54;
        // Read as little-endian numbers, these masks put blue first in memory, then green, red and
        // alpha, hence the index order used for SKColor below.
        Assert.Equal(new[] { 0x00FF0000u, 0x0000FF00u, 0x000000FFu, 0xFF000000u }, new[] { r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32() });

        using var fromBmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (var row = 0; row < size; row++)
            for (var x = 0; x < size; x++)
            {
                // At 32 bits a row needs no padding. With a size of 64, the top row starts 63 * 64
                // * 4 = 16128 bytes after offset.
                var i = offset + ((size - 1 - row) * size + x) * 4; // rows from the bottom up
                fromBmp.SetPixel(x, row, new SKColor(bytes[i + 2], bytes[i + 1], bytes[i], bytes[i + 3]));
            }
        using var drawn = AppIcon.Render(size);
        Assert.True(MaxDifference(fromBmp, drawn) <= 8, "src/Desktop/Icon.bmp is stale: run dotnet run --project tools/IconMaker");
    }
}
