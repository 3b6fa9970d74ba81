using MergeTurrets.Analytics;
using System.Collections;
using MergeTurrets.Board;
using MergeTurrets.Core;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Routines;
using MergeTurrets.Engine.Services;
using MergeTurrets.Platform;
using MergeTurrets.Platform.Ads;
using PelkoGames;

namespace MergeTurrets.Monetization;

/// <summary>
/// The game's one contact with the advertising SDK: interstitials on a timer (held back while a
/// turret is dragged, a popup or the level-up screen is open, or another ad shows), rewarded videos
/// on request with their reward paid exactly once, the availability flag with its change event for
/// every offer button, and the banner once the tutorial is over. Every ad step goes to analytics.
/// </summary>
public sealed class AdManager : Behaviour
{
    public const string FIRST_INTERSTITIAL_SHOWN = "FirstInterstitialShown";
    public static float POSTPONE_INTER_SECONDS = 5f;
    /// <summary>How often the availability is read again, in unscaled seconds.</summary>
    public const float AvailabilityPollSeconds = 2f;

    public delegate void RewardedLoaded();

    public static AdManager? Instance { get; private set; }

    /// <summary>The SDK; set before the manager is created (the boot does it).</summary>
    public IAdNetwork? network;

    public string _appKey = "";
    public float intersititalShowFrequency = RemoteConfigDefaults.INTERSTITIAL_FREQUENCY;
    public float initialInterstitialTime = RemoteConfigDefaults.INITIAL_INTERSTITIAL_TIME;
    public float interstitialTimer;
    public Reward? currentReward;
    public bool IsAdSDKInitialized;
    public bool isFullScreenAdShowing;
    public bool isRewardedAvailable;
    public event RewardedLoaded? OnRewardedLoadEvent;

    /// <summary>A rewarded video was started and its result has not come yet: only that first result counts.</summary>
    private bool awaitingRewardedResult;
    private bool bannerLoaded;

    public bool IsFullScreenAdShowing => isFullScreenAdShowing;

    public bool firstInterstitialShown
    {
        get => GameServices.Prefs.GetInt(FIRST_INTERSTITIAL_SHOWN, 0) == 1;
        set
        {
            GameServices.Prefs.SetInt(FIRST_INTERSTITIAL_SHOWN, value ? 1 : 0);
            GameServices.Prefs.Save();
        }
    }

    /// <summary>The interval the timer must pass: the first one before any full-screen ad was seen, then the regular one.</summary>
    public float InterstitialThreshold => firstInterstitialShown ? intersititalShowFrequency : initialInterstitialTime;

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            World.Destroy(GameObject);
            return;
        }
        Instance = this;
        World.DontDestroyOnLoad(GameObject);
        _appKey = AdNetworkSettings.AppKey;
        if (network is null)
        {
            Log.Warning("No ad network: ads stay off");
            return;
        }
        network.Initialized += OnSdkInitialized;
        network.InterstitialDismissed += OnInterstitialDismissed;
        network.InterstitialClicked += OnInterstitialClicked;
        network.InterstitialFailed += OnInterstitialFailed;
        network.AdClicked += OnAdClicked;
        network.RewardedResultCallback = OnRewardedResult;
        network.Init(_appKey);
        StartCoroutine(BannerRoutine());
    }

    protected override void Start()
    {
        intersititalShowFrequency = RemoteConfigManager.GetFloat(RemoteConfigKeys.INTERSTITIAL_FREQUENCY, RemoteConfigDefaults.INTERSTITIAL_FREQUENCY);
        initialInterstitialTime = RemoteConfigManager.GetFloat(RemoteConfigKeys.INITIAL_INTERSTITIAL_TIME, RemoteConfigDefaults.INITIAL_INTERSTITIAL_TIME);
        Utility.InvokeRepeatingUnscaled(this, CheckRewardedAvailable, 0f, AvailabilityPollSeconds);
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        if (network is null) return;
        network.Initialized -= OnSdkInitialized;
        network.InterstitialDismissed -= OnInterstitialDismissed;
        network.InterstitialClicked -= OnInterstitialClicked;
        network.InterstitialFailed -= OnInterstitialFailed;
        network.AdClicked -= OnAdClicked;
        if (network.RewardedResultCallback == OnRewardedResult) network.RewardedResultCallback = null;
    }

    // ---- interstitials -----------------------------------------------------------------------------

    protected override void LateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        if (!isFullScreenAdShowing && dt < 1f) interstitialTimer += dt;
        if (CanShowInterstitial()) ShowInterstitial();
    }

    /// <summary>An interstitial is due and nothing holds it back.</summary>
    public bool CanShowInterstitial()
    {
        if (!IsAdSDKInitialized || network is null) return false;
        if (InterstitialThreshold - interstitialTimer >= 0f) return false;
        if (isFullScreenAdShowing || !network.IsInterstitialReady) return false;
        var ui = UIManager.Instance;
        if (ui is not null && (ui.isPopUpOpen || ui.isSkillOpen)) return false;
        return !TurretMover.isMoving;
    }

    public void ShowInterstitial()
    {
        if (!CanShowInterstitial()) return;
        Log.Info("Showing interstitial");
        interstitialTimer = 0f;
        isFullScreenAdShowing = true;
        UIManager.ApplyTimeScale(World);
        network!.ShowInterstitial();
    }

    private void OnInterstitialDismissed()
    {
        if (!isFullScreenAdShowing || awaitingRewardedResult) return;
        firstInterstitialShown = true;
        isFullScreenAdShowing = false;
        Quorvex_Manager.Instance?.InterstitialEvent("progress");
        GameManager.Instance?.IncrementTotalFullscreenAdsWatched();
        interstitialTimer = 0f;
        UIManager.ApplyTimeScale(World);
    }

    private void OnInterstitialClicked() => interstitialTimer = 0f;

    private void OnInterstitialFailed(string why)
    {
        Log.Info("Interstitial failed: " + why);
        if (awaitingRewardedResult) return;
        isFullScreenAdShowing = false;
        UIManager.ApplyTimeScale(World);
    }

    /// <summary>Called whenever a popup closes: a due interstitial waits at least 5 more seconds.</summary>
    public void PostponeInterstitialIfNecessary()
    {
        float threshold = InterstitialThreshold;
        if (threshold - interstitialTimer < POSTPONE_INTER_SECONDS) interstitialTimer = threshold - POSTPONE_INTER_SECONDS;
    }

    // ---- rewarded videos -----------------------------------------------------------------------------

    /// <summary>
    /// Shows a rewarded video for the reward: true when one started (the reward is paid if it is
    /// watched to the end); false when none is available, after the reward's fail action ran.
    /// </summary>
    public bool ShowRewardedVideo(Reward rewardToGive)
    {
        ArgumentNullException.ThrowIfNull(rewardToGive);
        bool available = IsAdSDKInitialized && network is not null && network.IsRewardedVideoAvailable && !isFullScreenAdShowing;
        Quorvex_Manager.Instance?.RewardedEvent(Quorvex_Manager.RewardState.impression, rewardToGive.rewardId);
        if (!available)
        {
            rewardToGive.RewardedFailAction?.Invoke();
            return false;
        }
        currentReward = rewardToGive;
        awaitingRewardedResult = true;
        isFullScreenAdShowing = true;
        UIManager.ApplyTimeScale(World);
        network!.ShowRewardedVideo();
        return true;
    }

    private void OnRewardedResult(RewardedResult result)
    {
        if (!awaitingRewardedResult)
        {
            // A second result for the same video, or one nobody asked for: it pays nothing.
            Log.Info("Rewarded result " + result + " ignored: no rewarded video was waiting for one");
            return;
        }
        awaitingRewardedResult = false;
        isFullScreenAdShowing = false;
        UIManager.ApplyTimeScale(World);
        var reward = currentReward;
        currentReward = null;
        string id = reward?.rewardId ?? "";
        if (result == RewardedResult.Finished)
        {
            Quorvex_Manager.Instance?.RewardedEvent(Quorvex_Manager.RewardState.successful, id);
            firstInterstitialShown = true;
            reward?.ApplyReward();
            SaveSystem.RequestSave(SaveReason.PaidReward); // a reward the player watched a video for is never lost
            interstitialTimer = 0f;
            GameManager.Instance?.IncrementTotalRewardedAdsWatched();
            CheckRewardedAvailable();
            return;
        }
        if (result == RewardedResult.Failed) Quorvex_Manager.Instance?.RewardedEvent(Quorvex_Manager.RewardState.failed, id);
        else if (result == RewardedResult.Skipped) Quorvex_Manager.Instance?.RewardedEvent(Quorvex_Manager.RewardState.skipped, id);
        reward?.RewardedFailAction?.Invoke();
        CheckRewardedAvailable();
    }

    /// <summary>Reads the availability again; raises <see cref="OnRewardedLoadEvent"/> only when it changed.</summary>
    public void CheckRewardedAvailable()
    {
        bool available = IsAdSDKInitialized && network is not null && network.IsRewardedVideoAvailable;
        if (available == isRewardedAvailable) return;
        isRewardedAvailable = available;
        OnRewardedLoadEvent?.Invoke();
    }

    // ---- SDK events and the banner -----------------------------------------------------------------

    private void OnSdkInitialized()
    {
        IsAdSDKInitialized = true;
        CheckRewardedAvailable();
    }

    private void OnAdClicked() => Quorvex_Manager.Instance?.BannerTappedEvent();

    private IEnumerator BannerRoutine()
    {
        bannerLoaded = false;
        var wait = new WaitForSeconds(0.5f);
        while (true)
        {
            if (IsAdSDKInitialized && TutorialIsOver() && network is not null)
            {
                network.LoadBanner();
                network.ShowBanner();
                bannerLoaded = true;
            }
            if (bannerLoaded) yield break;
            yield return wait;
        }
    }

    /// <summary>The banner waits for a tutorial manager whose tutorial is over.</summary>
    private static bool TutorialIsOver() => TutorialManager.Instance is { IsDestroyed: false } tutorial && tutorial.IsTutorialOver;

    internal static void ResetForTests() => Instance = null;
}
