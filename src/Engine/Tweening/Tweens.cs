using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine;

/// <summary>
/// Makes tweens on the current runtime. Every factory returns a running tween (it begins with the
/// next tween pass of the frame); chain settings on it at once:
/// <code>Tweens.Scale(t, 1f, 1f).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(Done);</code>
/// Transform factories use degrees for rotations and the transform as target; getter/setter
/// factories have no target unless one is set.
/// </summary>
public static partial class Tweens
{
    /// <summary>The current runtime's tween manager.</summary>
    public static TweenManager Manager =>
        TweenManager.Of(Runtime.Current ?? throw new InvalidOperationException("Tweens need a running engine (Runtime.Current is null)."));

    private static T Run<T>(T tween) where T : Tween
    {
        Manager.Add(tween);
        return tween;
    }

    // ---------------- values through getter and setter ----------------

    public static FloatTween To(Func<float> get, Action<float> set, float end, float duration) => Run(new FloatTween(get, set, end, duration));
    public static IntTween To(Func<int> get, Action<int> set, int end, float duration) => Run(new IntTween(get, set, end, duration));
    public static Vector2Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) => Run(new Vector2Tween(get, set, end, duration));
    public static ColorTween To(Func<Color> get, Action<Color> set, Color end, float duration) => Run(new ColorTween(get, set, end, duration));

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> every frame.</summary>
    public static FloatTween Value(float from, float to, float duration, Action<float> onValue)
    {
        var t = new FloatTween(null, onValue, to, duration);
        t.SetStart(from);
        return Run(t);
    }

    /// <summary>A whole number (a coin counter) from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> every frame.</summary>
    public static IntTween Value(int from, int to, float duration, Action<int> onValue)
    {
        var t = new IntTween(null, onValue, to, duration);
        t.SetStart(from);
        return Run(t);
    }

    // ---------------- transforms ----------------

    /// <summary>Moves to a world position.</summary>
    public static Vector2Tween Move(Transform t, Vector2 to, float duration) =>
        Run(new Vector2Tween(() => t.position, v => t.position = v, to, duration)).SetTarget(t);

    public static Vector2Tween MoveLocal(Transform t, Vector2 to, float duration) =>
        Run(new Vector2Tween(() => t.localPosition, v => t.localPosition = v, to, duration)).SetTarget(t);

    public static FloatTween MoveX(Transform t, float x, float duration) =>
        Run(new FloatTween(() => t.position.X, v => t.position = new Vector2(v, t.position.Y), x, duration)).SetTarget(t);

    public static FloatTween MoveY(Transform t, float y, float duration) =>
        Run(new FloatTween(() => t.position.Y, v => t.position = new Vector2(t.position.X, v), y, duration)).SetTarget(t);

    public static FloatTween MoveLocalX(Transform t, float x, float duration) =>
        Run(new FloatTween(() => t.localPosition.X, v => t.localPosition = new Vector2(v, t.localPosition.Y), x, duration)).SetTarget(t);

    public static FloatTween MoveLocalY(Transform t, float y, float duration) =>
        Run(new FloatTween(() => t.localPosition.Y, v => t.localPosition = new Vector2(t.localPosition.X, v), y, duration)).SetTarget(t);

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public static Vector2Tween Scale(Transform t, Vector2 to, float duration) =>
        Run(new Vector2Tween(() => t.localScale, v => t.localScale = v, to, duration)).SetTarget(t);

    /// <summary>Scales uniformly to <paramref name="to"/> on both axes.</summary>
    public static Vector2Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector2(to), duration);

    /// <summary>Turns the world rotation to <paramref name="degrees"/> (counter-clockwise), by the plain difference, not the shortest way.</summary>
    public static FloatTween Rotate(Transform t, float degrees, float duration) =>
        Run(new FloatTween(() => t.rotation, v => t.rotation = v, degrees, duration)).SetTarget(t);

    public static FloatTween RotateLocal(Transform t, float degrees, float duration) =>
        Run(new FloatTween(() => t.localRotation, v => t.localRotation = v, degrees, duration)).SetTarget(t);

    /// <summary>Shakes the local scale by <paramref name="punch"/> and settles back (button presses).</summary>
    public static PunchTween PunchScale(Transform t, Vector2 punch, float duration, int vibrato = 6, float elasticity = 0.6f) =>
        Run(new PunchTween(() => t.localScale, v => t.localScale = v, punch, duration, vibrato, elasticity)).SetTarget(t);

    /// <summary>Shakes the local position by <paramref name="punch"/> and settles back.</summary>
    public static PunchTween PunchPosition(Transform t, Vector2 punch, float duration, int vibrato = 6, float elasticity = 0.6f) =>
        Run(new PunchTween(() => t.localPosition, v => t.localPosition = v, punch, duration, vibrato, elasticity)).SetTarget(t);

    // ---------------- timing ----------------

    /// <summary>An empty sequence to fill with Append, Join, Insert and callbacks.</summary>
    public static TweenSequence Sequence() => Run(new TweenSequence());

    /// <summary>Runs <paramref name="callback"/> after <paramref name="seconds"/> (game time unless SetUpdate(true)).</summary>
    public static DelayTween Delay(float seconds, Action callback) => Run(new DelayTween(seconds)).OnComplete(callback);

    /// <summary>An empty stretch of time, for sequences.</summary>
    public static DelayTween Interval(float seconds) => Run(new DelayTween(seconds));

    // ---------------- control ----------------

    /// <summary>
    /// Stops every running tween on <paramref name="target"/>, including sequences holding one. A scene
    /// object stands for its transform and its components as well. Returns how many were stopped.
    /// </summary>
    public static int Kill(object target, bool complete = false) =>
        Runtime.Current?.GetService<TweenManager>()?.Kill(target, complete) ?? 0;

    public static bool IsTweening(object target) =>
        Runtime.Current?.GetService<TweenManager>()?.IsTweening(target) ?? false;

    public static void KillAll() => Runtime.Current?.GetService<TweenManager>()?.KillAll();
}
