/*
 * Runs a table of single drags through a booted game and checks the board after each one. A row in
 * Cases gives the starting board, the two ends of the drag and the levels expected afterwards;
 * CaseNames hands the row names to the theory, which looks its row up again by name. The theory
 * empties the board, sets up the row, records count, worth and coins, drags, waits and compares.
 * The totals have to be taken after the setup and before the drag, or they would not describe the
 * board being dragged on.
 */
using MergeTurrets.Board;
using static MergeTurrets.Tests.Board.Spot;

namespace MergeTurrets.Tests.Board;

/// <summary>
/// The drop rules through the pointer: a starting board, one drag from a spot to a spot, the
/// board afterwards. Whatever the drop, nothing owned is lost or doubled: the count of turrets
/// falls by one for a merge and stays otherwise, and Σ 2^level stays the same.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class DragDropTests
{
    /// <summary>Stands for the highest level of the catalogue.</summary>
    private const int TOP = 1000;

    /// <summary>
    /// Then lists only the spots worth naming, with -1 for an empty one; an extra turret on an
    /// unlisted spot shows up in the totals instead. Merges is true when two turrets become one,
    /// which lowers the expected count by 1.
    /// </summary>
    public sealed record DropCase(string Name, (Spot at, int level)[] Given, Spot From, Spot To, (Spot at, int level)[] Then, bool Merges = false);

    /// <summary>
    /// Given must not name a cell that is meant to be locked, since Put unlocks the cell it fills;
    /// the locked targets 5 and 6 therefore appear only in To and Then. Names must be unique,
    /// because the lookup takes the first match and a duplicate would run the same row twice.
    /// </summary>
    private static readonly DropCase[] Cases =
    {
        // From a merge place.
        new("place turret onto a free cell", new[] { (Place(0), 2) }, Place(0), Cell(1), new[] { (Cell(1), 2), (Place(0), -1) }),
        new("place turret into an empty place", new[] { (Place(0), 0) }, Place(0), Place(4), new[] { (Place(4), 0), (Place(0), -1) }),
        new("place turret back onto its own place", new[] { (Place(2), 1) }, Place(2), Place(2), new[] { (Place(2), 1) }),
        new("place turret onto a place of its level merges there", new[] { (Place(0), 0), (Place(3), 0) }, Place(0), Place(3), new[] { (Place(3), 1), (Place(0), -1) }, Merges: true),
        new("place turret onto a place of another level goes home", new[] { (Place(0), 0), (Place(3), 1) }, Place(0), Place(3), new[] { (Place(0), 0), (Place(3), 1) }),
        new("place turret onto a board turret of its level merges on the cell", new[] { (Place(1), 4), (Cell(0), 4) }, Place(1), Cell(0), new[] { (Cell(0), 5), (Place(1), -1) }, Merges: true),
        new("place turret onto a board turret of another level goes home", new[] { (Place(1), 4), (Cell(0), 3) }, Place(1), Cell(0), new[] { (Cell(0), 3), (Place(1), 4) }),
        new("place turret onto a locked cell goes home", new[] { (Place(0), 0) }, Place(0), Cell(5), new[] { (Place(0), 0), (Cell(5), -1) }),
        new("place turret released below the window goes home", new[] { (Place(0), 0) }, Place(0), BelowWindow, new[] { (Place(0), 0) }),
        new("place turret released left of the window goes home", new[] { (Place(5), 2) }, Place(5), LeftOfWindow, new[] { (Place(5), 2) }),
        new("place turret released over the buy button goes home", new[] { (Place(0), 0) }, Place(0), BuyButton, new[] { (Place(0), 0) }),
        new("place turret released between two places goes home", new[] { (Place(0), 0) }, Place(0), BetweenPlaces, new[] { (Place(0), 0), (Place(1), -1) }),
        new("highest place turret onto an equal place goes home", new[] { (Place(0), TOP), (Place(1), TOP) }, Place(0), Place(1), new[] { (Place(0), TOP), (Place(1), TOP) }),

        // From the board.
        new("board turret onto a free cell", new[] { (Cell(0), 1) }, Cell(0), Cell(3), new[] { (Cell(3), 1), (Cell(0), -1) }),
        new("board turret onto a turret of another level goes back to its cell", new[] { (Cell(0), 2), (Cell(1), 3) }, Cell(0), Cell(1), new[] { (Cell(0), 2), (Cell(1), 3) }),
        new("board level 3 onto board level 3 leaves one level 4", new[] { (Cell(0), 3), (Cell(2), 3) }, Cell(0), Cell(2), new[] { (Cell(2), 4), (Cell(0), -1) }, Merges: true),
        new("board turret into an empty place", new[] { (Cell(2), 6) }, Cell(2), Place(5), new[] { (Place(5), 6), (Cell(2), -1) }),
        new("board turret onto a place of its level merges there", new[] { (Cell(2), 6), (Place(2), 6) }, Cell(2), Place(2), new[] { (Place(2), 7), (Cell(2), -1) }, Merges: true),
        new("board turret onto its own cell stays", new[] { (Cell(1), 0) }, Cell(1), Cell(1), new[] { (Cell(1), 0) }),
        new("board turret onto a locked cell goes back", new[] { (Cell(1), 0) }, Cell(1), Cell(6), new[] { (Cell(1), 0), (Cell(6), -1) }),
        new("board turret released below the window goes back", new[] { (Cell(3), 5) }, Cell(3), BelowWindow, new[] { (Cell(3), 5) }),
        new("board turret released over the buy button goes back", new[] { (Cell(3), 5) }, Cell(3), BuyButton, new[] { (Cell(3), 5) }),
        new("highest board turret onto an equal one goes back", new[] { (Cell(0), TOP), (Cell(1), TOP) }, Cell(0), Cell(1), new[] { (Cell(0), TOP), (Cell(1), TOP) }),
    };

    public static TheoryData<string> CaseNames()
    {
        // Names are passed rather than rows because xUnit can serialize strings, which lets a
        // runner list and run each case separately.
        var data = new TheoryData<string>();
        foreach (var c in Cases) data.Add(c.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_drop_does_what_lies_under_the_pointer_and_never_loses_or_doubles_a_turret(string name)
    {
        var c = Array.Find(Cases, x => x.Name == name)!;
        using var b = new DragBoard();
        // A new game starts with turrets in its first two places; left there, they would count in
        // the totals and break rows that expect place 0 or 1 to be empty.
        b.Clear();
        // TOP is swapped for the real highest level here and again in the check below, as that
        // level is read from TurretManager at run time.
        foreach (var (at, level) in c.Given) b.Put(at, level == TOP ? b.Top : level);
        b.Host.RunFrames(2);
        int owned = b.Owned();
        double worth = b.Worth();
        double coins = b.Board.Game.Coins;

        b.Drag(c.From, c.To);
        b.Host.RunSeconds(1f); // a merged turret shrinks away

        foreach (var (at, level) in c.Then) Assert.Equal(level == TOP ? b.Top : level, b.LevelAt(at));
        Assert.Equal(owned - (c.Merges ? 1 : 0), b.Owned());
        // Two level 3 turrets are worth 8 + 8 = 16, the same as the level 4 turret they merge
        // into, so the worth must match even when the count falls by one.
        Assert.Equal(worth, b.Worth());
        Assert.Equal(coins, b.Board.Game.Coins);
        // Covers cells that Then leaves out: occupied cells and turret objects must match in
        // number.
        b.AssertBoardAgreesWithCells();
        // However the drag ended, dropped, merged or sent home, the mover must have let go of the
        // turret and forgotten its origin.
        Assert.False(TurretMover.isMoving);
        Assert.Equal(TurretOrigin.Invalid, b.Mover.turretOrigin);
        Assert.Null(b.Mover.turret);
    }
}
