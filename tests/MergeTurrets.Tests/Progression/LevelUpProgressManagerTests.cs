/*
 * Drives a LevelUpProgressManager inside a LevelUpWorld, which records each opened offer,
 * analytics level, progress event and weight shuffle. Payouts go in through UpdateProgress; an
 * amount above the target opens an offer at once, or on a later physics step if something holds it
 * back. A free Pick raises the increment and the progress level and empties the bar, while one
 * with free: false raises only the increment. The target follows from income and level: with the
 * starting income of 10 it is 100 at level 0 and 110 at level 1.
 */
using MergeTurrets.Engine.Core;
using MergeTurrets.Progression;
using PelkoGames;

namespace MergeTurrets.Tests.Progression;

[Collection(GameStateCollection.Name)]
public sealed class LevelUpProgressManagerTests : IDisposable
{
    private readonly LevelUpWorld w = new();

    public void Dispose() => w.Dispose();

    private static string[] Ids(Increment[] offer) => offer.Select(i => i.id).ToArray();

    [Fact]
    public void The_bar_opens_only_once_the_amount_is_above_the_target()
    {
        var m = w.Start();
        Assert.Equal(100, m.progress.TargetAmount);
        m.UpdateProgress(60);
        m.UpdateProgress(40); // exactly at the target
        w.Frames(10);
        Assert.Empty(w.Opened);
        Assert.Equal(1f, m.GetProgressRatio());

        // The amount becomes 100.5, the first value above 100, and opens the offer. The next
        // payout makes it 107.5 and must not open a second one.
        m.UpdateProgress(0.5);
        m.UpdateProgress(7); // a second ball paid in the same physics step
        var (_, offer) = Assert.Single(w.Opened);
        Assert.Equal(new[] { "IncreaseDmg", "DropSpeed", "OfflineIncome" }, Ids(offer));
        Assert.Equal(new[] { 0 }, w.AnalyticsLevels);
        // One event per payout, including those that open nothing.
        Assert.Equal(4, w.ProgressEvents);
        Assert.True(m.GetProgressRatio() > 1f); // not capped while the screen is up
    }

    /// <summary>
    /// The names have to match the cases in Hold, where an unknown one would fall through to the
    /// turret manager.
    /// </summary>
    public static TheoryData<string> HoldBacks => new() { "drag", "popup", "ad", "no turret manager" };

    private void Hold(string what, bool on)
    {
        switch (what)
        {
            case "drag": w.Dragging = on; break;
            case "popup": w.PopUpOpen = on; break;
            case "ad": w.AdShowing = on; break;
            // Inverted, because here the hold is the absence of the manager.
            default: w.SetTurretManager(!on); break;
        }
    }

    [Theory]
    [MemberData(nameof(HoldBacks))]
    public void A_held_back_level_up_opens_on_the_first_physics_step_after_the_hold_ends(string holdBack)
    {
        var m = w.Start();
        Assert.Equal(100, m.progress.TargetAmount); // fixed before the turret manager may go away
        Hold(holdBack, true);
        // The amount passes 100 at the third payout and ends at 250, so several payouts ask for a
        // screen during the hold.
        for (int i = 0; i < 5; i++) m.UpdateProgress(50); // many payouts, many waiting checks
        w.Frames(30, 0.02f); // one physics step per frame
        Assert.Empty(w.Opened);

        Hold(holdBack, false);
        long stepsBefore = w.World.Time.FixedStepCount;
        // Ending the hold opens nothing by itself; the waiting check runs in the physics step,
        // which is complete only after 0.001 + 0.019 = 0.020 seconds.
        w.World.Tick(0.001f); // a frame too short for a physics step
        Assert.Empty(w.Opened);
        w.World.Tick(0.019f); // completes one step
        var (step, _) = Assert.Single(w.Opened);
        Assert.Equal(stepsBefore + 1, step);
        Assert.Equal(new[] { 0 }, w.AnalyticsLevels); // one screen, one event
    }

    [Fact]
    public void A_hold_that_ends_with_the_amount_back_at_the_target_opens_nothing()
    {
        var m = w.Start();
        w.Dragging = true;
        m.UpdateProgress(150);
        m.progress.Amount = 100; // e.g. a new level taken meanwhile
        w.Dragging = false;
        // The condition is tested again when the hold ends: 100 is not above 100, so the waiting
        // level-up lapses.
        w.Frames(30);
        Assert.Empty(w.Opened);
        // 101 is above the target again, so the lapsed wait must not block a new one.
        m.UpdateProgress(1);
        Assert.Single(w.Opened);
    }

    [Fact]
    public void After_the_curated_offers_every_level_up_offers_all_seven_in_a_random_order()
    {
        var m = w.Start();
        var curated = new List<string[]>();
        for (int level = 0; level < 3; level++)
        {
            // The bar is empty at the start of each round, so this passes the target by exactly 1,
            // whatever the level made of it.
            m.UpdateProgress(m.progress.TargetAmount + 1);
            var offer = w.Opened[^1].offer;
            curated.Add(Ids(offer));
            w.Pick(Enum.Parse<IncrementType>(offer[0].id));
            Assert.Equal(level + 1, m.GetProgressLevel());
            // The amount was target + 1 before the pick, so carrying the rest over would leave 1
            // here.
            Assert.Equal(0, m.progress.amount); // money beyond the old target is dropped
        }
        Assert.Equal(new[] { "IncreaseDmg", "DropSpeed", "OfflineIncome" }, curated[0]);
        Assert.Equal(new[] { "Clone", "Ricochet", "Lightning" }, curated[1]);
        Assert.Equal(new[] { "StunBullet", "IncreaseDmg", "Clone" }, curated[2]);

        m.UpdateProgress(m.progress.TargetAmount + 1);
        var fourth = w.Opened[^1].offer;
        // Both sides are sorted, because only the set of seven is fixed and not its order.
        Assert.Equal(Enum.GetNames<IncrementType>().Order(), Ids(fourth).Order());
        // The offer holds the manager's own increment objects, so a level raised on one shows in
        // the other.
        Assert.Same(m.incrementDictionary[IncrementType.Clone], fourth.Single(i => i.id == "Clone"));
        Assert.Equal(new[] { 0, 1, 2, 3 }, w.AnalyticsLevels);

        var orders = new HashSet<string>();
        // No pick happens in between, so the level stays at 3 and each call draws a fallback
        // offer. Seven entries have 5040 orders, so 20 draws give more than five different ones
        // almost surely, while a fixed order would give one.
        for (int i = 0; i < 20; i++) orders.Add(string.Join(",", Ids(m.GetIncrements())));
        Assert.True(orders.Count > 5, "the fallback order is drawn afresh each time");
    }

    [Fact]
    public void A_rewarded_extra_pick_raises_only_the_increment()
    {
        var m = w.Start();
        m.UpdateProgress(150);
        w.Pick(IncrementType.IncreaseDmg);
        m.UpdateProgress(30);
        double target = m.progress.TargetAmount;
        int events = w.ProgressEvents;

        w.Pick(IncrementType.IncreaseDmg, free: false);

        // One free and one rewarded pick make level 2, but only the free one counted for the
        // progress level below.
        Assert.Equal(2, m.increaseDmg.level);
        Assert.Equal(2.0, m.GetIncrementValue(IncrementType.IncreaseDmg));
        Assert.Equal(1, m.GetProgressLevel());
        Assert.Equal(target, m.progress.TargetAmount);
        Assert.Equal(30, m.progress.amount);
        Assert.Equal(events + 1, w.ProgressEvents);
    }

    [Fact]
    public void A_level_past_the_table_keeps_the_last_value()
    {
        var m = w.Start();
        // Six picks go past the end of the value table: the level keeps counting while the value
        // stays at the last entry.
        for (int i = 0; i < 6; i++) w.Pick(IncrementType.DropSpeed, free: false);
        Assert.Equal(6, m.dropSpeed.level);
        Assert.Equal(0.8, m.GetIncrementValue(IncrementType.DropSpeed));
        // A type that is not in the enum gives 0 instead of an exception.
        Assert.Equal(0, m.GetIncrementValue((IncrementType)42));
    }

    [Fact]
    public void A_restart_restores_amount_and_levels_and_recomputes_the_target()
    {
        var m = w.Start();
        m.UpdateProgress(150);
        w.Pick(IncrementType.Lightning);                // level 1, target 10 × 11
        w.Pick(IncrementType.Clone, free: false);
        w.Pick(IncrementType.Clone, free: false);
        w.Pick(IncrementType.Clone, free: false);       // past Clone's table of two
        m.UpdateProgress(70);
        Assert.Equal(110, m.progress.TargetAmount);

        w.Restart();
        // Must be set before Start, so that the target is worked out from the new income: 50 × 11
        // = 550 instead of the earlier 110.
        w.Income = 50;                                  // the board grew while the game was closed
        var again = w.Start();

        Assert.NotSame(m, again);
        Assert.Equal(70, again.progress.amount);
        Assert.Equal(1, again.GetProgressLevel());
        Assert.Equal(50 * 11, again.progress.TargetAmount);
        Assert.Equal(1, again.lightning.level);
        // The level is restored as it was, even past the table of two; only the value lookup stops
        // at the last entry.
        Assert.Equal(3, again.clone.level);
        Assert.Equal(0.4, again.GetIncrementValue(IncrementType.Clone));
        Assert.Equal("分身", again.clone.displayName); // texts always come from the configuration
        Assert.Equal(0, again.dropSpeed.level);
        Assert.Empty(w.Opened);                         // 70 of 550: nothing to offer
        foreach (string file in new[] { "Progress", "Lightning", "Clone" })
            Assert.True(File.Exists(w.Sandbox.File(file)), file);
    }

    [Fact]
    public void Saved_records_the_bar_cannot_use_start_it_at_zero()
    {
        // The records must exist before Start, which loads them. The NaN amount and the negative
        // levels become 0, and the saved target of 9 gives way to the computed 100.
        SaveSystem.SaveData(new Progress { amount = double.NaN, level = -4, targetAmount = 9 }, Progress.fileName);
        SaveSystem.SaveData(new Increment(IncrementType.Ricochet) { level = -2 }, "Ricochet");
        var m = w.Start();
        Assert.Equal(0, m.progress.amount);
        Assert.Equal(0, m.GetProgressLevel());
        Assert.Equal(100, m.progress.TargetAmount);
        Assert.Equal(0, m.richochet.level);
        // A NaN payout has to be dropped, since NaN plus any number stays NaN and the bar could
        // not recover.
        m.UpdateProgress(double.NaN);
        Assert.Equal(0, m.progress.amount);
    }

    [Fact]
    public void The_bullet_weights_are_rebuilt_every_three_seconds_of_physics_steps()
    {
        w.Start();
        w.Frames(600); // 10 s of frames at 60 per second: 500 steps of 20 ms
        // Three seconds are 150 steps of 20 ms, so 500 steps contain three rebuilds.
        Assert.Equal(new long[] { 150, 300, 450 }, w.ShuffleSteps);

        w.World.Time.TimeScale = 0;
        w.Frames(600); // frames go on, physics does not
        Assert.Equal(3, w.ShuffleSteps.Count);

        w.World.Time.TimeScale = 2;
        w.Frames(60); // 1 s of frames at double speed: 100 steps
        // The pause added no steps, so counting goes on from 500 and the 100 new steps end exactly
        // at the fourth rebuild.
        Assert.Equal(new long[] { 150, 300, 450, 600 }, w.ShuffleSteps);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_outlives_scene_loads()
    {
        var m = w.Start();
        // Loading this scene creates a second manager while the first one is alive.
        w.World.Scenes.Register("Dev", world => world.CreateObject("LevelUpProgressManager").AddComponent(new LevelUpProgressManager()));
        w.World.Scenes.LoadSceneAsync("Dev");
        w.Frames(2);
        Assert.Same(m, LevelUpProgressManager.Instance);
        Assert.False(m.IsDestroyed);
        // Looks through the root objects for managers still attached; only the first may be left.
        var survivors = w.World.Roots.Select(r => r.GetComponent<LevelUpProgressManager>()).Where(c => c is not null).ToList();
        Assert.Equal(new[] { m }, survivors);
        m.UpdateProgress(101);
        Assert.Single(w.Opened); // the survivor still works
    }
}
