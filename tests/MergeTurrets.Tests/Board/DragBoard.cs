using System.Numerics;
using MergeTurrets.Board;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.UI;
using PelkoGames;

namespace MergeTurrets.Tests.Board;

/// <summary>A spot a test presses or releases on: a merge place, a cell, or somewhere else in (or out of) the window.</summary>
public readonly record struct Spot(SpotKind Kind, int Index = 0)
{
    public static Spot Place(int i) => new(SpotKind.Place, i);
    public static Spot Cell(int i) => new(SpotKind.Cell, i);
    public static readonly Spot BuyButton = new(SpotKind.BuyButton);
    public static readonly Spot BelowWindow = new(SpotKind.BelowWindow);
    public static readonly Spot LeftOfWindow = new(SpotKind.LeftOfWindow);
    public static readonly Spot BetweenPlaces = new(SpotKind.BetweenPlaces);

    public override string ToString() => Kind is SpotKind.Place or SpotKind.Cell ? Kind + " " + Index : Kind.ToString();
}

public enum SpotKind { Place, Cell, BuyButton, BelowWindow, LeftOfWindow, BetweenPlaces }

/// <summary>
/// A booted game seen through the pointer: window points of places and cells, turrets put
/// straight onto spots for a test's starting board, and the turrets counted as the player owns
/// them (on the board and in the places).
/// </summary>
public sealed class DragBoard : IDisposable
{
    public DragBoard(string? remoteConfigJson = null, string? folder = null, bool tutorial = false)
    {
        Board = new BoardSession(remoteConfigJson, folder, tutorial);
        Host.RunUntil(() => GridHelper.Instance is { cells.Count: > 0 }, 120);
        Host.RunFrames(2);
    }

    public BoardSession Board { get; }
    public MergeTurrets.Engine.Hosting.HeadlessHost Host => Board.Session.Host;
    public GameWorld World => Board.Session.World;
    public TurretManager Manager => Board.Manager;
    public MergePlace[] Places => Board.Places;
    public List<Cell> Cells => GridHelper.Instance!.cells;
    public TurretMover Mover => World.FindObjectOfType<TurretMover>() ?? throw new InvalidOperationException("no turret mover");
    public int Top => TurretManager.LevelCount - 1;

    public Vector2 PointOf(Spot spot) => spot.Kind switch
    {
        SpotKind.Place => Places[spot.Index].GetComponent<UIRect>()!.WindowCenter,
        SpotKind.Cell => Host.WorldToWindow(new Vector2(Cells[spot.Index].Position.X, Cells[spot.Index].Position.Y)),
        SpotKind.BuyButton => Manager.upgradeButton!.GetComponent<UIRect>()!.WindowCenter,
        SpotKind.BelowWindow => new Vector2(270f, 1200f),
        SpotKind.LeftOfWindow => new Vector2(-60f, 300f),
        SpotKind.BetweenPlaces => (PointOf(Spot.Place(0)) + PointOf(Spot.Place(1))) * 0.5f,
        _ => throw new ArgumentOutOfRangeException(nameof(spot)),
    };

    public void Drag(Spot from, Spot to) => Host.Drag(PointOf(from), PointOf(to));
    public void Tap(Spot at) => Host.Tap(PointOf(at));

    /// <summary>Empties every place and cell, so a test starts from its own board.</summary>
    public void Clear()
    {
        foreach (var p in Places) if (p.data.level >= 0) p.OnTurretPickedUp();
        foreach (var c in Cells)
            if (c.data.isOccupied) { c.RemoveTurret(); c.Release(); }
        Host.RunFrames(2);
    }

    /// <summary>Puts a turret of a level on a spot (a cell is unlocked first).</summary>
    public void Put(Spot at, int level)
    {
        if (at.Kind == SpotKind.Place) { Places[at.Index].OnCreateTurret(level); return; }
        var cell = Cells[at.Index];
        if (!cell.data.isUnlocked) { cell.data.isUnlocked = true; cell.SetVisual(); }
        var turret = Manager.CreateTurret(level, cell.Position)!.GetComponent<Turret>()!;
        cell.Occupy(turret);
    }

    /// <summary>The level on a spot (−1: empty), checked to agree between the record and the object.</summary>
    public int LevelAt(Spot at)
    {
        if (at.Kind == SpotKind.Place) return Places[at.Index].data.level;
        var cell = Cells[at.Index];
        if (!cell.data.isOccupied)
        {
            Assert.Null(cell.occupyingTurret);
            return -1;
        }
        var t = cell.occupyingTurret;
        Assert.NotNull(t);
        Assert.False(t!.IsDestroyed, cell.data.name + " points at a destroyed turret");
        Assert.Equal(cell.data.occupiedTurretLevel, t.Level);
        Assert.Equal(cell.Position.X, t.Transform.Position.X, 3);
        Assert.Equal(cell.Position.Y, t.Transform.Position.Y, 3);
        return cell.data.occupiedTurretLevel;
    }

    /// <summary>Turret objects standing on the board (not the one shrinking away after a merge).</summary>
    public List<Turret> BoardTurrets()
    {
        var found = new List<GameObject>();
        World.FindGameObjectsWithTag(Tag.TURRET, found);
        var list = new List<Turret>();
        foreach (var go in found)
            if (go.GetComponent<Turret>() is { } t && !(t.canShoot == false && go.Layer == t.draggedLayer)) list.Add(t);
        return list;
    }

    /// <summary>What the player owns: the turrets on the board and in the places.</summary>
    public int Owned() => BoardTurrets().Count + Array.FindAll(Places, p => p.data.level >= 0).Length;

    /// <summary>Σ 2^level over everything owned: a merge keeps it, a lost or doubled turret does not.</summary>
    public double Worth()
    {
        double w = 0;
        foreach (var t in BoardTurrets()) w += Math.Pow(2, t.Level);
        foreach (var p in Places) if (p.data.level >= 0) w += Math.Pow(2, p.data.level);
        return w;
    }

    /// <summary>Every board turret stands on a cell that records it, and every occupied cell has its turret.</summary>
    public void AssertBoardAgreesWithCells()
    {
        var turrets = BoardTurrets();
        int occupied = 0;
        foreach (var c in Cells) if (c.data.isOccupied) { occupied++; LevelAt(Spot.Cell(Cells.IndexOf(c))); }
        Assert.Equal(occupied, turrets.Count);
        foreach (var t in turrets)
        {
            Assert.True(t.canShoot, "a turret on the board still holds fire");
            Assert.Equal(t.turretLayer, t.GameObject.Layer);
        }
    }

    public void Dispose() => Board.Dispose();
}
