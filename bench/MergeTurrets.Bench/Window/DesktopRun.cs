/*
 * Runs an executable as a child process under a time limit and keeps its result in a read-only
 * object. Find picks the path, and Start launches it, blocks until it ends and builds the
 * instance. Standard output and standard error arrive through two handlers that share one locked
 * buffer.
 */
using System.Diagnostics;
using System.Text;

namespace MergeTurrets.Bench.Window;

/// <summary>Runs the built game executable once and keeps what it printed.</summary>
public sealed class DesktopRun
{
    private DesktopRun(int exitCode, string output, bool timedOut)
    {
        ExitCode = exitCode;
        Output = output;
        TimedOut = timedOut;
    }

    public int ExitCode { get; }
    public string Output { get; }
    public bool TimedOut { get; }

    /// <summary>
    /// A timeout or a non-zero exit code does not throw, so callers must check the result.
    /// </summary>
    public static DesktopRun Start(string executable, IEnumerable<string> args, TimeSpan timeout,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo(executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in args) info.ArgumentList.Add(a);
        if (environment is not null) foreach (var (key, value) in environment) info.Environment[key] = value;
        var text = new StringBuilder();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (text) text.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (text) text.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        bool timedOut = !process.WaitForExit(timeout);
        if (timedOut) process.Kill(entireProcessTree: true);
        // The timed wait can return before the redirected output is fully read; this one also
        // waits for both streams to end, so the last lines are kept.
        process.WaitForExit();
        lock (text) return new DesktopRun(timedOut ? -1 : process.ExitCode, text.ToString(), timedOut);
    }

    /// <summary>The game executable next to the repository's build output: Release first, then Debug.</summary>
    public static string? Find(string? given)
    {
        // A given path that does not exist yields null, without falling back to the repository's
        // build.
        if (!string.IsNullOrEmpty(given)) return File.Exists(given) ? Path.GetFullPath(given) : null;
        // Climbs to the folder holding the solution file; past the root, dir becomes null.
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "MergeTurrets.slnx"))) dir = Path.GetDirectoryName(dir.TrimEnd('/'));
        if (dir is null) return null;
        foreach (string config in new[] { "Release", "Debug" })
        {
            string exe = Path.Combine(dir, "src", "MergeTurrets.Desktop", "bin", config, "net10.0", "MergeTurrets.Desktop");
            if (File.Exists(exe)) return exe;
        }
        return null;
    }
}
