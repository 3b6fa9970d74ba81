namespace MergeTurrets.Board;

/// <summary>One ball's payment and the play second it came in.</summary>
[Serializable]
public class BallIncomeWithTime
{
    public int incomeAtSecondsPlayed;
    public double value;

    public BallIncomeWithTime() { }
    public BallIncomeWithTime(int incomeAtSecondsPlayed, double value)
    {
        this.incomeAtSecondsPlayed = incomeAtSecondsPlayed;
        this.value = value;
    }
}

/// <summary>The recent ball payments of a map, oldest first, from which the income per second is measured.</summary>
[Serializable]
public class BallIncomesWithTime
{
    public List<BallIncomeWithTime> incomes = new();

    /// <summary>
    /// Drops the entries older than <paramref name="interval"/> play seconds (and missing ones)
    /// for good, then spreads the sum of the rest over the seconds since the oldest of them, + 1.
    /// No entry left gives 0.
    /// </summary>
    /// <remarks>Dropped entries go to <paramref name="spare"/> when given, for reuse by the next payments.</remarks>
    public double IncomePerSecond(int now, int interval, List<BallIncomeWithTime>? spare = null)
    {
        int kept = 0;
        for (int i = 0; i < incomes.Count; i++)
        {
            var e = incomes[i];
            if (e is not null && now - e.incomeAtSecondsPlayed <= interval) incomes[kept++] = e;
            else if (e is not null) spare?.Add(e);
        }
        incomes.RemoveRange(kept, incomes.Count - kept);
        int window = incomes.Count > 0 ? now - incomes[0].incomeAtSecondsPlayed + 1 : interval;
        double sum = 0;
        for (int i = 0; i < incomes.Count; i++) sum += incomes[i].value;
        return sum / (window == 0 ? 1 : window);
    }

    /// <summary>Removes the entries older than <paramref name="keepSeconds"/>, so the saved list stays short.</summary>
    public void DropOlderThan(int now, int keepSeconds, List<BallIncomeWithTime>? spare = null)
    {
        int drop = 0;
        while (drop < incomes.Count && (incomes[drop] is null || now - incomes[drop].incomeAtSecondsPlayed > keepSeconds))
        {
            if (incomes[drop] is { } e) spare?.Add(e);
            drop++;
        }
        if (drop > 0) incomes.RemoveRange(0, drop);
    }
}
