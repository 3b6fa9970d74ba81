namespace MergeTurrets.Board;

/// <summary>
/// What the turret manager, the merge area and the add-turret button ask of managers that are
/// built elsewhere: the tutorial's steps, the one-more-gun offer, the random-turret button, the idle-income label
/// and the analytics events. Each owner plugs itself in when it
/// is created; an empty slot reads as "not there" (see each slot for what that means).
/// </summary>
public static class BoardSeams
{
    // ---- the tutorial ----

    /// <summary>Whether the tutorial lets the add-turret button buy (over, or at its gun-buy step). Empty: no tutorial, it may.</summary>
    public static Func<bool>? TutorialAllowsGunBuy;

    /// <summary>A turret was bought: the tutorial at its gun-buy step ends.</summary>
    public static Action? TutorialGunBought;

    /// <summary>A turret was merged into a merge place: the tutorial at its merge step moves on to placement.</summary>
    public static Action? TutorialTurretMerged;

    // ---- other offers and views ----

    /// <summary>The one-more-gun offer for a level; answers whether it showed. Empty: it never shows.</summary>
    public static Func<int, bool>? OnOneMoreGun;

    /// <summary>The random-turret button's clickability (a merge place is free).</summary>
    public static Action<bool>? UpdateRandomTurretInteractable;

    /// <summary>The idle-income label showing money received while away or from the other maps.</summary>
    public static Action<double>? OnIncomeReceive;

    // ---- analytics ----

    /// <summary>The incremental-changed event: name, level, coins spent.</summary>
    public static Action<string, int, double>? IncrementalChanged;

    /// <summary>The max-turret-level event with the new highest level.</summary>
    public static Action<int>? MaxTurretLevelReached;

    /// <summary>A custom transaction: name, amount, the new coin balance.</summary>
    public static Action<string, double, double>? CustomTransaction;

    /// <summary>Empties every slot so a test starts without the other managers.</summary>
    internal static void ResetForTests()
    {
        TutorialAllowsGunBuy = null;
        TutorialGunBought = null;
        TutorialTurretMerged = null;
        OnOneMoreGun = null;
        UpdateRandomTurretInteractable = null;
        OnIncomeReceive = null;
        IncrementalChanged = null;
        MaxTurretLevelReached = null;
        CustomTransaction = null;
    }
}
