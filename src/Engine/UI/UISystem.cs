using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace MotoKestrel.Engine.UI;

/// <summary>Components that size or place rectangles; run after the late-frame handlers until the layout is stable.</summary>
internal interface ILayoutController
{
    /// <summary>0 for layout groups (placed parents first), 1 for size fitters (deepest first).</summary>
    int kind { get; }
    /// <summary>Depth in the hierarchy when registered.</summary>
    int depth { get; set; }
    /// <summary>Re-lays out if something it depends on changed; returns whether it moved or resized anything.</summary>
    bool UpdateLayout();
}

/// <summary>
/// The engine's UI service, one per runtime, installed with the first canvas: fits the canvases to
/// the window, routes the mouse, touches and keyboard shortcuts to the elements (start of the frame),
/// runs layout groups and size fitters (after the late-frame handlers) and fills the UI draw list
/// in window pixels for the host. Nothing here allocates on a frame where nothing changed.
/// </summary>
public sealed partial class UISystem : IRuntimeSystem, IUiDrawSource
{
    private readonly Runtime _rt;
    private readonly List<Canvas> _canvases = new();
    private bool _canvasOrderDirty;
    private int _canvasCounter;
    private readonly List<ILayoutController> _layout = new();
    private bool _layoutOrderDirty;
    private readonly List<KeyShortcut> _shortcuts = new();
    private readonly List<KeyShortcut> _toFire = new();
    private readonly List<ShortcutBarrier> _barriers = new();
    private readonly UiDrawContext _ctx = new();
    private readonly Pointer[] _pointers = new Pointer[11];
    private readonly bool[] _touchSeen = new bool[11];

    /// <summary>Distance in window pixels a pressed pointer must move before it drags (and no longer clicks).</summary>
    public float dragThreshold = 10f;

    /// <summary>Set once the host has delivered Backspace or Enter as typed characters.</summary>
    internal bool hostTypesControls;

    /// <summary>The input field receiving typed text, if any.</summary>
    public InputField? focusedField { get; private set; }

    private UISystem(Runtime rt)
    {
        _rt = rt;
        for (var i = 0; i < _pointers.Length; i++) _pointers[i] = new Pointer();
    }

    /// <summary>The UI service of a runtime, or null when no canvas was ever shown there.</summary>
    public static UISystem? Of(Runtime? rt) => rt?.GetService<UISystem>();

    /// <summary>The UI service of a runtime, created and registered (as a frame system and as the UI draw source) on first use.</summary>
    public static UISystem Install(Runtime rt)
    {
        var s = rt.GetService<UISystem>();
        if (s is not null) return s;
        s = new UISystem(rt);
        rt.SetService(s);
        rt.SetService<IUiDrawSource>(s);
        rt.AddSystem(s, order: 100);
        TextRenderer.CheckFontsOnce();
        return s;
    }

    public IReadOnlyList<Canvas> canvases => _canvases;

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.registrationIndex = _canvasCounter++;
        _canvases.Add(c);
        _canvasOrderDirty = true;
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);
    internal void CanvasOrderChanged() => _canvasOrderDirty = true;

    private static readonly Comparison<Canvas> CanvasOrder = (a, b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.registrationIndex.CompareTo(b.registrationIndex);

    private void SortCanvases()
    {
        if (!_canvasOrderDirty) return;
        _canvases.Sort(CanvasOrder);
        _canvasOrderDirty = false;
    }

    internal void AddLayout(ILayoutController c, Transform t)
    {
        if (_layout.Contains(c)) return;
        c.depth = Depth(t);
        _layout.Add(c);
        _layoutOrderDirty = true;
    }

    internal void RemoveLayout(ILayoutController c) => _layout.Remove(c);

    private static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }

    // Fitters (kind 1) deepest first so that parents see their children's new sizes, then groups parents first.
    private static readonly Comparison<ILayoutController> LayoutOrder = (a, b) =>
        a.kind != b.kind ? b.kind.CompareTo(a.kind) : a.kind == 1 ? b.depth.CompareTo(a.depth) : a.depth.CompareTo(b.depth);

    internal void AddShortcut(KeyShortcut k) { if (!_shortcuts.Contains(k)) _shortcuts.Add(k); }
    internal void RemoveShortcut(KeyShortcut k) => _shortcuts.Remove(k);
    internal void AddBarrier(ShortcutBarrier b) { if (!_barriers.Contains(b)) _barriers.Add(b); }
    internal void RemoveBarrier(ShortcutBarrier b) => _barriers.Remove(b);

    /// <summary>Whether a shown barrier is drawn over this element.</summary>
    public bool IsBarred(Transform t)
    {
        for (var i = 0; i < _barriers.Count; i++)
        {
            var b = _barriers[i];
            if (!b.isActiveAndEnabled) continue;
            if (!IsAbove(t, b.transform)) return true;
        }
        return false;
    }

    public void Run(FramePhase phase)
    {
        switch (phase)
        {
            case FramePhase.BeforePhysics:
                FitCanvases(_rt.Input.ScreenSize);
                RoutePointers();
                RouteKeys();
                break;
            case FramePhase.AfterLateFrame:
                FitCanvases(_rt.Input.ScreenSize);
                RunLayout();
                break;
        }
    }

    private bool FitCanvases(Point screen)
    {
        var changed = false;
        for (var i = 0; i < _canvases.Count; i++) changed |= _canvases[i].Fit(screen);
        return changed;
    }

    /// <summary>Runs the layout groups and size fitters until nothing moves (at most a few passes).</summary>
    public void RunLayout()
    {
        if (_layoutOrderDirty)
        {
            _layout.Sort(LayoutOrder);
            _layoutOrderDirty = false;
        }
        for (var pass = 0; pass < 4; pass++)
        {
            var changed = false;
            for (var i = 0; i < _layout.Count; i++)
            {
                try { changed |= _layout[i].UpdateLayout(); }
                catch (Exception e) { Log.Exception(e, $"UI layout on '{(_layout[i] as Component)?.name}'"); }
            }
            if (!changed) break;
        }
    }

    // ---------------- drawing ----------------

    /// <summary>Appends the quads of every shown canvas, lowest sorting order first, in window pixels (y down).</summary>
    public void Fill(DrawList list, Point screenSize)
    {
        if (FitCanvases(screenSize)) RunLayout();
        SortCanvases();
        var ctx = _ctx;
        ctx.list = list;
        ctx.screenHeight = screenSize.Y;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas || c.rectOrNull is not { } rt) continue;
            ctx.alpha = 1f;
            ctx.post = Affine2.Identity;
            ctx.hasPost = false;
            ctx.canvasScale = c.scaleFactor;
            DrawNode(rt);
        }
        DrawFocus(list, screenSize);
        ctx.list = null!;
    }

    private void DrawNode(RectTransform rt)
    {
        if (!rt.gameObject.activeSelf) return;
        var ctx = _ctx;
        var alpha = ctx.alpha;
        var post = ctx.post;
        var hasPost = ctx.hasPost;
        if (rt.group is { isActiveAndEnabled: true } g)
        {
            ctx.alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
            if (ctx.alpha <= 0.002f) { ctx.alpha = alpha; return; }
        }
        if (rt.visualScale != 1f)
        {
            var s = rt.visualScale;
            var c = rt.TransformPoint(rt.rect.center);
            var scale = new Affine2(s, 0, 0, s, c - s * c);
            ctx.post = hasPost ? post * scale : scale;
            ctx.hasPost = true;
        }
        var clip = rt.clipper is { isActiveAndEnabled: true } cl ? cl : null;
        if (rt.graphic is { isActiveAndEnabled: true } gr && (clip is not Mask m || m.showMaskGraphic || m is RectMask2D))
        {
            try { gr.Draw(ctx, rt); }
            catch (Exception e) { Log.Exception(e, $"drawing {gr.GetType().Name} on '{gr.name}'"); }
        }
        if (clip is not null) ctx.list.PushClip(ScreenBounds(rt));
        for (var i = 0; i < rt.childCount; i++)
            if (rt.GetChild(i) is RectTransform child) DrawNode(child);
        if (clip is not null) ctx.list.PopClip();
        ctx.alpha = alpha;
        ctx.post = post;
        ctx.hasPost = hasPost;
    }

    private Rectangle ScreenBounds(RectTransform rt)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetWorldCorners(c);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            var p = _ctx.hasPost ? _ctx.post.Apply(c[i]) : c[i];
            var sy = _ctx.screenHeight - p.Y;
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
            y0 = MathF.Min(y0, sy); y1 = MathF.Max(y1, sy);
        }
        var ix = (int)MathF.Floor(x0);
        var iy = (int)MathF.Floor(y0);
        return new Rectangle(ix, iy, Math.Max(0, (int)MathF.Ceiling(x1) - ix), Math.Max(0, (int)MathF.Ceiling(y1) - iy));
    }

    // ---------------- hit testing ----------------

    /// <summary>The topmost shown raycast target under a point of canvas world space (window pixels, y up).</summary>
    public Graphic? Raycast(Vector2 world)
    {
        SortCanvases();
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas || c.rectOrNull is not { } rt) continue;
            var g = RaycastNode(rt, world, false);
            if (g is not null) return g;
        }
        return null;
    }

    /// <summary>The topmost raycast target under a window pixel (y down from the top left).</summary>
    public Graphic? RaycastScreen(Vector2 screenPixel) => Raycast(ScreenToWorld(screenPixel));

    internal Vector2 ScreenToWorld(Vector2 p) => new(p.X, _rt.Input.ScreenSize.Y - p.Y);

    private static Graphic? RaycastNode(RectTransform rt, Vector2 p, bool passThrough)
    {
        if (!rt.gameObject.activeSelf) return null;
        if (rt.group is { isActiveAndEnabled: true } g)
        {
            if (!g.blocksRaycasts) passThrough = true;
            else if (g.ignoreParentGroups) passThrough = false;
        }
        if (rt.clipper is { isActiveAndEnabled: true } && !rt.ContainsWorldPoint(p)) return null;
        for (var i = rt.childCount - 1; i >= 0; i--)
        {
            if (rt.GetChild(i) is not RectTransform child) continue;
            var hit = RaycastNode(child, p, passThrough);
            if (hit is not null) return hit;
        }
        if (!passThrough && rt.graphic is { raycastTarget: true, isActiveAndEnabled: true } gr && rt.ContainsWorldPoint(p)) return gr;
        return null;
    }

    // ---------------- pointers ----------------

    private sealed class Pointer
    {
        public int id;
        public bool inUse, down;
        public Vector2 pos;
        public readonly PointerEventData data = new();
        public Component? press, click, drag, hover;
        public bool dragging, eligibleForClick;
    }

    /// <summary>Whether any pointer is over a raycast target now (game code can ignore world taps then).</summary>
    public bool IsPointerOverUI()
    {
        for (var i = 0; i < _pointers.Length; i++)
            if (_pointers[i].inUse && _pointers[i].data.pointerCurrentRaycast is not null) return true;
        return false;
    }

    private void RoutePointers()
    {
        var input = _rt.Input;
        var h = input.ScreenSize.Y;
        var mouse = _pointers[0];
        mouse.id = -1;
        // Touch screens also report each finger as a mouse press; while fingers are down the mouse
        // button is ignored so one tap never clicks twice.
        var fingers = input.Touches.Count > 0;
        for (var i = 1; i < _pointers.Length && !fingers; i++) fingers = _pointers[i].inUse;
        Process(mouse, new Vector2(input.MousePosition.X, h - input.MousePosition.Y), input.MouseLeft && !fingers, input.ScrollDelta, releaseHover: false);

        Array.Clear(_touchSeen);
        for (var t = 0; t < input.Touches.Count; t++)
        {
            var touch = input.Touches[t];
            var slot = -1;
            for (var i = 1; i < _pointers.Length; i++)
                if (_pointers[i].inUse && _pointers[i].id == touch.Id) { slot = i; break; }
            if (slot < 0)
            {
                if (touch.Ended) continue;
                for (var i = 1; i < _pointers.Length; i++)
                    if (!_pointers[i].inUse) { slot = i; break; }
                if (slot < 0) continue; // more fingers than we track
                _pointers[slot].inUse = true;
                _pointers[slot].id = touch.Id;
                _pointers[slot].pos = new Vector2(touch.Position.X, h - touch.Position.Y);
            }
            _touchSeen[slot] = true;
            var p = _pointers[slot];
            Process(p, new Vector2(touch.Position.X, h - touch.Position.Y), !touch.Ended, 0, releaseHover: touch.Ended);
            if (touch.Ended) p.inUse = false;
        }
        // A finger that vanished without an end report is released where it was last seen.
        for (var i = 1; i < _pointers.Length; i++)
        {
            var p = _pointers[i];
            if (!p.inUse || _touchSeen[i]) continue;
            Process(p, p.pos, false, 0, releaseHover: true);
            p.inUse = false;
        }
    }

    private void Process(Pointer p, Vector2 pos, bool isDown, float scroll, bool releaseHover)
    {
        var d = p.data;
        d.pointerId = p.id;
        d.delta = p.inUse ? pos - p.pos : Vector2.Zero;
        p.inUse = true;
        p.pos = pos;
        d.position = pos;
        d.scrollDelta = new Vector2(0, scroll);
        var hit = Raycast(pos);
        var hitObj = hit?.gameObject;
        d.pointerCurrentRaycast = hitObj;

        var hover = FindHandler<IPointerEnterHandler, IPointerExitHandler>(hitObj);
        if (hover != p.hover)
        {
            if (p.hover is IPointerExitHandler ex && p.hover.isActiveAndEnabled) ex.OnPointerExit(d);
            p.hover = hover;
            if (hover is IPointerEnterHandler en) en.OnPointerEnter(d);
        }

        if (isDown && !p.down)
        {
            d.pressPosition = pos;
            d.dragging = false;
            p.dragging = false;
            p.eligibleForClick = true;
            var down = FindHandler<IPointerDownHandler>(hitObj);
            p.click = FindHandler<IPointerClickHandler>(hitObj);
            p.press = down ?? p.click;
            p.drag = FindHandler<IDragHandler>(hitObj);
            d.pointerPress = p.press?.gameObject;
            UpdateFocus(hitObj);
            if (down is IPointerDownHandler dh) dh.OnPointerDown(d);
        }
        else if (isDown && p.down)
        {
            if (p.drag is not null && !p.dragging && (pos - d.pressPosition).Length() >= dragThreshold && p.drag.isActiveAndEnabled)
            {
                p.dragging = true;
                d.dragging = true;
                if (p.drag is IBeginDragHandler bd) bd.OnBeginDrag(d);
                if (p.press is not null && p.press != p.drag)
                {
                    // The drag takes the pointer over: the pressed element lets go and will not be clicked.
                    if (p.press is IPointerUpHandler up && p.press.isActiveAndEnabled) up.OnPointerUp(d);
                    p.press = null;
                    d.pointerPress = null;
                }
                p.eligibleForClick = false;
            }
            if (p.dragging && d.delta != Vector2.Zero && p.drag is IDragHandler dr && p.drag.isActiveAndEnabled) dr.OnDrag(d);
        }
        else if (!isDown && p.down)
        {
            if (p.press is IPointerUpHandler up && p.press.isActiveAndEnabled) up.OnPointerUp(d);
            var clickNow = FindHandler<IPointerClickHandler>(hitObj);
            if (p.eligibleForClick && p.click is IPointerClickHandler ck && clickNow == p.click && p.click.isActiveAndEnabled) ck.OnPointerClick(d);
            if (p.dragging && p.drag is IEndDragHandler ed && p.drag.isActiveAndEnabled) ed.OnEndDrag(d);
            p.press = p.click = p.drag = null;
            p.dragging = false;
            d.dragging = false;
            d.pointerPress = null;
        }
        p.down = isDown;

        if (scroll != 0 && FindHandler<IScrollHandler>(hitObj) is IScrollHandler sh) sh.OnScroll(d);

        if (releaseHover && p.hover is not null)
        {
            if (p.hover is IPointerExitHandler ex && p.hover.isActiveAndEnabled) ex.OnPointerExit(d);
            p.hover = null;
        }
    }

    /// <summary>The first shown component implementing T on the object or up its parents.</summary>
    private static Component? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].isActiveAndEnabled) return comps[i];
        }
        return null;
    }

    private static Component? FindHandler<T1, T2>(SceneObject? start) where T1 : class where T2 : class
    {
        for (var t = start?.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (var i = 0; i < comps.Count; i++)
                if ((comps[i] is T1 || comps[i] is T2) && comps[i].isActiveAndEnabled) return comps[i];
        }
        return null;
    }

    // ---------------- focus and keys ----------------

    private void UpdateFocus(SceneObject? pressed)
    {
        var field = FindHandler<InputField>(pressed) as InputField;
        if (focusedField is not null && focusedField != field) focusedField.Deactivate(submit: false);
        if (field is not null && field.IsInteractable()) Focus(field);
    }

    internal void Focus(InputField? f)
    {
        if (focusedField == f) return;
        var old = focusedField;
        focusedField = f;
        if (old is not null && old.isFocused) old.Deactivate(submit: false);
    }

    internal void Unfocus(InputField f)
    {
        if (focusedField == f) focusedField = null;
    }

    private void RouteKeys()
    {
        if (focusedField is not null)
        {
            if (!focusedField.isActiveAndEnabled) focusedField = null;
            else
            {
                focusedField.ProcessTyping(_rt.Input);
                return; // a field being typed into takes Enter and Escape for itself
            }
        }
        var input = _rt.Input;
        Navigate(input);
        for (var i = 0; i < _shortcuts.Count; i++)
        {
            var s = _shortcuts[i];
            if (!s.Pressed(input) || !s.CanFire() || IsBarred(s.transform) || TakenByFocus(s)) continue;
            var topmost = true;
            for (var j = 0; j < _shortcuts.Count && topmost; j++)
            {
                var o = _shortcuts[j];
                if (o == s || !s.SameInput(o) || !o.Pressed(input) || !o.CanFire()) continue;
                if (IsAbove(o.transform, s.transform)) topmost = false;
            }
            if (topmost) _toFire.Add(s);
        }
        // Decided before any runs: a click that closes a popup must not hand the same key press to the screen below.
        for (var i = 0; i < _toFire.Count; i++) _toFire[i].Fire();
        _toFire.Clear();
    }

    /// <summary>Whether a is drawn over b: a higher canvas, or later in the same canvas's hierarchy.</summary>
    internal bool IsAbove(Transform a, Transform b)
    {
        var ca = a.root.gameObject.GetComponent<Canvas>();
        var cb = b.root.gameObject.GetComponent<Canvas>();
        if (ca != cb)
        {
            if (ca is null || cb is null) return ca is not null;
            return CanvasOrder(ca, cb) > 0;
        }
        // Same tree: compare the branches where the two paths part.
        int da = Depth(a), db = Depth(b);
        var ta = a; var tb = b;
        while (da > db) { ta = ta.parent!; da--; }
        while (db > da) { tb = tb.parent!; db--; }
        if (ta == tb) return Depth(a) > Depth(b); // a lies inside b: drawn after it
        while (ta.parent != tb.parent) { ta = ta.parent!; tb = tb.parent!; }
        return ta.GetSiblingIndex() > tb.GetSiblingIndex();
    }
}
