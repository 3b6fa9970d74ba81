namespace MergeTurrets.Platform.Ads;

/// <summary>How a rewarded video ended, as the advertising SDK reports it.</summary>
public enum RewardedResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>
/// The advertising SDK as the ad manager sees it: initialise with the application key, its
/// events, one rewarded-result slot, availability, and the show calls. Every event is raised on
/// the game's thread. The desktop has <see cref="LocalAdNetwork"/>; tests use
/// <see cref="ScriptedAdNetwork"/>.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the SDK; <see cref="Initialized"/> follows, now or later.</summary>
    void Init(string appKey);

    event Action? Initialized;
    event Action? InterstitialDismissed;
    event Action? InterstitialClicked;
    /// <summary>An interstitial could not be shown; the text says why.</summary>
    event Action<string>? InterstitialFailed;
    /// <summary>An ad was tapped (the banner, as the game handles it).</summary>
    event Action? AdClicked;

    /// <summary>The one slot told how each rewarded video ended.</summary>
    Action<RewardedResult>? RewardedResultCallback { get; set; }

    bool IsRewardedVideoAvailable { get; }
    bool IsInterstitialReady { get; }

    void ShowInterstitial();
    void ShowRewardedVideo();
    void LoadBanner();
    void ShowBanner();
    /// <summary>The banner is on screen.</summary>
    bool BannerShowing { get; }
}
