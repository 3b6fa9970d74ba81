using MergeTurrets.Engine.Core;

namespace MergeTurrets.Monetization;

/// <summary>Shows a permanent offer button's video sign while a rewarded video is ready and its loading sign while none is.</summary>
public sealed class PermaButtonAdChecker : Behaviour
{
    public GameObject? adImage;
    public GameObject? loadingImage;

    private AdManager? subscribed;

    protected override void Start()
    {
        subscribed = AdManager.Instance;
        if (subscribed is not null) subscribed.OnRewardedLoadEvent += OnRewardAvailabilityChange;
        OnRewardAvailabilityChange();
    }

    protected override void OnEnable() => OnRewardAvailabilityChange();

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.OnRewardedLoadEvent -= OnRewardAvailabilityChange;
        subscribed = null;
    }

    public void OnRewardAvailabilityChange()
    {
        bool ready = AdManager.Instance?.isRewardedAvailable ?? false;
        if (adImage is not null && adImage.ActiveSelf != ready) adImage.SetActive(ready);
        if (loadingImage is not null && loadingImage.ActiveSelf == ready) loadingImage.SetActive(!ready);
    }
}
