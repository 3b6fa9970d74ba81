namespace MergeTurrets.Engine.Tweening;

/// <summary>The ease curves: progress 0..1 in, shaped progress out (0 at 0 and 1 at 1 for every curve).</summary>
public static class Easing
{
    /// <summary>The overshoot of the back curves when a tween sets none.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>The curve a single tween uses when none is set.</summary>
    public const Ease TweenDefault = Ease.OutQuad;

    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.Default:
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: { if (t < 0.5f) return 4f * t * t * t; float u = 1f - t; return 1f - 4f * u * u * u; }
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return 0.5f * (1f - MathF.Cos(t * MathF.PI));
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InBack: return t * t * ((overshoot + 1f) * t - overshoot);
            case Ease.OutBack: { float u = t - 1f; return 1f + u * u * ((overshoot + 1f) * u + overshoot); }
            case Ease.InOutBack:
            {
                float s = overshoot * 1.525f;
                if (t < 0.5f) { float a = 2f * t; return 0.5f * a * a * ((s + 1f) * a - s); }
                float b = 2f * t - 2f;
                return 0.5f * (b * b * ((s + 1f) * b + s) + 2f);
            }
            case Ease.OutElastic:
            {
                const float period = 0.3f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t - period / 4f) * (2f * MathF.PI) / period) + 1f;
            }
            case Ease.OutBounce: return Bounce(t);
            default: return t;
        }
    }

    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>
    /// The shape of a punch: a swing that starts and ends at 0 and dies away. <paramref name="swings"/>
    /// half oscillations over the duration; <paramref name="elasticity"/> 1 swings as far back past the
    /// start as forward, 0 never crosses the start.
    /// </summary>
    public static float Punch(float t, int swings, float elasticity)
    {
        if (t <= 0f || t >= 1f) return 0f;
        if (swings < 1) swings = 1;
        float s = MathF.Sin(t * MathF.PI * swings);
        if (s < 0f) s *= Math.Clamp(elasticity, 0f, 1f);
        return s * (1f - t);
    }
}
