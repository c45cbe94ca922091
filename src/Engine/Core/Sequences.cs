using System.Collections;

namespace MotoKestrel.Engine;

/// <summary>Base of the things a timed sequence can yield to wait on.</summary>
public abstract class Wait { }

/// <summary>Waits a number of seconds of game time (stands still while the time scale is 0).</summary>
public sealed class WaitSeconds : Wait
{
    public readonly float Seconds;
    public WaitSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Waits a number of seconds of real (unscaled) time.</summary>
public sealed class WaitRealSeconds : Wait
{
    public readonly float Seconds;
    public WaitRealSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitEndOfFrame : Wait
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Resumes right after the next physics step's handlers have run.</summary>
public sealed class WaitPhysicsStep : Wait
{
    public static readonly WaitPhysicsStep Instance = new();
}

/// <summary>Resumes on the first frame on which the condition holds (checked each frame).</summary>
public sealed class WaitUntil : Wait
{
    public readonly Func<bool> Condition;
    public WaitUntil(Func<bool> condition) => Condition = condition;
}

/// <summary>Resumes on the first frame on which the condition no longer holds.</summary>
public sealed class WaitWhile : Wait
{
    public readonly Func<bool> Condition;
    public WaitWhile(Func<bool> condition) => Condition = condition;
}

/// <summary>
/// A running timed sequence. Yield <c>null</c> to wait one frame, a <see cref="Wait"/>,
/// a nested <see cref="IEnumerator"/> (run to its end first) or another <see cref="Sequence"/>.
/// </summary>
public sealed class Sequence
{
    internal static readonly Sequence Finished = new(null, EmptyRoutine()) { IsDone = true };

    internal readonly Component? Owner;
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Kind;
    internal double WakeAt;
    internal Func<bool>? Condition;
    internal bool ConditionUntil;
    internal Sequence? Awaited;
    internal long FiledFrame;

    public bool IsDone { get; internal set; }

    internal Sequence(Component? owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    /// <summary>Stops the sequence; it never resumes.</summary>
    public void Stop() => IsDone = true;

    private static IEnumerator EmptyRoutine() { yield break; }
}

internal enum WaitKind { NextFrame, GameTime, RealTime, EndOfFrame, PhysicsStep, Condition, Sequence }

/// <summary>
/// Schedules timed sequences. Waiting sequences are held in lists per kind of wait and looked at
/// only at their point of the frame, so a waiting sequence costs no allocation.
/// </summary>
public sealed class SequenceScheduler
{
    private readonly Runtime _rt;
    private List<Sequence> _frame = new(), _frameNext = new();
    private List<Sequence> _physics = new(), _physicsNext = new();
    private List<Sequence> _endOfFrame = new(), _endNext = new();

    internal SequenceScheduler(Runtime rt) => _rt = rt;

    public int Count => _frame.Count + _physics.Count + _endOfFrame.Count;

    /// <summary>Starts a sequence without an owner: it runs until it ends or is stopped, whatever is shown.</summary>
    public Sequence StartDetached(IEnumerator routine) => Start(null, routine);

    internal Sequence Start(Component? owner, IEnumerator routine)
    {
        var s = new Sequence(owner, routine);
        Advance(s); // runs synchronously up to its first wait, as the engine's sequences do
        return s;
    }

    internal void StopAll(Component owner)
    {
        foreach (var s in _frame) if (s.Owner == owner) s.IsDone = true;
        foreach (var s in _physics) if (s.Owner == owner) s.IsDone = true;
        foreach (var s in _endOfFrame) if (s.Owner == owner) s.IsDone = true;
        foreach (var s in _frameNext) if (s.Owner == owner) s.IsDone = true;
        foreach (var s in _physicsNext) if (s.Owner == owner) s.IsDone = true;
        foreach (var s in _endNext) if (s.Owner == owner) s.IsDone = true;
    }

    private bool OwnerGone(Sequence s) => s.Owner is not null && (s.Owner.IsDestroyed || !s.Owner.IsShown);

    /// <summary>Runs the sequence until its next wait and files it in the list for that wait.</summary>
    private void Advance(Sequence s)
    {
        while (true)
        {
            if (s.IsDone || OwnerGone(s)) { s.IsDone = true; return; }
            if (s.Stack.Count == 0) { s.IsDone = true; return; }
            var top = s.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"sequence of {s.Owner?.GetType().Name ?? "engine"} on '{s.Owner?.gameObject?.name}'");
                s.IsDone = true;
                return;
            }
            if (!moved) { s.Stack.Pop(); continue; }
            var y = top.Current;
            s.FiledFrame = _rt.Time.frameCount;
            switch (y)
            {
                case null:
                    s.Kind = WaitKind.NextFrame; _frameNext.Add(s); return;
                case WaitSeconds w:
                    s.Kind = WaitKind.GameTime; s.WakeAt = _rt.Time.time + w.Seconds; _frameNext.Add(s); return;
                case WaitRealSeconds w:
                    s.Kind = WaitKind.RealTime; s.WakeAt = _rt.Time.realtimeSinceStartup + w.Seconds; _frameNext.Add(s); return;
                case WaitEndOfFrame:
                    s.Kind = WaitKind.EndOfFrame; _endNext.Add(s); return;
                case WaitPhysicsStep:
                    s.Kind = WaitKind.PhysicsStep; _physicsNext.Add(s); return;
                case WaitUntil u:
                    if (SafeCondition(s, u.Condition)) continue;
                    s.Kind = WaitKind.Condition; s.Condition = u.Condition; s.ConditionUntil = true; _frameNext.Add(s); return;
                case WaitWhile w:
                    if (!SafeCondition(s, w.Condition)) continue;
                    s.Kind = WaitKind.Condition; s.Condition = w.Condition; s.ConditionUntil = false; _frameNext.Add(s); return;
                case IEnumerator nested:
                    s.Stack.Push(nested); continue;
                case Sequence other:
                    if (other.IsDone) continue;
                    s.Kind = WaitKind.Sequence; s.Awaited = other; _frameNext.Add(s); return;
                default:
                    s.Kind = WaitKind.NextFrame; _frameNext.Add(s); return;
            }
        }
    }

    private static bool SafeCondition(Sequence s, Func<bool> c)
    {
        try { return c(); }
        catch (Exception e)
        {
            Log.Exception(e, $"sequence condition of {s.Owner?.GetType().Name ?? "engine"}");
            s.IsDone = true;
            return true;
        }
    }

    private bool Ready(Sequence s)
    {
        switch (s.Kind)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.GameTime: return _rt.Time.time >= s.WakeAt - 1e-9;
            case WaitKind.RealTime: return _rt.Time.realtimeSinceStartup >= s.WakeAt - 1e-9;
            case WaitKind.Condition: return SafeCondition(s, s.Condition!) == s.ConditionUntil;
            case WaitKind.Sequence: return s.Awaited!.IsDone;
            default: return true;
        }
    }

    /// <summary>Resumes the sequences waiting on frames, clocks and conditions. Called once per frame after the frame handlers.</summary>
    internal void RunFrame()
    {
        // Sequences filed during this pass wait for the next frame.
        (_frame, _frameNext) = (_frameNext, _frame);
        _frameNext.Clear();
        var list = _frame;
        for (var i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s.IsDone || OwnerGone(s)) { s.IsDone = true; continue; }
            // Nothing filed during this frame resumes before the next one.
            if (s.FiledFrame != _rt.Time.frameCount && Ready(s)) Advance(s);
            else _frameNext.Add(s);
        }
        list.Clear();
    }

    internal void RunPhysicsStep()
    {
        (_physics, _physicsNext) = (_physicsNext, _physics);
        _physicsNext.Clear();
        var list = _physics;
        for (var i = 0; i < list.Count; i++) Advance(list[i]);
        list.Clear();
    }

    internal void RunEndOfFrame()
    {
        (_endOfFrame, _endNext) = (_endNext, _endOfFrame);
        _endNext.Clear();
        var list = _endOfFrame;
        for (var i = 0; i < list.Count; i++) Advance(list[i]);
        list.Clear();
    }
}
