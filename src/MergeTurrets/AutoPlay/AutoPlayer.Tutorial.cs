using MergeTurrets.Board;
using PelkoGames;

namespace MergeTurrets.AutoPlay;

// A new player follows the tutorial's hand: the drag it shows, or the tap on the buy button once
// the button takes it; nothing else until the tutorial is over.
public sealed partial class AutoPlayer
{
    /// <summary>True while the tutorial runs: <paramref name="move"/> is its gesture, or None to wait (coins for the buy step).</summary>
    private bool FollowsTutorial(out PlayerMove move)
    {
        move = default;
        if (TutorialManager.Instance is not { IsDestroyed: false } tutorial || tutorial.IsTutorialOver) return false;
        var g = tutorial.Gesture;
        switch (g.Step)
        {
            case TutorialStates.ShowTurretMerge when g.FromPlace is { } from && g.ToPlace is { } to:
                if (IsBlocked(MoveKind.Merge, to)) return true;
                move = PlayerMove.Drag(MoveKind.Merge, g.From, g.To);
                move.Place = to;
                move.ExpectedLevel = from.data.level + 1;
                return true;
            case TutorialStates.ShowTurretPlacement when g.ToCell is { } cell:
                if (IsBlocked(MoveKind.PlaceTurret, cell)) return true;
                move = PlayerMove.Drag(MoveKind.PlaceTurret, g.From, g.To);
                move.Cell = cell;
                return true;
            case TutorialStates.ShowGunBuy:
                var button = TurretManager.Instance?.upgradeButton?.button;
                var place = TurretManager.Instance?.mergeArea?.GetMergePlace();
                if (button is null || !button.IsInteractableNow || place is null || IsBlocked(MoveKind.BuyTurret, null)) return true;
                move = PlayerMove.Tap(MoveKind.BuyTurret, g.From);
                move.Place = place;
                return true;
            default:
                return true; // the hand has not shown this step yet
        }
    }
}
