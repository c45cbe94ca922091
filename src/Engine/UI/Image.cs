using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine.UI;

/// <summary>
/// A sprite (or a plain tinted rectangle when there is none) drawn in the element's rectangle:
/// stretched (<see cref="Type.Simple"/>), nine-sliced by the sprite's border (<see cref="Type.Sliced"/>),
/// or partly shown by <see cref="fillAmount"/> (<see cref="Type.Filled"/>, for bars and timers).
/// Sprite sizes in canvas units are texture pixels / <see cref="Sprite.PixelsPerUnit"/> × <see cref="pixelsPerUnitMultiplier"/>⁻¹.
/// </summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }

    /// <summary>Horizontal fills: 0 = from the left, 1 = from the right.</summary>
    public const int OriginLeft = 0, OriginRight = 1;
    /// <summary>Vertical fills: 0 = from the bottom, 1 = from the top.</summary>
    public const int OriginBottom = 0, OriginTop = 1;
    /// <summary>Radial fills start at: 0 = bottom, 1 = right, 2 = top, 3 = left.</summary>
    public const int Origin360Bottom = 0, Origin360Right = 1, Origin360Top = 2, Origin360Left = 3;

    public Sprite? sprite;
    public Type type = Type.Simple;
    /// <summary>Same as <see cref="type"/>; templates write it under this name because "type" names the component there.</summary>
    public Type imageType { get => type; set => type = value; }
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool fillCenter = true;
    public bool preserveAspect;
    /// <summary>Scales the sprite's pixels-per-unit for nine-slice borders (2 makes the borders half as wide).</summary>
    public float pixelsPerUnitMultiplier = 1f;

    [SerializeField] private float _fillAmount = 1f;

    /// <summary>Shown fraction for filled images, kept within 0..1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Makes the rectangle the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        rectTransform.sizeDelta = SpriteSize();
    }

    private Vector2 SpriteSize() => sprite is null ? Vector2.Zero
        : new Vector2(sprite.Rect.Width, sprite.Rect.Height) / (sprite.PixelsPerUnit * Math.Max(0.0001f, pixelsPerUnitMultiplier));

    public override float preferredWidth => SpriteSize().X;
    public override float preferredHeight => SpriteSize().Y;

    internal override void Draw(UiDrawContext ctx, RectTransform rt)
    {
        var c = FinalColor(color, ctx.alpha);
        if (c.A == 0) return;
        var r = rt.rect;
        Texture tex;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (sprite is null) tex = Texture.White;
        else
        {
            tex = sprite.Texture;
            var sr = sprite.Rect;
            u0 = sr.X / (float)tex.Width;
            u1 = (sr.X + sr.Width) / (float)tex.Width;
            v0 = sr.Y / (float)tex.Height;
            v1 = (sr.Y + sr.Height) / (float)tex.Height;
        }
        if (preserveAspect && sprite is not null && type != Type.Sliced) r = FitAspect(r, sprite.Rect.Width / (float)Math.Max(1, sprite.Rect.Height));
        ctx.Begin(rt);
        switch (type)
        {
            case Type.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                DrawSliced(ctx, tex, r, u0, v0, u1, v1, c);
                break;
            case Type.Filled:
                DrawFilled(ctx, tex, r, u0, v0, u1, v1, c);
                break;
            default:
                ctx.Rect(tex, r.xMin, r.yMin, r.xMax, r.yMax, u0, v0, u1, v1, c);
                break;
        }
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.width <= 0 || r.height <= 0 || aspect <= 0) return r;
        if (r.width / r.height > aspect)
        {
            var w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        var h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }

    private void DrawSliced(UiDrawContext ctx, Texture tex, Rect r, float u0, float v0, float u1, float v1, Color c)
    {
        var b = sprite!.Border; // pixels: left, bottom, right, top
        var unit = 1f / (sprite.PixelsPerUnit * Math.Max(0.0001f, pixelsPerUnitMultiplier));
        float l = b.X * unit, bo = b.Y * unit, ri = b.Z * unit, t = b.W * unit;
        // Borders wider than the rectangle shrink together so the corners never overlap.
        if (l + ri > r.width && l + ri > 0) { var k = r.width / (l + ri); l *= k; ri *= k; }
        if (bo + t > r.height && bo + t > 0) { var k = r.height / (bo + t); bo *= k; t *= k; }
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + l, r.xMax - ri, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + bo, r.yMax - t, r.yMax };
        float tw = tex.Width, th = tex.Height;
        Span<float> us = stackalloc float[] { u0, u0 + b.X / tw, u1 - b.Z / tw, u1 };
        // Texture rows run downwards: the bottom of the rectangle is the largest v.
        Span<float> vs = stackalloc float[] { v1, v1 - b.Y / th, v0 + b.W / th, v0 };
        for (var iy = 0; iy < 3; iy++)
            for (var ix = 0; ix < 3; ix++)
            {
                if (ix == 1 && iy == 1 && !fillCenter) continue;
                if (xs[ix + 1] - xs[ix] <= 0 || ys[iy + 1] - ys[iy] <= 0) continue;
                ctx.Rect(tex, xs[ix], ys[iy], xs[ix + 1], ys[iy + 1], us[ix], vs[iy + 1], us[ix + 1], vs[iy], c);
            }
    }

    private void DrawFilled(UiDrawContext ctx, Texture tex, Rect r, float u0, float v0, float u1, float v1, Color c)
    {
        var f = _fillAmount;
        if (f <= 0) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                if (fillOrigin == OriginRight)
                    ctx.Rect(tex, r.xMax - r.width * f, r.yMin, r.xMax, r.yMax, u1 - (u1 - u0) * f, v0, u1, v1, c);
                else
                    ctx.Rect(tex, r.xMin, r.yMin, r.xMin + r.width * f, r.yMax, u0, v0, u0 + (u1 - u0) * f, v1, c);
                break;
            case FillMethod.Vertical:
                if (fillOrigin == OriginTop)
                    ctx.Rect(tex, r.xMin, r.yMax - r.height * f, r.xMax, r.yMax, u0, v0, u1, v0 + (v1 - v0) * f, c);
                else
                    ctx.Rect(tex, r.xMin, r.yMin, r.xMax, r.yMin + r.height * f, u0, v1 - (v1 - v0) * f, u1, v1, c);
                break;
            default:
                DrawRadial(ctx, tex, r, u0, v0, u1, v1, c, f);
                break;
        }
    }

    /// <summary>
    /// A pie of the rectangle: the sweep is cut at the square's corners and edge middles (every 45°)
    /// so that each piece is a triangle from the centre to one edge, drawn as a quad with a repeated corner.
    /// </summary>
    private void DrawRadial(UiDrawContext ctx, Texture tex, Rect r, float u0, float v0, float u1, float v1, Color c, float f)
    {
        if (f >= 1f)
        {
            ctx.Rect(tex, r.xMin, r.yMin, r.xMax, r.yMax, u0, v0, u1, v1, c);
            return;
        }
        var start = (fillOrigin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
        var dir = fillClockwise ? -1f : 1f;
        var total = f * 360f;
        var done = 0f;
        var centre = Map(r, Vector2.Zero);
        var centreUv = Uv(Vector2.Zero, u0, v0, u1, v1);
        while (done < total - 1e-4f)
        {
            var a = start + dir * done;
            // Next multiple of 45° in the sweep direction.
            var k = dir > 0 ? MathF.Floor(a / 45f + 1e-4f) + 1 : MathF.Ceiling(a / 45f - 1e-4f) - 1;
            var step = MathF.Min(MathF.Abs(k * 45f - a), total - done);
            var b = a + dir * step;
            var pa = OnSquare(a);
            var pb = OnSquare(b);
            var ua = Uv(pa, u0, v0, u1, v1);
            var ub = Uv(pb, u0, v0, u1, v1);
            ctx.Quad(tex, centre, Map(r, pa), Map(r, pb), Map(r, pb), centreUv, ua, ub, ub, c);
            done += step;
        }
    }

    /// <summary>Point of the square [−1, 1]² boundary in the direction of the angle (degrees).</summary>
    private static Vector2 OnSquare(float degrees)
    {
        var rad = MathHelper.ToRadians(degrees);
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d / m;
    }

    private static Vector2 Map(Rect r, Vector2 sq) => new(r.x + (sq.X + 1) * 0.5f * r.width, r.y + (sq.Y + 1) * 0.5f * r.height);

    private static Vector2 Uv(Vector2 sq, float u0, float v0, float u1, float v1) =>
        new(u0 + (sq.X + 1) * 0.5f * (u1 - u0), v1 - (sq.Y + 1) * 0.5f * (v1 - v0));
}
