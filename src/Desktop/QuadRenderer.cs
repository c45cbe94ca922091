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
    private byte[] _scratch = Array.Empty<byte>();
    private int _batch;

    /// <summary>Quads and draw calls of the last frame (diagnostics).</summary>
    public int QuadsDrawn { get; private set; }
    public int DrawCalls { get; private set; }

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

    public void BeginFrame()
    {
        QuadsDrawn = 0;
        DrawCalls = 0;
    }

    /// <summary>Draws a list with the given projection (list space to clip space) onto a target of <paramref name="target"/> pixels.</summary>
    public void Draw(DrawList list, Matrix projection, Point target)
    {
        if (list.Count == 0) return;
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
    }

    private static Vector2 ToPixels(Vector2 p, Matrix projection, Point target)
    {
        var c = Vector2.Transform(p, projection);
        return new Vector2((c.X + 1) * 0.5f * target.X, (1 - c.Y) * 0.5f * target.Y);
    }

    private void Flush(EngineTexture? tex)
    {
        if (_batch == 0 || tex is null) { _batch = 0; return; }
        var gpu = Upload(tex);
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

    private Texture2D Upload(EngineTexture t)
    {
        if (t.HostHandle is Texture2D existing && !existing.IsDisposed && t.HostVersion == t.Version) return existing;
        var gpu = t.HostHandle as Texture2D;
        if (gpu is null || gpu.IsDisposed)
        {
            gpu = new Texture2D(_gd, t.Width, t.Height, false, SurfaceFormat.Color);
            _uploaded.Add(gpu);
            t.HostHandle = gpu;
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
        gpu.SetData(_scratch, 0, n);
        t.HostVersion = t.Version;
        return gpu;
    }

    public void Dispose()
    {
        foreach (var t in _uploaded) t.Dispose();
        _uploaded.Clear();
        _effect.Dispose();
        _clipped.Dispose();
        _unclipped.Dispose();
    }
}
