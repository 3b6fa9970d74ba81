using MergeTurrets.Engine.Core;

namespace MergeTurrets.Monetization;

/// <summary>
/// Shows a permanent offer button's video sign while a rewarded video is ready and its loading
/// sign while none is. It reads the ad manager each frame the button is on show (two flags)
/// rather than subscribing to its event: a button first shown well into play then costs no
/// delegate, and one that is off costs nothing.
/// </summary>
public sealed class PermaButtonAdChecker : Behaviour
{
    public GameObject? adImage;
    public GameObject? loadingImage;

    protected override void OnEnable() => OnRewardAvailabilityChange();

    protected override void Update() => OnRewardAvailabilityChange();

    public void OnRewardAvailabilityChange()
    {
        bool ready = AdManager.Instance?.isRewardedAvailable ?? false;
        if (adImage is not null && adImage.ActiveSelf != ready) adImage.SetActive(ready);
        if (loadingImage is not null && loadingImage.ActiveSelf == ready) loadingImage.SetActive(!ready);
    }
}
