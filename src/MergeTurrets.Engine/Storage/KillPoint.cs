using System.Globalization;
using System.Runtime.InteropServices;

namespace MergeTurrets.Engine.Storage;

/// <summary>
/// Test hook for the crash tests: with MERGETURRETS_SAVE_KILL_AT=point (or point@n, the n-th time
/// the point is reached; default the first) in the environment, the process sends itself SIGKILL
/// the moment a save reaches that point, so a test can stop it at an exact step of a commit
/// instead of guessing with timers. Without the variable nothing happens.
/// </summary>
public static class KillPoint
{
    public const string Variable = "MERGETURRETS_SAVE_KILL_AT";

    private static readonly (string? Point, int Count) target = Read();
    private static int reached;

    private static (string?, int) Read()
    {
        string? value = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(value)) return (null, 0);
        int at = value.IndexOf('@', StringComparison.Ordinal);
        if (at < 0) return (value, 1);
        return int.TryParse(value.AsSpan(at + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? (value[..at], n)
            : (value[..at], 1);
    }

    public static void Reach(string point)
    {
        if (target.Point is null || !string.Equals(point, target.Point, StringComparison.Ordinal)) return;
        if (Interlocked.Increment(ref reached) != target.Count) return;
        Console.Out.Flush();
        _ = Kill(Environment.ProcessId, 9);
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}
