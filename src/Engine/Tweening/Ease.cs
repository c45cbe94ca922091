namespace MotoKestrel.Engine;

/// <summary>Shape of a tween's progress over its duration.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    /// <summary>Pulls back a little before leaving.</summary>
    InBack,
    /// <summary>Overshoots the end a little, then settles (pop-ups, coin texts).</summary>
    OutBack,
    InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>How a tween with several loops runs each further loop.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,
    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo,
    /// <summary>Every loop continues from where the previous one ended (by the same change).</summary>
    Incremental,
}

/// <summary>The easing curves: each maps progress 0..1 to eased progress with f(0) = 0 and f(1) = 1.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootInOut = BackOvershoot * 1.525f;

    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return 0.5f * (1f - MathF.Cos(MathF.PI * t));
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { var u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { var u = 1f - t; return 1f - u * u * u * u; }
            case Ease.InOutQuart: { if (t < 0.5f) return 8f * t * t * t * t; var u = 1f - t; return 1f - 8f * u * u * u * u; }
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: { var u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t))
                    : 0.5f * (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f);
            case Ease.InBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack: { var u = t - 1f; return 1f + u * u * ((BackOvershoot + 1f) * u + BackOvershoot); }
            case Ease.InOutBack:
            {
                const float s = BackOvershootInOut;
                if (t < 0.5f) { var a = 2f * t; return 0.5f * a * a * ((s + 1f) * a - s); }
                var b = 2f * t - 2f;
                return 0.5f * (b * b * ((s + 1f) * b + s) + 2f);
            }
            case Ease.InElastic: return 1f - OutElastic(1f - t);
            case Ease.OutElastic: return OutElastic(t);
            case Ease.InOutElastic: return t < 0.5f ? 0.5f * (1f - OutElastic(1f - 2f * t)) : 0.5f * (1f + OutElastic(2f * t - 1f));
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * (1f + OutBounce(2f * t - 1f));
            default: return t;
        }
    }

    /// <summary>A decaying sine that starts fast and rings around 1 (period 0.3 of the duration).</summary>
    private static float OutElastic(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        const float period = 0.3f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t - period / 4f) * (2f * MathF.PI) / period) + 1f;
    }

    /// <summary>Four parabolic arcs of falling height, the last landing exactly on 1.</summary>
    private static float OutBounce(float t)
    {
        const float k = 7.5625f;
        if (t < 1f / 2.75f) return k * t * t;
        if (t < 2f / 2.75f) { t -= 1.5f / 2.75f; return k * t * t + 0.75f; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return k * t * t + 0.9375f; }
        t -= 2.625f / 2.75f;
        return k * t * t + 0.984375f;
    }
}
