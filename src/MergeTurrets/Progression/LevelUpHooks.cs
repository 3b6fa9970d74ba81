namespace MergeTurrets.Progression;

/// <summary>
/// What the level-up manager needs from managers built elsewhere: the turret manager's income
/// estimate, the drag hold-back of the level-up check and the bullets' weight table (the
/// level-up screen, the popup, the ads and analytics are their managers', called directly). Each
/// owner plugs itself in when it is created and clears its slot when destroyed; an empty slot
/// reads as "not there" (no income estimate, no hold-back, nothing sent).
/// </summary>
public static class LevelUpHooks
{
    /// <summary>The turret manager's estimated income per second; null while no turret manager exists.</summary>
    public static Func<double>? EstimatedIncomePerSecond;

    /// <summary>A turret is being dragged (the turret mover's isMoving).</summary>
    public static Func<bool>? IsTurretMoving;

    /// <summary>Rebuilds the bullets' type weights from the current increment values.</summary>
    public static Action? ShuffleBulletWeights;

    /// <summary>True while the level-up must wait: no turret manager, a drag, a reward popup or a full-screen ad.</summary>
    public static bool LevelUpHeldBack =>
        EstimatedIncomePerSecond is null
        || (IsTurretMoving?.Invoke() ?? false)
        || (PelkoGames.UIManager.Instance?.isPopUpOpen ?? false)
        || (Monetization.AdManager.Instance?.isFullScreenAdShowing ?? false);

    /// <summary>Empties every slot so a test starts without the other managers.</summary>
    internal static void ResetForTests()
    {
        EstimatedIncomePerSecond = null;
        IsTurretMoving = null;
        ShuffleBulletWeights = null;
    }
}
