using MergeTurrets.Engine.Core;
using MergeTurrets.Monetization;

namespace MergeTurrets.UI;

/// <summary>
/// Shows a video marker while a rewarded video is available and a loading marker while not,
/// following the ad manager's availability notification.
/// </summary>
public sealed class RewardedMarker : Behaviour
{
    public GameObject? adImage;
    public GameObject? loadingImage;

    private AdManager? subscribed;
    private AdManager.RewardedLoaded? handler;

    protected override void Awake() => handler = OnRewardedAvailabilityChange;

    protected override void Start()
    {
        subscribed = AdManager.Instance;
        if (subscribed is not null) subscribed.OnRewardedLoadEvent += handler;
        OnRewardedAvailabilityChange();
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.OnRewardedLoadEvent -= handler;
        subscribed = null;
    }

    public void OnRewardedAvailabilityChange()
    {
        bool available = AdManager.Instance?.isRewardedAvailable ?? false;
        adImage?.SetActive(available);
        loadingImage?.SetActive(!available);
    }
}
