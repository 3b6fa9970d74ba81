namespace PelkoGames;

/// <summary>
/// The game manager's state as the player file stores it. The field order is the member order
/// of the file: do not reorder, only append.
/// </summary>
public sealed class PlayerData
{
    public double coins;
    public int totalFullscreenAdsWatched;
    public int totalRewardedAdsWatched;
    public double totalCoinsEarned;
    public double totalCoinsSpent;
    public int totalSecondsPlayed;
    public int currentLevel;
    public int lastStartEventSentLevel;
    public int lastUpdateCall;
    public int map;
    public int maxUnlockedMap;
    public string? versionPlayed;
}
