using MergeTurrets.Core;

namespace MergeTurrets.Balls;

/// <summary>What each strike of a chain lightning hands to a ball (remote key "LightningValues").</summary>
[Serializable]
public class LightningValues
{
    public float damage = 50f;
    public float multiplier = 1.05f;

    /// <summary>The remote record, or the built-in one when there is no usable remote one.</summary>
    public static LightningValues Load() => Parse(RemoteConfigManager.GetJsonString(RemoteConfigKeys.LIGHTNING_VALUES));

    /// <summary>The record of a text, or the defaults when there is none or it cannot be read.</summary>
    public static LightningValues Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return new LightningValues();
        var parsed = ConfigJson.TryParse<LightningValues>(json, "LightningValues");
        if (parsed is null) return new LightningValues();
        if (!float.IsFinite(parsed.damage)) parsed.damage = 50f;
        if (!float.IsFinite(parsed.multiplier)) parsed.multiplier = 1.05f;
        return parsed;
    }
}
