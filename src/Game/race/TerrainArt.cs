// SkiaSharp 4 marks in-place path building obsolete in favour of a builder; the in-place calls are still supported.
#pragma warning disable CS0618
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Game.Art;
using SkiaSharp;

namespace MotoKestrel.Game;

/// <summary>
/// Pictures of the terrain, drawn once per process: for each ground style a band of earth (or sand,
/// frozen earth, rock, planks) that darkens with depth, with strata, stones and roots, and an edge
/// strip (grass tufts, a sand crest, a snow cap); and the map's decorations and markers as sprites
/// under "TerrainArt/…" (bush, rock, tree, pine, cactus, flowers, sign, the checkpoint flags, the
/// finish gate, the pit spikes).
/// </summary>
public static class TerrainArt
{
    /// <summary>Width of one texture repeat and depth of the textured band, in metres.</summary>
    public const float TileMetres = 4f, BandMetres = 4f;
    private const float Ppm = 64f;

    public sealed class Set
    {
        public required Texture Band;
        public Texture? Edge;
        public float EdgeAbove, EdgeBelow;
        public Color Deep;
    }

    private static readonly Dictionary<string, Set> Sets = new(StringComparer.Ordinal);
    public const string Prefix = "TerrainArt/";

    public static void Register(AssetStore store)
    {
        Sheet.Register(store);
        // Map sections draw their mechanisms from the same kind of store.
        MechanismArt.Register(store);
    }

    public static Set For(string style, string edge)
    {
        var key = style + "|" + edge;
        lock (Sets)
        {
            if (Sets.TryGetValue(key, out var s)) return s;
            var (top, mid, deep) = Soil(style);
            s = new Set { Band = BandTexture(style, top, mid, deep), Deep = new Color(deep.Red, deep.Green, deep.Blue) };
            if (edge != "none")
            {
                s.Edge = EdgeTexture(edge);
                (s.EdgeAbove, s.EdgeBelow) = edge switch { "snow" => (0.22f, 0.3f), "sand" => (0.1f, 0.3f), "rock" => (0.08f, 0.25f), "ash" => (0.08f, 0.28f), _ => (0.24f, 0.3f) };
            }
            Sets[key] = s;
            return s;
        }
    }

    private static (SKColor top, SKColor mid, SKColor deep) Soil(string style) => style switch
    {
        "sand" => (new SKColor(0xE8, 0xB8, 0x6A), new SKColor(0xC8, 0x8A, 0x4A), new SKColor(0x8A, 0x52, 0x30)),
        "snow" => (new SKColor(0x8A, 0x7A, 0x72), new SKColor(0x5E, 0x54, 0x56), new SKColor(0x34, 0x30, 0x3A)),
        "ash" => (new SKColor(0x5E, 0x4C, 0x4A), new SKColor(0x3E, 0x32, 0x32), new SKColor(0x22, 0x1A, 0x1C)),
        "rock" => (new SKColor(0x9A, 0x96, 0x90), new SKColor(0x72, 0x6E, 0x6A), new SKColor(0x4A, 0x46, 0x44)),
        "steel" => (new SKColor(0xD8, 0xE0, 0xEA), new SKColor(0x9A, 0xA6, 0xB6), new SKColor(0x5A, 0x66, 0x78)),
        "wood" => (new SKColor(0xB8, 0x80, 0x4A), new SKColor(0x9A, 0x64, 0x38), new SKColor(0x6A, 0x42, 0x24)),
        _ => (new SKColor(0xA8, 0x74, 0x44), new SKColor(0x84, 0x56, 0x32), new SKColor(0x4E, 0x32, 0x1E)),
    };

    private static Texture BandTexture(string style, SKColor top, SKColor mid, SKColor deep)
    {
        const float w = TileMetres, h = BandMetres;
        return Raster.DrawPixels("terrain " + style, (int)(w * Ppm), (int)(h * Ppm), c =>
        {
            using (var g = Shapes.Fill(Shapes.Vertical(0, h, new[] { top, mid, deep }, new[] { 0f, 0.4f, 1f }))) c.DrawRect(0, 0, w, h, g);
            var rng = new Random(style.Length * 17 + style[0]);
            if (style == "steel")
            {
                // A rail: bright running edge, a dark groove, rivets every half metre, in the top 0.6 m.
                using (var g = Shapes.Fill(Shapes.Vertical(0, 0.6f, new[] { new SKColor(0xF4, 0xF8, 0xFC), new SKColor(0xB4, 0xC0, 0xCE), new SKColor(0x6A, 0x76, 0x88) }, new[] { 0f, 0.3f, 1f })))
                    c.DrawRect(0, 0, w, 0.6f, g);
                using (var edge = Shapes.Fill(new SKColor(0xEE, 0x5A, 0x2A))) c.DrawRect(0, 0.44f, w, 0.05f, edge);
                using var rivet = Shapes.Fill(new SKColor(0x58, 0x64, 0x76));
                using var shine = Shapes.Fill(new SKColor(0xFF, 0xFF, 0xFF, 200));
                for (var x = 0.25f; x < w; x += 0.5f)
                {
                    c.DrawCircle(x, 0.3f, 0.045f, rivet);
                    c.DrawCircle(x - 0.012f, 0.288f, 0.015f, shine);
                }
                return;
            }
            if (style == "wood")
            {
                using var gap = Shapes.Stroke(new SKColor(0x4A, 0x2C, 0x16), 0.05f, SKStrokeCap.Butt);
                for (var x = 0f; x < w; x += 0.5f) c.DrawLine(x, 0, x, h, gap);
                using var grain = Shapes.Stroke(new SKColor(0x7A, 0x4C, 0x28, 120), 0.02f);
                for (var i = 0; i < 24; i++)
                {
                    var x = (float)rng.NextDouble() * w;
                    c.DrawLine(x, 0.1f, x + 0.02f, 0.5f + (float)rng.NextDouble(), grain);
                }
                return;
            }
            // Strata: faint, gently waving darker lines, the same height at both ends so the band tiles.
            // They stay faint because the band follows the surface and sharp lines would show its bends.
            using (var strata = Shapes.Stroke(deep.WithAlpha(28), 0.05f))
                for (var y = 0.9f; y < h; y += 0.85f + (float)rng.NextDouble() * 0.3f)
                {
                    using var path = new SKPath();
                    path.MoveTo(0, y);
                    path.CubicTo(w * 0.3f, y - 0.12f, w * 0.7f, y + 0.12f, w, y);
                    c.DrawPath(path, strata);
                }
            // Stones, light and dark, drawn a second time across the seam where they cross it.
            var stones = style == "rock" ? 30 : 34;
            for (var i = 0; i < stones; i++)
            {
                var x = (float)rng.NextDouble() * w;
                var y = 0.35f + (float)rng.NextDouble() * (h - 0.5f);
                var r = 0.04f + (float)rng.NextDouble() * (style == "rock" ? 0.22f : 0.09f);
                var light = i % 3 == 0;
                using var fill = Shapes.Fill(light ? Lerp(top, SKColors.White, 0.25f).WithAlpha(210) : Lerp(deep, SKColors.Black, 0.2f).WithAlpha(190));
                using var rim = Shapes.Fill(Lerp(deep, SKColors.Black, 0.35f).WithAlpha(110));
                foreach (var dx in new[] { 0f, -w, w })
                {
                    if (dx != 0 && MathF.Abs(x + dx - w / 2) > w / 2 + r) continue;
                    c.DrawOval(x + dx, y + r * 0.15f, r * 1.35f, r * 0.95f, rim);
                    c.DrawOval(x + dx, y, r * 1.3f, r * 0.85f, fill);
                }
            }
            if (style == "grass")
            {
                // Roots just under the surface.
                using var root = Shapes.Stroke(new SKColor(0x5C, 0x3C, 0x22, 150), 0.025f);
                for (var i = 0; i < 14; i++)
                {
                    var x = 0.1f + (float)rng.NextDouble() * (w - 0.2f);
                    using var path = new SKPath();
                    path.MoveTo(x, 0.05f);
                    path.QuadTo(x + 0.08f, 0.25f, x - 0.05f + (float)rng.NextDouble() * 0.1f, 0.35f + (float)rng.NextDouble() * 0.3f);
                    c.DrawPath(path, root);
                }
            }
            if (style == "snow")
            {
                using var ice = Shapes.Fill(new SKColor(0xC8, 0xDC, 0xF0, 90));
                for (var i = 0; i < 10; i++) c.DrawOval((float)rng.NextDouble() * (w - 0.8f) + 0.4f, 0.5f + (float)rng.NextDouble() * 3, 0.18f, 0.04f, ice);
            }
        }, Ppm);
    }

    private static SKColor Lerp(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t), (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>The edge strip: the line itself runs at <c>EdgeAbove</c> from the top of the picture.</summary>
    private static Texture EdgeTexture(string edge)
    {
        const float w = TileMetres;
        var (above, below) = edge switch { "snow" => (0.22f, 0.3f), "sand" => (0.1f, 0.3f), "rock" => (0.08f, 0.25f), "ash" => (0.08f, 0.28f), _ => (0.24f, 0.3f) };
        var h = above + below;
        return Raster.DrawPixels("terrain edge " + edge, (int)(w * Ppm), (int)MathF.Ceiling(h * Ppm), c =>
        {
            var rng = new Random(edge.Length * 5 + 3);
            switch (edge)
            {
                case "sand":
                {
                    using var band = Shapes.Fill(Shapes.Vertical(0, h, new SKColor(0xFF, 0xE0, 0x9A), new SKColor(0xE8, 0xB8, 0x6A, 0)));
                    c.DrawRect(0, 0, w, h, band);
                    using var crest = Shapes.Stroke(new SKColor(0xFF, 0xEE, 0xBE), 0.05f);
                    c.DrawLine(0, above + 0.01f, w, above + 0.01f, crest);
                    using var grain = Shapes.Fill(new SKColor(0xB8, 0x82, 0x48, 160));
                    for (var i = 0; i < 60; i++) c.DrawCircle((float)rng.NextDouble() * w, above + 0.05f + (float)rng.NextDouble() * (below - 0.1f), 0.015f, grain);
                    break;
                }
                case "snow":
                {
                    using var cap = new SKPath();
                    cap.MoveTo(0, above * 0.35f);
                    for (var x = 0f; x <= w + 0.001f; x += 0.25f) cap.LineTo(x, above * 0.35f - 0.05f * MathF.Sin(x / w * MathF.Tau * 4));
                    for (var x = w; x >= -0.001f; x -= 0.2f) cap.LineTo(x, above + below * (0.55f + 0.35f * MathF.Sin(x / w * MathF.Tau * 5 + 1)));
                    cap.Close();
                    using var fill = Shapes.Fill(Shapes.Vertical(0, h, new SKColor(0xFF, 0xFF, 0xFF), new SKColor(0xD6, 0xE6, 0xF6)));
                    c.DrawPath(cap, fill);
                    using var shade = Shapes.Stroke(new SKColor(0xA8, 0xC4, 0xE4, 160), 0.04f);
                    c.DrawLine(0, above + below * 0.5f, w, above + below * 0.5f, shade);
                    break;
                }
                case "ash":
                {
                    // A dark crust of cinders with embers still glowing in it.
                    using var fill = Shapes.Fill(Shapes.Vertical(0, h, new SKColor(0x2A, 0x22, 0x22), new SKColor(0x4A, 0x3A, 0x38, 0)));
                    c.DrawRect(0, 0, w, h, fill);
                    using var crest = Shapes.Stroke(new SKColor(0x7A, 0x66, 0x60), 0.04f);
                    c.DrawLine(0, above + 0.01f, w, above + 0.01f, crest);
                    for (var i = 0; i < 26; i++)
                    {
                        var x = 0.05f + (float)rng.NextDouble() * (w - 0.1f);
                        var y = above + 0.04f + (float)rng.NextDouble() * (below - 0.1f);
                        using var ember = Shapes.Fill(new SKColor(0xFF, (byte)(0x70 + rng.Next(0x60)), 0x28, (byte)(120 + rng.Next(120))));
                        c.DrawCircle(x, y, 0.012f + (float)rng.NextDouble() * 0.02f, ember);
                    }
                    break;
                }
                case "rock":
                {
                    using var fill = Shapes.Fill(Shapes.Vertical(0, h, new SKColor(0x5A, 0x56, 0x54), new SKColor(0x7A, 0x76, 0x72, 0)));
                    c.DrawRect(0, 0, w, h, fill);
                    break;
                }
                default:
                {
                    // Green band with blades on top; the blades stay within the picture's ends so it tiles.
                    using var body = new SKPath();
                    body.MoveTo(0, above);
                    body.LineTo(w, above);
                    body.LineTo(w, above + below * 0.6f);
                    for (var x = w; x >= -0.001f; x -= 0.5f) body.QuadTo(x - 0.25f, above + below * 1.0f, x - 0.5f, above + below * 0.6f);
                    body.Close();
                    using var g = Shapes.Fill(Shapes.Vertical(above, h, new SKColor(0x6C, 0xC0, 0x38), new SKColor(0x3E, 0x8C, 0x2A)));
                    c.DrawPath(body, g);
                    using var blade = Shapes.Fill(new SKColor(0x7C, 0xCC, 0x40));
                    using var dark = Shapes.Fill(new SKColor(0x4E, 0xA0, 0x30));
                    for (var i = 0; i < 90; i++)
                    {
                        var x = 0.03f + (float)rng.NextDouble() * (w - 0.06f);
                        var tall = 0.08f + (float)rng.NextDouble() * (above - 0.09f);
                        using var b = new SKPath();
                        b.MoveTo(x - 0.03f, above + 0.02f);
                        b.QuadTo(x + 0.01f, above - tall * 0.5f, x + 0.02f * (float)(rng.NextDouble() - 0.3), above - tall);
                        b.LineTo(x + 0.03f, above + 0.02f);
                        b.Close();
                        c.DrawPath(b, i % 3 == 0 ? dark : blade);
                    }
                    using var hi = Shapes.Stroke(new SKColor(0xA8, 0xE2, 0x68), 0.03f);
                    c.DrawLine(0, above + 0.02f, w, above + 0.02f, hi);
                    break;
                }
            }
        }, Ppm);
    }

    /// <summary>A decoration or marker by name, or null for an unknown one.</summary>
    private static readonly DrawnSprites Sheet = new(Prefix, "deco", Ppm, Make);

    public static Sprite? Sprite(string name) => Sheet.Get(name);

    private static Sprite? Make(string name, DrawnSprites sheet) => name switch
    {
        "bush" => sheet.Draw(name, 2.0f, 1.2f, 0.5f, 0.05f, Bush),
        "rock" => sheet.Draw(name, 1.6f, 1.0f, 0.5f, 0.12f, Rock),
        "tree" => sheet.Draw(name, 3.0f, 4.4f, 0.5f, 0.02f, Tree),
        "pine" => sheet.Draw(name, 2.4f, 4.6f, 0.5f, 0.02f, Pine),
        "cactus" => sheet.Draw(name, 1.6f, 2.6f, 0.5f, 0.03f, Cactus),
        "flowers" => sheet.Draw(name, 1.6f, 0.6f, 0.5f, 0.1f, Flowers),
        "sign" => sheet.Draw(name, 1.4f, 1.8f, 0.5f, 0.02f, Sign),
        "flag_open" => sheet.Draw(name, 1.4f, 3.2f, 0.2f, 0.0f, c => Flag(c, new SKColor(0xEE, 0x5A, 0x2A))),
        "flag_passed" => sheet.Draw(name, 1.4f, 3.2f, 0.2f, 0.0f, c => Flag(c, new SKColor(0x3C, 0xC4, 0x5E))),
        "finish" => sheet.Draw(name, 5.0f, 4.6f, 0.5f, 0.0f, Finish),
        "spikes" => sheet.Draw(name, 2.0f, 0.6f, 0.5f, 0.1f, Spikes),
        "snowman" => sheet.Draw(name, 1.2f, 1.9f, 0.5f, 0.03f, Snowman),
        _ => null,
    };

    private static void Bush(SKCanvas c)
    {
        using var dark = Shapes.Fill(new SKColor(0x2E, 0x7A, 0x30));
        using var mid = Shapes.Fill(new SKColor(0x46, 0x9E, 0x3A));
        using var light = Shapes.Fill(new SKColor(0x74, 0xC4, 0x4E));
        c.DrawCircle(0.55f, 0.45f, 0.42f, dark);
        c.DrawCircle(1.45f, 0.45f, 0.4f, dark);
        c.DrawCircle(1.0f, 0.62f, 0.52f, mid);
        c.DrawCircle(0.6f, 0.5f, 0.33f, mid);
        c.DrawCircle(1.4f, 0.52f, 0.3f, mid);
        c.DrawCircle(0.85f, 0.82f, 0.2f, light);
        c.DrawCircle(1.2f, 0.78f, 0.14f, light);
    }

    private static void Rock(SKCanvas c)
    {
        using var path = new SKPath();
        path.MoveTo(0.1f, 0.1f);
        path.LineTo(0.3f, 0.6f);
        path.LineTo(0.7f, 0.85f);
        path.LineTo(1.15f, 0.75f);
        path.LineTo(1.5f, 0.3f);
        path.LineTo(1.45f, 0.1f);
        path.Close();
        using var f = Shapes.Fill(Shapes.Vertical(0.1f, 0.85f, new SKColor(0x6E, 0x6A, 0x68), new SKColor(0xA8, 0xA4, 0x9E)));
        c.DrawPath(path, f);
        using var hi = Shapes.Stroke(new SKColor(0xC8, 0xC4, 0xBE), 0.05f);
        c.DrawLine(0.35f, 0.6f, 0.7f, 0.82f, hi);
        using var crack = Shapes.Stroke(new SKColor(0x50, 0x4C, 0x4A), 0.03f);
        c.DrawLine(0.9f, 0.75f, 1.0f, 0.4f, crack);
    }

    private static void Tree(SKCanvas c)
    {
        using var trunk = Shapes.Fill(Shapes.Horizontal(1.35f, 1.65f, new[] { new SKColor(0x7A, 0x52, 0x30), new SKColor(0x5A, 0x3A, 0x22) }));
        c.DrawRect(1.35f, 0, 0.3f, 2.2f, trunk);
        using var dark = Shapes.Fill(new SKColor(0x2C, 0x7C, 0x34));
        using var mid = Shapes.Fill(new SKColor(0x44, 0xA0, 0x3C));
        using var light = Shapes.Fill(new SKColor(0x7A, 0xCC, 0x52));
        c.DrawCircle(0.9f, 2.4f, 0.75f, dark);
        c.DrawCircle(2.1f, 2.4f, 0.75f, dark);
        c.DrawCircle(1.5f, 3.3f, 1.0f, mid);
        c.DrawCircle(1.0f, 2.6f, 0.6f, mid);
        c.DrawCircle(2.0f, 2.7f, 0.6f, mid);
        c.DrawCircle(1.2f, 3.6f, 0.4f, light);
        c.DrawCircle(1.75f, 3.8f, 0.25f, light);
    }

    private static void Pine(SKCanvas c)
    {
        using var trunk = Shapes.Fill(new SKColor(0x5A, 0x3A, 0x22));
        c.DrawRect(1.1f, 0, 0.2f, 1.0f, trunk);
        using var g = Shapes.Fill(Shapes.Horizontal(0.1f, 2.3f, new[] { new SKColor(0x2A, 0x6A, 0x44), new SKColor(0x1C, 0x4C, 0x34) }));
        using var snow = Shapes.Fill(new SKColor(0xF2, 0xF6, 0xFF));
        for (var k = 0; k < 3; k++)
        {
            var b = 0.7f + k * 1.1f;
            var half = 1.1f - k * 0.28f;
            using var p = new SKPath();
            p.MoveTo(1.2f - half, b);
            p.LineTo(1.2f, b + 1.7f - k * 0.2f);
            p.LineTo(1.2f + half, b);
            p.Close();
            c.DrawPath(p, g);
            using var cap = new SKPath();
            var tip = b + 1.7f - k * 0.2f;
            cap.MoveTo(1.2f - 0.3f, tip - 0.45f);
            cap.LineTo(1.2f, tip);
            cap.LineTo(1.2f + 0.3f, tip - 0.45f);
            cap.Close();
            c.DrawPath(cap, snow);
        }
    }

    private static void Cactus(SKCanvas c)
    {
        using var g = Shapes.Stroke(new SKColor(0x4E, 0x8E, 0x3A), 0.32f);
        using var hi = Shapes.Stroke(new SKColor(0x7C, 0xB8, 0x54), 0.08f);
        c.DrawLine(0.8f, 0.1f, 0.8f, 2.3f, g);
        using var arms = new SKPath();
        arms.MoveTo(0.8f, 1.0f);
        arms.LineTo(0.35f, 1.0f);
        arms.LineTo(0.35f, 1.6f);
        arms.MoveTo(0.8f, 1.35f);
        arms.LineTo(1.25f, 1.35f);
        arms.LineTo(1.25f, 1.95f);
        c.DrawPath(arms, g);
        c.DrawLine(0.75f, 0.2f, 0.75f, 2.25f, hi);
    }

    private static void Flowers(SKCanvas c)
    {
        using var stem = Shapes.Stroke(new SKColor(0x3E, 0x8C, 0x2A), 0.04f);
        var cols = new[] { new SKColor(0xFF, 0xE0, 0x40), new SKColor(0xFF, 0x6A, 0x8A), new SKColor(0xFF, 0xFF, 0xFF), new SKColor(0xB0, 0x8A, 0xFF) };
        for (var i = 0; i < 6; i++)
        {
            var x = 0.2f + i * 0.24f;
            var y = 0.25f + (i % 2) * 0.12f;
            c.DrawLine(x, 0.05f, x, y, stem);
            using var petal = Shapes.Fill(cols[i % cols.Length]);
            c.DrawCircle(x, y + 0.05f, 0.07f, petal);
            using var mid = Shapes.Fill(new SKColor(0xFF, 0xA0, 0x20));
            c.DrawCircle(x, y + 0.05f, 0.025f, mid);
        }
    }

    private static void Sign(SKCanvas c)
    {
        using var post = Shapes.Fill(new SKColor(0x6A, 0x46, 0x28));
        c.DrawRect(0.62f, 0, 0.16f, 1.3f, post);
        using var board = new SKPath();
        board.MoveTo(0.1f, 1.1f);
        board.LineTo(1.0f, 1.1f);
        board.LineTo(1.3f, 1.38f);
        board.LineTo(1.0f, 1.66f);
        board.LineTo(0.1f, 1.66f);
        board.Close();
        using var wood = Shapes.Fill(Shapes.Vertical(1.1f, 1.66f, new SKColor(0xC8, 0x8A, 0x4A), new SKColor(0xE0, 0xA8, 0x60)));
        c.DrawPath(board, wood);
        using var arrow = Shapes.Stroke(new SKColor(0xFF, 0xFF, 0xFF), 0.08f);
        c.DrawLine(0.3f, 1.38f, 0.95f, 1.38f, arrow);
        c.DrawLine(0.75f, 1.52f, 0.95f, 1.38f, arrow);
        c.DrawLine(0.75f, 1.24f, 0.95f, 1.38f, arrow);
    }

    private static void Flag(SKCanvas c, SKColor cloth)
    {
        using var pole = Shapes.Fill(Shapes.Horizontal(0.22f, 0.34f, new[] { new SKColor(0xE8, 0xEC, 0xF2), new SKColor(0x9A, 0xA4, 0xB4) }));
        c.DrawRect(0.22f, 0, 0.12f, 3.1f, pole);
        using var ball = Shapes.Fill(new SKColor(0xFF, 0xC6, 0x1E));
        c.DrawCircle(0.28f, 3.1f, 0.09f, ball);
        using var f = new SKPath();
        f.MoveTo(0.34f, 3.0f);
        f.CubicTo(0.7f, 3.1f, 0.95f, 2.85f, 1.35f, 2.7f);
        f.CubicTo(0.95f, 2.5f, 0.7f, 2.3f, 0.34f, 2.25f);
        f.Close();
        using var fill = Shapes.Fill(Shapes.Vertical(2.25f, 3.0f, Lerp(cloth, SKColors.Black, 0.2f), cloth));
        c.DrawPath(f, fill);
        using var base0 = Shapes.Fill(new SKColor(0x5A, 0x64, 0x74));
        c.DrawRect(0.1f, 0, 0.36f, 0.12f, base0);
    }

    private static void Finish(SKCanvas c)
    {
        using var post = Shapes.Fill(Shapes.Horizontal(0, 0.3f, new[] { new SKColor(0xE8, 0xEC, 0xF2), new SKColor(0x9A, 0xA4, 0xB4) }));
        c.DrawRect(0.2f, 0, 0.3f, 4.2f, post);
        c.DrawRect(4.5f, 0, 0.3f, 4.2f, post);
        // Chequered banner.
        const int cols = 12, rows = 2;
        const float x0 = 0.2f, y0 = 3.5f, bw = 4.6f, bh = 0.9f;
        using var black = Shapes.Fill(new SKColor(0x1E, 0x2A, 0x4A));
        using var white = Shapes.Fill(SKColors.White);
        for (var i = 0; i < cols; i++)
            for (var j = 0; j < rows; j++)
                c.DrawRect(x0 + i * bw / cols, y0 + j * bh / rows, bw / cols + 0.01f, bh / rows + 0.01f, (i + j) % 2 == 0 ? black : white);
        using var rim = Shapes.Stroke(new SKColor(0xFF, 0xC6, 0x1E), 0.06f);
        c.DrawRect(x0, y0, bw, bh, rim);
    }

    private static void Spikes(SKCanvas c)
    {
        using var steel = Shapes.Fill(Shapes.Horizontal(0, 2f, new[] { new SKColor(0x9A, 0xA4, 0xB4), new SKColor(0xE0, 0xE6, 0xEE), new SKColor(0x7A, 0x84, 0x94) }));
        using var p = new SKPath();
        for (var i = 0; i < 6; i++)
        {
            var x = i * 2f / 6;
            p.MoveTo(x, 0);
            p.LineTo(x + 1f / 6, 0.55f);
            p.LineTo(x + 2f / 6, 0);
            p.Close();
        }
        c.DrawPath(p, steel);
    }

    private static void Snowman(SKCanvas c)
    {
        using var snow = Shapes.Fill(new SKColor(0xF6, 0xF8, 0xFF));
        using var shade = Shapes.Fill(new SKColor(0xC8, 0xD6, 0xEA));
        c.DrawCircle(0.6f, 0.45f, 0.45f, shade);
        c.DrawCircle(0.58f, 0.47f, 0.42f, snow);
        c.DrawCircle(0.6f, 1.15f, 0.32f, shade);
        c.DrawCircle(0.58f, 1.17f, 0.3f, snow);
        using var coal = Shapes.Fill(new SKColor(0x22, 0x22, 0x2A));
        c.DrawCircle(0.5f, 1.25f, 0.035f, coal);
        c.DrawCircle(0.66f, 1.25f, 0.035f, coal);
        using var carrot = Shapes.Fill(new SKColor(0xFF, 0x8A, 0x1F));
        using var nose = new SKPath();
        nose.MoveTo(0.58f, 1.18f);
        nose.LineTo(0.85f, 1.14f);
        nose.LineTo(0.58f, 1.12f);
        nose.Close();
        c.DrawPath(nose, carrot);
        using var hat = Shapes.Fill(new SKColor(0x2A, 0x2E, 0x3A));
        c.DrawRect(0.38f, 1.42f, 0.42f, 0.06f, hat);
        c.DrawRect(0.45f, 1.45f, 0.28f, 0.35f, hat);
    }
}
