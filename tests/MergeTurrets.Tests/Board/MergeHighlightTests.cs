/*
 * Drags a turret with the host's pointer on a DragBoard and reads MergeHighlight.Targets while it
 * is held and after it is dropped. Frames run after each pointer step, because the board reacts to
 * input only as frames pass.
 */
using MergeTurrets.UI;
using static MergeTurrets.Tests.Board.Spot;

namespace MergeTurrets.Tests.Board;

[Collection(GameStateCollection.Name)]
public sealed class MergeHighlightTests
{
    [Fact]
    public void While_dragging_only_the_places_that_merge_are_marked_and_none_after_the_drop()
    {
        using var b = new DragBoard();
        b.Clear();
        b.Put(Place(0), 2);
        b.Put(Place(1), 2);
        b.Put(Place(2), 3);
        b.Put(Cell(0), 2);
        b.Put(Cell(1), 4);
        b.Host.RunFrames(2);
        var highlight = b.World.FindObjectOfType<MergeHighlight>()!;

        b.Host.MovePointer(b.PointOf(Place(0)));
        b.Host.PressPointer();
        b.Host.RunFrames(2);
        b.Host.MovePointer(b.PointOf(BetweenPlaces));
        b.Host.RunFrames(3);
        // The other level 2 in the merge area and the level 2 on the board; not levels 3 or 4.
        Assert.Equal(2, highlight.Targets.Count);
        // A target is matched by its window position, within 4 units of the place's own point. The
        // match on the board cell is covered by the count alone.
        Assert.Contains(highlight.Targets, t => System.Numerics.Vector2.Distance(t.at, b.PointOf(Place(1))) < 4f);

        b.Host.ReleasePointer();
        b.Host.RunFrames(2);
        Assert.Empty(highlight.Targets);
    }

    [Fact]
    public void A_top_level_turret_marks_nothing()
    {
        using var b = new DragBoard();
        b.Clear();
        // The two turrets have equal levels, so only the rule for the top level can keep place 1
        // from being marked.
        b.Put(Place(0), b.Top);
        b.Put(Place(1), b.Top);
        b.Host.RunFrames(2);
        var highlight = b.World.FindObjectOfType<MergeHighlight>()!;
        b.Host.MovePointer(b.PointOf(Place(0)));
        b.Host.PressPointer();
        b.Host.RunFrames(2);
        b.Host.MovePointer(b.PointOf(BetweenPlaces));
        b.Host.RunFrames(3);
        Assert.Empty(highlight.Targets);
        b.Host.ReleasePointer();
        b.Host.RunFrames(2);
    }
}
