using System.Diagnostics;
using MergeTurrets.Bench.Figures;
using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.Storage;
using MergeTurrets.Platform;
using PelkoGames;

namespace MergeTurrets.Bench.Saves;

/// <summary>
/// Saving and loading a five-map save through the save system in a throw-away folder.
/// Flush: the cache holds every record (filled untimed), the files of the previous flush are on
/// disk, and the timed call is the player save, which writes the player file (keeping its
/// backup) and then every cache entry, each an atomic replace flushed to the disk. The game's
/// window and headless runner hand that disk work to a background writer: the headline figures
/// are what the game's thread pays with the writer on (serializing, picking the changed files,
/// handing them over), and beside them, with no target, the same save written synchronously and
/// the time until the writer's batch is on the disk, so no cost is hidden.
/// Load: an empty cache, and every record read from its file as the owners do at start.
/// In play: after that load, what a minute of play changes goes into the cache and the player
/// is saved again; the flush skips every file the disk already holds.
/// </summary>
public static class SaveFigures
{
    public static void Run(Report report, bool quick)
    {
        string folder = Path.Combine(Path.GetTempPath(), "mt-bench-save-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        string previousPath = GameServices.PersistentDataPath;
        IClock previousClock = GameServices.Clock;
        SaveWriter? previousWriter = SaveSystem.Writer;
        GameServices.PersistentDataPath = folder;
        GameServices.Clock = new ManualClock(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        var writer = new SaveWriter();
        try
        {
            int rounds = quick ? 5 : 40;
            var flush = new List<double>();
            var flushSync = new List<double>();
            var flushToDisk = new List<double>();
            var load = new List<double>();
            var inPlay = new List<double>();
            var inPlaySync = new List<double>();
            var inPlayToDisk = new List<double>();
            int loaded = 0;
            PlayerData player = FiveMapSave.Player();
            for (int round = -2; round < rounds; round++) // two rounds of warm-up: files exist, code is jitted
            {
                // The full flush, synchronous.
                SaveSystem.Writer = null;
                SaveSystem.ResetForTests();
                FiveMapSave.FillCache();
                Settle();
                long t0 = Stopwatch.GetTimestamp();
                SaveSystem.SavePlayer(player);
                double flushSyncMs = Timing.Milliseconds(t0);

                // The full flush, handed to the writer: the game's share, then until the disk has it.
                SaveSystem.ResetForTests();
                FiveMapSave.FillCache();
                SaveSystem.Writer = writer;
                Settle();
                t0 = Stopwatch.GetTimestamp();
                SaveSystem.SavePlayer(player);
                double flushMs = Timing.Milliseconds(t0);
                SaveSystem.WaitForWrites();
                double flushToDiskMs = Timing.Milliseconds(t0);

                SaveSystem.Writer = null;
                SaveSystem.ResetForTests();
                Settle();
                long t1 = Stopwatch.GetTimestamp();
                loaded = FiveMapSave.LoadAll();
                double loadMs = Timing.Milliseconds(t1);

                // The game as it runs after that start: a minute of play, then a save; once synchronous, once handed over.
                FiveMapSave.ChangeAsInPlay(2 * round + 5);
                Settle();
                long t2 = Stopwatch.GetTimestamp();
                SaveSystem.SavePlayer(player);
                double inPlaySyncMs = Timing.Milliseconds(t2);

                FiveMapSave.ChangeAsInPlay(2 * round + 6);
                SaveSystem.Writer = writer;
                Settle();
                t2 = Stopwatch.GetTimestamp();
                SaveSystem.SavePlayer(player);
                double inPlayMs = Timing.Milliseconds(t2);
                SaveSystem.WaitForWrites();
                double inPlayToDiskMs = Timing.Milliseconds(t2);
                SaveSystem.Writer = null;
                if (round < 0) continue;
                flush.Add(flushMs);
                flushSync.Add(flushSyncMs);
                flushToDisk.Add(flushToDiskMs);
                load.Add(loadMs);
                inPlay.Add(inPlayMs);
                inPlaySync.Add(inPlaySyncMs);
                inPlayToDisk.Add(inPlayToDiskMs);
            }
            if (loaded != FiveMapSave.FileCount)
                throw new InvalidOperationException($"five-map save: {loaded} of {FiveMapSave.FileCount} records read back");

            long bytes = 0;
            foreach (string f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)) bytes += new FileInfo(f).Length;

            const string full = "SavePlayer with the full cache: player file with backup + every record, written as one generation with the journal (temp files flushed side by side, the journal written and flushed, renames, folder flushes, journal removed)";
            report.Add(Milliseconds("save.flush_five_maps_ms", flush, Target.Below(5)))
                .With("files", FiveMapSave.FileCount).With("bytes_on_disk", bytes)
                .With("how", "median time the game's thread spends in " + full + ", with the background save writer as the game runs it:"
                    + " serializing, picking the changed files and handing the batch over; the disk work itself is save.flush_five_maps_to_disk_ms");
            report.Add(Milliseconds("save.flush_five_maps_to_disk_ms", flushToDisk, Target.None))
                .With("how", "median time from the start of that SavePlayer until the whole generation is on the disk and its journal removed (SaveSystem.WaitForWrites returns)");
            report.Add(Milliseconds("save.flush_five_maps_sync_ms", flushSync, Target.None))
                .With("how", "median of " + full + ", written synchronously in the call (no writer: the path tests use)");

            string play = "SavePlayer on the five-map save after a minute of play changed " + (FiveMapSave.InPlayFileCount - 2)
                + " records: the player file with backup + the changed records; the unchanged files are skipped";
            report.Add(Milliseconds("save.flush_in_play_five_maps_ms", inPlay, Target.Below(5)))
                .With("files", FiveMapSave.InPlayFileCount)
                .With("how", "median time the game's thread spends in " + play + ", with the background save writer; the disk work is save.flush_in_play_five_maps_to_disk_ms");
            report.Add(Milliseconds("save.flush_in_play_five_maps_to_disk_ms", inPlayToDisk, Target.None))
                .With("how", "median time from the start of that SavePlayer until the background writer has the generation on the disk (journal removed)");
            report.Add(Milliseconds("save.flush_in_play_five_maps_sync_ms", inPlaySync, Target.None))
                .With("how", "median of " + play + ", written synchronously in the call (no writer)");
            report.Add(Milliseconds("save.load_five_maps_ms", load, Target.Below(10)))
                .With("records", loaded)
                .With("how", "median of reading every record from disk into an empty cache");
        }
        finally
        {
            SaveSystem.Writer = null;
            writer.Dispose();
            SaveSystem.ResetForTests();
            SaveSystem.Writer = previousWriter;
            GameServices.PersistentDataPath = previousPath;
            GameServices.Clock = previousClock;
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A pause before each timed step, so the file system has finished the previous step's
    /// aftermath (journal commit, freeing the replaced files): a start or a save in play never
    /// follows a flush of the whole save by a few milliseconds, and timing them back to back
    /// charges one step with the other's disk work.
    /// </summary>
    public const int SettleMs = 50;

    private static void Settle() => Thread.Sleep(SettleMs);

    /// <summary>The median of <paramref name="samples"/> in milliseconds, with its 90th percentile and the samples.</summary>
    private static Figure Milliseconds(string name, List<double> samples, Target target) =>
        Figure.Measured(name, Timing.Median(samples), "ms", target)
            .With("p90_ms", Math.Round(Timing.Percentile(samples, 0.9), 3))
            .With("samples_ms", Timing.Rounded(samples));
}
