/*
 * Launches the game executable as a child process, matches regular expressions against the text it
 * printed, and turns the numbers into figures of a report. Run first settles whether the window
 * can be measured at all, then goes through StartUp, FramesPerSecond and Steady one after another,
 * so the launches do not compete for the machine. Those three follow one path: make a temporary
 * data folder, start the game with a fixed seed and a frame count after which it quits, parse its
 * log, add figures, delete the folder. A launch that fails, or whose log line does not match,
 * becomes a NotYet figure with the reason. The expressions therefore have to change together with
 * the wording the game logs.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using MergeTurrets.Bench.Figures;
using MergeTurrets.Bench.Saves;

namespace MergeTurrets.Bench.Window;

/// <summary>
/// Figures of the real window, from the built game executable: the time from process start to
/// the first drawn frame (the host logs it), and frames per second uncapped at 540 × 960 with
/// the split between the game's update and drawing (the host logs it at quit): start-up on a
/// fresh save and on a saved five-map game, frames on the Dev scene, the busy board and the
/// stress board.
/// </summary>
public static partial class WindowFigures
{
    /// <summary>
    /// With three samples the median shrugs off one slow launch: 410, 395 and 900 ms give 410.
    /// </summary>
    public const int StartUpRuns = 3;
    /// <summary>
    /// Must fit the 120 s limit in FramesPerSecond: 600 frames take 5 s at 120 frames per second
    /// and 10 s at 60, and a game slower than about 5 per second would be reported as not quitting
    /// in time.
    /// </summary>
    public const int FpsFrames = 600;

    /// <summary>
    /// Group 1 is whole milliseconds, so a decimal point in the logged number would stop the match.
    /// </summary>
    [GeneratedRegex(@"first frame shown (\d+) ms after start")]
    private static partial Regex FirstFrame();

    /// <summary>
    /// Steady reads the groups by number: 1 frames, 2 to 4 work p50, p99 and worst, 5 and 6
    /// interval p50 and worst, 7 collections. A new group in the middle shifts the later ones and
    /// would put values under the wrong figure names.
    /// </summary>
    [GeneratedRegex(@"frame times after the first second: (\d+) frames; work p50 ([\d.]+) ms, p99 ([\d.]+) ms, worst ([\d.]+) ms; interval p50 ([\d.]+) ms, worst ([\d.]+) ms; gen-2 collections (\d+)")]
    private static partial Regex FrameTimesLine();

    /// <summary>
    /// The interval limit is matched but not captured, so group 3 is the count of long intervals.
    /// Group 4 takes the rest of that line, possibly nothing, and Steady prints it as it came.
    /// </summary>
    [GeneratedRegex(@"present p99 ([\d.]+) ms, worst ([\d.]+) ms; intervals over \d+ ms: (\d+)([^\n]*)")]
    private static partial Regex PresentLine();

    /// <summary>Frames of a steady-frames run at 60 per second: the first second, then 60 s.</summary>
    public const int SteadyFrames = 61 * 60;

    /// <summary>Frames of the garbage-collection run: ten minutes of autoplay at 60 per second.</summary>
    public const int AutoplayFrames = 10 * 60 * 60 + 60;

    /// <summary>Longest frame interval allowed after start-up: two frames at 60 per second.</summary>
    public const double HitchMs = 33;

    /// <summary>
    /// Groups by number: 1 frames after the first, 2 their seconds, 3 frames per second, 4 update
    /// and 5 draw in milliseconds. The total of shown frames is not captured, as the rate leaves
    /// out the first frame.
    /// </summary>
    [GeneratedRegex(@"frames: \d+ shown; the (\d+) after the first in ([\d.]+) s, ([\d.]+) frames per second; update ([\d.]+) ms, draw ([\d.]+) ms per frame")]
    private static partial Regex FrameLine();

    /// <summary>
    /// Gives the report an entry for its main figures whether or not they can be measured, so a
    /// reader sees what is missing and why. A skipped reason from the caller wins over the checks
    /// made here.
    /// </summary>
    public static void Run(Report report, string? executable, string? skipped, bool tenMinutes)
    {
        // The first reason found is kept: the caller's, then the display, then the executable. The
        // search for the executable runs only when nothing else stands in the way, so past the
        // early return exe is not null.
        string? why = skipped;
        if (why is null && !HasDisplay()) why = "no display: run through ./bench.sh, which starts xvfb-run";
        string? exe = why is null ? DesktopRun.Find(executable) : null;
        if (why is null && exe is null) why = "game executable not built (dotnet build -c Release)";
        if (why is not null)
        {
            // Names and targets here repeat those of the measuring calls below, where Steady
            // builds its names from a key: "busy" gives frames.busy_work_p99_ms. Change both
            // places together, or a figure gets another name or target when it is skipped.
            report.Add(Figure.NotYet("startup.first_frame_ms_fresh_save", "ms", Target.Below(500), why));
            report.Add(Figure.NotYet("render.dev_scene_fps", "fps", Target.AtLeast(120), why));
            report.Add(Figure.NotYet("render.busy_fps", "fps", Target.AtLeast(120), why));
            report.Add(Figure.NotYet("render.stress_fps", "fps", Target.AtLeast(60), why));
            report.Add(Figure.NotYet("startup.first_frame_ms_five_maps", "ms", Target.Below(500), why));
            report.Add(Figure.NotYet("frames.busy_work_p99_ms", "ms", Target.AtMost(8.3), why));
            report.Add(Figure.NotYet("frames.stress_work_p99_ms", "ms", Target.AtMost(16.7), why));
            report.Add(Figure.NotYet("frames.autoplay_gen2_collections", "collections", Target.AtMost(0), why));
            return;
        }
        // No preparation: the empty data folder itself is what makes the save fresh.
        StartUp(report, exe!, "startup.first_frame_ms_fresh_save", "a fresh save", prepare: null);
        StartUp(report, exe!, "startup.first_frame_ms_five_maps", "a saved five-map game (" + FiveMapSave.FileCount + " files, full boards)",
            FiveMapSave.WriteTo);
        FramesPerSecond(report, exe!, "render.dev_scene_fps", 120, "the Dev scene");
        FramesPerSecond(report, exe!, "render.busy_fps", 120, "the busy board (--demo-board: twenty turrets of mixed levels, both pipes)", "--demo-board");
        FramesPerSecond(report, exe!, "render.stress_fps", 60, "the stress board (--stress-board: the busy board, 200 and more live balls)", "--stress-board");
        // The work limits are the frame budgets of the rates asked for above: 1000 / 120 is about
        // 8.3 ms and 1000 / 60 about 16.7 ms.
        Steady(report, exe!, "busy", 8.3, SteadyFrames, "the busy board", "--demo-board");
        Steady(report, exe!, "stress", 16.7, SteadyFrames, "the stress board", "--stress-board");
        // NaN in place of a p99 target tells Steady to report garbage collections alone.
        if (tenMinutes) Steady(report, exe!, "autoplay", double.NaN, AutoplayFrames, "ten minutes of autoplay from a fresh game", "--autoplay");
        else report.Add(Figure.NotYet("frames.autoplay_gen2_collections", "collections", Target.AtMost(0), "pending: ten minutes in the window, run with --ten-minutes"));
    }

    /// <summary>
    /// A run at the normal 60 frames per second: each frame's work (update and painting, before
    /// the present) after the first second, as percentiles; the longest interval between two
    /// frames; gen-2 collections after the first second. The autoplay run gives only the last.
    /// </summary>
    private static void Steady(Report report, string exe, string key, double p99Target, int frames, string scene, string flag)
    {
        string data = FreshFolder("frames");
        string prefix = "frames." + key + "_";
        try
        {
            var args = new List<string> { "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--seed", "1", flag };
            // The time limit is twice the nominal length plus a minute: 3660 frames last 61 s and
            // may take 182 s, the autoplay run's 36060 frames last 601 s and may take 1262 s.
            var run = DesktopRun.Start(exe, args, TimeSpan.FromSeconds(frames / 60.0 * 2 + 60));
            var m = FrameTimesLine().Match(run.Output);
            string how = "--frames " + frames + " " + flag + " at 60 frames per second, 540 x 960, on " + scene + "; frames after the first second";
            // IsNaN is needed because NaN compares unequal to everything, itself included.
            bool gcOnly = double.IsNaN(p99Target);
            if (run.ExitCode != 0 || !m.Success)
            {
                // A failed run leaves one entry, under the same name Run uses when it skips the
                // measurement; the other figures of the run are simply absent.
                if (gcOnly) report.Add(Figure.NotYet(prefix + "gen2_collections", "collections", Target.AtMost(0), Describe(run)));
                else report.Add(Figure.NotYet(prefix + "work_p99_ms", "ms", Target.AtMost(p99Target), Describe(run)));
                return;
            }
            // The invariant culture reads "8.3" the same on a machine whose decimal sign is a
            // comma.
            double Num(int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            if (!gcOnly)
            {
                report.Add(Figure.Measured(prefix + "work_p50_ms", Num(2), "ms", Target.None)).With("frames", (int)Num(1)).With("how", how);
                report.Add(Figure.Measured(prefix + "work_p99_ms", Num(3), "ms", Target.AtMost(p99Target))).With("frames", (int)Num(1)).With("how", how);
                report.Add(Figure.Measured(prefix + "work_worst_ms", Num(4), "ms", Target.AtMost(HitchMs))).With("how", how);
                // Kept in a variable because the present times are attached to this same figure
                // further down, after it is already in the report; that relies on With changing
                // the figure in place.
                var interval = report.Add(Figure.Measured(prefix + "interval_worst_ms", Num(6), "ms", Target.AtMost(HitchMs)))
                    .With("interval_p50_ms", Num(5)).With("how", how + "; the longest time from one frame's start to the next");
                // Where the long intervals went: the present (the swap, and under Xvfb the software rasteriser) or the work.
                if (PresentLine().Match(run.Output) is { Success: true } p)
                {
                    // Reads from the second match, p, whereas Num reads from m. When the log has
                    // no present line, the interval figure stands without these extras and the run
                    // still counts.
                    double P(int g) => double.Parse(p.Groups[g].Value, CultureInfo.InvariantCulture);
                    interval.With("present_p99_ms", P(1)).With("present_worst_ms", P(2)).With("hitches", (int)P(3));
                    report.Print(string.Format(CultureInfo.InvariantCulture, "  {0}: present p99 {1:0.0} ms, worst {2:0.0} ms; {3} intervals over {4} ms{5}",
                        key, P(1), P(2), (int)P(3), HitchMs, p.Groups[4].Value.TrimEnd()));
                }
            }
            // Reported for the board runs too, where it comes on top of the work and interval
            // figures.
            report.Add(Figure.Measured(prefix + "gen2_collections", Num(7), "collections", Target.AtMost(0))).With("how", how);
        }
        finally { Remove(data); }
    }

    /// <summary>
    /// Looks at the environment variables of X11 and Wayland without connecting; a variable set to
    /// an empty string counts as missing.
    /// </summary>
    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Measures one start-up figure over several launches. The first failure ends the loop and
    /// discards the samples already taken, so a median never rests on fewer launches than its
    /// description says.
    /// </summary>
    private static void StartUp(Report report, string exe, string name, string save, Action<string>? prepare)
    {
        var samples = new List<double>();
        string? failure = null;
        for (int i = 0; i < StartUpRuns && failure is null; i++)
        {
            // A new folder per launch: the game may write a save before it quits, and a second
            // launch on the same folder would then no longer start from the state being measured.
            string data = FreshFolder("startup");
            try
            {
                // Has to come before the launch, as the game is to find the prepared save when it
                // starts.
                prepare?.Invoke(data);
                var run = DesktopRun.Start(exe, new[] { "--frames", "5", "--data-dir", data, "--seed", "1" }, TimeSpan.FromSeconds(60));
                var m = FirstFrame().Match(run.Output);
                // A non-zero exit spoils the sample even if the first frame was logged.
                if (run.ExitCode != 0 || !m.Success) failure = Describe(run);
                else samples.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            }
            finally { Remove(data); }
        }
        if (failure is not null)
        {
            report.Add(Figure.NotYet(name, "ms", Target.Below(500), failure));
            return;
        }
        report.Add(Figure.Measured(name, Timing.Median(samples), "ms", Target.Below(500)))
            .With("samples_ms", samples.ToArray())
            .With("how", "median of " + StartUpRuns + " runs of --frames 5 on " + save + "; the host's \"first frame shown\" line");
    }

    /// <summary>
    /// Measures one scene at full speed. Extra flags choose the board; without them the game opens
    /// on the scene Run calls the Dev scene.
    /// </summary>
    private static void FramesPerSecond(Report report, string exe, string name, double target, string scene, params string[] extra)
    {
        string data = FreshFolder("fps");
        try
        {
            // Without --uncapped the window is held at 60 frames per second, and a target of 120
            // could not be reached.
            var args = new List<string> { "--uncapped", "--frames", FpsFrames.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--seed", "1" };
            args.AddRange(extra);
            var run = DesktopRun.Start(exe, args, TimeSpan.FromSeconds(120));
            var m = FrameLine().Match(run.Output);
            if (run.ExitCode != 0 || !m.Success)
            {
                report.Add(Figure.NotYet(name, "fps", Target.AtLeast(target), Describe(run)));
                return;
            }
            double Num(int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            // The rate is the game's own number, not worked out here from frames and seconds;
            // those two go along so that a reader can check it.
            report.Add(Figure.Measured(name, Num(3), "fps", Target.AtLeast(target)))
                .With("frames", (int)Num(1)).With("seconds", Num(2))
                .With("update_ms_per_frame", Num(4)).With("draw_ms_per_frame", Num(5))
                .With("display", Environment.GetEnvironmentVariable("DISPLAY") ?? "")
                .With("how", "--uncapped --frames " + FpsFrames + " at 540 x 960 on " + scene);
            report.Print(string.Format(CultureInfo.InvariantCulture, "  {0} split: update {1:0.000} ms, draw {2:0.000} ms per frame", name, Num(4), Num(5)));
        }
        finally { Remove(data); }
    }

    /// <summary>
    /// Gives the reason for a failed run from the last line of its output. A clean exit whose log
    /// line did not match also ends here and reads "the game exited with 0: " plus that line.
    /// </summary>
    private static string Describe(DesktopRun run)
    {
        // Trimmed first, since a final line break would otherwise make the last line empty:
        // "a\nb\n" gives "b". Output of a single line has no break, the index is -1, and the text
        // stays whole.
        string last = run.Output.Trim();
        int cut = last.LastIndexOf('\n');
        if (cut >= 0) last = last[(cut + 1)..];
        return run.TimedOut ? "the game did not quit in time" : "the game exited with " + run.ExitCode + ": " + last;
    }

    private static string FreshFolder(string what)
    {
        // The process id and eight random hex digits keep the folders of repeated or simultaneous
        // runs apart.
        string dir = Path.Combine(Path.GetTempPath(), "mt-bench-" + what + "-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static void Remove(string dir)
    {
        // Runs in the callers' finally blocks, so an IOException, such as a file still in use, is
        // swallowed: a leftover temporary folder should not cost the figures already measured.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
