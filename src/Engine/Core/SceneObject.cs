namespace MotoKestrel.Engine;

/// <summary>
/// A node of a scene: a name, a tag, a layer, a transform in the hierarchy and a list of components.
/// Shown (active) only when it and all its parents are active. Objects made outside any scene
/// (templates) never run their components.
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    internal readonly List<Component> _components = new();
    private bool _activeSelf = true;

    /// <summary>The scene that owns this object; null for templates and for objects being destroyed.</summary>
    public Scene? scene { get; private set; }

    public Transform transform { get; }

    /// <summary>Free-form tag compared by triggers ("Player", "Motor", "Bot", "MotorBot").</summary>
    public string tag { get; set; } = "Untagged";

    /// <summary>Physics and rendering layer, 0 to 31.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), $"layer {value} is outside 0..31");
            if (_layer == value) return;
            CheckLayer(value);
            _layer = value;
            LayerChanged();
        }
    }
    private int _layer;

    partial void LayerChanged();

    /// <summary>Throws if the physics refuses the new layer (a world that keeps no pairs and would get one).</summary>
    partial void CheckLayer(int value);

    /// <summary>Creates an object at the top of the runtime's active scene.</summary>
    public SceneObject(string name = "New Object") : this(name, null, Runtime.Current?.ActiveScene) { }

    /// <summary>Creates an object with a custom transform (for example a UI rectangle) in the given scene, or as a template when scene is null.</summary>
    public SceneObject(string name, Transform? transform, Scene? scene)
    {
        this.name = name;
        this.transform = transform ?? new Transform();
        this.transform.gameObject = this;
        this.scene = scene;
        scene?.AddRoot(this);
    }

    public bool activeSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active and the object is in a scene.</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (scene is null || IsDestroyed) return false;
            for (var t = transform; t is not null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>Shows or hides the object. Hiding a parent hides all of its children.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        var was = activeInHierarchy;
        _activeSelf = value;
        OnHierarchyActivityMaybeChanged(was);
    }

    internal void OnHierarchyActivityMaybeChanged(bool wasActive)
    {
        var now = activeInHierarchy;
        if (now == wasActive) return;
        if (now) Activate(); else Deactivate();
    }

    private void Activate()
    {
        // Created, then shown, for each component top-down; children follow their parent.
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsDestroyed) continue;
            c.EnsureCreated();
            if (!activeInHierarchy) return; // a created handler hid us again
            if (c.IsEnabledSelf) c.DoShown();
        }
        for (var i = 0; i < transform._children.Count; i++)
        {
            var child = transform._children[i].gameObject;
            if (child._activeSelf) child.Activate();
        }
    }

    private void Deactivate()
    {
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsShown) c.DoHidden();
        }
        for (var i = 0; i < transform._children.Count; i++)
        {
            var child = transform._children[i].gameObject;
            if (child._activeSelf) child.Deactivate();
        }
    }

    internal void SetSceneRecursive(Scene? s)
    {
        var old = scene;
        scene = s;
        foreach (var c in transform._children) c.gameObject.SetSceneRecursive(s);
        if (old != s) MovedBetweenScenes(old, s);
    }

    partial void MovedBetweenScenes(Scene? from, Scene? to);

    /// <summary>Puts a root object into another scene (moving its physics bodies along with it).</summary>
    internal void MoveToScene(Scene target)
    {
        if (transform.parent is not null) throw new InvalidOperationException($"Only root objects can move between scenes ('{name}' has a parent).");
        if (scene == target) return;
        var was = activeInHierarchy;
        scene?.RemoveRoot(this);
        target.AddRoot(this);
        SetSceneRecursive(target);
        OnHierarchyActivityMaybeChanged(was);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component; on a shown object it is created and shown at once.</summary>
    public Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'.");
        c.Attach(this);
        _components.Add(c);
        if (activeInHierarchy)
        {
            c.EnsureCreated();
            if (activeInHierarchy && c.IsEnabledSelf && !c.IsDestroyed) c.DoShown();
        }
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public IReadOnlyList<Component> components => _components;

    /// <summary>First component of type T on this object or any descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var child in transform._children)
        {
            if (!includeInactive && !child.gameObject._activeSelf) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in transform._children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>First component of type T on this object or any parent.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public bool CompareTag(string t) => tag == t;

    internal void RemoveComponent(Component c) => _components.Remove(c);

    // ---- static helpers mirroring the usual engine vocabulary ----

    /// <summary>Destroys the object (or component) at the end of the current frame.</summary>
    public static void Destroy(EngineObject? o) => Runtime.Current?.Destroy(o);

    /// <summary>Destroys at once; for the few places that must not wait for the end of the frame.</summary>
    public static void DestroyImmediate(EngineObject? o) => Runtime.Current?.DestroyNow(o);

    /// <summary>Keeps a root object across scene changes.</summary>
    public static void DontDestroyOnLoad(SceneObject o) => Runtime.Current?.KeepAcrossScenes(o);

    /// <summary>Finds an active object by name in every loaded scene.</summary>
    public static SceneObject? Find(string name) => Runtime.Current?.FindObject(name);

    /// <summary>Finds the first active component of type T in every loaded scene.</summary>
    public static T? FindObjectOfType<T>() where T : class => Runtime.Current?.FindComponent<T>();

    /// <summary>All active components of type T in every loaded scene.</summary>
    public static T[] FindObjectsOfType<T>() where T : class => Runtime.Current?.FindComponents<T>() ?? Array.Empty<T>();

    /// <summary>Creates a copy of a template or a live object under a parent (or at the top of the active scene).</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null)
        => Templates.Instantiate(original, parent, null, null);

    public static SceneObject Instantiate(SceneObject original, Microsoft.Xna.Framework.Vector2 position, float rotation, Transform? parent = null)
        => Templates.Instantiate(original, parent, position, rotation);

    internal void DestroyTree()
    {
        // Children first go away with us; hidden handlers run while the tree is still intact.
        if (activeInHierarchy) Deactivate();
        DestroyComponentsRecursive();
    }

    private void DestroyComponentsRecursive()
    {
        for (var i = transform._children.Count - 1; i >= 0; i--)
            transform._children[i].gameObject.DestroyComponentsRecursive();
        for (var i = _components.Count - 1; i >= 0; i--) _components[i].DoDestroyed();
        IsDestroyed = true;
        var s = scene;
        if (transform.parent is null) s?.RemoveRoot(this);
        scene = null; // the children cleared their own on the way down
        OnDestroyedObject(s);
        var told = Destroyed;
        Destroyed = null;
        told?.Invoke(this);
    }

    /// <summary>
    /// Told once when this object is destroyed (with its parent or on its own), for owners of things
    /// that must go with it, such as an object pool whose template it is.
    /// </summary>
    public event Action<SceneObject>? Destroyed;

    partial void OnDestroyedObject(Scene? formerScene);
}
