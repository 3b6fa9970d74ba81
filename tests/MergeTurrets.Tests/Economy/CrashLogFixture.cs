using MergeTurrets.Platform;

namespace MergeTurrets.Tests.Economy;

/// <summary>Points the storage folder at a fresh temporary folder for one test and reads back crash.log.</summary>
public sealed class CrashLogFixture : IDisposable
{
    private readonly string previous = GameServices.PersistentDataPath;
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "mt-crash-" + Guid.NewGuid().ToString("N"));

    public CrashLogFixture() { GameServices.PersistentDataPath = Folder; }

    public string Read() => File.Exists(CrashReporter.LogPath) ? File.ReadAllText(CrashReporter.LogPath) : "";

    public void Dispose()
    {
        GameServices.PersistentDataPath = previous;
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
