using System.Globalization;
using MergeTurrets.Engine.Services;

namespace MergeTurrets.Platform;

/// <summary>
/// The crash reporter: appends lines to "crash.log" in the private storage folder, each after an
/// ISO 8601 time stamp from <see cref="GameServices.Clock"/>. It never throws: a line it cannot
/// write goes to the debug log instead.
/// </summary>
public static class CrashReporter
{
    public const string FileName = "crash.log";
    private static readonly object gate = new();

    public static string LogPath => Path.Combine(GameServices.PersistentDataPath, FileName);

    public static void Log(string line)
    {
        string stamped;
        try
        {
            stamped = GameServices.Clock.UtcNow.ToString("o", CultureInfo.InvariantCulture) + " " + (line ?? "") + "\n";
        }
        catch (Exception e)
        {
            stamped = "? " + line + "\n";
            Engine.Services.Log.Warning("Crash log clock failed: " + e.Message);
        }
        try
        {
            lock (gate)
            {
                Directory.CreateDirectory(GameServices.PersistentDataPath);
                MergeTurrets.Engine.Storage.SafeFile.AppendText(LogPath, stamped); // never through a planted link
            }
        }
        catch (Exception e)
        {
            Engine.Services.Log.Error("Crash log not written (" + e.Message + "): " + line);
        }
    }

    /// <summary>Records a caught failure: its type and message, then its stack, one line each.</summary>
    public static void LogException(Exception? e)
    {
        if (e is null) { Log("Exception: (none)"); return; }
        Log(e.GetType().FullName + ": " + e.Message);
        string? stack = e.StackTrace;
        if (string.IsNullOrEmpty(stack)) return;
        foreach (string line in stack.Split('\n'))
        {
            string trimmed = line.TrimEnd('\r');
            if (trimmed.Length > 0) Log(trimmed);
        }
    }
}
