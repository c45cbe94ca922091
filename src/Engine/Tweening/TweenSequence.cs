namespace MotoKestrel.Engine;

/// <summary>
/// Tweens and callbacks placed on one timeline and played as one tween. <see cref="Append"/> puts a
/// tween after everything so far, <see cref="Join"/> starts it with the previously placed one,
/// <see cref="Insert"/> at a given second, <see cref="Prepend"/> before everything (shifting the rest).
/// A placed tween leaves the manager and is driven by the sequence only; its own delay counts as
/// part of its place on the timeline; its own update clock is ignored. Build the whole sequence in
/// the frame you create it: once it has begun, further placements are refused.
/// <para>
/// The sequence loops, eases and pauses as one. A placed tween's completion callback runs once per
/// pass of the sequence, when the playhead reaches its end; callbacks placed on the timeline run
/// whenever the playhead crosses them (also backwards in a yo-yo pass). When the sequence has no
/// target of its own it takes the first placed tween's, so that killing by target and a destroyed
/// target stop the whole sequence.
/// </para>
/// </summary>
public sealed class TweenSequence : Tween
{
    private struct Entry
    {
        public float At;
        public Tween? Tween;
        public Action? Callback;
        public bool DoneThisPass;
        public int Order;
    }

    private readonly List<Entry> _entries = new();
    private float _lastPlacedAt;
    private double _playhead = -1;
    private int _pass = -1;

    internal TweenSequence() : base(0f)
    {
        EaseValue = Ease.Linear;
    }

    /// <summary>Number of placed tweens and callbacks.</summary>
    public int Count => _entries.Count;

    public TweenSequence Append(Tween tween) => Place(DurationValue, tween);

    /// <summary>Starts <paramref name="tween"/> together with the most recently placed tween.</summary>
    public TweenSequence Join(Tween tween) => Place(_lastPlacedAt, tween);

    /// <summary>Places <paramref name="tween"/> at <paramref name="atSeconds"/> from the sequence's start.</summary>
    public TweenSequence Insert(float atSeconds, Tween tween) => Place(MathF.Max(0f, atSeconds), tween);

    /// <summary>Places <paramref name="tween"/> at the start and moves everything else back by its length.</summary>
    public TweenSequence Prepend(Tween tween)
    {
        if (!CanPlace(tween)) return this;
        var span = SpanOf(tween);
        Shift(span);
        return Place(0f, tween);
    }

    public TweenSequence AppendInterval(float seconds)
    {
        if (!CanPlace(null)) return this;
        DurationValue += MathF.Max(0f, seconds);
        return this;
    }

    public TweenSequence PrependInterval(float seconds)
    {
        if (!CanPlace(null)) return this;
        Shift(MathF.Max(0f, seconds));
        return this;
    }

    public TweenSequence AppendCallback(Action callback) => InsertCallback(DurationValue, callback);

    public TweenSequence InsertCallback(float atSeconds, Action callback)
    {
        if (!CanPlace(null)) return this;
        _entries.Add(new Entry { At = MathF.Max(0f, atSeconds), Callback = callback, Order = _entries.Count });
        DurationValue = MathF.Max(DurationValue, MathF.Max(0f, atSeconds));
        return this;
    }

    private TweenSequence Place(float at, Tween tween)
    {
        if (!CanPlace(tween)) return this;
        tween.Manager?.Remove(tween);
        tween.Parent = this;
        if (tween.LoopsValue < 0)
        {
            Log.Warning("A tween inside a sequence cannot loop for ever; it plays once.");
            tween.LoopsValue = 1;
        }
        TargetValue ??= tween.TargetValue;
        _entries.Add(new Entry { At = at, Tween = tween, Order = _entries.Count });
        _lastPlacedAt = at;
        DurationValue = MathF.Max(DurationValue, at + SpanOf(tween));
        return this;
    }

    private bool CanPlace(Tween? tween)
    {
        if (HasStarted || !IsActive)
        {
            Log.Warning("A tween sequence cannot change once it has begun.");
            return false;
        }
        if (tween is null) return true;
        if (tween == this || tween.Parent is not null || !tween.IsActive || tween.HasStarted || (tween is TweenSequence s && s.Contains(this)))
        {
            Log.Warning($"{tween} cannot be placed in this sequence (placed already, running, finished, or it holds the sequence).");
            return false;
        }
        return true;
    }

    private bool Contains(Tween t)
    {
        foreach (var e in _entries)
        {
            if (e.Tween == t) return true;
            if (e.Tween is TweenSequence s && s.Contains(t)) return true;
        }
        return false;
    }

    private static float SpanOf(Tween t) => t.DelayValue + t.DurationValue * Math.Max(1, t.LoopsValue);

    private void Shift(float by)
    {
        if (by <= 0f) return;
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            e.At += by;
            _entries[i] = e;
        }
        _lastPlacedAt += by;
        DurationValue += by;
    }

    /// <summary>A placed tween changed its delay or loops before the start: the length follows.</summary>
    internal void ChildChanged()
    {
        var d = 0f;
        foreach (var e in _entries) d = MathF.Max(d, e.At + (e.Tween is null ? 0f : SpanOf(e.Tween)));
        DurationValue = MathF.Max(DurationValue, d);
        Parent?.ChildChanged();
    }

    internal override bool Touches(object target)
    {
        if (Matches(TargetValue, target)) return true;
        foreach (var e in _entries)
            if (e.Tween is not null && e.Tween.Touches(target)) return true;
        return false;
    }

    protected override void Begin()
    {
        // Ordered by start (placement order for ties), so a tween that follows another on the same
        // property reads its start value after the earlier one has been brought to its end.
        _entries.Sort(static (a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Order.CompareTo(b.Order));
    }

    protected override void Apply(float eased, int loop)
    {
        var local = (double)eased * DurationValue;
        if (loop != _pass)
        {
            if (_pass >= 0)
            {
                // Close the pass that ended: bring everything to where it stopped, then open the next.
                var passEnd = LoopTypeValue == LoopType.Yoyo && (_pass & 1) == 1 ? 0.0 : DurationValue;
                Sweep(_playhead, passEnd);
                _playhead = passEnd;
                if (LoopTypeValue != LoopType.Yoyo) _playhead = -1;
                for (var i = 0; i < _entries.Count; i++)
                {
                    var e = _entries[i];
                    e.DoneThisPass = false;
                    _entries[i] = e;
                }
            }
            _pass = loop;
        }
        Sweep(_playhead, local);
        _playhead = local;
    }

    /// <summary>Moves the playhead from <paramref name="from"/> to <paramref name="to"/>, bringing every tween it passes up to date.</summary>
    private void Sweep(double from, double to)
    {
        var forward = to >= from;
        var lo = Math.Min(from, to);
        var hi = Math.Max(from, to);
        var n = _entries.Count;
        for (var k = 0; k < n; k++)
        {
            // Backwards, the later tweens are undone first so the earlier ones have the last word.
            var i = forward ? k : n - 1 - k;
            var e = _entries[i];
            if (e.Callback is not null)
            {
                var crossed = forward ? e.At > from && e.At <= to : e.At >= to && e.At < from;
                if (crossed) Invoke(e.Callback, "sequence callback");
                continue;
            }
            var tw = e.Tween!;
            if (!tw.IsActive || tw.TargetGone) continue;
            var span = SpanOf(tw);
            if (e.At > hi || e.At + span < lo) continue;
            var localTime = Math.Clamp(to - e.At, 0.0, span);
            if (localTime <= 0.0 && !tw.HasStarted && to < e.At) continue;
            var ended = tw.Render(localTime);
            if (ended && forward && !e.DoneThisPass)
            {
                e.DoneThisPass = true;
                _entries[i] = e;
                Invoke(tw.CompleteAction, "completion callback");
            }
        }
    }

    private protected override void Stopped()
    {
        foreach (var e in _entries) e.Tween?.StopAsChild(IsComplete);
    }
}
