using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using MotoKestrel.Engine;
using EngineTexture = MotoKestrel.Engine.Texture;

namespace MotoKestrel.Desktop;

/// <summary>
/// Turns draw lists into triangles on the GPU. Quads are batched while texture, sampling and
/// clip rectangle stay the same; clip rectangles become scissor rectangles. Engine textures hold
/// straight alpha and are premultiplied on upload (blending is premultiplied); tints are
/// premultiplied per vertex. Textures are uploaded on first use and again when their version changes.
/// <para>
/// The world list is drawn in two passes over a depth buffer, since with a software renderer the
/// frame's cost is the pixels it fills: each quad gets a depth from its place in the list (later is
/// nearer), large upright quads are cut along their texture's alpha cells (<see cref="AlphaCells"/>)
/// with the empty parts left out, then every opaque piece is drawn without blending, nearest first,
/// writing depth, and every see-through piece in list order, blended, tested against that depth. A
/// pixel so ends as the painter's order would leave it, but the layers hidden behind an opaque one
/// (the sky and the far hills under the near hills and the ground) are never shaded. The UI list is
/// drawn after it in order, blended.
/// </para>
/// </summary>
public sealed class QuadRenderer : IDisposable
{
    private const int MaxQuads = 4096; // 16-bit indices: 4 × 4096 vertices fit

    private readonly GraphicsDevice _gd;
    private readonly BasicEffect _effect;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] _indices = new short[MaxQuads * 6];
    private readonly RasterizerState _clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly RasterizerState _unclipped = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private readonly List<Texture2D> _uploaded = new();
    private readonly DepthStencilState _depthWrite = new() { DepthBufferEnable = true, DepthBufferWriteEnable = true, DepthBufferFunction = CompareFunction.Less };
    private readonly DepthStencilState _depthTest = new() { DepthBufferEnable = true, DepthBufferWriteEnable = false, DepthBufferFunction = CompareFunction.Less };
    private readonly QuadSplitter _splitter = new();
    private readonly OpaqueCover _cover = new();
    private readonly List<QuadPiece> _pieces = new();
    private Entry[] _opaqueEntries = new Entry[1024], _blendedEntries = new Entry[1024];
    private int _opaqueCount, _blendedCount;

    /// <summary>A piece of a world quad waiting for its pass.</summary>
    private struct Entry
    {
        public EngineTexture Texture;
        public QuadPiece Piece;
        public Color Color;
        public int Clip;
        public float Depth;
        /// <summary>Wholly behind nearer opaque pieces: not drawn.</summary>
        public bool Hidden;
    }

    /// <summary>What the host keeps of an engine texture: its GPU copy and its alpha cells.</summary>
    private sealed class Uploaded(Texture2D gpu)
    {
        public readonly Texture2D Gpu = gpu;
        /// <summary>Its alpha cells, made when a world quad first needs them (UI textures never do) and remade after a change.</summary>
        public AlphaCells? Cells;
        public int CellsVersion = -1;
    }

    private AlphaCells CellsOf(EngineTexture t)
    {
        var held = Upload(t);
        if (held.Cells is null || held.CellsVersion != t.Version)
        {
            held.Cells = AlphaCells.Build(t.Pixels, t.Width, t.Height, reuse: held.Cells);
            held.CellsVersion = t.Version;
        }
        return held.Cells;
    }
    private byte[] _scratch = Array.Empty<byte>();
    private int _batch;

    /// <summary>Quads and draw calls of the last frame (diagnostics).</summary>
    public int QuadsDrawn { get; private set; }
    public int DrawCalls { get; private set; }

    /// <summary>When set, every drawn quad's pixels are counted into it (--draw-stats).</summary>
    public DrawStats? Stats { get; set; }

    private Texture2D? _lastBound;
    private bool _ui;
    private Rectangle _clipPixels;

    public QuadRenderer(GraphicsDevice gd)
    {
        _gd = gd;
        _effect = new BasicEffect(gd) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        for (int q = 0, v = 0, i = 0; q < MaxQuads; q++, v += 4)
        {
            // Corners run top left, top right, bottom right, bottom left.
            _indices[i++] = (short)v; _indices[i++] = (short)(v + 1); _indices[i++] = (short)(v + 2);
            _indices[i++] = (short)v; _indices[i++] = (short)(v + 2); _indices[i++] = (short)(v + 3);
        }
    }

    public void BeginFrame(Point screen)
    {
        QuadsDrawn = 0;
        DrawCalls = 0;
        _lastBound = null;
        Stats?.BeginFrame(screen);
    }

    public void EndFrame() => Stats?.EndFrame();

    /// <summary>Draws a list with the given projection (list space to clip space) onto a target of <paramref name="target"/> pixels.</summary>
    public void Draw(DrawList list, Matrix projection, Point target, bool ui = false)
    {
        if (list.Count == 0) return;
        DrawPictures(list);
        _ui = ui;
        _clipPixels = new Rectangle(0, 0, target.X, target.Y);
        if (!ui)
        {
            DrawWorld(list, projection, target);
            return;
        }
        _gd.BlendState = BlendState.AlphaBlend;
        _gd.DepthStencilState = DepthStencilState.None;
        _effect.World = Matrix.Identity;
        _effect.View = Matrix.Identity;
        _effect.Projection = projection;

        var quads = list.Quads;
        EngineTexture? tex = null;
        var clip = int.MinValue;
        _batch = 0;
        for (var i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            var t = q.Texture ?? EngineTexture.White;
            if (!ReferenceEquals(t, tex) || q.Clip != clip || _batch == MaxQuads)
            {
                Flush(tex);
                if (q.Clip != clip)
                {
                    clip = q.Clip;
                    ApplyClip(list, clip, projection, target);
                }
                tex = t;
            }
            if (Stats is not null) Count(q.P0, q.P1, q.P2, q.P3, t, false, projection, target);
            var c = Premultiply(q.Color);
            var v = _batch * 4;
            _vertices[v] = new VertexPositionColorTexture(new Vector3(q.P0, 0), c, q.T0);
            _vertices[v + 1] = new VertexPositionColorTexture(new Vector3(q.P1, 0), c, q.T1);
            _vertices[v + 2] = new VertexPositionColorTexture(new Vector3(q.P2, 0), c, q.T2);
            _vertices[v + 3] = new VertexPositionColorTexture(new Vector3(q.P3, 0), c, q.T3);
            _batch++;
        }
        Flush(tex);
        _gd.RasterizerState = _unclipped;
    }

    private static Color Premultiply(Color c)
    {
        if (c.A == 255) return c;
        var a = c.A;
        return new Color((byte)(c.R * a / 255), (byte)(c.G * a / 255), (byte)(c.B * a / 255), a);
    }

    private void ApplyClip(DrawList list, int clip, Matrix projection, Point target)
    {
        if (clip < 0 || clip >= list.Clips.Count)
        {
            _gd.RasterizerState = _unclipped;
            _clipPixels = new Rectangle(0, 0, target.X, target.Y);
            return;
        }
        var r = list.Clips[clip];
        // Clip rectangles are in the list's own space: map their corners to pixels.
        Vector2 a = ToPixels(new Vector2(r.Left, r.Top), projection, target), b = ToPixels(new Vector2(r.Right, r.Bottom), projection, target);
        var x0 = (int)MathF.Floor(MathF.Min(a.X, b.X));
        var y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y));
        var x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X));
        var y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y));
        var rect = Rectangle.Intersect(new Rectangle(x0, y0, x1 - x0, y1 - y0), new Rectangle(0, 0, target.X, target.Y));
        _gd.ScissorRectangle = rect;
        _gd.RasterizerState = _clipped;
        _clipPixels = rect;
    }

    private void Count(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, EngineTexture t, bool opaque, Matrix projection, Point target)
    {
        var area = DrawStats.ClippedArea(ToPixels(p0, projection, target), ToPixels(p1, projection, target),
            ToPixels(p2, projection, target), ToPixels(p3, projection, target), _clipPixels);
        Stats!.AddPixels(DrawStats.KindOf(t.Name, _ui), area, opaque);
    }

    private void DrawWorld(DrawList list, Matrix projection, Point target)
    {
        var quads = list.Quads;
        _opaqueCount = _blendedCount = 0;
        var screen = new Rectangle(0, 0, target.X, target.Y);
        var n = quads.Length;
        for (var i = 0; i < n; i++)
        {
            ref readonly var q = ref quads[i];
            var t = q.Texture ?? EngineTexture.White;
            var cells = CellsOf(t);
            // Only quads that cover much of the screen are worth cutting.
            var cut = !cells.AllOpaque && ScreenBoxPixels(q, projection, target, screen) >= QuadSplitter.MinSplitPixels;
            _pieces.Clear();
            _splitter.Split(q, cells, cut, _pieces);
            var depth = (float)(n - i) / (n + 1);
            var color = Premultiply(q.Color);
            foreach (var piece in _pieces)
            {
                ref var e = ref piece.Opaque ? ref Push(ref _opaqueEntries, ref _opaqueCount) : ref Push(ref _blendedEntries, ref _blendedCount);
                e.Texture = t;
                e.Piece = piece;
                e.Color = color;
                e.Clip = q.Clip;
                e.Depth = depth;
                e.Hidden = false;
            }
        }
        CutHidden(projection);
        _effect.World = Matrix.Identity;
        _effect.View = Matrix.Identity;
        _effect.Projection = projection;
        _gd.DepthStencilState = _depthWrite;
        _gd.BlendState = BlendState.Opaque;
        // Opaque pieces nearest first, so that the depth test rejects what lies behind them early.
        DrawEntries(list, _opaqueEntries, _opaqueCount, reverse: true, projection, target);
        _gd.DepthStencilState = _depthTest;
        _gd.BlendState = BlendState.AlphaBlend;
        DrawEntries(list, _blendedEntries, _blendedCount, reverse: false, projection, target);
        _gd.DepthStencilState = DepthStencilState.None;
        _gd.RasterizerState = _unclipped;
        for (var i = 0; i < _opaqueCount; i++) _opaqueEntries[i].Texture = null!;
        for (var i = 0; i < _blendedCount; i++) _blendedEntries[i].Texture = null!;
    }

    /// <summary>
    /// Cuts off (or leaves out) the parts of upright pieces that nearer opaque upright pieces reaching
    /// below the view hide, so that their pixels are not even depth-tested.
    /// </summary>
    private void CutHidden(Matrix projection)
    {
        // The view's box in world units (clip space −1..1 back through the projection; a turned view gives its bounding box).
        var inverse = Matrix.Invert(projection);
        Vector2 a = Vector2.Transform(new Vector2(-1, -1), inverse), b = Vector2.Transform(new Vector2(1, -1), inverse);
        Vector2 c = Vector2.Transform(new Vector2(1, 1), inverse), d = Vector2.Transform(new Vector2(-1, 1), inverse);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        _cover.Clear();
        for (var i = 0; i < _opaqueCount; i++)
        {
            ref readonly var e = ref _opaqueEntries[i];
            if (e.Clip >= 0 || !IsUpright(e.Piece)) continue;
            var (bottom, top) = Heights(e.Piece);
            if (bottom <= min.Y && top > min.Y) _cover.Add(e.Piece.P0.X, e.Piece.P1.X, top, e.Depth);
        }
        if (_cover.Count == 0) return;
        Cut(_opaqueEntries, _opaqueCount, min, max);
        Cut(_blendedEntries, _blendedCount, min, max);
    }

    private void Cut(Entry[] entries, int count, Vector2 min, Vector2 max)
    {
        for (var i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            if (e.Clip >= 0 || !IsUpright(e.Piece)) continue;
            var (bottom, top) = Heights(e.Piece);
            var hidden = _cover.HiddenBelow(e.Piece.P0.X, e.Piece.P1.X, e.Depth, min.X, max.X);
            if (hidden <= bottom) continue;
            if (hidden >= top)
            {
                e.Hidden = true;
                continue;
            }
            // Move the lower edge up to the cover's top; texture coordinates follow along the edge.
            ref var p = ref e.Piece;
            if (p.P0.Y < p.P3.Y)
            {
                var t = (hidden - p.P0.Y) / (p.P3.Y - p.P0.Y);
                p.T0.Y = p.T1.Y = p.T0.Y + (p.T3.Y - p.T0.Y) * t;
                p.P0.Y = p.P1.Y = hidden;
            }
            else
            {
                var t = (p.P0.Y - hidden) / (p.P0.Y - p.P3.Y);
                p.T3.Y = p.T2.Y = p.T0.Y + (p.T3.Y - p.T0.Y) * t;
                p.P3.Y = p.P2.Y = hidden;
            }
        }
    }

    private static bool IsUpright(in QuadPiece p) =>
        p.P0.Y == p.P1.Y && p.P3.Y == p.P2.Y && p.P0.X == p.P3.X && p.P1.X == p.P2.X
        && p.T0.Y == p.T1.Y && p.T3.Y == p.T2.Y && p.T0.X == p.T3.X && p.T1.X == p.T2.X;

    private static (float bottom, float top) Heights(in QuadPiece p) => (MathF.Min(p.P0.Y, p.P3.Y), MathF.Max(p.P0.Y, p.P3.Y));

    private static ref Entry Push(ref Entry[] entries, ref int count)
    {
        if (count == entries.Length) Array.Resize(ref entries, entries.Length * 2);
        return ref entries[count++];
    }

    private void DrawEntries(DrawList list, Entry[] entries, int count, bool reverse, Matrix projection, Point target)
    {
        EngineTexture? tex = null;
        var clip = int.MinValue;
        _batch = 0;
        for (var k = 0; k < count; k++)
        {
            ref readonly var e = ref entries[reverse ? count - 1 - k : k];
            if (e.Hidden) continue;
            if (!ReferenceEquals(e.Texture, tex) || e.Clip != clip || _batch == MaxQuads)
            {
                Flush(tex);
                if (e.Clip != clip)
                {
                    clip = e.Clip;
                    ApplyClip(list, clip, projection, target);
                }
                tex = e.Texture;
            }
            ref readonly var p = ref e.Piece;
            if (Stats is not null) Count(p.P0, p.P1, p.P2, p.P3, e.Texture, p.Opaque, projection, target);
            var v = _batch * 4;
            _vertices[v] = new VertexPositionColorTexture(new Vector3(p.P0, e.Depth), e.Color, p.T0);
            _vertices[v + 1] = new VertexPositionColorTexture(new Vector3(p.P1, e.Depth), e.Color, p.T1);
            _vertices[v + 2] = new VertexPositionColorTexture(new Vector3(p.P2, e.Depth), e.Color, p.T2);
            _vertices[v + 3] = new VertexPositionColorTexture(new Vector3(p.P3, e.Depth), e.Color, p.T3);
            _batch++;
        }
        Flush(tex);
    }

    /// <summary>Pixels of the screen box around a quad (an upper bound of what it covers).</summary>
    private static double ScreenBoxPixels(in DrawQuad q, Matrix projection, Point target, Rectangle screen)
    {
        Vector2 a = ToPixels(q.P0, projection, target), b = ToPixels(q.P1, projection, target), c = ToPixels(q.P2, projection, target), d = ToPixels(q.P3, projection, target);
        var min = Vector2.Max(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Zero);
        var max = Vector2.Min(Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)), new Vector2(screen.Width, screen.Height));
        return max.X <= min.X || max.Y <= min.Y ? 0 : (double)(max.X - min.X) * (max.Y - min.Y);
    }

    private static Vector2 ToPixels(Vector2 p, Matrix projection, Point target)
    {
        var c = Vector2.Transform(p, projection);
        return new Vector2((c.X + 1) * 0.5f * target.X, (1 - c.Y) * 0.5f * target.Y);
    }

    private void Flush(EngineTexture? tex)
    {
        if (_batch == 0 || tex is null) { _batch = 0; return; }
        var gpu = Upload(tex).Gpu;
        if (!ReferenceEquals(gpu, _lastBound)) Stats?.AddTextureSwitch();
        _lastBound = gpu;
        Stats?.AddQuads(_batch);
        Stats?.AddDrawCall();
        _effect.Texture = gpu;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _gd.SamplerStates[0] = tex.Smooth ? SamplerState.LinearClamp : SamplerState.PointClamp;
            _gd.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _batch * 4, _indices, 0, _batch * 2);
        }
        QuadsDrawn += _batch;
        DrawCalls++;
        _batch = 0;
    }

    private readonly List<EngineTexture> _undrawn = new();

    /// <summary>
    /// The pictures of the list that are not drawn yet (a map's art the first time it is shown) are drawn
    /// side by side on the thread pool before the list is drawn, instead of one after the other as each
    /// is uploaded; in a frame where every picture is drawn this only looks at each quad.
    /// </summary>
    private void DrawPictures(DrawList list)
    {
        var quads = list.Quads;
        for (var i = 0; i < quads.Length; i++)
        {
            var t = quads[i].Texture;
            if (t is null || t.IsDrawn || _undrawn.Contains(t)) continue;
            _undrawn.Add(t);
        }
        if (_undrawn.Count == 0) return;
        try
        {
            if (_undrawn.Count == 1) _undrawn[0].Draw();
            else Parallel.ForEach(_undrawn, t => t.Draw());
        }
        catch (Exception e)
        {
            // A picture that cannot be drawn fails again where it is uploaded, and is reported there.
            Log.Warning($"drawing {_undrawn.Count} pictures ahead: {(e as AggregateException)?.InnerException?.Message ?? e.Message}");
        }
        finally { _undrawn.Clear(); }
    }

    private Uploaded Upload(EngineTexture t)
    {
        var held = t.HostHandle as Uploaded;
        if (held is not null && !held.Gpu.IsDisposed && t.HostVersion == t.Version) return held;
        if (held is null || held.Gpu.IsDisposed)
        {
            var gpu = new Texture2D(_gd, t.Width, t.Height, false, SurfaceFormat.Color);
            _uploaded.Add(gpu);
            held = new Uploaded(gpu);
            t.HostHandle = held;
        }
        var n = t.Width * t.Height * 4;
        if (_scratch.Length < n) _scratch = new byte[n];
        var src = t.Pixels;
        for (var i = 0; i < n; i += 4)
        {
            var a = src[i + 3];
            _scratch[i] = (byte)(src[i] * a / 255);
            _scratch[i + 1] = (byte)(src[i + 1] * a / 255);
            _scratch[i + 2] = (byte)(src[i + 2] * a / 255);
            _scratch[i + 3] = a;
        }
        held.Gpu.SetData(_scratch, 0, n);
        t.HostVersion = t.Version;
        return held;
    }

    public void Dispose()
    {
        foreach (var t in _uploaded) t.Dispose();
        _uploaded.Clear();
        _effect.Dispose();
        _clipped.Dispose();
        _unclipped.Dispose();
        _depthWrite.Dispose();
        _depthTest.Dispose();
    }
}
