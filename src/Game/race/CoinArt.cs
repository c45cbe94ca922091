/*
 * Draws the coin and sparkle sprites in code and serves them, with the pickup sound, through the
 * asset store. Register hands Get to the store, and Get picks by the part of the path after the
 * prefix. Coin and Spark can also be called directly; both cache their sprite in a static field
 * under one shared lock, so callers share the same instances.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Game.Art;
using SkiaSharp;

namespace MotoKestrel.Game;

/// <summary>
/// What the coins of a map need from the asset store, under "Coin/": the coin ("Coin/coin", a gold
/// disc with a rim and a star, 0.8 m across), its sparkle ("Coin/spark") and its pickup sound
/// ("Coin/sound"). Drawn once per process.
/// </summary>
public static class CoinArt
{
    public const string Prefix = "Coin/";
    private const float Ppm = 96f;
    private static readonly object Gate = new();
    private static Sprite? _coin, _spark;

    public static void Register(AssetStore store) => store.RegisterProvider(Prefix, Get);

    /// <summary>
    /// Cuts the prefix off by length without checking it, so the path must begin with it; an
    /// unknown name gives null.
    /// </summary>
    private static object? Get(string path) => path[Prefix.Length..] switch
    {
        "coin" => Coin(),
        "spark" => Spark(),
        "sound" => SoundLibrary.Clips[SoundPaths.Coin],
        _ => null,
    };

    public static Sprite Coin()
    {
        lock (Gate)
        {
            if (_coin is not null) return _coin;
            const float d = 0.8f;
            // The cast drops the fraction: 0.8 × 96 = 76.8 gives 76 pixels, so r below is 38.
            var px = (int)(d * Ppm);
            var tex = Raster.DrawPixels("coin", px, px, c =>
            {
                var r = px / 2f;
                using var rim = Shapes.Fill(new SKColor(0xC8, 0x7A, 0x00));
                c.DrawCircle(r, r, r - 1, rim);
                using var face = Shapes.Fill(Shapes.Radial(r * 0.75f, r * 0.7f, r, new[] { new SKColor(0xFF, 0xF0, 0x90), new SKColor(0xFF, 0xC6, 0x1E), new SKColor(0xE0, 0x98, 0x00) }));
                c.DrawCircle(r, r, r * 0.82f, face);
                using var star = Shapes.Build(b =>
                {
                    // Ten corners 36° apart, starting straight up because y grows downwards. Even
                    // ones lie at 0.46 r and odd ones at 0.2 r, which makes five points; the first
                    // corner is at (38, 20.5).
                    for (var i = 0; i < 10; i++)
                    {
                        var a = -MathF.PI / 2 + i * MathF.PI / 5;
                        var k = i % 2 == 0 ? 0.46f : 0.2f;
                        var p = new SKPoint(r + MathF.Cos(a) * r * k, r + MathF.Sin(a) * r * k);
                        if (i == 0) b.MoveTo(p); else b.LineTo(p);
                    }
                    b.Close();
                });
                using var starFill = Shapes.Fill(new SKColor(0xD9, 0x8A, 0x00));
                c.DrawPath(star, starFill);
                using var shine = Shapes.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 0xB0), r * 0.1f);
                // Angles run clockwise from the right, so 200° to 260° puts the shine at the upper
                // left.
                c.DrawArc(new SKRect(r * 0.35f, r * 0.35f, r * 1.65f, r * 1.65f), 200, 60, false, shine);
            });
            return _coin = new Sprite("coin", tex, null, new Vector2(0.5f, 0.5f), Ppm);
        }
    }

    public static Sprite Spark()
    {
        lock (Gate)
        {
            if (_spark is not null) return _spark;
            const int px = 32;
            var tex = Raster.DrawPixels("coin spark", px, px, c =>
            {
                using var glow = Shapes.Fill(Shapes.Radial(px / 2f, px / 2f, px / 2f, new[] { new SKColor(0xFF, 0xFF, 0xE0, 0xFF), new SKColor(0xFF, 0xD0, 0x40, 0x00) }));
                c.DrawCircle(px / 2f, px / 2f, px / 2f, glow);
            });
            // 32 pixels at 80 per metre make the sparkle 0.4 m wide.
            return _spark = new Sprite("coin spark", tex, null, new Vector2(0.5f, 0.5f), 80f);
        }
    }
}
