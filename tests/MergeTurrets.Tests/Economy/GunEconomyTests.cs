/*
 * Pins down the turret economy with small hand-made tables: price rounding, the choice of a config
 * step, the two price branches, the income estimate, level draws and shoot time. GetPrice holds a
 * price for as long as the turret count stays the same, while ComputePrice works out a new one
 * from the table or from income, depending on useOldEconomyBeforeGunLevel. Most inputs are built
 * in place, so the built-in resources can be rebalanced without touching these cases. Tests that
 * alter static state, the storage path or the fire rate flag, put it back.
 */
using MergeTurrets.Board;

namespace MergeTurrets.Tests.Economy;

[Collection(GameStateCollection.Name)]
public class GunEconomyTests
{
    /// <summary>
    /// The rounding step grows with the price: 133 goes to a multiple of 5, 1234 to one of 50,
    /// 10051 to one of 100 and 123456 to one of 1000. The halfway case 10050 comes out at 10000.
    /// </summary>
    [Theory]
    [InlineData(132, 130)]
    [InlineData(133, 135)]
    [InlineData(1234, 1250)]
    [InlineData(10050, 10000)]
    [InlineData(10051, 10100)]
    [InlineData(250.5, 250)]
    [InlineData(251.5, 250)]
    [InlineData(99.6, 100)]
    [InlineData(100, 100)]
    [InlineData(512, 510)]
    [InlineData(123456, 123000)]
    [InlineData(123501, 124000)]
    public void RoundPrice(double num, double expected) => Assert.Equal(expected, GunEconomy.RoundPrice(num));

    /// <summary>
    /// The result is the lowest price allowed after num. The rise depends on the band: 2 at 100, 5
    /// at 101, 10 at 501, 50 at 1000, 100 at 10000 and 1000 at 100000.
    /// </summary>
    [Theory]
    [InlineData(100, 102)]
    [InlineData(101, 106)]
    [InlineData(501, 511)]
    [InlineData(1000, 1050)]
    [InlineData(10000, 10100)]
    [InlineData(100000, 101000)]
    public void RoundedPriceMinIncrement(double num, double expected)
        => Assert.Equal(expected, GunEconomy.RoundedPriceMinIncrement(num), 6);

    [Fact]
    public void Seconds_rise_from_min_to_max_over_the_gun_count()
    {
        // Linear from 30 to 90 over 4 guns, so 15 s per gun: n = 3 gives 75, and n = 5 stays at
        // 90.
        var conf = new GunEconomyConfig { minSecondsToEarnNextGun = 30, maxSecondsToEarnNextGun = 90, gunCountUntilMaxSecondsToEarn = 4 };
        float[] got = Enumerable.Range(0, 6).Select(n => GunEconomy.GetSecondsForNextGun(conf, n)).ToArray();
        Assert.Equal(new float[] { 30, 45, 60, 75, 90, 90 }, got);
        // A gun count of zero must give the minimum and not a division by zero.
        conf.gunCountUntilMaxSecondsToEarn = 0;
        Assert.Equal(30f, GunEconomy.GetSecondsForNextGun(conf, 3));
    }

    /// <summary>
    /// Builds a single map row with one step per limit, in the order given.
    /// </summary>
    private static GunEconomyConfigs Steps(params int[] limits) => new()
    {
        data = new[] { new GunEconomyConfigPerLevel { data = limits.Select(l => new GunEconomyConfig { useConfigUntilGunLevel = l }).ToArray() } },
    };

    /// <summary>
    /// Limits are inclusive: level 3 still takes the step of limit 3, and level 4 moves on to 6.
    /// </summary>
    [Theory]
    [InlineData(4, 6)]
    [InlineData(3, 3)]
    [InlineData(0, 3)]
    [InlineData(99, int.MaxValue)]
    public void CurrentConfig_takes_the_first_step_covering_the_level(int highest, int expectedLimit)
        => Assert.Equal(expectedLimit, Steps(3, 6, int.MaxValue).CurrentConfig(0, highest).useConfigUntilGunLevel);

    [Fact]
    public void CurrentConfig_past_every_limit_takes_the_last_step_and_maps_clamp()
    {
        var configs = Steps(3, 6);
        Assert.Equal(6, configs.CurrentConfig(0, 10).useConfigUntilGunLevel);
        Assert.Equal(6, configs.CurrentConfig(4, 10).useConfigUntilGunLevel); // map past the rows: last row
    }

    [Fact]
    public void A_missing_useConfigUntilGunLevel_key_means_every_level()
    {
        // A missing key must leave int.MaxValue in the field; a 0 there would make the step cover
        // level 0 only.
        var configs = GunEconomyConfigs.Parse("{\"data\":[{\"data\":[{\"incomeInterval\":10}]}]}");
        Assert.Equal(int.MaxValue, configs.LevelConfig(0)[0].useConfigUntilGunLevel);
    }

    [Fact]
    public void A_broken_economy_row_falls_back_with_the_crash_lines()
    {
        // Has to come before the failing calls, since it redirects the storage folder that
        // crash.log is written to.
        using var log = new CrashLogFixture();
        var empty = new GunEconomyConfigs();
        Assert.Empty(empty.LevelConfig(2));
        Assert.Same(GunEconomyConfig.Fallback, empty.CurrentConfig(2, 5));
        string text = log.Read();
        Assert.Contains("Caught exception get levelConfig", text);
        Assert.Contains("data length0 map 2", text);

        var oneRow = Steps(3);
        oneRow.data = new[] { oneRow.data[0], new GunEconomyConfigPerLevel { data = null! } };
        Assert.Equal(3, oneRow.CurrentConfig(1, 0).useConfigUntilGunLevel); // row 1 broken: row 0
    }

    private static readonly PriceData Table = new() { prices = new[] { 10, 20, 40 } };

    [Fact]
    public void Table_branch_clamps_to_the_last_entry_and_holds_the_price()
    {
        // Count 3 is below 5, so the table decides. Index 3 is past the three entries, so the last
        // one counts: 40 * 100 = 4000.
        var conf = new GunEconomyConfig { useOldEconomyBeforeGunLevel = 5 };
        int incomeCalls = 0;
        // The huge income would show up in the price if the wrong branch were taken, and the
        // counter shows how often income is asked for.
        double Income(GunEconomyConfig _) { incomeCalls++; return 1e9; }
        var first = GunEconomy.GetPrice(new LastTurretPrice(), 3, 0, conf, Income, Table, 100);
        Assert.Equal(4000, first.value);
        Assert.Equal(3, first.level);
        // The count is still 3, so the stored object itself comes back and income is not asked for
        // again.
        var again = GunEconomy.GetPrice(first, 3, 0, conf, Income, Table, 100);
        Assert.Same(first, again);
        Assert.Equal(1, incomeCalls); // asked once, on the table branch too
        // beyond the table's end: still the last entry
        Assert.Equal(4000, GunEconomy.ComputePrice(50, 0, 0, 0, new GunEconomyConfig { useOldEconomyBeforeGunLevel = 99 }, Table, 100));
    }

    [Theory]
    // last, ips, seconds, maxChangeRatio, expected
    [InlineData(1000, 10, 60, 1.5, 1050)]   // minimum increment wins
    [InlineData(90, 100, 30, 3, 270)]       // capped at ratio x last
    [InlineData(50, 1, 30, 3, 52)]          // candidate below 200: cap 2 x last, min increment 52
    [InlineData(0, 0, 30, 3, 5)]            // from 0 the cap gives 0, the floor 5
    [InlineData(1000, 20, 60, 1.5, 1200)]
    public void Income_branch(double last, double ips, int seconds, double ratio, double expected)
    {
        // Equal minimum and maximum seconds make the candidate simply ips * seconds, and a limit
        // of 0 rules out the table branch. In the last row 20 * 60 = 1200 lies between the minimum
        // 1050 and the cap 1500, so it stands.
        var conf = new GunEconomyConfig { minSecondsToEarnNextGun = seconds, maxSecondsToEarnNextGun = seconds, maxChangeRatio = ratio, useOldEconomyBeforeGunLevel = 0 };
        double price = GunEconomy.ComputePrice(10, 0, last, ips, conf, Table, 1);
        Assert.Equal(expected, price);
    }

    [Fact]
    public void Empty_table_then_income_branch_starts_at_5()
    {
        // The limit is exclusive: count 0 uses the empty table and costs 0, while count 1 already
        // goes by income. The cap on a last price of 0 is 0, so the floor of 5 decides.
        var conf = new GunEconomyConfig { useOldEconomyBeforeGunLevel = 1, minSecondsToEarnNextGun = 30, maxSecondsToEarnNextGun = 30 };
        var empty = new PriceData();
        double p0 = GunEconomy.ComputePrice(0, 0, 0, 10, conf, empty, 1);
        Assert.Equal(0, p0);
        Assert.Equal(5, GunEconomy.ComputePrice(1, 0, p0, 10, conf, empty, 1));
    }

    [Fact]
    public void A_broken_income_figure_does_not_poison_the_price()
    {
        var conf = new GunEconomyConfig { minSecondsToEarnNextGun = 30, maxSecondsToEarnNextGun = 30, maxChangeRatio = 2 };
        // With NaN as income the price still moves by the minimum increment, from 1000 to 1050.
        Assert.Equal(1050, GunEconomy.ComputePrice(10, 0, 1000, double.NaN, conf, Table, 1));
    }

    [Fact]
    public void Estimated_income_has_the_inflation_floor()
    {
        Assert.Equal(500, GunEconomy.GetEstimatedIncomePerSecond(600, 60, 100));
        Assert.Equal(100, GunEconomy.GetEstimatedIncomePerSecond(6000, 60, 1));
        Assert.Equal(5e8, GunEconomy.GetEstimatedIncomePerSecond(1, 0, 100_000_000));
    }

    [Fact]
    public void Price_table_multiplies_in_single_precision()
    {
        // 2^24 + 1 is the first whole number a float can't hold.
        var p = new PriceData { prices = new[] { 16_777_217 } };
        Assert.Equal(16_777_216d, p.GetPrice(0, 1f)); // the float product drops the last unit
        Assert.Equal(0, new PriceData().GetPrice(3, 100));
    }

    [Fact]
    public void Next_uses_the_last_row_past_the_end()
    {
        // Row 3 puts all its weight on level 3, so the random draw has one possible outcome and
        // the test is repeatable.
        var calc = AddGunLevelCalculations.InitializeFromConfig("{\"data\":[{\"data\":[1]},{\"data\":[1]},{\"data\":[1]},{\"data\":[0,0,0,1]}]}");
        Assert.Equal(4, calc.randoms.Count);
        Assert.Equal(3, calc.Next(9));
        Assert.Equal(0, AddGunLevelCalculations.InitializeFromConfig("not json").Next(3));
    }

    [Fact]
    public void ShootTime_follows_the_fire_rate_flag_on_every_read()
    {
        // One TurretData object is read three times, so a shoot time cached at the first read
        // would fail. The flag is static, hence the finally.
        var data = new TurretData { turretDataInfoWrapper = new TurretDataInfoWrapper { wrappedTurretDataInfo = new[] { new TurretDataInfo { shootTime = 1 } } } };
        try
        {
            Assert.Equal(1f, data.ShootTime);
            MergeTurrets.Monetization.PromptsManager.doubleFireRatePowerActive = true;
            Assert.Equal(0.5f, data.ShootTime);
        }
        finally { MergeTurrets.Monetization.PromptsManager.doubleFireRatePowerActive = false; }
        Assert.Equal(1f, data.ShootTime);
    }

}
