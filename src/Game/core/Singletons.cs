using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Persistent singleton base of the game's managers: one component per type, found in the loaded
/// scenes or created on first use, and never recreated once destroyed (the application is quitting).
/// </summary>
public abstract class SingletonDontDestroy<T> : Component where T : Component, new()
{
    private static T? _instance;
    private static object _lock = new();
    private static bool applicationIsQuitting;

    static SingletonDontDestroy() => Runtime.StaticStateReset += Reset;

    private static void Reset()
    {
        _instance = null;
        _lock = new object();
        applicationIsQuitting = false;
    }

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (_lock)
            {
                if (_instance is null)
                {
                    _instance = SceneObject.FindObjectOfType<T>();
                    if (SceneObject.FindObjectsOfType<T>().Length > 1)
                    {
                        Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                        return _instance;
                    }
                    if (_instance is null) _instance = SingletonFactory.Create<T>();
                }
                return _instance;
            }
        }
    }

    /// <summary>True while an instance exists (does not create one).</summary>
    public static bool HasInstance => _instance.Alive() && !applicationIsQuitting;

    protected override void OnDestroyed() => applicationIsQuitting = true;
}

/// <summary>The same mechanism for the bike core's managers, without log messages.</summary>
public abstract class SingletonDontDestroyBase<T> : Component where T : Component, new()
{
    private static T? _instance;
    private static object _lock = new();
    private static bool applicationIsQuitting;

    static SingletonDontDestroyBase() => Runtime.StaticStateReset += Reset;

    private static void Reset()
    {
        _instance = null;
        _lock = new object();
        applicationIsQuitting = false;
    }

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting) return null;
            lock (_lock)
            {
                if (_instance is null)
                {
                    _instance = SceneObject.FindObjectOfType<T>();
                    if (_instance is null) _instance = SingletonFactory.Create<T>();
                }
                return _instance;
            }
        }
    }

    public static bool HasInstance => _instance.Alive() && !applicationIsQuitting;

    protected override void OnDestroyed() => applicationIsQuitting = true;
}

internal static class SingletonFactory
{
    /// <summary>Makes "[singleton]TypeName", kept across scene changes.</summary>
    public static T Create<T>() where T : Component, new()
    {
        var rt = Runtime.Current ?? throw new InvalidOperationException($"{typeof(T).Name}.Instance used without a running engine.");
        var o = new SceneObject("[singleton]" + typeof(T).Name, null, rt.ActiveScene);
        SceneObject.DontDestroyOnLoad(o);
        return o.AddComponent<T>();
    }
}
