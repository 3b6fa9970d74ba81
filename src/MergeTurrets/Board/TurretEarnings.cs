namespace MergeTurrets.Board;

/// <summary>
/// What one turret's hits added to the balls' values (as coins, with the map's inflation), in
/// one-second buckets over the last minute of game time: the "earned per second" of its tooltip.
/// </summary>
public sealed class TurretEarnings
{
    public const int Seconds = 60;

    private readonly double[] buckets = new double[Seconds];
    private readonly long[] bucketSecond = new long[Seconds];
    private double startedAt = double.NaN;

    public TurretEarnings() { Array.Fill(bucketSecond, long.MinValue); }

    /// <summary>Counts <paramref name="amount"/> at game time <paramref name="now"/>; non-finite or negative amounts are ignored.</summary>
    public void Add(double amount, double now)
    {
        if (double.IsNaN(startedAt)) startedAt = now;
        if (!(amount > 0) || !double.IsFinite(amount)) return;
        long second = (long)Math.Floor(now);
        int i = (int)(((second % Seconds) + Seconds) % Seconds);
        if (bucketSecond[i] != second)
        {
            bucketSecond[i] = second;
            buckets[i] = 0;
        }
        buckets[i] += amount;
    }

    /// <summary>Nothing earned and not begun: as a new turret's.</summary>
    public void Reset()
    {
        Array.Fill(bucketSecond, long.MinValue);
        Array.Clear(buckets);
        startedAt = double.NaN;
    }

    /// <summary>Starts the minute for a turret that has not earned yet (placed, merged): its rate counts from here.</summary>
    public void Begin(double now)
    {
        if (double.IsNaN(startedAt)) startedAt = now;
    }

    /// <summary>Earned over the last minute (or since it began, when that is shorter) per second.</summary>
    public double PerSecond(double now)
    {
        if (double.IsNaN(startedAt)) return 0;
        long second = (long)Math.Floor(now);
        double sum = 0;
        for (int i = 0; i < Seconds; i++)
            if (bucketSecond[i] > second - Seconds && bucketSecond[i] <= second) sum += buckets[i];
        // The buckets counted cover from the start of the oldest second kept (or the turret's start) to now.
        double from = Math.Max(startedAt, second - Seconds + 1);
        double span = Math.Clamp(now - from, 1, Seconds);
        return sum / span;
    }

    public void Clear()
    {
        Array.Clear(buckets);
        Array.Fill(bucketSecond, long.MinValue);
        startedAt = double.NaN;
    }
}
