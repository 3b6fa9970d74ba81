using MergeTurrets.Core;
using MergeTurrets.Platform;

namespace MergeTurrets.Board;

/// <summary>One turret level of the catalogue.</summary>
[Serializable]
public class TurretDataInfo
{
    public float shootTime = 1f;
    public float range;
    public float dmg;
    public float multiplier = 1f;
    /// <summary>Short name shown beside "等级" + (level + 1).</summary>
    public string name = "";
}

/// <summary>The turret catalogue (remote key "TurretData"), indexed by turret level.</summary>
[Serializable]
public class TurretDataInfoWrapper
{
    public TurretDataInfo[] wrappedTurretDataInfo = Array.Empty<TurretDataInfo>();

    private static readonly TurretDataInfo Missing = new() { shootTime = 1f, range = 0f, dmg = 0f, multiplier = 1f };

    public int Count => wrappedTurretDataInfo.Length;

    /// <summary>The entry at <paramref name="index"/> clamped into the table; an inert entry for an empty table.</summary>
    public TurretDataInfo GetData(int index)
    {
        if (wrappedTurretDataInfo.Length == 0) return Missing;
        return wrappedTurretDataInfo[Math.Clamp(index, 0, wrappedTurretDataInfo.Length - 1)] ?? Missing;
    }

    /// <summary>Reads the catalogue; an unreadable or empty text gives an empty catalogue.</summary>
    public static TurretDataInfoWrapper Parse(string? json)
    {
        var parsed = ConfigJson.TryParse<TurretDataInfoWrapper>(json, "TurretData");
        if (parsed?.wrappedTurretDataInfo is null || parsed.wrappedTurretDataInfo.Length == 0)
        {
            if (parsed is not null) CrashReporter.Log("TurretData has no entries");
            return new TurretDataInfoWrapper();
        }
        return parsed;
    }
}
