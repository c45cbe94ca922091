using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine.UI;

/// <summary>
/// State of one pass over the canvases: the list being filled, the screen height (to turn the
/// y-up canvas world space into y-down screen pixels), the alpha of the groups above the
/// element being drawn and the extra visual transform of pressed buttons.
/// </summary>
internal sealed class UiDrawContext
{
    public DrawList list = null!;
    public float screenHeight;
    public float alpha = 1f;
    /// <summary>World-to-world transform applied after the element's own (press scale); identity mostly.</summary>
    public Affine2 post = Affine2.Identity;
    public bool hasPost;
    /// <summary>The canvas scale (window pixels per canvas unit) of the canvas being drawn.</summary>
    public float canvasScale = 1f;

    private Affine2 _m;

    /// <summary>Selects the element whose own-space points the following quads use.</summary>
    public void Begin(RectTransform rt)
    {
        _m = hasPost ? post * rt.localToWorld : rt.localToWorld;
    }

    public Vector2 ToScreen(Vector2 local)
    {
        var w = _m.Apply(local);
        return new Vector2(w.X, screenHeight - w.Y);
    }

    /// <summary>
    /// Adds a quad given in the element's own space (y up) by its lower left and upper right corners.
    /// With <paramref name="snap"/> an upright quad is moved onto whole pixels, so that a texture drawn
    /// at its own pixel size (labels) maps texel to pixel instead of being smeared by filtering.
    /// </summary>
    public void Rect(Texture tex, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color c, bool snap = false)
    {
        // Corner order of the list: top left, top right, bottom right, bottom left (on screen).
        var p0 = ToScreen(new Vector2(x0, y1));
        var p1 = ToScreen(new Vector2(x1, y1));
        var p2 = ToScreen(new Vector2(x1, y0));
        var p3 = ToScreen(new Vector2(x0, y0));
        if (snap && MathF.Abs(p0.Y - p1.Y) < 0.01f && MathF.Abs(p0.X - p3.X) < 0.01f)
        {
            var d = new Vector2(MathF.Round(p0.X) - p0.X, MathF.Round(p0.Y) - p0.Y);
            p0 += d; p1 += d; p2 += d; p3 += d;
        }
        ref var q = ref list.Add();
        q.Texture = tex;
        q.P0 = p0; q.P1 = p1; q.P2 = p2; q.P3 = p3;
        q.T0 = new Vector2(u0, v0);
        q.T1 = new Vector2(u1, v0);
        q.T2 = new Vector2(u1, v1);
        q.T3 = new Vector2(u0, v1);
        q.Color = c;
    }

    /// <summary>Adds a general quad: four own-space points (any convex order around) with their texture coordinates.</summary>
    public void Quad(Texture tex, Vector2 a, Vector2 b, Vector2 cc, Vector2 d, Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td, Color c)
    {
        ref var q = ref list.Add();
        q.Texture = tex;
        q.P0 = ToScreen(a); q.P1 = ToScreen(b); q.P2 = ToScreen(cc); q.P3 = ToScreen(d);
        q.T0 = ta; q.T1 = tb; q.T2 = tc; q.T3 = td;
        q.Color = c;
    }
}
