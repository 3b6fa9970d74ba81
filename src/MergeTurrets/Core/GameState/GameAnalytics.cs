namespace MergeTurrets.Core;

/// <summary>
/// The analytics calls the game manager, the ad manager and the reward popup make. The analytics manager registers itself in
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
    /// <summary>A step of a rewarded offer: the popup's offer, claim and decline, the video's impression and end.</summary>
    void RewardedEvent(RewardState state, string rewardName);
    /// <summary>An interstitial was dismissed ("progress").</summary>
    void InterstitialEvent(string interstitialName);
    /// <summary>An ad was tapped.</summary>
    void BannerTappedEvent();
}

public static class GameAnalytics
{
    public static IGameAnalytics? Current { get; set; }
}
