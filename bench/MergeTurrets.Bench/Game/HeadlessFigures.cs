/*
 * Starts the built game without a window on three boards and turns the wall time it prints per
 * game minute into game seconds per wall second. Run looks up the executable once, then for each
 * board launches its processes one after another, picks the minute lines out of their output and
 * reports the medians of the first and the fourth minute. One failed run ends the sampling of its
 * board, which then gets a single not-yet figure with the reason instead of both medians. Runs
 * share no state, as each has its own data folder.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using MergeTurrets.Bench.Figures;
using MergeTurrets.Bench.Window;

namespace MergeTurrets.Bench.Game;

/// <summary>
/// How fast each board plays headless, timed exactly as a person runs it: a fresh process of the
/// built game executable per run (`--headless [--demo-board|--stress-board] --frames 14400
/// --seed 1` on a fresh data folder), nothing played before it. The executable prints the wall
/// time of each game minute; the first minute is the cold figure (start-up compilation, pools
/// filling, the board filling up) and carries the target, the fourth is the warm one.
/// </summary>
public static partial class HeadlessFigures
{
    public const int Minutes = 4;

    [GeneratedRegex(@"headless: game minute (\d+): ([\d.]+) wall seconds")]
    private static partial Regex MinuteLine();

    /// <summary>
    /// A ColdTarget of NaN means the board has no target, and an empty Flag that no board argument
    /// is passed.
    /// </summary>
    private sealed record BoardRun(string Key, string Flag, string What, double ColdTarget);

    private static readonly BoardRun[] Boards =
    {
        new("dev", "", "the Dev scene of a fresh game", double.NaN),
        new("busy", "--demo-board", "the busy board (--demo-board: twenty turrets of mixed levels, both pipes)", 300),
        new("stress", "--stress-board", "the stress board (--stress-board: the busy board with 200 and more live balls)", 100),
    };

    public static void Run(Report report, string? executable, bool quick)
    {
        string? exe = DesktopRun.Find(executable);
        int runs = quick ? 1 : 3;
        foreach (var board in Boards)
        {
            var cold = Target(board.ColdTarget);
            string coldName = "headless." + board.Key + "_cold_x", warmName = "headless." + board.Key + "_warm_x";
            if (exe is null)
            {
                report.Add(Figure.NotYet(coldName, "x", cold, "game executable not built (dotnet build -c Release)"));
                continue;
            }
            var first = new List<double>();
            var fourth = new List<double>();
            string? failure = null;
            for (int r = 0; r < runs && failure is null; r++)
            {
                string data = Path.Combine(Path.GetTempPath(), "mt-bench-headless-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
                Directory.CreateDirectory(data);
                try
                {
                    // Minutes also sizes the array below and sets how many lines are required, so
                    // the frames asked for and the lines expected change together.
                    var args = new List<string> { "--headless", "--frames", (Minutes * 3600).ToString(CultureInfo.InvariantCulture), "--seed", "1", "--data-dir", data };
                    if (board.Flag.Length > 0) args.Add(board.Flag);
                    var run = DesktopRun.Start(exe, args, TimeSpan.FromMinutes(5));
                    var seconds = new double[Minutes];
                    int seen = 0;
                    foreach (Match m in MinuteLine().Matches(run.Output))
                    {
                        int minute = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                        // The output counts minutes from 1 and the array from 0; a number outside
                        // 1 to 4 would index past its ends.
                        if (minute < 1 || minute > Minutes) continue;
                        seconds[minute - 1] = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                        seen++;
                    }
                    // Exit code 0 alone does not make a sample: fewer than four minute lines is a
                    // failure too. TimedOut only chooses the wording, and setting failure also
                    // stops the run loop.
                    if (run.ExitCode != 0 || seen < Minutes) failure = run.TimedOut ? "the game did not quit in time" : "the game exited with " + run.ExitCode + " after " + seen + " minutes";
                    else
                    {
                        // A first minute that took 0.2 wall seconds gives 60 / 0.2 = 300, just the
                        // busy board's target; higher is faster.
                        first.Add(60 / seconds[0]);
                        fourth.Add(60 / seconds[Minutes - 1]);
                    }
                }
                finally
                {
                    // An IOException, such as from a file still in use, leaves the folder behind
                    // rather than losing the measurement.
                    try { Directory.Delete(data, recursive: true); } catch (IOException) { }
                }
            }
            if (failure is not null)
            {
                report.Add(Figure.NotYet(coldName, "x", cold, failure));
                continue;
            }
            string how = "median of " + runs + " fresh processes of --headless " + (board.Flag.Length > 0 ? board.Flag + " " : "") + "--frames "
                + Minutes * 3600 + " --seed 1; game seconds per wall second over ";
            report.Add(Figure.Measured(coldName, Timing.Median(first), "x", cold))
                .With("samples_x", Timing.Rounded(first, 1)).With("board", board.What)
                .With("how", how + "the first game minute (cold)");
            report.Add(Figure.Measured(warmName, Timing.Median(fourth), "x", Figures.Target.None))
                .With("samples_x", Timing.Rounded(fourth, 1)).With("board", board.What)
                .With("how", how + "the fourth game minute (warm)");
        }
    }

    /// <summary>
    /// NaN never equals itself, so the test for "no target" has to be IsNaN and not a comparison.
    /// </summary>
    private static Target Target(double bound) => double.IsNaN(bound) ? Figures.Target.None : Figures.Target.AtLeast(bound);
}
