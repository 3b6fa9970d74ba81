namespace MergeTurrets.Engine.Core;

/// <summary>
/// Time as the engine hands it to behaviours. The host passes each frame's real duration into
/// <see cref="GameWorld.Tick"/>; nothing here reads a clock.
/// </summary>
public sealed class EngineTime
{
    /// <summary>Length of one physics step in seconds (50 steps per second of game time).</summary>
    public const float FixedStep = 1f / 50f;

    private float timeScale = 1f;

    /// <summary>Scale of game time against real time; 0 stops physics, scaled timers and scaled tweens.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Longest frame that counts for game time; a longer stall is clipped to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Game time of this frame (or <see cref="FixedDeltaTime"/> inside a physics step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Game time of this frame, scaled and clipped, whatever step is running.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real duration of this frame, unclipped.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime => FixedStep;

    /// <summary>Game seconds since the world started (stops at time scale 0).</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the world started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Game time covered by physics steps so far.</summary>
    public double FixedTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>Physics steps taken so far.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>True while physics-step callbacks and the world step run.</summary>
    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        FrameDeltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime) * timeScale;
        Time += FrameDeltaTime;
    }

    internal void CountFixedStep()
    {
        FixedStepCount++;
        FixedTime += FixedStep;
    }
}
