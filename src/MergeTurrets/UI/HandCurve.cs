namespace MergeTurrets.UI;

/// <summary>
/// The tutorial hand's gesture over its step timer, repeating every <see cref="Period"/> seconds:
/// it appears on the start point and presses, glides to the end point (eased), holds there,
/// then fades and starts again. <see cref="Evaluate"/> is the share of the way travelled.
/// </summary>
public sealed class HandCurve
{
    public static readonly HandCurve Default = new();

    public float Period { get; init; } = 2.2f;
    public float PressEnd { get; init; } = 0.45f;
    public float MoveEnd { get; init; } = 1.45f;
    public float FadeStart { get; init; } = 1.9f;
    public float FadeIn { get; init; } = 0.15f;

    private float Local(float timer)
    {
        if (!float.IsFinite(timer) || timer <= 0f) return 0f;
        return timer % Period;
    }

    /// <summary>Share of the way from the start point to the end point.</summary>
    public float Evaluate(float timer)
    {
        float t = Local(timer);
        if (t <= PressEnd) return 0f;
        if (t >= MoveEnd) return 1f;
        float x = (t - PressEnd) / (MoveEnd - PressEnd);
        return x * x * (3f - 2f * x);
    }

    /// <summary>Opacity: fades in at the start of each round and out at its end.</summary>
    public float Alpha(float timer)
    {
        float t = Local(timer);
        if (t < FadeIn) return t / FadeIn;
        if (t > FadeStart) return Math.Clamp(1f - (t - FadeStart) / (Period - FadeStart), 0f, 1f);
        return 1f;
    }

    /// <summary>How far the finger is pressed down (0 up, 1 down): down while it drags, up at the end.</summary>
    public float Press(float timer)
    {
        float t = Local(timer);
        if (t < FadeIn) return 0f;
        if (t < PressEnd) return Math.Clamp((t - FadeIn) / (PressEnd - FadeIn) * 2f, 0f, 1f);
        if (t < MoveEnd + 0.1f) return 1f;
        return Math.Clamp(1f - (t - MoveEnd - 0.1f) / 0.2f, 0f, 1f);
    }

    /// <summary>A tap every second (0 up, 1 down), for the button's hand.</summary>
    public static float Tap(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) return 0f;
        float t = seconds % 1f;
        return t < 0.18f ? t / 0.18f : t < 0.36f ? 1f - (t - 0.18f) / 0.18f : 0f;
    }
}
