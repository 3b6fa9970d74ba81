using MergeTurrets.Core;
using MergeTurrets.Platform;

namespace MergeTurrets.Board;

/// <summary>One step of the add-turret economy, valid up to a highest turret level.</summary>
[Serializable]
public class GunEconomyConfig
{
    public int incomeInterval = 30;
    public double minChangeRatio = 1;
    public double maxChangeRatio = 1.5;
    public int minSecondsToEarnNextGun = 30;
    public int maxSecondsToEarnNextGun = 60;
    public int gunCountUntilMaxSecondsToEarn;
    public int useOldEconomyBeforeGunLevel;
    public int useConfigUntilGunLevel = int.MaxValue;

    /// <summary>The step used when the configuration has none for the map: a plain 30–60 s economy.</summary>
    public static GunEconomyConfig Fallback { get; } = new()
    {
        incomeInterval = 30, minChangeRatio = 1, maxChangeRatio = 1.5,
        minSecondsToEarnNextGun = 30, maxSecondsToEarnNextGun = 60, gunCountUntilMaxSecondsToEarn = 10,
        useOldEconomyBeforeGunLevel = 8, useConfigUntilGunLevel = int.MaxValue,
    };
}

/// <summary>The economy steps of one map, by rising useConfigUntilGunLevel.</summary>
[Serializable]
public class GunEconomyConfigPerLevel
{
    public GunEconomyConfig[] data = Array.Empty<GunEconomyConfig>();
}

/// <summary>The add-turret economy of every map (remote key "NewGunEconomyConfig").</summary>
[Serializable]
public class GunEconomyConfigs
{
    public GunEconomyConfigPerLevel[] data = Array.Empty<GunEconomyConfigPerLevel>();

    public static GunEconomyConfigs Parse(string? json)
        => ConfigJson.TryParse<GunEconomyConfigs>(json, "NewGunEconomyConfig") ?? new GunEconomyConfigs();

    /// <summary>The steps of the map: row min(map, count − 1); row 0 with three crash-log lines when that fails.</summary>
    public GunEconomyConfig[] LevelConfig(int mapIndex)
    {
        try
        {
            return data[Math.Min(mapIndex, data.Length - 1)].data ?? throw new InvalidOperationException("row has no steps");
        }
        catch (Exception e)
        {
            CrashReporter.Log("Caught exception get levelConfig" + e.Message);
            CrashReporter.Log("data length" + (data is null ? "" : data.Length.ToString()) + " map " + mapIndex);
            CrashReporter.LogException(e);
            if (data is { Length: > 0 } && data[0]?.data is { } first) return first;
            return Array.Empty<GunEconomyConfig>();
        }
    }

    /// <summary>The steps of the map without the crash-log lines (empty when there are none), for readers that run often.</summary>
    public GunEconomyConfig[] LevelConfigQuiet(int mapIndex)
    {
        if (data is not { Length: > 0 }) return Array.Empty<GunEconomyConfig>();
        return data[Math.Clamp(mapIndex, 0, data.Length - 1)]?.data ?? Array.Empty<GunEconomyConfig>();
    }

    /// <summary>The first step of the map whose limit is at least the highest level, else the last step.</summary>
    public GunEconomyConfig CurrentConfig(int mapIndex, int highestLevel)
    {
        GunEconomyConfig[] steps = LevelConfig(mapIndex);
        if (steps.Length == 0) return GunEconomyConfig.Fallback;
        for (int i = 0; i < steps.Length; i++)
        {
            if (steps[i] is { } s && s.useConfigUntilGunLevel >= highestLevel) return s;
        }
        return steps[^1] ?? GunEconomyConfig.Fallback;
    }
}
