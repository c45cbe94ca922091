using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine;

/// <summary>One textured quad: four corners (in the list's space), texture coordinates and a tint.</summary>
public struct DrawQuad
{
    public Texture Texture;
    /// <summary>Corners: top left, top right, bottom right, bottom left.</summary>
    public Vector2 P0, P1, P2, P3;
    /// <summary>Texture coordinates in 0..1, same corner order.</summary>
    public Vector2 T0, T1, T2, T3;
    public Color Color;
    /// <summary>Index into the list's clip rectangles, −1 for none.</summary>
    public int Clip;
}

/// <summary>
/// What to draw this frame, in order, as textured quads. World lists are in metres with y up;
/// the UI list is in canvas units (design resolution) with y down from the top left. The
/// producers (sprite pass, UI) fill it; the host's renderer only turns quads into triangles.
/// Reused every frame, so steady-state drawing allocates nothing.
/// </summary>
public sealed class DrawList
{
    private DrawQuad[] _quads = new DrawQuad[256];
    private readonly List<Rectangle> _clips = new();
    private readonly Stack<int> _clipStack = new();

    public int Count { get; private set; }
    public ReadOnlySpan<DrawQuad> Quads => _quads.AsSpan(0, Count);
    public IReadOnlyList<Rectangle> Clips => _clips;

    public void Clear()
    {
        Count = 0;
        _clips.Clear();
        _clipStack.Clear();
    }

    public int CurrentClip => _clipStack.Count == 0 ? -1 : _clipStack.Peek();

    /// <summary>Restricts following quads to a rectangle (intersected with the current one).</summary>
    public void PushClip(Rectangle r)
    {
        if (_clipStack.Count > 0) r = Rectangle.Intersect(r, _clips[_clipStack.Peek()]);
        _clips.Add(r);
        _clipStack.Push(_clips.Count - 1);
    }

    public void PopClip()
    {
        if (_clipStack.Count > 0) _clipStack.Pop();
    }

    public ref DrawQuad Add()
    {
        if (Count == _quads.Length) Array.Resize(ref _quads, _quads.Length * 2);
        ref var q = ref _quads[Count++];
        q.Clip = CurrentClip;
        return ref q;
    }

    /// <summary>Adds an axis-aligned quad; <paramref name="uv"/> is the source rectangle in 0..1 (x, y, width, height).</summary>
    public void AddRect(Texture tex, Vector2 topLeft, Vector2 size, Vector4 uv, Color color)
    {
        ref var q = ref Add();
        q.Texture = tex;
        q.P0 = topLeft;
        q.P1 = new Vector2(topLeft.X + size.X, topLeft.Y);
        q.P2 = topLeft + size;
        q.P3 = new Vector2(topLeft.X, topLeft.Y + size.Y);
        q.T0 = new Vector2(uv.X, uv.Y);
        q.T1 = new Vector2(uv.X + uv.Z, uv.Y);
        q.T2 = new Vector2(uv.X + uv.Z, uv.Y + uv.W);
        q.T3 = new Vector2(uv.X, uv.Y + uv.W);
        q.Color = color;
    }
}
