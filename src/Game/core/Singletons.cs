using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Persistent singleton base of the game's managers: one component per type, found in the loaded
/// scenes or created on first use, and never recreated once destroyed (the application is quitting).
/// </summary>
public abstract class SingletonDontDestroy<T> : Component where T : Component, new()
{
    public static T? Instance => SingletonSlot<T>.Get(logged: true);

    /// <summary>True while an instance exists (does not create one).</summary>
    public static bool HasInstance => SingletonSlot<T>.HasInstance;

    /// <summary>The instance when one exists, else null; never creates one (for code that does without the singleton).</summary>
    public static T? Existing => HasInstance ? Instance : null;

    protected override void OnDestroyed() => SingletonSlot<T>.Quit(gameObject.scene?.Runtime);
}

/// <summary>The same mechanism for the bike core's managers, without log messages.</summary>
public abstract class SingletonDontDestroyBase<T> : Component where T : Component, new()
{
    public static T? Instance => SingletonSlot<T>.Get(logged: false);

    public static bool HasInstance => SingletonSlot<T>.HasInstance;

    /// <summary>The instance when one exists, else null; never creates one.</summary>
    public static T? Existing => HasInstance ? Instance : null;

    protected override void OnDestroyed() => SingletonSlot<T>.Quit(gameObject.scene?.Runtime);
}

/// <summary>
/// The one instance of a singleton type T in the current runtime, its creation guard and its quitting
/// flag. Each runtime has its own slots, so a new engine (a test, a second run) starts with none.
/// </summary>
internal static class SingletonSlot<T> where T : Component, new()
{
    private sealed class Slot
    {
        public T? instance;
        public readonly object gate = new();
        public bool applicationIsQuitting;
    }

    /// <summary>The slot last looked up, with its runtime (most lookups come from the same runtime).</summary>
    private sealed record Last(Runtime rt, Slot slot);
    private static Last? _last;

    private static Slot? Current() => Of(Runtime.Current);

    private static Slot? Of(Runtime? rt)
    {
        if (rt is null) return null;
        var last = _last;
        if (last is not null && ReferenceEquals(last.rt, rt)) return last.slot;
        var slot = rt.GetOrAddService(static () => new Slot());
        _last = new Last(rt, slot);
        return slot;
    }

    public static bool HasInstance => Current() is { } s && s.instance.Alive() && !s.applicationIsQuitting;

    /// <summary>Set when an instance is destroyed; afterwards nothing is found or created in that runtime.</summary>
    public static void Quit(Runtime? of)
    {
        if (Of(of ?? Runtime.Current) is { } s) s.applicationIsQuitting = true;
    }

    public static T? Get(bool logged)
    {
        var s = Current() ?? throw new InvalidOperationException($"{typeof(T).Name}.Instance used without a running engine.");
        if (s.applicationIsQuitting)
        {
            if (logged) Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
            return null;
        }
        lock (s.gate)
        {
            if (s.instance is null)
            {
                s.instance = SceneObject.FindObjectOfType<T>();
                if (logged && SceneObject.FindObjectsOfType<T>().Length > 1)
                {
                    Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                    return s.instance;
                }
                s.instance ??= Create();
            }
            return s.instance;
        }
    }

    /// <summary>Makes "[singleton]TypeName", kept across scene changes.</summary>
    private static T Create()
    {
        var rt = Runtime.Current ?? throw new InvalidOperationException($"{typeof(T).Name}.Instance used without a running engine.");
        var o = new SceneObject("[singleton]" + typeof(T).Name, null, rt.ActiveScene);
        SceneObject.DontDestroyOnLoad(o);
        return o.AddComponent<T>();
    }
}
