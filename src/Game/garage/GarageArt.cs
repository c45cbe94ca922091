// SkiaSharp 4 marks in-place path building obsolete in favour of a builder; the in-place calls are still supported.
#pragma warning disable CS0618
using System.Globalization;
using MotoKestrel.Engine;
using MotoKestrel.Game.Art;
using SkiaSharp;

namespace MotoKestrel.Game;

/// <summary>
/// Pictures of the garage and the arenas, drawn on first use: "BGUI/bg arena {n}", the picture of
/// an arena (a landscape with the arena's track and ramps under its own sky), and the icons of the
/// power-ups.
/// </summary>
public static class GarageArt
{
    public const string Prefix = "BGUI/";
    public const string ArenaFormat = "BGUI/bg arena {0}";
    /// <summary>Size of an arena picture in canvas units.</summary>
    public const float ArenaWidth = 720f, ArenaHeight = 300f;

    /// <summary>
    /// Keyed by the full path and used only under its own lock. Entries are never removed, so each
    /// picture is drawn once and kept.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    /// <summary>
    /// The prefix covers more paths than the arena pictures; Get answers null for the rest.
    /// </summary>
    public static void Register(AssetStore store) => store.RegisterProvider(Prefix, path => Get(path));

    /// <summary>
    /// Builds the path that Get takes apart again: 3 gives "BGUI/bg arena 3". A number outside 0 to
    /// 99 gives a path for which Get returns null.
    /// </summary>
    public static string ArenaPath(int bg) => string.Format(CultureInfo.InvariantCulture, ArenaFormat, bg);

    public static string PowerUpIcon(PowerUpType t) => t switch
    {
        PowerUpType.Magnet => ArtPaths.IconMagnet,
        PowerUpType.CashNitro => ArtPaths.IconCoin,
        PowerUpType.StartNitro => ArtPaths.IconNitro,
        _ => ArtPaths.IconSpin,
    };

    /// <summary>The picture at a "BGUI/bg arena {n}" path (n from 0 to 99), or null for any other path.</summary>
    public static Sprite? Get(string path)
    {
        const string head = "BGUI/bg arena ";
        if (!path.StartsWith(head, StringComparison.Ordinal)) return null;
        // NumberStyles.None accepts digits only, so signs and spaces fail and n cannot be
        // negative; only the upper limit needs a check.
        if (!int.TryParse(path.AsSpan(head.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > 99) return null;
        lock (Cache)
        {
            // Drawing happens inside the lock, so two callers asking for the same new path share
            // one sprite and the second waits for it.
            if (!Cache.TryGetValue(path, out var s)) Cache[path] = s = Arena(path, n);
            return s;
        }
    }

    private sealed record Look(SKColor SkyTop, SKColor SkyBottom, SKColor Far, SKColor Near, SKColor Track, SKColor Sun);

    /// <summary>
    /// Picked by arena number modulo the array length, so the looks repeat: arena 6 uses entry 6 %
    /// 4 = 2. Adding or reordering entries changes existing arenas.
    /// </summary>
    private static readonly Look[] Looks =
    {
        new(new SKColor(0x2E, 0x8C, 0xE8), new SKColor(0xCF, 0xEE, 0xFF), new SKColor(0x7D, 0xB8, 0x6A), new SKColor(0x3E, 0x92, 0x3E), new SKColor(0x6B, 0x4A, 0x2E), new SKColor(0xFF, 0xF1, 0xA8)),
        new(new SKColor(0x6A, 0x2C, 0x5E), new SKColor(0xFF, 0xA8, 0x5C), new SKColor(0xC0, 0x5A, 0x3C), new SKColor(0x8E, 0x3A, 0x2A), new SKColor(0x4A, 0x2A, 0x20), new SKColor(0xFF, 0xD8, 0x7A)),
        new(new SKColor(0x0A, 0x14, 0x36), new SKColor(0x3A, 0x52, 0x8C), new SKColor(0x46, 0x5A, 0x8A), new SKColor(0x1E, 0x2C, 0x4E), new SKColor(0x30, 0x36, 0x4A), new SKColor(0xEE, 0xF2, 0xFF)),
        new(new SKColor(0x1C, 0x6E, 0x8C), new SKColor(0xC8, 0xF4, 0xF0), new SKColor(0xE8, 0xF4, 0xFA), new SKColor(0x9C, 0xC8, 0xDC), new SKColor(0x5A, 0x6E, 0x7C), new SKColor(0xFF, 0xFF, 0xF0)),
    };

    private static Sprite Arena(string name, int n)
    {
        var look = Looks[n % Looks.Length];
        // The fixed seed gives an arena the same picture in each run, while arenas that share a
        // look still differ: arena 2 has seed 33 and arena 6 has seed 85. The draws are taken in
        // order (sun, far ridge, near ridge, flags), so an extra draw early on shifts all later
        // ones.
        var rng = new Random(7 + n * 13);
        const float w = ArenaWidth, h = ArenaHeight;
        return Raster.Sprite(name, w, h, c =>
        {
            using var frame = new SKPath();
            frame.AddRoundRect(Shapes.Round(0, 0, w, h, 28));
            c.Save();
            // Cuts everything up to Restore to the rounded frame, which lets the road and the
            // ground run past the edges.
            c.ClipPath(frame, SKClipOperation.Intersect, true);
            using (var sky = Shapes.Fill(Shapes.Vertical(0, h, look.SkyTop, look.SkyBottom))) c.DrawRect(0, 0, w, h, sky);
            // Ranges from 120 to just under 600, so the glow of radius 90 stays inside the 720
            // width.
            var sunX = 120 + (float)rng.NextDouble() * 480;
            using (var glow = Shapes.Fill(Shapes.Radial(sunX, 70, 90, new[] { look.Sun.WithAlpha(150), look.Sun.WithAlpha(0) }))) c.DrawCircle(sunX, 70, 90, glow);
            using (var sun = Shapes.Fill(look.Sun)) c.DrawCircle(sunX, 70, 26, sun);
            Ridge(c, w, h, 170, 38, rng, look.Far, 3);
            Ridge(c, w, h, 215, 22, rng, look.Near, 2);
            // The track: a road with two ramps and a loop-top.
            using var road = new SKPath();
            // y grows downwards, so 262 is the flat road and smaller values are higher. The first
            // ramp climbs to 222 and drops straight down, and the second swells to 196 and comes
            // back. Starting at -10 and ending at 730 hides both stroke ends outside the frame.
            road.MoveTo(-10, 262);
            road.LineTo(140, 262);
            road.QuadTo(210, 262, 250, 222);
            road.LineTo(262, 222);
            road.LineTo(262, 262);
            road.LineTo(420, 262);
            road.CubicTo(470, 262, 500, 196, 560, 196);
            road.CubicTo(610, 196, 640, 262, 730, 262);
            using (var stroke = Shapes.Stroke(look.Track, 14)) c.DrawPath(road, stroke);
            using (var line = Shapes.Stroke(SKColors.White.WithAlpha(150), 2.5f)) c.DrawPath(road, line);
            // 269 is the road's 262 plus half its stroke width of 14, so the ground begins at the
            // road's lower edge.
            using (var ground = Shapes.Fill(look.Track.WithAlpha(230))) c.DrawRect(-10, 269, w + 20, h, ground);
            // Flags along the way.
            for (var i = 0; i < 4; i++)
            {
                // The flags start at 60, 250, 440 and 630, each moved right by less than 30. The
                // last tip therefore stays below 630 + 30 + 24 = 684, inside the frame.
                var x = 60 + i * 190 + (float)rng.NextDouble() * 30;
                using var pole = Shapes.Stroke(SKColors.White, 3);
                c.DrawLine(x, 262, x, 222, pole);
                using var flag = new SKPath();
                flag.MoveTo(x, 222);
                flag.LineTo(x + 24, 229);
                flag.LineTo(x, 236);
                flag.Close();
                using var paint = Shapes.Fill(i % 2 == 0 ? new SKColor(0xFF, 0x5A, 0x4A) : new SKColor(0xFF, 0xD2, 0x3C));
                c.DrawPath(flag, paint);
            }
            c.Restore();
            // Drawn after Restore, because the clip follows the same path and would cut off the
            // outer half of the stroke at the corners.
            using (var edge = Shapes.Stroke(SKColors.White.WithAlpha(200), 5)) c.DrawPath(frame, edge);
        });
    }

    private static void Ridge(SKCanvas c, float w, float h, float baseY, float amp, Random rng, SKColor col, int k)
    {
        using var p = new SKPath();
        p.MoveTo(0, h);
        var phase = (float)rng.NextDouble() * 6;
        // The weights 0.6 and 0.4 add up to 1, so the crest stays within amp of baseY: 132 to 208
        // for the far ridge. Both sines make whole turns across w. A step of 6 lands exactly on
        // 720; with a width that is not a multiple of 6, the last piece would slant down to the
        // corner.
        for (var x = 0f; x <= w; x += 6) p.LineTo(x, baseY - amp * (0.6f * MathF.Sin(x / w * MathF.Tau * k + phase) + 0.4f * MathF.Sin(x / w * MathF.Tau * (k * 2 + 1) + phase * 2)));
        p.LineTo(w, h);
        p.Close();
        using var fill = Shapes.Fill(Shapes.Vertical(baseY - amp, h, col, col.WithAlpha(255)));
        c.DrawPath(p, fill);
    }
}
