using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Hosting;
using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.Storage;
using MergeTurrets.Platform;
using PelkoGames;

namespace MergeTurrets.Bench.Game;

/// <summary>
/// A throwaway game booted headless as the desktop boots it: its own temporary storage folder,
/// a manual clock on a fixed date, seed 1, and every class-wide slot cleared before and after,
/// so several games measured in one process start alike. The saves go to the disk on a writer
/// thread with the backups kept, as in the desktop game, so what a save costs the game's thread
/// is what it costs there; the analytics lines go to their file on the log's writer thread, as
/// there too. Disposing waits for the writers and puts the services back.
/// </summary>
internal sealed class BenchGame : IDisposable
{
    private readonly IClock previousClock;
    private readonly string previousPath;
    private readonly SaveWriter writer = new();

    public BenchGame(string tag, GameOptions options)
    {
        Folder = Path.Combine(Path.GetTempPath(), "mt-bench-" + tag + "-" + Environment.ProcessId);
        Directory.CreateDirectory(Folder);
        previousClock = GameServices.Clock;
        previousPath = GameServices.PersistentDataPath;
        GameStatics.Reset();
        var clock = new ManualClock(new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero));
        GameServices.Clock = clock;
        GameServices.Random = new RandomService(1);
        writer.Committed = SaveSystem.StoreBackup;
        SaveSystem.Writer = writer;
        AnalyticsLog.WriteInBackground = true;
        World = new GameWorld();
        Host = new HeadlessHost(World, clock);
        // No ads in the figures: a network with nothing to show.
        GameApp.Boot(World, options with { DataDir = Folder, Seed = 1, AdNetwork = options.AdNetwork ?? new MergeTurrets.Platform.Ads.ScriptedAdNetwork() });
    }

    public string Folder { get; }
    public GameWorld World { get; }
    public HeadlessHost Host { get; }

    public void Dispose()
    {
        SaveSystem.WaitForWrites();
        SaveSystem.Writer = null;
        writer.Dispose();
        AnalyticsLog.Close();
        AnalyticsLog.WriteInBackground = false;
        GameStatics.Reset();
        GameServices.Clock = previousClock;
        GameServices.PersistentDataPath = previousPath;
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
