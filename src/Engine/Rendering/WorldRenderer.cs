using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine;

/// <summary>
/// The world sprite pass of one runtime: keeps the shown renderers and cameras of every scene
/// and, once per drawn frame, fills a draw list in metres (y up) back to front. Renderers are
/// kept in last frame's order and re-sorted by insertion, which is linear when little changed,
/// stable, and allocates nothing.
/// </summary>
public sealed class WorldRenderer
{
    private Renderer?[] _items = new Renderer?[256];
    private int _count;
    private int _holes;
    private readonly List<Camera> _cameras = new();
    private readonly HashSet<Renderer> _failed = new();
    private readonly Runtime _rt;
    private PhysicsDebugOverlay? _physicsView;

    /// <summary>Draws the physics worlds' colliders, joints and contacts over everything else.</summary>
    public bool ShowPhysics;

    private WorldRenderer(Runtime rt) => _rt = rt;

    /// <summary>The pass of the given runtime, made on first use; null without a runtime.</summary>
    public static WorldRenderer? For(Runtime? rt)
    {
        if (rt is null) return null;
        var w = rt.GetService<WorldRenderer>();
        if (w is null)
        {
            w = new WorldRenderer(rt);
            rt.SetService(w);
        }
        return w;
    }

    /// <summary>Number of shown renderers.</summary>
    public int RendererCount => _count - _holes;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < _cameras.Count; i++)
                if (_cameras[i].CompareTag("MainCamera")) return _cameras[i];
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    internal void Add(Renderer r)
    {
        if (r.RegistryIndex >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = r;
        r.RegistryIndex = _count++;
    }

    internal void Remove(Renderer r)
    {
        var i = r.RegistryIndex;
        if (i < 0) return;
        if (i < _count && _items[i] == r)
        {
            _items[i] = null;
            _holes++;
        }
        r.RegistryIndex = -1;
        _failed.Remove(r);
    }

    internal void AddCamera(Camera c)
    {
        if (c.RegistryIndex >= 0) return;
        c.RegistryIndex = 1;
        _cameras.Add(c);
    }

    internal void RemoveCamera(Camera c)
    {
        if (c.RegistryIndex < 0) return;
        c.RegistryIndex = -1;
        _cameras.Remove(c);
    }

    /// <summary>
    /// Clears <paramref name="list"/> and fills it with everything shown, as seen by
    /// <paramref name="camera"/> on a screen of the given size (no culling without a camera).
    /// </summary>
    public void Fill(DrawList list, Camera? camera, Point screen)
    {
        list.Clear();
        Compact();
        Sort();
        var view = camera is null ? ViewBounds.Everything : camera.VisibleBounds(screen);
        for (var i = 0; i < _count; i++)
        {
            var r = _items[i]!;
            if (!r.IsShown) continue;
            try { r.Draw(list, view); }
            catch (Exception e)
            {
                // One line per broken renderer, not one per frame.
                if (_failed.Add(r)) Log.Exception(e, $"{r.GetType().Name} on '{r.gameObject.name}' (draw)");
            }
        }
        if (ShowPhysics)
        {
            try
            {
                var overlay = _physicsView ??= new PhysicsDebugOverlay();
                // Two pixels wide: the view's height in metres over its height in pixels.
                overlay.lineWidth = camera is null ? 0.02f : 2f * (2f * camera.orthographicSize) / Math.Max(1, screen.Y);
                var scenes = _rt.Scenes;
                for (var i = 0; i < scenes.Count; i++)
                    if (scenes[i].PhysicsIfCreated is { } w) overlay.Draw(w, list, view);
            }
            catch (Exception e) { Log.Exception(e, "physics debug view"); ShowPhysics = false; }
        }
    }

    private void Compact()
    {
        if (_holes == 0) return;
        var w = 0;
        for (var i = 0; i < _count; i++)
        {
            var r = _items[i];
            if (r is null) continue;
            _items[w] = r;
            r.RegistryIndex = w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    private static int Compare(Renderer a, Renderer b)
    {
        var c = a.LayerOrder.CompareTo(b.LayerOrder);
        if (c != 0) return c;
        c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a.CreationSeq.CompareTo(b.CreationSeq);
    }

    private void Sort()
    {
        var items = _items;
        for (var i = 0; i < _count; i++) items[i]!.LayerOrder = SortingLayers.OrderOf(items[i]!.sortingLayerName);
        for (var i = 1; i < _count; i++)
        {
            var x = items[i]!;
            var j = i - 1;
            while (j >= 0 && Compare(items[j]!, x) > 0)
            {
                items[j + 1] = items[j];
                items[j + 1]!.RegistryIndex = j + 1;
                j--;
            }
            items[j + 1] = x;
            x.RegistryIndex = j + 1;
        }
    }
}
