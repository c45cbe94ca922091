using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine;

/// <summary>The part of the world a camera sees this frame, as an axis-aligned box in metres.</summary>
public readonly struct ViewBounds
{
    public readonly Vector2 Min, Max;

    public ViewBounds(Vector2 min, Vector2 max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>A box that holds everything (no culling).</summary>
    public static readonly ViewBounds Everything = new(new Vector2(float.MinValue), new Vector2(float.MaxValue));

    public bool Overlaps(Vector2 min, Vector2 max) => min.X <= Max.X && max.X >= Min.X && min.Y <= Max.Y && max.Y >= Min.Y;
}

/// <summary>
/// Named sorting layers drawn one after the other (back to front); within a layer, renderers are
/// drawn by <see cref="Renderer.sortingOrder"/>. "Default" exists always with order 0; an unknown
/// name draws with the default layer.
/// </summary>
public static class SortingLayers
{
    private static readonly Dictionary<string, int> Orders = new(StringComparer.Ordinal) { ["Default"] = 0 };

    /// <summary>Defines (or moves) a layer: lower values are drawn first.</summary>
    public static void Define(string name, int order)
    {
        lock (Orders) Orders[name] = order;
    }

    public static int OrderOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        lock (Orders) return Orders.TryGetValue(name, out var o) ? o : 0;
    }
}

/// <summary>
/// Base of everything drawn in the world pass: sprites, particles, and anything the game draws
/// itself (terrain strips, skeletons). While shown it is drawn every frame by the
/// <see cref="WorldRenderer"/>, back to front by sorting layer, then <see cref="sortingOrder"/>,
/// then creation order.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Drawing order within the sorting layer; higher is drawn later (in front).</summary>
    public int sortingOrder;

    /// <summary>Name of the sorting layer (see <see cref="SortingLayers"/>).</summary>
    public string sortingLayerName = "Default";

    internal int RegistryIndex = -1;
    internal long CreationSeq;
    private static long _seqCounter;

    /// <summary>Order of the sorting layer, looked up once per drawn frame so a changed layer name takes effect at once.</summary>
    internal int LayerOrder;

    protected sealed override void OnCreated()
    {
        CreationSeq = Interlocked.Increment(ref _seqCounter);
        RendererCreated();
    }

    /// <summary>Subclasses that need creation work override this rather than <see cref="OnCreated"/>.</summary>
    protected virtual void RendererCreated() { }

    protected sealed override void OnShown()
    {
        WorldRenderer.For(Runtime.Current)?.Add(this);
        RendererShown();
    }

    protected sealed override void OnHidden()
    {
        WorldRenderer.For(Runtime.Current)?.Remove(this);
        RendererHidden();
    }

    protected virtual void RendererShown() { }
    protected virtual void RendererHidden() { }

    /// <summary>Adds this renderer's quads (in metres, y up) to the world list. <paramref name="view"/> allows culling.</summary>
    public abstract void Draw(DrawList list, in ViewBounds view);

    /// <summary>Fills the corners of a quad for a rectangle given in the transform's local space (metres).</summary>
    protected static void PlaceQuad(ref DrawQuad q, in Affine2 m, float left, float bottom, float right, float top)
    {
        q.P0 = m.Apply(new Vector2(left, top));
        q.P1 = m.Apply(new Vector2(right, top));
        q.P2 = m.Apply(new Vector2(right, bottom));
        q.P3 = m.Apply(new Vector2(left, bottom));
    }

    /// <summary>Axis-aligned box of a quad's corners.</summary>
    protected static void QuadBounds(in DrawQuad q, out Vector2 min, out Vector2 max)
    {
        min = Vector2.Min(Vector2.Min(q.P0, q.P1), Vector2.Min(q.P2, q.P3));
        max = Vector2.Max(Vector2.Max(q.P0, q.P1), Vector2.Max(q.P2, q.P3));
    }
}
