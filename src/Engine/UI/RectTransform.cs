using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine.UI;

/// <summary>An axis-aligned rectangle in canvas units: position of its lower left corner and its size (y up).</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x; this.y = y; this.width = width; this.height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 position => new(x, y);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override string ToString() => FormattableString.Invariant($"(x {x}, y {y}, w {width}, h {height})");
}

/// <summary>
/// The placement of a UI element: a rectangle inside its parent's rectangle. The anchors
/// (0..1 of the parent, (0, 0) = lower left) pin the element's corners to the parent; with both
/// anchors at one point the element keeps its size, with them apart it stretches.
/// <see cref="anchoredPosition"/> is the pivot's offset from the anchor point it refers to,
/// <see cref="sizeDelta"/> the size beyond the anchors' span. Canvas units, y up.
/// The position in the parent (<see cref="Transform.localPosition"/>) is kept in step with the parent's rectangle:
/// whenever a rectangle changes size its children follow at once.
/// </summary>
public sealed class RectTransform : Transform, ICopyable
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _size = new(100, 100);
    // The anchor reference point (in the parent's space) that localPosition is measured against now.
    private Vector2 _ref;

    // Components the UI passes look at for every element; set while those components are shown.
    internal Graphic? graphic;
    internal CanvasGroup? group;
    internal IClipper? clipper;
    /// <summary>Extra visual scale around the rectangle's centre (press feedback); not part of layout or hit tests.</summary>
    internal float visualScale = 1f;

    /// <summary>Bumped whenever the rectangle's size changes; cheap change detection for text and layout.</summary>
    public int sizeVersion { get; private set; }

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin == value) return; _anchorMin = value; Recompute(keepAnchored: true); }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax == value) return; _anchorMax = value; Recompute(keepAnchored: true); }
    }

    /// <summary>The point (0..1 of the own rectangle) that sits at the position and around which it scales and rotates.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set { if (_pivot == value) return; _pivot = value; Recompute(keepAnchored: true); }
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta == value) return; _sizeDelta = value; Recompute(keepAnchored: true); }
    }

    /// <summary>Offset of the pivot from the anchor reference point, canvas units.</summary>
    public Vector2 anchoredPosition
    {
        get => localPosition - _ref;
        set => localPosition = _ref + value;
    }

    /// <summary>The rectangle in its own space: the pivot is at (0, 0).</summary>
    public Rect rect => new(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);

    /// <summary>Lower left corner relative to the lower left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - offsetMin;
            _sizeDelta -= d;
            var ap = anchoredPosition + d * (Vector2.One - _pivot);
            Recompute(keepAnchored: true);
            anchoredPosition = ap;
        }
    }

    /// <summary>Upper right corner relative to the upper right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - offsetMax;
            _sizeDelta += d;
            var ap = anchoredPosition + d * _pivot;
            Recompute(keepAnchored: true);
            anchoredPosition = ap;
        }
    }

    public enum Axis { Horizontal = 0, Vertical = 1 }

    /// <summary>Makes the rectangle this wide (or tall) with the present anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var ps = ParentSize();
        var sd = _sizeDelta;
        if (axis == Axis.Horizontal) sd.X = size - ps.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - ps.Y * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = sd;
    }

    /// <summary>Stretches over the whole parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        Recompute(keepAnchored: false);
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>The four corners in world space (canvas pixels, y up): lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are written", nameof(corners));
        var r = rect;
        var m = localToWorld;
        corners[0] = m.Apply(new Vector2(r.xMin, r.yMin));
        corners[1] = m.Apply(new Vector2(r.xMin, r.yMax));
        corners[2] = m.Apply(new Vector2(r.xMax, r.yMax));
        corners[3] = m.Apply(new Vector2(r.xMax, r.yMin));
    }

    public Vector2[] GetWorldCorners()
    {
        var a = new Vector2[4];
        GetWorldCorners(a);
        return a;
    }

    /// <summary>Whether a world point lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world) => rect.Contains(InverseTransformPoint(world));

    private Vector2 ParentSize() => parent is RectTransform p ? p._size : Vector2.Zero;

    private Vector2 ComputeRef()
    {
        if (parent is not RectTransform p) return Vector2.Zero;
        var pr = p.rect;
        var a = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return new Vector2(pr.x + pr.width * a.X, pr.y + pr.height * a.Y);
    }

    /// <summary>Brings size and reference point up to date; with keepAnchored the pivot keeps its offset from the anchors.</summary>
    private void Recompute(bool keepAnchored)
    {
        var ps = ParentSize();
        var newSize = ps * (_anchorMax - _anchorMin) + _sizeDelta;
        var newRef = ComputeRef();
        if (keepAnchored && newRef != _ref) localPosition += newRef - _ref;
        _ref = newRef;
        if (newSize != _size)
        {
            _size = newSize;
            sizeVersion++;
            for (var i = 0; i < childCount; i++)
                if (GetChild(i) is RectTransform c) c.Recompute(keepAnchored: true);
        }
        else
        {
            // A pivot change moves the own rectangle, so the children's anchor points move with it
            // (also when anchors, pivot and size are set in one go).
            for (var i = 0; i < childCount; i++)
                if (GetChild(i) is RectTransform c) c.Recompute(keepAnchored: true);
        }
    }

    protected override void OnParentChanged()
    {
        // Kept world placement: the current local position stays and is re-read against the new anchors.
        // Kept local values: the anchored position carries over, as when a template is placed under a panel.
        var anchored = anchoredPosition;
        var keepWorld = ParentChangeKeptWorld;
        _ref = ComputeRef();
        var ps = ParentSize();
        var newSize = ps * (_anchorMax - _anchorMin) + _sizeDelta;
        if (!keepWorld) localPosition = _ref + anchored;
        if (newSize != _size)
        {
            _size = newSize;
            sizeVersion++;
            for (var i = 0; i < childCount; i++)
                if (GetChild(i) is RectTransform c) c.Recompute(keepAnchored: true);
        }
    }

    /// <summary>Sets anchors, pivot, size and position in one go without intermediate re-layouts.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        Recompute(keepAnchored: false);
        this.anchoredPosition = anchoredPosition;
    }

    void ICopyable.CopyTo(object target)
    {
        if (target is not RectTransform t) return;
        // The copy keeps the local position and the reference it is measured against, so that
        // placing it under a parent with the local values kept carries the anchored position over.
        t._anchorMin = _anchorMin;
        t._anchorMax = _anchorMax;
        t._pivot = _pivot;
        t._sizeDelta = _sizeDelta;
        t._size = _size;
        t._ref = _ref;
        t.localPosition = localPosition;
        t.sizeVersion++;
    }
}
