using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.UI;
using MergeTurrets.Monetization;
using MergeTurrets.Progression;
using PelkoGames;

namespace MergeTurrets.AutoPlay;

/// <summary>The scripted player in front of what covers the game: ads, the level-up cards, reward popups.</summary>
public sealed partial class AutoPlayer
{
    // The level-up screen the player is at, told apart by the progress level it was opened at,
    // and whether it already asked for the extra pick there.
    private int extraTriedAtLevel = -1;

    /// <summary>Ads sat through to their end: rewarded videos finished and interstitials left to their end.</summary>
    public int AdsWatched { get; private set; }

    /// <summary>A move on the screen that covers the game, when one does (true with a None move: wait).</summary>
    private bool TryScreens(out PlayerMove move)
    {
        move = default;
        if (TryAd(out move)) return true;
        var ui = UIManager.Instance;
        if (ui is null || ui.IsDestroyed) return false;
        if (ui.isSkillOpen) { move = LevelUpMove(ui); return true; }
        if (TryPopup(ui, out move)) return true;
        return false;
    }

    /// <summary>A full-screen ad: left to its end or closed as soon as it can be.</summary>
    private bool TryAd(out PlayerMove move)
    {
        move = default;
        return AdManager.Instance is { isFullScreenAdShowing: true };
    }

    /// <summary>A reward popup: claimed with ads watched, declined otherwise.</summary>
    private bool TryPopup(UIManager ui, out PlayerMove move)
    {
        move = default;
        return ui.isPopUpOpen;
    }

    private PlayerMove LevelUpMove(UIManager ui)
    {
        var cards = ui.popups;
        var offer = ui.popUpIncrements;
        // The cards grow in over half a second: tap once they stand at full size.
        for (int i = 0; i < cards.Length; i++)
            if (cards[i].GameObject.ActiveInHierarchy && cards[i].Transform.LocalScale.X < 0.99f) return default;

        if (!IncrementPopup.isInitialClicked)
        {
            int pick = CardChoice.Choose(offer, cards.Length);
            if (pick < 0) pick = 0;
            if (pick >= cards.Length) return default;
            var free = PlayerMove.Tap(MoveKind.TakeLevelUp, Center(cards[pick].GameObject));
            free.Card = cards[pick];
            return free;
        }

        int level = LevelUpProgressManager.Instance?.GetProgressLevel() ?? -1;
        if (Ads == AutoPlayAds.Watch && extraTriedAtLevel != level && AdManager.isRewardedAvailable)
        {
            int taken = Array.FindIndex(cards, c => c.claimed);
            int extra = CardChoice.Choose(offer, cards.Length, taken);
            if (extra >= 0 && extra < cards.Length && cards[extra].rwIcon is { ActiveInHierarchy: true })
            {
                extraTriedAtLevel = level;
                var paid = PlayerMove.Tap(MoveKind.ExtraLevelUp, Center(cards[extra].GameObject));
                paid.Card = cards[extra];
                return paid;
            }
        }
        if (ui.incrementalContinue is not { ActiveInHierarchy: true } next) return default;
        var button = next.GetComponentInChildren<Button>();
        return button is null ? default : PlayerMove.Tap(MoveKind.ContinueLevelUp, Center(button.GameObject));
    }

    /// <summary>With ads watched: a permanent offer button, while a video is there to watch.</summary>
    private bool TryPowerUp(out PlayerMove move)
    {
        move = default;
        if (Ads != AutoPlayAds.Watch || !AdManager.isRewardedAvailable) return false;
        var prompts = PromptsManager.Instance;
        if (prompts is null || prompts.IsDestroyed) return false;
        foreach (var button in new[] { prompts.permaIncomeButton, prompts.permaFireButton })
        {
            if (!ButtonReady(button) || IsBlocked(MoveKind.TakePowerUp, button)) continue;
            move = PlayerMove.Tap(MoveKind.TakePowerUp, Center(button!));
            move.Button = button;
            return true;
        }
        return false;
    }

    private bool CheckScreenMove(in PlayerMove move, out bool known)
    {
        known = true;
        var ui = UIManager.Instance;
        switch (move.Kind)
        {
            case MoveKind.TakeLevelUp:
                if (move.Card is not { claimed: true }) return false;
                LevelUpsTaken++;
                FirstLevelUpSeconds ??= Seconds;
                return true;
            case MoveKind.ExtraLevelUp:
                return AdManager.Instance is { isFullScreenAdShowing: true } || ui is { isSkillOpen: false };
            case MoveKind.ContinueLevelUp:
                return ui is { isSkillOpen: false };
            case MoveKind.TakePowerUp:
                return AdManager.Instance is { isFullScreenAdShowing: true } || move.Button is not { ActiveInHierarchy: true };
            default:
                known = false;
                return true;
        }
    }
}
