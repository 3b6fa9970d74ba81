using MergeTurrets.Engine.Services;
using MergeTurrets.Platform;
using PelkoGames;

namespace MergeTurrets.Tests.Persistence;

/// <summary>
/// A fresh storage folder for one test: points the game's storage path and clock at it, clears
/// the save cache, and collects the log lines that name the folder.
/// </summary>
public sealed class SaveSandbox : IDisposable
{
    private readonly Action<LogLevel, string> sink;
    private readonly List<string> lines = new();
    private readonly List<string> all = new();

    public SaveSandbox()
    {
        Folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "mt-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        GameServices.PersistentDataPath = Folder;
        Clock = new ManualClock(new DateTimeOffset(2024, 5, 6, 7, 8, 9, TimeSpan.Zero));
        GameServices.Clock = Clock;
        SaveSystem.ResetForTests();
        sink = (_, line) =>
        {
            lock (lines)
            {
                all.Add(line);
                if (line.Contains(Folder, StringComparison.Ordinal)) lines.Add(line);
            }
        };
        Log.AddSink(sink);
    }

    public string Folder { get; }

    public ManualClock Clock { get; }

    /// <summary>Log lines that name this sandbox's folder.</summary>
    public IReadOnlyList<string> LogLines { get { lock (lines) return lines.ToArray(); } }

    /// <summary>Every log line written while the sandbox was open (other tests' lines included).</summary>
    public IReadOnlyList<string> AllLogLines { get { lock (lines) return all.ToArray(); } }

    public string File(string relative) => Folder + "/" + relative;

    /// <summary>Names of everything under the folder, relative, sorted.</summary>
    public string[] Listing()
    {
        string[] all = Directory.GetFileSystemEntries(Folder, "*", SearchOption.AllDirectories);
        for (int i = 0; i < all.Length; i++) all[i] = System.IO.Path.GetRelativePath(Folder, all[i]);
        Array.Sort(all, StringComparer.Ordinal);
        return all;
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        SaveSystem.ResetForTests();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
