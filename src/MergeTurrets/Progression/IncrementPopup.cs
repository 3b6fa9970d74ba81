using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.Tweening;
using MergeTurrets.Engine.UI;
using MergeTurrets.Monetization;
using MergeTurrets.Platform;
using MergeTurrets.UI;
using PelkoGames;

namespace MergeTurrets.Progression;

/// <summary>
/// One choice card of the level-up screen. The first tap on any card of a screen is the free
/// pick: it raises that increment and the progress level and brings up the continue step. After
/// it, a tap on a card offers that increment once more for a rewarded video; a finished video
/// raises it (not the progress level) and closes the screen, anything else changes nothing.
/// </summary>
public sealed class IncrementPopup : Behaviour
{
    public const string RewardIdPrefix = "rw_increment_";
    public const float EntranceSeconds = 0.5f;

    public Label? nameTmp;
    public Label? infoTmp;
    public Label? levelTmp;
    public Image? incrementIcon;
    public Image? upperSideColored;
    public Image? iconBgColored;
    public Image? rwBgColored;
    /// <summary>The square lower half of the coloured band, tinted with it.</summary>
    public Image? upperSideSquare;
    /// <summary>The taken marker of the card picked for free.</summary>
    public GameObject? claimedObject;
    /// <summary>The video marker of the cards still open after the free pick.</summary>
    public GameObject? rwIcon;

    public Increment? currentIncrement;

    /// <summary>The free pick of the current screen has been made; shared by its cards.</summary>
    public static bool isInitialClicked;

    /// <summary>This card was the free pick.</summary>
    public bool claimed;

    /// <summary>Fills the card with <paramref name="increment"/> and plays its entrance on real time (the game is paused).</summary>
    public void Initialize(Increment increment)
    {
        ArgumentNullException.ThrowIfNull(increment);
        var t = Transform;
        t.DoKill();
        t.LocalScale = Vector3.Zero;
        t.DoScale(Vector3.One, EntranceSeconds).SetEase(Ease.OutBack).SetUpdate(true);

        currentIncrement = increment;
        if (nameTmp is not null) nameTmp.Text = increment.displayName;
        if (infoTmp is not null) infoTmp.Text = increment.info;
        if (levelTmp is not null) levelTmp.Text = LevelText(increment.level);
        if (incrementIcon is not null) incrementIcon.Drawable = IncrementIcons.For(increment.id);

        if (HtmlColor.TryParse(increment.bgColor, out var colour))
        {
            if (iconBgColored is not null) iconBgColored.Color = colour;
            if (rwBgColored is not null) rwBgColored.Color = colour;
            if (upperSideColored is not null) upperSideColored.Color = colour;
            if (upperSideSquare is not null) upperSideSquare.Color = colour;
        }

        claimedObject?.SetActive(false);
        rwIcon?.SetActive(false);
        isInitialClicked = false;
        claimed = false;
    }

    /// <summary>"等级" and the level as the player counts it (from 1).</summary>
    public static string LevelText(int level) => "等级 " + (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The card's button.</summary>
    public void OnClicked()
    {
        var increment = currentIncrement;
        if (increment is null) return;
        if (!Enum.TryParse(increment.id, out IncrementType type))
        {
            CrashReporter.Log("Level-up card offers unknown increment " + increment.id);
            return;
        }
        var manager = LevelUpProgressManager.Instance;
        if (manager is null || manager.IsDestroyed)
        {
            Log.Warning("Level-up card tapped with no level-up manager");
            return;
        }

        if (!isInitialClicked)
        {
            manager.IncreaseLevel(type, true);
            claimedObject?.SetActive(true);
            isInitialClicked = true;
            claimed = true;
            if (levelTmp is not null) levelTmp.Text = LevelText(increment.level);
            UIManager.Instance?.ShowIncrementalContinue(increment);
            return;
        }

        var ui = UIManager.Instance;
        var reward = new Reward(RewardIdPrefix + increment.id, () =>
        {
            manager.IncreaseLevel(type, false);
            ui?.CloseIncrementalPopup();
        });
        if (AdManager.Instance is { } ads) ads.ShowRewardedVideo(reward);
        else Log.Warning("No ad manager: the extra pick of " + increment.id + " is not offered");
    }

    /// <summary>After the free pick: the cards still open show the video marker.</summary>
    public void UnlockRwIcons()
    {
        if (!claimed) rwIcon?.SetActive(true);
    }
}
