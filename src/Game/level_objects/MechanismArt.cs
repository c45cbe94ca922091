// SkiaSharp 4 marks in-place path building obsolete in favour of a builder; the in-place calls are still supported.
#pragma warning disable CS0618
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Game.Art;
using SkiaSharp;

namespace MotoKestrel.Game;

/// <summary>
/// Pictures of the moving and triggered mechanisms, drawn once per process as sprites under
/// "MechanismArt/…": deck planks and steel platforms (nine-sliced to any length), a barrier arm and its
/// post, a rope, an iron ball, a swing log, a crate, a boulder, a loose log, a mine cart, windmill
/// blades, an arrow sign and a puff of dust.
/// </summary>
public static class MechanismArt
{
    public const string Prefix = "MechanismArt/";
    private const float Ppm = 64f;
    /// <summary>
    /// Lists the same sixteen names that the switch in Make handles. Nothing ties the two together
    /// at compile time, so a new picture needs an entry in both; a name missing from the switch
    /// makes Make return null.
    /// </summary>
    public static readonly string[] Names = { "plank", "steel", "arm", "post", "gate_hinge", "gate_foot", "rope", "ball", "seat", "crate", "boulder", "log", "cart", "blades", "arrow", "puff" };

    public static void Register(AssetStore store) => Sheet.Register(store);

    /// <summary>
    /// Make is handed over as a callback and receives the sheet as an argument, so it does not
    /// depend on this field being assigned already.
    /// </summary>
    private static readonly DrawnSprites Sheet = new(Prefix, "mechanism", Ppm, Make);

    public static Sprite? Sprite(string name) => Sheet.Get(name);

    /// <summary>
    /// The numbers after the name are width and height, then the pivot as fractions of them: "post"
    /// is 0.5 by 1.7 with its pivot at the middle of the foot, "rope" hangs from its top, "arm"
    /// starts at its left end. Painters use absolute coordinates in that same box, with y growing
    /// upwards, so changing a size here means changing the numbers in the painter or its look too.
    /// </summary>
    private static Sprite? Make(string name, DrawnSprites sheet) => name switch
    {
        "plank" => sheet.Draw(name, 2f, 0.35f, 0.5f, 1f, Plank, border: 0.25f),
        "steel" => sheet.Draw(name, 2f, 0.4f, 0.5f, 1f, Steel, border: 0.3f),
        "arm" => sheet.Draw(name, 2f, 0.24f, 0f, 0.5f, Arm, border: 0.12f),
        "post" => sheet.Draw(name, 0.5f, 1.7f, 0.5f, 0f, Post),
        "gate_hinge" => sheet.Draw(name, 0.7f, 0.9f, 0.5f, 0.5f, GateHinge),
        "gate_foot" => sheet.Draw(name, 0.8f, 0.3f, 0.5f, 0f, GateFoot),
        "rope" => sheet.Draw(name, 0.12f, 1f, 0.5f, 1f, Rope, vertical: 0.05f),
        "ball" => sheet.Draw(name, 1.4f, 1.4f, 0.5f, 0.5f, Ball),
        "seat" => sheet.Draw(name, 2.2f, 0.5f, 0.5f, 0.5f, Seat),
        "crate" => sheet.Draw(name, 1f, 1f, 0.5f, 0.5f, Crate),
        "boulder" => sheet.Draw(name, 2f, 2f, 0.5f, 0.5f, Boulder),
        "log" => sheet.Draw(name, 3f, 0.5f, 0.5f, 0.5f, Log),
        "cart" => sheet.Draw(name, 2.4f, 1.3f, 0.5f, 0f, Cart),
        "blades" => sheet.Draw(name, 4f, 4f, 0.5f, 0.5f, Blades),
        "arrow" => sheet.Draw(name, 1.2f, 1.5f, 0.5f, 0f, Arrow),
        "puff" => sheet.Draw(name, 1.2f, 1f, 0.5f, 0.5f, Puff),
        _ => null,
    };

    /// <summary>
    /// Static fields initialise in textual order, so this must stay above Deck, SpikedBall,
    /// PlainCrate and Stone, which copy its value. Declared below them, it would still be the
    /// default transparent colour when they read it.
    /// </summary>
    private static readonly SKColor Ink = new(0x2A, 0x22, 0x1E);

    /// <summary>
    /// Length and thickness repeat the 2 by 0.35 given for "plank" in Make. The nails reach at most
    /// 0.12 + 0.035 = 0.155 from either end, inside the 0.25 border, while the grain runs only
    /// between 0.3 and 1.7, in the middle section.
    /// </summary>
    private static readonly BoardLook Deck = new(2f, 0.35f, new[] { new SKColor(0x8A, 0x58, 0x30), new SKColor(0xC8, 0x8E, 0x52) }, null, 0.06f,
        new SKColor(0x7A, 0x4C, 0x28), 0.02f, new ArtLine[] { new(0.3f, 0.12f, 1.7f, 0.12f), new(0.5f, 0.24f, 1.5f, 0.24f) },
        new SKColor(0x4A, 0x46, 0x44), 0.035f, new SKPoint[] { new(0.12f, 0.1f), new(0.12f, 0.25f), new(1.88f, 0.1f), new(1.88f, 0.25f) }, Ink);

    private static void Plank(SKCanvas c) => LevelObjectArt.Board(c, Deck);

    private static void Steel(SKCanvas c)
    {
        using var body = Shapes.Fill(Shapes.Vertical(0, 0.4f, new SKColor(0x4A, 0x56, 0x66), new SKColor(0x9A, 0xA8, 0xB8)));
        c.DrawRect(0, 0, 2f, 0.4f, body);
        // Hazard stripes along the top edge.
        using var yellow = Shapes.Fill(new SKColor(0xF2, 0xC2, 0x1E));
        using var black = Shapes.Fill(new SKColor(0x24, 0x24, 0x28));
        c.DrawRect(0, 0.28f, 2f, 0.12f, yellow);
        // Nine slanted stripes start at x = -0.1, 0.15, up to 1.9. Each is 0.12 wide and leans
        // 0.12 to the right, so the first begins left of the plate and the last ends at 2.14, past
        // its right end; that carries the pattern over both edges.
        for (var x = -0.1f; x < 2f; x += 0.25f)
        {
            using var p = new SKPath();
            p.MoveTo(x, 0.28f); p.LineTo(x + 0.12f, 0.28f); p.LineTo(x + 0.24f, 0.4f); p.LineTo(x + 0.12f, 0.4f); p.Close();
            c.DrawPath(p, black);
        }
        using var rivet = Shapes.Fill(new SKColor(0xD8, 0xE0, 0xEA));
        for (var x = 0.15f; x < 2f; x += 0.4f) c.DrawCircle(x, 0.13f, 0.035f, rivet);
        using var edge = Shapes.Stroke(Ink, 0.03f);
        // The rectangle is inset by half the stroke's 0.03, so the outer side of the line falls
        // exactly on the 2 by 0.4 bounds instead of being cut in half by them.
        c.DrawRect(0.015f, 0.015f, 1.97f, 0.37f, edge);
    }

    private static void Arm(SKCanvas c)
    {
        using var white = Shapes.Fill(new SKColor(0xF4, 0xF4, 0xF0));
        using var red = Shapes.Fill(new SKColor(0xE0, 0x34, 0x2C));
        c.DrawRoundRect(0, 0, 2f, 0.24f, 0.1f, 0.1f, white);
        // Four red bands start at 0.2, 0.7, 1.2 and 1.7, each 0.25 wide with an equal white gap
        // after it. The last ends at 1.95, short of the arm's rounded tip.
        for (var x = 0.2f; x < 1.9f; x += 0.5f) c.DrawRect(x, 0.02f, 0.25f, 0.2f, red);
        using var edge = Shapes.Stroke(Ink, 0.03f);
        c.DrawRoundRect(0.015f, 0.015f, 1.97f, 0.21f, 0.1f, 0.1f, edge);
    }

    private static void Post(SKCanvas c)
    {
        using var metal = Shapes.Fill(Shapes.Horizontal(0.1f, 0.4f, new[] { new SKColor(0x5A, 0x62, 0x6E), new SKColor(0xA8, 0xB2, 0xBE), new SKColor(0x5A, 0x62, 0x6E) }));
        c.DrawRect(0.13f, 0, 0.24f, 1.5f, metal);
        using var cap = Shapes.Fill(new SKColor(0xE0, 0x34, 0x2C));
        // Drawn after the shaft to cover its square top at 1.5; the cap reaches 1.65, inside the
        // height of 1.7. The base plate below hides the shaft's foot in the same way.
        c.DrawCircle(0.25f, 1.45f, 0.2f, cap);
        using var baseFill = Shapes.Fill(new SKColor(0x3A, 0x3E, 0x46));
        c.DrawRect(0.02f, 0, 0.46f, 0.14f, baseFill);
    }

    /// <summary>
    /// The top of a gate's post, centred on the arm's pivot: a steel collar clamped round the post with
    /// the hinge's red cap and its bolt over it.
    /// </summary>
    private static void GateHinge(SKCanvas c)
    {
        using var collar = Shapes.Fill(Shapes.Horizontal(0.12f, 0.58f, new[] { new SKColor(0x4A, 0x52, 0x5E), new SKColor(0xB8, 0xC2, 0xCE), new SKColor(0x4A, 0x52, 0x5E) }));
        c.DrawRoundRect(0.12f, 0.1f, 0.46f, 0.34f, 0.05f, 0.05f, collar);
        using var bolt = Shapes.Fill(new SKColor(0x2A, 0x2E, 0x34));
        c.DrawCircle(0.2f, 0.2f, 0.03f, bolt);
        c.DrawCircle(0.5f, 0.2f, 0.03f, bolt);
        // The gradient's centre lies up and to the left of the cap's own centre (0.35, 0.45),
        // which puts the highlight there and the darkest red at the lower right. The cap's centre
        // is the middle of the 0.7 by 0.9 picture, and so its pivot.
        using var cap = Shapes.Fill(Shapes.Radial(0.3f, 0.56f, 0.3f, new[] { new SKColor(0xFF, 0x6A, 0x58), new SKColor(0xD0, 0x2A, 0x22), new SKColor(0x8A, 0x18, 0x14) }));
        c.DrawCircle(0.35f, 0.45f, 0.22f, cap);
        using var rim = Shapes.Stroke(Ink, 0.025f);
        c.DrawCircle(0.35f, 0.45f, 0.22f, rim);
        using var pin = Shapes.Fill(new SKColor(0xD8, 0xE0, 0xEA));
        c.DrawCircle(0.35f, 0.45f, 0.06f, pin);
        // A knob on top that finishes the post.
        using var knob = Shapes.Fill(new SKColor(0xD0, 0x2A, 0x22));
        c.DrawCircle(0.35f, 0.78f, 0.08f, knob);
    }

    /// <summary>The foot of a gate's post: a dark base plate bolted to the ground.</summary>
    private static void GateFoot(SKCanvas c)
    {
        // The gradient runs to 0.3 but the plate ends at 0.22, so its top edge gets about three
        // quarters of the way to the lighter colour.
        using var plate = Shapes.Fill(Shapes.Vertical(0f, 0.3f, new SKColor(0x2E, 0x32, 0x3A), new SKColor(0x5A, 0x60, 0x6A)));
        using var p = new SKPath();
        p.MoveTo(0.02f, 0f);
        p.LineTo(0.78f, 0f);
        p.LineTo(0.62f, 0.22f);
        p.LineTo(0.18f, 0.22f);
        p.Close();
        c.DrawPath(p, plate);
        using var bolt = Shapes.Fill(new SKColor(0xB8, 0xC2, 0xCE));
        c.DrawCircle(0.16f, 0.07f, 0.035f, bolt);
        c.DrawCircle(0.64f, 0.07f, 0.035f, bolt);
    }

    private static void Rope(SKCanvas c)
    {
        using var rope = Shapes.Fill(new SKColor(0xB8, 0x96, 0x60));
        c.DrawRect(0.03f, 0, 0.06f, 1f, rope);
        using var twist = Shapes.Stroke(new SKColor(0x7A, 0x60, 0x3A), 0.015f);
        // Eight strokes, starting at 0.05 and ending with the one from 0.89 to 0.95, leave 0.05 at
        // the top and bottom, the same as the vertical margin given for "rope" in Make.
        for (var y = 0.05f; y < 1f; y += 0.12f) c.DrawLine(0.03f, y, 0.09f, y + 0.06f, twist);
    }

    /// <summary>
    /// With no cracks, Disc skips that step, so the default crack colour and zero width are not
    /// used. The ring sits on the disc's rim and covers the joint with the spikes.
    /// </summary>
    private static readonly DiscLook SpikedBall = new(0.7f, 0.7f, 0.5f, new SKPoint(0.55f, 0.85f), 0.6f,
        new[] { new SKColor(0x9A, 0xA0, 0xAA), new SKColor(0x3A, 0x3E, 0x46) }, default, 0, Array.Empty<ArtLine>(), Ink, 0.03f, 0.5f);

    private static void Ball(SKCanvas c)
    {
        using var spike = Shapes.Fill(new SKColor(0x54, 0x58, 0x60));
        for (var i = 0; i < 10; i++)
        {
            // Ten spikes stand 36 degrees apart. Each tip is 0.69 from the centre, just inside the
            // 1.4 square, and its base corners are 0.45 out, 0.25 radians to either side.
            var a = i * MathF.PI / 5f;
            using var p = new SKPath();
            p.MoveTo(0.7f + MathF.Cos(a) * 0.69f, 0.7f + MathF.Sin(a) * 0.69f);
            p.LineTo(0.7f + MathF.Cos(a + 0.25f) * 0.45f, 0.7f + MathF.Sin(a + 0.25f) * 0.45f);
            p.LineTo(0.7f + MathF.Cos(a - 0.25f) * 0.45f, 0.7f + MathF.Sin(a - 0.25f) * 0.45f);
            p.Close();
            c.DrawPath(p, spike);
        }
        // Must come after the spikes: the disc's radius of 0.5 hides their bases at 0.45, so they
        // seem to grow out of the iron.
        LevelObjectArt.Disc(c, SpikedBall);
    }

    private static void Seat(SKCanvas c) =>
        Timber(c, 2.2f, 0.23f, 0.22f, new SKColor(0x5A, 0x3A, 0x22), new SKColor(0x9A, 0x66, 0x3A), new SKColor(0xD8, 0xB0, 0x7A), 2.0f, 0.14f, 0.2f);

    /// <summary>
    /// A length of wood lying along x, 0.46 m thick with rounded ends (corner radius <paramref name="round"/>,
    /// its outline <paramref name="edgeRound"/>): bark shaded from <paramref name="dark"/> at the bottom to
    /// <paramref name="light"/>, and the cut end's ring at <paramref name="ringX"/>.
    /// </summary>
    private static void Timber(SKCanvas c, float length, float round, float edgeRound, SKColor dark, SKColor light, SKColor ringColor, float ringX, float ringW, float ringH)
    {
        using var bark = Shapes.Fill(Shapes.Vertical(0, 0.5f, dark, light));
        c.DrawRoundRect(0, 0.02f, length, 0.46f, round, round, bark);
        using var ring = Shapes.Fill(ringColor);
        // The last two numbers are radii, so the ring of the log, at 2.82 with 0.15, ends at 2.97,
        // inside its length of 3. A new length needs a new ring position as well.
        c.DrawOval(ringX, 0.25f, ringW, ringH, ring);
        using var edge = Shapes.Stroke(Ink, 0.03f);
        c.DrawRoundRect(0.015f, 0.035f, length - 0.03f, 0.43f, edgeRound, edgeRound, edge);
    }

    /// <summary>
    /// Equal dark and light colours select the flat fill in LevelObjectArt.Crate, one board means
    /// no gap lines, and null leaves out the nails.
    /// </summary>
    private static readonly CrateLook PlainCrate = new(new SKColor(0xC0, 0x86, 0x4A), new SKColor(0xC0, 0x86, 0x4A), 1, new SKColor(0x7A, 0x4C, 0x28), 0.12f, 0.1f, null, Ink);

    private static void Crate(SKCanvas c) => LevelObjectArt.Crate(c, 0, 0, 1, PlainCrate);

    /// <summary>
    /// The first two cracks share the point (0.9, 1.1) and read as one bent crack. The ring's
    /// radius of 0.96 plus half its 0.04 width meets the disc's rim at 0.98.
    /// </summary>
    private static readonly DiscLook Stone = new(1, 1, 0.98f, new SKPoint(0.75f, 1.3f), 1.2f, new[] { new SKColor(0xB4, 0xB0, 0xA8), new SKColor(0x6A, 0x66, 0x62) },
        new SKColor(0x4E, 0x4A, 0x48), 0.04f, new ArtLine[] { new(0.6f, 1.5f, 0.9f, 1.1f), new(0.9f, 1.1f, 0.8f, 0.7f), new(1.3f, 0.5f, 1.5f, 0.8f) }, Ink, 0.04f, 0.96f);

    private static void Boulder(SKCanvas c) => LevelObjectArt.Disc(c, Stone);

    private static void Log(SKCanvas c) =>
        Timber(c, 3f, 0.2f, 0.2f, new SKColor(0x4E, 0x34, 0x20), new SKColor(0x8E, 0x5E, 0x36), new SKColor(0xE0, 0xB8, 0x80), 2.82f, 0.15f, 0.21f);

    private static void Cart(SKCanvas c)
    {
        using var tub = Shapes.Fill(Shapes.Vertical(0.3f, 1.25f, new SKColor(0x6A, 0x4A, 0x3A), new SKColor(0xA8, 0x6E, 0x4A)));
        using var p = new SKPath();
        p.MoveTo(0.05f, 1.25f); p.LineTo(2.35f, 1.25f); p.LineTo(2.1f, 0.35f); p.LineTo(0.3f, 0.35f); p.Close();
        c.DrawPath(p, tub);
        using var band = Shapes.Stroke(new SKColor(0x3A, 0x3E, 0x46), 0.08f);
        // The tub narrows downwards: at this height its sides are at about 0.13 and 2.27, so the
        // band stops just inside them.
        c.DrawLine(0.15f, 0.95f, 2.25f, 0.95f, band);
        using var wheel = Shapes.Fill(new SKColor(0x2E, 0x30, 0x36));
        using var hub = Shapes.Fill(new SKColor(0xB4, 0xBC, 0xC8));
        // The wheels overlap the tub's lower part and reach down to 0.01, so the cart stands on
        // its pivot line at y = 0.
        foreach (var x in new[] { 0.65f, 1.75f }) { c.DrawCircle(x, 0.28f, 0.27f, wheel); c.DrawCircle(x, 0.28f, 0.09f, hub); }
        using var edge = Shapes.Stroke(Ink, 0.03f);
        // The tub's path is used again for the outline, after the band and wheels, so the tub's
        // bottom edge shows across the wheels.
        c.DrawPath(p, edge);
    }

    private static void Blades(SKCanvas c)
    {
        using var sail = Shapes.Fill(new SKColor(0xF0, 0xE8, 0xD8));
        using var spar = Shapes.Fill(new SKColor(0x7A, 0x52, 0x30));
        for (var i = 0; i < 4; i++)
        {
            c.Save();
            // Each pass draws the same upright blade, turned about the centre (2, 2). Save and
            // Restore make every angle count from zero (0, 90, 180, 270) and leave the canvas
            // unturned afterwards.
            c.RotateDegrees(i * 90, 2, 2);
            c.DrawRect(1.94f, 2, 0.12f, 1.95f, spar);
            // The sail lies on one side of its spar only, which gives the four blades their
            // pinwheel look.
            c.DrawRect(2.06f, 2.4f, 0.45f, 1.5f, sail);
            c.Restore();
        }
        using var hub = Shapes.Fill(new SKColor(0x4A, 0x3A, 0x2A));
        c.DrawCircle(2, 2, 0.18f, hub);
    }

    private static void Arrow(SKCanvas c)
    {
        using var pole = Shapes.Fill(new SKColor(0x7A, 0x52, 0x30));
        c.DrawRect(0.55f, 0, 0.1f, 0.9f, pole);
        using var board = Shapes.Fill(new SKColor(0xF2, 0xC2, 0x1E));
        using var p = new SKPath();
        // The outline starts at the lower left of the shaft and runs round the head; both halves
        // mirror each other about y = 1.15, the height of the tip.
        p.MoveTo(0.05f, 0.95f); p.LineTo(0.75f, 0.95f); p.LineTo(0.75f, 0.8f); p.LineTo(1.15f, 1.15f);
        p.LineTo(0.75f, 1.5f); p.LineTo(0.75f, 1.35f); p.LineTo(0.05f, 1.35f); p.Close();
        c.DrawPath(p, board);
        using var edge = Shapes.Stroke(Ink, 0.04f);
        c.DrawPath(p, edge);
    }

    private static void Puff(SKCanvas c)
    {
        // The colour is partly transparent and the circles are drawn one by one, so the dust looks
        // denser where they overlap.
        using var dust = Shapes.Fill(new SKColor(0xE8, 0xDC, 0xC8, 0xD0));
        c.DrawCircle(0.35f, 0.4f, 0.3f, dust);
        c.DrawCircle(0.7f, 0.55f, 0.35f, dust);
        c.DrawCircle(0.85f, 0.3f, 0.25f, dust);
    }
}
