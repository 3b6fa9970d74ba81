/*
 * Times the small benchmark classes and reports nanoseconds and allocated bytes per call under
 * fixed figure names. The table All drives both ways of measuring: RunLoops calls the action that
 * Make builds, while RunBenchmarkDotNet hands over the classes and then finds each result again by
 * class and method name. Both report the same figure names, and the "how" text tells which way
 * produced a value.
 */
using System.Diagnostics;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using MergeTurrets.Bench.Figures;

namespace MergeTurrets.Bench.Micro;

/// <summary>
/// The micro figures. The full run uses BenchmarkDotNet with a short in-process job (no extra
/// build, a few seconds per method); --quick times a fixed loop instead, so a smoke run stays fast.
/// </summary>
public static class MicroFigures
{
    /// <summary>
    /// Make serves only the plain loop and Class with Method only BenchmarkDotNet, so a new entry
    /// needs both to point at the same work.
    /// </summary>
    private sealed record Micro(string Figure, Type Class, string Method, Func<Action> Make);

    /// <summary>
    /// Make is a factory, so setup work waits until the loop reaches that entry. It has to call
    /// Setup itself, because the [GlobalSetup] attribute means something only to BenchmarkDotNet.
    /// </summary>
    private static readonly Micro[] All =
    {
        new("micro.format_big_numbers_six_ns", typeof(FormatBigNumbersBench), nameof(FormatBigNumbersBench.SixAmounts),
            () => { var b = new FormatBigNumbersBench(); return () => b.SixAmounts(); }),
        new("micro.nrbf_write_board_ns", typeof(BoardRecordBench), nameof(BoardRecordBench.Write),
            () => { var b = new BoardRecordBench(); b.Setup(); return () => b.Write(); }),
        new("micro.nrbf_read_board_ns", typeof(BoardRecordBench), nameof(BoardRecordBench.Read),
            () => { var b = new BoardRecordBench(); b.Setup(); return () => b.Read(); }),
        new("micro.empty_world_tick_ns", typeof(EmptyWorldTickBench), nameof(EmptyWorldTickBench.Tick),
            () => { var b = new EmptyWorldTickBench(); b.Setup(); return b.Tick; }),
        new("micro.analytics_line_ns", typeof(AnalyticsLineBench), nameof(AnalyticsLineBench.Transaction),
            () => { var b = new AnalyticsLineBench(); b.Setup(); return b.Transaction; }),
    };

    public static void Run(Report report, bool quick)
    {
        if (quick) RunLoops(report);
        else RunBenchmarkDotNet(report);
    }

    private static void RunLoops(Report report)
    {
        foreach (var m in All)
        {
            Action op = m.Make();
            // These untimed calls keep first-call compilation and first-use allocations out of the
            // figures.
            for (int i = 0; i < 200; i++) op();
            const int n = 2000;
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < n; i++) op();
            // The clock is read before the byte counter, so that query is not timed. A loop of 1
            // ms gives 1 * 1e6 / 2000 = 500 ns per call.
            double ns = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1e6 / n;
            // Counts this thread only: what the analytics log's writer thread allocates is not
            // included.
            double bytes = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)n;
            report.Add(Figure.Measured(m.Figure, ns, "ns", Target.None)).With("bytes_per_op", Math.Round(bytes, 1)).With("how", "plain loop (--quick)");
        }
    }

    private static void RunBenchmarkDotNet(Report report)
    {
        var job = Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(2).WithIterationCount(5);
        // An empty config brings no loggers or exporters of its own, so everything wanted is added
        // here; the null logger keeps BenchmarkDotNet's output off the console.
        var config = ManualConfig.CreateEmpty()
            .AddJob(job)
            .AddLogger(NullLogger.Instance)
            .AddDiagnoser(BenchmarkDotNet.Diagnosers.MemoryDiagnoser.Default)
            .WithOptions(ConfigOptions.DisableLogFile | ConfigOptions.JoinSummary)
            .WithArtifactsPath(Path.Combine(Path.GetTempPath(), "mt-bench-bdn-" + Environment.ProcessId));
        // BoardRecordBench has two entries, so without Distinct it would be passed twice.
        var types = All.Select(m => m.Class).Distinct().ToArray();
        var summaries = BenchmarkRunner.Run(types, config);
        foreach (var m in All)
        {
            var found = summaries.SelectMany(s => s.Reports)
                .FirstOrDefault(r => r.BenchmarkCase.Descriptor.Type == m.Class && r.BenchmarkCase.Descriptor.WorkloadMethod.Name == m.Method);
            // The pattern fails both when no report was found and when a report has no statistics.
            if (found?.ResultStatistics is not { } stats)
            {
                report.Add(Figure.NotYet(m.Figure, "ns", Target.None, "BenchmarkDotNet gave no result"));
                continue;
            }
            long? bytes = found.GcStats.GetBytesAllocatedPerOperation(found.BenchmarkCase);
            // -1 marks an unknown byte count, as 0 is a real result.
            report.Add(Figure.Measured(m.Figure, stats.Mean, "ns", Target.None))
                .With("bytes_per_op", bytes ?? -1).With("stddev_ns", Math.Round(stats.StandardDeviation, 2))
                .With("how", "BenchmarkDotNet, in-process short job");
        }
    }
}
