/*
 * Measures what each runtime setting does to start-up speed by running the built game once more
 * under every entry of Variants. For each variant, Run passes Minute or Frame to Median, which
 * repeats it; both start one process through InFreshFolder and read a single number from its
 * output. NaN carries "no value" through all of these methods, so a run that prints no matching
 * line is left out instead of ending the benchmark. Each variant adds one figure and one table
 * row, and the table is printed after the last of them.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using MergeTurrets.Bench.Figures;
using MergeTurrets.Bench.Window;

namespace MergeTurrets.Bench.Game;

/// <summary>
/// Why the game runs with the runtime settings it has: the busy and the stress board's first
/// headless minute and the window's first frame, each in fresh processes of the built game, with
/// the settings as built and with one runtime setting changed through its environment variable
/// (tiered PGO back on, the ahead-of-time code left unused, tiering off, quick loops off).
/// </summary>
public static partial class RuntimeSettingsFigures
{
    /// <summary>
    /// Each entry changes at most one variable, so a difference from as_built can be put down to
    /// that setting. The names become part of the figure names.
    /// </summary>
    private static readonly (string Name, string What, Dictionary<string, string> Env)[] Variants =
    {
        ("as_built", "ReadyToRun, tiered compilation, tiered PGO off", new()),
        ("pgo_on", "tiered PGO on", new() { ["DOTNET_TieredPGO"] = "1" }),
        ("no_readytorun", "the ahead-of-time code unused (everything compiled at run time)", new() { ["DOTNET_ReadyToRun"] = "0" }),
        ("tiering_off", "tiered compilation off (ahead-of-time code as it is, the rest fully optimised at once)", new() { ["DOTNET_TieredCompilation"] = "0" }),
        ("quick_loops_off", "methods with loops optimised at once", new() { ["DOTNET_TC_QuickJitForLoops"] = "0" }),
    };

    /// <summary>
    /// The colon straight after the 1 keeps minutes 10 and up from matching.
    /// </summary>
    [GeneratedRegex(@"headless: game minute 1: ([\d.]+) wall seconds")]
    private static partial Regex FirstMinute();

    [GeneratedRegex(@"first frame shown (\d+) ms after start")]
    private static partial Regex FirstFrame();

    public static void Run(Report report, string? executable, bool quick, bool window)
    {
        string? exe = DesktopRun.Find(executable);
        if (exe is null)
        {
            // A single figure stands for the whole set here, because without the executable no
            // variant can run.
            report.Add(Figure.NotYet("settings.as_built_busy_cold_x", "x", Target.None, "game executable not built (dotnet build -c Release)"));
            return;
        }
        int runs = quick ? 1 : 3;
        var table = new StringBuilder();
        table.AppendLine("runtime settings (fresh processes, median of " + runs + "): first headless minute and the window's first frame");
        table.AppendLine("  setting           busy cold x   stress cold x   first frame ms");
        foreach (var (name, what, env) in Variants)
        {
            // In a full run with the window, five variants times three measures times three runs
            // start 45 processes; quick mode starts 15.
            double busy = Median(runs, () => Minute(exe, "--demo-board", env));
            double stress = Median(runs, () => Minute(exe, "--stress-board", env));
            double frame = window ? Median(runs, () => Frame(exe, env)) : double.NaN;
            // The busy board gives the figure its value and the other measures travel as extras. A
            // NaN frame time is written as -1, both when no window was asked for and when no run
            // printed its first-frame line; the table shows a dash for it.
            report.Add(Figure.Measured("settings." + name + "_busy_cold_x", busy, "x", Target.None))
                .With("stress_cold_x", Math.Round(stress, 1)).With("first_frame_ms", double.IsNaN(frame) ? -1 : frame).With("setting", what)
                .With("how", "median of " + runs + " fresh processes each: --headless --demo-board / --stress-board, first game minute; window --frames 5 (-1: no window)");
            table.AppendLine(string.Format(CultureInfo.InvariantCulture, "  {0,-16}  {1,11:0.0}  {2,14:0.0}  {3,15}",
                name, busy, stress, double.IsNaN(frame) ? "-" : frame.ToString("0", CultureInfo.InvariantCulture)));
        }
        report.Print(table.ToString().TrimEnd());
    }

    private static double Median(int runs, Func<double> measure)
    {
        var samples = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            double v = measure();
            // Lost runs shrink the sample: with one of three missing, the median is taken over
            // two. Only when all are missing is the result NaN.
            if (!double.IsNaN(v)) samples.Add(v);
        }
        return samples.Count == 0 ? double.NaN : Timing.Median(samples);
    }

    private static double Minute(string exe, string board, Dictionary<string, string> env) =>
        InFreshFolder(data =>
        {
            var run = DesktopRun.Start(exe, new[] { "--headless", board, "--frames", "3600", "--seed", "1", "--data-dir", data }, TimeSpan.FromMinutes(3), env);
            var m = FirstMinute().Match(run.Output);
            // The printed line alone decides; 0.5 wall seconds for the minute gives 60 / 0.5 =
            // 120.
            return m.Success ? 60 / double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
        });

    private static double Frame(string exe, Dictionary<string, string> env) =>
        InFreshFolder(data =>
        {
            // Without --headless the game opens its window. The result is in milliseconds, so
            // lower is better here, unlike the speed factors from Minute.
            var run = DesktopRun.Start(exe, new[] { "--frames", "5", "--seed", "1", "--data-dir", data }, TimeSpan.FromSeconds(60), env);
            var m = FirstFrame().Match(run.Output);
            return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
        });

    private static double InFreshFolder(Func<string, double> measure)
    {
        string data = Path.Combine(Path.GetTempPath(), "mt-bench-settings-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(data);
        // The folder must outlive the call, since the game is using it; the finally block removes
        // it even if measure throws.
        try { return measure(data); }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
