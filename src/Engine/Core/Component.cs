using System.Collections;
using System.Reflection;

namespace MotoKestrel.Engine;

/// <summary>
/// A behaviour attached to a scene object. The engine calls, in this order:
/// <list type="number">
/// <item><see cref="OnCreated"/>: once, the first time the object is shown (or at once when added to a shown object);</item>
/// <item><see cref="OnShown"/>: every time the component becomes active (object shown and component enabled);</item>
/// <item><see cref="OnStarted"/>: once, before the first <see cref="OnFrame"/> after it was first shown;</item>
/// <item><see cref="OnPhysicsStep"/>: once per fixed physics step, before the worlds are stepped (none while the time scale is 0);</item>
/// <item><see cref="OnAfterPhysicsStep"/>: once per fixed physics step, after the worlds were stepped and their contacts reported;</item>
/// <item><see cref="OnFrame"/> then <see cref="OnLateFrame"/>: once per frame;</item>
/// <item><see cref="OnHidden"/>: every time it stops being active (hidden, disabled, or before destruction);</item>
/// <item><see cref="OnDestroyed"/>: once, at the end of the frame it was destroyed in.</item>
/// </list>
/// One physics step runs, in this order: every <see cref="OnPhysicsStep"/>; the registered worlds
/// (<see cref="Runtime.AddWorldStep"/>), each stepped its number of sub-steps; the contact reports
/// (<c>OnCollision…2D</c>, <c>OnTrigger…2D</c>) of those worlds; every <see cref="OnAfterPhysicsStep"/>;
/// then the engine's after-step systems and the sequences waiting for the step. Handlers of one kind run in
/// the order their components were first shown.
/// Timed sequences started by a component stop when its object is hidden or destroyed.
/// Resources bound with <see cref="BindToLifetime"/> are disposed when the component is destroyed.
/// </summary>
public abstract partial class Component : EngineObject
{
    private bool _enabled = true;
    private List<IDisposable>? _bound;
    internal bool Created;
    internal bool Started;
    internal bool StartQueued;
    internal int SlotPhysics = -1, SlotAfterPhysics = -1, SlotFrame = -1, SlotLate = -1;
    internal CallbackMask Callbacks;

    public SceneObject gameObject { get; private set; } = null!;
    public Transform transform => gameObject.transform;

    public override string name
    {
        get => gameObject?.name ?? "";
        set { if (gameObject is not null) gameObject.name = value; }
    }

    public string tag => gameObject.tag;

    /// <summary>True while the component is receiving frame calls: enabled and its object shown.</summary>
    public bool IsShown { get; private set; }

    internal bool IsEnabledSelf => _enabled;

    /// <summary>Enabled components of shown objects get their per-frame and per-step calls.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (gameObject is null || !gameObject.activeInHierarchy || IsDestroyed) return;
            if (value)
            {
                EnsureCreated();
                if (!IsShown && _enabled) DoShown();
            }
            else if (IsShown) DoHidden();
        }
    }

    /// <summary>Enabled and its object shown.</summary>
    public bool isActiveAndEnabled => IsShown;

    internal void Attach(SceneObject owner)
    {
        gameObject = owner;
        Callbacks = CallbackMaskCache.For(GetType());
    }

    protected virtual void OnCreated() { }
    protected virtual void OnShown() { }
    protected virtual void OnStarted() { }
    /// <summary>Before the worlds are stepped: drive, replay, movers, anything that sets up this step.</summary>
    protected internal virtual void OnPhysicsStep() { }
    /// <summary>After the worlds were stepped and their contacts reported: whatever reads this step's result.</summary>
    protected internal virtual void OnAfterPhysicsStep() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected virtual void OnHidden() { }
    protected virtual void OnDestroyed() { }

    internal void EnsureCreated()
    {
        if (Created) return;
        Created = true;
        try { OnCreated(); } catch (Exception e) { Failed(e, "created"); }
    }

    internal void DoShown()
    {
        if (IsShown || IsDestroyed) return;
        IsShown = true;
        var rt = Runtime.Current;
        rt?.Register(this);
        try { OnShown(); } catch (Exception e) { Failed(e, "shown"); }
    }

    internal void DoHidden()
    {
        if (!IsShown) return;
        IsShown = false;
        Runtime.Current?.Unregister(this);
        Runtime.Current?.Sequences.StopAll(this);
        try { OnHidden(); } catch (Exception e) { Failed(e, "hidden"); }
    }

    internal void DoStarted()
    {
        if (Started) return;
        Started = true;
        try { OnStarted(); } catch (Exception e) { Failed(e, "started"); }
    }

    internal void DoDestroyed()
    {
        if (IsDestroyed) return;
        if (IsShown) DoHidden();
        IsDestroyed = true;
        if (Created)
        {
            try { OnDestroyed(); } catch (Exception e) { Failed(e, "destroyed"); }
        }
        if (_bound is not null)
        {
            foreach (var d in _bound)
            {
                try { d.Dispose(); }
                catch (Exception e) { Log.Error($"{GetType().Name} on '{name}': disposing a bound resource failed: {e.Message}"); }
            }
            _bound = null;
        }
    }

    /// <summary>Disposes the given resource (typically a hub subscription) when this component is destroyed.</summary>
    public T BindToLifetime<T>(T disposable) where T : IDisposable
    {
        if (IsDestroyed) { disposable.Dispose(); return disposable; }
        (_bound ??= new List<IDisposable>()).Add(disposable);
        return disposable;
    }

    /// <summary>Runs a timed sequence owned by this component. It advances only while the object is shown.</summary>
    public Sequence StartSequence(IEnumerator routine)
    {
        var rt = Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");
        if (!IsShown)
        {
            Log.Warning($"Sequence '{routine.GetType().Name}' couldn't be started because '{name}' is not active.");
            return Sequence.Finished;
        }
        return rt.Sequences.Start(this, routine);
    }

    public void StopSequence(Sequence? s) => s?.Stop();
    public void StopAllSequences() => Runtime.Current?.Sequences.StopAll(this);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    /// <summary>Runs a handler; an exception is logged with the component and object and does not stop the frame.</summary>
    internal void SafeCall(Action a, string phase)
    {
        try { a(); }
        catch (Exception e) { Failed(e, phase); }
    }

    // The lifecycle handlers are called directly (a delegate per call would be garbage on every show and hide).
    private void Failed(Exception e, string phase) => Log.Exception(e, $"{GetType().Name} on '{gameObject?.name}' ({phase})");
}

[Flags]
internal enum CallbackMask
{
    None = 0,
    PhysicsStep = 1,
    Frame = 2,
    LateFrame = 4,
    AfterPhysicsStep = 8,
}

/// <summary>Which per-step and per-frame handlers a component type overrides, found once per type.</summary>
internal static class CallbackMaskCache
{
    private static readonly Dictionary<Type, CallbackMask> Cache = new();

    public static CallbackMask For(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var m)) return m;
            m = CallbackMask.None;
            if (Overrides(t, nameof(Component.OnPhysicsStep))) m |= CallbackMask.PhysicsStep;
            if (Overrides(t, nameof(Component.OnAfterPhysicsStep))) m |= CallbackMask.AfterPhysicsStep;
            if (Overrides(t, nameof(Component.OnFrame))) m |= CallbackMask.Frame;
            if (Overrides(t, nameof(Component.OnLateFrame))) m |= CallbackMask.LateFrame;
            Cache[t] = m;
            return m;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        var mi = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return mi is not null && mi.DeclaringType != typeof(Component);
    }
}
