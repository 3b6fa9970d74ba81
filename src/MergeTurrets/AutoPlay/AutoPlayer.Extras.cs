using MergeTurrets.Board;
using MergeTurrets.Engine.UI;
using MergeTurrets.Monetization;
using PelkoGames;

namespace MergeTurrets.AutoPlay;

// The board's rewarded extras as a player uses them: the reward popup answered (claimed while a
// video is there to watch, declined once its decline shows otherwise), the one more gun taken
// from its button, and now and then (one video every two minutes at most) the random turret when
// its offer is close to a best turret of level 5 or more, or the cloner. With videos refused
// none of the buttons is tapped and every popup is declined.
public sealed partial class AutoPlayer
{
    /// <summary>Game seconds between two videos the player asks for on its own (random turret, cloner).</summary>
    public const double ExtraVideoSpacing = 120;
    /// <summary>The random turret is worth a video from this best level (0-based) on.</summary>
    public const int RandomTurretFromLevel = 4;

    private double lastExtraVideo = double.NegativeInfinity;

    /// <summary>Whether the player watches rewarded videos (with ads watched, see <see cref="Ads"/>).</summary>
    public bool WatchesVideos => Ads == AutoPlayAds.Watch;

    /// <summary>Extras taken (each one a video asked for).</summary>
    public int RandomTurretsTaken { get; private set; }
    public int OneMoreGunsTaken { get; private set; }
    public int ClonersTaken { get; private set; }
    public int OffersClaimed { get; private set; }
    public int OffersDeclined { get; private set; }

    private bool VideoReady => WatchesVideos && (AdManager.Instance?.isRewardedAvailable ?? false);

    /// <summary>The open reward popup: true while one is open (with a None move: wait for it to show).</summary>
    private bool TryAnswerOffer(out PlayerMove move)
    {
        move = default;
        var ui = UIManager.Instance;
        if (ui is null || ui.IsDestroyed || !ui.isPopUpOpen) return false;
        if (!ui.IsPopUpShown || ui.popUp is not { } view) return true;
        // The offline-income offer is answered on its own (TryClaimOfflineOffer); the card grows in
        // first, and a player waits until it stands still.
        if (view.rewardId == Progression.OfflineManager.reward_id) return !VideoReady ? AnswerByDecline(view, out move) : true;
        if (view.rectTransform is { } card && MathF.Abs(card.Transform.LocalScale.X - 1f) > 0.01f) return true;
        if (VideoReady && view.claimButton is { } claim && ButtonReady(claim.GameObject))
        {
            OffersClaimed++;
            move = PlayerMove.Tap(MoveKind.AnswerOffer, Center(claim.GameObject));
            return true;
        }
        return AnswerByDecline(view, out move);
    }

    private bool AnswerByDecline(PopUp view, out PlayerMove move)
    {
        move = default;
        if (!view.DeclineVisible || view.noThanksButton is not { } decline || !ButtonReady(decline.GameObject)) return true;
        OffersDeclined++;
        move = PlayerMove.Tap(MoveKind.AnswerOffer, Center(decline.GameObject));
        return true;
    }

    /// <summary>A rewarded extra worth a video now, when nothing else is to be done.</summary>
    private bool TryExtras(TurretManager manager, out PlayerMove move)
    {
        move = default;
        if (!VideoReady) return false;
        var offers = OneMorePromptsManager.Instance;
        if (offers is { PermaButtonShown: true } && manager.IsMergeAreaFree() && !IsBlocked(MoveKind.TakeOneMoreGun, null)
            && offers.oneMoreGunPermaButton is { } gun)
        {
            OneMoreGunsTaken++;
            move = PlayerMove.Tap(MoveKind.TakeOneMoreGun, Center(gun.GameObject));
            Block(MoveKind.TakeOneMoreGun, null);
            return true;
        }
        if (Seconds - lastExtraVideo < ExtraVideoSpacing) return false;
        if (randomTurret is null || randomTurret.IsDestroyed) randomTurret = world.FindObjectOfType<RandomTurretButton>();
        if (randomTurret is { } random && manager.GetHighest() >= RandomTurretFromLevel && random.button is { } button && ButtonReady(button.GameObject)
            && manager.IsMergeAreaFree() && random.turretLevel >= manager.GetHighest() - 2 && !IsBlocked(MoveKind.TakeRandomTurret, null))
        {
            RandomTurretsTaken++;
            lastExtraVideo = Seconds;
            move = PlayerMove.Tap(MoveKind.TakeRandomTurret, Center(button.GameObject));
            Block(MoveKind.TakeRandomTurret, null);
            return true;
        }
        if (GridHelper.Instance is { clonerPermaButton: { } cloner } grid && ButtonReady(cloner) && grid.ActiveCloner is null
            && !IsBlocked(MoveKind.TakeCloner, null))
        {
            ClonersTaken++;
            lastExtraVideo = Seconds;
            move = PlayerMove.Tap(MoveKind.TakeCloner, Center(cloner));
            Block(MoveKind.TakeCloner, null);
            return true;
        }
        return false;
    }

    private RandomTurretButton? randomTurret;
}
