using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine;

/// <summary>How a sprite fills its rectangle.</summary>
public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size (pixels / pixels per unit), scaled by the transform.</summary>
    Simple,
    /// <summary>Nine-slice: corners keep their size, edges and centre stretch to <see cref="SpriteRenderer.size"/>.</summary>
    Sliced,
    /// <summary>The sprite repeated at its own size over <see cref="SpriteRenderer.size"/>, the last tiles cut.</summary>
    Tiled,
}

/// <summary>
/// Draws a sprite at its object's transform: position in metres, rotation in degrees
/// counter-clockwise, scale; the sprite's pivot sits on the object's origin.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;

    /// <summary>Tint multiplied with the sprite's pixels (alpha fades it).</summary>
    public Color color = Color.White;

    /// <summary>Mirror left-right or top-bottom about the object's origin.</summary>
    public bool flipX, flipY;

    public SpriteDrawMode drawMode = SpriteDrawMode.Simple;

    /// <summary>Size in metres used by the sliced and tiled modes (before the transform's scale).</summary>
    public Vector2 size = Vector2.One;

    /// <summary>Largest number of tiles the tiled mode draws, so a mistaken size cannot flood the frame.</summary>
    public const int MaxTiles = 1024;

    /// <summary>World-space box of what this renderer draws (for culling and tests).</summary>
    public bool TryGetBounds(out Vector2 min, out Vector2 max)
    {
        min = max = default;
        if (sprite is null) return false;
        GetLocalRect(out var l, out var b, out var r, out var t);
        var m = transform.localToWorld;
        var q = new DrawQuad();
        PlaceQuad(ref q, m, l, b, r, t);
        QuadBounds(q, out min, out max);
        return true;
    }

    private void GetLocalRect(out float left, out float bottom, out float right, out float top)
    {
        var s = sprite!;
        var full = drawMode == SpriteDrawMode.Simple ? s.Size : size;
        left = -s.Pivot.X * full.X;
        bottom = -s.Pivot.Y * full.Y;
        right = left + full.X;
        top = bottom + full.Y;
    }

    public override void Draw(DrawList list, in ViewBounds view)
    {
        var s = sprite;
        if (s is null || color.A == 0) return;
        var m = transform.localToWorld;
        if (flipX || flipY) m = m * Affine2.FromTRS(Vector2.Zero, 0, new Vector2(flipX ? -1 : 1, flipY ? -1 : 1));
        GetLocalRect(out var l, out var b, out var r, out var t);

        var probe = new DrawQuad();
        PlaceQuad(ref probe, m, l, b, r, t);
        QuadBounds(probe, out var min, out var max);
        if (!view.Overlaps(min, max)) return;

        switch (drawMode)
        {
            case SpriteDrawMode.Sliced when s.Border != Vector4.Zero:
                DrawSliced(list, s, m, l, b, r, t);
                break;
            case SpriteDrawMode.Tiled:
                DrawTiled(list, s, m, l, b, r, t);
                break;
            default:
                AddPart(list, s, m, l, b, r, t, 0, 0, 1, 1);
                break;
        }
    }

    /// <summary>
    /// Adds the part of the sprite between fractions (u0, v0) and (u1, v1) of its rectangle
    /// (v from the bottom) stretched over the local rectangle (l, b)–(r, t).
    /// </summary>
    private void AddPart(DrawList list, Sprite s, in Affine2 m, float l, float b, float r, float t, float u0, float v0, float u1, float v1)
    {
        var tex = s.Texture;
        float iw = 1f / tex.Width, ih = 1f / tex.Height;
        var rx = s.Rect.X + u0 * s.Rect.Width;
        var rx1 = s.Rect.X + u1 * s.Rect.Width;
        // Texture rows run down from the top; sprite fractions run up from the bottom.
        var ryTop = s.Rect.Y + (1 - v1) * s.Rect.Height;
        var ryBottom = s.Rect.Y + (1 - v0) * s.Rect.Height;
        ref var q = ref list.Add();
        q.Texture = tex;
        PlaceQuad(ref q, m, l, b, r, t);
        q.T0 = new Vector2(rx * iw, ryTop * ih);
        q.T1 = new Vector2(rx1 * iw, ryTop * ih);
        q.T2 = new Vector2(rx1 * iw, ryBottom * ih);
        q.T3 = new Vector2(rx * iw, ryBottom * ih);
        q.Color = color;
    }

    private void DrawSliced(DrawList list, Sprite s, in Affine2 m, float l, float b, float r, float t)
    {
        var ppu = s.PixelsPerUnit;
        // Borders in metres, shrunk evenly when the rectangle is smaller than both borders together.
        float bl = s.Border.X / ppu, bb = s.Border.Y / ppu, br = s.Border.Z / ppu, bt = s.Border.W / ppu;
        var w = r - l;
        var h = t - b;
        if (bl + br > w && bl + br > 0) { var k = w / (bl + br); bl *= k; br *= k; }
        if (bb + bt > h && bb + bt > 0) { var k = h / (bb + bt); bb *= k; bt *= k; }
        Span<float> xs = stackalloc float[] { l, l + bl, r - br, r };
        Span<float> ys = stackalloc float[] { b, b + bb, t - bt, t };
        Span<float> us = stackalloc float[] { 0, s.Border.X / s.Rect.Width, 1 - s.Border.Z / s.Rect.Width, 1 };
        Span<float> vs = stackalloc float[] { 0, s.Border.Y / s.Rect.Height, 1 - s.Border.W / s.Rect.Height, 1 };
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 1e-6f || ys[j + 1] - ys[j] <= 1e-6f) continue;
                AddPart(list, s, m, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1]);
            }
    }

    private void DrawTiled(DrawList list, Sprite s, in Affine2 m, float l, float b, float r, float t)
    {
        var tile = s.Size;
        if (tile.X <= 0 || tile.Y <= 0) return;
        var nx = (int)MathF.Ceiling((r - l) / tile.X - 1e-4f);
        var ny = (int)MathF.Ceiling((t - b) / tile.Y - 1e-4f);
        if (nx <= 0 || ny <= 0) return;
        if ((long)nx * ny > MaxTiles) { AddPart(list, s, m, l, b, r, t, 0, 0, 1, 1); return; }
        for (var j = 0; j < ny; j++)
        {
            var y0 = b + j * tile.Y;
            var y1 = MathF.Min(y0 + tile.Y, t);
            for (var i = 0; i < nx; i++)
            {
                var x0 = l + i * tile.X;
                var x1 = MathF.Min(x0 + tile.X, r);
                AddPart(list, s, m, x0, y0, x1, y1, 0, 0, (x1 - x0) / tile.X, (y1 - y0) / tile.Y);
            }
        }
    }
}
