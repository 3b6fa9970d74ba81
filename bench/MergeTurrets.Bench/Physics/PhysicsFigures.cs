using System.Diagnostics;
using System.Globalization;
using System.Text;
using MergeTurrets.Bench.Figures;
using MergeTurrets.Engine.Core;

namespace MergeTurrets.Bench.Physics;

/// <summary>
/// How the physics cost grows with the number of balls: 50, 200, 800 and 2000 free balls in the
/// box, 30 circle queries per step. Per step: world ticks of exactly one fixed step. Per frame:
/// ticks of 1/60 s (5 physics steps every 6 frames). Allocation: managed bytes per step after
/// warm-up, on this thread.
/// </summary>
public static class PhysicsFigures
{
    public static readonly int[] BallCounts = { 50, 200, 800, 2000 };

    public static void Run(Report report, bool quick)
    {
        int warm = quick ? 30 : 200;
        int steps = quick ? 30 : 400;
        int frames = quick ? 30 : 400;
        var rows = new List<Dictionary<string, object>>();
        var table = new StringBuilder();
        table.AppendLine("physics cost by live balls (30 circle queries per step):");
        table.AppendLine("  balls  live   ms/step   us/ball/step   ms/frame   bytes/step");
        double perBall200 = double.NaN, perBall2000 = double.NaN, bytesWorst = 0;

        // Untimed: brings the physics code to its optimised tier before the first timed count.
        var jit = new BallBox(200).World;
        for (int i = 0; i < (quick ? 50 : 3000); i++) jit.Tick(EngineTime.FixedStep);

        foreach (int count in BallCounts)
        {
            var box = new BallBox(count);
            var world = box.World;
            for (int i = 0; i < warm; i++) world.Tick(EngineTime.FixedStep);

            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < steps; i++) world.Tick(EngineTime.FixedStep);
            double stepMs = Timing.Milliseconds(t0) / steps;
            double bytesPerStep = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)steps;

            long t1 = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++) world.Tick(1f / 60f);
            double frameMs = Timing.Milliseconds(t1) / frames;

            int live = box.LiveBalls();
            double usPerBall = stepMs * 1000 / count;
            if (count == 200) perBall200 = usPerBall;
            if (count == 2000) perBall2000 = usPerBall;
            bytesWorst = Math.Max(bytesWorst, bytesPerStep);
            rows.Add(new Dictionary<string, object>
            {
                ["balls"] = count, ["live"] = live, ["ms_per_step"] = Math.Round(stepMs, 4),
                ["us_per_ball_step"] = Math.Round(usPerBall, 3), ["ms_per_frame"] = Math.Round(frameMs, 4),
                ["bytes_per_step"] = Math.Round(bytesPerStep, 1), ["query_hits"] = box.Searcher.Hits,
            });
            table.AppendLine(string.Format(CultureInfo.InvariantCulture, "  {0,5}  {1,4}  {2,8:0.000}  {3,13:0.000}  {4,9:0.000}  {5,11:0.0}",
                count, live, stepMs, usPerBall, frameMs, bytesPerStep));
        }
        report.Print(table.ToString().TrimEnd());

        // Close to linear: the cost of one ball at 2000 balls against its cost at 200 (the fixed
        // cost of the queries and the box weighs too much at 50 to be a fair base).
        report.Add(Figure.Measured("physics.growth_per_ball_2000_vs_200", perBall2000 / perBall200, "x", Target.AtMost(1.5)))
            .With("rows", rows)
            .With("how", "us per ball per step at 2000 balls / the same at 200; 1.0 is exactly linear");
        foreach (var row in rows)
        {
            int balls = (int)row["balls"];
            report.Add(Figure.Measured("physics.step_ms_" + balls + "_balls", (double)row["ms_per_step"], "ms", Target.None))
                .With("ms_per_frame", row["ms_per_frame"]).With("live", row["live"]);
        }
        report.Add(Figure.Measured("physics.bytes_per_step", bytesWorst, "bytes", Target.AtMost(0)))
            .With("how", "most managed bytes per step over the four ball counts, after warm-up");
        Bills(report, quick);
    }

    public static readonly int[] BillCounts = { 30, 130, 400 };

    /// <summary>
    /// How the bills' cost grows: the game's own bills dropped into the collector's tray, per
    /// physics step while they fall and pile up (the first two seconds), once the pile has
    /// settled (its bills resting outside the solver) and right after the whole pile is woken.
    /// </summary>
    private static void Bills(Report report, bool quick)
    {
        int steps = quick ? 20 : 100;
        var table = new StringBuilder();
        table.AppendLine("physics cost by dollar bills in the tray:");
        table.AppendLine("  bills  ms/step falling  ms/step settled  resting  ms/step woken  bytes/step settled");
        var rows = new List<Dictionary<string, object>>();
        var warm = new BillTray(130).World;
        for (int i = 0; i < (quick ? 50 : 400); i++) warm.Tick(EngineTime.FixedStep);
        foreach (int count in BillCounts)
        {
            var tray = new BillTray(count);
            var world = tray.World;
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < 100; i++) world.Tick(EngineTime.FixedStep);
            double falling = Timing.Milliseconds(t0) / 100;
            for (int i = 0; i < 300; i++) world.Tick(EngineTime.FixedStep);
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long t1 = Stopwatch.GetTimestamp();
            for (int i = 0; i < steps; i++) world.Tick(EngineTime.FixedStep);
            double settled = Timing.Milliseconds(t1) / steps;
            double bytes = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)steps;
            int resting = tray.Resting();
            tray.WakeAll();
            long t2 = Stopwatch.GetTimestamp();
            for (int i = 0; i < 10; i++) world.Tick(EngineTime.FixedStep);
            double woken = Timing.Milliseconds(t2) / 10;
            rows.Add(new Dictionary<string, object>
            {
                ["bills"] = count, ["ms_per_step_falling"] = Math.Round(falling, 4), ["ms_per_step_settled"] = Math.Round(settled, 4),
                ["resting"] = resting, ["ms_per_step_woken"] = Math.Round(woken, 4), ["bytes_per_step_settled"] = Math.Round(bytes, 1),
            });
            table.AppendLine(string.Format(CultureInfo.InvariantCulture, "  {0,5}  {1,15:0.000}  {2,15:0.000}  {3,7}  {4,13:0.000}  {5,18:0.0}",
                count, falling, settled, resting, woken, bytes));
            report.Add(Figure.Measured("physics.bills_" + count + "_settled_step_ms", settled, "ms", Target.None))
                .With("falling_ms_per_step", Math.Round(falling, 4)).With("woken_ms_per_step", Math.Round(woken, 4)).With("resting", resting)
                .With("how", count + " bills in the tray: ms per step once the pile has settled (8 s after the drop)");
        }
        report.Print(table.ToString().TrimEnd());
    }
}
