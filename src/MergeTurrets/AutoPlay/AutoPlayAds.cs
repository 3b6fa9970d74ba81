namespace MergeTurrets.AutoPlay;

/// <summary>What the scripted player does with advertisements.</summary>
public enum AutoPlayAds
{
    /// <summary>Takes the rewarded offers and watches every ad to its end.</summary>
    Watch,
    /// <summary>Declines every offer and closes an interstitial as soon as it can be closed.</summary>
    Skip,
}
