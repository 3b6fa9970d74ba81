using MergeTurrets.Core;
using MergeTurrets.Platform;

namespace MergeTurrets.Progression;

/// <summary>Seconds of income per level-up, from minSeconds at level 0 to maxSeconds at progressToReachMax (remote key "ProgressSeconds").</summary>
[Serializable]
public class ProgressTargetSecond
{
    public float minSeconds = 30;
    public float maxSeconds = 240;
    public int progressToReachMax = 30;

    /// <summary>The record of this run, read on first use.</summary>
    public static ProgressTargetSecond? Instance;

    public static ProgressTargetSecond Parse(string? json)
    {
        var parsed = ConfigJson.TryParse<ProgressTargetSecond>(json, "ProgressSeconds") ?? new ProgressTargetSecond();
        if (parsed.progressToReachMax <= 0)
        {
            CrashReporter.Log("ProgressSeconds progressToReachMax " + parsed.progressToReachMax + " is not above 0, using 1");
            parsed.progressToReachMax = 1;
        }
        return parsed;
    }

    public static ProgressTargetSecond Load() => Parse(MergeTurrets.Core.RemoteConfigManager.GetJsonString(MergeTurrets.Core.RemoteConfigKeys.PROGRESS_SECONDS));

    /// <summary>Linear from min to max by progress ÷ progressToReachMax, clamped to 0..1.</summary>
    public float Interpolate(int progress)
    {
        float t = Math.Clamp((float)progress / progressToReachMax, 0f, 1f);
        return minSeconds + (maxSeconds - minSeconds) * t;
    }

    public static float GetProgressTargetSecond(int progress)
    {
        Instance ??= Load();
        return Instance.Interpolate(progress);
    }
}
