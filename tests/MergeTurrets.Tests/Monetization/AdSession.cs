using MergeTurrets.Core;
using MergeTurrets.Monetization;
using MergeTurrets.Platform.Ads;
using MergeTurrets.Tests.Core;
using PelkoGames;

namespace MergeTurrets.Tests.Monetization;

/// <summary>
/// A booted game on the scripted ad network, past its scene load, with the analytics calls of
/// the ads recorded as "state id" lines.
/// </summary>
public sealed class AdSession : IDisposable
{
    public AdSession(string? remoteConfigJson = null, string? folder = null, bool localAds = false)
    {
        Session = new GameSession(remoteConfigJson, folder, localAds: localAds);
        Assert.True(Session.Host.RunUntil(() => Levels.Instance is not null && Session.World.Time.FrameCount > 5, 120), "the scene never loaded");
        GameAnalytics.Current = Analytics;
    }

    private static class Levels { public static object? Instance => MergeTurrets.Maps.LevelLoader.Instance; }

    public GameSession Session { get; }
    public ScriptedAdNetwork Net => Session.Ads!;
    public AdManager Ads => AdManager.Instance!;
    public UIManager Ui => UIManager.Instance!;
    public RecordingAnalytics Analytics { get; } = new();
    public float TimeScale => Session.World.Time.TimeScale;

    public void Frames(int n) => Session.Host.RunFrames(n);
    public void Seconds(float s) => Session.Host.RunSeconds(s);

    /// <summary>A video is available and the ad manager knows it.</summary>
    public void VideoReady(bool ready = true)
    {
        Net.RewardedAvailable = ready;
        Ads.CheckRewardedAvailable();
    }

    public void Dispose() => Session.Dispose();
}

public sealed class RecordingAnalytics : IGameAnalytics
{
    public readonly List<string> Lines = new();
    public void TurretLevelCompleted(int level) { }
    public void TurretLevelStart(int level) { }
    public void FullscreenAdsWatched(int count) => Lines.Add("fullscreen " + count);
    public void RewardedAdsWatched(int count) => Lines.Add("rewarded " + count);
    public void PlayTransaction() { }
    public void TimeSpentEvent() { }
    public void RewardedEvent(RewardState state, string rewardName) => Lines.Add(state + " " + rewardName);
    public void InterstitialEvent(string interstitialName) => Lines.Add("interstitial_" + interstitialName);
    public void BannerTappedEvent() => Lines.Add("banner_ad_tapped");
}
