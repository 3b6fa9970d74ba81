/*
 * Plays the tutorial through its merge, placement and buy steps by doing what its hand shows, and
 * checks the state, the pointer and what is stored. FollowHand replays Tutorial.Gesture through
 * the host, so a gesture that points at the wrong spot makes the next state check fail. Progress
 * is kept twice: a TutorialWrapper record holds the step, and a preference says whether the
 * tutorial is over. The restart tests open several boards on one folder, and each board quits
 * before the next one reads it.
 */
using MergeTurrets.Board;
using MergeTurrets.Engine.Storage;
using MergeTurrets.Platform;
using MergeTurrets.Scene;
using MergeTurrets.Tests.Board;
using PelkoGames;

namespace MergeTurrets.Tests.UI;

[Collection(GameStateCollection.Name)]
public class TutorialTests
{
    /// <summary>
    /// Looked up at each use instead of being kept, so a test that opens a second board does not go
    /// on asking the first board's manager.
    /// </summary>
    private static TutorialManager Tutorial => TutorialManager.Instance!;

    /// <summary>
    /// Reads through a new store on the folder, so it sees what has been written there and not what
    /// the running session holds in memory. A missing value reads as 0, which means not over.
    /// </summary>
    private static bool PreferenceSaysOver(string folder) =>
        new PreferenceStore(folder, GameServices.Clock).GetInt(TutorialManager.TutorialOver, 0) == 1;

    /// <summary>Drags (or taps) along the gesture the hand shows, as a player copying it would.</summary>
    private static void FollowHand(DragBoard b)
    {
        // The frames before let the gesture settle on the current step, and those after let the
        // tutorial notice the move and change its state.
        b.Host.RunFrames(2);
        var g = Tutorial.Gesture;
        if (g.IsTap) b.Host.Tap(g.From);
        else b.Host.Drag(g.From, g.To);
        b.Host.RunFrames(2);
    }

    /// <summary>
    /// Compares the turret count and the coins around a press of the buy button. The caller must
    /// have given the player enough coins first, or the refusal would only show that the turret was
    /// too dear.
    /// </summary>
    private static void AssertBuyRefused(DragBoard b, string when)
    {
        int count = b.Manager.turretGoWrapped.createdTurretCount;
        double coins = b.Board.Game.Coins;
        b.Tap(Spot.BuyButton);
        Assert.True(count == b.Manager.turretGoWrapped.createdTurretCount, when + ": the buy button bought");
        Assert.True(coins == b.Board.Game.Coins, when + ": the buy button charged");
    }

    [Fact]
    public void A_new_game_is_walked_through_merge_place_and_buy_by_the_pointer_and_the_end_is_stored_and_raised_once()
    {
        using var b = new DragBoard(tutorial: true);
        int raised = 0;
        EventManager.Instance!.OnTutorialOver += () => raised++;
        b.Board.Game.Coins = 1000;
        b.Host.RunFrames(30);

        // Merge: the hand goes from the first starting turret to the second; the buy button waits.
        Assert.Equal(TutorialStates.ShowTurretMerge, Tutorial.state);
        Assert.True(Tutorial.handRect!.GameObject.ActiveInHierarchy);
        Assert.Equal(TutorialScene.HandSize * TutorialManager.HandScale(b.World.Screen.Viewport.Width), Tutorial.handRect.SizeDelta.X, 3);
        Assert.Same(b.Places[0], Tutorial.Gesture.FromPlace);
        Assert.Same(b.Places[1], Tutorial.Gesture.ToPlace);
        Assert.Equal("拖动炮塔到相同的炮塔上合并", Tutorial.stepText!.Text);
        Assert.False(b.Board.Session.Ads!.BannerShowing);
        AssertBuyRefused(b, "merge step");
        FollowHand(b);
        // The starting turrets are of level 0, so merging the two leaves level 1 on the second
        // place.
        Assert.Equal(1, b.LevelAt(Spot.Place(1)));

        // Placement: from the merged turret to the grid's second cell.
        Assert.Equal(TutorialStates.ShowTurretPlacement, Tutorial.state);
        Assert.Same(b.Places[1], Tutorial.Gesture.FromPlace);
        Assert.Same(b.Cells[1], Tutorial.Gesture.ToCell);
        AssertBuyRefused(b, "placement step");
        FollowHand(b);
        Assert.Equal(1, b.LevelAt(Spot.Cell(1)));

        // Buy: the hand gives way to the button's ring; the press is taken and ends the tutorial.
        Assert.Equal(TutorialStates.ShowGunBuy, Tutorial.state);
        Assert.False(Tutorial.handRect.GameObject.ActiveInHierarchy);
        Assert.True(Tutorial.showGunBuy!.ActiveInHierarchy);
        Assert.Equal(0, raised);
        // Now the gesture has to lead to the buy button, the same one that refused the press in
        // both earlier steps.
        FollowHand(b);
        // Two starting turrets and the bought one make three; the merge does not lower this count.
        Assert.Equal(3, b.Manager.turretGoWrapped.createdTurretCount);
        Assert.True(Tutorial.IsTutorialOver);
        // Checked before the session quits, so the preference has to be written as soon as the
        // tutorial ends.
        Assert.True(PreferenceSaysOver(b.Board.Folder));
        Assert.False(Tutorial.showGunBuy.ActiveInHierarchy);
        Assert.False(Tutorial.stepPlate!.ActiveInHierarchy);

        // The extra frames give a repeated event the time to show up, so a count of 1 means it was
        // raised just once.
        b.Host.RunFrames(60);
        Assert.Equal(1, raised);
        Assert.True(b.Board.Session.Ads!.BannerShowing, "the banner did not come once the tutorial was over");
        b.Board.Session.Quit();
        Assert.Equal(TutorialStates.TutorialOver, SaveSystem.LoadData<TutorialWrapper>(TutorialWrapper.fileName)!.state);
    }

    [Fact]
    public void A_cell_occupied_during_the_merge_step_does_not_move_it_on()
    {
        using var b = new DragBoard(tutorial: true);
        // A filled cell is also what the placement step ends with, but both starting turrets are
        // still waiting to be merged, so the tutorial must stay where it is.
        b.Put(Spot.Cell(2), 0);
        b.Host.RunFrames(10);
        Assert.Equal(TutorialStates.ShowTurretMerge, Tutorial.state);
        Assert.Same(b.Places[0], Tutorial.Gesture.FromPlace);
    }

    [Fact]
    public void A_starting_turret_put_on_a_cell_instead_of_merged_turns_the_hand_to_what_can_still_be_done()
    {
        using var b = new DragBoard(tutorial: true);
        b.Drag(Spot.Place(0), Spot.Cell(3));
        b.Host.RunFrames(3);
        // No pair is left to merge: the other starting turret is to be placed, then the buy comes.
        Assert.Equal(TutorialStates.ShowTurretPlacement, Tutorial.state);
        Assert.Same(b.Places[1], Tutorial.Gesture.FromPlace);
        // The first turret took cell 3, so the second cell is still free and remains the target.
        Assert.Same(b.Cells[1], Tutorial.Gesture.ToCell);
        FollowHand(b);
        Assert.Equal(TutorialStates.ShowGunBuy, Tutorial.state);
    }

    [Fact]
    public void Quitting_in_the_middle_resumes_at_the_saved_step_and_with_the_preference_set_nothing_runs()
    {
        using var folder = new TempFolder();
        using (var b = new DragBoard(folder: folder.Path, tutorial: true))
        {
            b.Host.RunFrames(5);
            FollowHand(b);
            Assert.Equal(TutorialStates.ShowTurretPlacement, Tutorial.state);
            b.Board.Session.Quit();
        }
        // The step was saved but the preference was not set, which is why the next run resumes
        // instead of staying silent.
        Assert.False(PreferenceSaysOver(folder.Path));
        using (var b = new DragBoard(folder: folder.Path, tutorial: true))
        {
            b.Host.RunFrames(5);
            Assert.Equal(TutorialStates.ShowTurretPlacement, Tutorial.state);
            // The merged turret is back on the second place, so the hand has a real turret to
            // point at: the board was restored along with the step.
            Assert.Same(b.Places[1], Tutorial.Gesture.FromPlace);
            Assert.True(Tutorial.handRect!.GameObject.ActiveInHierarchy);
            b.Board.Session.Quit();
        }
        // The same saves with the preference at 1 (the session marks it): the record's step is ignored.
        using (var b = new DragBoard(folder: folder.Path))
        {
            int raised = 0;
            EventManager.Instance!.OnTutorialOver += () => raised++;
            b.Board.Game.Coins = 1000;
            b.Host.RunFrames(30);
            // The state still reads as the loaded step although nothing runs, so it cannot tell by
            // itself whether the tutorial is active; the hidden hand and plate and the empty
            // gesture do.
            Assert.Equal(TutorialStates.ShowTurretPlacement, Tutorial.state);
            Assert.False(Tutorial.handRect!.GameObject.ActiveInHierarchy);
            Assert.False(Tutorial.stepPlate!.ActiveInHierarchy);
            Assert.Equal(default, Tutorial.Gesture);
            b.Tap(Spot.BuyButton);
            // The buy goes through here, though the same step refuses it while the tutorial runs.
            // The count of 3 includes the two starting turrets from the first run.
            Assert.Equal(3, b.Manager.turretGoWrapped.createdTurretCount);
            Assert.Equal(TutorialStates.ShowTurretPlacement, Tutorial.state);
            Assert.Equal(0, raised);
        }
    }

    [Fact]
    public void A_saved_step_the_game_does_not_know_starts_the_tutorial_from_the_first_step()
    {
        using var folder = new TempFolder();
        using (var b = new DragBoard(folder: folder.Path, tutorial: true))
        {
            // The cast puts a number without a named step into the record. The log line checked in
            // the second run shows that quitting did not write over it.
            SaveSystem.SaveData(new TutorialWrapper { state = (TutorialStates)9 }, TutorialWrapper.fileName);
            b.Board.Session.Quit();
        }
        using (var b = new DragBoard(folder: folder.Path, tutorial: true))
        {
            Assert.Equal(TutorialStates.ShowTurretMerge, Tutorial.state);
            Assert.Contains(b.Board.LogLines, l => l.Contains(TutorialWrapper.fileName) && l.Contains("unknown step 9"));
        }
    }

    /// <summary>
    /// The limit itself still shrinks: 1150 gives 1150 / 1170, about 0.983, while 1151 jumps to
    /// full size. At 540 the scale is about 0.46.
    /// </summary>
    [Theory]
    [InlineData(1080f, 1080f / 1170f)]
    [InlineData(1150f, 1150f / 1170f)]
    [InlineData(540f, 540f / 1170f)]
    [InlineData(1151f, 1f)]
    [InlineData(1242f, 1f)]
    public void The_hand_shrinks_on_screens_up_to_1150_pixels_wide(float width, float expected) =>
        Assert.Equal(expected, TutorialManager.HandScale(width), 5);
}
