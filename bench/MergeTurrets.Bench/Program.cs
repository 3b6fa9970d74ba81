/*
 * Turns the command line into a set of benchmark sections, runs the chosen ones in turn and
 * publishes their figures. Parsing comes first, and a bad argument ends the run with exit code 2
 * before anything is measured. The two allocation profiles are separate modes that return early
 * and build no report. Otherwise one Report is handed to each chosen section, gathers the figures,
 * and is written as JSON at the end together with facts about the run and the machine.
 */
using System.Globalization;
using MergeTurrets.Bench.Figures;
using MergeTurrets.Bench.Game;
using MergeTurrets.Bench.Micro;
using MergeTurrets.Bench.Physics;
using MergeTurrets.Bench.Saves;
using MergeTurrets.Bench.Window;

namespace MergeTurrets.Bench;

/// <summary>
/// The benchmark runner: measures each figure, prints it as "name: value unit (target ...)  OK|MISS"
/// and writes them all as one JSON object. Started by ./bench.sh at the repository root.
/// </summary>
public static class Program
{
    /// <summary>
    /// Printed to standard output for --help and to standard error after a bad argument. Nothing
    /// ties this text to the switch in Main or to Sections, so change them together.
    /// </summary>
    public const string Usage =
        "usage: MergeTurrets.Bench [--quick] [--out FILE] [--desktop PATH] [--only SECTION[,SECTION]] [--no-window] [--ten-minutes]\n" +
        "  --quick        smoke run: few rounds, no window, plain loops instead of BenchmarkDotNet\n" +
        "  --out FILE     where the JSON goes (default bench-results.json)\n" +
        "  --desktop PATH the game executable for the window figures (default: the repository's build)\n" +
        "  --only LIST    sections to run: saves, physics, headless, settings, game, allocs, window, micro\n" +
        "                 (allocs: the three boards' bytes per frame alone, a part of game)\n" +
        "  --allocs       profile only: managed bytes per frame and the allocating types (busy board, autoplay, Dev scene)\n" +
        "  --allocs-ledger profile only: the three boards' steady-state bytes, charged exactly to the callbacks that allocated them\n" +
        "  --no-window    skip the window figures\n" +
        "  --ten-minutes  also play ten minutes of autoplay in the window for its gen-2 collections\n" +
        "                 (left out by default: the figure is printed as pending)";

    /// <summary>
    /// Both the default selection and the names --only accepts, matched case-sensitively. The order
    /// here does not set the running order; the chain of ifs in Main does. A new name also needs
    /// its own check there, or choosing it runs nothing.
    /// </summary>
    public static readonly string[] Sections = { "saves", "physics", "headless", "settings", "game", "allocs", "window", "micro" };

    /// <summary>
    /// One non-empty variable is enough; no connection to a display is tried.
    /// </summary>
    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Missed targets are counted in the last printed line but leave the exit code at 0. An
    /// exception from a section is not caught here, so the JSON is then not written.
    /// </summary>
    public static int Main(string[] args)
    {
        bool quick = false, noWindow = false, allocs = false, ledger = false, tenMinutes = false;
        string output = "bench-results.json";
        string? desktop = null;
        var only = new HashSet<string>(Sections, StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index, so the value is not parsed again as an option: in "--out
            // a.json --quick", i goes from 0 to 1 here and the loop continues at 2.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(a + " needs a value");
            try
            {
                switch (a)
                {
                    case "--quick": quick = true; break;
                    case "--no-window": noWindow = true; break;
                    case "--out": output = Next(); break;
                    case "--desktop": desktop = Next(); break;
                    case "--only":
                        // Drops the default of every section, so a later --only replaces an
                        // earlier one instead of adding to it.
                        only.Clear();
                        foreach (string s in Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                            if (Array.IndexOf(Sections, s) < 0) throw new ArgumentException("unknown section " + s); else only.Add(s);
                        break;
                    case "--allocs": allocs = true; break;
                    case "--allocs-ledger": ledger = true; break;
                    case "--ten-minutes": tenMinutes = true; break;
                    case "--help": Console.WriteLine(Usage); return 0;
                    default: throw new ArgumentException("unknown option " + a);
                }
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine("bench: " + e.Message);
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }

        // With both profile flags given, this one wins. Of the other options only --quick still
        // matters to a profile.
        if (allocs) { Allocs.AllocationProfile.Run(quick); return 0; }
        if (ledger) { Allocs.AllocationProfile.RunLedger(quick); return 0; }

        var started = DateTimeOffset.UtcNow;
        var report = new Report(Console.Out);
        Console.WriteLine(quick ? "MergeTurrets benchmarks (quick smoke run; figures are rough)" : "MergeTurrets benchmarks");
        if (only.Contains("saves")) SaveFigures.Run(report, quick);
        if (only.Contains("physics")) PhysicsFigures.Run(report, quick);
        if (only.Contains("headless")) HeadlessFigures.Run(report, desktop, quick);
        // Not in the smoke run: it starts the game some thirty times.
        if (only.Contains("settings") && !quick) RuntimeSettingsFigures.Run(report, desktop, quick, window: !noWindow && HasDisplay());
        // The allocs section is part of game, so choosing both still runs these figures once.
        if (only.Contains("game") || only.Contains("allocs")) DevSceneFigures.Run(report, quick);
        if (only.Contains("game")) TurretFigures.Run(report, quick);
        // Called even when the window is to be skipped, with the reason as text; null means no
        // reason to skip, and --quick's reason comes before --no-window's.
        if (only.Contains("window"))
            WindowFigures.Run(report, desktop, quick ? "skipped in --quick" : noWindow ? "skipped (--no-window)" : null, tenMinutes);
        if (only.Contains("micro")) MicroFigures.Run(report, quick);

        var run = new Dictionary<string, object>
        {
            ["started_utc"] = started.ToString("o", CultureInfo.InvariantCulture),
            ["seconds"] = Math.Round((DateTimeOffset.UtcNow - started).TotalSeconds, 1),
            ["quick"] = quick,
            ["machine"] = Environment.MachineName,
            ["cores"] = Environment.ProcessorCount,
            ["runtime"] = System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription,
            ["os"] = System.Runtime.InteropServices.RuntimeInformation.OSDescription,
        };
        report.WriteJson(output, run);
        Console.WriteLine($"{report.Figures.Count} figures, {report.Misses} missed their target; written to {Path.GetFullPath(output)}");
        return 0;
    }
}
