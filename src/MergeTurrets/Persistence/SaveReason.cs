namespace PelkoGames;

/// <summary>Why the game asks for a save during play (see SaveSystem.RequestSave).</summary>
public enum SaveReason
{
    /// <summary>The regular save every 30 s of play.</summary>
    Timer,
    /// <summary>A map was bought.</summary>
    MapPurchase,
    /// <summary>A merge made a turret of a level never reached before.</summary>
    NewHighestLevel,
    /// <summary>An advertisement's reward was paid out.</summary>
    PaidReward,
    /// <summary>A setting or a purchase kept in the preference store changed.</summary>
    Preferences,
}
