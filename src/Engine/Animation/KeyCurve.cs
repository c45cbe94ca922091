namespace MotoKestrel.Engine.Animation;

/// <summary>How a key moves on to the next one.</summary>
public enum CurveKind : byte
{
    /// <summary>A straight line to the next key's value.</summary>
    Linear,
    /// <summary>Holds this key's value until the next key.</summary>
    Stepped,
    /// <summary>One of the engine's easing curves (<see cref="Ease"/>).</summary>
    Eased,
    /// <summary>A cubic Bézier from (0, 0) to (1, 1) with two control points, x = time fraction, y = value fraction.</summary>
    Bezier,
}

/// <summary>The curve from one key to the next.</summary>
public readonly struct KeyCurve
{
    public readonly CurveKind Kind;
    public readonly Ease Ease;
    public readonly float X1, Y1, X2, Y2;

    private KeyCurve(CurveKind kind, Ease ease, float x1, float y1, float x2, float y2)
    {
        Kind = kind; Ease = ease; X1 = x1; Y1 = y1; X2 = x2; Y2 = y2;
    }

    public static readonly KeyCurve Linear = new(CurveKind.Linear, Ease.Linear, 0, 0, 1, 1);
    public static readonly KeyCurve Stepped = new(CurveKind.Stepped, Ease.Linear, 0, 0, 1, 1);
    public static KeyCurve Eased(Ease e) => new(CurveKind.Eased, e, 0, 0, 1, 1);

    /// <summary>Control points with x in 0..1 (so the curve is a function of time); y may overshoot.</summary>
    public static KeyCurve Bezier(float x1, float y1, float x2, float y2) =>
        new(CurveKind.Bezier, Ease.Linear, Math.Clamp(x1, 0f, 1f), y1, Math.Clamp(x2, 0f, 1f), y2);

    /// <summary>Fraction of the way to the next value at time fraction <paramref name="t"/> (0..1).</summary>
    public float Evaluate(float t)
    {
        switch (Kind)
        {
            case CurveKind.Stepped: return 0f;
            case CurveKind.Eased: return Easing.Evaluate(Ease, t);
            case CurveKind.Bezier: return EvaluateBezier(t);
            default: return t;
        }
    }

    private float EvaluateBezier(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        // x(s) rises monotonically because both control x lie in 0..1: find s with x(s) = t by bisection.
        float lo = 0f, hi = 1f, s = t;
        for (var i = 0; i < 24; i++)
        {
            var x = Cubic(X1, X2, s);
            if (MathF.Abs(x - t) < 1e-6f) break;
            if (x < t) lo = s; else hi = s;
            s = 0.5f * (lo + hi);
        }
        return Cubic(Y1, Y2, s);
    }

    /// <summary>A cubic Bézier coordinate with end points 0 and 1.</summary>
    private static float Cubic(float p1, float p2, float s)
    {
        var u = 1f - s;
        return 3f * u * u * s * p1 + 3f * u * s * s * p2 + s * s * s;
    }
}
