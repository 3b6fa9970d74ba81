/*
 * Exercises the pile of bills at the collector: how it grows, settles, shrinks when coins are
 * spent, keeps to its cap and comes back from storage. Tests fill it through Grow or a saved
 * DollarPositions record, run the host so that physics and the periodic save can work, then
 * compare createdDollars with the pool and the stored record. The list runs from oldest to newest,
 * and the tests rely on that: bills are taken from the front and new ones join at the end.
 */
using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Tests.Persistence;
using PelkoGames;

namespace MergeTurrets.Tests.Money;

[Collection(GameStateCollection.Name)]
public sealed class CollectorPileTests
{
    /// <summary>Pays record-breaking balls until the pile holds at least <paramref name="bills"/> bills.</summary>
    private static void Grow(CollectorBoard board, int bills)
    {
        // On a fresh board each payment is a new best and so drops bills; one payment can drop
        // several, so the pile may end above the number asked for. A second call starts again at
        // 15 and drops nothing until its amounts reach a tenth of the best. Asking for more than
        // the cap would never finish.
        double v = 10;
        while (board.Killer.createdDollars.Count < bills)
        {
            board.Pay(v *= 1.5);
            board.Host.RunFrames(10); // balls arrive a few frames apart
        }
    }

    [Fact]
    public void The_pile_is_saved_and_lies_in_the_same_place_after_a_restart()
    {
        using var sandbox = new SaveSandbox();
        List<Vector2> before = new();
        double best;
        using (var board = new CollectorBoard(sandbox.Folder))
        {
            Grow(board, 20);
            board.Host.RunSeconds(BallKiller.FirstSaveDelay + 1f); // settled, then saved
            foreach (var bill in board.Killer.createdDollars)
                before.Add(new Vector2(bill.Transform.Position.X, bill.Transform.Position.Y));
            // Another save interval passes after the positions were noted, so a pile that kept
            // creeping would fail the comparison after the restart.
            board.Host.RunSeconds(BallKiller.SaveInterval);
            best = board.Killer.ballKillerData.highScore;
            board.Quit();
        }
        using (var board = new CollectorBoard(sandbox.Folder))
        {
            var restored = board.Killer.createdDollars;
            Assert.Equal(before.Count, restored.Count);
            Assert.Equal(before.Count, board.LiveBills());
            // Bills are matched by index, so the restart must keep their order too; 0.2 leaves
            // room for a small shift during the boot frames.
            for (int i = 0; i < before.Count; i++)
            {
                var p = restored[i].Transform.Position;
                Assert.True(Vector2.Distance(before[i], new Vector2(p.X, p.Y)) < 0.2f, $"bill {i} moved from {before[i]} to {p}");
            }
            Assert.Equal(best, board.Killer.ballKillerData.highScore);
            Assert.StartsWith("最高值", board.Killer.highScore!.Text);
        }
    }

    [Fact]
    public void Bills_come_to_rest_on_the_tray_between_the_walls()
    {
        using var board = new CollectorBoard();
        Grow(board, 60);
        board.Host.RunSeconds(4f);
        foreach (var bill in board.Killer.createdDollars)
        {
            var p = bill.Transform.Position;
            Assert.InRange(p.X, Scene.BoardLayout.WallLeft, Scene.BoardLayout.WallRight);
            Assert.InRange(p.Y, Scene.CollectorScene.FloorTop, Scene.BoardLayout.CollectorY + 2.5f);
        }
    }

    /// <summary>
    /// A spend takes its share of the pile, but even a tiny one takes a whole bill: 500 of 1000
    /// leaves 10 of 20, while 1 of 1000 is 0.02 of a bill and still costs one. Spending more than
    /// there was empties the pile, just as spending everything does.
    /// </summary>
    public static TheoryData<double, double, int> Spending => new()
    {
        // coins before, spent, bills left of 20 saved ones
        { 1000, 1000, 0 },
        { 1000, 5000, 0 },
        { 1000, 1, 19 },
        { 1000, 500, 10 },
        { 1000, 0, 20 },
    };

    [Theory]
    [MemberData(nameof(Spending))]
    public void Spending_takes_the_oldest_bills_in_proportion(double coins, double spent, int left)
    {
        using var board = new CollectorBoard();
        Grow(board, 20);
        // Grow may end above 20, so the loop below trims with spends of 1e-9, each costing one
        // bill, until exactly 20 are left.
        board.Killer.SaveAllPositionData();
        while (board.Killer.createdDollars.Count > 20) board.Killer.OnCoinsUsed(1, 1e-9); // one at a time
        var newest = board.Killer.createdDollars[^1];

        board.Killer.OnCoinsUsed(coins, spent);

        Assert.Equal(left, board.Killer.createdDollars.Count);
        Assert.Equal(left, board.Killer.dollarPositions.pos.Count);
        Assert.Equal(left, board.LiveBills());
        Assert.Equal(left, board.PoolOf(PooleableObject.DollarBill).HandedOutCount);
        if (left > 0) Assert.Same(newest, board.Killer.createdDollars[^1]);
        var stored = SaveSystem.LoadData<DollarPositions>(DollarPositions.name)!;
        Assert.Equal(left, stored.pos.Count);
    }

    [Fact]
    public void Spending_coins_through_the_game_manager_shrinks_the_pile()
    {
        using var board = new CollectorBoard();
        Grow(board, 20);
        board.Killer.SaveAllPositionData();
        int before = board.Killer.createdDollars.Count;
        // Setting Coins to 0 counts as spending everything, so the collector must hear of it
        // without being called from here.
        board.Game.Coins = 0;
        Assert.Empty(board.Killer.createdDollars);
        Assert.Equal(0, board.PoolOf(PooleableObject.DollarBill).HandedOutCount);
        Assert.True(before > 0);
    }

    [Fact]
    public void Over_the_cap_a_payment_first_removes_the_oldest_bills_then_adds_its_own()
    {
        using var sandbox = new SaveSandbox();
        var saved = new DollarPositions();
        // Lays out ten bills more than the cap in rows of 15: bill 16 is in column 1 of row 1, so
        // at x = -3.03 and 0.34 above the floor.
        for (int i = 0; i < BallKiller.maxDollarBillAmount + 10; i++)
            saved.pos.Add(new Vec2D(-3.5f + (i % 15) * 0.47f, Scene.CollectorScene.FloorTop + 0.12f + (i / 15) * 0.22f));
        // Must be stored before the board boots, because the pile is restored during start-up.
        SaveSystem.SaveData(saved, DollarPositions.name);
        SaveSystem.SaveCache();

        using var board = new CollectorBoard(sandbox.Folder);
        var killer = board.Killer;
        // Loading does not trim: the bills above the cap come back too, and the payment below
        // brings the pile under it.
        Assert.Equal(saved.pos.Count, killer.createdDollars.Count);
        var before = new List<MergeTurrets.Engine.Core.GameObject>(killer.createdDollars);

        board.Pay(1000); // the first payment: a record, so it drops bills

        // The pile kept its newest bills in order, lost its oldest ones and got the new ones at the end.
        int kept = before.IndexOf(killer.createdDollars[0]);
        Assert.True(kept >= 1, "the oldest bill went first");
        // As kept old bills were removed from the front, the one once at index i must now be at i
        // - kept.
        for (int i = kept; i < before.Count; i++) Assert.Same(before[i], killer.createdDollars[i - kept]);
        Assert.True(killer.createdDollars.Count > before.Count - kept, "new bills came in");
        Assert.InRange(killer.createdDollars.Count, 1, BallKiller.maxDollarBillAmount);
        Assert.Equal(killer.createdDollars.Count, board.LiveBills());
    }

    private static int Resting(CollectorBoard board) =>
        board.Killer.createdDollars.Count(b => b.GetComponent<BillRest>()!.Resting);

    /// <summary>
    /// However a bill is turned, its centre is at most half a diagonal from its edge; 0.02 is
    /// slack.
    /// </summary>
    private static readonly float MoneyTemplatesHalfDiagonal = Scene.MoneyTemplates.BillSize.Length() / 2 + 0.02f;

    /// <summary>On the tray's floor, against a wall, or on another bill just below it (a note may lie tilted: up to its half width).</summary>
    private static bool Supported(MergeTurrets.Engine.Core.GameObject bill, List<MergeTurrets.Engine.Core.GameObject> pile)
    {
        var p = bill.Transform.Position;
        if (p.Y < Scene.CollectorScene.FloorTop + MoneyTemplatesHalfDiagonal) return true;
        if (p.X < Scene.BoardLayout.WallLeft + 0.25f || p.X > Scene.BoardLayout.WallRight - 0.25f) return true;
        // One lower bill within reach is enough. Support must be strictly lower, so when a whole
        // pile passes, its lowest bill has to be at the floor or a wall.
        foreach (var other in pile)
        {
            if (other == bill) continue;
            var q = other.Transform.Position;
            if (MathF.Abs(q.X - p.X) < 0.4f && p.Y - q.Y > 0f && p.Y - q.Y < 2 * MoneyTemplatesHalfDiagonal) return true;
        }
        return false;
    }

    [Fact]
    public void A_settled_pile_rests_outside_the_solver_and_settles_again_when_its_bottom_is_taken()
    {
        using var board = new CollectorBoard();
        Grow(board, 60);
        board.Host.RunSeconds(4f);
        int count = board.Killer.createdDollars.Count;
        Assert.True(Resting(board) >= count * 9 / 10, Resting(board) + " of " + count + " bills rest");

        // Taking the oldest half opens gaps all through the pile: nothing may be left hanging over one.
        board.Killer.OnCoinsUsed(1000, 500);
        var left = board.Killer.createdDollars.ToList();
        Assert.True(left.Count < count * 2 / 3, left.Count + " left");
        board.Host.RunSeconds(3f);
        foreach (var bill in left)
            Assert.True(Supported(bill, left), $"bill at {bill.Transform.Position} hangs in the air");
        Assert.True(Resting(board) >= left.Count * 9 / 10, Resting(board) + " of " + left.Count + " bills rest again");

        // Bills coming back from the pool (resting when they were taken) move under the solver again.
        int before = board.Killer.createdDollars.Count;
        // Far above the best so far, so this is a record and drops bills; they are the entries
        // past the old count, provided the cap does not remove any from the front.
        board.Pay(1e12);
        var fresh = board.Killer.createdDollars.Skip(before).ToList();
        Assert.NotEmpty(fresh);
        Assert.All(fresh, b => Assert.False(b.GetComponent<BillRest>()!.Resting));
        board.Host.RunSeconds(3f);
        Assert.All(fresh, b => Assert.True(Supported(b, board.Killer.createdDollars), $"new bill at {b.Transform.Position} hangs in the air"));
    }

    [Fact]
    public void The_pile_stays_bounded_over_a_long_run_of_payments()
    {
        using var board = new CollectorBoard();
        double v = 10;
        for (int i = 0; i < 600; i++)
        {
            // Growing by 2 percent makes each payment a new best, so bills keep falling through
            // all 600 rounds.
            board.Pay(v *= 1.02);
            if (i % 10 == 0) board.Host.RunSeconds(1f);
        }
        // A full interval lets the periodic save catch up with the last payment before the counts
        // are compared.
        board.Host.RunSeconds(BallKiller.SaveInterval);
        Assert.Equal(board.Killer.createdDollars.Count, SaveSystem.LoadData<DollarPositions>(DollarPositions.name)!.pos.Count);
        Assert.True(board.Killer.createdDollars.Count <= BallKiller.maxDollarBillAmount,
            $"{board.Killer.createdDollars.Count} bills");
    }

    /// <summary>
    /// The periodic pile save runs all through play: once the pile has been as high before, saving
    /// it again after bills were taken and paid back reuses the record's entries.
    /// </summary>
    [Fact]
    public void Saving_a_pile_that_was_as_high_before_allocates_nothing()
    {
        using var board = new CollectorBoard();
        Grow(board, 30);
        // Saving at full height first gives the record its entries; the smaller save that follows
        // must keep the spare ones for reuse.
        board.Killer.SaveAllPositionData();
        int high = board.Killer.createdDollars.Count;
        for (int i = 0; i < 10; i++) board.Killer.OnCoinsUsed(1, 1e-9); // one at a time
        board.Killer.SaveAllPositionData();
        Grow(board, high);
        SaveSystem.WriteLaterRecords();

        // Counts the current thread only. The stored record is loaded after the second reading, so
        // what loading allocates is not charged to the save.
        long before = GC.GetAllocatedBytesForCurrentThread();
        board.Killer.SaveAllPositionData();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(board.Killer.createdDollars.Count, SaveSystem.LoadData<DollarPositions>(DollarPositions.name)!.pos.Count);
    }
}
