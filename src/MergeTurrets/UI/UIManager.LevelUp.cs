using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.Tweening;
using MergeTurrets.Progression;

namespace PelkoGames;

/// <summary>
/// The level-up choice screen: the cards of the offer, the continue step after the free pick,
/// and the game frozen (time scale 0) for exactly as long as the screen is open, a video for the
/// extra pick that ends without paying included. Only a pick closes it: the continue button, or
/// a finished video for the extra pick; Esc does not.
/// </summary>
public partial class UIManager
{
    /// <summary>The level-up choice screen (the dark backdrop with the cards).</summary>
    public GameObject? levelUpPopupScreen;
    /// <summary>The continue button shown after the free pick.</summary>
    public GameObject? incrementalContinue;
    /// <summary>The choice cards, filled in order from the offer.</summary>
    public IncrementPopup[] popups = Array.Empty<IncrementPopup>();
    /// <summary>The increments currently offered.</summary>
    public Increment[] popUpIncrements = Array.Empty<Increment>();

    /// <summary>Freezes the game and shows the cards for <paramref name="increments"/>, one per card.</summary>
    public void OpenIncrementalPopup(Increment[] increments)
    {
        popUpIncrements = increments ?? Array.Empty<Increment>();
        isSkillOpen = true;
        UpdateTimeScale();
        levelUpPopupScreen?.SetActive(true);
        incrementalContinue?.SetActive(false);
        int shown = 0;
        for (int k = 0; k < popups.Length; k++)
        {
            var card = popups[k];
            bool has = k < popUpIncrements.Length && popUpIncrements[k] is not null;
            card.GameObject.SetActive(has);
            if (!has) continue;
            card.Initialize(popUpIncrements[k]);
            shown++;
        }
        if (shown > 0) return;
        // Nothing to choose from: the player can still leave, the game is never left frozen.
        Log.Warning("Level-up screen opened with no increment to offer");
        incrementalContinue?.SetActive(true);
    }

    /// <summary>After the free pick: the continue button comes in, the other cards offer a video, and the choice is reported.</summary>
    public void ShowIncrementalContinue(Increment chosen)
    {
        if (incrementalContinue is { } next)
        {
            next.SetActive(true);
            for (int i = 0; i < next.Transform.ChildCount; i++)
            {
                var child = next.Transform.GetChild(i);
                child.DoKill();
                child.LocalScale = new Vector3(0.6f, 0.6f, 1f);
                child.DoScale(Vector3.One, 0.35f).SetEase(Ease.OutBack).SetUpdate(true);
            }
        }
        for (int k = 0; k < popups.Length; k++) popups[k].UnlockRwIcons();
        if (MergeTurrets.Analytics.Quorvex_Manager.Instance is { } analytics)
        {
            var ids = new string[Math.Min(LevelUpRules.OfferCards, popUpIncrements.Length)];
            for (int i = 0; i < ids.Length; i++) ids[i] = popUpIncrements[i]?.id ?? "";
            analytics.IncrementalLevelChose(ids, chosen?.id ?? "");
        }
    }

    /// <summary>Closes the screen and lets the game run again.</summary>
    public void CloseIncrementalPopup()
    {
        incrementalContinue?.SetActive(false);
        levelUpPopupScreen?.SetActive(false);
        isSkillOpen = false;
        UpdateTimeScale();
    }
}
