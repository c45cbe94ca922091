// SkiaSharp 4 marks in-place path building obsolete in favour of a builder; the in-place calls are still supported.
#pragma warning disable CS0618
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using SkiaSharp;

namespace MotoKestrel.Game;

/// <summary>
/// Draws a ground line as filled earth with a grass edge: for every metre of the line a textured
/// strip of earth under the surface, a darker fill down to <see cref="bottom"/>, and a grass strip
/// over the edge. Only the pieces inside the view are emitted.
/// </summary>
public sealed class TerrainRenderer : Renderer
{
    /// <summary>The surface, x increasing.</summary>
    [NonSerialized] public Vector2[] points = Array.Empty<Vector2>();
    public float bottom = -30f;
    /// <summary>Depth of the textured earth band under the surface (metres).</summary>
    public float earthDepth = 2.5f;
    public float grassHeight = 0.32f;

    private Vector2[] _pieces = Array.Empty<Vector2>();
    private static Texture? _earth, _grass;

    /// <summary>Sets the surface and cuts it into pieces of at most one metre.</summary>
    public void SetPoints(IReadOnlyList<Vector2> surface)
    {
        points = surface.ToArray();
        var list = new List<Vector2>();
        for (var i = 0; i < points.Length; i++)
        {
            if (i == 0) { list.Add(points[0]); continue; }
            var a = points[i - 1];
            var b = points[i];
            var n = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(b.X - a.X)));
            for (var k = 1; k <= n; k++) list.Add(Vector2.Lerp(a, b, (float)k / n));
        }
        _pieces = list.ToArray();
    }

    protected override void RendererCreated()
    {
        _earth ??= MakeEarth();
        _grass ??= MakeGrass();
    }

    public override void Draw(DrawList list, in ViewBounds view)
    {
        if (_pieces.Length < 2 || _earth is null || _grass is null) return;
        var earthDark = new Color(0x5A, 0x3B, 0x22);
        for (var i = 1; i < _pieces.Length; i++)
        {
            var a = _pieces[i - 1];
            var b = _pieces[i];
            if (b.X < view.Min.X - 1 || a.X > view.Max.X + 1) continue;
            var top = MathF.Max(a.Y, b.Y);
            if (top + grassHeight < view.Min.Y || MathF.Min(a.Y, b.Y) - earthDepth > view.Max.Y + 40) continue;
            var u0 = a.X - MathF.Floor(a.X);
            var u1 = u0 + (b.X - a.X);
            if (u1 > 1.0001f) { u0 = 0; u1 = 1; }

            // Deep fill first, then the textured band, then the grass lip over the edge.
            ref var d = ref list.Add();
            d.Texture = Texture.White;
            d.P0 = new Vector2(a.X, a.Y - earthDepth + 0.05f);
            d.P1 = new Vector2(b.X, b.Y - earthDepth + 0.05f);
            d.P2 = new Vector2(b.X, bottom);
            d.P3 = new Vector2(a.X, bottom);
            d.T0 = d.T1 = d.T2 = d.T3 = new Vector2(0.5f, 0.5f);
            d.Color = earthDark;

            ref var e = ref list.Add();
            e.Texture = _earth;
            e.P0 = a;
            e.P1 = b;
            e.P2 = new Vector2(b.X, b.Y - earthDepth);
            e.P3 = new Vector2(a.X, a.Y - earthDepth);
            e.T0 = new Vector2(u0, 0);
            e.T1 = new Vector2(u1, 0);
            e.T2 = new Vector2(u1, 1);
            e.T3 = new Vector2(u0, 1);
            e.Color = Color.White;

            ref var g = ref list.Add();
            g.Texture = _grass;
            g.P0 = new Vector2(a.X, a.Y + grassHeight * 0.45f);
            g.P1 = new Vector2(b.X, b.Y + grassHeight * 0.45f);
            g.P2 = new Vector2(b.X, b.Y - grassHeight * 0.55f);
            g.P3 = new Vector2(a.X, a.Y - grassHeight * 0.55f);
            g.T0 = new Vector2(u0, 0);
            g.T1 = new Vector2(u1, 0);
            g.T2 = new Vector2(u1, 1);
            g.T3 = new Vector2(u0, 1);
            g.Color = Color.White;
        }
    }

    private static Texture ToTexture(string name, SKBitmap bmp)
    {
        var t = new Texture(name, bmp.Width, bmp.Height, bmp.Bytes);
        bmp.Dispose();
        return t;
    }

    /// <summary>One metre of earth: warm brown darkening with depth, pebbles and strata.</summary>
    private static Texture MakeEarth()
    {
        const int w = 128, h = 320;
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var c = new SKCanvas(bmp))
        {
            using var bg = new SKPaint
            {
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                    new[] { new SKColor(0xA8, 0x74, 0x44), new SKColor(0x8A, 0x5C, 0x34), new SKColor(0x5A, 0x3B, 0x22) }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp),
            };
            c.DrawRect(0, 0, w, h, bg);
            var rng = new Random(5);
            using var strata = new SKPaint { IsAntialias = true, Color = new SKColor(0x70, 0x48, 0x28, 90), Style = SKPaintStyle.Stroke, StrokeWidth = 5 };
            for (var y = 70; y < h; y += 80)
            {
                using var path = new SKPath();
                path.MoveTo(0, y);
                path.CubicTo(w * 0.33f, y - 8, w * 0.66f, y + 8, w, y);
                c.DrawPath(path, strata);
            }
            for (var i = 0; i < 26; i++)
            {
                var x = (float)rng.NextDouble() * w;
                var y = 20 + (float)rng.NextDouble() * (h - 30);
                var r = 2 + (float)rng.NextDouble() * 5;
                using var peb = new SKPaint { IsAntialias = true, Color = i % 3 == 0 ? new SKColor(0xC8, 0xA0, 0x70, 200) : new SKColor(0x5E, 0x40, 0x26, 200) };
                // Pebbles near the left or right edge are drawn twice so the texture tiles seamlessly.
                c.DrawOval(x, y, r * 1.3f, r, peb);
                if (x < r * 2) c.DrawOval(x + w, y, r * 1.3f, r, peb);
                if (x > w - r * 2) c.DrawOval(x - w, y, r * 1.3f, r, peb);
            }
        }
        return ToTexture("terrain earth", bmp);
    }

    /// <summary>One metre of grass edge: a green band with tufts on top, seamless left to right.</summary>
    private static Texture MakeGrass()
    {
        const int w = 128, h = 40;
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bmp.Erase(SKColors.Transparent);
        using (var c = new SKCanvas(bmp))
        {
            using var band = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 12), new SKPoint(0, h),
                    new[] { new SKColor(0x7C, 0xCB, 0x3E), new SKColor(0x4E, 0x9A, 0x2A) }, SKShaderTileMode.Clamp),
            };
            using var shape = new SKPath();
            shape.MoveTo(0, 14);
            for (var i = 0; i <= 16; i++)
            {
                var x = i * w / 16f;
                shape.LineTo(x - w / 64f, 14);
                shape.LineTo(x, i % 2 == 0 ? 4 : 8);
                shape.LineTo(x + w / 64f, 14);
            }
            shape.LineTo(w, 14);
            // Wavy lower edge, same height at both ends.
            shape.LineTo(w, h - 10);
            shape.CubicTo(w * 0.75f, h - 2, w * 0.6f, h - 14, w * 0.5f, h - 8);
            shape.CubicTo(w * 0.35f, h - 2, w * 0.2f, h - 14, 0, h - 10);
            shape.Close();
            c.DrawPath(shape, band);
            using var hi = new SKPaint { IsAntialias = true, Color = new SKColor(0xA6, 0xE0, 0x62), Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
            c.DrawLine(0, 15, w, 15, hi);
        }
        return ToTexture("terrain grass", bmp);
    }
}

/// <summary>
/// A simple sky for the sandbox: a vertical gradient over the whole view and two ranges of hills
/// that scroll slower than the ground (parallax), drawn before everything else.
/// </summary>
public sealed class SkyRenderer : Renderer
{
    /// <summary>How much slower than the camera the far and near hills move (0 = fixed to the view, 1 = fixed to the world).</summary>
    public float farParallax = 0.1f, nearParallax = 0.3f;
    /// <summary>World height the hills stand on (metres).</summary>
    public float horizon = -6f;

    private static Texture? _sky, _far, _near;

    protected override void RendererCreated()
    {
        _sky ??= MakeSky();
        _far ??= MakeHills("hills far", new SKColor(0x9C, 0xC8, 0xE0), 0.55f, 11);
        _near ??= MakeHills("hills near", new SKColor(0x6F, 0xB0, 0x78), 0.42f, 23);
    }

    public override void Draw(DrawList list, in ViewBounds view)
    {
        if (_sky is null || _far is null || _near is null) return;
        var min = view.Min;
        var max = view.Max;
        if (max.X - min.X > 1e6f) return; // no camera: nothing sensible to fill
        var w = max.X - min.X;
        var h = max.Y - min.Y;
        ref var s = ref list.Add();
        s.Texture = _sky;
        s.P0 = new Vector2(min.X, max.Y);
        s.P1 = new Vector2(max.X, max.Y);
        s.P2 = new Vector2(max.X, min.Y);
        s.P3 = new Vector2(min.X, min.Y);
        s.T0 = new Vector2(0, 0);
        s.T1 = new Vector2(1, 0);
        s.T2 = new Vector2(1, 1);
        s.T3 = new Vector2(0, 1);
        s.Color = Color.White;
        // The hills stand on the horizon: as the camera climbs they sink, a little less the farther they are.
        var cy = (min.Y + max.Y) * 0.5f;
        Hills(list, _far, min, w, h, farParallax, horizon + 9f + cy * 0.75f, 7f);
        Hills(list, _near, min, w, h, nearParallax, horizon + 8f + cy * 0.55f, 7f);
    }

    /// <summary>Draws a band of hills across the view, repeated every view width and shifted by the camera's travel.</summary>
    private static void Hills(DrawList list, Texture tex, Vector2 min, float w, float h, float parallax, float topY, float bandHeight)
    {
        var tile = w * 1.2f;
        var cx = min.X + w / 2;
        var offset = cx * parallax % tile;
        if (offset < 0) offset += tile;
        var top = topY;
        var bottom = top - bandHeight;
        if (top < min.Y) return; // the whole band is below the view
        for (var x = min.X - offset; x < min.X + w; x += tile)
        {
            ref var q = ref list.Add();
            q.Texture = tex;
            q.P0 = new Vector2(x, top);
            q.P1 = new Vector2(x + tile, top);
            q.P2 = new Vector2(x + tile, bottom);
            q.P3 = new Vector2(x, bottom);
            q.T0 = new Vector2(0, 0);
            q.T1 = new Vector2(1, 0);
            q.T2 = new Vector2(1, 1);
            q.T3 = new Vector2(0, 1);
            q.Color = Color.White;
        }
        // Below the hills the colour of their foot carries on to the bottom of the view.
        if (bottom <= min.Y) return;
        ref var f = ref list.Add();
        f.Texture = tex;
        f.P0 = new Vector2(min.X, bottom + 0.01f);
        f.P1 = new Vector2(min.X + w, bottom + 0.01f);
        f.P2 = new Vector2(min.X + w, min.Y);
        f.P3 = new Vector2(min.X, min.Y);
        f.T0 = f.T1 = new Vector2(0.5f, 0.995f);
        f.T2 = f.T3 = new Vector2(0.5f, 0.995f);
        f.Color = Color.White;
    }

    private static Texture MakeSky()
    {
        const int w = 4, h = 256;
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var c = new SKCanvas(bmp))
        using (var p = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                new[] { new SKColor(0x3E, 0x8E, 0xDE), new SKColor(0x8C, 0xC8, 0xF2), new SKColor(0xE4, 0xF2, 0xFA) }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp),
        })
        {
            c.DrawRect(0, 0, w, h, p);
        }
        var t = new Texture("sky", w, h, bmp.Bytes);
        bmp.Dispose();
        return t;
    }

    private static Texture MakeHills(string name, SKColor col, float baseFrac, int seed)
    {
        const int w = 1024, h = 256;
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bmp.Erase(SKColors.Transparent);
        var rng = new Random(seed);
        var k1 = 1 + rng.Next(2);
        var k2 = 3 + rng.Next(3);
        var p1 = (float)rng.NextDouble() * MathF.Tau;
        var p2 = (float)rng.NextDouble() * MathF.Tau;
        using (var c = new SKCanvas(bmp))
        using (var path = new SKPath())
        using (var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), new[] { col, new SKColor((byte)(col.Red * 0.85f), (byte)(col.Green * 0.85f), (byte)(col.Blue * 0.85f)) }, SKShaderTileMode.Clamp),
        })
        {
            path.MoveTo(0, h);
            for (var x = 0; x <= w; x += 8)
            {
                var u = (float)x / w * MathF.Tau;
                // Whole periods across the width, so the band tiles.
                var y = h * (1 - baseFrac) - h * 0.22f * MathF.Sin(u * k1 + p1) - h * 0.1f * MathF.Sin(u * k2 + p2);
                path.LineTo(x, y);
            }
            path.LineTo(w, h);
            path.Close();
            c.DrawPath(path, paint);
        }
        var t = new Texture(name, w, h, bmp.Bytes);
        bmp.Dispose();
        return t;
    }
}
