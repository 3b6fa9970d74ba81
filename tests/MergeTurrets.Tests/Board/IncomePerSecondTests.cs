/*
 * Checks how ball payouts become an income per second, and what is built on that figure. Most
 * tests set totalSecondsPlayed, which serves as the clock, call AddBallIncome, then move the clock
 * on and compare GetIncomePerSecond with a sum worked out by hand or by a plain recount. The clock
 * must be set before each payout, because the payout is recorded at that second. The last two
 * tests cover the estimate behind the level-up target and the periodic payment from maps not being
 * played.
 */
using MergeTurrets.Board;

namespace MergeTurrets.Tests.Board;

/// <summary>
/// The session works through static instances such as LevelUpProgressManager.Instance; classes in
/// one xUnit collection do not run in parallel, so they cannot disturb each other's state.
/// </summary>
[Collection(GameStateCollection.Name)]
public class IncomePerSecondTests
{
    /// <summary>
    /// The sum is divided by the seconds from the oldest payout inside the window to now, both ends
    /// counted. At 125 all three count: 60 / (125 - 100 + 1). At 165 the payout from 100 is 65
    /// seconds old and drops out, leaving 50 / (165 - 110 + 1). At 200 the newest is 80 seconds
    /// old, so the result is 0 rather than a division.
    /// </summary>
    [Theory]
    [InlineData(125, 60.0 / 26)]
    [InlineData(165, 50.0 / 56)]
    [InlineData(200, 0.0)]
    public void The_window_starts_at_the_oldest_ball_still_inside_the_interval(int now, double expected)
    {
        using var s = new BoardSession();
        var conf = new GunEconomyConfig { incomeInterval = 60 };
        int[] at = { 100, 110, 120 };
        double[] paid = { 10, 20, 30 };
        for (int i = 0; i < 3; i++)
        {
            s.Game.totalSecondsPlayed = at[i];
            s.Manager.AddBallIncome(paid[i]);
        }
        s.Game.totalSecondsPlayed = now;
        Assert.Equal(expected, s.Manager.GetIncomePerSecond(conf), 12);
    }

    [Fact]
    public void A_seeded_run_of_payouts_gives_the_sum_over_the_window_at_every_check()
    {
        using var s = new BoardSession();
        var conf = new GunEconomyConfig { incomeInterval = 30 };
        // A fixed seed repeats the same run, so a failure can be reproduced.
        var rng = new Random(20261201);
        var all = new List<(int t, double v)>();
        int t = 1000;
        for (int step = 0; step < 400; step++)
        {
            // A step of 0 to 3 seconds never goes back and lets several payouts fall in one
            // second.
            t += rng.Next(0, 4);
            double v = Math.Round(rng.NextDouble() * 500, 2);
            s.Game.totalSecondsPlayed = t;
            s.Manager.AddBallIncome(v);
            all.Add((t, v));
            if (step % 37 != 0) continue;
            // Looking up to 39 seconds ahead of the last payout also reaches the empty window,
            // which begins at 31.
            int now = t + rng.Next(0, 40);
            s.Game.totalSecondsPlayed = now;
            // A payout exactly 30 seconds old still counts. The list is in time order, so
            // inside[0] is the oldest.
            var inside = all.Where(e => now - e.t <= 30).ToList();
            double expected = inside.Count == 0 ? 0 : inside.Sum(e => e.v) / (now - inside[0].t + 1);
            Assert.Equal(expected, s.Manager.GetIncomePerSecond(conf), 9);
            s.Game.totalSecondsPlayed = t;
        }
    }

    [Fact]
    public void The_saved_list_keeps_only_what_a_window_can_still_read()
    {
        using var s = new BoardSession();
        for (int i = 0; i < 1000; i++)
        {
            s.Game.totalSecondsPlayed = i;
            s.Manager.AddBallIncome(1);
        }
        // A thousand payouts in a thousand different seconds would leave 1000 entries if old ones
        // were not dropped.
        Assert.InRange(s.Manager.recentBallIncomes.incomes.Count, 1, 200);
        // A single NaN would turn every sum that includes it into NaN, so it must not reach the
        // list, either as a new entry or added to the one for second 999.
        s.Manager.AddBallIncome(double.NaN);
        Assert.DoesNotContain(s.Manager.recentBallIncomes.incomes, e => double.IsNaN(e.value));
    }

    [Fact]
    public void Payments_of_one_second_share_an_entry_and_measure_the_same()
    {
        using var s = new BoardSession();
        var conf = new GunEconomyConfig { incomeInterval = 60 };
        for (int second = 500; second < 510; second++)
        {
            s.Game.totalSecondsPlayed = second;
            for (int ball = 0; ball < 50; ball++) s.Manager.AddBallIncome(2);
        }
        Assert.Equal(10, s.Manager.recentBallIncomes.incomes.Count);
        Assert.All(s.Manager.recentBallIncomes.incomes, e => Assert.Equal(100, e.value));
        s.Game.totalSecondsPlayed = 520;
        // Ten entries of 50 * 2 = 100 make 1000, spread over seconds 500 to 520, which is 21 with
        // both ends counted.
        Assert.Equal(1000.0 / 21, s.Manager.GetIncomePerSecond(conf), 12);
    }

    [Fact]
    public void The_estimate_is_at_least_five_times_the_inflation_and_feeds_the_level_up_bar()
    {
        using var s = new BoardSession();
        double estimate = s.Manager.GetEstimatedIncomePerSecond();
        Assert.True(estimate >= 5 * s.Game.inflation);
        var progress = MergeTurrets.Progression.LevelUpProgressManager.Instance!.progress;
        // The bar's target is recomputed from the same estimate and the bar's current level, which
        // ties the two together.
        Assert.Equal(MergeTurrets.Progression.LevelUpRules.TargetFor(estimate, progress.level), progress.TargetAmount);
    }

    [Fact]
    public void The_other_maps_pay_thirty_seconds_of_their_income_every_thirty_seconds()
    {
        using var s = new BoardSession();
        // Map 0 is the one being played, so its 5 is left out: (1.5 + 0.5) * 30 = 60.
        s.Manager.mapIncomePerSeconds.data = new[]
        {
            new MergeTurrets.Maps.IncomePerSecond { map = 0, incomePerSecond = 5 },
            new MergeTurrets.Maps.IncomePerSecond { map = 1, incomePerSecond = 1.5 },
            new MergeTurrets.Maps.IncomePerSecond { map = 2, incomePerSecond = 0.5 },
        };
        var label = MergeTurrets.UI.IdleIncome.Instance!;
        Assert.False(label.IsShowing);
        // Transactions logged before this point are skipped below, so only those from the timed
        // run are counted.
        int sentBefore = Analytics.AnalyticsLines.Transactions(s.Session.Folder).Count;
        // Just past 30 seconds, so exactly one payment has come due.
        s.Session.Host.RunSeconds(31f);
        Assert.True(label.IsShowing);
        Assert.Equal("+ 60", label.idleIncomeText!.Text);
        var fromOtherMaps = Analytics.AnalyticsLines.Transactions(s.Session.Folder).Skip(sentBefore)
            .Where(t => t.Source == "idle_money_from_other_maps").ToList();
        Assert.Equal(60, Assert.Single(fromOtherMaps).Amount);

        // The label fades; a payment of 0 (no other map earns) does not bring it back.
        s.Session.Host.RunSeconds(5f);
        Assert.False(label.IsShowing);
        s.Manager.mapIncomePerSeconds.data = new[] { new MergeTurrets.Maps.IncomePerSecond { map = 0, incomePerSecond = 5 } };
        // This run passes the 60 second mark, where the next payment falls due; the text staying
        // at 60 shows that the zero amount was not written to the label.
        s.Session.Host.RunSeconds(30f);
        Assert.False(label.IsShowing);
        Assert.Equal("+ 60", label.idleIncomeText.Text);
    }
}
