// SkiaSharp 4 marks in-place path building obsolete in favour of a builder; the in-place calls are still supported and read more plainly here.
#pragma warning disable CS0618

using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using SkiaSharp;

namespace MotoKestrel.Game;

/// <summary>Decoration painted over a skin's tank and side panel.</summary>
public enum BikeDecal { None, Stripes, Flames, Star, Bolt, Chequer, Dots, Number }

/// <summary>Decoration of a skin's helmet, over its shell.</summary>
public enum HelmetDecal { None, Band, Star, Flames, Number }

/// <summary>
/// One bike skin: colours of bike and rider, the decals, and the small handling differences of its
/// bike (factors on the drive's wheel-speed cap and on the tilt torque, each within a few percent).
/// </summary>
public readonly record struct BikeSkin(int Id, BikeArt.Palette Palette, BikeDecal Decal, HelmetDecal Helmet, SKColor DecalColor, float DriveFactor, float TiltFactor);

/// <summary>
/// The table of every bike skin, worked out from the skin id alone so that it is the same on every
/// run: the colours are the bike art's palette of the id, the decals and the handling factors are
/// added here; 30, the special skin, has flames on tank and helmet. Draws the decal sprites ("BikeSkin/decal
/// {id}", "BikeSkin/helmet {id}") and writes the bike assets of all skins from skin 0's
/// (<see cref="MakeTemplate"/>, used by tools/SkinWriter).
/// </summary>
public static class BikeSkins
{
    /// <summary>Skins 0 … <see cref="SpecialSkin"/>; the last one is only given, never drawn for a rival.</summary>
    public const int Count = 31;
    public const int SpecialSkin = 30;

    private static readonly BikeSkin[] Table = Build();

    public static bool Has(int id) => id >= 0 && id < Count;

    /// <summary>The skin <paramref name="id"/>; ids outside the table wrap into it.</summary>
    public static BikeSkin Get(int id) => Table[((id % Count) + Count) % Count];

    private static BikeSkin[] Build()
    {
        var t = new BikeSkin[Count];
        for (var id = 0; id < Count; id++) t[id] = Make(id);
        return t;
    }

    private static int Distance(SKColor a, SKColor b) => Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);

    private static BikeSkin Make(int id)
    {
        var p = BikeArt.PaletteOf(id);
        if (id == 0) return new BikeSkin(id, p, BikeDecal.None, HelmetDecal.None, p.Accent, 1f, 1f);
        // Handling: −3 % … +3 % on each, spread so that neighbours differ.
        var drive = 1f + (((id * 37) % 7) - 3) / 100f;
        var tilt = 1f + (((id * 53 + 2) % 7) - 3) / 100f;
        var decal = id == SpecialSkin ? BikeDecal.Flames : (BikeDecal)(1 + (id * 5) % 7);
        var helmet = id == SpecialSkin ? HelmetDecal.Flames : (HelmetDecal)(1 + (id * 3) % 4);
        // The decal in the second colour, or in white or black where that would vanish on the body.
        var colour = p.Accent;
        if (Distance(colour, p.Body) < 120)
            colour = p.Body.Red + p.Body.Green + p.Body.Blue > 380 ? new SKColor(0x1A, 0x1C, 0x22) : new SKColor(0xF6, 0xF6, 0xF2);
        return new BikeSkin(id, p, decal, helmet, colour, drive, tilt);
    }

    // ---------------- sprites ----------------

    /// <summary>Makes the store draw "BikeSkin/decal {id}" and "BikeSkin/helmet {id}" on demand.</summary>
    public static void Register(AssetStore store) => store.RegisterProvider("BikeSkin/", MakeSprite);

    private static object? MakeSprite(string path)
    {
        var name = path["BikeSkin/".Length..];
        var sp = name.LastIndexOf(' ');
        if (sp <= 0 || !int.TryParse(name.AsSpan(sp + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var id) || !Has(id)) return null;
        var skin = Get(id);
        var part = name[..sp];
        var shape = BikeShape.Trail;
        foreach (var st in BikeShape.All)
            if (st.Style.Length > 0 && part.StartsWith(st.Style, StringComparison.Ordinal))
            {
                shape = st;
                part = part[st.Style.Length..];
                if (part != "decal") return null;
                break;
            }
        return part switch
        {
            "decal" => Decal(path, skin, shape),
            "helmet" => Helmet(path, skin),
            _ => null,
        };
    }

    // Drawn with the bike art's canvas in metres, so decals line up with the pictures they sit on.
    private static (SKBitmap bmp, SKCanvas c) Canvas(float widthM, float heightM, Vector2 centre) => BikeArt.Canvas(widthM, heightM, centre);
    private static Sprite Finish(string name, SKBitmap bmp, SKCanvas c, Vector2 pivot01) => BikeArt.Finish(name, bmp, c, pivot01);
    private static SKPaint Fill(SKColor col) => BikeArt.Fill(col);
    private static SKPaint Stroke(SKColor col, float w) => BikeArt.Stroke(col, w);
    private static readonly SKColor Outline = BikeArt.Outline;

    /// <summary>A sprite the size of the frame's, with the same origin, holding the decal alone.</summary>
    private static Sprite Decal(string name, BikeSkin skin, BikeShape shape)
    {
        const float w = 2.2f, h = 1.5f;
        var centre = new Vector2(0, 0.12f);
        var (bmp, c) = Canvas(w, h, centre);
        var col = skin.DecalColor;
        // Where the decals sit on each shape's body: the trail bike's tank is the reference.
        var shift = shape == BikeShape.Road ? new Vector2(0.2f, -0.08f) : shape == BikeShape.Motocross ? new Vector2(-0.04f, 0.06f) : Vector2.Zero;
        using (var clip = BikeArt.TankPath(shape))
        {
            c.Save();
            c.ClipPath(clip, SKClipOperation.Intersect, true);
            c.Translate(shift.X, shift.Y);
            switch (skin.Decal)
            {
                case BikeDecal.Stripes:
                    using (var s = Stroke(col, 0.035f)) { c.DrawLine(-0.3f, 0.12f, 0.42f, 0.27f, s); c.DrawLine(-0.3f, 0.05f, 0.42f, 0.2f, s); }
                    break;
                case BikeDecal.Flames:
                    using (var f = Fill(col))
                    using (var p = new SKPath())
                    {
                        p.MoveTo(0.44f, 0.1f);
                        for (var i = 0; i < 4; i++)
                        {
                            var x = 0.3f - i * 0.16f;
                            p.QuadTo(x + 0.06f, 0.2f + 0.03f * (i % 2), x - 0.06f, 0.3f - 0.02f * i);
                            p.QuadTo(x + 0.02f, 0.2f, x - 0.04f, 0.12f);
                        }
                        p.LineTo(-0.4f, 0.0f);
                        p.LineTo(0.44f, 0.0f);
                        p.Close();
                        c.DrawPath(p, f);
                    }
                    break;
                case BikeDecal.Star:
                    using (var f = Fill(col)) using (var star = StarPath(0.2f, 0.21f, 0.08f, 0.035f)) c.DrawPath(star, f);
                    break;
                case BikeDecal.Bolt:
                    using (var f = Fill(col))
                    using (var bolt = new SKPath())
                    {
                        bolt.MoveTo(-0.3f, 0.1f);
                        bolt.LineTo(0.05f, 0.2f);
                        bolt.LineTo(0.02f, 0.14f);
                        bolt.LineTo(0.42f, 0.26f);
                        bolt.LineTo(0.08f, 0.1f);
                        bolt.LineTo(0.1f, 0.15f);
                        bolt.Close();
                        c.DrawPath(bolt, f);
                    }
                    break;
                case BikeDecal.Chequer:
                    using (var f = Fill(col))
                        for (var i = 0; i < 14; i++)
                            for (var j = 0; j < 2; j++)
                                if ((i + j) % 2 == 0) c.DrawRect(new SKRect(-0.36f + i * 0.056f, 0.1f + j * 0.05f, -0.36f + (i + 1) * 0.056f, 0.1f + (j + 1) * 0.05f), f);
                    break;
                case BikeDecal.Dots:
                    using (var f = Fill(col))
                        for (var i = 0; i < 9; i++)
                            c.DrawCircle(-0.3f + i * 0.085f, 0.08f + 0.07f * (i % 3) + i * 0.012f, 0.022f, f);
                    break;
                case BikeDecal.Number:
                    using (var s = Stroke(col, 0.05f)) c.DrawLine(-0.36f, 0.03f, 0.44f, 0.16f, s);
                    break;
            }
            c.Restore();
        }
        // The skin's number on the side plate, in the outline colour.
        if (skin.Decal != BikeDecal.None)
        {
            using var font = new SKFont(SKTypeface.Default, 0.1f) { Embolden = true };
            using var ink = Fill(Outline);
            c.Save();
            c.Translate(-0.2f + shift.X, 0.06f + shift.Y);
            c.Scale(1, -1);
            c.DrawText(skin.Id.ToString(CultureInfo.InvariantCulture), 0, 0, SKTextAlign.Center, font, ink);
            c.Restore();
        }
        var px = new Vector2(0.5f - centre.X / w, 0.5f - centre.Y / h);
        return Finish(name, bmp, c, px);
    }

    /// <summary>A sprite the size of the helmet's, centred like it, holding the helmet decal alone.</summary>
    private static Sprite Helmet(string name, BikeSkin skin)
    {
        var r = BikeRig.HeadRadius;
        var (bmp, c) = Canvas(2 * r + 0.16f, 2 * r + 0.1f, Vector2.Zero);
        var col = skin.Helmet == HelmetDecal.None ? SKColors.Transparent : skin.Palette.HelmetStripe;
        using (var shell = new SKPath())
        {
            shell.AddCircle(0, 0, r * 0.97f);
            c.Save();
            c.ClipPath(shell, SKClipOperation.Intersect, true);
            // Keep the visor and chin clear.
            using (var face = new SKPath())
            {
                face.AddRect(new SKRect(0.02f, -0.2f, 0.25f, 0.085f));
                c.ClipPath(face, SKClipOperation.Difference, true);
            }
            switch (skin.Helmet)
            {
                case HelmetDecal.Band:
                    using (var s = Stroke(col, 0.035f)) c.DrawLine(-0.2f, -0.06f, 0.1f, 0.2f, s);
                    using (var s = Stroke(skin.DecalColor, 0.015f)) c.DrawLine(-0.2f, -0.11f, 0.06f, 0.2f, s);
                    break;
                case HelmetDecal.Star:
                    using (var f = Fill(col)) using (var star = StarPath(-0.06f, 0.02f, 0.07f, 0.03f)) c.DrawPath(star, f);
                    break;
                case HelmetDecal.Flames:
                    using (var f = Fill(col))
                    using (var p = new SKPath())
                    {
                        p.MoveTo(-0.2f, -0.2f);
                        p.LineTo(0.0f, -0.2f);
                        for (var i = 0; i < 3; i++)
                        {
                            var x = -0.01f - i * 0.06f;
                            p.QuadTo(x + 0.02f, -0.05f, x - 0.05f, 0.02f + 0.03f * i);
                            p.QuadTo(x - 0.01f, -0.06f, x - 0.03f, -0.1f);
                        }
                        p.Close();
                        c.DrawPath(p, f);
                    }
                    break;
                case HelmetDecal.Number:
                    using (var font = new SKFont(SKTypeface.Default, 0.1f) { Embolden = true })
                    using (var ink = Fill(col))
                    {
                        c.Save();
                        c.Translate(-0.06f, -0.03f);
                        c.Scale(1, -1);
                        c.DrawText(skin.Id.ToString(CultureInfo.InvariantCulture), 0, 0, SKTextAlign.Center, font, ink);
                        c.Restore();
                    }
                    break;
            }
            c.Restore();
        }
        return Finish(name, bmp, c, new Vector2(0.5f, 0.5f));
    }

    private static SKPath StarPath(float cx, float cy, float outer, float inner)
    {
        var p = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            var a = MathF.PI / 2 + i * MathF.PI / 5;
            var rr = i % 2 == 0 ? outer : inner;
            var x = cx + rr * MathF.Cos(a);
            var y = cy + rr * MathF.Sin(a);
            if (i == 0) p.MoveTo(x, y);
            else p.LineTo(x, y);
        }
        p.Close();
        return p;
    }

    // ---------------- bike assets ----------------

    /// <summary>The name under data/Moto of vehicle <paramref name="vehicle"/>'s base bike asset: "moto 0" for vehicle 0 (skin 0's own bike), "vehicle N" for the others.</summary>
    public static string BaseAssetOf(int vehicle) => vehicle == 0 ? "moto 0" : "vehicle " + vehicle.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The vehicle of each skin id (0 … <see cref="Count"/> − 1) from the vehicle catalogue's text
    /// (data/Catalog/DataSkinKestrel.json, each vehicle's "listIDSkinOfType"); a skin no vehicle lists
    /// (the special skin) rides vehicle 0's bike. A list that is not ids of the table is refused, naming it.
    /// </summary>
    public static int[] VehiclesOfSkins(string catalogueJson)
    {
        var of = new int[Count];
        var root = JsonNode.Parse(catalogueJson) as JsonObject ?? throw new FormatException("the vehicle catalogue does not hold an object");
        var list = root["components"]?.AsArray().OfType<JsonObject>().FirstOrDefault(c => (string?)c["type"] == "DataSkinKestrel")?["listSkinData"] as JsonArray
            ?? throw new FormatException("the vehicle catalogue has no DataSkinKestrel.listSkinData");
        for (var v = 0; v < list.Count; v++)
        {
            var ids = (string?)list[v]?["listIDSkinOfType"] ?? throw new FormatException(FormattableString.Invariant($"vehicle {v} of the catalogue has no listIDSkinOfType"));
            foreach (var cell in ids.Split(','))
            {
                if (!int.TryParse(cell.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var id) || !Has(id))
                    throw new FormatException(FormattableString.Invariant($"vehicle {v} of the catalogue lists '{cell}', which is not a skin id from 0 to {Count - 1}"));
                of[id] = v;
            }
        }
        return of;
    }

    private static readonly Regex SkinZeroSprite = new(@"^asset:Bike/(.+) 0$", RegexOptions.CultureInvariant);

    /// <summary>
    /// The bike asset of skin <paramref name="id"/> made from its vehicle's base asset (<paramref name="moto0"/>:
    /// the parsed "Moto/moto 0" for vehicle 0, "Moto/vehicle 1", "Moto/vehicle 2" for the others; see
    /// <see cref="BaseAssetOf"/>): the same geometry and parts, every skin-0 sprite swapped for this
    /// skin's, the decals added over the frame and the helmet, and the drive and tilt scaled by the
    /// skin's factors.
    /// </summary>
    public static JsonObject MakeTemplate(JsonObject moto0, int id)
    {
        var skin = Get(id);
        var o = (JsonObject)moto0.DeepClone();
        o["name"] = "moto " + id.ToString(CultureInfo.InvariantCulture);
        var suffix = " " + id.ToString(CultureInfo.InvariantCulture);
        Rewrite(o, s =>
        {
            var m = SkinZeroSprite.Match(s);
            return m.Success ? "asset:Bike/" + m.Groups[1].Value + suffix : s;
        });
        var children = o["children"]?.AsArray();
        var frame = Child(children, "frame");
        if (frame?["components"] is JsonArray comps)
            foreach (var comp in comps)
                if (comp is JsonObject c && (string?)c["type"] == "MotoController")
                {
                    Scale(c, "maxSpeedWheel", skin.DriveFactor);
                    Scale(c, "speedAngleLeft", skin.TiltFactor);
                }
        if (frame is not null && skin.Decal != BikeDecal.None) AddSprite(frame, "decal", "asset:BikeSkin/" + StyleOf(frame) + "decal" + suffix, 21);
        var head = Child(Child(children, "rider")?["children"]?.AsArray(), "head");
        if (head is not null && skin.Helmet != HelmetDecal.None) AddSprite(head, "helmet decal", "asset:BikeSkin/helmet" + suffix, 29);
        return o;
    }

    /// <summary>The style word of the frame's own picture ("asset:Bike/road frame 20" → "road "); empty for the trail bike.</summary>
    private static string StyleOf(JsonObject frame)
    {
        if (frame["components"] is JsonArray comps)
            foreach (var comp in comps)
                if (comp is JsonObject c && (string?)c["type"] == "SpriteRenderer" && (string?)c["sprite"] is { } sprite)
                    return BikeShape.OfSprite(sprite).Style;
        return "";
    }

    private static JsonObject? Child(JsonArray? children, string name)
    {
        if (children is null) return null;
        foreach (var ch in children)
            if (ch is JsonObject j && (string?)j["name"] == name) return j;
        return null;
    }

    private static void AddSprite(JsonObject parent, string name, string sprite, int order)
    {
        if (parent["children"] is not JsonArray list)
        {
            list = new JsonArray();
            parent["children"] = list;
        }
        list.Add(new JsonObject
        {
            ["name"] = name,
            ["components"] = new JsonArray(new JsonObject { ["type"] = "SpriteRenderer", ["sprite"] = sprite, ["sortingOrder"] = order }),
        });
    }

    private static void Scale(JsonObject c, string field, float factor)
    {
        if (c[field] is JsonValue v && v.TryGetValue<double>(out var d))
            c[field] = Math.Round(d * factor, 2);
    }

    private static void Rewrite(JsonNode? node, Func<string, string> map)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var key in obj.Select(p => p.Key).ToList())
                {
                    var child = obj[key];
                    if (child is JsonValue v && v.TryGetValue<string>(out var s)) obj[key] = map(s);
                    else Rewrite(child, map);
                }
                break;
            case JsonArray arr:
                for (var i = 0; i < arr.Count; i++)
                {
                    if (arr[i] is JsonValue v && v.TryGetValue<string>(out var s)) arr[i] = map(s);
                    else Rewrite(arr[i], map);
                }
                break;
        }
    }
}
