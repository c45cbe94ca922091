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

    protected override void OnDestroyed() => SingletonSlot<T>.Quit();
}

/// <summary>The same mechanism for the bike core's managers, without log messages.</summary>
public abstract class SingletonDontDestroyBase<T> : Component where T : Component, new()
{
    public static T? Instance => SingletonSlot<T>.Get(logged: false);

    public static bool HasInstance => SingletonSlot<T>.HasInstance;

    protected override void OnDestroyed() => SingletonSlot<T>.Quit();
}

/// <summary>The one instance of a singleton type T, its creation guard and its quitting flag.</summary>
internal static class SingletonSlot<T> where T : Component, new()
{
    private static T? _instance;
    private static object _lock = new();
    private static bool applicationIsQuitting;

    static SingletonSlot() => Runtime.StaticStateReset += Reset;

    private static void Reset()
    {
        _instance = null;
        _lock = new object();
        applicationIsQuitting = false;
    }

    public static bool HasInstance => _instance.Alive() && !applicationIsQuitting;

    /// <summary>Set when an instance is destroyed; afterwards nothing is found or created.</summary>
    public static void Quit() => applicationIsQuitting = true;

    public static T? Get(bool logged)
    {
        if (applicationIsQuitting)
        {
            if (logged) Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
            return null;
        }
        lock (_lock)
        {
            if (_instance is null)
            {
                _instance = SceneObject.FindObjectOfType<T>();
                if (logged && SceneObject.FindObjectsOfType<T>().Length > 1)
                {
                    Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                    return _instance;
                }
                _instance ??= Create();
            }
            return _instance;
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
