namespace MergeTurrets.Progression;

public sealed partial class OfflineManager
{
    // Filled in once the reward popup and the ad manager are on this branch.
    private bool ShowOffer(OfflineOffer offer) { _ = offer; return false; }
}
