namespace MergeTurrets.Monetization;

/// <summary>
/// The one-more-gun offers of one map (binary record "OneMoreGun" in the map's folder): the gun
/// levels whose offer was shown, and those whose offer was taken.
/// </summary>
[Serializable]
public class PopUpShown
{
    public List<int> isShownList = new();
    public List<int> isAcceptedList = new();
}
