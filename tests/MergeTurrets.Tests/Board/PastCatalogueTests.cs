using MergeTurrets.Board;
using PelkoGames;
using static MergeTurrets.Tests.Board.Spot;

namespace MergeTurrets.Tests.Board;

/// <summary>
/// A turret made under a longer remote catalogue, then seen under a shorter one (the built-in),
/// then under the longer one again: the cell and the merge place holding it keep its real level
/// in their records, nothing the player does there loses or doubles it, and it is back in full.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class PastCatalogueTests
{
    private const int Extra = 4;

    [Fact]
    public void A_cell_and_a_merge_place_keep_a_turret_past_a_shorter_catalogue_until_the_longer_one_returns()
    {
        using var folder = new TempFolder();
        string longer = BoardRecordTests.LongerCatalogue(Extra);
        int past;
        using (var b = new DragBoard(longer, folder.Path))
        {
            past = b.Top - Extra + 2; // only the longer catalogue has it
            b.Clear();
            b.Put(Cell(0), past);
            b.Put(Place(2), past);
            b.Manager.TurretGOsChange();
            b.Board.Session.Quit();
        }

        using (var b = new DragBoard(BoardRecordTests.LongerCatalogue(0), folder.Path)) // the built-in length, sent remotely
        {
            Assert.True(past > b.Top);
            var cell = b.Cells[0];
            var place = b.Places[2];
            // The cell's turret plays at the highest level there is; the place shows its real level.
            Assert.Equal(b.Top, cell.occupyingTurret!.Level);
            Assert.Equal(past, cell.data.occupiedTurretLevel);
            Assert.Equal(past, place.data.level);
            Assert.Equal(MergePlace.LevelText(past), place.lvlTxt!.Text);
            Assert.InRange(b.Manager.GetHighest(), 0, b.Top);
            Assert.Contains(b.Board.LogLines, l => l.Contains(cell.data.name) && l.Contains("kept in the record"));
            Assert.Contains(b.Board.LogLines, l => l.Contains(place.data.name) && l.Contains("kept in the record"));

            // Neither can be lifted, merged into or dropped onto; a top-level turret goes back home.
            b.Drag(Cell(0), Cell(1));
            b.Drag(Place(2), Place(0));
            b.Put(Place(1), b.Top);
            b.Drag(Place(1), Cell(0));
            b.Drag(Place(1), Place(2));
            b.Host.RunFrames(30);
            Assert.Equal(-1, b.LevelAt(Cell(1)));
            Assert.Equal(new[] { -1, b.Top, past }, b.Board.PlaceLevels()[..3]);
            Assert.Same(cell.occupyingTurret, b.Cells[0].occupyingTurret);
            Assert.Equal(past, cell.data.occupiedTurretLevel);

            // New turrets fill the other places and never the one holding the kept turret.
            while (b.Manager.CreateTurret(0, false)) { }
            Assert.Equal(past, place.data.level);
            Assert.All(b.Places, p => Assert.True(p.data.level >= 0));
            b.Board.Session.Quit();
        }

        using (var b = new DragBoard(longer, folder.Path))
        {
            Assert.Equal(past, b.LevelAt(Cell(0)));
            Assert.Equal(past, b.Places[2].data.level);
            // And it is the player's again: it lifts out of its place onto a free cell.
            b.Drag(Place(2), Cell(1));
            b.Host.RunFrames(30);
            Assert.Equal(past, b.LevelAt(Cell(1)));
            Assert.Equal(-1, b.Places[2].data.level);
        }
    }
}
