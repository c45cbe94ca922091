/*
 * Renders skin previews off screen and measures how far apart the pictures are, so that two skins
 * a player could hardly tell apart fail the test. Draw turns a skeleton's quads into raw RGBA
 * bytes, Difference reduces two such arrays to one mean, and LeastDifference is the limit. The
 * second test checks the measure itself with skin 0 against itself and against skin 8. The bike
 * assets must be registered before the first Draw.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.Animation;
using SkiaSharp;
using Xunit;
using Xunit.Abstractions;

namespace MotoKestrel.Game.Tests.Skins;

/// <summary>The skins look different from each other: their drawn previews, compared pairwise, are never nearly the same picture.</summary>
public sealed class SkinLookTests(ITestOutputHelper output) : GameTestBase
{
    private const int W = 120, H = 100;
    /// <summary>Least mean difference of two previews (0..255 per channel, over the pixels either covers; wheels, frame and outlines are alike in all, so the colours of body, suit and helmet carry it).</summary>
    public const double LeastDifference = 8;

    /// <summary>Draws a skin's preview in its setup pose on white, 120×100 pixels, metres −1.3…1.3 wide.</summary>
    private byte[] Draw(int id)
    {
        var o = new SceneObject("preview " + id);
        var anim = o.AddComponent<SkeletonAnimation>();
        anim.skeletonDataAsset = ShopManager.PreviewPath(id);
        Assert.True(anim.IsValid, $"preview of skin {id}");
        Rt.Frame();
        var list = new DrawList();
        anim.Draw(list, ViewBounds.Everything);
        SceneObject.Destroy(o);

        using var bmp = new SKBitmap(new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.White);
        // 120 / 2.6 gives about 46.15 pixels per metre.
        const float ppm = W / 2.6f;
        // Image rows run downwards, so y is flipped. The point (0, 0) lands at about (60, 60.8).
        SKPoint Px(Vector2 p) => new((p.X + 1.3f) * ppm, H - (p.Y + 0.85f) * ppm);
        // Quads that share a texture share one bitmap; the bitmaps are disposed only after the
        // last quad is drawn.
        var bitmaps = new Dictionary<Texture, SKBitmap>();
        foreach (var q in list.Quads)
        {
            if (!bitmaps.TryGetValue(q.Texture, out var tex))
            {
                tex = new SKBitmap(new SKImageInfo(q.Texture.Width, q.Texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
                System.Runtime.InteropServices.Marshal.Copy(q.Texture.Pixels, 0, tex.GetPixels(), q.Texture.Pixels.Length);
                bitmaps[q.Texture] = tex;
            }
            // Texture coordinates are fractions, while the shader samples in pixels.
            SKPoint T(Vector2 t) => new(t.X * q.Texture.Width, t.Y * q.Texture.Height);
            using var shader = SKShader.CreateBitmap(tex, SKShaderTileMode.Clamp, SKShaderTileMode.Clamp);
            using var paint = new SKPaint { Shader = shader, IsAntialias = true };
            var c = new SKColor((byte)q.Color.R, (byte)q.Color.G, (byte)q.Color.B, (byte)q.Color.A);
            // Each quad becomes two triangles, P0-P1-P2 and P0-P2-P3, and Modulate multiplies the
            // texture by the quad's tint.
            canvas.DrawVertices(SKVertexMode.Triangles,
                new[] { Px(q.P0), Px(q.P1), Px(q.P2), Px(q.P0), Px(q.P2), Px(q.P3) },
                new[] { T(q.T0), T(q.T1), T(q.T2), T(q.T0), T(q.T2), T(q.T3) },
                new[] { c, c, c, c, c, c }, SKBlendMode.Modulate, null, paint);
        }
        foreach (var b in bitmaps.Values) b.Dispose();
        return bmp.Bytes;
    }

    /// <summary>Mean per-channel difference over the pixels that either picture draws on (the white background left out).</summary>
    private static double Difference(byte[] a, byte[] b)
    {
        long sum = 0, n = 0;
        for (var i = 0; i < a.Length; i += 4)
        {
            // Background is judged by colour alone, so near-white parts of a bike count as
            // background too.
            var bgA = a[i] > 250 && a[i + 1] > 250 && a[i + 2] > 250;
            var bgB = b[i] > 250 && b[i + 1] > 250 && b[i + 2] > 250;
            if (bgA && bgB) continue;
            // Alpha is left out. A lone pixel differing by 30, 0 and 6 gives 36 / 3 = 12.
            sum += Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]);
            n += 3;
        }
        // Two blank pictures give 0, so they fail the limit as identical instead of dividing by
        // zero.
        return n == 0 ? 0 : (double)sum / n;
    }

    [Fact]
    public void No_two_skins_previews_are_nearly_the_same_picture()
    {
        BikeAssets.Register(Rt.Assets);
        var pictures = Enumerable.Range(0, BikeSkins.Count).Select(Draw).ToArray();
        var close = new List<(int a, int b, double d)>();
        for (var a = 0; a < pictures.Length; a++)
            for (var b = a + 1; b < pictures.Length; b++)
                close.Add((a, b, Difference(pictures[a], pictures[b])));
        // Nearest pairs first, so the output lists the eight closest even when the test passes.
        close.Sort((x, y) => x.d.CompareTo(y.d));
        foreach (var (a, b, d) in close.Take(8)) output.WriteLine($"skins {a} and {b}: {d:F1}");
        Assert.All(close, p => Assert.True(p.d >= LeastDifference, $"skins {p.a} and {p.b} look nearly the same ({p.d:F1} < {LeastDifference})"));
    }

    [Fact]
    public void The_comparison_tells_a_skin_from_itself_and_from_a_recoloured_one()
    {
        BikeAssets.Register(Rt.Assets);
        var zero = Draw(0);
        // An exact 0 also shows that drawing the same skin twice gives the same bytes.
        Assert.Equal(0, Difference(zero, Draw(0)));
        Assert.True(Difference(zero, Draw(8)) >= LeastDifference);
    }
}
