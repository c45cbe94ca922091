// SkiaSharp 4 marks in-place path building obsolete in favour of a builder; the in-place calls are still supported.
#pragma warning disable CS0618
using MotoKestrel.Engine;
using MotoKestrel.Game.Art;
using SkiaSharp;

namespace MotoKestrel.Game;

/// <summary>
/// The pictures of the race backgrounds, drawn on first use: "BGArt/{id}/sky", ".../far",
/// ".../mid", ".../near" (tiles of a parallax layer, <see cref="TileWidth"/> × <see cref="TileHeight"/>
/// metres, seamless left to right) and ".../cloud0" to ".../cloud2". Background 1 is green hills at
/// noon, 2 a desert at dusk, 3 mountains at night, 4 autumn woods in the morning, 5 a volcano at night.
/// </summary>
public static class BackgroundArt
{
    /// <summary>
    /// Get cuts this many characters off a path without comparing them, so a path given to it must
    /// begin with this text.
    /// </summary>
    public const string Prefix = "BGArt/";
    /// <summary>
    /// A layer tile comes out at 1024 × 640 pixels. TileWidth is also the period of the ridge
    /// formulas, and the volcano stands at its half.
    /// </summary>
    public const float TileWidth = 32f, TileHeight = 20f, PixelsPerMetre = 32f;
    /// <summary>World height (camera-relative) of a layer tile's top edge.</summary>
    public const float TileTop = 6f;

    /// <summary>
    /// Keyed by the full path, and also the lock object for Get. Entries are not removed, so later
    /// calls for a path share one sprite.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Registering draws nothing; a picture is made when the provider is called with its path.
    /// </summary>
    public static void Register(AssetStore store) => store.RegisterProvider(Prefix, path => Get(path));

    /// <summary>
    /// Returns null for a path it cannot read or a picture name it does not know, otherwise the
    /// cached or newly drawn sprite.
    /// </summary>
    public static Sprite? Get(string path)
    {
        // The lock is held through the drawing too, so two threads asking for the same path get
        // one picture; a request for another path waits meanwhile.
        lock (Cache)
        {
            if (Cache.TryGetValue(path, out var s)) return s;
            var parts = path[Prefix.Length..].Split('/');
            // "BGArt/3/far" splits into "3" and "far". NumberStyles.None takes digits only, so
            // "-1" or " 3" gives null, as does a path with a third part.
            if (parts.Length != 2 || !int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id)) return null;
            var theme = Theme.Of(id);
            s = parts[1] switch
            {
                "sky" => Sky(path, theme),
                "far" => Layer(path, theme, 0),
                "mid" => Layer(path, theme, 1),
                "near" => Layer(path, theme, 2),
                "cloud0" => Cloud(path, theme, 0),
                "cloud1" => Cloud(path, theme, 1),
                "cloud2" => Cloud(path, theme, 2),
                _ => null,
            };
            // A null is not stored, so an unknown name is parsed again on the next call.
            if (s is not null) Cache[path] = s;
            return s;
        }
    }

    /// <summary>
    /// Far, Mid and Near hold two colours: [0] at the top of the layer's gradient and for the rim,
    /// [1] at its foot and, darkened, for plants. Sky and SkyStops run in parallel and need equal
    /// lengths. The last Sky colour also tints the haze on the far layer. Light fills the sun or
    /// moon, except in 2 and 5, where Sky uses its own colours.
    /// </summary>
    private sealed record Theme(int Id, SKColor[] Sky, float[] SkyStops, SKColor[] Far, SKColor[] Mid, SKColor[] Near, SKColor Cloud, SKColor Light)
    {
        /// <summary>The far layer is a range of snow-capped peaks.</summary>
        public bool Peaks => Id is 1 or 3;

        /// <summary>
        /// An unlisted id gets the colours of background 1 but keeps its own number, which seeds
        /// the random layout and decides Peaks: id 7 has green hills with a smooth far ridge and no
        /// snow.
        /// </summary>
        public static Theme Of(int id) => id switch
        {
            4 => new Theme(4,
                new[] { new SKColor(0x6C, 0xA4, 0xD6), new SKColor(0xC6, 0xD2, 0xDC), new SKColor(0xF6, 0xCC, 0x9C), new SKColor(0xFC, 0xE8, 0xC8) },
                new[] { 0f, 0.45f, 0.8f, 1f },
                new[] { new SKColor(0x9C, 0xA2, 0xC2), new SKColor(0x82, 0x88, 0xAC) },
                new[] { new SKColor(0xD2, 0x8C, 0x3C), new SKColor(0xAA, 0x64, 0x2C) },
                new[] { new SKColor(0x9E, 0x4C, 0x2A), new SKColor(0x70, 0x34, 0x22) },
                new SKColor(0xFF, 0xF6, 0xEC), new SKColor(0xFF, 0xEC, 0xB8)),
            5 => new Theme(5,
                new[] { new SKColor(0x14, 0x08, 0x12), new SKColor(0x3E, 0x10, 0x1C), new SKColor(0x8C, 0x2C, 0x22), new SKColor(0xC8, 0x54, 0x2C) },
                new[] { 0f, 0.5f, 0.85f, 1f },
                new[] { new SKColor(0x40, 0x22, 0x2A), new SKColor(0x2C, 0x16, 0x1E) },
                new[] { new SKColor(0x2C, 0x1E, 0x22), new SKColor(0x1E, 0x14, 0x18) },
                new[] { new SKColor(0x1C, 0x12, 0x14), new SKColor(0x0E, 0x0A, 0x0C) },
                new SKColor(0x6A, 0x4A, 0x52), new SKColor(0xFF, 0x9A, 0x3A)),
            2 => new Theme(2,
                new[] { new SKColor(0x3B, 0x2A, 0x6B), new SKColor(0xB0, 0x4A, 0x7A), new SKColor(0xF5, 0x8A, 0x4A), new SKColor(0xFF, 0xD0, 0x7A) },
                new[] { 0f, 0.45f, 0.75f, 1f },
                new[] { new SKColor(0x7A, 0x4A, 0x78), new SKColor(0x5A, 0x36, 0x62) },
                new[] { new SKColor(0xC8, 0x6A, 0x4A), new SKColor(0x9A, 0x4A, 0x3C) },
                new[] { new SKColor(0xE0, 0x9A, 0x58), new SKColor(0xB8, 0x72, 0x40) },
                new SKColor(0xFF, 0xC8, 0xB8), new SKColor(0xFF, 0xE2, 0x9A)),
            3 => new Theme(3,
                new[] { new SKColor(0x07, 0x0C, 0x24), new SKColor(0x14, 0x22, 0x4E), new SKColor(0x2C, 0x40, 0x78) },
                new[] { 0f, 0.6f, 1f },
                new[] { new SKColor(0x3A, 0x4C, 0x7C), new SKColor(0x24, 0x32, 0x5C) },
                new[] { new SKColor(0x1E, 0x2E, 0x52), new SKColor(0x14, 0x20, 0x3E) },
                new[] { new SKColor(0x16, 0x26, 0x3A), new SKColor(0x0C, 0x16, 0x26) },
                new SKColor(0x8A, 0x9A, 0xC8), new SKColor(0xF2, 0xF4, 0xFF)),
            _ => new Theme(id,
                new[] { new SKColor(0x2E, 0x8C, 0xE8), new SKColor(0x7C, 0xC4, 0xF6), new SKColor(0xDC, 0xF2, 0xFF) },
                new[] { 0f, 0.6f, 1f },
                new[] { new SKColor(0x8E, 0xB8, 0xDC), new SKColor(0x74, 0xA0, 0xC8) },
                new[] { new SKColor(0x6C, 0xBE, 0x5A), new SKColor(0x48, 0x98, 0x44) },
                new[] { new SKColor(0x4C, 0xA6, 0x44), new SKColor(0x2E, 0x7A, 0x34) },
                SKColors.White, new SKColor(0xFF, 0xF4, 0xB0)),
        };
    }

    private static Sprite ToSprite(Texture t) => new(t.Name, t, null, null, PixelsPerMetre);

    /// <summary>
    /// Rounds to the nearest whole pixel, so 8 m gives 256.
    /// </summary>
    private static int Px(float metres) => (int)MathF.Round(metres * PixelsPerMetre);

    /// <summary>The sky: a gradient with the sun, the setting sun or the moon and stars, 40 × 24 m, fixed to the screen.</summary>
    private static Sprite Sky(string name, Theme th)
    {
        // Drawn at half the layers' resolution: 640 × 384 pixels at 16 per metre is 40 × 24 m. The
        // halved pixel sizes, the drawing scale and the sprite's scale below must change together.
        const float w = 40f, h = 24f;
        var tex = Raster.DrawPixels(name, Px(w) / 2, Px(h) / 2, c =>
        {
            // The gradient covers the whole picture, so it has to come before the stars, sun and
            // moon.
            using (var p = Shapes.Fill(Shapes.Vertical(0, h, th.Sky, th.SkyStops))) c.DrawRect(0, 0, w, h, p);
            // A fixed seed per id (103 for background 3) repeats the same sky each time it is
            // drawn. The numbers are used in sequence, so one extra draw shifts everything placed
            // after it.
            var rng = new Random(100 + th.Id);
            switch (th.Id)
            {
                case 3:
                    // Stars keep to the upper 62 % of the sky, 14.88 m. Next(135) ends at 134, so
                    // the alpha runs from 120 to 254 and fits its byte.
                    for (var i = 0; i < 160; i++)
                    {
                        var x = (float)rng.NextDouble() * w;
                        var y = (float)rng.NextDouble() * h * 0.62f;
                        var r = 0.02f + (float)rng.NextDouble() * 0.05f;
                        using var s = Shapes.Fill(new SKColor(0xFF, 0xFF, 0xFF, (byte)(120 + rng.Next(135))));
                        c.DrawCircle(x, y, r, s);
                    }
                    // The glow goes over the stars, then the disc over the glow, then the craters
                    // over the disc; another order would hide the smaller shapes.
                    Glow(c, 29f, 5f, 3.2f, new SKColor(0xC8, 0xD8, 0xFF, 70));
                    using (var moon = Shapes.Fill(th.Light)) c.DrawCircle(29f, 5f, 1.1f, moon);
                    using (var crater = Shapes.Fill(new SKColor(0xD0, 0xD6, 0xEE))) { c.DrawCircle(28.6f, 4.7f, 0.22f, crater); c.DrawCircle(29.4f, 5.5f, 0.16f, crater); }
                    break;
                case 4:
                    // A low morning sun in the haze, and a few birds.
                    Glow(c, 9f, 13.5f, 6.5f, new SKColor(0xFF, 0xE6, 0xA8, 130));
                    using (var sun = Shapes.Fill(th.Light)) c.DrawCircle(9f, 13.5f, 1.5f, sun);
                    using (var bird = Shapes.Stroke(new SKColor(0x4A, 0x46, 0x56, 200), 0.07f))
                        for (var i = 0; i < 5; i++)
                        {
                            // Birds start 1.7 m apart with up to 1 m of random shift, so
                            // neighbours are 0.7 to 2.7 m apart.
                            var bx = 18f + i * 1.7f + (float)rng.NextDouble();
                            var by = 5f + (float)rng.NextDouble() * 2.5f;
                            var bs = 0.25f + (float)rng.NextDouble() * 0.15f;
                            using var v = new SKPath();
                            // y grows downwards, so both wing tips lie above the body at (bx, by):
                            // with bs = 0.3 they are 0.15 m higher, and the two curves meet in a
                            // shallow V.
                            v.MoveTo(bx - bs, by - bs * 0.5f);
                            v.QuadTo(bx - bs * 0.4f, by - bs * 0.6f, bx, by);
                            v.QuadTo(bx + bs * 0.4f, by - bs * 0.6f, bx + bs, by - bs * 0.5f);
                            c.DrawPath(v, bird);
                        }
                    break;
                case 5:
                    // A few dim stars above the smoke, embers drifting up from below and a red moon.
                    for (var i = 0; i < 60; i++)
                    {
                        var x = (float)rng.NextDouble() * w;
                        var y = (float)rng.NextDouble() * h * 0.4f;
                        using var st = Shapes.Fill(new SKColor(0xFF, 0xE0, 0xD0, (byte)(60 + rng.Next(100))));
                        c.DrawCircle(x, y, 0.02f + (float)rng.NextDouble() * 0.035f, st);
                    }
                    for (var i = 0; i < 90; i++)
                    {
                        var x = (float)rng.NextDouble() * w;
                        // Embers fill the lower 55 % of the sky, from 10.8 m down to 24 m, while
                        // the stars stop at 9.6 m.
                        var y = h * (0.45f + 0.55f * (float)rng.NextDouble());
                        using var em = Shapes.Fill(new SKColor(0xFF, (byte)(0x80 + rng.Next(0x60)), 0x30, (byte)(90 + rng.Next(140))));
                        c.DrawCircle(x, y, 0.03f + (float)rng.NextDouble() * 0.05f, em);
                    }
                    Glow(c, 8f, 4.5f, 2.8f, new SKColor(0xFF, 0x70, 0x50, 60));
                    using (var moon = Shapes.Fill(new SKColor(0xE8, 0x8A, 0x6A))) c.DrawCircle(8f, 4.5f, 0.9f, moon);
                    break;
                case 2:
                    Glow(c, 26f, 14.5f, 6f, new SKColor(0xFF, 0xC0, 0x60, 110));
                    // The gradient's ends, 12.7 and 16.3, are the disc's top and bottom, 14.5 ±
                    // 1.8; move them with the disc or its shading shifts.
                    using (var sun = Shapes.Fill(Shapes.Vertical(12.7f, 16.3f, new SKColor(0xFF, 0xF0, 0xA0), new SKColor(0xFF, 0x9A, 0x40)))) c.DrawCircle(26f, 14.5f, 1.8f, sun);
                    break;
                default:
                    Glow(c, 30f, 4f, 4.5f, new SKColor(0xFF, 0xF8, 0xC8, 120));
                    using (var sun = Shapes.Fill(th.Light)) c.DrawCircle(30f, 4f, 1.3f, sun);
                    break;
            }
        }, PixelsPerMetre / 2);
        return new Sprite(name, tex, null, null, PixelsPerMetre / 2);
    }

    private static void Glow(SKCanvas c, float x, float y, float r, SKColor col)
    {
        // Fades to the same colour at alpha 0, so the circle has no visible edge at radius r and
        // its hue does not change on the way out.
        using var g = Shapes.Fill(Shapes.Radial(x, y, r, new[] { col, col.WithAlpha(0) }));
        c.DrawCircle(x, y, r, g);
    }

    /// <summary>Height (metres from the tile's top) of a ridge line at x: whole periods over the tile, so tiles join.</summary>
    private static float Ridge(float x, float baseY, (float amp, int k, float phase)[] waves, bool peaks)
    {
        // y grows downwards, so a wave is subtracted to raise the ridge.
        var y = baseY;
        foreach (var (amp, k, phase) in waves)
        {
            var s = MathF.Sin(MathF.Tau * k * x / TileWidth + phase);
            // Across the tile the sine turns k whole times. The cosine turns only k half times,
            // which flips its sign for odd k, but the absolute value hides that, so both ends
            // still match; k must stay whole. With peaks, a zero cosine makes a sharp crest of
            // full height: amp 1.6 rises 1.6 m above baseY.
            y -= amp * (peaks ? 1f - 2f * MathF.Abs(MathF.Cos(MathF.Tau * k * x / TileWidth / 2 + phase * 0.5f)) + 0.35f * s : s);
        }
        return y;
    }

    /// <summary>
    /// Closes the ridge line along the tile's bottom to make a fillable shape. The caller owns the
    /// path and disposes of it.
    /// </summary>
    private static SKPath RidgePath(Func<float, float> ridge)
    {
        var path = new SKPath();
        path.MoveTo(0, TileHeight);
        // A step of 0.125 m is 4 pixels and exact in binary, so after 256 steps x is exactly 32
        // and the right edge gets its own ridge point, needed for the join.
        for (var x = 0f; x <= TileWidth + 0.001f; x += 0.125f) path.LineTo(x, ridge(x));
        path.LineTo(TileWidth, TileHeight);
        path.Close();
        return path;
    }

    /// <summary>A layer tile; <paramref name="depth"/> 0 is the farthest.</summary>
    private static Sprite Layer(string name, Theme th, int depth)
    {
        // One generator serves the waves, then the lava, then the plants, in that order. Drawing
        // one more number early on moves everything that follows.
        var rng = new Random(th.Id * 31 + depth * 7);
        var cols = depth switch { 0 => th.Far, 1 => th.Mid, _ => th.Near };
        // Camera-relative heights: the tile's top is TileTop metres above the camera's centre.
        float Base(float worldY) => TileTop - worldY;
        (float, int, float)[] waves = depth switch
        {
            0 => new[] { (1.6f, 2, (float)rng.NextDouble() * 6), (0.9f, 5, (float)rng.NextDouble() * 6), (0.3f, 11, (float)rng.NextDouble() * 6) },
            1 => new[] { (0.9f, 2, (float)rng.NextDouble() * 6), (0.45f, 3, (float)rng.NextDouble() * 6), (0.15f, 7, (float)rng.NextDouble() * 6) },
            _ => new[] { (0.5f, 1, (float)rng.NextDouble() * 6), (0.35f, 4, (float)rng.NextDouble() * 6) },
        };
        // Chooses both the sharp ridge shape and the snow caps, so the two go together.
        var mountains = depth == 0 && th.Peaks;
        // Distance down from the tile's top: 4.8 m for the far layer, 6.8 for the middle and 8.6
        // for the near one, so nearer ridges stand lower on the screen.
        var baseLine = Base(depth switch { 0 => 1.2f, 1 => -0.8f, _ => -2.6f });
        // The first match wins, so the volcano case must stay above the general one for background
        // 5, which gives its nearer layers sharp ridges without snow.
        float R(float x) => (th.Id, depth) switch
        {
            (2, 0) => Mesa(x, baseLine),
            (5, 0) => Volcano(x, baseLine),
            (5, _) => Ridge(x, baseLine, waves, true),
            _ => Ridge(x, baseLine, waves, mountains),
        };

        var tex = Raster.DrawPixels(name, Px(TileWidth), Px(TileHeight), c =>
        {
            using var path = RidgePath(R);
            var top = baseLine - 3f;
            // The gradient runs from 3 m above the base line to 6 m below it.
            using (var fill = Shapes.Fill(Shapes.Vertical(top, baseLine + 6f, cols[0], cols[1]))) c.DrawPath(path, fill);
            if (mountains)
            {
                // Snow caps: the part of the silhouette above a line, lighter.
                c.Save();
                // The clip keeps the snow inside the mountains; Restore lifts it again, or the rim
                // and haze drawn later would be cut as well.
                c.ClipPath(path, SKClipOperation.Intersect, true);
                using var cap = new SKPath();
                cap.MoveTo(0, 0);
                for (var x = 0f; x <= TileWidth + 0.001f; x += 0.25f) cap.LineTo(x, baseLine - 1.5f + 0.25f * MathF.Sin(x * 2.1f));
                cap.LineTo(TileWidth, 0);
                cap.Close();
                using var snow = Shapes.Fill(th.Id == 3 ? new SKColor(0xC8, 0xD4, 0xEE, 230) : new SKColor(0xF4, 0xF8, 0xFF, 235));
                c.DrawPath(cap, snow);
                c.Restore();
            }
            // A lighter rim along the ridge reads as light from the sky.
            using (var rim = Shapes.Stroke(Lighten(cols[0], 0.18f), 0.12f)) c.DrawPath(OpenRidge(R), rim);
            // Lava comes before the plants because they stand in front of it and because both take
            // numbers from the same generator.
            if (th.Id == 5) Lava(c, depth, baseLine, R, rng);
            Decorate(c, th, depth, R, rng);
            // Haze at the foot of far layers sets them back.
            if (depth == 0)
                using (var haze = Shapes.Fill(Shapes.Vertical(baseLine, baseLine + 5f, th.Sky[^1].WithAlpha(0), th.Sky[^1].WithAlpha(140))))
                    c.DrawRect(0, baseLine, TileWidth, TileHeight - baseLine, haze);
        }, PixelsPerMetre);
        return ToSprite(tex);
    }

    /// <summary>
    /// Returns the height from the tile's top, like Ridge. At u = 0 and near u = 1 both buttes are
    /// 0 and the sine has made whole turns, so tiles join.
    /// </summary>
    private static float Mesa(float x, float baseY)
    {
        // Flat-topped buttes with steep sides, repeating twice over the tile.
        var u = (x / TileWidth * 2f) % 1f;
        float Butte(float centre, float half, float height)
        {
            var d = MathF.Abs(u - centre) / half;
            // Flat up to the half width, then a straight slope down to 0 at 1.25 half widths. For
            // the first butte, u = 0.385 gives d = 1.125, half way down: 1.7 of 3.4 m.
            return d < 1 ? height : d < 1.25f ? height * (1.25f - d) / 0.25f : 0;
        }
        // Max lets the higher shape win where adding would stack them.
        return baseY + 1.2f - MathF.Max(Butte(0.25f, 0.12f, 3.4f), Butte(0.7f, 0.07f, 2.2f)) - 0.3f * MathF.Sin(MathF.Tau * u * 3);
    }

    /// <summary>One smoking cone a tile, its crater at the tile's middle, over a low broken skyline.</summary>
    private static float Volcano(float x, float baseY)
    {
        // d is 0 at the tile's middle and 1 at the cone's foot, 9 m out. The tile's ends are 16 m
        // out, so there the skyline alone sets the height.
        var d = MathF.Abs(x - TileWidth / 2) / 9f;
        var cone = d < 1 ? 3.4f * (1 - d) * (1 - 0.2f * d) + 0.4f : 0f;
        // The crater: a notch in the summit.
        var rim = MathF.Abs(x - TileWidth / 2);
        // The notch takes 0.9 m off the summit and nothing at 1.3 m out: the middle drops from 3.8
        // to 2.9 m while the lip stays at about 3.2 m.
        if (rim < 1.3f) cone -= 0.9f * (1 - rim / 1.3f);
        // The factors 3 and 7 are whole turns over the tile, which makes its ends meet.
        var floor = 0.6f + 0.4f * MathF.Sin(MathF.Tau * 3 * x / TileWidth) + 0.2f * MathF.Sin(MathF.Tau * 7 * x / TileWidth + 1);
        return baseY + 0.8f - MathF.Max(cone, floor);
    }

    /// <summary>The volcano's glow and smoke on the far layer; glowing cracks on the nearer ones.</summary>
    private static void Lava(SKCanvas c, int depth, float baseLine, Func<float, float> ridge, Random rng)
    {
        // Must be the same x as the crater in Volcano, since the smoke, glow and lava start from
        // it.
        var mid = TileWidth / 2;
        if (depth == 0)
        {
            // The bottom of the crater notch.
            var top = ridge(mid);
            // Smoke rising from the crater and leaning with the wind, lit from below.
            for (var i = 0; i < 9; i++)
            {
                // t goes from 0 to 1 over nine puffs. The sideways shift grows with t² and the
                // rise with t, which bends the plume; the radius grows from 0.7 to 2.1 m as the
                // alpha falls from 150 to 60.
                var t = i / 8f;
                var r = 0.7f + 1.4f * t;
                using var smoke = Shapes.Fill(Shapes.Radial(mid + 2.6f * t * t, top - 0.5f - 2.6f * t, r,
                    new[] { new SKColor((byte)(0x7A - 40 * t), (byte)(0x3A - 10 * t), 0x36, (byte)(150 - 90 * t)), new SKColor(0x3A, 0x20, 0x28, 0) }));
                c.DrawCircle(mid + 2.6f * t * t, top - 0.5f - 2.6f * t, r, smoke);
            }
            Glow(c, mid, top + 0.2f, 2.4f, new SKColor(0xFF, 0x8A, 0x30, 200));
            // Lava runs down the flanks from the crater.
            foreach (var side in new[] { -1f, 1f })
            {
                using var run = new SKPath();
                var x = mid + side * 0.6f;
                run.MoveTo(x, ridge(x) + 0.1f);
                for (var k = 1; k <= 9; k++)
                {
                    // Points lie 0.55 m apart with at most 0.125 m of jitter either way, so a run
                    // keeps moving outwards. It ends about 5.55 m from the middle, still on the
                    // cone.
                    x = mid + side * (0.6f + k * 0.55f) + (float)(rng.NextDouble() - 0.5) * 0.25f;
                    run.LineTo(x, ridge(x) + 0.15f + k * 0.02f);
                }
                // The wide faint stroke goes first and the narrow bright one over it, which reads
                // as a hot core with a glow.
                using var glow = Shapes.Stroke(new SKColor(0xFF, 0x6A, 0x20, 110), 0.45f);
                using var core = Shapes.Stroke(new SKColor(0xFF, 0xC0, 0x50), 0.12f);
                c.DrawPath(run, glow);
                c.DrawPath(run, core);
            }
            return;
        }
        // Cracks in the dark rock that glow from inside; kept off the tile's ends so tiles join.
        var n = depth == 1 ? 7 : 5;
        for (var i = 0; i < n; i++)
        {
            // Each crack starts in its own slot, 29 / 7 = 4.14 m wide on the middle layer, shifted
            // by up to 70 % of it.
            var x = 1.5f + (TileWidth - 3f) * (i + (float)rng.NextDouble() * 0.7f) / n;
            // Starting 0.6 to 2.8 m below the ridge puts the crack in the rock, not in the sky.
            var y = ridge(x) + 0.6f + (float)rng.NextDouble() * 2.2f;
            using var crack = new SKPath();
            crack.MoveTo(x, y);
            for (var k = 0; k < 4; k++)
            {
                x += 0.3f + (float)rng.NextDouble() * 0.5f;
                // Subtracting 0.3 instead of 0.5 makes the crack sink on average: a step goes from
                // 0.15 m up to 0.35 m down.
                y += (float)(rng.NextDouble() - 0.3) * 0.5f;
                crack.LineTo(x, y);
            }
            using var glow = Shapes.Stroke(new SKColor(0xFF, 0x5A, 0x1A, 90), 0.3f);
            using var core = Shapes.Stroke(new SKColor(0xFF, 0xA0, 0x40, 220), 0.07f);
            c.DrawPath(crack, glow);
            c.DrawPath(crack, core);
        }
        _ = baseLine;
    }

    /// <summary>
    /// Left open so that a stroke follows the skyline only, not the tile's sides and bottom. It
    /// uses the same 0.125 m step as RidgePath to stay on the filled edge.
    /// </summary>
    private static SKPath OpenRidge(Func<float, float> ridge)
    {
        var path = new SKPath();
        path.MoveTo(0, ridge(0));
        for (var x = 0.125f; x <= TileWidth + 0.001f; x += 0.125f) path.LineTo(x, ridge(x));
        return path;
    }

    /// <summary>
    /// Moves each channel the share k of the way to 255 and drops the fraction: 76 with k = 0.2
    /// gives 111. k must be from 0 to 1 to stay within a byte.
    /// </summary>
    private static SKColor Lighten(SKColor c, float k) => new(
        (byte)(c.Red + (255 - c.Red) * k), (byte)(c.Green + (255 - c.Green) * k), (byte)(c.Blue + (255 - c.Blue) * k), c.Alpha);

    /// <summary>
    /// Scales the channels towards black and keeps the alpha: 72 with k = 0.18 gives 59.
    /// </summary>
    private static SKColor Darken(SKColor c, float k) => new((byte)(c.Red * (1 - k)), (byte)(c.Green * (1 - k)), (byte)(c.Blue * (1 - k)), c.Alpha);

    /// <summary>Trees, cacti or pines standing on the ridge of the nearer layers.</summary>
    private static void Decorate(SKCanvas c, Theme th, int depth, Func<float, float> ridge, Random rng)
    {
        if (depth == 0) return;
        var n = depth == 1 ? 14 : 9;
        var scale = depth == 1 ? 0.7f : 1.1f;
        var col = Darken((depth == 1 ? th.Mid : th.Near)[1], 0.18f);
        for (var i = 0; i < n; i++)
        {
            // Keep clear of the tile's ends so nothing is cut at the seam.
            var x = 1f + (TileWidth - 2f) * (i + (float)rng.NextDouble() * 0.8f) / n;
            // The foot is sunk 0.15 m below the ridge so that a plant on a slope shows no gap
            // under it.
            var y = ridge(x) + 0.15f;
            // Sizes vary from 75 to 125 % of the layer's scale, so 0.525 to 0.875 on the middle
            // layer and 0.825 to 1.375 on the near one.
            var s = scale * (0.75f + 0.5f * (float)rng.NextDouble());
            switch (th.Id)
            {
                case 2: Cactus(c, x, y, s, col); break;
                case 3: Pine(c, x, y, s * 1.2f, col); break;
                case 4:
                {
                    // Leaves of every autumn colour; now and then a dark fir among them.
                    var leaf = Autumn[rng.Next(Autumn.Length)];
                    // Mixing in 35 % of the far layer's colour makes the middle trees look more
                    // distant than the near ones.
                    if (depth == 1) leaf = Lerp(leaf, th.Far[0], 0.35f);
                    // Plants 3, 7 and 11 of the middle layer are firs. Their leaf colour is drawn
                    // all the same, so the choice does not disturb later random numbers.
                    if (i % 4 == 3) Pine(c, x, y, s, Darken(col, 0.1f));
                    else RoundTree(c, x, y, s, leaf, Lighten(leaf, 0.25f));
                    break;
                }
                // DeadTree takes a number from the generator for its lean, so the place of the
                // next tree depends on it.
                case 5: DeadTree(c, x, y, s, Darken(col, 0.3f), rng); break;
                default:
                    // Every third plant is a pine: 4 of 14 on the middle layer, 3 of 9 on the near
                    // one.
                    if (i % 3 == 2) Pine(c, x, y, s, Darken(col, 0.05f));
                    else RoundTree(c, x, y, s, col, Lighten(col, 0.2f));
                    break;
            }
        }
    }

    private static readonly SKColor[] Autumn =
    {
        new(0xE0, 0x7A, 0x24), new(0xC8, 0x3E, 0x22), new(0xF0, 0xB4, 0x30), new(0xB0, 0x52, 0x2A), new(0xD8, 0x98, 0x2C),
    };

    /// <summary>
    /// t = 0 gives a and t = 1 gives b, with the alpha of a: red 224 towards 156 at 0.35 gives 200.
    /// </summary>
    private static SKColor Lerp(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t), (byte)(a.Blue + (b.Blue - a.Blue) * t), a.Alpha);

    /// <summary>A burnt tree: a leaning trunk with a few bare branches.</summary>
    private static void DeadTree(SKCanvas c, float x, float y, float s, SKColor col, Random rng)
    {
        using var p = Shapes.Stroke(col, 0.12f * s);
        var lean = (float)(rng.NextDouble() - 0.5) * 0.3f;
        var topX = x + lean * s;
        c.DrawLine(x, y, topX, y - 1.8f * s, p);
        using var thin = Shapes.Stroke(col, 0.06f * s);
        for (var k = 0; k < 3; k++)
        {
            // Branches leave the trunk at 45, 65 and 85 % of its height. bx follows the lean by
            // the same share, so they start on the trunk line; they point left, right, left.
            var t = 0.45f + 0.2f * k;
            var bx = x + (topX - x) * t;
            var by = y - 1.8f * s * t;
            var side = k % 2 == 0 ? -1f : 1f;
            c.DrawLine(bx, by, bx + side * 0.5f * s, by - 0.35f * s, thin);
        }
    }

    private static void RoundTree(SKCanvas c, float x, float y, float s, SKColor leaf, SKColor light)
    {
        using var trunk = Shapes.Fill(new SKColor(0x6A, 0x4A, 0x2E));
        c.DrawRect(x - 0.08f * s, y - 1.0f * s, 0.16f * s, 1.0f * s, trunk);
        using var l = Shapes.Fill(leaf);
        // Drawn after the trunk, the crown hides its upper end. The tree is 1.95 × s high,
        // measured up from its foot at y.
        c.DrawCircle(x, y - 1.35f * s, 0.6f * s, l);
        c.DrawCircle(x - 0.35f * s, y - 1.05f * s, 0.42f * s, l);
        c.DrawCircle(x + 0.38f * s, y - 1.1f * s, 0.45f * s, l);
        using var hi = Shapes.Fill(light.WithAlpha(150));
        c.DrawCircle(x - 0.15f * s, y - 1.55f * s, 0.25f * s, hi);
    }

    private static void Pine(SKCanvas c, float x, float y, float s, SKColor col)
    {
        using var p = Shapes.Fill(col);
        using var path = new SKPath();
        for (var k = 0; k < 3; k++)
        {
            // Tiers rise by 0.55 and narrow by 0.14 a side, and each overlaps the one below so no
            // sky shows between them.
            var top = y - (1.1f + 0.55f * k) * s;
            var half = (0.62f - 0.14f * k) * s;
            path.MoveTo(x, top - 0.5f * s);
            path.LineTo(x + half, top + 0.45f * s);
            path.LineTo(x - half, top + 0.45f * s);
            path.Close();
        }
        // The trunk reaches just inside the lowest tier. Triangles and rectangle are all wound
        // clockwise, so overlaps add up under the winding fill rule instead of cutting holes.
        path.AddRect(new SKRect(x - 0.07f * s, y - 0.7f * s, x + 0.07f * s, y));
        c.DrawPath(path, p);
    }

    private static void Cactus(SKCanvas c, float x, float y, float s, SKColor col)
    {
        using var p = Shapes.Stroke(col, 0.22f * s);
        c.DrawLine(x, y, x, y - 1.5f * s, p);
        using var arm = new SKPath();
        arm.MoveTo(x, y - 0.7f * s);
        arm.LineTo(x - 0.4f * s, y - 0.7f * s);
        arm.LineTo(x - 0.4f * s, y - 1.1f * s);
        // A second MoveTo starts the right arm as a separate line, so one stroke draws both arms.
        arm.MoveTo(x, y - 0.95f * s);
        arm.LineTo(x + 0.38f * s, y - 0.95f * s);
        arm.LineTo(x + 0.38f * s, y - 1.3f * s);
        c.DrawPath(arm, p);
    }

    /// <summary>A soft cloud of overlapping puffs, 8 × 4 m; a night cloud is see-through as a whole, not puff by puff.</summary>
    private static Sprite Cloud(string name, Theme th, int kind)
    {
        var tex = Raster.DrawPixels(name, Px(8f), Px(4f), c =>
        {
            // Five to seven puffs; the spacing below divides by puffs - 1, so there must be at
            // least two.
            var puffs = 5 + kind;
            var alpha = (byte)(th.Id switch { 3 => 120, 5 => 170, _ => 240 });
            using var layer = new SKPaint { Color = SKColors.White.WithAlpha(alpha) };
            // The puffs are drawn opaque into a separate layer, and Restore blends that layer in
            // once with the paint's alpha, so overlaps do not get denser.
            c.SaveLayer(layer);
            using var shade = Shapes.Fill(Darken(th.Cloud, 0.12f));
            using var body = Shapes.Fill(th.Cloud);
            // Shades for the whole cloud come first, then the bodies, or one puff's shade would
            // fall on its neighbour's body.
            for (var pass = 0; pass < 2; pass++)
            {
                // Seeding again in each pass repeats the same positions and radii, which keeps a
                // shade under its own puff; both passes must take the same numbers in the same
                // order.
                var rng = new Random(th.Id * 13 + kind);
                for (var i = 0; i < puffs; i++)
                {
                    var x = 1.4f + 5.2f * i / (puffs - 1) + (float)(rng.NextDouble() - 0.5) * 0.4f;
                    // The random part shrinks towards the ends: with 5 puffs an end puff reaches
                    // at most 1.06 m and the middle one 1.3 m, so the cloud stays inside its 8 m.
                    var r = 0.7f + (float)rng.NextDouble() * 0.6f * (1 - MathF.Abs(i - (puffs - 1) / 2f) / puffs);
                    // Puts a puff's underside at 2.8 + 0.4 × r, between 3.08 and 3.32 m, so puffs
                    // of different sizes share a nearly flat base.
                    var y = 2.8f - r * 0.6f;
                    if (pass == 0) c.DrawCircle(x, y + 0.15f, r, shade);
                    else c.DrawCircle(x, y, r * 0.94f, body);
                }
            }
            c.Restore();
        }, PixelsPerMetre);
        return ToSprite(tex);
    }
}
