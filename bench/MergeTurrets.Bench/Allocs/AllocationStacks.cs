using System.Diagnostics.Tracing;
using Microsoft.Diagnostics.NETCore.Client;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace MergeTurrets.Bench.Allocs;

/// <summary>
/// Where the allocation comes from, with call stacks: an EventPipe session on this very process
/// records the runtime's GC AllocationTick events (one about every 100 KB a thread allocates) with
/// their stacks into a trace file; once stopped, the trace is opened, the stacks resolved to method
/// names, and the sampled bytes summed by allocated type and the nearest frames of game code.
/// A sample stands for the ~100 KB allocated before it, so a run needs enough frames for a few
/// dozen samples before the picture means much.
/// </summary>
public sealed class AllocationStacks : IDisposable
{
    private const long GcKeyword = 0x1, LoaderKeyword = 0x8, JitKeyword = 0x10, StackKeyword = 0x40000000;

    private readonly string path;
    private EventPipeSession? session;
    private Task? copy;
    private readonly List<(DateTime From, DateTime To)> windows = new();
    private DateTime windowStart;

    public AllocationStacks(string path) => this.path = path;

    public void Start()
    {
        var providers = new[]
        {
            new EventPipeProvider("Microsoft-Windows-DotNETRuntime", EventLevel.Verbose,
                GcKeyword | LoaderKeyword | JitKeyword | StackKeyword),
        };
        var client = new DiagnosticsClient(Environment.ProcessId);
        session = client.StartEventPipeSession(providers, requestRundown: true, circularBufferMB: 256);
        var file = File.Create(path);
        var stream = session.EventStream;
        copy = Task.Run(async () => { await using (file) await stream.CopyToAsync(file); });
    }

    /// <summary>Samples count only between <see cref="Begin"/> and <see cref="End"/> (warm-up and boot are left out).</summary>
    /// <remarks>The trace's clock and this one differ by a little: the window is shrunk by a margin.</remarks>
    public void Begin() => windowStart = DateTime.UtcNow + Margin;

    public void End() => windows.Add((windowStart, DateTime.UtcNow - Margin));

    private static readonly TimeSpan Margin = TimeSpan.FromMilliseconds(30);

    private bool InWindow(DateTime utc)
    {
        foreach (var (from, to) in windows)
            if (utc >= from && utc <= to) return true;
        return false;
    }

    /// <summary>Stops the session and returns the sampled stacks, heaviest first.</summary>
    public List<Site> Stop(int frames)
    {
        if (session is null || copy is null) return new List<Site>();
        session.Stop();
        copy.Wait(TimeSpan.FromSeconds(60));
        session.Dispose();
        session = null;

        var sites = new Dictionary<string, Site>(StringComparer.Ordinal);
        string etlx = TraceLog.CreateFromEventPipeDataFile(path);
        try
        {
            using var log = new TraceLog(etlx);
            foreach (var ev in log.Events)
            {
                if (ev is not GCAllocationTickTraceData tick || !InWindow(ev.TimeStamp.ToUniversalTime())) continue;
                var stack = ev.CallStack();
                if (OwnCopying(stack)) continue;
                var frame = new List<string>(Depth);
                for (var s = stack; s is not null && frame.Count < Depth; s = s.Caller)
                {
                    string name = s.CodeAddress.FullMethodName;
                    if (string.IsNullOrEmpty(name)) name = s.CodeAddress.ModuleName + "!?";
                    if (frame.Count == 0 && IsRuntimeHelper(name)) continue;
                    frame.Add(name);
                }
                if (frame.Count == 0) continue;
                string type = tick.TypeName;
                string key = type + "|" + string.Join("|", frame);
                if (!sites.TryGetValue(key, out var site)) sites[key] = site = new Site(type, frame);
                site.Samples++;
                site.Bytes += tick.AllocationAmount64 > 0 ? tick.AllocationAmount64 : tick.AllocationAmount;
            }
        }
        finally
        {
            TryDelete(etlx);
            TryDelete(path);
        }
        var list = new List<Site>(sites.Values);
        list.Sort((a, b) => b.Bytes.CompareTo(a.Bytes));
        foreach (var s in list) s.BytesPerFrame = frames > 0 ? s.Bytes / (double)frames : 0;
        return list;
    }

    /// <summary>Frames of the call stack kept per site.</summary>
    public static int Depth { get; set; } = 8;

    /// <summary>The session's own copying of the trace to its file allocates too, on another thread.</summary>
    private static bool OwnCopying(TraceCallStack? stack)
    {
        for (var s = stack; s is not null; s = s.Caller)
            if (s.CodeAddress.FullMethodName.Contains(nameof(AllocationStacks), StringComparison.Ordinal)
                && !s.CodeAddress.FullMethodName.Contains(nameof(AllocationProfile), StringComparison.Ordinal))
                return true;
        return false;
    }

    private static bool IsRuntimeHelper(string name) =>
        name.StartsWith("coreclr!", StringComparison.Ordinal) || name.StartsWith("libcoreclr", StringComparison.Ordinal)
        || name.Contains("JIT_New", StringComparison.Ordinal) || name.EndsWith("!?", StringComparison.Ordinal);

    private static void TryDelete(string file)
    {
        try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        session?.Dispose();
        session = null;
    }

    public sealed class Site
    {
        public Site(string type, List<string> frames) { Type = type; Frames = frames; }
        public string Type { get; }
        public List<string> Frames { get; }
        public int Samples { get; set; }
        public long Bytes { get; set; }
        public double BytesPerFrame { get; set; }
    }
}
