using System.Numerics;
using MergeTurrets.Engine.Core;

namespace MergeTurrets.UI;

/// <summary>
/// A button's call for attention: while playing it swells in short double beats, on
/// unscaled time. It can be restarted, played and paused; paused, it leaves the scale as it is.
/// </summary>
public sealed class AttentionPulse : Behaviour
{
    public float Period = 1.6f;
    public float Swell = 0.1f;

    public bool IsPlaying { get; private set; }

    private float time;

    public void Restart()
    {
        time = 0f;
        Apply();
    }

    public void Play() => IsPlaying = true;

    public void Pause()
    {
        IsPlaying = false;
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        time += Time.UnscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        // The first third of each period is the burst; the rest is still.
        float phase = Period > 0f ? (time % Period) / Period : 0f;
        float burst = phase < 0.35f ? MathF.Sin(phase / 0.35f * MathF.PI) : 0f;
        float s = 1f + Swell * burst;
        // Two quick beats within the burst.
        s += Swell * 0.5f * burst * MathF.Sin(phase / 0.35f * MathF.PI * 2f);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
