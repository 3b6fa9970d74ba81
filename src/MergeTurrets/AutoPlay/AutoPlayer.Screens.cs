using MergeTurrets.Board;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.UI;
using MergeTurrets.Monetization;
using MergeTurrets.Platform.Ads;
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
        if (TryClaimOfflineOffer(out move)) return true;
        return TryAnswerOffer(out move);
    }

    private LocalAdNetwork? adCard;
    // What the ad being closed was when the close was tapped.
    private bool closingWatched, closingRewarded;

    /// <summary>Rewarded videos watched to their end (each one paid its reward).</summary>
    public int RewardedWatched { get; private set; }
    /// <summary>Interstitials that came up.</summary>
    public int InterstitialsSeen { get; private set; }

    /// <summary>
    /// A full-screen ad: with ads watched it is left to the end of its countdown and then closed,
    /// with ads skipped it is closed as soon as its close button shows. True while one is up.
    /// </summary>
    private bool TryAd(out PlayerMove move)
    {
        move = default;
        if (adCard is null || adCard.IsDestroyed) adCard = world.FindObjectOfType<LocalAdNetwork>();
        var ads = AdManager.Instance;
        bool showing = (ads?.isFullScreenAdShowing ?? false) || (adCard?.CardShowing ?? false);
        if (!showing) return false;
        // Another network (a test's), or one that closes its ads itself: nothing to press.
        if (adCard is not { CardShowing: true } card || card.closeWhenDone || !card.CloseVisible || card.CloseRect is not { } close) return true;
        if (Ads == AutoPlayAds.Watch && !card.WatchedToEnd) return true;
        closingWatched = card.WatchedToEnd;
        closingRewarded = card.ShowingRewarded;
        move = PlayerMove.Tap(MoveKind.CloseAd, close.WindowCenter);
        return true;
    }

    /// <summary>The offline-income offer on screen, with ads watched: its claim, as a player who wants the full amount taps.</summary>
    private bool TryClaimOfflineOffer(out PlayerMove move)
    {
        move = default;
        if (!WatchesVideos || !OfflineOfferShown(out var popUp) || IsBlocked(MoveKind.ClaimOfflineOffer, null)) return false;
        if (popUp.claimButton is not { } claim || !ButtonReady(claim.GameObject)) return false;
        // The card grows in: a player waits until it stands still at its size.
        if (popUp.rectTransform is { } card && MathF.Abs(card.Transform.LocalScale.X - 1f) > 0.01f) return false;
        if (!(AdManager.Instance?.isRewardedAvailable ?? false)) return false; // the claim waits for the video mark
        move = PlayerMove.Tap(MoveKind.ClaimOfflineOffer, Center(claim.GameObject));
        return true;
    }

    private static bool OfflineOfferShown(out PopUp popUp)
    {
        popUp = null!;
        var ui = UIManager.Instance;
        if (ui is null || !ui.IsPopUpShown || ui.popUp is not { } p || p.rewardId != OfflineManager.reward_id) return false;
        popUp = p;
        return true;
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
        if (Ads == AutoPlayAds.Watch && extraTriedAtLevel != level && (AdManager.Instance?.isRewardedAvailable ?? false))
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
        if (!VideoToWatch) return false;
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

    /// <summary>With ads watched, a rewarded video is there to be watched.</summary>
    private bool VideoToWatch => VideoReady && !AdStarted;

    /// <summary>A video the last move asked for is showing.</summary>
    private static bool AdStarted => AdManager.Instance is { isFullScreenAdShowing: true };

    /// <summary>With ads watched: the first cell that unlocks for a video.</summary>
    private bool TryVideoCell(out PlayerMove move)
    {
        move = default;
        if (!VideoToWatch || GridHelper.Instance is not { } grid) return false;
        var cells = grid.cells;
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            if (cell.IsDestroyed || !cell.data.isFree || cell.data.isUnlocked || IsBlocked(MoveKind.UnlockVideoCell, cell)) continue;
            move = PlayerMove.Tap(MoveKind.UnlockVideoCell, CellPoint(cell));
            move.Cell = cell;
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
                return AdStarted || ui is { isSkillOpen: false };
            case MoveKind.ContinueLevelUp:
                return ui is { isSkillOpen: false };
            case MoveKind.TakePowerUp:
                return AdStarted || move.Button is not { ActiveInHierarchy: true };
            case MoveKind.ClaimOfflineOffer:
                if (OfflineOfferShown(out _)) return false;
                OfflineOffersClaimed++;
                return true;
            case MoveKind.CloseAd:
                if (adCard is { CardShowing: true }) return false;
                if (closingRewarded && closingWatched) RewardedWatched++;
                if (!closingRewarded) InterstitialsSeen++;
                if (closingWatched) AdsWatched++;
                return true;
            default:
                known = false;
                return true;
        }
    }
}
