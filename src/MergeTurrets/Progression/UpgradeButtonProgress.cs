using MergeTurrets.Board;

namespace MergeTurrets.Progression;

/// <summary>The icon level of an upgrade button and the purchases counted since it last rose; set in the scene, not saved.</summary>
[Serializable]
public class UpgradeButtonProgress
{
    public int level;
    public int current;
    public string name = "";
    public PriceData maxArray = new();
    [NonSerialized] public UpgradeButton? upgradeButton;

    public void IncreaseCurrentClick() => current++;

    public void SetUpgradeButton(UpgradeButton button) => upgradeButton = button;
}
