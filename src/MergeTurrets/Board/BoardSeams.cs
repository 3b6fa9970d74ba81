namespace MergeTurrets.Board;

/// <summary>
/// What the turret manager, the merge area and the add-turret button ask of managers that are
/// built elsewhere: the one-more-gun offer and the random-turret button. Each owner plugs itself in when it
/// is created; an empty slot reads as "not there" (see each slot for what that means).
/// </summary>
public static class BoardSeams
{
    // ---- offers and views ----

    /// <summary>The one-more-gun offer for a level; answers whether it showed. Empty: it never shows.</summary>
    public static Func<int, bool>? OnOneMoreGun;

    /// <summary>The random-turret button's clickability (a merge place is free).</summary>
    public static Action<bool>? UpdateRandomTurretInteractable;

    /// <summary>Empties every slot so a test starts without the other managers.</summary>
    internal static void ResetForTests()
    {
        OnOneMoreGun = null;
        UpdateRandomTurretInteractable = null;
    }
}
