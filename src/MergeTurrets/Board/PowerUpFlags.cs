namespace MergeTurrets.Board;

/// <summary>
/// The class-wide flags of the timed rewarded offers. They belong to the prompts manager; they
/// live here until it exists, and readers go through this class so the move is one edit.
/// </summary>
public static class PowerUpFlags
{
    public static bool doubleFireRatePowerActive;
    public static bool doubleIncomePowerActive;
}
