using System.Collections.Concurrent;

namespace MotoKestrel.Engine;

/// <summary>Where in the frame an engine system runs.</summary>
public enum FramePhase
{
    /// <summary>Start of the frame, before any physics step: input sampling, UI event routing.</summary>
    BeforePhysics,
    /// <summary>At the end of each physics step: after the worlds were stepped, their contacts reported and the after-step handlers ran.</summary>
    AfterPhysicsStep,
    /// <summary>After the frame handlers and the frame's sequences: tweens, animators, particles.</summary>
    AfterFrame,
    /// <summary>After the late-frame handlers: camera rigs, UI layout.</summary>
    AfterLateFrame,
}

/// <summary>An engine service with per-frame work (tweens, UI, animators).</summary>
public interface IRuntimeSystem
{
    void Run(FramePhase phase);
}

/// <summary>
/// One running engine: scenes, clocks, the frame loop, timed sequences, the destroy queue,
/// the main-thread dispatcher, assets, preferences and input. The host creates one and calls
/// <see cref="Update"/> then (after drawing) <see cref="EndFrame"/> once per frame; tests can do the same.
/// <para>
/// One physics step, in this order (see <see cref="RunPhysicsStep"/>):
/// 1. the components' <see cref="Component.OnPhysicsStep"/> handlers (drive, replay, movers);
/// 2. the registered worlds (<see cref="AddWorldStep"/>), lowest order first: each one's
///    <see cref="IPhysicsWorldStep.BeforeStep"/>, then its sub-steps of fixed step × its scale;
/// 3. the contact reports of those worlds, world by world in the same order;
/// 4. the components' <see cref="Component.OnAfterPhysicsStep"/> handlers;
/// 5. the <see cref="FramePhase.AfterPhysicsStep"/> systems, then the sequences waiting for the step.
/// The engine knows no world by name: the game registers which worlds are stepped, with which scale.
/// </para>
/// </summary>
public sealed partial class Runtime : IDisposable
{
    // The current runtime flows with the code that runs for it: set on the thread that creates or
    // updates it, and carried into tasks and callbacks started from there, so several runtimes may
    // run side by side on different threads (tests in parallel).
    private static readonly AsyncLocal<Runtime?> _flowCurrent = new();
    private static Runtime? _globalCurrent;

    /// <summary>The runtime of this flow of execution (falls back to the last one made current, for code started from nowhere).</summary>
    public static Runtime? Current => _flowCurrent.Value ?? _globalCurrent;

    public TimeState Time { get; } = new();
    public SequenceScheduler Sequences { get; }
    public InputState Input { get; } = new();
    public AssetStore Assets { get; }
    public Preferences? Prefs { get; set; }

    private readonly List<Scene> _scenes = new();
    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public IReadOnlyList<Scene> Scenes => _scenes;

    private readonly ComponentList _physicsList = new(CallbackMask.PhysicsStep);
    private readonly ComponentList _afterPhysicsList = new(CallbackMask.AfterPhysicsStep);
    private readonly List<(int order, IPhysicsWorldStep step)> _worldSteps = new();
    private readonly List<PhysicsWorld2D> _steppedWorlds = new();
    private readonly ComponentList _frameList = new(CallbackMask.Frame);
    private readonly ComponentList _lateList = new(CallbackMask.LateFrame);
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startRunning = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<EngineObject> _destroyRunning = new();
    private readonly ConcurrentQueue<Action> _mainThread = new();
    private readonly List<(int order, IRuntimeSystem system)> _systems = new();
    private readonly Dictionary<Type, object> _services = new();

    private double _accumulator;
    private readonly int _mainThreadId;

    /// <summary>Raised when the application goes to the background (true) or returns (false).</summary>
    public event Action<bool>? Paused;

    /// <summary>Set by <see cref="RequestQuit"/>: the game asks its host to end the run (the host quits after the frame).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to quit at the end of this frame, as closing the window would.</summary>
    public void RequestQuit()
    {
        if (!QuitRequested) Log.Info("Quit asked for by the game");
        QuitRequested = true;
    }

    /// <summary>Raised once when the application quits, before the scenes are torn down.</summary>
    public event Action? Quitting;

    public bool IsQuitting { get; private set; }

    public Runtime(string dataRoot = "data", string activeSceneName = "Home")
    {
        _flowCurrent.Value = this;
        _globalCurrent = this;
        _mainThreadId = Environment.CurrentManagedThreadId;
        Sequences = new SequenceScheduler(this);
        Assets = new AssetStore(this, dataRoot);
        PersistentScene = new Scene(this, "DontDestroyOnLoad", persistent: true);
        ActiveScene = new Scene(this, activeSceneName);
        _scenes.Add(ActiveScene);
        _scenes.Add(PersistentScene);
    }

    /// <summary>Makes this runtime current for the calling flow of execution (the frame loop, tests that juggle runtimes).</summary>
    public void MakeCurrent()
    {
        if (_flowCurrent.Value != this) _flowCurrent.Value = this;
        _globalCurrent = this;
    }

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    // ---------------- services ----------------

    /// <summary>Registers a service object of this runtime (UI root, tween manager, audio mixer, the game's seams) by type; replaces an earlier one.</summary>
    public void SetService<T>(T service) where T : class { lock (_services) _services[typeof(T)] = service; }

    public T? GetService<T>() where T : class
    {
        lock (_services) return _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    }

    /// <summary>The service of type T, made by <paramref name="make"/> on first use (state that belongs to one runtime).</summary>
    public T GetOrAddService<T>(Func<T> make) where T : class
    {
        lock (_services)
        {
            if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
            var made = make();
            _services[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>Removes the service of type T, if it is the one given (or any, when none is given).</summary>
    public void RemoveService<T>(T? service = null) where T : class
    {
        lock (_services)
            if (_services.TryGetValue(typeof(T), out var s) && (service is null || ReferenceEquals(s, service))) _services.Remove(typeof(T));
    }

    public void AddSystem(IRuntimeSystem system, int order = 0)
    {
        _systems.Add((order, system));
        _systems.Sort((a, b) => a.order.CompareTo(b.order));
    }

    public void RemoveSystem(IRuntimeSystem system) => _systems.RemoveAll(s => s.system == system);

    /// <summary>
    /// Has the engine step a world in every physics step, after the step handlers. Worlds are stepped
    /// lowest <paramref name="order"/> first (equal orders in the order they were added); adding one that
    /// is registered already does nothing.
    /// </summary>
    public void AddWorldStep(IPhysicsWorldStep step, int order = 0)
    {
        for (var i = 0; i < _worldSteps.Count; i++) if (ReferenceEquals(_worldSteps[i].step, step)) return;
        var at = _worldSteps.Count;
        while (at > 0 && _worldSteps[at - 1].order > order) at--;
        _worldSteps.Insert(at, (order, step));
    }

    public void RemoveWorldStep(IPhysicsWorldStep step) => _worldSteps.RemoveAll(s => ReferenceEquals(s.step, step));

    /// <summary>Number of registered world steps (diagnostics and tests).</summary>
    public int WorldStepCount => _worldSteps.Count;

    private static readonly string[] PhaseNames = Enum.GetNames<FramePhase>();

    private void RunSystems(FramePhase phase)
    {
        var profile = AllocationProfile.Enabled;
        for (var i = 0; i < _systems.Count; i++)
        {
            var before = profile ? GC.GetAllocatedBytesForCurrentThread() : 0;
            try { _systems[i].system.Run(phase); }
            catch (Exception e) { Log.Exception(e, $"{_systems[i].system.GetType().Name} ({phase})"); }
            if (profile) AllocationProfile.Add(_systems[i].system.GetType(), PhaseNames[(int)phase], GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }

    // ---------------- scenes ----------------

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _scenes) if (s.name == name) return s;
        return null;
    }

    /// <summary>Creates an additional, empty scene (for example the riders' physics scene).</summary>
    public Scene CreateScene(string name)
    {
        if (GetSceneByName(name) is not null) throw new InvalidOperationException($"A scene named '{name}' exists already.");
        var s = new Scene(this, name);
        _scenes.Add(s);
        return s;
    }

    /// <summary>Moves a root object (with its children, bodies and joints) into another scene.</summary>
    public void MoveObjectToScene(SceneObject o, Scene target) => o.MoveToScene(target);

    internal void KeepAcrossScenes(SceneObject o)
    {
        if (o.transform.parent is not null) o.transform.SetParent(null, true);
        o.MoveToScene(PersistentScene);
    }

    /// <summary>Unloads every scene but the persistent one and opens a fresh active scene.</summary>
    public Scene LoadScene(string name)
    {
        foreach (var s in _scenes.ToArray())
        {
            if (s.IsPersistent) continue;
            foreach (var o in s._roots.ToArray()) DestroyNow(o);
            s.Unloaded();
            _scenes.Remove(s);
        }
        ActiveScene = new Scene(this, name);
        _scenes.Insert(0, ActiveScene);
        return ActiveScene;
    }

    // ---------------- registration ----------------

    internal void Register(Component c)
    {
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
        if ((c.Callbacks & CallbackMask.PhysicsStep) != 0) c.SlotPhysics = _physicsList.Add(c);
        if ((c.Callbacks & CallbackMask.AfterPhysicsStep) != 0) c.SlotAfterPhysics = _afterPhysicsList.Add(c);
        if ((c.Callbacks & CallbackMask.Frame) != 0) c.SlotFrame = _frameList.Add(c);
        if ((c.Callbacks & CallbackMask.LateFrame) != 0) c.SlotLate = _lateList.Add(c);
    }

    internal void Unregister(Component c)
    {
        if (c.SlotPhysics >= 0) { _physicsList.Remove(c.SlotPhysics, c); c.SlotPhysics = -1; }
        if (c.SlotAfterPhysics >= 0) { _afterPhysicsList.Remove(c.SlotAfterPhysics, c); c.SlotAfterPhysics = -1; }
        if (c.SlotFrame >= 0) { _frameList.Remove(c.SlotFrame, c); c.SlotFrame = -1; }
        if (c.SlotLate >= 0) { _lateList.Remove(c.SlotLate, c); c.SlotLate = -1; }
    }

    /// <summary>Number of components receiving frame calls (diagnostics and benchmarks).</summary>
    public int ActiveFrameComponents => _frameList.Live;

    // ---------------- destroy ----------------

    internal void Destroy(EngineObject? o)
    {
        if (o is null || o.IsDestroyed || o.IsDestroyPending) return;
        o.IsDestroyPending = true;
        _destroyQueue.Add(o);
    }

    internal void DestroyNow(EngineObject? o)
    {
        if (o is null || o.IsDestroyed) return;
        o.IsDestroyPending = false;
        switch (o)
        {
            case SceneObject so:
                var parent = so.transform.parent;
                so.DestroyTree();
                parent?._children.Remove(so.transform);
                break;
            case Component c:
                c.DoDestroyed();
                c.gameObject.RemoveComponent(c);
                break;
        }
    }

    // ---------------- find ----------------

    internal SceneObject? FindObject(string name)
    {
        foreach (var s in _scenes)
            foreach (var r in s._roots)
            {
                var f = FindIn(r, name);
                if (f is not null) return f;
            }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o.activeSelf || o.IsDestroyed) return null;
        if (o.name == name) return o;
        foreach (var c in o.transform._children)
        {
            var f = FindIn(c.gameObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    internal T? FindComponent<T>() where T : class
    {
        foreach (var s in _scenes)
            foreach (var r in s._roots)
            {
                if (!r.activeSelf) continue;
                var f = r.GetComponentInChildren<T>();
                if (f is not null) return f;
            }
        return null;
    }

    internal T[] FindComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var s in _scenes)
            foreach (var r in s._roots)
                r.CollectInChildren(list, includeInactive: false);
        return list.ToArray();
    }

    // ---------------- main thread ----------------

    /// <summary>Queues work to run on the main thread at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action action) => _mainThread.Enqueue(action);

    private void RunPosted()
    {
        var n = _mainThread.Count;
        while (n-- > 0 && _mainThread.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e, "main-thread callback"); }
        }
    }

    // ---------------- the loop ----------------

    /// <summary>
    /// Runs one frame up to drawing. <paramref name="realDeltaSeconds"/> is the wall time since
    /// the previous frame. Order: posted callbacks and finished loads, input and UI routing,
    /// pending starts, fixed physics steps (each: see <see cref="RunPhysicsStep"/>), frame handlers, frame sequences, frame systems, late handlers, late systems.
    /// </summary>
    public void Update(double realDeltaSeconds)
    {
        MakeCurrent();
        var t = Time;
        t.frameCount++;
        var real = Math.Max(0, realDeltaSeconds);
        t.realtimeSinceStartup += real;
        var unscaled = (float)Math.Min(real, t.maximumDeltaTime);
        t.unscaledDeltaTime = unscaled;
        t.unscaledTime += unscaled;
        t.deltaTime = unscaled * t.timeScale;

        RunPosted();
        Assets.DeliverCompleted();
        RunSystems(FramePhase.BeforePhysics);
        RunStarts();

        // Fixed steps: as many as game time demands. The accumulator is clamped through
        // maximumDeltaTime above, so a long stall costs at most a third of a second of steps.
        if (t.timeScale > 0)
        {
            _accumulator += t.deltaTime;
            var stepTarget = t.time + t.deltaTime;
            while (_accumulator >= t.fixedDeltaTime - 1e-7)
            {
                _accumulator -= t.fixedDeltaTime;
                t.fixedTime += t.fixedDeltaTime;
                t.physicsStepCount++;
                t.inPhysicsStep = true;
                try { RunPhysicsStep(); }
                finally { t.inPhysicsStep = false; }
                RunStarts();
            }
            t.time = stepTarget;
        }

        _frameList.ForEach(static c => c.OnFrame(), "frame");
        var seqBefore = AllocationProfile.Enabled ? GC.GetAllocatedBytesForCurrentThread() : 0;
        Sequences.RunFrame();
        if (AllocationProfile.Enabled) AllocationProfile.Add(typeof(SequenceScheduler), "frame", GC.GetAllocatedBytesForCurrentThread() - seqBefore);
        RunSystems(FramePhase.AfterFrame);
        _lateList.ForEach(static c => c.OnLateFrame(), "late frame");
        RunSystems(FramePhase.AfterLateFrame);
    }

    /// <summary>
    /// One fixed physics step: step handlers, the registered worlds, their contact reports, after-step
    /// handlers, after-step systems, sequences waiting for the step. A world whose lookup or stepping fails
    /// is logged and skipped; the others still step.
    /// </summary>
    private void RunPhysicsStep()
    {
        _physicsList.ForEach(static c => c.OnPhysicsStep(), "physics step");

        var fixedDt = Time.fixedDeltaTime;
        _steppedWorlds.Clear();
        // A handler below may add or remove a registration: walk a fixed count, re-checking the bounds.
        var n = _worldSteps.Count;
        for (var i = 0; i < n && i < _worldSteps.Count; i++)
        {
            var ws = _worldSteps[i].step;
            try
            {
                ws.BeforeStep();
                var world = ws.World;
                if (world is null) continue;
                var dt = fixedDt * ws.StepScale;
                var sub = ws.SubSteps;
                if (!(dt > 0f) || sub <= 0) continue;
                if (!_steppedWorlds.Contains(world)) _steppedWorlds.Add(world);
                for (var k = 0; k < sub; k++) world.StepHoldingReports(dt, writeBack: k == sub - 1);
            }
            catch (Exception e) { Log.Exception(e, $"{ws.GetType().Name} (world step)"); }
        }
        for (var i = 0; i < _steppedWorlds.Count; i++)
        {
            try { _steppedWorlds[i].DeliverHeldReports(); }
            catch (Exception e) { Log.Exception(e, $"contact reports of scene '{_steppedWorlds[i].scene.name}'"); }
        }
        _steppedWorlds.Clear();

        _afterPhysicsList.ForEach(static c => c.OnAfterPhysicsStep(), "after physics step");
        RunSystems(FramePhase.AfterPhysicsStep);
        Sequences.RunPhysicsStep();
    }

    /// <summary>Finishes the frame after drawing: end-of-frame sequences, then queued destruction.</summary>
    public void EndFrame()
    {
        Sequences.RunEndOfFrame();
        FlushDestroyed();
    }

    /// <summary>Runs one whole frame of the given length without drawing (tests and headless runs).</summary>
    public void Frame(double realDeltaSeconds = 1.0 / 60.0)
    {
        Update(realDeltaSeconds);
        EndFrame();
    }

    /// <summary>Carries out the destructions asked for during the frame.</summary>
    public void FlushDestroyed()
    {
        while (_destroyQueue.Count > 0)
        {
            _destroyRunning.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var o in _destroyRunning) DestroyNow(o);
            _destroyRunning.Clear();
        }
        _physicsList.Compact();
        _afterPhysicsList.Compact();
        _frameList.Compact();
        _lateList.Compact();
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _startRunning.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var c in _startRunning)
        {
            c.StartQueued = false;
            // A component hidden before its start is queued again when it is next shown.
            if (c.IsDestroyed || !c.IsShown) continue;
            c.DoStarted();
        }
        _startRunning.Clear();
    }

    /// <summary>Tells the game the application went to the background (true) or came back (false).</summary>
    public void SetPaused(bool paused)
    {
        foreach (var h in Paused?.GetInvocationList() ?? Array.Empty<Delegate>())
        {
            try { ((Action<bool>)h)(paused); }
            catch (Exception e) { Log.Exception(e, "application pause handler"); }
        }
    }

    /// <summary>Quits: raises <see cref="Quitting"/>, destroys every object (persistent ones last), flushes the preferences.</summary>
    public void Dispose()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        MakeCurrent();
        try { Quitting?.Invoke(); } catch (Exception e) { Log.Exception(e, "quit handler"); }
        foreach (var s in _scenes.ToArray())
        {
            if (s.IsPersistent) continue;
            foreach (var o in s._roots.ToArray()) DestroyNow(o);
            s.Unloaded();
        }
        foreach (var o in PersistentScene._roots.ToArray()) DestroyNow(o);
        PersistentScene.Unloaded();
        _destroyQueue.Clear();
        try { Prefs?.Save(); } catch (Exception e) { Log.Exception(e, "saving preferences at exit"); }
        Assets.Dispose();
        if (_flowCurrent.Value == this) _flowCurrent.Value = null;
        if (_globalCurrent == this) _globalCurrent = null;
    }
}

/// <summary>
/// Diagnostics: bytes allocated by each component type's frame and step handlers while
/// <see cref="Enabled"/> is set (benchmarks and the allocation hunt; off in normal runs).
/// </summary>
public static class AllocationProfile
{
    public static bool Enabled;
    private static readonly Dictionary<(Type, string), long> Bytes = new();

    internal static void Add(Type t, string phase, long bytes)
    {
        if (bytes <= 0) return;
        var key = (t, phase);
        Bytes[key] = Bytes.GetValueOrDefault(key) + bytes;
    }

    public static void Clear() => Bytes.Clear();

    /// <summary>The heaviest allocators, largest first: "Type (phase): bytes".</summary>
    public static IEnumerable<(string what, long bytes)> Top(int n) =>
        Bytes.OrderByDescending(p => p.Value).Take(n).Select(p => ($"{p.Key.Item1.Name} ({p.Key.Item2})", p.Value));
}

/// <summary>
/// A list of components iterated once per frame. Removal leaves a hole that is skipped and
/// compacted after the frame, so components may hide or destroy themselves (or others) mid-iteration.
/// </summary>
internal sealed class ComponentList
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private readonly CallbackMask _kind;

    public ComponentList(CallbackMask kind) => _kind = kind;

    public int Live => _count - _holes;

    public int Add(Component c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = c;
        return _count++;
    }

    public void Remove(int slot, Component c)
    {
        if (slot < _count && _items[slot] == c) { _items[slot] = null; _holes++; }
    }

    public void ForEach(Action<Component> call, string phase)
    {
        var n = _count; // components added during the pass wait for the next one
        var profile = AllocationProfile.Enabled;
        for (var i = 0; i < n; i++)
        {
            var c = _items[i];
            if (c is null || !c.IsShown) continue;
            var before = profile ? GC.GetAllocatedBytesForCurrentThread() : 0;
            try { call(c); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} on '{c.gameObject.name}' ({phase})"); }
            if (profile) AllocationProfile.Add(c.GetType(), phase, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }

    public void Compact()
    {
        if (_holes == 0) return;
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            _items[w] = c;
            switch (_kind)
            {
                case CallbackMask.PhysicsStep: c.SlotPhysics = w; break;
                case CallbackMask.AfterPhysicsStep: c.SlotAfterPhysics = w; break;
                case CallbackMask.Frame: c.SlotFrame = w; break;
                default: c.SlotLate = w; break;
            }
            w++;
        }
        for (var i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = 0;
    }

}
