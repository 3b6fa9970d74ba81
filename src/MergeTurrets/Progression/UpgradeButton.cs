using MergeTurrets.Board;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;
using PelkoGames;

namespace MergeTurrets.Progression;

/// <summary>
/// The view of a priced shop button (here: the add-turret button). Shows a title, the price
/// after a coin and "等级" with the level + 1; greys out when the player cannot pay, and then
/// offers the rewarded alternative instead when a video is ready. The rewarded upgrade moves the
/// button's icon to the next picture of its list.
/// </summary>
public sealed class UpgradeButton : Behaviour
{
    public const string LevelWord = "等级";
    public static readonly Color PriceWhite = Color.White;
    public static readonly Color PriceGrey = Color.FromHex("9AA3B5");

    // ---- set by the scene ----
    public Label? upgradeName;
    public Label? upgradePrice;
    public Label? levelText;
    public Button? button;
    public Button? rewardedButton;
    public IUIDrawable[] popUpSprites = Array.Empty<IUIDrawable>();
    public bool noRw;
    public UpgradeButtonProgress progress = new();
    public Image? iconImage;
    /// <summary>Put before the price: the coin.</summary>
    public string pricePrefix = "<sprite=0>";

    /// <summary>Content of the rewarded upgrade popup; its icon is set to the next picture when it opens.</summary>
    public Monetization.PopUpInfo popUpInfo = new();
    public const string NoThanksText = "不用了";

    /// <summary>Stands for the animator's "Clickable" parameter: the button looks pressable.</summary>
    public bool Clickable { get; private set; }

    private int lastLevel = int.MinValue;

    protected override void Awake() => progress.SetUpgradeButton(this);

    /// <summary>Title, price (after the coin) and level + 1; unchanged texts are not rebuilt.</summary>
    public void UpdateVisual(string name, ReadOnlySpan<char> price, int lvl)
    {
        if (upgradeName is not null) upgradeName.Text = name;
        if (upgradePrice is not null)
        {
            // Written into the label's own characters: a new price costs no string.
            var text = new SpanText(stackalloc char[pricePrefix.Length + 1 + price.Length]);
            text.Append(pricePrefix);
            text.Append(" ");
            text.Append(price);
            upgradePrice.SetText(text.Written);
        }
        if (levelText is not null && lvl != lastLevel)
        {
            var text = new SpanText(stackalloc char[LevelWord.Length + 11]);
            text.Append(LevelWord);
            text.Append(lvl + 1);
            levelText.SetText(text.Written);
            lastLevel = lvl;
        }
    }

    public bool CanWatchAd() => Monetization.AdManager.Instance?.isRewardedAvailable ?? false;

    /// <summary>Whether the player can buy now; <paramref name="canMerge"/> allows the rewarded alternative.</summary>
    public void UpdateClickability(bool canClick, bool canMerge)
    {
        if (!canClick && canMerge && !noRw && rewardedButton is not null && CanWatchAd())
        {
            if (button is not null) button.Interactable = false;
            rewardedButton.Interactable = true;
            rewardedButton.GameObject.SetActive(true);
            Clickable = false;
            if (upgradePrice is not null) upgradePrice.Color = PriceGrey;
            return;
        }
        if (rewardedButton is not null)
        {
            rewardedButton.Interactable = false;
            rewardedButton.GameObject.SetActive(false);
        }
        if (upgradePrice is not null) upgradePrice.Color = canClick ? PriceWhite : PriceGrey;
        if (button is not null) button.Interactable = canClick;
        Clickable = canClick;
    }

    // ---- the rewarded upgrade ----

    public void OpenPopup()
    {
        popUpInfo.iconSprite = SpriteAt(progress.level + 1);
        PelkoGames.UIManager.Instance?.OpenPopup(popUpInfo, UpgradeProgress, null, progress.name, 0f, progress.level + 1, NoThanksText);
    }

    public void UpgradeProgress()
    {
        if (!CanWatchAd()) return;
        Monetization.AdManager.Instance?.ShowRewardedVideo(new Monetization.Reward(progress.name, UpgradeProgressLevel));
    }

    public void UpgradeProgressLevel()
    {
        progress.level++;
        progress.current = 0;
        UpdateIcon();
    }

    public void UpdateIcon()
    {
        if (iconImage is not null && popUpSprites.Length > 0) iconImage.Drawable = SpriteAt(progress.level);
    }

    private IUIDrawable? SpriteAt(int index) =>
        popUpSprites.Length == 0 ? null : popUpSprites[Math.Clamp(index, 0, popUpSprites.Length - 1)];
}
