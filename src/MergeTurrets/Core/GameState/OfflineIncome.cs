namespace MergeTurrets.Core;

/// <summary>
/// Where the game manager's minute tick reports the minutes since the previous tick. The offline
/// manager registers itself in <see cref="OfflineIncome.Current"/>; until one exists the minutes
/// are dropped.
/// </summary>
public interface IOfflineIncome
{
    void OfflinePopupCheck(int minutesSpentOffline);
}

public static class OfflineIncome
{
    public static IOfflineIncome? Current { get; set; }
}
