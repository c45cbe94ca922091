using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine;

/// <summary>
/// A tween of one value read through a getter and written through a setter. The start value is
/// read when the tween begins (after its delay) unless given with <see cref="SetStart"/>.
/// </summary>
public abstract class PropertyTween<T> : Tween where T : struct
{
    private readonly Func<T>? _get;
    private readonly Action<T> _set;
    private T _from;
    private T _to;
    private bool _hasStart;
    private bool _relative;

    protected PropertyTween(Func<T>? get, Action<T> set, T end, float duration) : base(duration)
    {
        _get = get;
        _set = set;
        _to = end;
    }

    public T StartValue => _from;
    public T EndValue => _to;

    /// <summary>Starts from this value instead of the current one.</summary>
    public PropertyTween<T> SetStart(T start)
    {
        _from = start;
        _hasStart = true;
        return this;
    }

    /// <summary>Treats the end value as a change added to the start value (move by, rotate by).</summary>
    public PropertyTween<T> SetRelative(bool relative = true)
    {
        _relative = relative;
        return this;
    }

    protected override void Begin()
    {
        if (!_hasStart) _from = _get is null ? default : _get();
        if (_relative) _to = Add(_from, _to);
    }

    protected override void Apply(float eased, int loop)
    {
        // Lerp extrapolates, so pass k of an incremental loop is the lerp at k + progress.
        var t = LoopTypeValue == LoopType.Incremental ? loop + eased : eased;
        _set(Lerp(_from, _to, t));
    }

    protected abstract T Lerp(T a, T b, float t);
    protected abstract T Add(T a, T b);
}

public sealed class FloatTween : PropertyTween<float>
{
    internal FloatTween(Func<float>? get, Action<float> set, float end, float duration) : base(get, set, end, duration) { }
    protected override float Lerp(float a, float b, float t) => a + (b - a) * t;
    protected override float Add(float a, float b) => a + b;
}

/// <summary>Whole numbers (coin counters): the value is rounded to the nearest integer at every step.</summary>
public sealed class IntTween : PropertyTween<int>
{
    internal IntTween(Func<int>? get, Action<int> set, int end, float duration) : base(get, set, end, duration) { }
    protected override int Lerp(int a, int b, float t) => (int)Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);
    protected override int Add(int a, int b) => a + b;
}

public sealed class Vector2Tween : PropertyTween<Vector2>
{
    internal Vector2Tween(Func<Vector2>? get, Action<Vector2> set, Vector2 end, float duration) : base(get, set, end, duration) { }
    protected override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;
}

/// <summary>Colours blend per channel, alpha included, clamped to 0..255.</summary>
public sealed class ColorTween : PropertyTween<Color>
{
    internal ColorTween(Func<Color>? get, Action<Color> set, Color end, float duration) : base(get, set, end, duration) { }

    protected override Color Lerp(Color a, Color b, float t) => new(
        Channel(a.R, b.R, t), Channel(a.G, b.G, t), Channel(a.B, b.B, t), Channel(a.A, b.A, t));

    protected override Color Add(Color a, Color b) => new(
        Math.Min(255, a.R + b.R), Math.Min(255, a.G + b.G), Math.Min(255, a.B + b.B), Math.Min(255, a.A + b.A));

    private static int Channel(byte a, byte b, float t) => Math.Clamp((int)MathF.Round(a + (b - a) * t), 0, 255);
}

/// <summary>A shake of a vector value around its start that dies away and ends exactly on the start.</summary>
public sealed class PunchTween : Tween
{
    private readonly Func<Vector2> _get;
    private readonly Action<Vector2> _set;
    private readonly Vector2 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector2 _base;

    internal PunchTween(Func<Vector2> get, Action<Vector2> set, Vector2 punch, float duration, int vibrato, float elasticity) : base(duration)
    {
        _get = get;
        _set = set;
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        EaseValue = Ease.Linear;
    }

    protected override void Begin() => _base = _get();

    protected override void Apply(float eased, int loop)
    {
        if (eased >= 1f)
        {
            _set(_base);
            return;
        }
        // Half-waves: the first swing goes the full punch, the swings back are scaled by the elasticity.
        var wave = MathF.Sin(MathF.PI * _vibrato * eased);
        if (wave < 0f) wave *= _elasticity;
        _set(_base + _punch * (wave * (1f - eased)));
    }
}

/// <summary>A tween that changes nothing: waits, then runs its completion callback.</summary>
public sealed class DelayTween : Tween
{
    internal DelayTween(float seconds) : base(seconds) => EaseValue = Ease.Linear;
    protected override void Apply(float eased, int loop) { }
}
