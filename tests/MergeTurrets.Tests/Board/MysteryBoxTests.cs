/*
 * Checks when a mystery box comes to a merge place, how long it stays and what opening it gives; a
 * second class checks the level text, the merge label and the upgrade button. The box tests put
 * turrets on places, report them through TurretGOsChange and let time run on the host. Both
 * classes belong to the same xUnit collection, so they do not run in parallel with each other
 * while they use shared state such as TurretMover.isMoving.
 */
using System.Numerics;
using MergeTurrets.Board;
using MergeTurrets.Progression;

namespace MergeTurrets.Tests.Board;

[Collection(GameStateCollection.Name)]
public class MysteryBoxTests
{
    /// <summary>
    /// Short enough that the tests using it find a box after 3 s of running.
    /// </summary>
    private const string FastBoxes = "{\"MysteryBoxSpawnFrequency\": 2}";

    /// <summary>
    /// Gives the first box in place order, or null when no place is one.
    /// </summary>
    private static MergePlace? Box(BoardSession s) => Array.Find(s.Places, p => p.isMysteryBox);

    [Fact]
    public void No_box_while_the_highest_level_is_2()
    {
        using var s = new BoardSession(FastBoxes);
        s.Places[0].OnCreateTurret(2);
        s.Manager.TurretGOsChange();
        // Twice the 3 s that bring a box on a board with a higher turret, so its absence here
        // comes from the level.
        s.Session.Host.RunSeconds(6f);
        Assert.Null(Box(s));
    }

    [Fact]
    public void With_a_level_3_turret_a_box_comes_in_the_first_free_place_waits_for_a_drag_and_empties_its_ring()
    {
        using var s = new BoardSession(FastBoxes);
        s.Places[0].OnCreateTurret(3);
        s.Manager.TurretGOsChange();
        // The player holds the level 3 turret lifted from its place for 3 s, then puts it back.
        var host = s.Session.Host;
        var at = s.Places[0].GetComponent<MergeTurrets.Engine.UI.UIRect>()!.WindowCenter;
        host.MovePointer(at);
        host.PressPointer();
        host.RunFrames(3);
        host.MovePointer(at + new Vector2(0f, -120f));
        host.RunFrames(3);
        Assert.True(TurretMover.isMoving);
        // These 3 s would bring a box if nothing were held; the drag has to hold it back for the
        // whole time.
        host.RunSeconds(3f);
        Assert.Null(Box(s));

        host.MovePointer(at);
        host.RunFrames(2);
        host.ReleasePointer();
        // The box is expected two frames after the release, so the time spent dragging counts and
        // the wait does not start again.
        s.Frames(2);
        var box = Box(s);
        Assert.Same(s.Places[2], box);
        Assert.False(box!.IsFree);
        Assert.True(box.timer!.ActiveSelf);

        s.Session.Host.RunSeconds(5f);
        // About half the ring is left after 5 s and the box is gone after 10.2 s, which puts its
        // life near 10 s. The range leaves room for the frames already run.
        Assert.InRange(box.timerImage!.FillAmount, 0.45f, 0.55f);
        s.Session.Host.RunSeconds(5.2f);
        Assert.False(box.isMysteryBox);
        Assert.True(box.IsFree);
        Assert.False(box.timer.ActiveSelf);
    }

    [Fact]
    public void With_all_places_full_the_box_comes_on_the_first_frame_one_is_free()
    {
        using var s = new BoardSession(FastBoxes);
        for (int i = 0; i < s.Places.Length; i++) s.Places[i].OnCreateTurret(3);
        s.Manager.TurretGOsChange();
        s.Session.Host.RunSeconds(4f);
        Assert.Null(Box(s));
        // Frees place 4 without a pointer drag; the single frame after it is enough for the
        // overdue box to arrive.
        s.Places[4].OnTurretPickedUp();
        s.Frames(1);
        Assert.Same(s.Places[4], Box(s));
    }

    [Fact]
    public void Opening_a_box_with_all_weight_on_level_0_gives_a_level_0_turret()
    {
        // Only the first weight is above zero, so the draw can give nothing but level 0, although
        // the best turret is level 5.
        using var s = new BoardSession("{\"MysteryBoxSpawnFrequency\": 2, \"MysteryBoxChanceList\": {\"data\": [1, 0, 0, 0, 0, 0]}}");
        s.Places[0].OnCreateTurret(5);
        s.Manager.TurretGOsChange();
        s.Session.Host.RunSeconds(3f);
        var box = Box(s)!;
        Assert.NotNull(box);
        var ads = s.Session.Ads!;
        ads.RewardedAvailable = true;
        ads.NextRewardedResult = MergeTurrets.Platform.Ads.RewardedResult.Finished;
        int created = s.Manager.turretGoWrapped.createdTurretCount;

        // The result is set beforehand, so the video ends within this call and the reward can be
        // checked without running a frame.
        box.ClickedAsMysteryBox();

        Assert.Equal(1, ads.RewardedShown);
        Assert.False(box.isMysteryBox);
        Assert.Equal(0, s.Places[1].data.level);
        Assert.Equal(0, box.data.level);
        Assert.Equal(created + 1, s.Manager.turretGoWrapped.createdTurretCount);

        // The turret springs out of the box's place and settles at its size.
        var icon = box.turretIcon!.GetComponent<MergeTurrets.Engine.UI.UIRect>()!;
        var reveal = icon.GetComponent<MergeTurrets.UI.Reveal>();
        Assert.True(reveal is { IsPlaying: true });
        // At 40 percent of the reveal the icon is larger than its final size. The next run brings
        // the total to 1.4 times the duration, by which time it rests at exactly 1.
        s.Session.Host.RunSeconds(MergeTurrets.UI.Reveal.Seconds * 0.4f);
        Assert.True(icon.LocalScale.X > 1f);
        s.Session.Host.RunSeconds(MergeTurrets.UI.Reveal.Seconds);
        Assert.Equal(System.Numerics.Vector2.One, icon.LocalScale);
    }

    [Fact]
    public void A_skipped_video_leaves_the_box_in_place()
    {
        using var s = new BoardSession(FastBoxes);
        s.Places[0].OnCreateTurret(3);
        s.Manager.TurretGOsChange();
        s.Session.Host.RunSeconds(3f);
        var box = Box(s)!;
        var ads = s.Session.Ads!;
        ads.RewardedAvailable = true;
        ads.NextRewardedResult = MergeTurrets.Platform.Ads.RewardedResult.Skipped;
        box.ClickedAsMysteryBox();
        Assert.Equal(1, ads.RewardedShown);
        Assert.True(box.isMysteryBox);
        // A level of -1 means the place holds no turret, so the skipped video has given none.
        Assert.Equal(-1, box.data.level);
    }
}

[Collection(GameStateCollection.Name)]
public class MergeViewTests
{
    /// <summary>
    /// Levels count from 0 in the data and from 1 on screen.
    /// </summary>
    [Fact]
    public void A_level_0_place_reads_the_level_word_and_1_at_150_percent()
        => Assert.Equal("等级<size=150%>1", MergePlace.LevelText(0));

    [Fact]
    public void Showing_the_merge_label_twice_only_changes_its_word_and_colour()
    {
        using var s = new BoardSession();
        var label = s.Session.World.FindObjectOfType<MergeTextController>()!;
        label.ActivateIndicator(new Vector3(1, 2, 0), false);
        Assert.Equal("融合", label.indicatorText!.Text);
        label.ActivateIndicator(new Vector3(-3, -1, 0), true);
        Assert.Equal("MAX", label.indicatorText.Text);
        Assert.Equal(MergeTextController.MaxColor, label.indicatorText.Color);
        // The second call passed another position, but a label that is already showing stays where
        // the first call put it.
        Assert.Equal(new Vector3(1, 2, 0), label.Transform.Position);
        s.Session.Host.RunSeconds(0.6f);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
        label.DeactivateIndicator();
        s.Session.Host.RunSeconds(0.6f);
        Assert.Equal(Vector3.Zero, label.Transform.LocalScale);
    }

    /// <summary>
    /// The rows show that being able to pay wins over a ready video, and that noRw hides the
    /// rewarded button even when a video is ready.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, bool> Clickability => new()
    {
        // canClick, video ready, noRw → main interactable, rewarded shown
        { true, true, false, true, false },
        { false, true, false, false, true },
        { false, false, false, false, false },
        { false, true, true, false, false },
    };

    [Theory, MemberData(nameof(Clickability))]
    public void The_rewarded_alternative_shows_only_when_the_player_cannot_pay_and_a_video_is_ready(
        bool canClick, bool videoReady, bool noRw, bool mainInteractable, bool rewardedShown)
    {
        using var s = new BoardSession();
        var button = s.Manager.upgradeButton!;
        button.noRw = noRw;
        s.Session.Ads!.RewardedAvailable = videoReady;
        MergeTurrets.Monetization.AdManager.Instance!.CheckRewardedAvailable();
        button.UpdateClickability(canClick, true);
        Assert.Equal(mainInteractable, button.button!.Interactable);
        Assert.Equal(rewardedShown, button.rewardedButton!.GameObject.ActiveSelf);
        // Clickable follows canClick alone: in the second row it is false although the rewarded
        // button is showing.
        Assert.Equal(canClick, button.Clickable);
        Assert.Equal(canClick ? UpgradeButton.PriceWhite : UpgradeButton.PriceGrey, button.upgradePrice!.Color);
    }
}
