using MergeTurrets.Platform;

namespace MergeTurrets.Board;

/// <summary>
/// The price rules of the add-turret button, as functions of the board's counts and the income.
/// The turret manager holds the state (board record, last price, tables) and calls these.
/// </summary>
public static class GunEconomy
{
    /// <summary>Seconds of income the next turret should cost: min → max over gunCountUntilMaxSecondsToEarn turrets.</summary>
    public static float GetSecondsForNextGun(GunEconomyConfig conf, int createdTurretCountFromLastMaxChange)
    {
        float t = conf.gunCountUntilMaxSecondsToEarn == 0
            ? 0f
            : (float)createdTurretCountFromLastMaxChange / conf.gunCountUntilMaxSecondsToEarn;
        t = Math.Clamp(t, 0f, 1f);
        return conf.minSecondsToEarnNextGun + (conf.maxSecondsToEarnNextGun - conf.minSecondsToEarnNextGun) * t;
    }

    /// <summary>The smallest next price after <paramref name="num"/>.</summary>
    public static double RoundedPriceMinIncrement(double num)
    {
        if (num > 99999) return num * 1.01;
        if (num > 9999) return num + 100;
        if (num > 999) return num + 50;
        if (num > 500) return num + 10;
        if (num > 100) return num + 5;
        return num + 2;
    }

    /// <summary>Rounds a price to a step that grows with it (5 above 100 … 1000 above 99999).</summary>
    public static double RoundPrice(double num)
    {
        double r = Math.Round(num, MidpointRounding.ToEven);
        double s, k;
        if (r > 99999) { s = 1000; k = 500; }
        else if (r > 9999) { s = 100; k = 50; }
        else if (r > 999) { s = 50; k = 25; }
        else if (r > 500) { s = 10; k = 5; }
        else if (r > 100) { s = 5; k = 2; }
        else return r;
        double m = r % s;
        return m > k ? r - m + s : r - m;
    }

    /// <summary>
    /// The price of the purchase number <paramref name="createdTurretCount"/> (the hold of the last
    /// price is the caller's): from the table for the first purchases, otherwise about
    /// seconds-for-next-gun of income, bounded by the previous price.
    /// </summary>
    public static double ComputePrice(
        int createdTurretCount,
        int createdTurretCountFromLastMaxChange,
        double lastPrice,
        double incomePerSecond,
        GunEconomyConfig conf,
        PriceData prices,
        int inflationOnMaxMap)
    {
        if (createdTurretCount < conf.useOldEconomyBeforeGunLevel)
            return prices.GetPrice(createdTurretCount, inflationOnMaxMap);

        // A broken income figure must not make the button unaffordable for ever.
        if (!double.IsFinite(incomePerSecond) || incomePerSecond < 0) incomePerSecond = 0;
        if (!double.IsFinite(lastPrice) || lastPrice < 0) lastPrice = 0;

        double sec = GetSecondsForNextGun(conf, createdTurretCountFromLastMaxChange);
        double c = Math.Max(incomePerSecond * sec, RoundedPriceMinIncrement(lastPrice));
        double ratio = c > 200 ? conf.maxChangeRatio : 2;
        c = Math.Min(c, lastPrice * ratio);
        return RoundPrice(Math.Max(c, 5));
    }

    /// <summary>
    /// The add-turret price with its hold: returns <paramref name="last"/> itself while it is for
    /// <paramref name="createdTurretCount"/>; otherwise asks the income (which also refreshes the
    /// map's income figure) and returns a new record, which the caller saves.
    /// </summary>
    public static LastTurretPrice GetPrice(
        LastTurretPrice last,
        int createdTurretCount,
        int createdTurretCountFromLastMaxChange,
        GunEconomyConfig conf,
        Func<GunEconomyConfig, double> getIncomePerSecond,
        PriceData prices,
        int inflationOnMaxMap)
    {
        if (last.level == createdTurretCount) return last;
        double ips = getIncomePerSecond(conf);
        double p = ComputePrice(createdTurretCount, createdTurretCountFromLastMaxChange, last.value, ips, conf, prices, inflationOnMaxMap);
        return new LastTurretPrice(createdTurretCount, p);
    }

    /// <summary>The first price of a map with no saved price: the table entry for the created count.</summary>
    public static LastTurretPrice InitialPrice(int createdTurretCount, PriceData prices, int inflationOnMaxMap)
        => new(createdTurretCount, prices.GetPrice(createdTurretCount, inflationOnMaxMap));

    /// <summary>
    /// The income per second the economy expects: the held price spread over its seconds, at least
    /// 5 × the current map's inflation.
    /// </summary>
    public static double GetEstimatedIncomePerSecond(double price, float secondsForNextGun, int inflation)
    {
        double floor = (double)(5 * inflation);
        if (!(secondsForNextGun > 0) || !double.IsFinite(price))
        {
            CrashReporter.Log("GetEstimatedIncomePerSecond: seconds " + secondsForNextGun + " price " + price + ", using the floor");
            return floor;
        }
        return Math.Max(price / secondsForNextGun, floor);
    }
}
