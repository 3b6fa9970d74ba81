using System.Numerics;
using MergeTurrets.Engine.Services;

namespace MergeTurrets.Board;

// Letting go: the turret lands where the pointer was released, or goes back where it came from.
// Every landing re-checks its target at the moment of release, so a target that changed since
// the last drag frame sends the turret home instead of losing or doubling it.
public sealed partial class TurretMover
{
    private void Drop(Vector2 pointer)
    {
        // Where it is let go decides, even if the pointer moved on the release frame.
        Drag(pointer);
        bool landed = turretTarget switch
        {
            TurretTarget.UI => IntoMergePlace(targetMergePlace),
            TurretTarget.InGame => OntoBoard(),
            TurretTarget.UIMerge => MergeIntoPlace(),
            TurretTarget.InGameMerge => MergeOnBoard(),
            _ => false,
        };
        if (!landed) ReturnToOrigin();
        HideDiscs();
        mergeTextController?.DeactivateIndicator();
        ResetState();
    }

    private bool IntoMergePlace(MergePlace? place)
    {
        var dragged = turret!;
        if (place is null || place.IsDestroyed || !place.IsFree) return false;
        place.OnCreateTurret(dragged.Level);
        PutAway(dragged);
        return true;
    }

    private bool OntoBoard()
    {
        var dragged = turret!;
        if (!LevelHasNoCells)
        {
            if (targetCell is null || targetCell.IsDestroyed || !targetCell.CanBeOccupied()) return false;
            targetCell.Occupy(dragged);
            dragged.OnReleased();
            return true;
        }
        var spot = new Vector3(minMaxValues.HorizontalClamp(targetPosition.X), minMaxValues.VerticalClamp(targetPosition.Y), 0f);
        // Never two turrets on one spot: the board record keeps one turret per position.
        if (World.Physics.OverlapPoint(new Vector2(spot.X, spot.Y), turretLayer) is not null) return false;
        turretTr!.Position = spot;
        dragged.OnReleased();
        return true;
    }

    private bool MergeIntoPlace()
    {
        var dragged = turret!;
        var place = targetMergePlace;
        int level = dragged.Level;
        if (place is null || place.IsDestroyed || place.isMysteryBox || place.data.level != level || dragged.IsMaxLevel()) return false;
        place.OnMergeTurret();
        PutAway(dragged);
        Manager?.OnMerge(level);
        Statistics.StatisticsTracker.Instance?.Merged(level + 1);
        return true;
    }

    private bool MergeOnBoard()
    {
        var dragged = turret!;
        if (!LevelHasNoCells)
        {
            if (targetCell is null || targetCell.IsDestroyed || !targetCell.CanBeMergedInto(dragged.Level)) return false;
            int merged = dragged.Level + 1;
            targetCell.Merge(dragged);
            Statistics.StatisticsTracker.Instance?.Merged(merged);
            return true;
        }
        var other = targetTurret;
        if (other is null || other.IsDestroyed || other.GameObject.IsDestroying || other == dragged || !other.CheckMerge(dragged)) return false;
        dragged.MergeIntoTurret(other);
        Statistics.StatisticsTracker.Instance?.Merged(other.Level);
        return true;
    }

    // ---- back home ----

    /// <summary>
    /// The lifted turret goes back where it came from. Should that spot have been taken meanwhile,
    /// it goes to another free merge place or cell instead; it is never simply dropped.
    /// </summary>
    private void ReturnToOrigin()
    {
        var dragged = turret;
        if (dragged is null) return;
        bool gone = dragged.IsDestroyed || dragged.GameObject.IsDestroying;

        if (turretOrigin == TurretOrigin.UI)
        {
            if (originMergePlace is { IsDestroyed: false, IsFree: true } home) { PutIntoPlace(home, dragged, gone); return; }
        }
        else if (!LevelHasNoCells)
        {
            if (currentCell is { IsDestroyed: false } cell && cell.CanBeOccupied()) { PutOnCell(cell, dragged, gone); return; }
        }
        else if (!gone)
        {
            turretTr!.Position = originalTurretPosition;
            dragged.OnReleased();
            return;
        }

        // Home is taken (or gone): any free place, then any free cell.
        Log.Warning("The lifted turret of level " + liftedLevel + " could not go back where it came from; it goes to the next free spot");
        if (Manager?.mergeArea?.GetMergePlace() is { } place) { PutIntoPlace(place, dragged, gone); return; }
        if (!LevelHasNoCells && FreeCell() is { } free) { PutOnCell(free, dragged, gone); return; }
        if (LevelHasNoCells && !gone)
        {
            turretTr!.Position = new Vector3(minMaxValues.HorizontalClamp(targetPosition.X), minMaxValues.VerticalClamp(targetPosition.Y), 0f);
            dragged.OnReleased();
            return;
        }
        Log.Error("No free merge place or cell for the lifted turret of level " + liftedLevel + "; it stays on the board unsaved");
        if (!gone) dragged.OnReleased();
    }

    private void PutIntoPlace(MergePlace place, Turret dragged, bool gone)
    {
        place.OnCreateTurret(gone ? liftedLevel : dragged.Level);
        if (!gone) PutAway(dragged);
    }

    /// <summary>The carried object is no longer needed (its level went into a place): it goes back to the turret manager's spares.</summary>
    private void PutAway(Turret dragged)
    {
        if (Manager is { IsDestroyed: false } manager) manager.ReleaseTurret(dragged.GameObject);
        else World.Destroy(dragged.GameObject);
    }

    private void PutOnCell(Cell cell, Turret dragged, bool gone)
    {
        if (gone)
        {
            // The object was taken down under the drag: the cell gets a new one of the same level.
            var go = Manager?.CreateTurret(liftedLevel, cell.Position);
            if (go?.GetComponent<Turret>() is not { } fresh)
            {
                Log.Error("The lifted turret of level " + liftedLevel + " was taken down and could not be made again");
                return;
            }
            dragged = fresh;
        }
        cell.Occupy(dragged);
        dragged.OnReleased();
    }

    private static Cell? FreeCell()
    {
        var grid = GridHelper.Instance;
        if (grid is null) return null;
        for (int i = 0; i < grid.cells.Count; i++)
            if (!grid.cells[i].IsDestroyed && grid.cells[i].CanBeOccupied()) return grid.cells[i];
        return null;
    }
}
