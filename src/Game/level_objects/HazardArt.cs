// SkiaSharp 4 marks in-place path building obsolete in favour of a builder; the in-place calls are still supported.
#pragma warning disable CS0618
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Game.Art;
using SkiaSharp;

namespace MotoKestrel.Game;

/// <summary>
/// Pictures of the hazards, drawn once per process as sprites under "HazardArt/…": the TNT crate,
/// a charge, a wooden crate, saw blades, the toothed stone, the cannon's barrel, carriage and ball,
/// the rocket, a plank (tiled along its length), the tank, and the soft white puffs a blast's fire and
/// smoke are made of (the particles tint them). Sizes are in metres; round things are one metre across
/// and scaled by their objects. Splinters are the chips a breaking plank throws out.
/// </summary>
public static class HazardArt
{
    public const string Prefix = "HazardArt/";
    private const float Ppm = 96f;

    /// <summary>Every picture's name, for checks and the contact sheet.</summary>
    public static readonly string[] Names = { "tnt", "charge", "crate", "saw", "stone", "cannon_barrel", "cannon_base", "ball", "rocket", "plank", "tank", "puff", "smoke", "splinter" };

    public static void Register(AssetStore store) => Sheet.Register(store);

    /// <summary>
    /// Static fields initialise in text order, so the sheet is built before Ink and the crate, disc
    /// and board looks further down have their values. It only takes Make as a delegate here; a
    /// picture drawn during this construction would see those fields unset.
    /// </summary>
    private static readonly DrawnSprites Sheet = new(Prefix, "hazard", Ppm, Make);

    public static Sprite? Sprite(string name) => Sheet.Get(name);

    /// <summary>
    /// Needs one case for each entry of Names, spelled the same; any other name gives null. The
    /// first two numbers are the picture's width and height in metres, and the drawing method has
    /// to stay inside them. The next two are the pivot as fractions of that size: the barrel's 0.25
    /// of 2.2 m puts it at x = 0.55, and the carriage's 0.5 and 0.0 put it at the middle of the
    /// bottom edge. Changing a size therefore moves the pivot in metres too.
    /// </summary>
    private static Sprite? Make(string name, DrawnSprites sheet) => name switch
    {
        "tnt" => sheet.Draw(name, 1.0f, 1.0f, 0.5f, 0.5f, Tnt),
        "charge" => sheet.Draw(name, 0.8f, 0.7f, 0.5f, 0.5f, Charge),
        "crate" => sheet.Draw(name, 1.0f, 1.0f, 0.5f, 0.5f, Crate),
        "saw" => sheet.Draw(name, 1.0f, 1.0f, 0.5f, 0.5f, Saw),
        "stone" => sheet.Draw(name, 1.0f, 1.0f, 0.5f, 0.5f, Stone),
        "cannon_barrel" => sheet.Draw(name, 2.2f, 0.8f, 0.25f, 0.5f, Barrel),
        "cannon_base" => sheet.Draw(name, 1.8f, 1.1f, 0.5f, 0.0f, Carriage),
        "ball" => sheet.Draw(name, 1.0f, 1.0f, 0.5f, 0.5f, Ball),
        "rocket" => sheet.Draw(name, 1.8f, 0.7f, 0.5f, 0.5f, Rocket),
        "plank" => sheet.Draw(name, 1.0f, 0.3f, 0.5f, 0.5f, Plank),
        "tank" => sheet.Draw(name, 2.4f, 2.0f, 0.5f, 0.5f, Tank),
        "puff" => sheet.Draw(name, 1.0f, 1.0f, 0.5f, 0.5f, Puff),
        "smoke" => sheet.Draw(name, 1.0f, 1.0f, 0.5f, 0.5f, Smoke),
        "splinter" => sheet.Draw(name, 1.0f, 0.4f, 0.5f, 0.5f, Splinter),
        _ => null,
    };

    /// <summary>
    /// Shared by the TNT stripes, the tape of the charge and the outline and mark of the tank's
    /// sign, so a change here shows in all three.
    /// </summary>
    private static readonly SKColor Ink = new(0x2A, 0x22, 0x20);

    private static readonly CrateLook TntCrate = new(new SKColor(0xA8, 0x6C, 0x38), new SKColor(0xD8, 0x9A, 0x56), 4, new SKColor(0x5A, 0x36, 0x1C), 0.09f, 0.08f, new SKColor(0x3A, 0x3A, 0x40), null);
    /// <summary>
    /// Takes everything but its two wood colours from TntCrate, so it has to stay below it:
    /// initialised earlier, it would copy a value not yet set.
    /// </summary>
    private static readonly CrateLook WoodCrate = TntCrate with { Dark = new SKColor(0x96, 0x62, 0x34), Light = new SKColor(0xC8, 0x90, 0x52) };

    private static void Tnt(SKCanvas c)
    {
        // Later shapes cover earlier ones, so the crate goes first and the letters last. Starting
        // at 0.02 with a side of 0.96 leaves the same 0.02 m margin on all four sides.
        LevelObjectArt.Crate(c, 0.02f, 0.02f, 0.96f, TntCrate);
        // A red band across the middle with the warning letters and black and yellow stripes.
        using var band = Shapes.Fill(new SKColor(0xD8, 0x2A, 0x22));
        c.DrawRect(0.1f, 0.34f, 0.8f, 0.34f, band);
        using var yellow = Shapes.Fill(new SKColor(0xFF, 0xC6, 0x1E));
        using var black = Shapes.Fill(Ink);
        // Eight stripes of 0.1 m fill exactly the 0.8 m width of the red band, and their top at
        // 0.26 + 0.08 = 0.34 is the band's lower edge. Changing the band means changing the stripe
        // count or width with it.
        for (var i = 0; i < 8; i++)
        {
            var x = 0.1f + i * 0.1f;
            c.DrawRect(x, 0.26f, 0.1f, 0.08f, i % 2 == 0 ? yellow : black);
        }
        // The centre height 0.51 is the middle of the band, 0.34 + 0.34 / 2.
        Letters(c, "TNT", 0.5f, 0.51f, 0.26f, SKColors.White);
    }

    /// <summary>Bold text centred on (x, y) in the flipped canvas.</summary>
    private static void Letters(SKCanvas c, string text, float x, float y, float size, SKColor color)
    {
        using var face = SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold) ?? SKTypeface.Default;
        using var font = new SKFont(face, size);
        using var paint = Shapes.Fill(color);
        // Measured, not assumed, because the glyph widths depend on the typeface that was found
        // above.
        var width = font.MeasureText(text);
        c.Save();
        // The canvas has y pointing up, which would show text upside down. Moving the origin to
        // the text's centre before flipping y makes the flip turn about that centre; in the other
        // order y would be negated and the text would land elsewhere.
        c.Translate(x, y);
        c.Scale(1, -1);
        // DrawText places the baseline, not the middle. With y pointing down again, 0.36 of the
        // size lowers the baseline by about half the height of a capital, 0.094 m for size 0.26,
        // which centres the letters on y.
        c.DrawText(text, -width / 2, size * 0.36f, font, paint);
        // Undoes the move and the flip, which callers rely on: the tank still draws its cap after
        // its letters.
        c.Restore();
    }

    private static void Charge(SKCanvas c)
    {
        // The gradient spans the whole 0.8 m picture and not each stick, so the middle stick is
        // the brightest and the outer two darken towards the sides.
        using var stick = Shapes.Fill(Shapes.Horizontal(0, 0.8f, new[] { new SKColor(0xA8, 0x1E, 0x1A), new SKColor(0xE8, 0x3A, 0x2E), new SKColor(0xA8, 0x1E, 0x1A) }));
        // Sticks start at x = 0.08, 0.30 and 0.52, each 0.2 wide, leaving gaps of 0.02 and equal
        // margins of 0.08 at both sides.
        for (var i = 0; i < 3; i++) c.DrawRoundRect(0.08f + i * 0.22f, 0.04f, 0.2f, 0.5f, 0.05f, 0.05f, stick);
        using var tape = Shapes.Fill(Ink);
        c.DrawRect(0.06f, 0.16f, 0.68f, 0.07f, tape);
        c.DrawRect(0.06f, 0.36f, 0.68f, 0.07f, tape);
        using var fuse = Shapes.Stroke(new SKColor(0x6A, 0x5A, 0x4A), 0.03f);
        using var path = new SKPath();
        // The fuse starts at the middle of the centre stick's top edge (0.04 + 0.5 = 0.54), and
        // the spark drawn afterwards hides its far end.
        path.MoveTo(0.4f, 0.54f);
        path.QuadTo(0.5f, 0.7f, 0.64f, 0.62f);
        c.DrawPath(path, fuse);
        using var spark = Shapes.Fill(new SKColor(0xFF, 0xD8, 0x40));
        c.DrawCircle(0.65f, 0.62f, 0.04f, spark);
    }

    private static void Crate(SKCanvas c) => LevelObjectArt.Crate(c, 0.02f, 0.02f, 0.96f, WoodCrate);

    private static void Saw(SKCanvas c)
    {
        const float cx = 0.5f, cy = 0.5f;
        using var teeth = new SKPath();
        const int n = 16;
        // Each tooth takes a sixteenth of a turn, 22.5°: it rises from radius 0.4 to a tip at 0.5,
        // reached after 55 % of the step (about 12.4° for the first), then drops back to 0.4. The
        // tip past the half-way point makes the teeth lean slightly. Radius 0.5 makes the blade
        // one metre across.
        for (var i = 0; i < n; i++)
        {
            var a0 = MathF.Tau * i / n;
            var a1 = MathF.Tau * (i + 0.55f) / n;
            var a2 = MathF.Tau * (i + 1) / n;
            var (x0, y0) = (cx + 0.4f * MathF.Cos(a0), cy + 0.4f * MathF.Sin(a0));
            var (x1, y1) = (cx + 0.5f * MathF.Cos(a1), cy + 0.5f * MathF.Sin(a1));
            var (x2, y2) = (cx + 0.4f * MathF.Cos(a2), cy + 0.4f * MathF.Sin(a2));
            // Only the first tooth needs a start point, since each tooth ends where the next
            // begins. A MoveTo for every tooth would split the blade into separate slivers and
            // leave its middle unfilled.
            if (i == 0) teeth.MoveTo(x0, y0);
            teeth.LineTo(x1, y1);
            teeth.LineTo(x2, y2);
        }
        teeth.Close();
        using var steel = Shapes.Fill(Shapes.Radial(0.42f, 0.58f, 0.55f, new[] { new SKColor(0xF2, 0xF6, 0xFA), new SKColor(0xB8, 0xC2, 0xCE), new SKColor(0x7A, 0x86, 0x96) }));
        c.DrawPath(teeth, steel);
        using var edge = Shapes.Stroke(new SKColor(0x4A, 0x54, 0x62), 0.02f);
        c.DrawPath(teeth, edge);
        using var ring = Shapes.Stroke(new SKColor(0x8A, 0x96, 0xA6), 0.03f);
        c.DrawCircle(cx, cy, 0.3f, ring);
        // Slots that show the spin, and a red hub.
        using var slot = Shapes.Fill(new SKColor(0x5A, 0x64, 0x72));
        // Four holes a quarter turn apart at radius 0.2 sit between the hub (0.1) and the ring
        // (0.3) without touching either.
        for (var i = 0; i < 4; i++)
        {
            var a = MathF.Tau * i / 4 + 0.4f;
            c.DrawCircle(cx + 0.2f * MathF.Cos(a), cy + 0.2f * MathF.Sin(a), 0.045f, slot);
        }
        using var hub = Shapes.Fill(new SKColor(0xD8, 0x2A, 0x22));
        c.DrawCircle(cx, cy, 0.1f, hub);
        using var bolt = Shapes.Fill(new SKColor(0x30, 0x30, 0x36));
        c.DrawCircle(cx, cy, 0.035f, bolt);
    }

    private static readonly DiscLook Rock = new(0.5f, 0.5f, 0.41f, new SKPoint(0.4f, 0.62f), 0.5f,
        new[] { new SKColor(0xB0, 0xAA, 0xA2), new SKColor(0x7E, 0x78, 0x72), new SKColor(0x56, 0x50, 0x4C) },
        new SKColor(0x46, 0x40, 0x3C), 0.025f, new ArtLine[] { new(0.3f, 0.62f, 0.48f, 0.5f), new(0.48f, 0.5f, 0.44f, 0.3f), new(0.6f, 0.72f, 0.7f, 0.55f) }, null, 0, 0);

    private static void Stone(SKCanvas c)
    {
        using var teeth = Shapes.Fill(new SKColor(0xC8, 0xCE, 0xD6));
        // Ten teeth, 36° apart, with their roots at radius 0.38 and tips at 0.5. They are drawn
        // before the rock so that its disc of radius 0.41 covers the roots and the teeth seem to
        // grow out of it.
        for (var i = 0; i < 10; i++)
        {
            var a = MathF.Tau * i / 10;
            using var p = new SKPath();
            p.MoveTo(0.5f + 0.38f * MathF.Cos(a - 0.22f), 0.5f + 0.38f * MathF.Sin(a - 0.22f));
            p.LineTo(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a));
            p.LineTo(0.5f + 0.38f * MathF.Cos(a + 0.22f), 0.5f + 0.38f * MathF.Sin(a + 0.22f));
            p.Close();
            c.DrawPath(p, teeth);
        }
        LevelObjectArt.Disc(c, Rock);
        using var hi = Shapes.Fill(new SKColor(0xD6, 0xD0, 0xC8, 160));
        c.DrawOval(0.36f, 0.68f, 0.1f, 0.05f, hi);
    }

    private static void Barrel(SKCanvas c)
    {
        // Pointing along +x from its breech at x = 0.55 (the pivot).
        using var body = Shapes.Fill(Shapes.Vertical(0.12f, 0.68f, new[] { new SKColor(0x1E, 0x24, 0x2E), new SKColor(0x5A, 0x66, 0x78), new SKColor(0x1E, 0x24, 0x2E) }, new[] { 0f, 0.4f, 1f }));
        using var p = new SKPath();
        p.MoveTo(0.2f, 0.12f);
        p.LineTo(2.0f, 0.2f);
        p.LineTo(2.0f, 0.6f);
        p.LineTo(0.2f, 0.68f);
        // Closes the breech with a half ellipse: it starts at 90°, the point (0.2, 0.68) just
        // reached, bulges out to x = 0 and ends at (0.2, 0.12), where the outline began. The
        // rectangle must keep matching those two points.
        p.ArcTo(new SKRect(0.0f, 0.12f, 0.4f, 0.68f), 90, 180, false);
        p.Close();
        c.DrawPath(p, body);
        using var muzzle = Shapes.Fill(new SKColor(0x3A, 0x44, 0x52));
        // Taller than the barrel's end (0.52 against 0.4) and drawn over it, so it hides the cut
        // edge at x = 2.0.
        c.DrawRoundRect(1.92f, 0.14f, 0.26f, 0.52f, 0.05f, 0.05f, muzzle);
        using var hole = Shapes.Fill(new SKColor(0x0E, 0x10, 0x14));
        c.DrawOval(2.12f, 0.4f, 0.05f, 0.16f, hole);
        using var band = Shapes.Fill(new SKColor(0xC8, 0x9A, 0x2E));
        // The second band is shorter than the first, 0.48 against 0.52, to follow the barrel's
        // taper.
        c.DrawRect(0.7f, 0.14f, 0.08f, 0.52f, band);
        c.DrawRect(1.3f, 0.16f, 0.08f, 0.48f, band);
    }

    private static void Carriage(SKCanvas c)
    {
        using var wood = Shapes.Fill(Shapes.Vertical(0.2f, 0.9f, new[] { new SKColor(0x7A, 0x4A, 0x26), new SKColor(0xA8, 0x6C, 0x38) }));
        using var p = new SKPath();
        p.MoveTo(0.15f, 0.25f);
        p.LineTo(1.65f, 0.25f);
        p.LineTo(1.35f, 0.95f);
        p.LineTo(0.45f, 0.95f);
        p.Close();
        c.DrawPath(p, wood);
        using var rim = Shapes.Fill(new SKColor(0x3A, 0x2A, 0x1E));
        using var spoke = Shapes.Stroke(new SKColor(0xC8, 0x9A, 0x5A), 0.04f);
        // Wheels of radius 0.3 centred at height 0.3 touch y = 0, the height of the pivot, so the
        // object's position is the ground under the cannon. They stand 0.4 to either side of the
        // pivot's x = 0.9, and come after the wood so as to lie in front of it.
        foreach (var wx in new[] { 0.5f, 1.3f })
        {
            c.DrawCircle(wx, 0.3f, 0.3f, rim);
            for (var k = 0; k < 6; k++)
            {
                var a = MathF.Tau * k / 6;
                c.DrawLine(wx, 0.3f, wx + 0.24f * MathF.Cos(a), 0.3f + 0.24f * MathF.Sin(a), spoke);
            }
        }
    }

    private static readonly DiscLook IronBall = new(0.5f, 0.5f, 0.48f, new SKPoint(0.38f, 0.64f), 0.55f,
        new[] { new SKColor(0x8A, 0x92, 0xA0), new SKColor(0x34, 0x3A, 0x44), new SKColor(0x12, 0x14, 0x18) }, default, 0, Array.Empty<ArtLine>(), null, 0, 0);

    private static void Ball(SKCanvas c)
    {
        LevelObjectArt.Disc(c, IronBall);
        using var shine = Shapes.Fill(new SKColor(0xFF, 0xFF, 0xFF, 140));
        c.DrawOval(0.36f, 0.66f, 0.1f, 0.06f, shine);
    }

    private static void Rocket(SKCanvas c)
    {
        // The flame is fully transparent at its tail, x = 0, and brightest at 0.4, where it meets
        // the body.
        using var flame = Shapes.Fill(Shapes.Horizontal(0.0f, 0.4f, new[] { new SKColor(0xFF, 0xD8, 0x40, 0), new SKColor(0xFF, 0x8A, 0x20), new SKColor(0xFF, 0xF0, 0x90) }));
        using var f = new SKPath();
        f.MoveTo(0.0f, 0.35f);
        f.LineTo(0.4f, 0.2f);
        f.LineTo(0.4f, 0.5f);
        f.Close();
        c.DrawPath(f, flame);
        using var fin = Shapes.Fill(new SKColor(0xD8, 0x2A, 0x22));
        using var fins = new SKPath();
        fins.MoveTo(0.38f, 0.2f);
        fins.LineTo(0.7f, 0.22f);
        fins.LineTo(0.45f, 0.0f);
        fins.Close();
        // Starts a second triangle in the same path: the lower fin mirrored about the axis y =
        // 0.35. Both are drawn before the body, which hides their inner edges.
        fins.MoveTo(0.38f, 0.5f);
        fins.LineTo(0.7f, 0.48f);
        fins.LineTo(0.45f, 0.7f);
        fins.Close();
        c.DrawPath(fins, fin);
        using var body = Shapes.Fill(Shapes.Vertical(0.18f, 0.52f, new[] { new SKColor(0x9A, 0xA6, 0xB6), new SKColor(0xF4, 0xF8, 0xFC), new SKColor(0x9A, 0xA6, 0xB6) }, new[] { 0f, 0.45f, 1f }));
        using var b = new SKPath();
        b.MoveTo(0.4f, 0.18f);
        b.LineTo(1.4f, 0.18f);
        // Two curves meet at (1.8, 0.35) to form the nose, so the rocket points along +x.
        b.QuadTo(1.78f, 0.2f, 1.8f, 0.35f);
        b.QuadTo(1.78f, 0.5f, 1.4f, 0.52f);
        b.LineTo(0.4f, 0.52f);
        b.Close();
        c.DrawPath(b, body);
        using var stripe = Shapes.Fill(new SKColor(0xD8, 0x2A, 0x22));
        c.DrawRect(1.0f, 0.18f, 0.12f, 0.34f, stripe);
        using var window = Shapes.Fill(new SKColor(0x2A, 0x8C, 0xF5));
        c.DrawCircle(1.35f, 0.35f, 0.07f, window);
    }

    /// <summary>One metre of plank, tiled along its length: the seam and the nails are at its right end.</summary>
    private static readonly BoardLook Board = new(1f, 0.3f, new[] { new SKColor(0x8A, 0x58, 0x2E), new SKColor(0xC8, 0x8E, 0x50), new SKColor(0xB0, 0x78, 0x42) }, new[] { 0f, 0.7f, 1f }, 0,
        new SKColor(0x7A, 0x4C, 0x28, 140), 0.012f, new ArtLine[] { new(0, 0.1f, 1f, 0.1f), new(0, 0.2f, 0.45f, 0.21f), new(0.55f, 0.19f, 1f, 0.2f) },
        new SKColor(0x3A, 0x3A, 0x40), 0.018f, new SKPoint[] { new(0.93f, 0.08f), new(0.93f, 0.22f) }, null);

    /// <summary>
    /// Copies are laid end to end, so whatever reaches the left edge must meet the right edge at
    /// the same height, as the board's lines do at 0.1 and 0.2. The seam, 0.02 wide around x =
    /// 0.99, ends exactly at the tile's edge at 1.0.
    /// </summary>
    private static void Plank(SKCanvas c) => LevelObjectArt.Board(c, Board, c =>
    {
        using var knot = Shapes.Stroke(new SKColor(0x6A, 0x40, 0x20, 180), 0.015f);
        c.DrawOval(0.3f, 0.15f, 0.05f, 0.03f, knot);
        using var seam = Shapes.Stroke(new SKColor(0x4A, 0x2C, 0x16), 0.02f, SKStrokeCap.Butt);
        c.DrawLine(0.99f, 0, 0.99f, 0.3f, seam);
    });

    private static void Tank(SKCanvas c)
    {
        using var body = Shapes.Fill(Shapes.Horizontal(0.1f, 2.3f, new[] { new SKColor(0x2E, 0x5A, 0x34), new SKColor(0x5E, 0x9A, 0x5A), new SKColor(0x2E, 0x5A, 0x34) }, new[] { 0f, 0.35f, 1f }));
        c.DrawRoundRect(0.1f, 0.05f, 2.2f, 1.9f, 0.3f, 0.3f, body);
        using var rib = Shapes.Stroke(new SKColor(0x24, 0x44, 0x28), 0.08f, SKStrokeCap.Butt);
        // Butt caps end the ribs flush with the body's sides at 0.1 and 2.3; round ones would
        // stick out beyond them.
        c.DrawLine(0.1f, 0.45f, 2.3f, 0.45f, rib);
        c.DrawLine(0.1f, 1.55f, 2.3f, 1.55f, rib);
        // A hazard diamond in the middle.
        using var sign = Shapes.Fill(new SKColor(0xFF, 0xC6, 0x1E));
        using var d = new SKPath();
        d.MoveTo(1.2f, 1.4f);
        d.LineTo(1.6f, 1.0f);
        d.LineTo(1.2f, 0.6f);
        d.LineTo(0.8f, 1.0f);
        d.Close();
        c.DrawPath(d, sign);
        using var mark = Shapes.Stroke(Ink, 0.05f);
        c.DrawPath(d, mark);
        Letters(c, "!", 1.2f, 1.0f, 0.42f, Ink);
        using var cap = Shapes.Fill(new SKColor(0x8A, 0x96, 0xA6));
        // Overlaps the body's top, at 1.95, by 0.05 so that no gap shows, and ends at the
        // picture's upper edge.
        c.DrawRect(1.0f, 1.9f, 0.4f, 0.1f, cap);
    }

    /// <summary>A round glow, white and opaque in the middle, fading to nothing at its rim: a flame's tongue once tinted.</summary>
    private static void Puff(SKCanvas c)
    {
        // Opacity falls from full to 200 at radius 0.175, 70 at 0.35 and 0 at 0.5, the circle's
        // own rim, so no hard edge shows where puffs overlap.
        using var glow = Shapes.Fill(Shapes.Radial(0.5f, 0.5f, 0.5f, new[] { SKColors.White, SKColors.White.WithAlpha(200), SKColors.White.WithAlpha(70), SKColors.White.WithAlpha(0) }, new[] { 0f, 0.35f, 0.7f, 1f }));
        c.DrawCircle(0.5f, 0.5f, 0.5f, glow);
    }

    /// <summary>A lumpy cloud of three soft blobs, lighter on top: a smoke ball once tinted.</summary>
    private static void Smoke(SKCanvas c)
    {
        // The palest blob is also the highest and comes last, which gives the light top. All three
        // stay between 0.06 and 0.94, so the picture's border cuts none of them.
        foreach (var (x, y, r, shade) in new[] { (0.36f, 0.42f, 0.3f, (byte)0xD8), (0.62f, 0.4f, 0.32f, (byte)0xE4), (0.5f, 0.6f, 0.34f, (byte)0xFF) })
        {
            // Equal red, green and blue keep the blobs a neutral grey, leaving the hue to the
            // tint.
            var col = new SKColor(shade, shade, shade);
            using var blob = Shapes.Fill(Shapes.Radial(x, y, r, new[] { col.WithAlpha(230), col.WithAlpha(150), col.WithAlpha(0) }, new[] { 0f, 0.6f, 1f }));
            c.DrawCircle(x, y, r, blob);
        }
    }

    /// <summary>A jagged chip of the plank's wood, broken at both ends.</summary>
    private static void Splinter(SKCanvas c)
    {
        using var p = new SKPath();
        // The outline runs along the upper edge, zigzags down the right end and returns along the
        // lower edge. It spans heights 0.04 to 0.36, the same range as the wood's gradient below.
        p.MoveTo(0.04f, 0.2f);
        p.LineTo(0.2f, 0.32f);
        p.LineTo(0.55f, 0.34f);
        p.LineTo(0.8f, 0.3f);
        p.LineTo(0.96f, 0.36f);
        p.LineTo(0.86f, 0.18f);
        p.LineTo(0.98f, 0.06f);
        p.LineTo(0.6f, 0.08f);
        p.LineTo(0.3f, 0.04f);
        p.LineTo(0.14f, 0.12f);
        p.Close();
        using var wood = Shapes.Fill(Shapes.Vertical(0.04f, 0.36f, new SKColor(0x9A, 0x62, 0x32), new SKColor(0xD8, 0xA0, 0x5E)));
        c.DrawPath(p, wood);
        using var grain = Shapes.Stroke(new SKColor(0x6A, 0x40, 0x20), 0.025f);
        c.DrawLine(0.2f, 0.2f, 0.8f, 0.21f, grain);
        using var edge = Shapes.Stroke(new SKColor(0x5A, 0x36, 0x1C), 0.02f);
        c.DrawPath(p, edge);
    }
}
