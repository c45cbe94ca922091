/*
 * Builds sprites by giving Raster.Sprite a name and a callback that paints on a square canvas. The
 * coloured icons paint layer over layer from back to front, so the order of the draw calls decides
 * which edges, roots and seams stay hidden. White icons other than Video only supply a path
 * factory to Glyph, which shadows, fills and disposes the path; Video paints for itself because it
 * erases a mark after filling. Coordinates are offsets from Mid, or local ones under a transform
 * that is saved and restored. The icons share only constants and fields that are set once, so no
 * icon depends on another having been drawn first.
 */
using MotoKestrel.Engine;
using SkiaSharp;

namespace MotoKestrel.Game.Art;

/// <summary>
/// The icons, drawn with vector paths on a square of <see cref="Size"/> canvas units. Coloured
/// icons (coin, magnet, nitro, spin, lock, star) carry their own colours; glyph icons (play,
/// pause, close, back, gear, video, check, plus) are white with a soft shadow, to sit on coloured
/// buttons or be tinted.
/// </summary>
public static partial class Icons
{
    /// <summary>
    /// Radii and offsets in the icons are absolute numbers, so changing this moves the centre and
    /// the canvas edge but does not scale the artwork.
    /// </summary>
    public const float Size = 96f;
    private const float Mid = Size / 2f;

    /// <summary>
    /// Used by both Glyph and Video, so the camera keeps the same shadow tint as the other white
    /// icons.
    /// </summary>
    private static readonly SKColor GlyphShadow = Palette.Shadow.Sk(0.35f);

    // ---------------- coloured icons ----------------

    /// <summary>A gold coin: bevelled rim, inner ring, embossed star, glint.</summary>
    public static Sprite Coin(string name) => Raster.Sprite(name, Size, Size, c =>
    {
        // The centre sits one unit above the middle. With a rim of 42 the coin spans 5 to 89
        // vertically, leaving slightly more room below it for the shadow.
        const float cx = Mid, cy = Mid - 1;
        const float rim = 42f, face = 34.5f;
        using (var sh = Shapes.Circle(cx, cy, rim)) Shapes.Shadow(c, sh, 3f, 2.5f, Palette.Shadow.Sk(0.30f));
        var box = new SKRect(cx - rim, cy - rim, cx + rim, cy + rim);
        using (var p = Shapes.Fill(Shapes.Diagonal(box, Palette.GoldLight.Sk(), Palette.Gold.Sk(), Palette.GoldDeep.Sk())))
            c.DrawCircle(cx, cy, rim, p);
        // The radius is reduced by half the stroke width, so the line covers 40 to 42 and its
        // outer edge meets the rim instead of widening the coin.
        using (var p = Shapes.Stroke(Palette.GoldDeep.Sk(0.8f), 2f)) c.DrawCircle(cx, cy, rim - 1f, p);
        // The face is lit from the other side than the rim, so the rim reads as a bevel.
        var fb = new SKRect(cx - face, cy - face, cx + face, cy + face);
        using (var p = Shapes.Fill(Shapes.Diagonal(fb, Palette.GoldDark.Sk(), Palette.Gold.Sk(), Palette.GoldLight.Mix(Palette.Gold, 0.4f).Sk())))
            c.DrawCircle(cx, cy, face, p);
        using (var p = Shapes.Stroke(Palette.GoldDark.Sk(0.75f), 2f)) c.DrawCircle(cx, cy, face - 4.5f, p);

        // The same star is painted three times: a dark copy pushed down and right, a light copy
        // pushed up and left, then the front one in place. Only thin slivers of the first two stay
        // visible, which gives the embossed look, so the front star must come last.
        using var star = Shapes.Rounded(Shapes.Star(cx, cy + 1, 19f, 8.2f), 2f);
        using (var p = Shapes.Fill(Palette.GoldDeep.Sk(0.75f))) { c.Save(); c.Translate(0.8f, 2f); c.DrawPath(star, p); c.Restore(); }
        using (var p = Shapes.Fill(Palette.GoldLight.Sk())) { c.Save(); c.Translate(-0.6f, -1.2f); c.DrawPath(star, p); c.Restore(); }
        using (var p = Shapes.Fill(Shapes.Vertical(cy - 19, cy + 19, Palette.Gold.Mix(Palette.GoldLight, 0.3f).Sk(), Palette.GoldDark.Sk())))
            c.DrawPath(star, p);

        // Glint: a bright arc on the upper left of the rim and a small sparkle.
        using (var p = Shapes.Stroke(new SKColor(255, 255, 255, 200), 3.5f))
        {
            using var arc = Shapes.Build(b =>
            {
                // Skia measures angles clockwise from the right, so 200 to 255 degrees is the
                // upper left. The radius is 42 - 4 = 38, and a 3.5 wide stroke covers 36.25 to
                // 39.75, which keeps the glint between the face edge at 34.5 and the rim edge at
                // 42.
                b.AddArc(new SKRect(cx - rim + 4, cy - rim + 4, cx + rim - 4, cy + rim - 4), 200, 55);
            });
            c.DrawPath(arc, p);
        }
        DrawSparkle(c, cx + 25, cy - 27, 9f);
    });

    /// <summary>A red horseshoe magnet with silver tips, tilted, with two field sparks.</summary>
    public static Sprite Magnet(string name) => Raster.Sprite(name, Size, Size, c =>
    {
        // Outer and inner bend radius, leg length and height of the silver tip. The shape is built
        // around the centre of the bend, with the legs pointing up to y = -28 and the bend
        // reaching down to y = 27.
        const float ro = 27f, ri = 12f, leg = 28f, tip = 12f;
        using var shape = Shapes.Build(b =>
        {
            b.MoveTo(-ro, -leg);
            b.LineTo(-ro, 0);
            // The negative sweep goes from the left leg through the bottom to the right leg. The
            // inner arc below returns with a positive sweep, also through the bottom, so the two
            // arcs form one closed band; flipping either sign would send that arc over the top,
            // between the legs.
            b.ArcTo(new SKRect(-ro, -ro, ro, ro), 180, -180, false);
            b.LineTo(ro, -leg);
            b.LineTo(ri, -leg);
            b.LineTo(ri, 0);
            b.ArcTo(new SKRect(-ri, -ri, ri, ri), 0, 180, false);
            b.LineTo(-ri, -leg);
            b.Close();
        });

        c.Save();
        c.Translate(Mid + 3, Mid + 3);
        c.RotateDegrees(40);
        // The shape runs from -28 to 27, so its middle is at -0.5; this shift of (28 - 27) / 2 =
        // 0.5 puts the middle on the pivot. It is called after the rotation and therefore moves
        // along the tilted axis.
        c.Translate(0, (leg - ro) / 2f);
        Shapes.Shadow(c, shape, 3f, 2.5f, Palette.Shadow.Sk(0.30f));
        using (var p = Shapes.Fill(Shapes.Horizontal(-ro, ro, new[] { Palette.RedLight.Sk(), Palette.Red.Sk(), Palette.RedDark.Sk() }, new[] { 0f, 0.45f, 1f })))
            c.DrawPath(shape, p);
        // Silver tips on both legs.
        c.Save();
        // The tip rectangles are wider than the magnet and also span the gap between the legs; the
        // clip trims them to the legs. It has its own Save and Restore so that the outline drawn
        // later is not cut in half along the edge.
        c.ClipPath(shape, antialias: true);
        // One gradient serves both legs. Across -27 to 27 the left leg takes the stops from 0 to
        // about 0.28 and the right leg those from about 0.72 to 1, while the stops at 0.45 and
        // 0.55 fall in the gap.
        using (var p = Shapes.Fill(Shapes.Horizontal(-ro, ro, new[] { SKColors.White, Palette.Silver.Sk(), Palette.SilverDark.Sk(), Palette.Silver.Sk(), SKColors.White, Palette.SilverDark.Sk() },
                   new[] { 0f, 0.2f, 0.45f, 0.55f, 0.75f, 1f })))
            c.DrawRect(new SKRect(-ro - 1, -leg - 1, ro + 1, -leg + tip), p);
        using (var p = Shapes.Fill(Palette.Navy.Sk(0.35f))) c.DrawRect(new SKRect(-ro - 1, -leg + tip, ro + 1, -leg + tip + 1.6f), p);
        c.Restore();
        // Highlight along the bend.
        using (var p = Shapes.Stroke(new SKColor(255, 255, 255, 130), 3.5f))
        {
            // Middle of the band, (27 + 12) / 2 = 19.5, moved 2 outwards to 21.5, so the arc
            // nearly lines up with the straight highlight at x = -22 on the left leg.
            var mr = (ro + ri) / 2f + 2f;
            using var arc = Shapes.Build(b => b.AddArc(new SKRect(-mr, -mr, mr, mr), 115, 45));
            c.DrawPath(arc, p);
            c.DrawLine(-ro + 5, -leg + tip + 5, -ro + 5, -3, p);
        }
        using (var p = Shapes.Stroke(Palette.RedDark.Mix(Palette.Navy, 0.3f).Sk(), 2f)) c.DrawPath(shape, p);
        c.Restore();

        // Field sparks above the tips.
        using (var p = Shapes.Stroke(Palette.Gold.Sk(), 3f))
        {
            // The transform has been restored, so these are plain canvas coordinates. The 40
            // degree clockwise tilt points the tips to the upper right, and the sparks are placed
            // there by hand; they do not follow if the tilt changes.
            c.DrawLine(Mid + 22, Mid - 36, Mid + 28, Mid - 43, p);
            c.DrawLine(Mid + 30, Mid - 27, Mid + 39, Mid - 30, p);
            c.DrawLine(Mid + 35, Mid - 16, Mid + 43, Mid - 15, p);
        }
    });

    /// <summary>A blue nitro canister with a silver cap and nozzle, a lightning label and a flame.</summary>
    public static Sprite Nitro(string name) => Raster.Sprite(name, Size, Size, c =>
    {
        c.Save();
        c.Translate(Mid + 4, Mid - 2);
        c.RotateDegrees(35);
        // Shrinks the drawing, which is 107 units long from the neck at -41 to the flame tip at
        // 66, to about 88. After the tilt, the flame tip lands near (21, 90) and the neck end near
        // (71, 19), both inside the canvas.
        c.Scale(0.82f);

        // Flame first, so the nozzle covers its root.
        using var flame = Shapes.Build(b =>
        {
            b.MoveTo(-13, 30);
            b.CubicTo(-16, 44, -6, 52, 0, 66);
            b.CubicTo(6, 52, 16, 44, 13, 30);
            b.Close();
        });
        // The last colour has zero alpha, so the flame fades out towards its tip instead of ending
        // in a hard red point.
        using (var p = Shapes.Fill(Shapes.Vertical(30, 66, Palette.FlameYellow.Sk(), Palette.FlameOrange.Sk(), Palette.Red.Sk(0.0f))))
            c.DrawPath(flame, p);
        using var core = Shapes.Build(b =>
        {
            b.MoveTo(-7, 30);
            b.CubicTo(-8, 40, -3, 44, 0, 53);
            b.CubicTo(3, 44, 8, 40, 7, 30);
            b.Close();
        });
        using (var p = Shapes.Fill(Shapes.Vertical(30, 53, SKColors.White, Palette.FlameYellow.Sk(0.2f)))) c.DrawPath(core, p);

        var body = Shapes.Round(-18, -27, 18, 27, 10);
        Shapes.Shadow(c, body, 3f, 2.5f, Palette.Shadow.Sk(0.30f));
        var cyl = new[] { Palette.BlueDark.Sk(), Palette.BlueLight.Sk(), Palette.Blue.Sk(), Palette.BlueDark.Sk() };
        // Shared by the body and metal gradients, which both have four colours. Giving either of
        // them another colour means giving it stops of its own.
        var cylStops = new[] { 0f, 0.3f, 0.62f, 1f };
        using (var p = Shapes.Fill(Shapes.Horizontal(-18, 18, cyl, cylStops))) c.DrawRoundRect(body, p);

        var metal = new[] { Palette.SilverDark.Sk(), SKColors.White, Palette.Silver.Sk(), Palette.SilverDark.Sk() };
        // The cap, neck and nozzle are painted after the body because they overlap its ends; the
        // nozzle, from 25 to 32, also hides the flame root at 30. They share one gradient from -11
        // to 11, so the narrow neck shows only its middle part.
        using (var p = Shapes.Fill(Shapes.Horizontal(-11, 11, metal, cylStops)))
        {
            c.DrawRoundRect(Shapes.Round(-11, -35, 11, -25, 3), p);
            c.DrawRoundRect(Shapes.Round(-5, -41, 5, -34, 2), p);
            c.DrawRoundRect(Shapes.Round(-10, 25, 10, 32, 2.5f), p);
        }
        // Label band with a lightning bolt.
        using (var p = Shapes.Fill(new SKColor(255, 255, 255, 235))) c.DrawRect(new SKRect(-18, -10, 18, 11), p);
        // The nearly opaque white band hides the cylinder shading, so translucent black is laid
        // over it again, darkest at the sides and clear at 35 percent, to make the label look
        // curved.
        using (var p = Shapes.Fill(Shapes.Horizontal(-18, 18, new[] { new SKColor(0, 0, 0, 40), new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 55) }, new[] { 0f, 0.35f, 1f })))
            c.DrawRect(new SKRect(-18, -10, 18, 11), p);
        using var bolt = Shapes.Build(b =>
        {
            b.MoveTo(3, -9);
            b.LineTo(-7, 2);
            b.LineTo(-1, 2);
            b.LineTo(-4, 10);
            b.LineTo(7, -2);
            b.LineTo(1, -2);
            b.Close();
        });
        using (var p = Shapes.Fill(Shapes.Vertical(-9, 10, Palette.OrangeLight.Sk(), Palette.Orange.Sk()))) c.DrawPath(bolt, p);
        using (var p = Shapes.Stroke(Palette.OrangeDark.Sk(), 1f)) c.DrawPath(bolt, p);
        using (var p = Shapes.Stroke(new SKColor(255, 255, 255, 150), 3f)) c.DrawLine(-11, -20, -11, -14, p);
        // The outline comes after the label, since the band reaches the body's edge and would
        // otherwise cover the inner half of this stroke.
        using (var p = Shapes.Stroke(Palette.BlueDark.Mix(Palette.Navy, 0.4f).Sk(), 2f)) c.DrawRoundRect(body, p);
        c.Restore();
    });

    /// <summary>
    /// Listed clockwise from the segment under the pointer. The length also sets the number of
    /// wedges, dividing lines and bulbs in Spin, so adding or removing a colour resizes all of
    /// them.
    /// </summary>
    private static readonly SKColor[] WheelColours =
    {
        Palette.Red.Sk(), Palette.Orange.Sk(), Palette.Gold.Sk(), Palette.Green.Sk(),
        new(0x2E, 0xC7, 0xC9), Palette.Blue.Sk(), Palette.Purple.Sk(), new(0xF2, 0x5F, 0xA8),
    };

    /// <summary>A prize wheel: eight bright segments, a gold rim with bulbs, a hub and a pointer.</summary>
    public static Sprite Spin(string name) => Raster.Sprite(name, Size, Size, c =>
    {
        const float cx = Mid, cy = Mid + 1, rOuter = 38f, rim = 5.5f;
        var r = rOuter - rim;
        using (var sh = Shapes.Circle(cx, cy, rOuter)) Shapes.Shadow(c, sh, 3f, 2.5f, Palette.Shadow.Sk(0.30f));
        var box = new SKRect(cx - rOuter, cy - rOuter, cx + rOuter, cy + rOuter);
        using (var p = Shapes.Fill(Shapes.Diagonal(box, Palette.GoldLight.Sk(), Palette.Gold.Sk(), Palette.GoldDeep.Sk())))
            c.DrawCircle(cx, cy, rOuter, p);
        var n = WheelColours.Length;
        var wheel = new SKRect(cx - r, cy - r, cx + r, cy + r);
        for (var i = 0; i < n; i++)
        {
            using var seg = Shapes.Build(b =>
            {
                b.MoveTo(cx, cy);
                // Half a segment is subtracted so that segment 0 is centred at the top, under the
                // pointer. With eight colours each sweep is 45 degrees: segment 0 starts at -112.5
                // and segment 1 at -67.5. Passing false makes the arc continue from the centre
                // point, which draws the first straight side of the wedge.
                b.ArcTo(wheel, -90 - 180f / n + i * 360f / n, 360f / n, false);
                b.Close();
            });
            var col = WheelColours[i];
            using var p = Shapes.Fill(Shapes.Radial(cx, cy, r, new[] { col.WithAlpha(255), col }, new[] { 0f, 1f }));
            c.DrawPath(seg, p);
            // Lightens the wedge around the hub. The white fades to nothing at 0.8 of the radius,
            // 26 of 32.5 units, so the outer part keeps the full segment colour.
            using var light = Shapes.Fill(Shapes.Radial(cx, cy, r, new[] { new SKColor(255, 255, 255, 80), new SKColor(255, 255, 255, 0) }, new[] { 0f, 0.8f }));
            c.DrawPath(seg, light);
        }
        // The dividing lines get a loop of their own after the wedges; drawn in the first loop,
        // half of each line could be covered by the next wedge. Their angles must match the wedge
        // starts above.
        using (var p = Shapes.Stroke(new SKColor(255, 255, 255, 230), 1.8f))
            for (var i = 0; i < n; i++)
            {
                var a = (-90 - 180f / n + i * 360f / n) * MathF.PI / 180f;
                c.DrawLine(cx, cy, cx + r * MathF.Cos(a), cy + r * MathF.Sin(a), p);
            }
        using (var p = Shapes.Stroke(Palette.GoldDeep.Sk(0.8f), 1.5f)) c.DrawCircle(cx, cy, r, p);
        using (var bulb = Shapes.Fill(new SKColor(255, 255, 240)))
            for (var i = 0; i < n; i++)
            {
                var a = (-90 - 180f / n + i * 360f / n) * MathF.PI / 180f;
                // The bulbs sit halfway across the rim, at 32.5 + 2.75 = 35.25, and on the segment
                // borders, not the segment centres. That keeps them clear of the pointer, since
                // the nearest ones are 22.5 degrees to either side of the top.
                c.DrawCircle(cx + (r + rim / 2) * MathF.Cos(a), cy + (r + rim / 2) * MathF.Sin(a), 1.7f, bulb);
            }
        // Hub.
        using (var p = Shapes.Fill(Shapes.Vertical(cy - 8, cy + 8, SKColors.White, Palette.SilverDark.Sk()))) c.DrawCircle(cx, cy, 8, p);
        using (var p = Shapes.Stroke(Palette.Navy.Sk(0.6f), 1.5f)) c.DrawCircle(cx, cy, 8, p);
        using (var p = Shapes.Fill(Palette.Gold.Sk())) c.DrawCircle(cx, cy, 3.2f, p);
        // Pointer at the top.
        using var ptr = Shapes.Build(b =>
        {
            b.MoveTo(cx - 9, cy - rOuter - 4);
            b.LineTo(cx + 9, cy - rOuter - 4);
            // The tip lies 25 units from the centre, inside the coloured radius of 32.5, so the
            // pointer reaches over the rim into segment 0.
            b.LineTo(cx, cy - rOuter + 13);
            b.Close();
        });
        using var rptr = Shapes.Rounded(ptr, 2.5f);
        Shapes.Shadow(c, rptr, 1.5f, 1.5f, Palette.Shadow.Sk(0.35f));
        using (var p = Shapes.Fill(Shapes.Vertical(cy - rOuter - 4, cy - rOuter + 13, Palette.RedLight.Sk(), Palette.RedDark.Sk()))) c.DrawPath(rptr, p);
        using (var p = Shapes.Stroke(SKColors.White, 1.8f)) c.DrawPath(rptr, p);
    });

    /// <summary>A gold padlock with a silver shackle and a keyhole.</summary>
    public static Sprite Lock(string name) => Raster.Sprite(name, Size, Size, c =>
    {
        using (var shackle = Shapes.Build(b =>
               {
                   b.MoveTo(Mid - 17, Mid + 2);
                   b.LineTo(Mid - 17, Mid - 14);
                   // The arc's box is centred on Mid - 14, the height where the left leg ends, so
                   // the curve joins the leg without a step and passes over the top to the right
                   // leg.
                   b.ArcTo(new SKRect(Mid - 17, Mid - 31, Mid + 17, Mid + 3), 180, 180, false);
                   b.LineTo(Mid + 17, Mid + 2);
               }))
        {
            // Turns the 9 wide stroke into an area, so it can have a shadow, a gradient and an
            // edge line of its own. The flat ends stop at Mid + 2 and are hidden by the body,
            // which starts at Mid - 6 and is painted afterwards.
            using var outline = Shapes.Outline(shackle, 9f, SKStrokeCap.Butt);
            Shapes.Shadow(c, outline, 2.5f, 2f, Palette.Shadow.Sk(0.3f));
            using var p = Shapes.Fill(Shapes.Horizontal(Mid - 22, Mid + 22, new[] { Palette.SilverDark.Sk(), SKColors.White, Palette.Silver.Sk(), Palette.SilverDark.Sk() }, new[] { 0f, 0.3f, 0.6f, 1f }));
            c.DrawPath(outline, p);
            using var e = Shapes.Stroke(Palette.SilverDark.Mix(Palette.Navy, 0.4f).Sk(), 1.5f);
            c.DrawPath(outline, e);
        }
        var body = Shapes.Round(Mid - 27, Mid - 6, Mid + 27, Mid + 38, 9);
        Shapes.Shadow(c, body, 3f, 2.5f, Palette.Shadow.Sk(0.3f));
        using (var p = Shapes.Fill(Shapes.Vertical(body.Rect.Top, body.Rect.Bottom, Palette.GoldLight.Sk(), Palette.Gold.Sk(), Palette.GoldDark.Sk())))
            c.DrawRoundRect(body, p);
        using (var p = Shapes.Fill(new SKColor(255, 255, 255, 80)))
            c.DrawRoundRect(Shapes.Round(body.Rect.Left + 4, body.Rect.Top + 3, body.Rect.Right - 4, body.Rect.Top + 14, 6), p);
        using (var p = Shapes.Stroke(Palette.GoldDeep.Sk(), 2f)) c.DrawRoundRect(body, p);
        using var hole = Shapes.Build(b =>
        {
            b.AddCircle(Mid, Mid + 12, 6);
            b.MoveTo(Mid - 3, Mid + 14);
            b.LineTo(Mid + 3, Mid + 14);
            b.LineTo(Mid + 4.5f, Mid + 27);
            b.LineTo(Mid - 4.5f, Mid + 27);
            b.Close();
        });
        using var holeFill = Shapes.Fill(Palette.Navy.Sk());
        // The circle reaches down to Mid + 18 and the slot starts at Mid + 14, so they overlap;
        // Simplify merges them into one outline. It returns null when it fails, and then the
        // unmerged path is drawn.
        using (var simple = hole.Simplify() ?? hole) c.DrawPath(simple, holeFill);
    });

    /// <summary>A plump gold star with a darker edge and a gloss.</summary>
    public static Sprite Star(string name) => Raster.Sprite(name, Size, Size, c =>
    {
        using var star = Shapes.Rounded(Shapes.Star(Mid, Mid + 3, 44f, 20f), 6f);
        Shapes.Shadow(c, star, 3f, 2.5f, Palette.Shadow.Sk(0.30f));
        using (var p = Shapes.Fill(Shapes.Vertical(Mid - 40, Mid + 40, Palette.GoldLight.Sk(), Palette.Gold.Sk(), Palette.GoldDark.Sk()))) c.DrawPath(star, p);
        c.Save();
        // The gloss oval is larger than the upper part of the star and even starts above the
        // canvas. The clip leaves only its lower curve visible, and it is lifted before the edge
        // is stroked so that the stroke keeps its full width.
        c.ClipPath(star, antialias: true);
        using (var p = Shapes.Fill(new SKColor(255, 255, 255, 75))) c.DrawOval(new SKRect(Mid - 34, Mid - 52, Mid + 34, Mid + 2), p);
        c.Restore();
        using (var p = Shapes.Stroke(Palette.GoldDeep.Sk(), 2.5f)) c.DrawPath(star, p);
    });

    // ---------------- white glyphs ----------------

    private static Sprite Glyph(string name, Func<SKPath> shape) => Raster.Sprite(name, Size, Size, c =>
    {
        using var path = shape();
        Shapes.Shadow(c, path, 3f, 2f, GlyphShadow);
        using var p = Shapes.Fill(SKColors.White);
        c.DrawPath(path, p);
    });

    public static Sprite Play(string name) => Glyph(name, () =>
    {
        using var tri = Shapes.Build(b =>
        {
            // The triangle reaches 16 left and 26 right of the middle. Most of its area lies near
            // the flat side, so its centre of mass ends up only 2 units left of Mid; centring the
            // bounding box instead would make it look pushed to the left.
            b.MoveTo(Mid - 16, Mid - 26);
            b.LineTo(Mid + 26, Mid);
            b.LineTo(Mid - 16, Mid + 26);
            b.Close();
        });
        return Shapes.Rounded(tri, 7f);
    });

    public static Sprite Pause(string name) => Glyph(name, () =>
    {
        // Not wrapped in a using, since Glyph disposes the path it receives. The two bars are 16
        // wide with a gap of 12.
        var p = Shapes.Build(b =>
        {
            b.AddRoundRect(Shapes.Round(Mid - 22, Mid - 26, Mid - 6, Mid + 26, 4.5f));
            b.AddRoundRect(Shapes.Round(Mid + 6, Mid - 26, Mid + 22, Mid + 26, 4.5f));
        });
        return p;
    });

    public static Sprite Close(string name) => Glyph(name, () =>
    {
        using var lines = Shapes.Build(b =>
        {
            b.MoveTo(Mid - 20, Mid - 20);
            b.LineTo(Mid + 20, Mid + 20);
            b.MoveTo(Mid + 20, Mid - 20);
            b.LineTo(Mid - 20, Mid + 20);
        });
        using var o = Shapes.Outline(lines, 13f);
        // Simplify merges the crossing strokes into one outline. If it returns null, a copy is
        // handed out, because the using disposes the outline itself on return and Glyph would then
        // draw a disposed path. Back, Plus and Check return their paths the same way.
        return o.Simplify() ?? new SKPath(o);
    });

    public static Sprite Back(string name) => Glyph(name, () =>
    {
        using var arrow = Shapes.Build(b =>
        {
            b.MoveTo(Mid + 24, Mid);
            b.LineTo(Mid - 22, Mid);
            b.MoveTo(Mid - 4, Mid - 19);
            // The arrowhead's point is one unit beyond the end of the shaft. Both are strokes 12
            // wide, so the shaft end disappears into the head when the outlines are merged.
            b.LineTo(Mid - 23, Mid);
            b.LineTo(Mid - 4, Mid + 19);
        });
        using var o = Shapes.Outline(arrow, 12f);
        return o.Simplify() ?? new SKPath(o);
    });

    public static Sprite Plus(string name) => Glyph(name, () =>
    {
        using var cross = Shapes.Build(b =>
        {
            b.MoveTo(Mid, Mid - 24);
            b.LineTo(Mid, Mid + 24);
            b.MoveTo(Mid - 24, Mid);
            b.LineTo(Mid + 24, Mid);
        });
        using var o = Shapes.Outline(cross, 13f);
        return o.Simplify() ?? new SKPath(o);
    });

    public static Sprite Check(string name) => Glyph(name, () =>
    {
        // One continuous line, not two, so the elbow at the bottom becomes a join of the stroke
        // and not two separate line ends.
        using var tick = Shapes.Build(b =>
        {
            b.MoveTo(Mid - 24, Mid + 1);
            b.LineTo(Mid - 8, Mid + 17);
            b.LineTo(Mid + 24, Mid - 17);
        });
        using var o = Shapes.Outline(tick, 13f);
        return o.Simplify() ?? new SKPath(o);
    });

    public static Sprite Gear(string name) => Glyph(name, () =>
    {
        const int teeth = 8;
        const float rTip = 36f, rRoot = 27f, hole = 11f;
        using var g = new SKPathBuilder();
        for (var i = 0; i < teeth; i++)
        {
            // Angles for one tooth, centred on a. With eight teeth each has 45 degrees: the base
            // runs from -12.375 to 12.375 and the tip from -8.55 to 8.55. Tooth 0 points right,
            // and as eight is divisible by four, one also points straight up.
            var a = i * 2 * MathF.PI / teeth;
            var half = MathF.PI / teeth;
            // Each tooth: root, rise, flat tip, fall, root; tips a little narrower than gaps.
            var a0 = a - half;
            var a1 = a - half * 0.55f;
            var a2 = a + half * 0.55f;
            var tip0 = a - half * 0.38f;
            var tip1 = a + half * 0.38f;
            SKPoint P(float ang, float rad) => new(Mid + rad * MathF.Cos(ang), Mid + rad * MathF.Sin(ang));
            if (i == 0) g.MoveTo(P(a0, rRoot)); else g.LineTo(P(a0, rRoot));
            g.LineTo(P(a1, rRoot));
            g.LineTo(P(tip0, rTip));
            g.LineTo(P(tip1, rTip));
            // The tooth's last root point at a + half is not added, because it is the next tooth's
            // a0. Close supplies the final edge back to the first point.
            g.LineTo(P(a2, rRoot));
        }
        g.Close();
        using var teethPath = g.Detach();
        using var rounded = Shapes.Rounded(teethPath, 2.5f);
        // The hole is added after the rounding, so only the teeth go through that step.
        using var withHole = new SKPathBuilder(rounded);
        withHole.AddCircle(Mid, Mid, hole, SKPathDirection.CounterClockwise);
        // Even-odd filling makes the inner circle a hole whichever way the contours run. It has to
        // be set before Detach so that the returned path carries it.
        withHole.FillType = SKPathFillType.EvenOdd;
        return withHole.Detach();
    });

    public static Sprite Video(string name) => Raster.Sprite(name, Size, Size, c =>
    {
        using var lens = Shapes.Build(b =>
        {
            b.MoveTo(Mid + 8, Mid - 4);
            b.LineTo(Mid + 34, Mid - 18);
            b.LineTo(Mid + 34, Mid + 18);
            b.LineTo(Mid + 8, Mid + 4);
            b.Close();
        });
        using var rl = Shapes.Rounded(lens, 4f);
        using var cam = Shapes.Build(b =>
        {
            b.AddRoundRect(Shapes.Round(Mid - 34, Mid - 20, Mid + 12, Mid + 20, 8), SKPathDirection.Clockwise);
            // The lens starts at Mid + 8 and the body ends at Mid + 12, so they overlap. Both
            // contours run clockwise, which under non-zero winding keeps the overlap filled.
            b.AddPath(rl, SKPathAddMode.Append);
        });
        Shapes.Shadow(c, cam, 3f, 2f, GlyphShadow);
        using (var p = Shapes.Fill(SKColors.White)) c.DrawPath(cam, p);
        // A small play mark punched through the body.
        using var tri = Shapes.Build(b =>
        {
            b.MoveTo(Mid - 17, Mid - 10);
            b.LineTo(Mid - 1, Mid);
            b.LineTo(Mid - 17, Mid + 10);
            b.Close();
        });
        using var rt = Shapes.Rounded(tri, 2.5f);
        // Clear mode wipes the pixels under the shape; with normal blending a transparent fill
        // would change nothing. It must run after the shadow and the white fill, because it
        // removes both, letting the background show through the mark.
        using (var p = Shapes.Fill(SKColors.Transparent)) { p.BlendMode = SKBlendMode.Clear; c.DrawPath(rt, p); }
    });

    /// <summary>A small four-pointed white sparkle with a soft halo.</summary>
    internal static void DrawSparkle(SKCanvas c, float x, float y, float r)
    {
        using var path = Shapes.Build(b =>
        {
            b.MoveTo(x, y - r);
            b.QuadTo(x + r * 0.15f, y - r * 0.15f, x + r, y);
            b.QuadTo(x + r * 0.15f, y + r * 0.15f, x, y + r);
            b.QuadTo(x - r * 0.15f, y + r * 0.15f, x - r, y);
            b.QuadTo(x - r * 0.15f, y - r * 0.15f, x, y - r);
            b.Close();
        });
        using var halo = Shapes.Fill(new SKColor(255, 255, 255, 110));
        // The halo scales with the sparkle. For the coin's r of 9 it is a circle of radius 4.05
        // with a blur sigma of 2.7, drawn first so the crisp shape stays on top.
        halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.3f);
        c.DrawCircle(x, y, r * 0.45f, halo);
        using var p = Shapes.Fill(SKColors.White);
        c.DrawPath(path, p);
    }
}
