/*
 * Turns stopwatch timestamps into milliseconds and reduces sample lists to a median, percentile or
 * rounded copy, leaving the caller's list unchanged.
 */
using System.Diagnostics;

namespace MergeTurrets.Bench.Figures;

/// <summary>Sample statistics and a timer for the plain runner's figures.</summary>
public static class Timing
{
    public static double Milliseconds(long startTimestamp) => Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds;

    public static double Median(IReadOnlyList<double> samples) => Percentile(samples, 0.5);

    /// <summary>Nearest-rank percentile (0..1) of the samples.</summary>
    public static double Percentile(IReadOnlyList<double> samples, double p)
    {
        if (samples.Count == 0) return double.NaN;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        // Five samples at 0.5 give index 2; four give index 1, the lower middle, with no
        // averaging. At p = 0 the rank is -1, which the clamp lifts to 0.
        int rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public static double[] Rounded(IReadOnlyList<double> samples, int digits = 3)
    {
        var r = new double[samples.Count];
        for (int i = 0; i < r.Length; i++) r[i] = Math.Round(samples[i], digits);
        return r;
    }
}
