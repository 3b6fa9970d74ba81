/*
 * Pins the numbers behind level progress and level-up increments: the seconds curve, the clamped
 * value tables, the offered increments and the amount a level needs. The increment tests build
 * LevelUpRules from in-memory arrays and a seeded Random, so they need no game session. The
 * progress test does need a live BoardSession, because the target is worked out from turret state.
 * It also sets the static ProgressTargetSecond.Instance, which must be in place before a Progress
 * is asked for its target and cleared afterwards.
 */
using MergeTurrets.Progression;

namespace MergeTurrets.Tests.Economy;

[Collection(GameStateCollection.Name)]
public class ProgressionTests
{
    [Theory]
    [InlineData(0, 30f)]
    [InlineData(5, 60f)]
    [InlineData(10, 90f)]
    [InlineData(11, 90f)]
    [InlineData(-3, 30f)]
    public void Target_seconds_interpolate_and_clamp(int progress, float expected)
    {
        // Progress 5 of 10 gives 30 + 60 * 0.5 = 60 seconds; 11 and -3 stay at the ends, 90 and
        // 30.
        var curve = new ProgressTargetSecond { minSeconds = 30, maxSeconds = 90, progressToReachMax = 10 };
        Assert.Equal(expected, curve.Interpolate(progress), 4);
    }

    [Fact]
    public void A_zero_reach_level_is_repaired_not_divided_by()
    {
        // Opened before Parse, because the complaint about the zero field is read back from it
        // below.
        using var log = new CrashLogFixture();
        var curve = ProgressTargetSecond.Parse("{\"minSeconds\":10,\"maxSeconds\":20,\"progressToReachMax\":0}");
        Assert.Equal(20f, curve.Interpolate(3));
        Assert.Contains("progressToReachMax", log.Read());
    }

    [Theory]
    [InlineData(0, 1.0)]
    [InlineData(1, 1.5)]
    [InlineData(2, 2.0)]
    [InlineData(40, 2.0)]
    [InlineData(-1, 1.0)]
    public void Increment_value_is_clamped_into_its_table(int level, double expected)
    {
        // Level 40 reads the last entry, 2.0, and level -1 the first, 1.0, so a level outside the
        // table does not throw.
        var inc = new Increment(IncrementType.IncreaseDmg) { levelValues = new[] { 1.0, 1.5, 2.0 }, level = level };
        Assert.Equal(expected, inc.GetValue());
    }

    [Fact]
    public void A_kind_without_a_table_reads_its_neutral_value()
    {
        using var log = new CrashLogFixture();
        var rules = new LevelUpRules(Array.Empty<Increment>(), new Random(1));
        // The neutral value depends on the kind (1.2, 1 and 0 here), so one shared default would
        // not do.
        Assert.Equal(1.2, rules.GetIncrementValue(IncrementType.DropSpeed));
        Assert.Equal(1, rules.GetIncrementValue(IncrementType.IncreaseDmg));
        Assert.Equal(0, rules.GetIncrementValue(IncrementType.Clone));
        Assert.Contains("Increments has no entry for DropSpeed", log.Read());
    }

    /// <summary>
    /// One increment for each enum kind. Its table runs from 0.0 to 1.0, so a single level raise
    /// shows in the value, and the "!" keeps displayName distinct from id.
    /// </summary>
    private static Increment[] Config() => Enum.GetValues<IncrementType>()
        .Select(t => new Increment(t) { displayName = t + "!", levelValues = new[] { 0.0, 1.0 } }).ToArray();

    [Fact]
    public void Offer_follows_the_curated_entries_then_a_random_order()
    {
        var rules = new LevelUpRules(Config(), new Random(3));
        var popup = new PopupIncrementsArray
        {
            incrementsArray = new[]
            {
                new IntArray { incrementTypes = new[] { 4, 0, 1 } },
                new IntArray { incrementTypes = new[] { 6, 9, 1 } }, // 9 names no kind
            },
        };
        // The curated integers are read as enum values and their order is kept: 4, 0, 1 gives
        // IncreaseDmg, DropSpeed, OfflineIncome.
        Assert.Equal(new[] { "IncreaseDmg", "DropSpeed", "OfflineIncome" }, rules.GetIncrements(0, popup).Select(i => i.id));
        // One unknown number discards the whole row: the result is all seven kinds, not the two
        // valid entries 6 and 1.
        var fallback = rules.GetIncrements(1, popup);
        Assert.Equal(7, fallback.Length);
        Assert.Equal(7, fallback.Select(i => i.id).Distinct().Count());
        // Index 5 lies past the two curated rows and takes the same fallback.
        var later = rules.GetIncrements(5, popup);
        Assert.Equal(7, later.Length);
        // The offer hands out the very objects the rules hold, so raising a picked one changes
        // what GetIncrementValue returns.
        Assert.Same(rules.Get(IncrementType.Clone), later.Single(i => i.id == "Clone"));
    }

    [Fact]
    public void Picking_raises_the_value_the_game_reads()
    {
        var rules = new LevelUpRules(Config(), new Random(3));
        Assert.Equal(0.0, rules.GetIncrementValue(IncrementType.Lightning));
        rules.Get(IncrementType.Lightning).IncreaseLevel();
        Assert.Equal(1.0, rules.GetIncrementValue(IncrementType.Lightning));
        Assert.Equal("Lightning!", rules.Get(IncrementType.Lightning).displayName);
    }

    [Fact]
    public void Progress_target_comes_from_the_estimated_income_and_is_held()
    {
        using (var s = new MergeTurrets.Tests.Board.BoardSession())
        {
            ProgressTargetSecond.Instance = new ProgressTargetSecond { minSeconds = 30, maxSeconds = 90, progressToReachMax = 10 };
            var turrets = s.Manager;
            // The estimate is the held add-turret price over its seconds.
            void Estimate(double income) => turrets.lastTurretPrice = new MergeTurrets.Board.LastTurretPrice(
                turrets.turretGoWrapped.createdTurretCount, income * turrets.GetSecondsForNextGun(turrets.currentConfig));
            // The instance is static, so it is cleared even when an assertion fails; otherwise
            // later tests would see this curve.
            try
            {
                Estimate(10);
                var p = new Progress();
                // Level 0 asks for 30 seconds of income: 10 * 30 = 300.
                Assert.Equal(300, p.TargetAmount, 6);
                Estimate(1000);
                Assert.Equal(300, p.TargetAmount, 6); // fixed once computed
                p.amount = 450;
                Assert.Equal(1.5f, p.progressRatio, 4); // not capped
                p.IncreaseLevel();
                Assert.Equal(0, p.amount);
                Assert.Equal(1, p.level);
                // Raising the level releases the held target. Level 1 asks for 30 + 60 * 1/10 = 36
                // seconds, now at the income of 1000.
                Assert.Equal(1000 * 36, p.TargetAmount, 6);
            }
            finally
            {
                ProgressTargetSecond.Instance = null;
            }
        }
        // Stands after the using block because the session has to be disposed first.
        Assert.Equal(0, new Progress().TargetAmount); // no turret manager
    }
}
