using System.Numerics;
using MergeTurrets.Board;
using MergeTurrets.Maps;
using MergeTurrets.Progression;
using static MergeTurrets.Tests.Board.Spot;

namespace MergeTurrets.Tests.Board;

/// <summary>
/// Drags that do not end with a plain release: a popup over the release, a new press with a
/// turret still held, the window losing focus or the game quitting mid-drag, a map change under
/// the drag. The lifted turret always ends up home, on screen and on disk.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class DragInterruptionTests
{
    /// <summary>Presses on a spot and moves over another one, without letting go.</summary>
    private static void Hold(DragBoard b, Spot from, Spot over)
    {
        b.Host.MovePointer(b.PointOf(from));
        b.Host.PressPointer();
        b.Host.RunFrame();
        for (int i = 1; i <= 6; i++)
        {
            b.Host.MovePointer(Vector2.Lerp(b.PointOf(from), b.PointOf(over), i / 6f));
            b.Host.RunFrame();
        }
    }

    [Fact]
    public void While_dragging_the_label_reads_merge_over_an_equal_turret_and_max_for_the_highest_level()
    {
        using var b = new DragBoard();
        b.Clear();
        b.Put(Place(0), 2);
        b.Put(Cell(0), 2);
        b.Put(Cell(1), b.Top);
        b.Put(Cell(2), b.Top);
        var label = b.Mover.mergeTextController!;

        Hold(b, Place(0), Cell(0));
        Assert.True(TurretMover.isMoving);
        Assert.Equal(TurretTarget.InGameMerge, b.Mover.turretTarget);
        Assert.True(label.mergeIndicatorActive);
        Assert.Equal(MergeTextController.MergeWord, label.indicatorText!.Text);
        Assert.True(b.Mover.turret!.disc!.GameObject.ActiveSelf, "the range discs show while dragging");

        b.Host.MovePointer(b.PointOf(Cell(3)));
        b.Host.RunFrame();
        Assert.Equal(TurretTarget.InGame, b.Mover.turretTarget);
        Assert.False(label.mergeIndicatorActive);
        b.Host.MovePointer(b.PointOf(Place(0)));
        b.Host.ReleasePointer();
        b.Host.RunFrame();

        Hold(b, Cell(1), Cell(2));
        Assert.Equal(TurretTarget.MaxLvlMerge, b.Mover.turretTarget);
        Assert.Equal(MergeTextController.MaxWord, label.indicatorText.Text);
        b.Host.ReleasePointer();
        b.Host.RunFrame();
        Assert.False(label.mergeIndicatorActive);
        Assert.Equal(b.Top, b.LevelAt(Cell(1)));
        Assert.Equal(b.Top, b.LevelAt(Cell(2)));
        Assert.All(b.BoardTurrets(), t => Assert.False(t.disc!.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(true)]  // from a merge place
    [InlineData(false)] // from a cell
    public void A_release_hidden_by_the_level_up_screen_sends_the_turret_home_once_it_closes(bool fromPlace)
    {
        using var b = new DragBoard();
        b.Clear();
        var from = fromPlace ? Place(1) : Cell(2);
        b.Put(from, 3);
        double worth = b.Worth();
        var ui = PelkoGames.UIManager.Instance!;

        Hold(b, from, Cell(0));
        ui.isSkillOpen = true; // the level-up screen takes the pointer mid-drag
        b.Host.ReleasePointer();
        b.Host.RunFrames(5);
        Assert.Equal(-1, b.LevelAt(Cell(0)));
        Assert.True(TurretMover.isMoving, "the drag waits under the screen");

        ui.isSkillOpen = false;
        b.Host.RunFrame();
        Assert.Equal(3, b.LevelAt(from));
        Assert.Equal(-1, b.LevelAt(Cell(0)));
        Assert.Equal(worth, b.Worth());
        Assert.False(TurretMover.isMoving);
        b.AssertBoardAgreesWithCells();
    }

    [Fact]
    public void A_press_with_a_turret_still_held_sends_that_one_home_and_starts_a_new_drag()
    {
        using var b = new DragBoard();
        b.Clear();
        b.Put(Place(0), 1);
        b.Put(Cell(3), 2);
        double worth = b.Worth();
        var ui = PelkoGames.UIManager.Instance!;

        Hold(b, Place(0), Cell(1));
        ui.isSkillOpen = true; // the level-up screen takes the pointer mid-drag
        b.Host.ReleasePointer();
        b.Host.RunFrame();
        ui.isSkillOpen = false;
        // The very next frame is already the next press: the missed release is never idled away.
        b.Drag(Cell(3), Cell(0));

        Assert.Equal(1, b.LevelAt(Place(0)));
        Assert.Equal(2, b.LevelAt(Cell(0)));
        Assert.Equal(-1, b.LevelAt(Cell(1)));
        Assert.Equal(-1, b.LevelAt(Cell(3)));
        Assert.Equal(worth, b.Worth());
        b.AssertBoardAgreesWithCells();
    }

    public static TheoryData<string, bool> Interruptions() => new()
    {
        { "pause", true }, { "pause", false },
        { "focus", true }, { "focus", false },
        { "quit", true }, { "quit", false },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void Pausing_losing_focus_or_quitting_mid_drag_puts_the_turret_home_before_the_files_are_written(string how, bool fromPlace)
    {
        using var folder = new TempFolder();
        var from = fromPlace ? Place(2) : Cell(1);
        using (var b = new DragBoard(folder: folder.Path))
        {
            b.Clear();
            b.Put(from, 4);
            b.Host.RunFrames(2);
            Hold(b, from, Cell(0));
            Assert.NotNull(b.Mover.turret);
            switch (how)
            {
                case "pause": b.World.NotifyApplicationPause(true); break;
                case "focus": b.World.NotifyApplicationFocus(false); break;
                default: b.World.NotifyApplicationQuit(); break;
            }
            Assert.Null(b.Mover.turret);
            Assert.Equal(4, b.LevelAt(from));
            // Gone without another frame, like a phone killing a paused app. The board must be on disk.
            // (disposing drops the in-memory cache without writing it)
        }
        using (var again = new DragBoard(folder: folder.Path))
        {
            Assert.Equal(4, again.LevelAt(from));
            Assert.Equal(-1, again.LevelAt(Cell(0)));
            Assert.Equal(1, again.Owned());
        }
    }

    [Fact]
    public void A_map_change_under_a_drag_takes_the_turret_home_first_and_no_drag_starts_during_the_sweep()
    {
        using var b = new DragBoard();
        b.Clear();
        b.Put(Place(0), 2);
        b.Put(Cell(1), 5);
        // The one-more-gun offer for this board was made before: no popup pauses the sweep.
        MergeTurrets.Monetization.OneMorePromptsManager.Instance!.popUpShownOneMoreGun.isShownList.Add(4);
        var loader = LevelLoader.Instance!;
        b.Board.Game.Coins = loader.price;

        Hold(b, Place(0), Cell(0));
        loader.GoToNextLevel();
        b.Host.RunFrame();
        Assert.Null(b.Mover.turret);
        Assert.Equal(2, b.LevelAt(Place(0)));
        b.Host.ReleasePointer();
        b.Host.RunFrame();

        // A press during the sweep lifts nothing.
        Hold(b, Cell(1), Cell(3));
        Assert.Null(b.Mover.turret);
        b.Host.ReleasePointer();
        b.Host.RunSeconds(1.5f);
        Assert.Equal(1, b.Board.Game.map);
        Assert.Equal(0, b.Owned());

        loader.GoToPreviousLevel();
        b.Host.RunSeconds(1.5f);
        Assert.Equal(0, b.Board.Game.map);
        Assert.Equal(2, b.LevelAt(Place(0)));
        Assert.Equal(5, b.LevelAt(Cell(1)));
        Assert.Equal(2, b.Owned());
    }

    [Fact]
    public void A_press_on_a_locked_cell_unlocks_it_once_with_enough_coins_and_not_without()
    {
        using var b = new DragBoard();
        b.Clear();
        var cell = b.Cells[4];
        Assert.False(cell.data.isUnlocked);
        double price = cell.price;
        Assert.True(price > 0);

        b.Board.Game.Coins = price - 1;
        b.Tap(Cell(4));
        Assert.False(cell.data.isUnlocked);
        Assert.Equal(price - 1, b.Board.Game.Coins);

        b.Board.Game.Coins = price * 3;
        // Pressed, dragged over more locked cells, released on one: one unlock, one charge.
        b.Drag(Cell(4), Cell(6));
        Assert.True(cell.data.isUnlocked);
        Assert.False(b.Cells[5].data.isUnlocked);
        Assert.False(b.Cells[6].data.isUnlocked);
        Assert.Equal(price * 2, b.Board.Game.Coins);
        Assert.False(TurretMover.isMoving);

        // An unlocked cell is a free cell now: tapping it again charges nothing.
        b.Tap(Cell(4));
        Assert.Equal(price * 2, b.Board.Game.Coins);
    }

    [Fact]
    public void A_popup_asked_for_mid_drag_waits_for_the_drop_which_lands_as_usual()
    {
        using var b = new DragBoard();
        b.Clear();
        b.Put(Place(0), 2);
        Hold(b, Place(0), Cell(0));
        Assert.True(TurretMover.isMoving);
        var ui = PelkoGames.UIManager.Instance!;
        ui.OpenPopup(new MergeTurrets.Monetization.PopUpInfo { offerText = "奖励" }, null, null, "special_ball", 0f, -1, "不用了");
        b.Host.RunFrames(3);
        Assert.False(ui.IsPopUpShown); // not over a turret in the hand

        b.Host.ReleasePointer();
        b.Host.RunFrames(3);
        Assert.False(TurretMover.isMoving);
        Assert.Equal(2, b.LevelAt(Cell(0)));
        Assert.True(ui.IsPopUpShown);

        // While it shows, a press on the board lifts nothing.
        Hold(b, Cell(0), Cell(1));
        Assert.Null(b.Mover.turret);
        b.Host.ReleasePointer();
        b.Host.RunFrame();
        Assert.Equal(2, b.LevelAt(Cell(0)));
    }

    [Fact]
    public void A_press_on_a_mystery_box_opens_its_offer_and_starts_no_drag()
    {
        using var b = new DragBoard();
        b.Clear();
        // The one-more-gun offer for this board was made before: only the box asks for a video.
        MergeTurrets.Monetization.OneMorePromptsManager.Instance!.popUpShownOneMoreGun.isShownList.Add(3);
        b.Put(Cell(0), 4);
        b.Manager.TurretGOsChange();
        b.Places[3].InitializeAsMysteryBox();
        int owned = b.Owned();
        var ads = b.Board.Session.Ads!;
        ads.RewardedAvailable = true;
        ads.NextRewardedResult = MergeTurrets.Platform.Ads.RewardedResult.Finished;

        b.Drag(Place(3), Cell(1));

        // The press offers the box's video; watched to the end, a turret arrives in the first free place.
        Assert.Equal(1, ads.RewardedShown);
        Assert.False(b.Places[3].isMysteryBox);
        Assert.Equal(owned + 1, b.Owned());
        Assert.True(b.Places[0].data.level >= 0);
        Assert.Equal(-1, b.LevelAt(Cell(1)));
        Assert.False(TurretMover.isMoving);
    }

    [Fact]
    public void A_drop_on_a_mystery_box_sends_the_turret_home()
    {
        using var b = new DragBoard();
        b.Clear();
        b.Put(Place(0), 1);
        b.Places[2].InitializeAsMysteryBox();
        b.Drag(Place(0), Place(2));
        Assert.Equal(1, b.LevelAt(Place(0)));
        Assert.True(b.Places[2].isMysteryBox);
        Assert.Equal(1, b.Owned());
    }
}
