using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Draws a piece of terrain along a line (object-local metres). In the ground form (the default)
/// the solid lies between the line and the height <see cref="fillTo"/> (below it for ground, above
/// it for a tunnel roof): a textured band under the surface that darkens with depth, a plain fill
/// beyond it, and an edge of grass, sand or snow over the line. In the band form the solid is a
/// strip <see cref="thickness"/> metres wide on the right-hand side of the line's direction (a loop
/// ridden inside, a bridge deck). Textures repeat every <see cref="TerrainArt.TileMetres"/> metres;
/// only pieces inside the view are emitted.
/// </summary>
public sealed class TerrainStrip : Renderer
{
    public Vector2[] points = Array.Empty<Vector2>();
    /// <summary>"grass", "sand", "snow" (earth under a living edge), "ash" (cinders), "rock" or "wood".</summary>
    public string style = "grass";
    /// <summary>Edge drawn over the line: "grass", "sand", "snow", "ash", "rock" or "none".</summary>
    public string edge = "grass";
    /// <summary>True for the band form.</summary>
    public bool band;
    /// <summary>Ground form: the height the solid reaches (below the line for ground, above for a roof).</summary>
    public float fillTo = -40f;
    /// <summary>Band form: width of the strip.</summary>
    public float thickness = 0.6f;

    private struct Piece
    {
        public Vector2 A, B, NA, NB;
        public float U0, U1;
    }

    private Piece[]? _pieces;
    private Vector2 _min, _max;
    private TerrainArt.Set? _art;

    protected override void RendererCreated() => Prepare();

    /// <summary>Cuts the line into pieces that each lie within one texture repeat, and finds the normals and bounds.</summary>
    public void Prepare()
    {
        _art = TerrainArt.For(style, edge);
        var list = new List<Piece>();
        var w = TerrainArt.TileMetres;
        var n = points.Length;
        if (n < 2) { _pieces = Array.Empty<Piece>(); return; }
        var normals = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var d0 = i > 0 ? Dir(points[i - 1], points[i]) : Vector2.Zero;
            var d1 = i < n - 1 ? Dir(points[i], points[i + 1]) : Vector2.Zero;
            var d = d0 + d1;
            if (d.LengthSquared() < 1e-8f) d = d1 != Vector2.Zero ? d1 : d0;
            if (d != Vector2.Zero) d.Normalize();
            // Right-hand side of the direction, lengthened at a bend so the strip keeps its width.
            var nr = new Vector2(d.Y, -d.X);
            var cos = d0 != Vector2.Zero && d1 != Vector2.Zero ? MathF.Max(0.5f, Vector2.Dot(d, d1)) : 1f;
            normals[i] = nr / cos;
        }
        var s = 0f;
        for (var i = 1; i < n; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            var len = band ? Vector2.Distance(a, b) : MathF.Abs(b.X - a.X);
            if (len < 1e-5f && !band) continue;
            // Split where the texture repeats (along the line for bands, along x for ground).
            var start = band ? s : a.X;
            var end = start + len;
            var t0 = 0f;
            var cur = start;
            while (cur < end - 1e-5f)
            {
                var next = MathF.Min(end, (MathF.Floor(cur / w + 1e-5f) + 1) * w);
                var t1 = len < 1e-6f ? 1f : (next - start) / len;
                var u0 = (cur - MathF.Floor(cur / w + 1e-5f) * w) / w;
                list.Add(new Piece
                {
                    A = Vector2.Lerp(a, b, t0),
                    B = Vector2.Lerp(a, b, t1),
                    NA = Vector2.Lerp(normals[i - 1], normals[i], t0),
                    NB = Vector2.Lerp(normals[i - 1], normals[i], t1),
                    U0 = u0,
                    U1 = u0 + (next - cur) / w,
                });
                t0 = t1;
                cur = next;
            }
            s = end;
        }
        _pieces = list.ToArray();
        _min = new Vector2(float.MaxValue);
        _max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            _min = Vector2.Min(_min, p);
            _max = Vector2.Max(_max, p);
        }
        var reach = band ? thickness + 1f : 1f;
        _min -= new Vector2(reach);
        _max += new Vector2(reach);
        if (!band) { _min.Y = MathF.Min(_min.Y, fillTo); _max.Y = MathF.Max(_max.Y, fillTo); }
    }

    private static Vector2 Dir(Vector2 a, Vector2 b)
    {
        var d = b - a;
        return d.LengthSquared() < 1e-10f ? Vector2.Zero : Vector2.Normalize(d);
    }

    public override void Draw(DrawList list, in ViewBounds view)
    {
        if (_pieces is null) Prepare();
        var art = _art!;
        var m = transform.localToWorld;
        var off = transform.position;
        if (!view.Overlaps(_min + off, _max + off)) return;
        var vmin = view.Min - off;
        var vmax = view.Max - off;
        foreach (ref readonly var p in _pieces.AsSpan())
        {
            var lo = Vector2.Min(p.A, p.B);
            var hi = Vector2.Max(p.A, p.B);
            if (hi.X < vmin.X - thickness - 1 || lo.X > vmax.X + thickness + 1) continue;
            if (band) DrawBand(list, art, m, p, vmin, vmax);
            else DrawGround(list, art, m, p, vmin, vmax);
        }
    }

    private void DrawGround(DrawList list, TerrainArt.Set art, in Affine2 m, in Piece p, Vector2 vmin, Vector2 vmax)
    {
        var down = fillTo < MathF.Min(p.A.Y, p.B.Y) ? -1f : 1f;
        var depth = TerrainArt.BandMetres;
        var top = MathF.Max(p.A.Y, p.B.Y);
        var bottom = MathF.Min(p.A.Y, p.B.Y);
        var visibleFill = down < 0 ? top + 1 >= vmin.Y && bottom - 60 <= vmax.Y : bottom - 1 <= vmax.Y;
        if (!visibleFill) return;
        // Plain fill beyond the textured band, then the band, then the edge.
        var ea = new Vector2(p.A.X, p.A.Y + down * depth);
        var eb = new Vector2(p.B.X, p.B.Y + down * depth);
        if ((fillTo - ea.Y) * down > 0)
            Quad(list, m, Texture.White, ea, eb, new Vector2(p.B.X, fillTo), new Vector2(p.A.X, fillTo), 0.5f, 0.5f, 0.5f, 0.5f, art.Deep);
        Quad(list, m, art.Band, p.A, p.B, eb, ea, p.U0, p.U1, 0, 1, Color.White);
        if (art.Edge is null) return;
        var up = new Vector2(0, -down * art.EdgeAbove);
        var dn = new Vector2(0, down * art.EdgeBelow);
        Quad(list, m, art.Edge, p.A + up, p.B + up, p.B + dn, p.A + dn, p.U0, p.U1, 0, 1, Color.White);
    }

    private void DrawBand(DrawList list, TerrainArt.Set art, in Affine2 m, in Piece p, Vector2 vmin, Vector2 vmax)
    {
        var ia = p.A + p.NA * thickness;
        var ib = p.B + p.NB * thickness;
        Quad(list, m, art.Band, p.A, p.B, ib, ia, p.U0, p.U1, 0, MathF.Min(1f, thickness / TerrainArt.BandMetres), Color.White);
        if (art.Edge is null) return;
        Quad(list, m, art.Edge, p.A - p.NA * art.EdgeAbove, p.B - p.NB * art.EdgeAbove, p.B + p.NB * art.EdgeBelow, p.A + p.NA * art.EdgeBelow, p.U0, p.U1, 0, 1, Color.White);
    }

    private static void Quad(DrawList list, in Affine2 m, Texture tex, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, float u0, float u1, float v0, float v1, Color color)
    {
        ref var q = ref list.Add();
        q.Texture = tex;
        q.P0 = m.Apply(tl);
        q.P1 = m.Apply(tr);
        q.P2 = m.Apply(br);
        q.P3 = m.Apply(bl);
        q.T0 = new Vector2(u0, v0);
        q.T1 = new Vector2(u1, v0);
        q.T2 = new Vector2(u1, v1);
        q.T3 = new Vector2(u0, v1);
        q.Color = color;
    }
}
