using MergeTurrets.Engine.Core;
using PelkoGames;

namespace MergeTurrets.Balls;

/// <summary>
/// The haptic pacing shared by every ball: at most one pulse per 0.2 s of hits, and pulses less
/// than 0.4 s apart build a streak that raises the pulse's frequency. One object in the scene
/// advances the timers each frame.
/// </summary>
public sealed class BallHitTimer : Behaviour
{
    public const float hapticTime = 0.2f;
    public const float hapticFrequencyIncreaseTime = 0.4f;

    public static float hapticTimer;
    public static float hapticFreqTimer;
    public static int shotTime;
    public static bool canActivateHaptic;
    public static bool canIncreaseFreq;

    protected override void Update()
    {
        hapticTimer += Time.DeltaTime;
        hapticFreqTimer += Time.DeltaTime;
        canActivateHaptic = hapticTimer > hapticTime;
        canIncreaseFreq = hapticFreqTimer < hapticFrequencyIncreaseTime;
    }

    /// <summary>
    /// A ball was hit: one pulse if the pacing allows, its frequency rising from
    /// <paramref name="minFreq"/> to <paramref name="maxFreq"/> over a streak of <paramref name="maxHit"/> pulses.
    /// </summary>
    public static void Hit(float minFreq, float maxFreq, int maxHit)
    {
        if (!canIncreaseFreq) shotTime = 0;
        if (!canActivateHaptic) return;
        hapticFreqTimer = 0f;
        if (canIncreaseFreq) shotTime++;
        hapticTimer = 0f;
        HapticManager.Instance?.ActivateHapticFrequency(Frequency(minFreq, maxFreq, maxHit));
    }

    /// <summary>The pulse frequency of the current streak.</summary>
    public static float Frequency(float minFreq, float maxFreq, int maxHit)
    {
        float t = maxHit > 0 ? Math.Clamp(shotTime / (float)maxHit, 0f, 1f) : 1f;
        return minFreq + (maxFreq - minFreq) * t;
    }

    /// <summary>Back to a quiet start, for tests and a new run.</summary>
    public static void ResetState()
    {
        hapticTimer = 0f;
        hapticFreqTimer = 0f;
        shotTime = 0;
        canActivateHaptic = false;
        canIncreaseFreq = false;
    }
}
