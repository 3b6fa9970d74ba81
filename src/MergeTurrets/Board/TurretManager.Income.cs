using MergeTurrets.Analytics;
using MergeTurrets.UI;
using MergeTurrets.Engine.Services;
using MergeTurrets.Maps;
using MergeTurrets.Platform;
using PelkoGames;

namespace MergeTurrets.Board;

// The add-turret price, the income per second and the other maps' income.
public sealed partial class TurretManager
{
    /// <summary>The income per second the current map measured last.</summary>
    public double currentMapIncomePerSecond;

    /// <summary>The recorded income per second of every map (the map loader's table).</summary>
    public MapIncomePerSeconds mapIncomePerSeconds = new();

    /// <summary>The economy step for the current map and highest level.</summary>
    public GunEconomyConfig currentConfig => gunEconomyConfigs.CurrentConfig(CurrentMap, GetHighest());

    /// <summary>The price of the next add-turret purchase, computed once per created-turret count and saved.</summary>
    public double GetPrice()
    {
        int n = turretGoWrapped.createdTurretCount;
        if (lastTurretPrice.level == n) return lastTurretPrice.value;
        var next = GunEconomy.GetPrice(lastTurretPrice, n, turretGoWrapped.createdTurretCountFromLastMaxChange,
            currentConfig, GetIncomePerSecond, prices, InflationOnMaxMap);
        if (!double.IsFinite(next.value) || next.value < 0)
        {
            CrashReporter.Log("Add-turret price came out as " + next.value + " for turret " + n + "; using 5");
            next = new LastTurretPrice(n, 5);
        }
        lastTurretPrice = next;
        SaveLastTurretPrice();
        return next.value;
    }

    public float GetSecondsForNextGun(GunEconomyConfig conf) =>
        GunEconomy.GetSecondsForNextGun(conf, turretGoWrapped.createdTurretCountFromLastMaxChange);

    public static double RoundPrice(double num) => GunEconomy.RoundPrice(num);

    public static double RoundedPriceMinIncrement(double num) => GunEconomy.RoundedPriceMinIncrement(num);

    /// <summary>The price spread over its seconds, at least 5 × the current map's inflation.</summary>
    public double GetEstimatedIncomePerSecond() =>
        GunEconomy.GetEstimatedIncomePerSecond(GetPrice(), GetSecondsForNextGun(currentConfig), Game?.inflation ?? 1);

    // ---- recent ball incomes ----

    /// <summary>One ball paid <paramref name="income"/>: recorded with the play second and saved.</summary>
    public void AddBallIncome(double income)
    {
        if (!double.IsFinite(income))
        {
            Log.Warning("Ball income of " + income + " not recorded");
            return;
        }
        int now = Game?.totalSecondsPlayed ?? 0;
        recentBallIncomes.incomes ??= new List<BallIncomeWithTime>();
        // Entries older than the longest window of the map are never read again; without this
        // the list (saved with every ball) would grow until the next purchase.
        int longest = LongestIncomeInterval();
        recentBallIncomes.DropOlderThan(now, longest, spareIncomes);
        var list = recentBallIncomes.incomes;
        PrepareIncomeEntries(list, longest + 2);
        // Payments of the same play second share one entry: the measure only reads entries by
        // their second, and a busy board paying dozens of balls a second saved a list of
        // thousands (tens of kilobytes of JSON, serialized anew at every save).
        if (list.Count > 0 && list[^1] is { } latest && latest.incomeAtSecondsPlayed == now) latest.value += income;
        else list.Add(TakeIncomeEntry(now, income));
        SaveSystem.SaveDataJsonLater(recentBallIncomes, RECENT_INCOMES_FILE, MapFolder);
    }

    /// <summary>Entries dropped from the recent incomes, reused by the next payments (one comes in per ball).</summary>
    private readonly List<BallIncomeWithTime> spareIncomes = new();

    /// <summary>
    /// The window holds at most one entry per play second: the list gets room for them and the
    /// spares the entries, once, rather than growing a step at a time as a board's income spreads
    /// out over the window.
    /// </summary>
    private void PrepareIncomeEntries(List<BallIncomeWithTime> list, int most)
    {
        if (list.Capacity >= most) return;
        list.Capacity = most;
        if (spareIncomes.Capacity < most) spareIncomes.Capacity = most;
        for (int i = list.Count + spareIncomes.Count; i < most; i++) spareIncomes.Add(new BallIncomeWithTime(0, 0));
    }

    private BallIncomeWithTime TakeIncomeEntry(int now, double income)
    {
        int last = spareIncomes.Count - 1;
        if (last < 0) return new BallIncomeWithTime(now, income);
        var entry = spareIncomes[last];
        spareIncomes.RemoveAt(last);
        entry.incomeAtSecondsPlayed = now;
        entry.value = income;
        return entry;
    }

    private int LongestIncomeInterval()
    {
        var steps = gunEconomyConfigs.LevelConfigQuiet(CurrentMap);
        int longest = GunEconomyConfig.Fallback.incomeInterval;
        for (int i = 0; i < steps.Length; i++) if (steps[i] is { } s) longest = Math.Max(longest, s.incomeInterval);
        return longest;
    }

    /// <summary>The income per second at the current economy step: the figure under the coin counter.</summary>
    public double GetCurrentIncomePerSecond() => GetIncomePerSecond(currentConfig);

    /// <summary>
    /// The recent income per second of the current map over the step's window (recorded for the
    /// map); with old maps reachable, the sum over all maps. 0 on any failure, with the incomes reset.
    /// </summary>
    public double GetIncomePerSecond(GunEconomyConfig conf)
    {
        try
        {
            int now = Game?.totalSecondsPlayed ?? 0;
            if (recentBallIncomes?.incomes is null) return 0;
            double ips = recentBallIncomes.IncomePerSecond(now, conf.incomeInterval, spareIncomes);
            currentMapIncomePerSecond = ips;
            mapIncomePerSeconds.SetIncomePerSecondForCurrentMap(ips);
            if (Game?.canGoBackToOldMaps ?? true)
                return mapIncomePerSeconds.GetIncomePerSecondsOnAllMaps(true);
            return ips;
        }
        catch (Exception e)
        {
            CrashReporter.Log("Number Of Recent Balls " + (recentBallIncomes?.incomes is null ? "" : recentBallIncomes.incomes.Count.ToString()));
            CrashReporter.Log("Economy config is " + (conf is null ? "null" : "not null"));
            CrashReporter.Log("GetIncomePerSecond exception caught, recentBallIncomes reset, will return 0");
            CrashReporter.LogException(e);
            recentBallIncomes = new BallIncomesWithTime();
            return 0;
        }
    }

    /// <summary>Every 30 s: 30 × the other maps' income per second, paid and shown.</summary>
    public void AddIncomeFromOtherMaps()
    {
        var game = Game;
        if (game is null) return;
        double perSecond = mapIncomePerSeconds.GetIncomePerSecondsOnAllMaps(false);
        double x = OTHER_MAPS_INCOME_INTERVAL * perSecond;
        if (!double.IsFinite(x) || x < 0)
        {
            Log.Warning("Income of the other maps came out as " + x + "; nothing paid");
            return;
        }
        game.Coins += x;
        IdleIncome.Instance?.OnIncomeReceive(x);
        Quorvex_Manager.Instance?.CustomTransaction("idle_money_from_other_maps", x, game.Coins);
    }
}
