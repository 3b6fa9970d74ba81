using System.Globalization;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.UI;

namespace MergeTurrets.Monetization;

/// <summary>A permanent offer button's icon and level ("lvl" and the level shown as level + 1).</summary>
public sealed class PermaButtonHelper : Behaviour
{
    public Image? iconImage;
    public Label? levelText;
    public GameObject? level;

    public void UpdateIcon(IUIDrawable? sprite, int progressLevel)
    {
        if (iconImage is not null) iconImage.Drawable = sprite;
        if (levelText is not null) levelText.Text = (progressLevel + 1).ToString(CultureInfo.InvariantCulture);
        level?.SetActive(true);
    }
}
