using MotoKestrel.Game.Art;
using SkiaSharp;

namespace MotoKestrel.Game;

/// <summary>A straight stroke from (X0, Y0) to (X1, Y1), in metres.</summary>
internal readonly record struct ArtLine(float X0, float Y0, float X1, float Y1);

/// <summary>
/// A wooden crate: its body (shaded from <see cref="Dark"/> at the bottom to <see cref="Light"/>, one colour
/// when they are the same), <see cref="Boards"/> boards with gaps between them, a frame of
/// <see cref="FrameWidth"/> with a diagonal brace <see cref="Brace"/> in from the corners, nails at the
/// corners and an outline when those colours are given.
/// </summary>
internal readonly record struct CrateLook(SKColor Dark, SKColor Light, int Boards, SKColor Frame, float FrameWidth, float Brace, SKColor? Nails, SKColor? Edge);

/// <summary>
/// A board lying along x from 0 to <see cref="Length"/>, <see cref="Thickness"/> thick: the wood shaded bottom to
/// top (at <see cref="Stops"/>, or evenly), rounded by <see cref="Corner"/>, with grain lines, nails and an outline.
/// </summary>
internal sealed record BoardLook(float Length, float Thickness, SKColor[] Wood, float[]? Stops, float Corner,
    SKColor Grain, float GrainWidth, ArtLine[] GrainLines, SKColor Nail, float NailRadius, SKPoint[] Nails, SKColor? Edge);

/// <summary>
/// A round thing (an iron ball, a rock): a disc of <see cref="Radius"/> at (<see cref="X"/>, <see cref="Y"/>)
/// lit radially from <see cref="Light"/> over <see cref="ShadeRadius"/>, cracks, and a ring of
/// <see cref="EdgeWidth"/> at <see cref="EdgeRadius"/> when <see cref="Edge"/> is given.
/// </summary>
internal sealed record DiscLook(float X, float Y, float Radius, SKPoint Light, float ShadeRadius, SKColor[] Shades,
    SKColor Crack, float CrackWidth, ArtLine[] Cracks, SKColor? Edge, float EdgeWidth, float EdgeRadius);

/// <summary>
/// The painters the hazard and the mechanism sheets share (<see cref="HazardArt"/>, <see cref="MechanismArt"/>):
/// a wooden crate, a board and a shaded disc, each drawn from a look the sheet keeps.
/// </summary>
internal static class LevelObjectArt
{
    /// <summary>A crate filling the square at (<paramref name="x"/>, <paramref name="y"/>) of side <paramref name="size"/>.</summary>
    public static void Crate(SKCanvas c, float x, float y, float size, in CrateLook look)
    {
        var (w, h) = (size, size);
        using (var body = look.Dark == look.Light ? Shapes.Fill(look.Dark) : Shapes.Fill(Shapes.Vertical(y, y + h, new[] { look.Dark, look.Light })))
            c.DrawRect(x, y, w, h, body);
        if (look.Boards > 1)
        {
            using var gap = Shapes.Stroke(look.Dark.WithAlpha(200), 0.025f, SKStrokeCap.Butt);
            for (var k = 1; k < look.Boards; k++) c.DrawLine(x, y + h * k / look.Boards, x + w, y + h * k / look.Boards, gap);
        }
        using var frame = Shapes.Stroke(look.Frame, look.FrameWidth, SKStrokeCap.Butt);
        var f = look.FrameWidth / 2;
        c.DrawRect(x + f, y + f, w - look.FrameWidth, h - look.FrameWidth, frame);
        c.DrawLine(x + look.Brace, y + look.Brace, x + w - look.Brace, y + h - look.Brace, frame);
        if (look.Nails is { } nailColor)
        {
            using var nail = Shapes.Fill(nailColor);
            foreach (var (nx, ny) in new[] { (x + 0.1f, y + 0.1f), (x + w - 0.1f, y + 0.1f), (x + 0.1f, y + h - 0.1f), (x + w - 0.1f, y + h - 0.1f) })
                c.DrawCircle(nx, ny, 0.025f, nail);
        }
        if (look.Edge is { } edgeColor)
        {
            using var edge = Shapes.Stroke(edgeColor, 0.03f);
            c.DrawRect(x + 0.015f, y + 0.015f, w - 0.03f, h - 0.03f, edge);
        }
    }

    /// <summary>A board; <paramref name="marks"/> (knots, seams) are drawn over the grain, under the nails.</summary>
    public static void Board(SKCanvas c, BoardLook look, Action<SKCanvas>? marks = null)
    {
        var (l, t) = (look.Length, look.Thickness);
        using (var wood = Shapes.Fill(look.Stops is { } stops ? Shapes.Vertical(0, t, look.Wood, stops) : Shapes.Vertical(0, t, look.Wood)))
        {
            if (look.Corner > 0) c.DrawRoundRect(0, 0, l, t, look.Corner, look.Corner, wood);
            else c.DrawRect(0, 0, l, t, wood);
        }
        using (var grain = Shapes.Stroke(look.Grain, look.GrainWidth))
            foreach (var g in look.GrainLines) c.DrawLine(g.X0, g.Y0, g.X1, g.Y1, grain);
        marks?.Invoke(c);
        using (var nail = Shapes.Fill(look.Nail))
            foreach (var n in look.Nails) c.DrawCircle(n.X, n.Y, look.NailRadius, nail);
        if (look.Edge is { } edgeColor)
        {
            using var edge = Shapes.Stroke(edgeColor, 0.03f);
            c.DrawRoundRect(0.015f, 0.015f, l - 0.03f, t - 0.03f, look.Corner, look.Corner, edge);
        }
    }

    /// <summary>A shaded disc with its cracks and ring.</summary>
    public static void Disc(SKCanvas c, DiscLook look)
    {
        using (var fill = Shapes.Fill(Shapes.Radial(look.Light.X, look.Light.Y, look.ShadeRadius, look.Shades)))
            c.DrawCircle(look.X, look.Y, look.Radius, fill);
        if (look.Cracks.Length > 0)
        {
            using var crack = Shapes.Stroke(look.Crack, look.CrackWidth);
            foreach (var k in look.Cracks) c.DrawLine(k.X0, k.Y0, k.X1, k.Y1, crack);
        }
        if (look.Edge is { } edgeColor)
        {
            using var edge = Shapes.Stroke(edgeColor, look.EdgeWidth);
            c.DrawCircle(look.X, look.Y, look.EdgeRadius, edge);
        }
    }
}
