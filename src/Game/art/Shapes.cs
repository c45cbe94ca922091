/*
 * Builds the paints, gradient shaders and paths that Skia drawing code combines: a shader goes
 * into a fill paint, and a path is drawn with it or first reshaped by rounding or outlining.
 * Nothing is kept between calls, so each result is a new native object that the caller owns and
 * should dispose. Paths are assembled in a builder and detached from it, and the rounded-rectangle
 * shadow goes through that route to reach the path version.
 */
using SkiaSharp;

namespace MotoKestrel.Game.Art;

/// <summary>Small drawing helpers shared by the UI pictures and icons (all sizes in canvas units).</summary>
internal static class Shapes
{
    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = color };

    public static SKPaint Fill(SKShader shader) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Shader = shader };

    public static SKPaint Stroke(SKColor color, float width, SKStrokeCap cap = SKStrokeCap.Round) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        Color = color,
        StrokeWidth = width,
        StrokeCap = cap,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// Null stops spread the colours evenly, so three sit at 0, 0.5 and 1; Clamp extends the end
    /// colours beyond top and bottom.
    /// </summary>
    public static SKShader Vertical(float top, float bottom, params SKColor[] colors) =>
        SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, null, SKShaderTileMode.Clamp);

    /// <summary>
    /// Stops are fractions of the span, one per colour in ascending order: with top 10 and bottom
    /// 50, a stop of 0.25 lands at y = 20.
    /// </summary>
    public static SKShader Vertical(float top, float bottom, SKColor[] colors, float[] stops) =>
        SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, stops, SKShaderTileMode.Clamp);

    public static SKShader Horizontal(float left, float right, SKColor[] colors, float[]? stops = null) =>
        SKShader.CreateLinearGradient(new SKPoint(left, 0), new SKPoint(right, 0), colors, stops, SKShaderTileMode.Clamp);

    /// <summary>
    /// Colour changes along the corner-to-corner line, so in a square the other two corners both
    /// get the halfway colour.
    /// </summary>
    public static SKShader Diagonal(SKRect r, params SKColor[] colors) =>
        SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Right, r.Bottom), colors, null, SKShaderTileMode.Clamp);

    public static SKShader Radial(float cx, float cy, float radius, SKColor[] colors, float[]? stops = null) =>
        SKShader.CreateRadialGradient(new SKPoint(cx, cy), radius, colors, stops, SKShaderTileMode.Clamp);

    /// <summary>A soft shadow of a path: the path blurred by <paramref name="blur"/> (sigma) and moved down by <paramref name="dy"/>.</summary>
    public static void Shadow(SKCanvas c, SKPath path, float dy, float blur, SKColor color)
    {
        using var p = Fill(color);
        // Without a mask filter a blur of 0 leaves a hard-edged copy.
        if (blur > 0) p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        // Save and Restore confine the offset to this draw, so the caller's later drawing is not
        // shifted.
        c.Save();
        c.Translate(0, dy);
        c.DrawPath(path, p);
        c.Restore();
    }

    public static void Shadow(SKCanvas c, SKRoundRect rr, float dy, float blur, SKColor color)
    {
        using var path = Shapes.Build(b =>
        {
            b.AddRoundRect(rr);
        });
        Shadow(c, path, dy, blur, color);
    }

    /// <summary>
    /// Skia shrinks radii that do not fit: 30 on a 100 × 40 box becomes 20.
    /// </summary>
    public static SKRoundRect Round(float left, float top, float right, float bottom, float radius) =>
        new(new SKRect(left, top, right, bottom), radius, radius);

    /// <summary>A star with <paramref name="points"/> tips, the first pointing straight up.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5)
    {
        using var path = new SKPathBuilder();
        for (var i = 0; i < points * 2; i++)
        {
            var r = (i & 1) == 0 ? outer : inner;
            // Canvas y grows downwards, so −90° points up. With 5 points each step is 36°: i = 1
            // is an inner corner at −54°, i = 2 the next tip at −18°.
            var a = -MathF.PI / 2f + i * MathF.PI / points;
            var p = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        return path.Detach();
    }

    /// <summary>A path with its corners rounded by <paramref name="radius"/>.</summary>
    public static SKPath Rounded(SKPath path, float radius)
    {
        using var effect = SKPathEffect.CreateCorner(radius);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        // The fill style makes this return the rounded shape itself, not an outline of it.
        return paint.GetFillPath(path);
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        return Build(b => b.AddCircle(cx, cy, r));
    }

    /// <summary>The outline of a stroked path, as a fillable path.</summary>
    public static SKPath Outline(SKPath path, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        // Only width, cap and join shape the result; the colour has no effect.
        using var paint = Stroke(SKColors.Black, width, cap);
        return paint.GetFillPath(path);
    }

    /// <summary>Builds a path with the given drawing steps.</summary>
    public static SKPath Build(Action<SKPathBuilder> steps)
    {
        using var b = new SKPathBuilder();
        steps(b);
        return b.Detach();
    }
}
