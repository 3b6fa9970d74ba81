namespace MergeTurrets.Maps;

/// <summary>
/// What the map loader needs from managers built elsewhere: the board parts that are reset on a
/// map change (turret manager, merge area). Each owner plugs itself in when it is created; an
/// empty slot is skipped.
/// </summary>
public static class MapHooks
{
    /// <summary>TurretManager.ResetForNewMap, called after the new map index is set.</summary>
    public static Action? ResetTurretsForNewMap;

    /// <summary>MergeArea.ResetArea.</summary>
    public static Action? ResetMergeArea;

    internal static void ResetForTests()
    {
        ResetTurretsForNewMap = null;
        ResetMergeArea = null;
    }
}
