using MergeTurrets.Core;

namespace MergeTurrets.Balls;

/// <summary>The stun settings, remote record "IceValues".</summary>
[Serializable]
public class IceValues
{
    public const float DefaultStunTime = 2f;

    /// <summary>Length of a stun in seconds.</summary>
    public float stunTime = DefaultStunTime;

    /// <summary>The remote record, or the defaults when there is none or it cannot be read.</summary>
    public static IceValues Load()
    {
        string json = RemoteConfigManager.GetJsonString(RemoteConfigKeys.ICE_VALUES);
        var parsed = string.IsNullOrWhiteSpace(json) ? null : ConfigJson.TryParse<IceValues>(json, RemoteConfigKeys.ICE_VALUES);
        if (parsed is null || !float.IsFinite(parsed.stunTime) || parsed.stunTime < 0f) return new IceValues();
        return parsed;
    }
}
