// SkiaSharp 4 marks in-place path building obsolete in favour of a builder; the in-place calls are still supported and read more plainly here.
#pragma warning disable CS0618

using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using SkiaSharp;

namespace MotoKestrel.Game;

/// <summary>
/// Geometry of the bike and rider rig, in metres in the frame's own space (x forward, y up, origin at
/// the frame's centre). The art below and the bike assets under data/Moto agree on these numbers.
/// </summary>
public static class BikeRig
{
    public static readonly Vector2 RearAxle = new(-0.70f, -0.30f);
    public static readonly Vector2 FrontAxle = new(0.74f, -0.30f);
    public const float WheelRadius = 0.34f;

    public static readonly Vector2 Hip = new(-0.24f, 0.30f);
    public static readonly Vector2 Shoulder = new(0.06f, 0.80f);
    public static readonly Vector2 Neck = new(0.10f, 0.88f);
    public static readonly Vector2 HeadCentre = new(0.16f, 1.04f);
    public const float HeadRadius = 0.17f;
    public static readonly Vector2 Elbow = new(0.28f, 0.56f);
    public static readonly Vector2 Hand = new(0.46f, 0.44f);
    public static readonly Vector2 Knee = new(0.18f, 0.24f);
    public static readonly Vector2 Foot = new(-0.06f, -0.12f);

    /// <summary>Thickness of each limb (metres).</summary>
    public const float TorsoWidth = 0.26f, UpperArmWidth = 0.11f, LowerArmWidth = 0.10f, UpperLegWidth = 0.15f, LowerLegWidth = 0.12f;
}

/// <summary>
/// The shape of one vehicle's bike, in metres in the frame's own space: where its axles sit, how big its
/// wheels are, where the swing arm pivots and where the fork's top clamp is. Its <see cref="Style"/> is the
/// word its pictures' names start with ("Bike/{style}frame {skin}", "Bike/{style}wheel {skin}",
/// "Bike/{style}swingarm {skin}"): empty for the trail bike, so its pictures keep their plain names. A
/// vehicle's base bike asset under data/Moto places its wheels, joints and swing arm on these numbers.
/// </summary>
public sealed record BikeShape(string Style, Vector2 RearAxle, Vector2 FrontAxle, float WheelRadius, Vector2 SwingPivot, Vector2 ForkTop)
{
    /// <summary>The light trail bike of vehicle 0.</summary>
    public static readonly BikeShape Trail = new("", BikeRig.RearAxle, BikeRig.FrontAxle, BikeRig.WheelRadius, new Vector2(-0.12f, -0.12f), new Vector2(0.42f, 0.42f));
    /// <summary>The motocross bike of vehicle 1: longer, taller, on big knobbly wheels.</summary>
    public static readonly BikeShape Motocross = new("motocross ", new Vector2(-0.74f, -0.32f), new Vector2(0.78f, -0.32f), 0.37f, new Vector2(-0.12f, -0.12f), new Vector2(0.44f, 0.44f));
    /// <summary>The road bike of vehicle 2: long and low, on small slick wheels, behind a fairing.</summary>
    public static readonly BikeShape Road = new("road ", new Vector2(-0.78f, -0.32f), new Vector2(0.80f, -0.32f), 0.31f, new Vector2(-0.1f, -0.12f), new Vector2(0.48f, 0.4f));

    public static readonly BikeShape[] All = { Trail, Motocross, Road };

    public float Wheelbase => FrontAxle.X - RearAxle.X;

    /// <summary>The shape whose pictures a sprite name ("Bike/road frame 21", "asset:Bike/frame 0") belongs to; the trail bike when it names no other.</summary>
    public static BikeShape OfSprite(string name)
    {
        var i = name.IndexOf("Bike/", StringComparison.Ordinal);
        var rest = i < 0 ? name : name[(i + 5)..];
        foreach (var s in All)
            if (s.Style.Length > 0 && rest.StartsWith(s.Style, StringComparison.Ordinal)) return s;
        return Trail;
    }
}

/// <summary>
/// Draws the bike and rider sprites with vector paths and registers them in the asset store under
/// "Bike/": "Bike/frame {skin}", "Bike/wheel {skin}", "Bike/rider {part} {skin}" (head, torso,
/// upper arm, lower arm, upper leg, lower leg), "Bike/smoke", "Bike/dust", "Bike/spark",
/// "Bike/icon {magnet|nitro|spin|cash}". Drawn once, on first load.
/// </summary>
public static class BikeArt
{
    public const float PixelsPerMetre = 256f;

    /// <summary>Colours of one skin: body, second colour, seat and trim, rider jersey, helmet, visor.</summary>
    public readonly record struct Palette(SKColor Body, SKColor Accent, SKColor Dark, SKColor Jersey, SKColor JerseyAccent, SKColor Helmet, SKColor HelmetStripe, SKColor Visor);

    /// <summary>The palettes of the skins by skin id (0 to 30); other ids wrap around.</summary>
    private static readonly Palette[] Palettes =
    {
        P(0xD8312C, 0xF4F4F0, 0x1F3F8F, 0xFFC82E, 0xF2F2F2, 0xD8312C), // Classic Red
        P(0x1E6BE6, 0xFFFFFF, 0x0E2F6B, 0x38C8F0, 0x1E6BE6, 0xFFFFFF), // Ocean Blue
        P(0x8BD62E, 0x1C2418, 0xF4F4F0, 0x8BD62E, 0x8BD62E, 0x1C2418), // Lime Rush
        P(0xFF7A1A, 0xFFE040, 0x5A2A8A, 0xFFE040, 0xFF7A1A, 0x5A2A8A), // Sunset Orange
        P(0x1E2026, 0x6A7280, 0x101114, 0x6A7280, 0x1A1C20, 0x8A94A4), // Midnight Black
        P(0xF2F4F6, 0x5AB4E6, 0xE8EEF2, 0x5AB4E6, 0xFFFFFF, 0x5AB4E6), // Arctic White
        P(0xFF6FB0, 0xFFFFFF, 0xFFFFFF, 0xFF6FB0, 0xFF9AC8, 0xFFFFFF), // Candy Pink
        P(0xD8B27A, 0x7A5A34, 0x7A5A34, 0xEED6A8, 0xD8B27A, 0x7A5A34), // Desert Sand
        P(0xFFD21E, 0x202226, 0x202226, 0xFFD21E, 0xFFD21E, 0x202226), // Thunder Yellow
        P(0x6A3CC8, 0xFFD040, 0x3A1E7A, 0xFFD040, 0x6A3CC8, 0xFFD040), // Royal Purple
        P(0x8A96A4, 0x2A6AD8, 0x3A4450, 0xC8D0D8, 0xA8B2BE, 0x2A6AD8), // Falcon Steel
        P(0x5A6E3A, 0x3A4424, 0x3A4424, 0x8A9A5A, 0x5A6E3A, 0x2A3020), // Forest Camo
        P(0x1EE6E6, 0x101418, 0x101418, 0x1EE6E6, 0x1EE6E6, 0x101418), // Neon Cyan
        P(0xE8401E, 0xFFB020, 0x2A1410, 0xFF7A1E, 0x2A1410, 0xFF5A1E), // Lava Flow
        P(0x3A4250, 0xF0E040, 0x2E333A, 0xF0E040, 0x9AA4B0, 0xF0E040), // Storm Grey
        P(0xF2A6C0, 0x6AA84A, 0x3A2430, 0xF2A6C0, 0xFFFFFF, 0xE86A9A), // Cherry Blossom
        P(0xC8962A, 0x5A3A10, 0xF4E6C0, 0xC8962A, 0x5A3A10, 0xFFE080), // Gold Rush
        P(0xA8E0F4, 0x6A4AD8, 0x6A4AD8, 0xA8E0F4, 0xA8E0F4, 0x6A4AD8), // Ice Crystal
        P(0x5AE62E, 0xB040FF, 0xB040FF, 0x5AE62E, 0x2A0E3A, 0x5AE62E), // Toxic Green
        P(0xA01E2E, 0xF4F4F0, 0xF4F4F0, 0xA01E2E, 0xA01E2E, 0xF4F4F0), // Crimson Tide
        P(0xC8CED6, 0xE83A2A, 0x2A2E36, 0xE83A2A, 0xDDE2E8, 0xE83A2A), // Kestrel Chrome
        P(0x2A2C30, 0xE83A2A, 0x17181A, 0xE83A2A, 0xE83A2A, 0xFFFFFF), // Carbon Fiber
        P(0x8A2EFF, 0x40E0FF, 0x24104A, 0x40E0FF, 0x8A2EFF, 0x40E0FF), // Electric Violet
        P(0xFF9A1E, 0xFFE040, 0xB8401E, 0xFFE040, 0xFF9A1E, 0xFFE040), // Solar Flare
        P(0x0E3A6A, 0x1EC8B4, 0x0A2440, 0x1EC8B4, 0x0E3A6A, 0x1EC8B4), // Deep Sea
        P(0xF4F4F0, 0x1E6BE6, 0x1E6BE6, 0xF4F4F0, 0xF4F4F0, 0x1E6BE6), // Racing Stripes
        P(0xFF8A1E, 0x1A1A1A, 0xFF8A1E, 0x1A1A1A, 0xFFFFFF, 0xFF8A1E), // Tiger Claw
        P(0x2A1E5A, 0xE040FF, 0xE040FF, 0x40C8FF, 0x2A1E5A, 0xE040FF), // Galaxy
        P(0xE8301E, 0xFFC020, 0xFFC020, 0xE8301E, 0xFFC020, 0xE8301E), // Phoenix
        P(0x2E8A4A, 0xE8C040, 0xE8C040, 0x2E8A4A, 0x2E8A4A, 0xE8C040), // Dragon Scale
        P(0x101114, 0xFFD040, 0xFFD040, 0x101114, 0x101114, 0xFFD040), // Special Edition
    };

    private static Palette P(uint body, uint accent, uint jersey, uint jerseyAccent, uint helmet, uint stripe)
    {
        static SKColor C(uint x) => new((byte)(x >> 16), (byte)(x >> 8), (byte)x);
        var b = C(body);
        // Seat and trim stay dark; the visor is a smoky tint of the helmet's stripe.
        var dark = new SKColor(0x24, 0x26, 0x2C);
        var st = C(stripe);
        var visor = new SKColor((byte)(0x22 + st.Red / 6), (byte)(0x2E + st.Green / 6), (byte)(0x48 + st.Blue / 6));
        return new Palette(b, C(accent), dark, C(jersey), C(jerseyAccent), C(helmet), st, visor);
    }

    public static int SkinCount => Palettes.Length;

    public static Palette PaletteOf(int skin) => Palettes[((skin % Palettes.Length) + Palettes.Length) % Palettes.Length];

    /// <summary>Makes the store draw "Bike/..." sprites on demand.</summary>
    public static void Register(AssetStore store) => store.RegisterProvider("Bike/", Make);

    private static object? Make(string path)
    {
        var name = path[5..];
        var skin = 0;
        var sp = name.LastIndexOf(' ');
        if (sp > 0 && int.TryParse(name.AsSpan(sp + 1), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var s))
        {
            skin = s;
            name = name[..sp];
        }
        var p = PaletteOf(skin);
        var shape = BikeShape.Trail;
        foreach (var st in BikeShape.All)
            if (st.Style.Length > 0 && name.StartsWith(st.Style, StringComparison.Ordinal))
            {
                shape = st;
                name = name[st.Style.Length..];
                if (name is not ("frame" or "wheel" or "swingarm")) return null;
                break;
            }
        return name switch
        {
            "frame" when shape == BikeShape.Motocross => MotocrossFrame(path, p),
            "frame" when shape == BikeShape.Road => RoadFrame(path, p),
            "frame" => Frame(path, p),
            "wheel" => Wheel(path, p, shape),
            "swingarm" => Swingarm(path, p, shape),
            "finish flag" => FinishFlag(path),
            "rider head" => Head(path, p),
            "rider torso" => Limb(path, BikeRig.Hip, BikeRig.Shoulder, BikeRig.TorsoWidth, LimbKind.Torso, p),
            "rider upper arm" => Limb(path, BikeRig.Shoulder, BikeRig.Elbow, BikeRig.UpperArmWidth, LimbKind.UpperArm, p),
            "rider lower arm" => Limb(path, BikeRig.Elbow, BikeRig.Hand, BikeRig.LowerArmWidth, LimbKind.LowerArm, p),
            "rider upper leg" => Limb(path, BikeRig.Hip, BikeRig.Knee, BikeRig.UpperLegWidth, LimbKind.UpperLeg, p),
            "rider lower leg" => Limb(path, BikeRig.Knee, BikeRig.Foot, BikeRig.LowerLegWidth, LimbKind.LowerLeg, p),
            "smoke" => Puff(path, new SKColor(0xE6, 0xE6, 0xEA), 0.7f),
            "dust" => Puff(path, new SKColor(0xB8, 0x93, 0x62), 0.85f),
            "spark" => Puff(path, new SKColor(0xFF, 0xB0, 0x30), 1f),
            "icon magnet" => Icon(path, 0),
            "icon nitro" => Icon(path, 1),
            "icon spin" => Icon(path, 2),
            "icon cash" => Icon(path, 3),
            _ => null,
        };
    }

    // ---- drawing helpers ----

    /// <summary>A canvas in metres with y up, centred on <paramref name="centre"/>.</summary>
    internal static (SKBitmap bmp, SKCanvas c) Canvas(float widthM, float heightM, Vector2 centre)
    {
        var w = (int)MathF.Ceiling(widthM * PixelsPerMetre);
        var h = (int)MathF.Ceiling(heightM * PixelsPerMetre);
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bmp.Erase(SKColors.Transparent);
        var c = new SKCanvas(bmp);
        c.Translate(w / 2f, h / 2f);
        c.Scale(PixelsPerMetre, -PixelsPerMetre);
        c.Translate(-centre.X, -centre.Y);
        return (bmp, c);
    }

    internal static Sprite Finish(string name, SKBitmap bmp, SKCanvas c, Vector2 pivot01)
    {
        c.Flush();
        c.Dispose();
        var tex = new Texture(name, bmp.Width, bmp.Height, bmp.Bytes);
        bmp.Dispose();
        return new Sprite(name, tex, null, pivot01, PixelsPerMetre);
    }

    /// <summary>
    /// A sprite of <paramref name="widthM"/> × <paramref name="heightM"/> metres on the canvas of <see cref="Canvas"/>,
    /// its size known at once and its pixels drawn by <paramref name="draw"/> the first time they are needed (a
    /// headless run draws none; a window draws them on any thread): <paramref name="draw"/> depends on nothing that changes afterwards.
    /// </summary>
    private static Sprite Deferred(string name, float widthM, float heightM, Vector2 centre, Vector2 pivot01, Action<SKCanvas> draw)
    {
        var w = (int)MathF.Ceiling(widthM * PixelsPerMetre);
        var h = (int)MathF.Ceiling(heightM * PixelsPerMetre);
        var tex = new Texture(name, w, h, () =>
        {
            var (bmp, c) = Canvas(widthM, heightM, centre);
            draw(c);
            c.Flush();
            c.Dispose();
            var bytes = bmp.Bytes;
            bmp.Dispose();
            return bytes;
        });
        return new Sprite(name, tex, null, pivot01, PixelsPerMetre);
    }

    /// <summary>A square texture of <paramref name="size"/> pixels, drawn by <paramref name="draw"/> the first time its pixels are needed.</summary>
    private static Texture DeferredSquare(string name, int size, Action<SKCanvas> draw) => new(name, size, size, () =>
    {
        var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bmp.Erase(SKColors.Transparent);
        using (var c = new SKCanvas(bmp)) draw(c);
        var bytes = bmp.Bytes;
        bmp.Dispose();
        return bytes;
    });

    internal static SKPaint Fill(SKColor col) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = col };
    internal static SKPaint Stroke(SKColor col, float w) => new() { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = col, StrokeWidth = w, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    private static SKColor Shade(SKColor c, float k) => k >= 1
        ? new SKColor((byte)Math.Min(255, c.Red + (255 - c.Red) * (k - 1)), (byte)Math.Min(255, c.Green + (255 - c.Green) * (k - 1)), (byte)Math.Min(255, c.Blue + (255 - c.Blue) * (k - 1)), c.Alpha)
        : new SKColor((byte)(c.Red * k), (byte)(c.Green * k), (byte)(c.Blue * k), c.Alpha);

    private static SKPath Poly(params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (var i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        p.Close();
        return p;
    }

    private static SKPaint Gradient(SKColor top, SKColor bottom, float yTop, float yBottom) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, yTop), new SKPoint(0, yBottom), new[] { top, bottom }, SKShaderTileMode.Clamp),
    };

    internal static readonly SKColor Outline = new(0x1A, 0x1C, 0x22);
    private const float Line = 0.022f;

    private static readonly SKColor Chrome = new(0xD6, 0xDC, 0xE2), ForkGold = new(0xE8, 0xB0, 0x28), ForkTube = new(0x2A, 0x2E, 0x36);

    /// <summary>Where every frame picture is centred: a little above the frame's origin.</summary>
    private static readonly Vector2 FrameCentre = new(0, 0.12f);

    /// <summary>Width and height in metres of a shape's frame picture: the motocross and road bikes are longer and taller than the trail bike.</summary>
    private static (float w, float h) FrameSize(BikeShape shape) => shape == BikeShape.Trail ? (2.2f, 1.5f) : (2.4f, 1.6f);

    /// <summary>
    /// A frame picture of <paramref name="shape"/>, drawn round <see cref="FrameCentre"/> when its pixels are first
    /// needed, the footpeg last, with its pivot at the frame's origin.
    /// </summary>
    private static Sprite DeferredFrame(string name, BikeShape shape, Action<SKCanvas> draw)
    {
        var (w, h) = FrameSize(shape);
        var px = new Vector2(0.5f - FrameCentre.X / w, 0.5f - FrameCentre.Y / h);
        return Deferred(name, w, h, FrameCentre, px, c =>
        {
            draw(c);
            using var peg = Stroke(Outline, 0.04f);
            c.DrawLine(BikeRig.Foot.X - 0.06f, BikeRig.Foot.Y - 0.02f, BikeRig.Foot.X + 0.06f, BikeRig.Foot.Y - 0.02f, peg);
        });
    }

    /// <summary>A tube, bar or pipe from <paramref name="a"/> to <paramref name="b"/>: round-capped strokes laid one over another, the first (the outline) widest.</summary>
    private static void Tube(SKCanvas c, Vector2 a, Vector2 b, params (SKColor colour, float width)[] layers)
    {
        foreach (var (colour, width) in layers)
        {
            using var s = Stroke(colour, width);
            c.DrawLine(a.X, a.Y, b.X, b.Y, s);
        }
    }

    /// <summary>A bent pipe or guard along <paramref name="path"/>, in layered strokes like <see cref="Tube(SKCanvas, Vector2, Vector2, ValueTuple{SKColor, float}[])"/>.</summary>
    private static void Tube(SKCanvas c, SKPath path, params (SKColor colour, float width)[] layers)
    {
        foreach (var (colour, width) in layers)
        {
            using var s = Stroke(colour, width);
            c.DrawPath(path, s);
        }
    }

    /// <summary>
    /// A seat: its top runs from the back (<paramref name="back"/>) along a curve to the front, then down to
    /// <paramref name="frontLow"/> and back to <paramref name="backLow"/>; the padding lit at <paramref name="yTop"/>, dark at <paramref name="yBottom"/>.
    /// </summary>
    private static void Seat(SKCanvas c, Palette p, SKPoint back, SKPoint c1, SKPoint c2, SKPoint front, SKPoint frontLow, SKPoint backLow, float yTop, float yBottom)
    {
        using var seat = new SKPath();
        seat.MoveTo(back);
        seat.CubicTo(c1, c2, front);
        seat.LineTo(frontLow);
        seat.LineTo(backLow);
        seat.Close();
        using var f = Gradient(Shade(p.Dark, 1.4f), p.Dark, yTop, yBottom);
        Outlined(c, seat, f);
    }

    /// <summary>A fender in the skin's second colour: its outer edge curves from <paramref name="from"/> to <paramref name="to"/>, its inner edge from <paramref name="toInner"/> back to <paramref name="fromInner"/>.</summary>
    private static void Fender(SKCanvas c, Palette p, SKPoint from, SKPoint c1, SKPoint c2, SKPoint to, SKPoint toInner, SKPoint d1, SKPoint d2, SKPoint fromInner)
    {
        using var fender = new SKPath();
        fender.MoveTo(from);
        fender.CubicTo(c1, c2, to);
        fender.LineTo(toInner);
        fender.CubicTo(d1, d2, fromInner);
        fender.Close();
        using var f = Fill(p.Accent);
        Outlined(c, fender, f);
    }

    // ---- the bike ----

    /// <summary>The frame without wheels and swing arm: engine, tank, seat, shock, fork, handlebar, fenders, exhaust.</summary>
    private static Sprite Frame(string name, Palette p)
    {
        return DeferredFrame(name, BikeShape.Trail, c =>
        {
            var fa = BikeRig.FrontAxle;
            var metal = new SKColor(0x9A, 0xA3, 0xAE);

            // Rear shock.
            using (var sh = Stroke(Outline, 0.06f)) c.DrawLine(-0.42f, -0.2f, -0.25f, 0.12f, sh);
            using (var sh = Stroke(new SKColor(0xE0, 0xB0, 0x20), 0.035f)) c.DrawLine(-0.42f, -0.2f, -0.25f, 0.12f, sh);

            // Exhaust pipe curling from the engine back under the seat to a silencer.
            using (var pipe = new SKPath())
            {
                pipe.MoveTo(0.18f, -0.02f);
                pipe.CubicTo(0.28f, -0.22f, 0.0f, -0.26f, -0.2f, -0.05f);
                pipe.LineTo(-0.5f, 0.1f);
                Tube(c, pipe, (Outline, 0.075f), (Chrome, 0.045f));
            }
            using (var sil = Poly(-0.38f, 0.08f, -0.78f, 0.2f, -0.8f, 0.11f, -0.42f, 0.0f))
            {
                using var g = Gradient(Shade(Chrome, 1.1f), Shade(metal, 0.8f), 0.2f, 0.0f);
                c.DrawPath(sil, g);
                using var o = Stroke(Outline, Line);
                c.DrawPath(sil, o);
            }

            // Engine block.
            using (var eng = new SKPath())
            {
                eng.AddRoundRect(new SKRect(-0.18f, -0.2f, 0.2f, 0.1f), 0.06f, 0.06f);
                using var g = Gradient(new SKColor(0x5A, 0x60, 0x6A), new SKColor(0x30, 0x34, 0x3C), 0.1f, -0.2f);
                c.DrawPath(eng, g);
                using var o = Stroke(Outline, Line);
                c.DrawPath(eng, o);
                using var fins = Stroke(new SKColor(0x78, 0x80, 0x8A), 0.012f);
                for (var i = 0; i < 4; i++) c.DrawLine(-0.13f, -0.13f + i * 0.06f, 0.14f, -0.13f + i * 0.06f, fins);
                using var cover = Fill(Chrome);
                c.DrawCircle(0.02f, -0.08f, 0.055f, cover);
                c.DrawCircle(0.02f, -0.08f, 0.055f, o);
            }

            // Front fork from the top clamp down to the axle, then the handlebar.
            var top = new Vector2(0.42f, 0.42f);
            var mid = new Vector2((top.X + fa.X) / 2, (top.Y + fa.Y) / 2);
            Tube(c, top, fa, (Outline, 0.085f));
            Tube(c, top, mid, (Chrome, 0.05f));
            Tube(c, mid, fa, (ForkTube, 0.06f));
            Tube(c, top, new Vector2(BikeRig.Hand.X + 0.02f, BikeRig.Hand.Y + 0.03f), (Outline, 0.05f), (new SKColor(0x40, 0x44, 0x4C), 0.03f));

            // Main body: tank and side panel in the skin colour, one sweeping shape.
            using (var body = TankPath(BikeShape.Trail))
            {
                using var g = Gradient(Shade(p.Body, 1.25f), Shade(p.Body, 0.78f), 0.34f, 0.0f);
                c.DrawPath(body, g);
                using var o = Stroke(Outline, Line);
                c.DrawPath(body, o);
            }
            // Side number plate with the accent colour and a stripe.
            using (var plate = Poly(-0.34f, 0.14f, -0.06f, 0.17f, -0.1f, 0.04f, -0.3f, 0.02f))
            {
                using var f = Fill(p.Accent);
                c.DrawPath(plate, f);
                using var o = Stroke(Outline, 0.014f);
                c.DrawPath(plate, o);
            }
            using (var stripe = Stroke(p.Accent, 0.03f)) c.DrawLine(0.04f, 0.18f, 0.36f, 0.25f, stripe);

            // Seat.
            Seat(c, p, new(-0.62f, 0.2f), new(-0.5f, 0.25f), new(-0.2f, 0.26f), new(0.02f, 0.24f), new(0.0f, 0.19f), new(-0.6f, 0.15f), 0.26f, 0.15f);

            // Rear fender over the wheel and front fender under the clamp.
            Fender(c, p, new(-0.55f, 0.18f), new(-0.75f, 0.2f), new(-0.95f, 0.16f), new(-1.05f, 0.1f), new(-1.02f, 0.06f), new(-0.9f, 0.11f), new(-0.72f, 0.13f), new(-0.55f, 0.12f));
            Fender(c, p, new(0.52f, 0.08f), new(0.7f, 0.14f), new(0.88f, 0.12f), new(1.0f, 0.02f), new(0.96f, -0.01f), new(0.84f, 0.06f), new(0.68f, 0.07f), new(0.54f, 0.03f));
            // Headlight plate.
            using (var hp = Poly(0.44f, 0.36f, 0.56f, 0.3f, 0.5f, 0.1f, 0.42f, 0.16f))
            {
                using var f = Fill(p.Body);
                c.DrawPath(hp, f);
                using var o = Stroke(Outline, Line);
                c.DrawPath(hp, o);
            }
            // The footpeg.
        });
    }

    /// <summary>The outline of a shape's tank and side panel, where the skins' decals go.</summary>
    internal static SKPath TankPath(BikeShape shape)
    {
        var body = new SKPath();
        if (shape == BikeShape.Motocross)
        {
            // The radiator shroud running down from the steering head, and the side panel under the seat.
            body.MoveTo(-0.5f, 0.2f);
            body.LineTo(-0.04f, 0.22f);
            body.CubicTo(0.1f, 0.36f, 0.3f, 0.4f, 0.42f, 0.36f);
            body.LineTo(0.3f, 0.08f);
            body.CubicTo(0.2f, 0.0f, 0.06f, 0.02f, -0.02f, 0.1f);
            body.LineTo(-0.42f, 0.08f);
            body.Close();
        }
        else if (shape == BikeShape.Road)
        {
            // The fairing from the nose back under the tank, and the tail.
            body.MoveTo(0.76f, 0.2f);
            body.CubicTo(0.7f, 0.36f, 0.6f, 0.46f, 0.5f, 0.5f);
            body.LineTo(0.36f, 0.3f);
            body.CubicTo(0.2f, 0.24f, 0.0f, 0.2f, -0.12f, 0.1f);
            body.LineTo(-0.2f, -0.1f);
            body.CubicTo(-0.06f, -0.24f, 0.28f, -0.26f, 0.46f, -0.14f);
            body.CubicTo(0.62f, -0.04f, 0.74f, 0.08f, 0.76f, 0.2f);
            body.Close();
        }
        else
        {
            body.MoveTo(-0.36f, 0.16f);
            body.LineTo(-0.05f, 0.2f);
            body.CubicTo(0.08f, 0.34f, 0.3f, 0.36f, 0.42f, 0.3f);
            body.LineTo(0.38f, 0.14f);
            body.CubicTo(0.25f, 0.04f, 0.1f, 0.06f, 0.02f, 0.08f);
            body.LineTo(-0.28f, 0.0f);
            body.Close();
        }
        return body;
    }

    private static void Outlined(SKCanvas c, SKPath path, SKPaint fill, float line = Line)
    {
        c.DrawPath(path, fill);
        using var o = Stroke(Outline, line);
        c.DrawPath(path, o);
    }

    /// <summary>
    /// The motocross frame: thin perimeter tubes round a small single, a tall radiator shroud, a long flat
    /// seat, an upswept rear fender, a high front fender and number plate, and a long fork with gold legs.
    /// </summary>
    private static Sprite MotocrossFrame(string name, Palette p)
    {
        var shape = BikeShape.Motocross;
        return DeferredFrame(name, shape, c =>
        {
            var fa = shape.FrontAxle;
            var top = shape.ForkTop;
            var tube = new SKColor(0x3A, 0x3E, 0x46);

            // Perimeter frame: steering head to the pivot, and the subframe to the seat's end.
            foreach (var (a, b) in new[] { (top, new Vector2(0.1f, 0.08f)), (new Vector2(0.1f, 0.08f), shape.SwingPivot), (new Vector2(0.36f, 0.3f), new Vector2(0.14f, -0.24f)), (new Vector2(-0.1f, 0.12f), new Vector2(-0.66f, 0.24f)), (shape.SwingPivot, new Vector2(-0.5f, 0.2f)) })
                Tube(c, a, b, (Outline, 0.06f), (tube, 0.035f));
            // Rear shock with a red coil, standing nearly upright.
            using (var sh = Stroke(Outline, 0.07f)) c.DrawLine(-0.26f, -0.16f, -0.18f, 0.16f, sh);
            using (var coil = Stroke(new SKColor(0xE0, 0x30, 0x28), 0.018f))
                for (var i = 0; i < 7; i++)
                {
                    var y = -0.12f + i * 0.04f;
                    var x = -0.25f + (y + 0.16f) * 0.25f;
                    c.DrawLine(x - 0.035f, y - 0.012f, x + 0.035f, y + 0.012f, coil);
                }

            // A small single: cylinder leaning forward over a round crankcase.
            using (var eng = new SKPath())
            {
                eng.AddRoundRect(new SKRect(-0.12f, -0.24f, 0.16f, -0.02f), 0.08f, 0.08f);
                using var g = Gradient(new SKColor(0x6A, 0x70, 0x7A), new SKColor(0x34, 0x38, 0x40), -0.02f, -0.24f);
                Outlined(c, eng, g);
            }
            using (var cyl = Poly(0.0f, -0.04f, 0.16f, -0.04f, 0.24f, 0.14f, 0.08f, 0.18f))
            {
                using var g = Gradient(new SKColor(0x88, 0x90, 0x9A), new SKColor(0x50, 0x56, 0x60), 0.18f, -0.04f);
                Outlined(c, cyl, g);
                using var fins = Stroke(new SKColor(0x3A, 0x3E, 0x46), 0.01f);
                for (var i = 0; i < 4; i++) c.DrawLine(0.04f + i * 0.025f, 0.0f + i * 0.04f, 0.18f + i * 0.015f, -0.0f + i * 0.04f, fins);
            }
            // High exhaust: down from the cylinder, round under it and up along the side to a tall silencer.
            using (var pipe = new SKPath())
            {
                pipe.MoveTo(0.22f, 0.1f);
                pipe.CubicTo(0.36f, -0.06f, 0.24f, -0.26f, 0.04f, -0.2f);
                pipe.CubicTo(-0.12f, -0.14f, -0.24f, 0.06f, -0.42f, 0.14f);
                Tube(c, pipe, (Outline, 0.07f), (Chrome, 0.04f));
            }
            using (var sil = Poly(-0.36f, 0.12f, -0.86f, 0.3f, -0.86f, 0.2f, -0.4f, 0.04f))
            {
                using var g = Gradient(new SKColor(0xE8, 0xEA, 0xEE), new SKColor(0x8A, 0x90, 0x98), 0.3f, 0.04f);
                Outlined(c, sil, g);
            }

            // Long fork: black upper tubes into gold lower legs, a wide bar above.
            var mid = new Vector2(top.X + (fa.X - top.X) * 0.45f, top.Y + (fa.Y - top.Y) * 0.45f);
            Tube(c, top, fa, (Outline, 0.1f));
            Tube(c, top, mid, (ForkTube, 0.06f));
            Tube(c, mid, fa, (ForkGold, 0.07f));
            Tube(c, new Vector2(top.X, top.Y + 0.04f), new Vector2(BikeRig.Hand.X - 0.02f, BikeRig.Hand.Y + 0.1f), (Outline, 0.05f), (new SKColor(0x58, 0x5C, 0x64), 0.03f));

            // Shroud and side panel in the skin colour.
            using (var body = TankPath(BikeShape.Motocross))
            {
                using var g = Gradient(Shade(p.Body, 1.25f), Shade(p.Body, 0.78f), 0.4f, 0.0f);
                Outlined(c, body, g);
            }
            using (var vent = Stroke(Shade(p.Body, 0.6f), 0.014f))
                for (var i = 0; i < 3; i++) c.DrawLine(0.16f + i * 0.05f, 0.12f + i * 0.02f, 0.24f + i * 0.05f, 0.3f, vent);
            using (var stripe = Stroke(p.Accent, 0.03f)) c.DrawLine(-0.46f, 0.16f, -0.06f, 0.17f, stripe);

            // Long flat seat from the steering head's shroud to the fender.
            Seat(c, p, new(-0.74f, 0.27f), new(-0.5f, 0.31f), new(-0.1f, 0.31f), new(0.12f, 0.3f), new(0.08f, 0.24f), new(-0.72f, 0.21f), 0.31f, 0.21f);
            // Upswept rear fender and the high front fender under the number plate.
            Fender(c, p, new(-0.62f, 0.24f), new(-0.8f, 0.27f), new(-1.0f, 0.3f), new(-1.12f, 0.34f), new(-1.1f, 0.28f), new(-0.96f, 0.23f), new(-0.8f, 0.2f), new(-0.62f, 0.18f));
            Fender(c, p, new(0.46f, 0.3f), new(0.64f, 0.36f), new(0.88f, 0.34f), new(1.06f, 0.24f), new(1.02f, 0.2f), new(0.86f, 0.27f), new(0.64f, 0.28f), new(0.48f, 0.24f));
            using (var plate = new SKPath())
            {
                plate.AddOval(new SKRect(0.44f, 0.22f, 0.6f, 0.5f));
                using var f = Fill(p.Accent);
                Outlined(c, plate, f);
            }
            using (var ink = Stroke(Outline, 0.022f)) { c.DrawLine(0.52f, 0.28f, 0.52f, 0.44f, ink); c.DrawLine(0.5f, 0.42f, 0.52f, 0.44f, ink); }
            // The footpeg.
        });
    }

    /// <summary>
    /// The road bike's frame: a full fairing with a windscreen and twin headlights, a humped tank, a
    /// sharp upswept tail over a short seat, clip-on bars, a short fork and a hugger over the front wheel.
    /// </summary>
    private static Sprite RoadFrame(string name, Palette p)
    {
        var shape = BikeShape.Road;
        return DeferredFrame(name, shape, c =>
        {
            var fa = shape.FrontAxle;
            var top = shape.ForkTop;
            var carbon = new SKColor(0x2A, 0x2C, 0x32);

            // Twin-spar frame beam from the steering head to the pivot, in brushed alloy.
            using (var beam = Poly(top.X - 0.02f, top.Y - 0.02f, top.X + 0.02f, top.Y - 0.12f, shape.SwingPivot.X + 0.04f, shape.SwingPivot.Y - 0.04f, shape.SwingPivot.X - 0.06f, shape.SwingPivot.Y + 0.08f))
            {
                using var g = Gradient(new SKColor(0xC8, 0xCE, 0xD6), new SKColor(0x7A, 0x82, 0x8E), 0.4f, -0.1f);
                Outlined(c, beam, g);
            }
            // Underseat silencer: a short angular can climbing beside the tail.
            using (var sil = Poly(-0.3f, -0.02f, -0.74f, 0.16f, -0.76f, 0.06f, -0.36f, -0.12f))
            {
                using var g = Gradient(new SKColor(0x5A, 0x60, 0x6A), new SKColor(0x24, 0x26, 0x2C), 0.16f, -0.12f);
                Outlined(c, sil, g);
                using var tip = Fill(new SKColor(0xC8, 0xCE, 0xD6));
                c.DrawCircle(-0.75f, 0.11f, 0.04f, tip);
            }

            // Short, thick fork with gold tubes, and the clip-on bar low in front of the tank.
            Tube(c, top, fa, (Outline, 0.1f), (ForkGold, 0.065f));
            Tube(c, top, new Vector2(BikeRig.Hand.X + 0.02f, BikeRig.Hand.Y - 0.01f), (Outline, 0.05f));
            // Hugger over the front wheel.
            using (var hug = new SKPath())
            {
                var r = shape.WheelRadius + 0.04f;
                hug.AddArc(new SKRect(fa.X - r, fa.Y - r, fa.X + r, fa.Y + r), 30, 110);
                Tube(c, hug, (Outline, 0.06f), (carbon, 0.036f));
            }

            // Tail: from the seat up and back to a sharp point, with a number light.
            using (var tail = new SKPath())
            {
                tail.MoveTo(-0.12f, 0.28f);
                tail.LineTo(-0.5f, 0.3f);
                tail.LineTo(-0.96f, 0.42f);
                tail.LineTo(-0.9f, 0.32f);
                tail.CubicTo(-0.7f, 0.24f, -0.46f, 0.12f, -0.2f, 0.1f);
                tail.Close();
                using var g = Gradient(Shade(p.Body, 1.25f), Shade(p.Body, 0.78f), 0.42f, 0.1f);
                Outlined(c, tail, g);
                using var stripe = Stroke(p.Accent, 0.026f);
                c.DrawLine(-0.28f, 0.2f, -0.86f, 0.36f, stripe);
                using var lamp = Fill(new SKColor(0xE8, 0x2A, 0x22));
                c.DrawCircle(-0.93f, 0.38f, 0.025f, lamp);
            }
            // Short stepped seat.
            Seat(c, p, new(-0.5f, 0.34f), new(-0.36f, 0.3f), new(-0.16f, 0.28f), new(-0.02f, 0.3f), new(-0.04f, 0.25f), new(-0.48f, 0.28f), 0.34f, 0.25f);
            // Humped tank.
            using (var tank = new SKPath())
            {
                tank.MoveTo(-0.04f, 0.26f);
                tank.CubicTo(0.06f, 0.44f, 0.28f, 0.46f, 0.42f, 0.36f);
                tank.LineTo(0.3f, 0.2f);
                tank.LineTo(0.0f, 0.18f);
                tank.Close();
                using var g = Gradient(Shade(p.Body, 1.35f), Shade(p.Body, 0.85f), 0.46f, 0.18f);
                Outlined(c, tank, g);
            }
            // Windscreen, then the fairing over everything in front.
            using (var screen = Poly(0.5f, 0.5f, 0.34f, 0.66f, 0.4f, 0.66f, 0.62f, 0.44f))
            {
                using var f = Fill(new SKColor(0x9A, 0xB8, 0xD0, 0xB0));
                Outlined(c, screen, f, 0.014f);
            }
            using (var fairing = TankPath(BikeShape.Road))
            {
                using var g = Gradient(Shade(p.Body, 1.25f), Shade(p.Body, 0.72f), 0.5f, -0.26f);
                Outlined(c, fairing, g);
            }
            using (var stripe = Stroke(p.Accent, 0.035f)) c.DrawLine(-0.08f, -0.04f, 0.66f, 0.22f, stripe);
            using (var vent = Fill(carbon)) using (var v = Poly(0.06f, -0.02f, 0.3f, 0.06f, 0.28f, -0.04f, 0.08f, -0.1f)) c.DrawPath(v, vent);
            // Twin headlights in the nose.
            using (var lamp = Fill(new SKColor(0xF4, 0xF0, 0xC8)))
            {
                c.DrawOval(new SKRect(0.64f, 0.24f, 0.74f, 0.3f), lamp);
                c.DrawOval(new SKRect(0.6f, 0.32f, 0.68f, 0.37f), lamp);
            }
            // The rear-set footpeg.
        });
    }

    /// <summary>A slick road tyre on a five-spoke cast rim with a big disc; pivot at the axle.</summary>
    private static Sprite RoadWheel(string name, Palette p, float r)
    {
        return Deferred(name, 2 * r + 0.06f, 2 * r + 0.06f, Vector2.Zero, new Vector2(0.5f, 0.5f), c =>
        {
            using (var tyre = Fill(new SKColor(0x1E, 0x1E, 0x22))) c.DrawCircle(0, 0, r, tyre);
            using (var wall = Stroke(new SKColor(0x3A, 0x3A, 0x40), 0.01f)) c.DrawCircle(0, 0, r - 0.025f, wall);
            using (var rim = Fill(new SKColor(0x30, 0x32, 0x38))) c.DrawCircle(0, 0, r - 0.05f, rim);
            using (var inner = Fill(new SKColor(0x14, 0x14, 0x18))) c.DrawCircle(0, 0, r - 0.07f, inner);
            using (var disc = Stroke(new SKColor(0xA8, 0xAE, 0xB6), 0.045f)) c.DrawCircle(0, 0, r - 0.13f, disc);
            using (var spoke = Stroke(p.Body, 0.035f))
                for (var i = 0; i < 5; i++)
                {
                    var a = i * MathF.Tau / 5;
                    c.DrawLine(MathF.Cos(a) * 0.04f, MathF.Sin(a) * 0.04f, MathF.Cos(a) * (r - 0.065f), MathF.Sin(a) * (r - 0.065f), spoke);
                }
            using (var rimLine = Stroke(p.Body, 0.016f)) c.DrawCircle(0, 0, r - 0.065f, rimLine);
            using (var hub = Fill(new SKColor(0xC8, 0xCE, 0xD6))) c.DrawCircle(0, 0, 0.045f, hub);
            using (var o = Stroke(Outline, 0.012f)) c.DrawCircle(0, 0, 0.045f, o);
            using (var o = Stroke(Outline, 0.014f)) c.DrawCircle(0, 0, r, o);
        });
    }

    /// <summary>The swing arm, drawn along its own x axis from the pivot (−x) to the rear axle (+x); pivot in the middle.</summary>
    private static Sprite Swingarm(string name, Palette p, BikeShape shape)
    {
        var len = Vector2.Distance(shape.SwingPivot, shape.RearAxle);
        return Deferred(name, len + 0.2f, 0.2f, Vector2.Zero, new Vector2(0.5f, 0.5f), c =>
        {
            using (var arm = new SKPath())
            {
                arm.MoveTo(-len / 2, 0.035f);
                arm.LineTo(len / 2, 0.025f);
                arm.LineTo(len / 2, -0.025f);
                arm.LineTo(-len / 2, -0.05f);
                arm.Close();
                using var g = Gradient(new SKColor(0xB8, 0xC0, 0xCA), new SKColor(0x70, 0x78, 0x84), 0.04f, -0.05f);
                c.DrawPath(arm, g);
                using var o = Stroke(Outline, Line);
                c.DrawPath(arm, o);
            }
            using (var bolt = Fill(p.Dark)) { c.DrawCircle(-len / 2, -0.005f, 0.035f, bolt); c.DrawCircle(len / 2, 0, 0.03f, bolt); }
            // The chain along the top.
            using (var chain = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 0.012f, Color = new SKColor(0x44, 0x44, 0x4A), PathEffect = SKPathEffect.CreateDash(new[] { 0.02f, 0.012f }, 0) })
                c.DrawLine(-len / 2 + 0.04f, 0.05f, len / 2, 0.04f, chain);
        });
    }

    /// <summary>A chequered finish flag on a pole, pivot at the foot of the pole.</summary>
    private static Sprite FinishFlag(string name)
    {
        return Deferred(name, 1.4f, 3.2f, new Vector2(0.5f, 1.55f), new Vector2(0.5f - 0.5f / 1.4f, 0.5f - 1.55f / 3.2f), c =>
        {
            using (var pole = Stroke(new SKColor(0x55, 0x58, 0x60), 0.08f)) c.DrawLine(0, 0, 0, 3.05f, pole);
            using (var knob = Fill(new SKColor(0xFF, 0xC8, 0x2E))) c.DrawCircle(0, 3.07f, 0.07f, knob);
            const int cols = 5, rows = 4;
            const float cw = 0.2f, ch = 0.16f;
            for (var i = 0; i < cols; i++)
                for (var j = 0; j < rows; j++)
                {
                    var x = 0.04f + i * cw;
                    var wave = 0.05f * MathF.Sin(i * 1.1f);
                    var y = 2.95f - j * ch + wave;
                    using var f = Fill((i + j) % 2 == 0 ? SKColors.White : new SKColor(0x1A, 0x1C, 0x22));
                    c.DrawRect(new SKRect(x, y - ch, x + cw, y), f);
                }
            using (var o = Stroke(Outline, 0.02f)) c.DrawRect(new SKRect(0.04f, 2.95f - rows * ch, 0.04f + cols * cw, 2.95f), o);
        });
    }

    /// <summary>A knobbly tyre, a rim, spokes and a brake disc; pivot at the axle.</summary>
    private static Sprite Wheel(string name, Palette p, BikeShape shape)
    {
        if (shape == BikeShape.Road) return RoadWheel(name, p, shape.WheelRadius);
        var r = shape.WheelRadius;
        return Deferred(name, 2 * r + 0.06f, 2 * r + 0.06f, Vector2.Zero, new Vector2(0.5f, 0.5f), c =>
        {
            using (var tyre = Fill(new SKColor(0x22, 0x22, 0x26))) c.DrawCircle(0, 0, r, tyre);
            using (var knob = Fill(new SKColor(0x2E, 0x2E, 0x33)))
            {
                var knobs = shape == BikeShape.Motocross ? 26 : 22;
                for (var i = 0; i < knobs; i++)
                {
                    var a = i * MathF.Tau / knobs;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    c.Save();
                    c.Translate(d.X * (r - 0.005f), d.Y * (r - 0.005f));
                    c.RotateRadians(a);
                    c.DrawRoundRect(new SKRect(-0.02f, -0.028f, 0.022f, 0.028f), 0.008f, 0.008f, knob);
                    c.Restore();
                }
            }
            using (var side = Stroke(new SKColor(0x3A, 0x3A, 0x40), 0.012f)) c.DrawCircle(0, 0, r - 0.06f, side);
            using (var rim = Stroke(new SKColor(0xC8, 0xCE, 0xD6), 0.026f)) c.DrawCircle(0, 0, r - 0.085f, rim);
            using (var spoke = Stroke(new SKColor(0xB0, 0xB6, 0xBE), 0.008f))
            {
                for (var i = 0; i < 12; i++)
                {
                    var a = i * MathF.Tau / 12;
                    var b = a + 0.5f;
                    c.DrawLine(MathF.Cos(a) * 0.05f, MathF.Sin(a) * 0.05f, MathF.Cos(b) * (r - 0.09f), MathF.Sin(b) * (r - 0.09f), spoke);
                }
            }
            using (var disc = Stroke(new SKColor(0x8C, 0x92, 0x9A), 0.03f)) c.DrawCircle(0, 0, 0.1f, disc);
            using (var hub = Fill(p.Body)) c.DrawCircle(0, 0, 0.05f, hub);
            using (var o = Stroke(Outline, 0.012f)) c.DrawCircle(0, 0, 0.05f, o);
            using (var o = Stroke(Outline, 0.014f)) c.DrawCircle(0, 0, r, o);
        });
    }

    // ---- the rider ----

    /// <summary>Helmet facing forward (+x): shell in the helmet colour with a stripe, visor, chin guard and peak.</summary>
    private static Sprite Head(string name, Palette p)
    {
        var r = BikeRig.HeadRadius;
        return Deferred(name, 2 * r + 0.16f, 2 * r + 0.1f, Vector2.Zero, new Vector2(0.5f, 0.5f), c =>
        {
            using (var shell = new SKPath())
            {
                shell.AddCircle(0, 0, r);
                using var g = new SKPaint
                {
                    IsAntialias = true,
                    Shader = SKShader.CreateRadialGradient(new SKPoint(-0.05f, 0.07f), r * 1.4f, new[] { Shade(p.Helmet, 1.3f), p.Helmet, Shade(p.Helmet, 0.7f) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp),
                };
                c.DrawPath(shell, g);
            }
            // Stripe over the top, front to back.
            using (var st = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 0.04f, Color = p.HelmetStripe })
            {
                using var arc = new SKPath();
                arc.AddArc(new SKRect(-r * 0.78f, -r * 0.78f, r * 0.78f, r * 0.78f), 20, 130);
                c.DrawPath(arc, st);
            }
            // Chin guard jutting forward, then the visor opening.
            using (var chin = Poly(0.02f, -0.14f, 0.19f, -0.1f, 0.2f, -0.02f, 0.08f, -0.04f))
            {
                using var f = Fill(Shade(p.Helmet, 0.9f));
                c.DrawPath(chin, f);
                using var o = Stroke(Outline, 0.014f);
                c.DrawPath(chin, o);
            }
            using (var visor = new SKPath())
            {
                visor.MoveTo(0.04f, 0.06f);
                visor.CubicTo(0.12f, 0.07f, 0.17f, 0.04f, 0.175f, -0.01f);
                visor.LineTo(0.06f, -0.02f);
                visor.Close();
                using var g = Gradient(Shade(p.Visor, 1.5f), p.Visor, 0.07f, -0.02f);
                c.DrawPath(visor, g);
                using var o = Stroke(Outline, 0.012f);
                c.DrawPath(visor, o);
                using var glint = Stroke(new SKColor(255, 255, 255, 170), 0.01f);
                c.DrawLine(0.08f, 0.045f, 0.13f, 0.04f, glint);
            }
            // Peak above the visor.
            using (var peak = Poly(0.02f, 0.12f, 0.22f, 0.1f, 0.2f, 0.065f, 0.05f, 0.08f))
            {
                using var f = Fill(p.HelmetStripe);
                c.DrawPath(peak, f);
                using var o = Stroke(Outline, 0.012f);
                c.DrawPath(peak, o);
            }
            using (var o = Stroke(Outline, 0.016f)) c.DrawCircle(0, 0, r, o);
        });
    }

    private enum LimbKind { Torso, UpperArm, LowerArm, UpperLeg, LowerLeg }

    /// <summary>
    /// A limb drawn along its own x axis between its two joints (the body's origin is the middle of
    /// the two, its rotation the direction from the first to the second).
    /// </summary>
    private static Sprite Limb(string name, Vector2 a, Vector2 b, float width, LimbKind kind, Palette p)
    {
        var len = Vector2.Distance(a, b);
        var half = len / 2;
        return Deferred(name, len + width + 0.12f, width + 0.16f, Vector2.Zero, new Vector2(0.5f, 0.5f), c =>
        {
            var pants = new SKColor(0x2A, 0x2E, 0x38);
            using var o = Stroke(Outline, 0.016f);
            switch (kind)
            {
                case LimbKind.Torso:
                {
                    // A neck from the shoulders up into the helmet, drawn first so the jersey's collar covers its root.
                    using (var neck = Stroke(new SKColor(0x2A, 0x2E, 0x38), 0.09f)) c.DrawLine(half - 0.04f, 0.0f, half + 0.1f, 0.01f, neck);
                    // Back towards +y, chest towards -y; shoulders wider than the waist.
                    using var body = new SKPath();
                    body.MoveTo(-half - 0.02f, -width * 0.42f);
                    body.CubicTo(-half * 0.2f, -width * 0.55f, half * 0.6f, -width * 0.6f, half + 0.04f, -width * 0.45f);
                    body.CubicTo(half + 0.1f, -width * 0.1f, half + 0.08f, width * 0.45f, half - 0.02f, width * 0.55f);
                    body.CubicTo(half * 0.3f, width * 0.6f, -half * 0.5f, width * 0.5f, -half - 0.04f, width * 0.42f);
                    body.Close();
                    using var g = Gradient(Shade(p.Jersey, 1.2f), Shade(p.Jersey, 0.8f), width * 0.6f, -width * 0.6f);
                    c.DrawPath(body, g);
                    using var stripe = Stroke(p.JerseyAccent, 0.045f);
                    c.DrawLine(-half * 0.6f, width * 0.28f, half * 0.8f, width * 0.35f, stripe);
                    using var belt = Stroke(pants, 0.06f);
                    c.DrawLine(-half + 0.02f, -width * 0.38f, -half + 0.02f, width * 0.4f, belt);
                    c.DrawPath(body, o);
                    // A second stripe lower on the back, thinner.
                    using var stripe2 = Stroke(p.JerseyAccent, 0.018f);
                    c.DrawLine(-half * 0.5f, width * 0.05f, half * 0.7f, width * 0.12f, stripe2);
                    break;
                }
                default:
                {
                    var col = kind switch
                    {
                        LimbKind.UpperArm => p.Jersey,
                        LimbKind.LowerArm => Shade(p.Jersey, 0.9f),
                        LimbKind.UpperLeg => pants,
                        _ => Shade(pants, 1.15f),
                    };
                    using var limb = new SKPath();
                    limb.AddRoundRect(new SKRect(-half - width / 2, -width / 2, half + width / 2, width / 2), width / 2, width / 2);
                    using var g = Gradient(Shade(col, 1.2f), Shade(col, 0.8f), width / 2, -width / 2);
                    c.DrawPath(limb, g);
                    c.DrawPath(limb, o);
                    if (kind == LimbKind.LowerArm)
                    {
                        using var glove = Fill(p.JerseyAccent);
                        c.DrawCircle(half, 0, width * 0.62f, glove);
                        c.DrawCircle(half, 0, width * 0.62f, o);
                    }
                    else if (kind == LimbKind.LowerLeg)
                    {
                        // Boot: a shaft and a toe pointing forward (the leg runs from the knee down and back).
                        using var boot = new SKPath();
                        boot.AddRoundRect(new SKRect(half * 0.1f, -width * 0.62f, half + width * 0.55f, width * 0.62f), 0.03f, 0.03f);
                        using var bf = Gradient(new SKColor(0xF0, 0xF0, 0xF0), new SKColor(0xA8, 0xAC, 0xB4), width * 0.6f, -width * 0.6f);
                        c.DrawPath(boot, bf);
                        c.DrawPath(boot, o);
                        using var strap = Stroke(p.Jersey, 0.02f);
                        c.DrawLine(half * 0.45f, -width * 0.6f, half * 0.45f, width * 0.6f, strap);
                        c.DrawLine(half * 0.8f, -width * 0.6f, half * 0.8f, width * 0.6f, strap);
                    }
                    else if (kind == LimbKind.UpperLeg)
                    {
                        using var pad = Stroke(p.JerseyAccent, 0.03f);
                        c.DrawLine(-half * 0.4f, -width * 0.3f, half * 0.6f, -width * 0.3f, pad);
                    }
                    break;
                }
            }
        });
    }

    // ---- effects and indicators ----

    private static Sprite Puff(string name, SKColor col, float alpha)
    {
        const int size = 64;
        var tex = DeferredSquare(name, size, c =>
        {
            using var paint = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(new SKPoint(size / 2f, size / 2f), size / 2f,
                    new[] { col.WithAlpha((byte)(255 * alpha)), col.WithAlpha((byte)(160 * alpha)), col.WithAlpha(0) }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp),
            };
            c.DrawCircle(size / 2f, size / 2f, size / 2f, paint);
        });
        return new Sprite(name, tex, null, new Vector2(0.5f, 0.5f), size / 0.3f);
    }

    /// <summary>Small round badges shown on the bike for the power-ups of the run.</summary>
    private static Sprite Icon(string name, int kind)
    {
        const int size = 96;
        SKColor[] bg = { new(0xE8, 0x3A, 0x2A), new(0x1E, 0x9B, 0xF0), new(0x9B, 0x4D, 0xE0), new(0x2E, 0xB8, 0x4F) };
        var tex = DeferredSquare(name, size, c =>
        {
            using var f = Fill(bg[kind]);
            c.DrawCircle(48, 48, 44, f);
            using var rim = Stroke(SKColors.White, 6);
            c.DrawCircle(48, 48, 41, rim);
            using var w = Stroke(SKColors.White, 10);
            using var wf = Fill(SKColors.White);
            switch (kind)
            {
                case 0: // magnet: a horseshoe
                    using (var arc = new SKPath())
                    {
                        arc.AddArc(new SKRect(26, 30, 70, 74), 0, 180);
                        c.DrawPath(arc, w);
                    }
                    c.DrawLine(26, 52, 26, 28, w);
                    c.DrawLine(70, 52, 70, 28, w);
                    break;
                case 1: // nitro: a flame bolt
                    using (var bolt = Poly(54, 14, 30, 52, 46, 52, 40, 82, 66, 40, 50, 40))
                        c.DrawPath(bolt, wf);
                    break;
                case 2: // spin: a circular arrow
                    using (var arc = new SKPath())
                    {
                        arc.AddArc(new SKRect(24, 24, 72, 72), 40, 280);
                        c.DrawPath(arc, w);
                    }
                    using (var head = Poly(70, 22, 76, 46, 54, 38)) c.DrawPath(head, wf);
                    break;
                default: // cash nitro: a coin
                    c.DrawCircle(48, 48, 22, wf);
                    using (var inner = Stroke(bg[kind], 6)) c.DrawCircle(48, 48, 13, inner);
                    break;
            }
        });
        return new Sprite(name, tex, null, new Vector2(0.5f, 0.5f), size / 0.32f);
    }
}
