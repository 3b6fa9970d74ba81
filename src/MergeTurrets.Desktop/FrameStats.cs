using System.Diagnostics;
using System.Globalization;
using MergeTurrets.Engine.Services;

namespace MergeTurrets.Desktop;

/// <summary>
/// Where the window's frames go: time in the game's update (the world tick) and in drawing
/// (painting plus presenting the frame, which includes any wait for vsync). The first frame is
/// left out of the timing, since it carries the start-up work; the line still counts every frame
/// shown ("frames: 120 shown; the 119 after the first in …"). One log line at quit.
/// </summary>
internal sealed class FrameStats
{
    private long frames;
    private long firstFrameStart;
    private long lastFrameEnd;
    private long updateTicks;
    private long drawTicks;

    /// <summary>One frame: its start, the end of its update and the end of its drawing (Stopwatch timestamps).</summary>
    public void Add(long start, long updated, long drawn)
    {
        frames++;
        if (frames == 1) return;
        if (frames == 2) firstFrameStart = start;
        lastFrameEnd = drawn;
        updateTicks += updated - start;
        drawTicks += drawn - updated;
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
    }
}
