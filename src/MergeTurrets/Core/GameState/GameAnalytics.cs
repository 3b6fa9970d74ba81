namespace MergeTurrets.Core;

/// <summary>
/// The analytics calls the game manager makes. The analytics manager registers itself in
/// <see cref="GameAnalytics.Current"/>; until one exists nothing is sent.
/// </summary>
public interface IGameAnalytics
{
    void TurretLevelCompleted(int level);
    void TurretLevelStart(int level);
    void FullscreenAdsWatched(int count);
    void RewardedAdsWatched(int count);
    void PlayTransaction();
    void TimeSpentEvent();
}

public static class GameAnalytics
{
    public static IGameAnalytics? Current { get; set; }
}
