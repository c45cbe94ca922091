namespace MotoKestrel.Engine;

/// <summary>
/// The clocks of one runtime. Game time advances by the frame time × <see cref="timeScale"/>;
/// unscaled time by the frame time; real time by the wall clock the host reports.
/// Physics steps are fixed (<see cref="fixedDeltaTime"/>) and run as often as game time demands.
/// </summary>
public sealed class TimeState
{
    /// <summary>Longest frame time the loop accepts; a longer stall is treated as this long so physics never spirals.</summary>
    public float maximumDeltaTime = 1f / 3f;

    private float _timeScale = 1f;
    private readonly List<object> _holds = new();

    /// <summary>
    /// The time scale game time runs at: 0 while anything holds the clock (<see cref="Hold"/>), else the
    /// last value set. A value set while the clock is held is kept and takes effect when the last hold goes,
    /// so a screen that froze the game over a running race gives back exactly the scale the game asked for.
    /// </summary>
    public float timeScale
    {
        get => _holds.Count > 0 ? 0f : _timeScale;
        set => _timeScale = value;
    }

    /// <summary>The scale set by the game, whether or not the clock is held now.</summary>
    public float requestedTimeScale => _timeScale;

    /// <summary>Whether anything holds the clock at 0.</summary>
    public bool isHeld => _holds.Count > 0;

    /// <summary>Freezes game time (scale 0) until <see cref="Release"/> with the same key; holding twice with one key counts once.</summary>
    public void Hold(object key)
    {
        if (!_holds.Contains(key)) _holds.Add(key);
    }

    /// <summary>Lets go of a hold; the clock runs again at the requested scale once no hold is left.</summary>
    public void Release(object key) => _holds.Remove(key);

    public float fixedDeltaTime = 0.02f;

    public float deltaTime;
    public float unscaledDeltaTime;
    public double time;
    public double unscaledTime;
    public double fixedTime;
    public double realtimeSinceStartup;
    public long frameCount;
    public long physicsStepCount;
    public bool inPhysicsStep;

    /// <summary>Frames per second the host aims for; -1 lets it run at the display's pace.</summary>
    public int targetFrameRate = -1;
}

/// <summary>Static access to the current runtime's clocks, in the vocabulary the game code uses.</summary>
public static class Time
{
    private static TimeState S => Runtime.Current?.Time ?? Fallback;
    private static readonly TimeState Fallback = new();

    /// <summary>Seconds of game time since the last frame (inside a physics step: the fixed step).</summary>
    public static float deltaTime => S.inPhysicsStep ? S.fixedDeltaTime : S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }
    public static float timeScale { get => S.timeScale; set => S.timeScale = Math.Max(0f, value); }
    public static float time => (float)(S.inPhysicsStep ? S.fixedTime : S.time);
    public static float unscaledTime => (float)S.unscaledTime;
    public static float fixedTime => (float)S.fixedTime;
    public static float realtimeSinceStartup => (float)S.realtimeSinceStartup;
    public static long frameCount => S.frameCount;
    public static int targetFrameRate { get => S.targetFrameRate; set => S.targetFrameRate = value; }
    public static bool inFixedTimeStep => S.inPhysicsStep;
}
