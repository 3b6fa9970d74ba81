using MergeTurrets.Board;
using MergeTurrets.Engine.Core;

namespace MergeTurrets.Monetization;

/// <summary>Shows a permanent offer button's video sign while a rewarded video is ready and its loading sign while none is.</summary>
public sealed class PermaButtonAdChecker : Behaviour
{
    public GameObject? adImage;
    public GameObject? loadingImage;

    protected override void Start() => OnRewardAvailabilityChange();

    protected override void OnEnable() => OnRewardAvailabilityChange();

    protected override void Update() => OnRewardAvailabilityChange();

    public void OnRewardAvailabilityChange()
    {
        bool ready = BoardSeams.IsRewardedAvailable?.Invoke() ?? true;
        if (adImage is not null && adImage.ActiveSelf != ready) adImage.SetActive(ready);
        if (loadingImage is not null && loadingImage.ActiveSelf == ready) loadingImage.SetActive(!ready);
    }
}
