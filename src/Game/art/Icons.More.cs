/*
 * Draws the reward, shop, settings and results icons, each on a Size by Size picture with
 * coordinates given as offsets from the centre Mid and y growing downwards. Coloured icons paint
 * themselves inside Raster.Sprite: shadow first, then fills from back to front, so the order of
 * the draw calls decides what covers what. White glyphs paint nothing; they build one path and
 * return it to Glyph. Helper paths are disposed when their builder ends, so a returned path must
 * be an object of its own. ArtLibrary passes in the asset path as the name, and no two icons may
 * share one.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using SkiaSharp;

namespace MotoKestrel.Game.Art;

/// <summary>The icons of the screens around the races: rewards, shop, settings, results.</summary>
public static partial class Icons
{
    // ---------------- coloured ----------------

    /// <summary>A red gift box with a gold ribbon and bow.</summary>
    public static Sprite Gift(string name) => Raster.Sprite(name, Size, Size, c =>
    {
        // The lid is 5 wider than the body on each side and reaches down to Mid + 1, 5 below the
        // body's top edge. Painted second, it hides that edge and leaves no gap.
        var body = Shapes.Round(Mid - 30, Mid - 4, Mid + 30, Mid + 38, 6);
        var lid = Shapes.Round(Mid - 35, Mid - 18, Mid + 35, Mid + 1, 6);
        // Body and lid go into one path so that they cast a single shadow. Two separate shadows
        // would darken the strip where the shapes overlap.
        using (var sh = Shapes.Build(b => { b.AddRoundRect(body, SKPathDirection.Clockwise); b.AddRoundRect(lid, SKPathDirection.Clockwise); }))
            Shapes.Shadow(c, sh, 3f, 2.5f, Palette.Shadow.Sk(0.3f));
        using (var p = Shapes.Fill(Shapes.Vertical(body.Rect.Top, body.Rect.Bottom, Palette.Red.Sk(), Palette.RedDark.Sk()))) c.DrawRoundRect(body, p);
        using (var p = Shapes.Fill(Shapes.Vertical(lid.Rect.Top, lid.Rect.Bottom, Palette.RedLight.Sk(), Palette.Red.Sk()))) c.DrawRoundRect(lid, p);
        // A 4-unit shade just under the lid's lower edge makes the lid appear to stand out from
        // the body.
        using (var p = Shapes.Fill(Palette.RedDark.Sk(0.35f))) c.DrawRect(new SKRect(Mid - 30, Mid + 1, Mid + 30, Mid + 5), p);
        using (var p = Shapes.Fill(Shapes.Horizontal(Mid - 7, Mid + 7, new[] { Palette.GoldDark.Sk(), Palette.GoldLight.Sk(), Palette.Gold.Sk() }, new[] { 0f, 0.4f, 1f })))
        {
            // One rectangle runs from the lid's top to the body's bottom, so the ribbon must
            // follow both fills and the shade strip.
            c.DrawRect(new SKRect(Mid - 7, Mid - 18, Mid + 7, Mid + 38), p);
        }
        // Bow: two loops and a knot.
        foreach (var side in new[] { -1f, 1f })
        {
            // The side factor mirrors the x offsets only: -1 gives the left loop, 1 the right.
            // Both loops start and end at the middle of the lid's top edge.
            using var loop = Shapes.Build(b =>
            {
                b.MoveTo(Mid, Mid - 18);
                b.CubicTo(Mid + side * 8, Mid - 44, Mid + side * 34, Mid - 40, Mid + side * 24, Mid - 20);
                b.CubicTo(Mid + side * 18, Mid - 14, Mid + side * 8, Mid - 16, Mid, Mid - 18);
                b.Close();
            });
            using (var p = Shapes.Fill(Shapes.Vertical(Mid - 44, Mid - 14, Palette.GoldLight.Sk(), Palette.GoldDark.Sk()))) c.DrawPath(loop, p);
            using (var p = Shapes.Stroke(Palette.GoldDeep.Sk(0.8f), 1.5f)) c.DrawPath(loop, p);
        }
        // The knot comes after both loops because it covers the point where they meet.
        using (var p = Shapes.Fill(Shapes.Vertical(Mid - 25, Mid - 13, Palette.GoldLight.Sk(), Palette.GoldDark.Sk()))) c.DrawRoundRect(Shapes.Round(Mid - 7, Mid - 25, Mid + 7, Mid - 12, 4), p);
        // The gloss ends at Mid - 10, 3 units short of the ribbon, so it lies on the red of the
        // lid alone.
        using (var p = Shapes.Fill(new SKColor(255, 255, 255, 70))) c.DrawRoundRect(Shapes.Round(Mid - 31, Mid - 16, Mid - 10, Mid - 10, 3), p);
    });

    /// <summary>A wooden treasure chest with gold bands and a lock plate.</summary>
    public static Sprite Chest(string name) => Raster.Sprite(name, Size, Size, c =>
    {
        var body = Shapes.Round(Mid - 38, Mid - 4, Mid + 38, Mid + 36, 6);
        using var lid = Shapes.Build(b =>
        {
            // The lid reaches down to Mid - 2 while the body starts at Mid - 4, so the two overlap
            // by 2 units. The curve does not reach its control points: halfway its height is (-16
            // - 3 * 40 - 3 * 40 - 16) / 8 = -34, and the lid's gradient therefore starts at Mid -
            // 34.
            b.MoveTo(Mid - 38, Mid - 2);
            b.LineTo(Mid - 38, Mid - 16);
            b.CubicTo(Mid - 38, Mid - 40, Mid + 38, Mid - 40, Mid + 38, Mid - 16);
            b.LineTo(Mid + 38, Mid - 2);
            b.Close();
        });
        using (var all = Shapes.Build(b => { b.AddRoundRect(body, SKPathDirection.Clockwise); b.AddPath(lid, SKPathAddMode.Append); }))
            Shapes.Shadow(c, all, 3f, 2.5f, Palette.Shadow.Sk(0.3f));
        using (var p = Shapes.Fill(Shapes.Vertical(body.Rect.Top, body.Rect.Bottom, Palette.Wood.Sk(), Palette.WoodDark.Sk()))) c.DrawRoundRect(body, p);
        using (var p = Shapes.Fill(Shapes.Vertical(Mid - 34, Mid - 2, Palette.WoodLight.Sk(), Palette.Wood.Sk()))) c.DrawPath(lid, p);
        // Plank lines.
        using (var p = Shapes.Stroke(Palette.WoodDark.Sk(0.55f), 1.5f))
        {
            // One plank line crosses the body and the other the lid. Both are drawn before the
            // gold, which runs over them.
            c.DrawLine(Mid - 36, Mid + 16, Mid + 36, Mid + 16, p);
            c.DrawLine(Mid - 36, Mid - 20, Mid + 36, Mid - 20, p);
        }
        // The gradient spans the whole chest and not each band, so the bands differ in shade. The
        // left one lies 10 to 21 % along it, between dark and light gold; the right one lies at 79
        // to 90 %, fading back to dark.
        var gold = Shapes.Horizontal(Mid - 38, Mid + 38, new[] { Palette.GoldDark.Sk(), Palette.GoldLight.Sk(), Palette.Gold.Sk(), Palette.GoldDark.Sk() }, new[] { 0f, 0.3f, 0.7f, 1f });
        using (var p = Shapes.Fill(gold))
        {
            c.DrawRect(new SKRect(Mid - 30, Mid - 31, Mid - 22, Mid + 36), p);
            c.DrawRect(new SKRect(Mid + 22, Mid - 31, Mid + 30, Mid + 36), p);
            // This band covers the seam between lid and body, from Mid - 4 to Mid - 2, and must
            // stay over it if either edge moves.
            c.DrawRect(new SKRect(Mid - 38, Mid - 5, Mid + 38, Mid + 1), p);
        }
        var plate = Shapes.Round(Mid - 9, Mid - 8, Mid + 9, Mid + 12, 3);
        using (var p = Shapes.Fill(Shapes.Vertical(plate.Rect.Top, plate.Rect.Bottom, Palette.GoldLight.Sk(), Palette.GoldDark.Sk()))) c.DrawRoundRect(plate, p);
        using (var p = Shapes.Stroke(Palette.GoldDeep.Sk(), 1.5f)) c.DrawRoundRect(plate, p);
        using (var p = Shapes.Fill(Palette.Navy.Sk()))
        {
            // The keyhole is a round hole with a slot 2.6 wide running down from its centre.
            c.DrawCircle(Mid, Mid, 2.8f, p);
            c.DrawRect(new SKRect(Mid - 1.3f, Mid, Mid + 1.3f, Mid + 6), p);
        }
        // The outline is stroked last so that it stays visible over the gold bands where they meet
        // the chest's edges.
        using (var p = Shapes.Stroke(Palette.WoodDark.Mix(Palette.Navy, 0.4f).Sk(), 2f))
        {
            c.DrawRoundRect(body, p);
            c.DrawPath(lid, p);
        }
    });

    /// <summary>A gold trophy cup with handles and a navy base.</summary>
    public static Sprite Trophy(string name) => Raster.Sprite(name, Size, Size, c =>
    {
        using var cup = Shapes.Build(b =>
        {
            // Bowl and stem are one contour. The stem is 10 wide and ends at Mid + 22, exactly
            // where the foot begins, so the two must move together.
            b.MoveTo(Mid - 26, Mid - 36);
            b.LineTo(Mid + 26, Mid - 36);
            b.CubicTo(Mid + 26, Mid - 4, Mid + 14, Mid + 8, Mid + 5, Mid + 10);
            b.LineTo(Mid + 5, Mid + 22);
            b.LineTo(Mid - 5, Mid + 22);
            b.LineTo(Mid - 5, Mid + 10);
            b.CubicTo(Mid - 14, Mid + 8, Mid - 26, Mid - 4, Mid - 26, Mid - 36);
            b.Close();
        });
        // These are only the centre lines of the handles, two open curves that begin just inside
        // the cup's rim.
        using var handles = Shapes.Build(b =>
        {
            b.MoveTo(Mid - 24, Mid - 28);
            b.CubicTo(Mid - 44, Mid - 30, Mid - 42, Mid - 2, Mid - 18, Mid - 2);
            b.MoveTo(Mid + 24, Mid - 28);
            b.CubicTo(Mid + 44, Mid - 30, Mid + 42, Mid - 2, Mid + 18, Mid - 2);
        });
        // Turning the lines into a closed band 6 wide lets the handles take the gold gradient, the
        // shared shadow and an edge stroke like any other shape.
        using var handleShape = Shapes.Outline(handles, 6f);
        var foot = Shapes.Round(Mid - 20, Mid + 22, Mid + 20, Mid + 40, 4);
        using (var all = Shapes.Build(b => { b.AddPath(cup, SKPathAddMode.Append); b.AddPath(handleShape, SKPathAddMode.Append); b.AddRoundRect(foot, SKPathDirection.Clockwise); }))
            Shapes.Shadow(c, all, 3f, 2.5f, Palette.Shadow.Sk(0.3f));
        var gold = Shapes.Horizontal(Mid - 30, Mid + 30, new[] { Palette.GoldDark.Sk(), Palette.GoldLight.Sk(), Palette.Gold.Sk(), Palette.GoldDark.Sk() }, new[] { 0f, 0.3f, 0.65f, 1f });
        using (var p = Shapes.Fill(gold))
        {
            // Handles are filled before the cup, so the cup's fill covers their inner ends.
            c.DrawPath(handleShape, p);
            c.DrawPath(cup, p);
        }
        using (var p = Shapes.Stroke(Palette.GoldDeep.Sk(), 1.8f)) { c.DrawPath(cup, p); c.DrawPath(handleShape, p); }
        using (var p = Shapes.Fill(Shapes.Vertical(foot.Rect.Top, foot.Rect.Bottom, Palette.NavySoft.Sk(), Palette.Navy.Sk()))) c.DrawRoundRect(foot, p);
        using (var p = Shapes.Fill(Palette.Gold.Sk())) c.DrawRoundRect(Shapes.Round(Mid - 11, Mid + 28, Mid + 11, Mid + 34, 2), p);
        using var star = Shapes.Rounded(Shapes.Star(Mid, Mid - 17, 11f, 4.8f), 1.2f);
        using (var p = Shapes.Fill(Palette.GoldLight.Sk())) c.DrawPath(star, p);
        using (var p = Shapes.Stroke(new SKColor(255, 255, 255, 150), 3f)) c.DrawLine(Mid - 17, Mid - 30, Mid - 15, Mid - 12, p);
    });

    /// <summary>A glossy red heart (revive, lives).</summary>
    public static Sprite Heart(string name) => Raster.Sprite(name, Size, Size, c =>
    {
        using var heart = Shapes.Build(b =>
        {
            // The contour starts at the lower tip, climbs the left side to the dip at Mid - 22 and
            // returns down the right. The last two curves mirror the first two in reverse order,
            // so a change to one side needs the same change on the other.
            b.MoveTo(Mid, Mid + 36);
            b.CubicTo(Mid - 16, Mid + 22, Mid - 42, Mid + 4, Mid - 40, Mid - 16);
            b.CubicTo(Mid - 38, Mid - 36, Mid - 10, Mid - 42, Mid, Mid - 22);
            b.CubicTo(Mid + 10, Mid - 42, Mid + 38, Mid - 36, Mid + 40, Mid - 16);
            b.CubicTo(Mid + 42, Mid + 4, Mid + 16, Mid + 22, Mid, Mid + 36);
            b.Close();
        });
        Shapes.Shadow(c, heart, 3f, 2.5f, Palette.Shadow.Sk(0.3f));
        using (var p = Shapes.Fill(Shapes.Vertical(Mid - 40, Mid + 36, Palette.RedLight.Sk(), Palette.Red.Sk(), Palette.RedDark.Sk()))) c.DrawPath(heart, p);
        // The gloss sits on the left lobe only. It is drawn before the outline, which therefore
        // stays unbroken.
        using (var p = Shapes.Fill(new SKColor(255, 255, 255, 110))) c.DrawOval(new SKRect(Mid - 32, Mid - 30, Mid - 14, Mid - 16), p);
        using (var p = Shapes.Stroke(Palette.RedDark.Mix(Palette.Navy, 0.3f).Sk(), 2f)) c.DrawPath(heart, p);
    });

    /// <summary>A chequered finish flag on a pole.</summary>
    public static Sprite Flag(string name) => Raster.Sprite(name, Size, Size, c =>
    {
        // P maps u and v from 0 to 1 onto the waving cloth. At u = 0 the shift is zero, which
        // keeps the edge at the pole straight. It is 4 units down near u = 0.31 and about 3.8 up
        // at u = 1, where the sine of 1.6 pi is -0.95.
        const float left = Mid - 24, top = Mid - 36, w = 54, h = 38;
        // The flag waves: each column is shifted by a sine.
        SKPoint P(float u, float v) => new(left + u * w, top + v * h + 4f * MathF.Sin(u * MathF.PI * 1.6f));
        using var outline = Shapes.Build(b =>
        {
            b.MoveTo(P(0, 0));
            // The top edge is followed to the right in 12 short lines and the bottom edge back to
            // the left. The second loop starts at 12 again to include the lower right corner.
            for (var i = 1; i <= 12; i++) b.LineTo(P(i / 12f, 0));
            for (var i = 12; i >= 0; i--) b.LineTo(P(i / 12f, 1));
            b.Close();
        });
        Shapes.Shadow(c, outline, 3f, 2.5f, Palette.Shadow.Sk(0.3f));
        using (var white = Shapes.Fill(SKColors.White)) c.DrawPath(outline, white);
        using (var dark = Shapes.Fill(Palette.Navy.Sk()))
            for (var row = 0; row < 4; row++)
                for (var col = 0; col < 6; col++)
                {
                    // Only squares with an even row plus column are painted, beginning with the
                    // top left one: 12 of the 24. The others show the white fill beneath.
                    if (((row + col) & 1) == 1) continue;
                    float u0 = col / 6f, u1 = (col + 1) / 6f, v0 = row / 4f, v1 = (row + 1) / 4f;
                    using var cell = Shapes.Build(b =>
                    {
                        // Each square has straight sides across a sixth of the width, while the
                        // outline bends every twelfth. The two differ by at most about 0.35 units,
                        // which the 1.5-wide outline stroke drawn afterwards covers.
                        b.MoveTo(P(u0, v0));
                        b.LineTo(P(u1, v0));
                        b.LineTo(P(u1, v1));
                        b.LineTo(P(u0, v1));
                        b.Close();
                    });
                    c.DrawPath(cell, dark);
                }
        using (var p = Shapes.Stroke(Palette.Navy.Sk(), 1.5f)) c.DrawPath(outline, p);
        var pole = Shapes.Round(left - 7, top - 4, left - 1, Mid + 40, 3);
        using (var p = Shapes.Fill(Shapes.Horizontal(pole.Rect.Left, pole.Rect.Right, new[] { Palette.SilverDark.Sk(), SKColors.White, Palette.SilverDark.Sk() }, new[] { 0f, 0.4f, 1f })))
            c.DrawRoundRect(pole, p);
        // The knob is centred on the pole, whose sides are at left - 7 and left - 1, and hides its
        // top end.
        using (var p = Shapes.Fill(Palette.Gold.Sk())) c.DrawCircle(left - 4, top - 5, 5f, p);
    });

    /// <summary>A medal disc on a ribbon, in gold, silver or bronze (the place number is a text on top).</summary>
    public static Sprite Medal(string name, Color light, Color mid, Color dark, Color ribbon) => Raster.Sprite(name, Size, Size, c =>
    {
        foreach (var side in new[] { -1f, 1f })
        {
            using var band = Shapes.Build(b =>
            {
                // Each band leans inwards and its lower end passes 6 units beyond the centre line,
                // so the two cross, with the right one on top. They end at Mid - 2, well below the
                // disc's upper edge at Mid - 14, and the disc hides their ends.
                b.MoveTo(Mid + side * 4, Mid - 42);
                b.LineTo(Mid + side * 22, Mid - 42);
                b.LineTo(Mid + side * 10, Mid - 2);
                b.LineTo(Mid - side * 6, Mid - 2);
                b.Close();
            });
            using var p = Shapes.Fill(Shapes.Vertical(Mid - 42, Mid, ribbon.Sk(), ribbon.Mix(Palette.Navy, 0.35f).Sk()));
            c.DrawPath(band, p);
        }
        const float cy = Mid + 14, r = 28;
        using (var sh = Shapes.Circle(Mid, cy, r)) Shapes.Shadow(c, sh, 3f, 2.5f, Palette.Shadow.Sk(0.3f));
        var box = new SKRect(Mid - r, cy - r, Mid + r, cy + r);
        using (var p = Shapes.Fill(Shapes.Diagonal(box, light.Sk(), mid.Sk(), dark.Sk()))) c.DrawCircle(Mid, cy, r, p);
        // The inner disc uses the same box with the colours reversed, dark at the start of the
        // diagonal. That makes the face look sunken inside a raised rim 6 units wide.
        using (var p = Shapes.Fill(Shapes.Diagonal(box, dark.Sk(), mid.Sk(), light.Sk()))) c.DrawCircle(Mid, cy, r - 6, p);
        // The radius is reduced by half the stroke width, so the stroke's outer edge falls exactly
        // on the disc's edge.
        using (var p = Shapes.Stroke(dark.Sk(0.9f), 1.6f)) c.DrawCircle(Mid, cy, r - 0.8f, p);
        using (var p = Shapes.Stroke(new SKColor(255, 255, 255, 170), 3f))
        {
            // Angles run clockwise from the right, so 200 to 250 degrees lies at the upper left.
            // Inset by 4 and 3 wide, the highlight covers 2.5 to 5.5 units from the edge and stays
            // on the rim.
            using var arc = Shapes.Build(b => b.AddArc(new SKRect(Mid - r + 4, cy - r + 4, Mid + r - 4, cy + r - 4), 200, 50));
            c.DrawPath(arc, p);
        }
    });

    // ---------------- white glyphs ----------------

    public static Sprite Home(string name) => Glyph(name, () =>
    {
        using var roof = Shapes.Build(b =>
        {
            b.MoveTo(Mid - 34, Mid - 2);
            b.LineTo(Mid, Mid - 32);
            b.LineTo(Mid + 34, Mid - 2);
        });
        using var roofShape = Shapes.Outline(roof, 11f);
        using var house = Shapes.Build(b =>
        {
            b.AddRoundRect(Shapes.Round(Mid - 24, Mid - 10, Mid + 24, Mid + 32, 5), SKPathDirection.Clockwise);
            b.AddPath(roofShape, SKPathAddMode.Append);
        });
        // Simplify merges walls and roof into one outline. It gives null on failure, and the copy
        // then keeps the unmerged shape; a copy is needed because house is disposed separately.
        using var solid = house.Simplify() ?? new SKPath(house);
        // The door reaches 1 unit below the walls, so the cut goes through the bottom edge and
        // leaves no thin line there.
        using var door = Shapes.Build(b => b.AddRoundRect(Shapes.Round(Mid - 8, Mid + 10, Mid + 8, Mid + 33, 4), SKPathDirection.Clockwise));
        // The caller receives a new path in either case, since solid is disposed on return. If the
        // subtraction fails, the house has no door.
        return solid.Op(door, SKPathOp.Difference) ?? new SKPath(solid);
    });

    /// <summary>
    /// The frame is a line thickened to 7, with its lower rail centred at Mid + 14. That leaves
    /// about 4 units clear between basket and rail and 2.5 between rail and wheels, gaps that keep
    /// the parts readable in a single colour.
    /// </summary>
    public static Sprite Cart(string name) => Glyph(name, () =>
    {
        using var frame = Shapes.Build(b =>
        {
            b.MoveTo(Mid - 38, Mid - 26);
            b.LineTo(Mid - 28, Mid - 26);
            b.LineTo(Mid - 18, Mid + 14);
            b.LineTo(Mid + 26, Mid + 14);
        });
        using var frameShape = Shapes.Outline(frame, 7f);
        using var basket = Shapes.Build(b =>
        {
            b.MoveTo(Mid - 24, Mid - 16);
            b.LineTo(Mid + 36, Mid - 16);
            b.LineTo(Mid + 30, Mid + 6);
            b.LineTo(Mid - 18, Mid + 6);
            b.Close();
        });
        using var rb = Shapes.Rounded(basket, 3f);
        return Shapes.Build(b =>
        {
            // The parts are appended and not merged, so basket and frame overlap as separate
            // contours. An even-odd fill would leave that overlap empty.
            b.AddPath(frameShape, SKPathAddMode.Append);
            b.AddPath(rb, SKPathAddMode.Append);
            b.AddCircle(Mid - 12, Mid + 27, 7, SKPathDirection.Clockwise);
            b.AddCircle(Mid + 22, Mid + 27, 7, SKPathDirection.Clockwise);
        });
    });

    public static Sprite Wrench(string name) => Glyph(name, () =>
    {
        using var handle = Shapes.Build(b =>
        {
            // The handle ends about 8.5 units from the centre of the head, whose radius is 19, so
            // the two join without a gap.
            b.MoveTo(Mid - 24, Mid + 24);
            b.LineTo(Mid + 10, Mid - 10);
        });
        using var handleShape = Shapes.Outline(handle, 14f);
        using var whole = Shapes.Build(b =>
        {
            b.AddPath(handleShape, SKPathAddMode.Append);
            b.AddCircle(Mid + 16, Mid - 16, 19, SKPathDirection.Clockwise);
        });
        using var solid = whole.Simplify() ?? new SKPath(whole);
        // The jaw: a slot cut into the head, opening to the upper right.
        using var slot = Shapes.Build(b =>
        {
            // The slot starts at the head's centre and ends about 34 units away, well past the
            // rim, so the jaw is open at its end. The butt cap gives it a flat bottom at the
            // centre.
            b.MoveTo(Mid + 16, Mid - 16);
            b.LineTo(Mid + 40, Mid - 40);
        });
        using var slotShape = Shapes.Outline(slot, 13f, SKStrokeCap.Butt);
        using var cut = solid.Op(slotShape, SKPathOp.Difference) ?? new SKPath(solid);
        // The hanging hole is cut near the handle's free end and leaves 3.5 units of the 14-wide
        // handle on each side.
        using var hole = Shapes.Circle(Mid - 20, Mid + 20, 3.5f);
        return cut.Op(hole, SKPathOp.Difference) ?? new SKPath(cut);
    });

    public static Sprite Music(string name) => Glyph(name, () =>
    {
        using var beam = Shapes.Build(b =>
        {
            b.MoveTo(Mid - 14, Mid - 26);
            b.LineTo(Mid + 28, Mid - 36);
            b.LineTo(Mid + 28, Mid - 24);
            b.LineTo(Mid - 14, Mid - 14);
            b.Close();
        });
        return Shapes.Build(b =>
        {
            b.AddPath(beam, SKPathAddMode.Append);
            // Each stem starts 2 units below the beam's outer top corner, so its square top stays
            // hidden inside the slanting beam. The right stem ends 8 higher than the left, and its
            // note head is raised by the same 8.
            b.AddRect(new SKRect(Mid - 14, Mid - 24, Mid - 8, Mid + 22), SKPathDirection.Clockwise);
            b.AddRect(new SKRect(Mid + 22, Mid - 34, Mid + 28, Mid + 14), SKPathDirection.Clockwise);
            b.AddOval(new SKRect(Mid - 32, Mid + 12, Mid - 8, Mid + 30), SKPathDirection.Clockwise);
            b.AddOval(new SKRect(Mid + 4, Mid + 4, Mid + 28, Mid + 22), SKPathDirection.Clockwise);
        });
    });

    public static Sprite Sound(string name) => Glyph(name, () =>
    {
        using var cone = Shapes.Build(b =>
        {
            b.MoveTo(Mid - 34, Mid - 12);
            b.LineTo(Mid - 20, Mid - 12);
            b.LineTo(Mid + 2, Mid - 30);
            b.LineTo(Mid + 2, Mid + 30);
            b.LineTo(Mid - 20, Mid + 12);
            b.LineTo(Mid - 34, Mid + 12);
            b.Close();
        });
        using var rc = Shapes.Rounded(cone, 3.5f);
        using var waves = Shapes.Build(b =>
        {
            // Each arc covers 50 degrees above and below the horizontal, on the right side only.
            // AddArc starts a new contour for each, so no line joins the two waves.
            b.AddArc(new SKRect(Mid - 8, Mid - 16, Mid + 24, Mid + 16), -50, 100);
            b.AddArc(new SKRect(Mid - 14, Mid - 30, Mid + 38, Mid + 30), -50, 100);
        });
        using var wavesShape = Shapes.Outline(waves, 7f);
        return Shapes.Build(b =>
        {
            b.AddPath(rc, SKPathAddMode.Append);
            b.AddPath(wavesShape, SKPathAddMode.Append);
        });
    });

    public static Sprite Vibration(string name) => Glyph(name, () =>
    {
        using var phone = Shapes.Build(b => b.AddRoundRect(Shapes.Round(Mid - 15, Mid - 30, Mid + 15, Mid + 30, 6), SKPathDirection.Clockwise));
        using var screen = Shapes.Build(b => b.AddRoundRect(Shapes.Round(Mid - 10, Mid - 22, Mid + 10, Mid + 16, 2), SKPathDirection.Clockwise));
        // Cutting out the screen leaves a frame 5 wide at the sides, 8 at the top and 14 at the
        // bottom. If the operation fails, the phone stays solid.
        using var body = phone.Op(screen, SKPathOp.Difference) ?? new SKPath(phone);
        using var zig = Shapes.Build(b =>
        {
            foreach (var side in new[] { -1f, 1f })
            {
                // The side factor mirrors the zigzag: its inner corners lie 24 units from the
                // centre, its outer ones 30, beyond the phone's half width of 15.
                var x = Mid + side * 24;
                b.MoveTo(x, Mid - 18);
                b.LineTo(x + side * 6, Mid - 9);
                b.LineTo(x, Mid);
                b.LineTo(x + side * 6, Mid + 9);
                b.LineTo(x, Mid + 18);
            }
        });
        using var zigShape = Shapes.Outline(zig, 5f);
        return Shapes.Build(b =>
        {
            b.AddPath(body, SKPathAddMode.Append);
            b.AddPath(zigShape, SKPathAddMode.Append);
        });
    });

    public static Sprite Skip(string name) => Glyph(name, () =>
    {
        // The first triangle's tip, the second one's base and then its tip and the bar meet at Mid
        // - 2 and Mid + 32. Moving one part means moving its neighbour.
        using var a = Shapes.Build(b => { b.MoveTo(Mid - 36, Mid - 24); b.LineTo(Mid - 2, Mid); b.LineTo(Mid - 36, Mid + 24); b.Close(); });
        using var c2 = Shapes.Build(b => { b.MoveTo(Mid - 2, Mid - 24); b.LineTo(Mid + 32, Mid); b.LineTo(Mid - 2, Mid + 24); b.Close(); });
        using var ra = Shapes.Rounded(a, 4f);
        using var rc = Shapes.Rounded(c2, 4f);
        return Shapes.Build(b =>
        {
            b.AddPath(ra, SKPathAddMode.Append);
            b.AddPath(rc, SKPathAddMode.Append);
            b.AddRoundRect(Shapes.Round(Mid + 32, Mid - 24, Mid + 40, Mid + 24, 3), SKPathDirection.Clockwise);
        });
    });

    public static Sprite Replay(string name) => Glyph(name, () =>
    {
        // The arc starts at -60 degrees and sweeps 290 clockwise to 230, leaving a 70-degree
        // opening at the top. The arrow head's angle below must follow any change to these two
        // numbers.
        using var arc = Shapes.Build(b => b.AddArc(new SKRect(Mid - 28, Mid - 28, Mid + 28, Mid + 28), -60, 290));
        // Butt caps end the ring flat at 230 degrees, where the base of the arrow head lies across
        // it.
        using var ring = Shapes.Outline(arc, 11f, SKStrokeCap.Butt);
        // Arrow head at the end of the arc (angle 230°), pointing along it.
        var a = MathF.PI * 230f / 180f;
        // Despite its name, this is the middle of the head's base, on the ring's centre line at
        // about (-18, -21) from Mid. The point of the arrow lies 16 units further along the
        // direction of the sweep.
        var tip = new SKPoint(Mid + 28 * MathF.Cos(a), Mid + 28 * MathF.Sin(a));
        var along = new SKPoint(-MathF.Sin(a), MathF.Cos(a));
        var outward = new SKPoint(MathF.Cos(a), MathF.Sin(a));
        using var head = Shapes.Build(b =>
        {
            b.MoveTo(tip.X + along.X * 16, tip.Y + along.Y * 16);
            // The base extends 14 units to each side of the ring's centre line, against 5.5 for
            // the ring itself, so the head stands out clearly.
            b.LineTo(tip.X + outward.X * 14, tip.Y + outward.Y * 14);
            b.LineTo(tip.X - outward.X * 14, tip.Y - outward.Y * 14);
            b.Close();
        });
        using var rh = Shapes.Rounded(head, 2.5f);
        return Shapes.Build(b =>
        {
            b.AddPath(ring, SKPathAddMode.Append);
            b.AddPath(rh, SKPathAddMode.Append);
        });
    });

    public static Sprite Info(string name) => Glyph(name, () => Shapes.Build(b =>
    {
        // The dot ends at Mid - 16 and the stem starts at Mid - 9, which leaves a gap of 7 units
        // between them.
        b.AddCircle(Mid, Mid - 26, 10, SKPathDirection.Clockwise);
        b.AddRoundRect(Shapes.Round(Mid - 9, Mid - 9, Mid + 9, Mid + 36, 6), SKPathDirection.Clockwise);
    }));

    public static Sprite ArrowUp(string name) => Glyph(name, () =>
    {
        using var arrow = Shapes.Build(b =>
        {
            b.MoveTo(Mid, Mid + 30);
            // The shaft stops 2 units below the chevron's apex, so its end stays inside the
            // thickened chevron and does not alter the tip.
            b.LineTo(Mid, Mid - 26);
            b.MoveTo(Mid - 22, Mid - 6);
            b.LineTo(Mid, Mid - 28);
            b.LineTo(Mid + 22, Mid - 6);
        });
        using var o = Shapes.Outline(arrow, 13f);
        // Shaft and chevron overlap once thickened, and Simplify merges them. If it fails, the
        // copy returns the unmerged shape, because o itself is disposed here.
        return o.Simplify() ?? new SKPath(o);
    });
}
