using Microsoft.Xna.Framework;
using SkiaSharp;

namespace MotoKestrel.Game.Art;

/// <summary>
/// The game's one palette: sky blues, a warm orange accent, coin gold, dark navy for text and
/// outlines, green for go/OK, red for danger. Every drawn picture and every tint takes its
/// colours from here so that screens look of one piece.
/// </summary>
public static class Palette
{
    // Sky and backgrounds
    public static readonly Color SkyTop = new(0x3A, 0xA8, 0xF0);
    public static readonly Color SkyBottom = new(0xA8, 0xE0, 0xFF);
    public static readonly Color SkyPale = new(0xE6, 0xF5, 0xFF);

    // Text and outlines
    public static readonly Color Navy = new(0x1E, 0x2A, 0x4A);
    public static readonly Color NavySoft = new(0x3A, 0x4C, 0x78);
    public static readonly Color TextLight = new(0xFF, 0xFF, 0xFF);
    public static readonly Color TextMuted = new(0x6B, 0x7A, 0x99);

    // Panels
    public static readonly Color PanelTop = new(0xFF, 0xFF, 0xFF);
    public static readonly Color PanelBottom = new(0xE8, 0xF2, 0xFD);
    public static readonly Color PanelEdge = new(0xC5, 0xDB, 0xF2);
    public static readonly Color Shadow = new(0x10, 0x1A, 0x33);

    // Accents (face top, face bottom, base/rim)
    public static readonly Color Orange = new(0xFF, 0x8A, 0x1F);
    public static readonly Color OrangeLight = new(0xFF, 0xB0, 0x4F);
    public static readonly Color OrangeDark = new(0xC8, 0x55, 0x0A);

    public static readonly Color Green = new(0x3C, 0xC4, 0x5E);
    public static readonly Color GreenLight = new(0x79, 0xE0, 0x8A);
    public static readonly Color GreenDark = new(0x23, 0x8A, 0x3E);

    public static readonly Color Blue = new(0x2A, 0x8C, 0xF5);
    public static readonly Color BlueLight = new(0x6C, 0xBE, 0xFF);
    public static readonly Color BlueDark = new(0x17, 0x5C, 0xBF);

    public static readonly Color Red = new(0xEE, 0x3F, 0x3A);
    public static readonly Color RedLight = new(0xFF, 0x7A, 0x6E);
    public static readonly Color RedDark = new(0xA8, 0x22, 0x22);

    public static readonly Color Purple = new(0x8A, 0x5C, 0xF0);
    public static readonly Color PurpleLight = new(0xB4, 0x92, 0xFF);
    public static readonly Color PurpleDark = new(0x5A, 0x37, 0xB0);

    public static readonly Color Grey = new(0xA9, 0xB4, 0xC4);
    public static readonly Color GreyLight = new(0xCF, 0xD7, 0xE2);
    public static readonly Color GreyDark = new(0x76, 0x82, 0x96);

    // Coin gold
    public static readonly Color Gold = new(0xFF, 0xC6, 0x1E);
    public static readonly Color GoldLight = new(0xFF, 0xEC, 0x8A);
    public static readonly Color GoldDark = new(0xD9, 0x8A, 0x00);
    public static readonly Color GoldDeep = new(0xA8, 0x62, 0x00);

    // Metal
    public static readonly Color Silver = new(0xDD, 0xE3, 0xEA);
    public static readonly Color SilverDark = new(0x8E, 0x99, 0xA8);

    // Wood (chests, crates)
    public static readonly Color Wood = new(0xC2, 0x6E, 0x2A);
    public static readonly Color WoodLight = new(0xE0, 0x95, 0x4A);
    public static readonly Color WoodDark = new(0x7E, 0x3F, 0x14);

    // Medal metals besides gold
    public static readonly Color Bronze = new(0xD0, 0x84, 0x4E);
    public static readonly Color BronzeDark = new(0x8A, 0x4E, 0x24);

    // Flame
    public static readonly Color FlameYellow = new(0xFF, 0xE0, 0x4A);
    public static readonly Color FlameOrange = new(0xFF, 0x7A, 0x1A);

    /// <summary>The same colour with another alpha (0..1).</summary>
    public static Color WithAlpha(this Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255));

    /// <summary>Mixes towards <paramref name="other"/> by <paramref name="t"/> (0..1).</summary>
    public static Color Mix(this Color c, Color other, float t) => Color.Lerp(c, other, t);

    internal static SKColor Sk(this Color c) => new(c.R, c.G, c.B, c.A);
    internal static SKColor Sk(this Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255));
}

/// <summary>The colour families of buttons, bars and badges.</summary>
public enum KitColor
{
    Orange,
    Green,
    Blue,
    Red,
    Purple,
    Grey,
}

/// <summary>Light, middle and dark shade of a colour family.</summary>
public readonly record struct Shades(Color Light, Color Mid, Color Dark)
{
    public static Shades Of(KitColor c) => c switch
    {
        KitColor.Orange => new(Palette.OrangeLight, Palette.Orange, Palette.OrangeDark),
        KitColor.Green => new(Palette.GreenLight, Palette.Green, Palette.GreenDark),
        KitColor.Blue => new(Palette.BlueLight, Palette.Blue, Palette.BlueDark),
        KitColor.Red => new(Palette.RedLight, Palette.Red, Palette.RedDark),
        KitColor.Purple => new(Palette.PurpleLight, Palette.Purple, Palette.PurpleDark),
        _ => new(Palette.GreyLight, Palette.Grey, Palette.GreyDark),
    };
}
