using MergeTurrets.Core;
using MergeTurrets.Engine.Services;

namespace MergeTurrets.Progression;

/// <summary>
/// The offline-income settings, remote record "OfflineData" (built-in copy in Resources). Only
/// the minute fields and the divisor shape the offer; the rest is carried for the popup.
/// </summary>
[Serializable]
public sealed class OfflineData
{
    public float rewardedMultiplier;
    public float minimumOfflineMoney;
    public float maximumOfflineMoney;
    /// <summary>The board earns one minute of income per this many minutes away.</summary>
    public int minuteIncomePerMinutesSpentOff;
    public int minimumHoursSpent;
    public int maximumHoursSpent;
    /// <summary>Fewest minutes away that earn an offer; where the diminishing rate starts.</summary>
    public int minimumMinutesSpent;
    /// <summary>Cap on the minutes counted; where the rate reaches one half.</summary>
    public int maximumMinutesSpent;

    /// <summary>The remote record, else the built-in one; a record with no usable divisor or minutes falls back too.</summary>
    public static OfflineData Load()
    {
        var remote = ConfigJson.TryParse<OfflineData>(RemoteConfigManager.GetJsonString(RemoteConfigKeys.OFFLINE_DATA), RemoteConfigKeys.OFFLINE_DATA);
        if (remote is not null && remote.IsUsable()) return remote;
        Log.Warning("OfflineData has no usable divisor or minute range; using the built-in record");
        var builtIn = ConfigJson.TryParse<OfflineData>(BuiltInResources.GetText(RemoteConfigKeys.OFFLINE_DATA), "built-in " + RemoteConfigKeys.OFFLINE_DATA);
        return builtIn is not null && builtIn.IsUsable() ? builtIn : new OfflineData(); // all zero: never an offer
    }

    /// <summary>
    /// A divisor above 0 and minutes that are not negative. Equal minimum and maximum are usable
    /// and mean "never an offer".
    /// </summary>
    public bool IsUsable() => minuteIncomePerMinutesSpentOff > 0 && minimumMinutesSpent >= 0 && maximumMinutesSpent >= minimumMinutesSpent;
}
