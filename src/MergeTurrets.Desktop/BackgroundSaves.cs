using MergeTurrets.Engine.Storage;
using PelkoGames;

namespace MergeTurrets.Desktop;

/// <summary>
/// The save files go to the disk on a writer thread of their own while the game runs, so a save
/// never costs the frame its disk waits. Disposing waits until everything handed over is written
/// (the process may end right after) and puts the save system back on its synchronous path.
/// </summary>
public sealed class BackgroundSaves : IDisposable
{
    private readonly SaveWriter writer = new();

    public BackgroundSaves()
    {
        // After each save that reached the disk, the generation is also kept in the backups.
        writer.Committed = SaveSystem.StoreBackup;
        SaveSystem.Writer = writer;
    }

    public void Dispose()
    {
        if (SaveSystem.Writer != writer) return;
        bool drained = SaveSystem.WaitForWrites();
        SaveSystem.Writer = null;
        // A disk that already kept the quit waiting is not waited for a second time.
        if (drained) writer.Dispose();
        else writer.Stop(TimeSpan.Zero);
    }
}
