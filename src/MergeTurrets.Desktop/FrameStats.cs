using System.Diagnostics;
using System.Globalization;
using MergeTurrets.Engine.Services;

namespace MergeTurrets.Desktop;

/// <summary>
/// Where the window's frames go: time in the game's update (the world tick) and in drawing
/// (painting plus presenting the frame, which includes any wait for vsync). The first frame is
/// left out of the timing, since it carries the start-up work; the line still counts every frame
/// shown ("frames: 120 shown; the 119 after the first in …"). From one second after the first
/// frame on, each frame's work (update and painting, before the present) and its interval from
/// the frame before are kept, for percentiles; and the gen-2 garbage collections from then on are
/// counted. Two log lines at quit.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>Frames of the first second after the first frame are start-up, not steady play.</summary>
    public const double SettleSeconds = 1.0;

    private long frames;
    private long firstFrameStart;
    private long lastFrameEnd;
    private long updateTicks;
    private long drawTicks;

    private long previousStart;
    private bool settled;
    private int gen2AtSettle;
    // Room for ten minutes at 60 frames per second before the first growth; a longer or uncapped
    // run grows the arrays now and then (a few allocations over the run).
    private float[] work = new float[36_100];
    private float[] interval = new float[36_100];
    private float[] present = new float[36_100];
    private int kept;

    /// <summary>
    /// One frame: its start, the end of its update, the end of its painting (before the present)
    /// and the end of its drawing (Stopwatch timestamps).
    /// </summary>
    public void Add(long start, long updated, long painted, long drawn)
    {
        frames++;
        long previous = previousStart;
        previousStart = start;
        if (frames == 1) return;
        if (frames == 2) firstFrameStart = start;
        lastFrameEnd = drawn;
        updateTicks += updated - start;
        drawTicks += drawn - updated;

        if (!settled)
        {
            if ((start - firstFrameStart) / (double)Stopwatch.Frequency < SettleSeconds) return;
            settled = true;
            gen2AtSettle = GC.CollectionCount(2);
        }
        if (kept == work.Length)
        {
            Array.Resize(ref work, work.Length * 2);
            Array.Resize(ref interval, interval.Length * 2);
            Array.Resize(ref present, present.Length * 2);
        }
        work[kept] = (float)((painted - start) * 1000.0 / Stopwatch.Frequency);
        interval[kept] = (float)((start - previous) * 1000.0 / Stopwatch.Frequency);
        present[kept] = (float)((drawn - painted) * 1000.0 / Stopwatch.Frequency);
        kept++;
    }

    /// <summary>Frames counted after the first one.</summary>
    public long Counted => frames > 1 ? frames - 1 : 0;

    public double Seconds => Counted == 0 ? 0 : (lastFrameEnd - firstFrameStart) / (double)Stopwatch.Frequency;

    public void Report()
    {
        long n = Counted;
        if (n == 0) return;
        double seconds = Seconds;
        double fps = seconds > 0 ? n / seconds : 0;
        double toMs = 1000.0 / Stopwatch.Frequency / n;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "frames: {0} shown; the {1} after the first in {2:0.000} s, {3:0.0} frames per second; update {4:0.000} ms, draw {5:0.000} ms per frame",
            frames, n, seconds, fps, updateTicks * toMs, drawTicks * toMs));
        if (kept == 0) return;
        var w = work.AsSpan(0, kept);
        var gaps = interval.AsSpan(0, kept);
        var shown = present.AsSpan(0, kept);
        // The longest intervals, and how much of each was the present (the swap and the wait for
        // the next frame's turn): a gap the work does not explain was spent there.
        int longest = LongestIntervals(gaps, out string gapsText, shown);
        w.Sort();
        gaps.Sort();
        shown.Sort();
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "frame times after the first second: {0} frames; work p50 {1:0.000} ms, p99 {2:0.000} ms, worst {3:0.000} ms; interval p50 {4:0.000} ms, worst {5:0.000} ms; gen-2 collections {6}; present p99 {7:0.000} ms, worst {8:0.000} ms; intervals over {9} ms: {10}{11}",
            kept, Percentile(w, 0.5), Percentile(w, 0.99), w[^1], Percentile(gaps, 0.5), gaps[^1], GC.CollectionCount(2) - gen2AtSettle,
            Percentile(shown, 0.99), shown[^1], HitchMs, longest, gapsText));
    }

    /// <summary>An interval longer than this (two frames at 60 per second) is a visible hitch.</summary>
    public const double HitchMs = 33;

    /// <summary>How many intervals were hitches, and the first few as "interval (present) ms" (samples in frame order).</summary>
    private static int LongestIntervals(ReadOnlySpan<float> gaps, out string text, ReadOnlySpan<float> present)
    {
        int count = 0;
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < gaps.Length; i++)
        {
            if (gaps[i] <= HitchMs) continue;
            if (++count > 8) continue;
            // The present that ended the frame before this interval's end is the one inside it.
            float inside = i > 0 ? present[i - 1] : 0f;
            sb.Append(count == 1 ? " (" : ", ").Append(gaps[i].ToString("0.0", CultureInfo.InvariantCulture))
              .Append(" with present ").Append(inside.ToString("0.0", CultureInfo.InvariantCulture));
        }
        if (count > 0) sb.Append(')');
        text = sb.ToString();
        return count;
    }

    /// <summary>Nearest-rank percentile (0..1) of sorted samples.</summary>
    public static float Percentile(ReadOnlySpan<float> sorted, double p)
    {
        int rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
