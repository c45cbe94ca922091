namespace MotoKestrel.Engine;

/// <summary>
/// Runs the tweens of one runtime, once per frame after the frame handlers and timed sequences.
/// Game-time tweens advance by the scaled frame time, real-time ones by the unscaled frame time.
/// Tweens made while the manager runs (from a callback) begin on the next frame. The list is a
/// reused array whose holes are compacted after each pass, so running tweens allocate nothing.
/// Finished tween objects are deliberately not recycled: game code keeps tweens to kill them later,
/// and a recycled object would let such a stale reference stop an unrelated tween.
/// </summary>
public sealed class TweenManager : IRuntimeSystem
{
    private readonly Runtime _rt;
    private Tween?[] _items = new Tween?[64];
    private int _count;
    private int _holes;
    private bool _running;

    private TweenManager(Runtime rt) => _rt = rt;

    /// <summary>The runtime's tween manager, made and registered on first use.</summary>
    public static TweenManager Of(Runtime rt)
    {
        var m = rt.GetService<TweenManager>();
        if (m is not null) return m;
        m = new TweenManager(rt);
        rt.SetService(m);
        rt.AddSystem(m);
        return m;
    }

    /// <summary>Tweens running at top level (not counting the ones inside sequences).</summary>
    public int ActiveCount => _count - _holes;

    public void Run(FramePhase phase)
    {
        if (phase != FramePhase.AfterFrame) return;
        Update(_rt.Time.deltaTime, _rt.Time.unscaledDeltaTime);
    }

    /// <summary>Advances every tween by one frame: <paramref name="gameDelta"/> or <paramref name="realDelta"/> seconds by its clock.</summary>
    public void Update(float gameDelta, float realDelta)
    {
        _running = true;
        try
        {
            var n = _count;
            for (var i = 0; i < n; i++)
            {
                var t = _items[i];
                if (t is null) continue;
                if (t.Advance(t.RealTime ? realDelta : gameDelta)) Remove(t);
            }
        }
        finally { _running = false; }
        Compact();
    }

    internal void Add(Tween t)
    {
        if (t.Slot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        t.Manager = this;
        t.Slot = _count;
        _items[_count++] = t;
    }

    internal void Remove(Tween t)
    {
        var s = t.Slot;
        if (s < 0 || s >= _count || _items[s] != t) return;
        _items[s] = null;
        _holes++;
        t.Slot = -1;
        t.Manager = null;
    }

    /// <summary>Stops every tween acting on <paramref name="target"/> (see <see cref="Tweens.Kill"/>); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var killed = 0;
        var n = _count;
        for (var i = 0; i < n; i++)
        {
            var t = _items[i];
            if (t is null || !t.IsActive || !t.Touches(target)) continue;
            t.Kill(complete);
            killed++;
        }
        if (!_running) Compact();
        return killed;
    }

    public bool IsTweening(object target)
    {
        for (var i = 0; i < _count; i++)
        {
            var t = _items[i];
            if (t is not null && t.IsActive && t.Touches(target)) return true;
        }
        return false;
    }

    /// <summary>Stops every tween without completing it.</summary>
    public void KillAll()
    {
        var n = _count;
        for (var i = 0; i < n; i++) _items[i]?.Kill();
        if (!_running) Compact();
    }

    private void Compact()
    {
        if (_holes == 0) return;
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var t = _items[r];
            if (t is null) continue;
            t.Slot = w;
            _items[w++] = t;
        }
        for (var i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = 0;
    }
}
