namespace MergeTurrets.Platform.Ads;

/// <summary>
/// An advertising network that does what it is told, for tests: initialised or not, a rewarded
/// video and an interstitial ready or not, and each show ending with the result set in
/// <see cref="NextRewardedResult"/> (at once, or only when the test calls <see cref="EndRewarded"/>).
/// Every call is counted.
/// </summary>
public sealed class ScriptedAdNetwork : IAdNetwork
{
    /// <summary>Report initialised as soon as <see cref="Init"/> is called (default); otherwise call <see cref="RaiseInitialized"/>.</summary>
    public bool InitializeAtOnce { get; set; } = true;
    public bool RewardedAvailable { get; set; }
    public bool InterstitialReady { get; set; }

    /// <summary>The result a shown rewarded video ends with; null keeps it showing until <see cref="EndRewarded"/>.</summary>
    public RewardedResult? NextRewardedResult { get; set; }
    /// <summary>A shown interstitial is dismissed at once (default); otherwise call <see cref="DismissInterstitial"/>.</summary>
    public bool DismissInterstitialAtOnce { get; set; } = true;

    public string? AppKey { get; private set; }
    public int InterstitialsShown { get; private set; }
    public int RewardedShown { get; private set; }
    public int BannersShown { get; private set; }
    public bool BannerShowing { get; private set; }
    public bool RewardedShowing { get; private set; }
    public bool InterstitialShowing { get; private set; }

    public event Action? Initialized;
    public event Action? InterstitialDismissed;
    public event Action? InterstitialClicked;
    public event Action<string>? InterstitialFailed;
    public event Action? AdClicked;

    public Action<RewardedResult>? RewardedResultCallback { get; set; }

    public bool IsRewardedVideoAvailable => RewardedAvailable && !RewardedShowing;
    public bool IsInterstitialReady => InterstitialReady && !InterstitialShowing;

    public void Init(string appKey)
    {
        AppKey = appKey;
        if (InitializeAtOnce) Initialized?.Invoke();
    }

    public void ShowInterstitial()
    {
        InterstitialsShown++;
        InterstitialShowing = true;
        if (DismissInterstitialAtOnce) DismissInterstitial();
    }

    public void ShowRewardedVideo()
    {
        RewardedShown++;
        RewardedShowing = true;
        if (NextRewardedResult is { } result) EndRewarded(result);
    }

    public void LoadBanner() { }

    public void ShowBanner()
    {
        BannersShown++;
        BannerShowing = true;
    }

    // ---- events on cue ---------------------------------------------------------------------------

    public void RaiseInitialized() => Initialized?.Invoke();

    /// <summary>Ends the rewarded video now with the result (also when none is showing: a stray callback).</summary>
    public void EndRewarded(RewardedResult result)
    {
        RewardedShowing = false;
        RewardedResultCallback?.Invoke(result);
    }

    public void DismissInterstitial()
    {
        InterstitialShowing = false;
        InterstitialDismissed?.Invoke();
    }

    public void ClickInterstitial() => InterstitialClicked?.Invoke();

    public void FailInterstitial(string why = "scripted failure")
    {
        InterstitialShowing = false;
        InterstitialFailed?.Invoke(why);
    }

    public void ClickAd() => AdClicked?.Invoke();
}
