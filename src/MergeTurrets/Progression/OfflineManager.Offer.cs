using MergeTurrets.Engine.Graphics;
using MergeTurrets.Monetization;
using MergeTurrets.UI;
using PelkoGames;

namespace MergeTurrets.Progression;

public sealed partial class OfflineManager
{
    /// <summary>The offer's look in the shared popup; each offer shows a copy with its own amount as the extra line.</summary>
    public PopUpInfo popUpInfo = new()
    {
        iconSprite = UiIcons.DoubleCoins,
        offerText = "离线收益",
        claimText = "看视频领取",
        bg = Color.FromHex("1F3A33"),
        upperSide = Color.FromHex("3FA66B"),
        upperSideShadow = Color.FromHex("2C7A4E"),
    };

    /// <summary>
    /// Opens the popup for the offer when a rewarded video is available; false (nothing done) while none is.
    /// The popup claims with a video for the full amount and declines for a third.
    /// </summary>
    private bool ShowOffer(OfflineOffer offer)
    {
        var ads = AdManager.Instance;
        var ui = UIManager.Instance;
        if (ads is null || !ads.isRewardedAvailable || ui is null) return false;
        ui.OpenPopup(InfoFor(offer), () => GiveMultipliedIncome(offer.Reward), () => GiveIncome(offer.NoThanksReward),
            reward_id, 0f, -1, offer.NoThanksText);
        return true;
    }

    /// <summary>
    /// The popup content of one offer. A copy: two offers waiting at once (a launch, then the
    /// background) each keep their own amount.
    /// </summary>
    private PopUpInfo InfoFor(OfflineOffer offer) => new()
    {
        iconSprite = popUpInfo.iconSprite,
        offerText = popUpInfo.offerText,
        claimText = popUpInfo.claimText,
        extraInfo = offer.ClaimText,
        bg = popUpInfo.bg,
        upperSide = popUpInfo.upperSide,
        upperSideShadow = popUpInfo.upperSideShadow,
    };

    /// <summary>
    /// With a rewarded video available, shows one whose reward adds <paramref name="income"/> and reports
    /// it; a skipped or failed video pays nothing. With none available, does nothing.
    /// </summary>
    public void GiveMultipliedIncome(double income)
    {
        var ads = AdManager.Instance;
        if (ads is null || !ads.isRewardedAvailable) return;
        ads.ShowRewardedVideo(new Reward(reward_id, () => GiveIncome(income)));
    }
}
