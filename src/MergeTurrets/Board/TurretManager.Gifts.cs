using MergeTurrets.Engine.Services;

namespace MergeTurrets.Board;

// Turrets given for a video (the random-turret button, the one-more-gun offer): they go to the
// first free merge place, or when the places filled up while the video played, onto a free
// cell. Nothing is created without a place, and one delivery creates exactly one turret.
public sealed partial class TurretManager
{
    /// <summary>Whether a given turret would find a place now: a free merge place or a free cell.</summary>
    public bool HasPlaceForGift() => IsMergeAreaFree() || FreeCell() is not null;

    /// <summary>
    /// Gives a turret of <paramref name="level"/>: into the first free merge place, else onto the
    /// first free cell of the board. False, with nothing created, when there is neither.
    /// </summary>
    public bool DeliverGift(int level)
    {
        if (IsMergeAreaFree()) return CreateTurret(level, false);
        var cell = FreeCell();
        if (cell is null)
        {
            Log.Warning("No free merge place or cell for a given turret of level " + level + "; it waits");
            return false;
        }
        var go = CreateTurret(Math.Clamp(level, 0, LevelCount - 1), cell.Position);
        var turret = go?.GetComponent<Turret>();
        if (turret is null) return false;
        turretGoWrapped.createdTurretCount++;
        turretGoWrapped.createdTurretCountFromLastMaxChange++;
        cell.Occupy(turret);
        TurretGOsChange();
        return true;
    }

    private static Cell? FreeCell()
    {
        var grid = GridHelper.Instance;
        if (grid is null) return null;
        foreach (var cell in grid.cells)
            if (!cell.IsDestroyed && cell.CanBeOccupied()) return cell;
        return null;
    }
}
