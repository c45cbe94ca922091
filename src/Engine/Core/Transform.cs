using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine;

/// <summary>
/// Placement of a scene object in the hierarchy: position in metres (or canvas units for UI),
/// rotation in degrees counter-clockwise, scale. World values are derived through the parents
/// and cached until something above changes.
/// </summary>
public class Transform
{
    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;
    private Transform? _parent;
    internal readonly List<Transform> _children = new();

    private bool _dirty = true;
    private Affine2 _localToWorld = Affine2.Identity;
    private float _worldRotation;

    public SceneObject gameObject { get; internal set; } = null!;

    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> children => _children;

    /// <summary>Walks up to the top of the hierarchy.</summary>
    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public Vector2 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Rotation relative to the parent, degrees, counter-clockwise positive.</summary>
    public float localRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    public Vector2 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector2 position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            if (_parent is null) localPosition = value;
            else localPosition = _parent.InverseTransformPoint(value);
        }
    }

    /// <summary>World rotation in degrees: the sum of the rotations up the hierarchy.</summary>
    public float rotation
    {
        get { Refresh(); return _worldRotation; }
        set => localRotation = _parent is null ? value : value - _parent.rotation;
    }

    /// <summary>Product of the scales up the hierarchy (exact for unrotated or uniformly scaled parents).</summary>
    public Vector2 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Affine2 localToWorld { get { Refresh(); return _localToWorld; } }

    /// <summary>Unit vector of the local x axis in world space.</summary>
    public Vector2 right
    {
        get { var r = MathHelper.ToRadians(rotation); return new Vector2(MathF.Cos(r), MathF.Sin(r)); }
    }

    /// <summary>Unit vector of the local y axis in world space.</summary>
    public Vector2 up
    {
        get { var r = MathHelper.ToRadians(rotation); return new Vector2(-MathF.Sin(r), MathF.Cos(r)); }
    }

    public Vector2 TransformPoint(Vector2 local) => localToWorld.Apply(local);
    public Vector2 InverseTransformPoint(Vector2 world) => localToWorld.Inverse().Apply(world);
    public Vector2 TransformDirection(Vector2 local) => localToWorld.ApplyVector(local);
    public Vector2 InverseTransformDirection(Vector2 world) => localToWorld.Inverse().ApplyVector(world);

    public void SetPositionAndRotation(Vector2 worldPosition, float worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    public int GetSiblingIndex() => _parent is null ? gameObject.scene?.IndexOfRoot(gameObject) ?? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash-separated path of names ("frame/wheel back").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Moves this transform under a new parent (or to the top when null). With
    /// <paramref name="worldPositionStays"/> the world placement is kept; otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{gameObject.name}' under its own descendant '{newParent.gameObject.name}'.");
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;

        var wasActive = gameObject.activeInHierarchy;
        var oldScene = gameObject.scene;
        if (_parent is not null) _parent._children.Remove(this);
        else oldScene?.RemoveRoot(gameObject);
        _parent = newParent;
        if (newParent is not null)
        {
            newParent._children.Add(this);
            if (newParent.gameObject.scene != oldScene) gameObject.SetSceneRecursive(newParent.gameObject.scene);
        }
        else
        {
            oldScene?.AddRoot(gameObject);
        }

        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector2.One;
            _localScale = new Vector2(ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y);
            MarkDirty();
            rotation = worldRot;
            position = worldPos;
        }
        MarkDirty();
        ParentChangeKeptWorld = worldPositionStays;
        OnParentChanged();
        gameObject.OnHierarchyActivityMaybeChanged(wasActive);
    }

    /// <summary>During <see cref="OnParentChanged"/>: whether the move kept the world placement (true) or the local values.</summary>
    protected bool ParentChangeKeptWorld { get; private set; }

    /// <summary>Called after the parent changed; UI rectangles use it to re-layout.</summary>
    protected virtual void OnParentChanged() { }

    protected void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        OnChanged();
        foreach (var c in _children) c.MarkDirty();
    }

    /// <summary>Called whenever this transform's world placement becomes stale.</summary>
    protected virtual void OnChanged() { }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Affine2.FromTRS(_localPosition, _localRotation, _localScale);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = _parent.localToWorld * local;
            _worldRotation = _parent.rotation + _localRotation;
        }
        _dirty = false;
    }
}

/// <summary>A 2D affine transform: x' = M·x + t, with M a 2×2 matrix.</summary>
public readonly struct Affine2
{
    public readonly float M11, M12, M21, M22;
    public readonly Vector2 Translation;

    public Affine2(float m11, float m12, float m21, float m22, Vector2 t)
    {
        M11 = m11; M12 = m12; M21 = m21; M22 = m22; Translation = t;
    }

    public static readonly Affine2 Identity = new(1, 0, 0, 1, Vector2.Zero);

    /// <summary>Translate · rotate (degrees, counter-clockwise) · scale.</summary>
    public static Affine2 FromTRS(Vector2 t, float degrees, Vector2 s)
    {
        var r = MathHelper.ToRadians(degrees);
        var c = MathF.Cos(r);
        var n = MathF.Sin(r);
        return new Affine2(c * s.X, -n * s.Y, n * s.X, c * s.Y, t);
    }

    public Vector2 Apply(Vector2 p) => new(M11 * p.X + M12 * p.Y + Translation.X, M21 * p.X + M22 * p.Y + Translation.Y);
    public Vector2 ApplyVector(Vector2 v) => new(M11 * v.X + M12 * v.Y, M21 * v.X + M22 * v.Y);

    public static Affine2 operator *(Affine2 a, Affine2 b) => new(
        a.M11 * b.M11 + a.M12 * b.M21, a.M11 * b.M12 + a.M12 * b.M22,
        a.M21 * b.M11 + a.M22 * b.M21, a.M21 * b.M12 + a.M22 * b.M22,
        a.Apply(b.Translation));

    public Affine2 Inverse()
    {
        var det = M11 * M22 - M12 * M21;
        if (MathF.Abs(det) < 1e-12f) return Identity;
        var i = 1f / det;
        var m11 = M22 * i; var m12 = -M12 * i; var m21 = -M21 * i; var m22 = M11 * i;
        var t = new Vector2(-(m11 * Translation.X + m12 * Translation.Y), -(m21 * Translation.X + m22 * Translation.Y));
        return new Affine2(m11, m12, m21, m22, t);
    }
}
