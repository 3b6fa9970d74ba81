/*
 * Checks what one paid ball does on a booted board: coins, the analytics transaction, the
 * recent-income record, the best payment, the bills and the floating label. Each test builds its
 * own CollectorBoard, pays through board.Pay or PayBall, and disposes the board at the end, which
 * also resets the static boosts. Time passes only when a test runs the host, so those that want
 * separate labels must wait out the combine window themselves.
 */
using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Board;
using MergeTurrets.Scene;
using PelkoGames;

namespace MergeTurrets.Tests.Money;

/// <summary>
/// The tests write static boost flags and use singletons; xUnit does not run classes of one
/// collection in parallel, so they cannot disturb each other.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class CollectorPaymentTests
{
    /// <summary>
    /// The rows fit a factor of 100 per map: 37 on map 2 gives 37 * 10000 = 370000, and double
    /// income makes it 740000. The recorded income is the paid sum halved once for each active
    /// boost, so with both it is 740000 / 4 = 185000.
    /// </summary>
    public static TheoryData<double, int, bool, bool, double, double> Payments => new()
    {
        // base value, map, double income, double fire rate, paid, recorded as recent income
        { 37, 2, true, false, 740000, 370000 },
        { 37, 2, true, true, 740000, 185000 },
        { 5, 0, false, false, 5, 5 },
        { 5, 1, false, true, 500, 250 },
        { 1.5, 1, false, false, 150, 150 },
    };

    [Theory]
    [MemberData(nameof(Payments))]
    public void A_ball_pays_base_times_inflation_doubled_during_double_income(double baseValue, int map, bool doubleIncome, bool doubleFire, double paid, double recent)
    {
        using var board = new CollectorBoard();
        board.Game.map = map;
        // Set after the board is built, because its constructor switches both boosts off.
        MergeTurrets.Monetization.PromptsManager.doubleIncomePowerActive = doubleIncome;
        MergeTurrets.Monetization.PromptsManager.doubleFireRatePowerActive = doubleFire;
        double before = board.Game.coins;

        Assert.Equal(paid, board.Pay(baseValue));

        Assert.Equal(before + paid, board.Game.coins);
        Assert.Equal(new[] { recent }, board.RecentIncomes);
        var sent = Assert.Single(board.Transactions);
        Assert.Equal(("ball_to_money", (long)paid, (long)board.Game.coins), sent); // whole coins, truncated
        Assert.Equal(1, board.Killer.PaidBalls);
    }

    [Fact]
    public void The_first_payment_sets_the_best_and_drops_about_a_third_of_the_way_to_the_most_bills()
    {
        using var board = new CollectorBoard();
        board.Game.map = 2;
        board.Pay(37);
        board.Host.RunFrame();

        Assert.Equal(370000, board.Killer.ballKillerData.highScore);
        Assert.Equal("最高值370K", board.Killer.highScore!.Text);
        int min = CollectorScene.MinBillsPerPayment, max = CollectorScene.MaxBillsPerPayment;
        // The first payment is itself the best, so its place between a tenth and three times the
        // best is (1 - 0.1) / (3 - 0.1) = 0.9 / 2.9.
        int expected = (int)MathF.Round(min + 0.9f / 2.9f * (max - min), MidpointRounding.ToEven);
        Assert.Equal(expected, board.LiveBills());
        Assert.Equal(expected, board.Killer.countOfDollars);
    }

    [Fact]
    public void Bills_per_payment_follow_the_best_payment()
    {
        using var board = new CollectorBoard();
        var killer = board.Killer;
        killer.minDollarCreateCount = 2;
        killer.maxDollarCreateCount = 12;
        killer.ballKillerData.highScore = 1000;
        // (payment, bills): none under a tenth; the record itself gets 0.9 / 2.9 of the way.
        (double v, int n)[] cases = { (99.9, 0), (100, 2), (1000, 5), (550, 4) };
        // For 550 against a best of 1000, (550 - 100) / (3000 - 100) = 0.155, and 2 + 0.155 * 10 =
        // 3.55 rounds to 4.
        foreach (var (v, n) in cases) Assert.Equal(n, killer.GetDollarCreateAmount(v));
        killer.ballKillerData.highScore = 0;
        Assert.Equal(1, killer.GetDollarCreateAmount(0)); // no spread to blend over
    }

    [Fact]
    public void A_payment_below_a_tenth_of_the_best_drops_no_bills_and_keeps_the_best()
    {
        using var board = new CollectorBoard();
        board.Pay(1000);
        int bills = board.LiveBills();
        board.Pay(99);
        board.Host.RunFrame();
        Assert.Equal(bills, board.LiveBills());
        Assert.Equal(1000, board.Killer.ballKillerData.highScore);
    }

    [Fact]
    public void Every_payment_label_rises_fades_and_returns_to_its_pool()
    {
        using var board = new CollectorBoard();
        var labels = board.PoolOf(PooleableObject.DollarGain);
        for (int i = 0; i < 3; i++)
        {
            // Waiting past the combine window gives each payment its own label; the count of three
            // below also needs the first to be still on show.
            if (i > 0) board.Host.RunSeconds(BallKiller.LabelCombineWindow + 0.02f);
            board.Pay(10 + i);
        }
        Assert.Equal(3, labels.HandedOutCount);
        var one = board.LiveLabels()[^1];
        Assert.Equal(" " + Utility.FormatBigNumbers(one.income), one.tmp!.Text);
        board.Host.RunSeconds(0.5f);
        Assert.True(one.Transform.Position.Y > BoardLayout.CollectorY + 0.5f, "the label rose");
        Assert.True(one.tmp.Color.A > 0.9f, "the label faded in");
        board.Host.RunSeconds(0.7f);
        Assert.Equal(0, labels.HandedOutCount);
    }

    [Fact]
    public void Payments_in_quick_succession_share_one_label_with_their_sum()
    {
        using var board = new CollectorBoard();
        var labels = board.PoolOf(PooleableObject.DollarGain);
        board.Pay(100);
        board.Host.RunSeconds(0.1f);
        board.Pay(150);
        board.Pay(50);
        var only = Assert.Single(board.LiveLabels());
        Assert.Equal(300, only.income);
        Assert.Equal(" 300", only.tmp!.Text);
        Assert.Equal(3f, only.Transform.LocalScale.X, 3);

        // The window is over but the first label is still out, so 7 opens a second label instead
        // of raising the sum to 307.
        board.Host.RunSeconds(BallKiller.LabelCombineWindow);
        board.Pay(7);
        Assert.Equal(2, labels.HandedOutCount);
        // The second starts while the first is on show: beside it, not on it.
        var live = board.LiveLabels();
        Assert.Equal(2, live.Count);
        Assert.True(Math.Abs(live[0].Transform.Position.X - live[1].Transform.Position.X) >= BallKiller.LabelStagger - 0.01f);
    }

    /// <summary>
    /// The sizes fit 1 + amount / 150, held at 3: 150 gives 2, 300 gives 3, and 1e12 still gives 3.
    /// </summary>
    [Fact]
    public void The_label_grows_with_the_amount_up_to_three_times()
    {
        using var board = new CollectorBoard();
        (double amount, float scale)[] cases = { (0, 1f), (150, 2f), (300, 3f), (1e12, 3f) };
        // Earlier labels may still be on show, so the new one is found by its income, which works
        // because the amounts all differ.
        foreach (var (amount, scale) in cases)
        {
            board.Host.RunSeconds(BallKiller.LabelCombineWindow + 0.02f);
            board.Pay(amount);
            DollarGain? newest = null;
            foreach (var g in board.LiveLabels()) if (g.income == amount) newest = g;
            Assert.Equal(scale, newest!.Transform.LocalScale.X, 3);
        }
    }

    [Fact]
    public void A_ball_that_is_paid_stops_being_live()
    {
        using var board = new CollectorBoard();
        var ball = board.World.CreateObject("Ball");
        ball.Tag = Tag.BALL;
        board.Killer.PayBall(ball, 3, Vector3.Zero, Vector2.Zero, 0f);
        Assert.Equal(Tag.BALL_INITIAL, ball.Tag);
        Assert.False(ball.ActiveSelf);
    }
}
