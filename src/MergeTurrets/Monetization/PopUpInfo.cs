using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;

namespace MergeTurrets.Monetization;

/// <summary>What one rewarded offer shows in the shared popup: its icon, texts and colours.</summary>
public sealed class PopUpInfo
{
    public IUIDrawable? iconSprite;
    public string offerText = "";
    public string claimText = "";
    public string extraInfo = "";
    public Color bg = Color.FromHex("232C42");
    public Color upperSide = Color.FromHex("3B7DD8");
    public Color upperSideShadow = Color.FromHex("2A5CA8");

    private string? shownLine, shownLineFor;

    /// <summary>The log line of the popup opening with this offer, made again only when the offer's text changes.</summary>
    public string ShownLine
    {
        get
        {
            if (!ReferenceEquals(shownLineFor, offerText))
            {
                shownLine = offerText + " pop up";
                shownLineFor = offerText;
            }
            return shownLine!;
        }
    }
}
