namespace MotoKestrel.Engine;

/// <summary>
/// A value animated over time: a property of an object (position, scale, rotation, alpha, colour),
/// a plain number, or a <see cref="TweenSequence"/> of other tweens. Made by <see cref="Tweens"/>
/// and run by the runtime's <see cref="TweenManager"/> from the frame it was made in; configured
/// with the <c>Set…</c>/<c>On…</c> methods of <see cref="TweenSettings"/> before its first frame.
/// <para>
/// Timeline: the delay, then <see cref="Loops"/> passes of <see cref="Duration"/> seconds each.
/// Start values are read when the delay is over, so a tween made now picks up whatever the
/// object looks like when it really begins. Game-time tweens stand still while the time scale is 0;
/// real-time ones (<c>SetUpdate(true)</c>) keep running (menus of a frozen race).
/// </para>
/// <para>
/// The ease is <see cref="Ease.OutQuad"/> unless set (sequences, punches and delays: linear).
/// </para>
/// <para>
/// A tween whose target (see <c>SetTarget</c>; the transform or component for the factories) has been
/// destroyed stops itself quietly, without its completion callback. An exception thrown while it
/// runs is logged and stops that tween only.
/// </para>
/// </summary>
public abstract class Tween
{
    internal TweenManager? Manager;
    internal int Slot = -1;
    internal TweenSequence? Parent;

    internal float DurationValue;
    internal float DelayValue;
    internal int LoopsValue = 1;
    internal LoopType LoopTypeValue;
    internal Ease EaseValue = Ease.OutQuad;
    internal Func<float, float>? CustomEase;
    internal bool RealTime;
    internal object? TargetValue;
    internal Action? CompleteAction, UpdateAction, KillAction, StepCompleteAction;

    private double _position;
    private bool _started;
    private bool _active = true;
    private bool _paused;
    private bool _complete;
    private int _lastLoop = -1;

    protected Tween(float duration)
    {
        DurationValue = MathF.Max(0f, duration);
    }

    /// <summary>Seconds of one pass, without delay or loops.</summary>
    public float Duration => DurationValue;
    public float Delay => DelayValue;
    /// <summary>Number of passes; −1 repeats for ever.</summary>
    public int Loops => LoopsValue;
    public LoopType LoopType => LoopTypeValue;
    public Ease Ease => EaseValue;
    /// <summary>True when the tween runs on real (unscaled) time.</summary>
    public bool IsRealTime => RealTime;
    public object? Target => TargetValue;

    /// <summary>True until the tween has completed or been killed.</summary>
    public bool IsActive => _active;
    public bool IsPlaying => _active && !_paused;
    public bool IsPaused => _paused;
    /// <summary>True once it ran to its end (not when it was killed part-way).</summary>
    public bool IsComplete => _complete;
    /// <summary>Seconds since it began, its delay included.</summary>
    public float Elapsed => (float)_position;
    /// <summary>Whether the delay is over and start values have been taken.</summary>
    public bool HasStarted => _started;

    /// <summary>Delay plus all passes; infinity for endless loops.</summary>
    public float FullDuration => LoopsValue < 0 ? float.PositiveInfinity : DelayValue + DurationValue * LoopsValue;

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!_active) return;
        if (complete)
        {
            Finish();
            return;
        }
        Stop();
    }

    /// <summary>Jumps to the end and completes (as <c>Kill(true)</c>). Endless loops end after their first pass.</summary>
    public void Complete() => Kill(true);

    /// <summary>For timed sequences: <c>yield return tween.WaitForCompletion();</c> resumes once the tween has completed or been killed.</summary>
    public Wait WaitForCompletion() => new WaitWhile(() => _active);

    public void Pause() => _paused = true;
    public void Play() => _paused = false;

    // ---------------- subclass hooks ----------------

    /// <summary>Called once when the delay is over, before the first <see cref="Apply"/>: read start values here.</summary>
    protected virtual void Begin() { }

    /// <summary>
    /// Shows the tween at eased progress <paramref name="eased"/> (0..1, may overshoot for back and
    /// elastic curves) of pass <paramref name="loop"/> (0-based; incremental loops build on it).
    /// </summary>
    protected abstract void Apply(float eased, int loop);

    /// <summary>Called when the tween stops for any reason (completion or kill).</summary>
    private protected virtual void Stopped() { }

    /// <summary>Whether this tween acts on <paramref name="target"/> (its own target, or one of a sequence's).</summary>
    internal virtual bool Touches(object target) => Matches(TargetValue, target);

    internal static bool Matches(object? mine, object target)
    {
        if (mine is null) return false;
        if (ReferenceEquals(mine, target)) return true;
        // Killing by scene object covers tweens of its transform and of its components.
        if (target is SceneObject so)
            return (mine is Transform t && t.gameObject == so) || (mine is Component c && c.gameObject == so);
        return false;
    }

    internal bool TargetGone => IsGone(TargetValue);

    internal static bool IsGone(object? target) => target switch
    {
        EngineObject eo => eo.IsDestroyed,
        Transform t => t.gameObject is null || t.gameObject.IsDestroyed,
        _ => false,
    };

    // ---------------- running ----------------

    /// <summary>Advances a top-level tween; returns true when it is done and leaves the manager.</summary>
    internal bool Advance(float dt)
    {
        if (!_active) return true;
        if (_paused) return false;
        if (TargetGone)
        {
            Stop();
            return true;
        }
        _position += dt;
        bool finished;
        try { finished = Render(_position); }
        catch (Exception e)
        {
            Log.Exception(e, $"tween of {TargetValue?.ToString() ?? "no target"}");
            Stop();
            return true;
        }
        if (finished) Finish();
        return !_active;
    }

    /// <summary>
    /// Shows the tween at <paramref name="time"/> seconds after it began (delay included; may go
    /// backwards inside a yo-yo sequence). Returns true when the end is reached.
    /// </summary>
    internal bool Render(double time)
    {
        if (time < DelayValue)
        {
            if (!_started) return false;
            time = DelayValue;
        }
        if (!_started)
        {
            _started = true;
            Begin();
        }
        var t = time - DelayValue;
        int loop;
        float frac;
        var finished = false;
        if (DurationValue <= 0f)
        {
            loop = Math.Max(1, LoopsValue) - 1;
            frac = 1f;
            finished = true;
        }
        else if (LoopsValue < 0)
        {
            var n = Math.Floor(t / DurationValue);
            loop = n > int.MaxValue ? int.MaxValue : (int)n;
            frac = (float)((t - n * DurationValue) / DurationValue);
        }
        else
        {
            var total = (double)DurationValue * LoopsValue;
            if (t >= total)
            {
                loop = LoopsValue - 1;
                frac = 1f;
                finished = true;
            }
            else
            {
                loop = Math.Min(LoopsValue - 1, (int)(t / DurationValue));
                frac = (float)((t - (double)loop * DurationValue) / DurationValue);
            }
        }
        if (LoopTypeValue == LoopType.Yoyo && (loop & 1) == 1) frac = 1f - frac;
        var eased = CustomEase is not null ? CustomEase(frac) : Easing.Evaluate(EaseValue, frac);

        if (loop != _lastLoop)
        {
            var passed = _lastLoop >= 0 && loop > _lastLoop;
            _lastLoop = loop;
            if (passed) Invoke(StepCompleteAction, "step-complete callback");
        }
        Apply(eased, loop);
        Invoke(UpdateAction, "update callback");
        return finished;
    }

    /// <summary>Time at which a finite tween ends (an endless one: after its first pass).</summary>
    internal double EndTime => DelayValue + (double)DurationValue * Math.Max(1, LoopsValue);

    private void Finish()
    {
        if (!_active) return;
        if (!TargetGone)
        {
            try { Render(EndTime); }
            catch (Exception e) { Log.Exception(e, $"tween of {TargetValue?.ToString() ?? "no target"}"); }
        }
        _complete = true;
        _active = false;
        Manager?.Remove(this);
        Invoke(StepCompleteAction, "step-complete callback");
        Invoke(CompleteAction, "completion callback");
        Stopped();
        Invoke(KillAction, "kill callback");
    }

    private void Stop()
    {
        if (!_active) return;
        _active = false;
        Manager?.Remove(this);
        Stopped();
        Invoke(KillAction, "kill callback");
    }

    /// <summary>Marks a sequence's child as ended together with its sequence (no callbacks but the kill callback).</summary>
    internal void StopAsChild(bool completed)
    {
        if (!_active) return;
        _complete = completed;
        _active = false;
        Stopped();
        Invoke(KillAction, "kill callback");
    }

    /// <summary>Runs a callback; a fault in it is logged and does not disturb the other tweens.</summary>
    internal static void Invoke(Action? action, string what)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { Log.Exception(e, $"tween {what}"); }
    }

    /// <summary>Timing settings may change only until the tween (or its sequence) has begun.</summary>
    internal bool Configurable(string what)
    {
        if (!_started && (Parent is null || !Parent.HasStarted)) return true;
        Log.Warning($"{what} on a tween that has already begun is ignored.");
        return false;
    }

    public override string ToString() => $"{GetType().Name}({TargetValue?.ToString() ?? "no target"}, {DurationValue}s{(LoopsValue != 1 ? $" ×{LoopsValue} {LoopTypeValue}" : "")})";
}

/// <summary>
/// The chainable settings of a tween. They return the tween with its own type, so
/// <c>Tweens.Sequence().SetLoops(-1).Append(…)</c> keeps a sequence.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.EaseValue = ease;
        tween.CustomEase = null;
        return tween;
    }

    /// <summary>Uses a custom curve: progress 0..1 in, eased progress out.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        tween.CustomEase = curve;
        return tween;
    }

    /// <summary>Number of passes (−1 for ever) and how each further pass runs.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (!tween.Configurable(nameof(SetLoops))) return tween;
        if (loops == 0 || loops < -1) loops = 1;
        if (loops < 0 && tween.Parent is not null)
        {
            Log.Warning("A tween inside a sequence cannot loop for ever; it plays once.");
            loops = 1;
        }
        tween.LoopsValue = loops;
        tween.LoopTypeValue = type;
        tween.Parent?.ChildChanged();
        return tween;
    }

    /// <summary>True: runs on real time and keeps going while the time scale is 0. False (default): game time.</summary>
    public static T SetUpdate<T>(this T tween, bool realTime) where T : Tween
    {
        if (tween.Parent is not null) Log.Warning("A tween inside a sequence runs on its sequence's clock.");
        tween.RealTime = realTime;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (!tween.Configurable(nameof(SetDelay))) return tween;
        tween.DelayValue = MathF.Max(0f, seconds);
        tween.Parent?.ChildChanged();
        return tween;
    }

    /// <summary>The object the tween acts on: a destroyed target stops it, and <see cref="Tweens.Kill"/> finds it by this.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.TargetValue = target;
        return tween;
    }

    /// <summary>Runs once when the tween reaches its end (not when killed without completing).</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.CompleteAction += action;
        return tween;
    }

    /// <summary>Runs after every frame in which the tween changed its value.</summary>
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween
    {
        tween.UpdateAction += action;
        return tween;
    }

    /// <summary>Runs at the end of each pass of a looping tween (and at its very end).</summary>
    public static T OnStepComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.StepCompleteAction += action;
        return tween;
    }

    /// <summary>Runs once when the tween stops for any reason: completed, killed, or its target destroyed.</summary>
    public static T OnKill<T>(this T tween, Action action) where T : Tween
    {
        tween.KillAction += action;
        return tween;
    }
}
