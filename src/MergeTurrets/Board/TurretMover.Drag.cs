/*
 * Handles the held-pointer half of a turret drag: Drag moves the turret, and FindTarget sorts what
 * is under the pointer into one turretTarget value. It runs on held frames and once more from
 * Drop, which then picks its landing from turretTarget and the target fields. Finding a target
 * changes no cell or place, so the result is only a proposal that the landing checks again. The
 * turret must already be lifted, with turret and turretTr set.
 */
using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.UI;
using PelkoGames;

namespace MergeTurrets.Board;

// While the pointer is held: what lies under it, the turret following it, the range discs and the
// merge label.
public sealed partial class TurretMover
{
    private readonly List<UIRect> scratchHits = new();

    private void Drag(Vector2 pointer)
    {
        var finger = FingerPoint(pointer);
        FindTarget(pointer, finger);

        // The offset keeps the grip: a board turret at x 2.0 pressed at 1.8 has offset 0.2, so a
        // pointer at 5.0 puts it at 5.2. A turret from a merge place has offset zero. Targets are
        // still judged by the finger, not the turret's centre.
        targetPosition = finger + inputOffset;
        targetPosition.Z = 0f;
        turretTr!.Position = targetPosition;

        ShowDiscs();
        switch (turretTarget)
        {
            case TurretTarget.UIMerge:
            case TurretTarget.InGameMerge:
                mergeTextController?.ActivateIndicator(targetPosition, false);
                break;
            case TurretTarget.MaxLvlMerge:
                mergeTextController?.ActivateIndicator(targetPosition, true);
                break;
            case TurretTarget.UI:
                break;
            default:
                mergeTextController?.DeactivateIndicator();
                break;
        }
    }

    /// <summary>Sets <see cref="turretTarget"/> (and the target cell, turret or place) from what lies under the pointer.</summary>
    private void FindTarget(Vector2 pointer, Vector3 finger)
    {
        var dragged = turret!;
        int level = dragged.Level;
        bool atTop = dragged.IsMaxLevel();
        targetCell = null;
        targetTurret = null;
        turretTarget = TurretTarget.Invalid;

        // Merge places come first and end the search even when they refuse the turret, so the
        // board behind one is never picked.
        targetMergePlace = GetMergePlace(pointer);
        if (targetMergePlace is { } place)
        {
            // A place holding another level matches no branch: level 3 over level 5 stays Invalid,
            // and a drop there goes home.
            if (place.isMysteryBox) turretTarget = TurretTarget.Invalid;
            else if (place.data.level == level) turretTarget = atTop ? TurretTarget.MaxLvlMerge : TurretTarget.UIMerge;
            else if (place.data.level < 0) turretTarget = TurretTarget.UI;
            return;
        }

        // Outside the window, or over a button, the coin counter or any other part of the canvas:
        // nothing of the board is there.
        if (!World.Screen.Viewport.Contains(pointer)) return;
        World.Canvas.RaycastAll(pointer, scratchHits);
        bool overCanvas = scratchHits.Count > 0;
        scratchHits.Clear();
        if (overCanvas) return;

        var point = new Vector2(finger.X, finger.Y);
        if (!LevelHasNoCells)
        {
            var hit = World.Physics.OverlapPoint(point, cellLayer);
            var cell = hit is null ? null : FindInParents<Cell>(hit.GameObject);
            if (cell is null) return;
            targetCell = cell;
            if (cell.CanBeOccupied())
            {
                turretTarget = TurretTarget.InGame;
            }
            else if (cell.CanBeMergedInto(level))
            {
                turretTarget = TurretTarget.InGameMerge;
                targetTurret = cell.occupyingTurret;
            }
            else if (cell.data.isOccupied && cell.data.occupiedTurretLevel == level && atTop)
            {
                // Drop has no landing for this value, so it only drives the label and the turret
                // returns.
                turretTarget = TurretTarget.MaxLvlMerge;
            }
            return;
        }

        var turretHit = World.Physics.OverlapPoint(point, turretLayer);
        if (turretHit is null)
        {
            // Ground beyond minMaxValues also counts here; OntoBoard clamps the spot and tests it
            // again for another turret.
            turretTarget = TurretTarget.InGame;
            return;
        }
        var other = FindInParents<Turret>(turretHit.GameObject);
        if (other is null || other == dragged) return;
        targetTurret = other;
        if (other.CheckMerge(dragged)) turretTarget = TurretTarget.InGameMerge;
        else if (other.Level == level && atTop) turretTarget = TurretTarget.MaxLvlMerge;
    }

    // ---- range discs ----

    private void ShowDiscs()
    {
        discsShown = true;
        SetAllDiscs(true);
    }

    private void HideDiscs()
    {
        // Idle calls this every frame, so the flag spares the tag search once the discs are down.
        if (!discsShown) return;
        discsShown = false;
        SetAllDiscs(false);
    }

    private void SetAllDiscs(bool visible)
    {
        scratchTurrets.Clear();
        World.FindGameObjectsWithTag(Tag.TURRET, scratchTurrets);
        for (int i = 0; i < scratchTurrets.Count; i++) scratchTurrets[i].GetComponent<Turret>()?.SetRangeVisibility(visible);
        // The lifted turret may be on its way out (put into a place) and so no longer listed.
        if (!visible && turret is { IsDestroyed: false } lifted) lifted.SetRangeVisibility(false);
        scratchTurrets.Clear();
    }
}
