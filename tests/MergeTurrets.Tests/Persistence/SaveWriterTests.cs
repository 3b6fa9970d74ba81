/*
 * Checks how queued file batches are ordered, merged, failed and drained, first through a
 * SaveWriter used directly and then through SaveSystem with that writer installed. Two events form
 * a gate: a test closes open with Hold, the thread that is about to rename signals holding and
 * blocks in HoldHere, and Release or ReleaseSoon lets it go on. A call that itself waits for the
 * writer needs ReleaseSoon before it, since the test thread could not open the gate any more.
 * Saves made before SaveSystem.Writer is assigned go to the disk synchronously, which is how tests
 * lay down an old file.
 */
using System.Text;
using MergeTurrets.Engine.Storage;
using MergeTurrets.Persistence;
using PelkoGames;

namespace MergeTurrets.Tests.Persistence;

/// <summary>
/// The background save writer, alone and behind the save system. A rename hook that only acts on
/// this test's folder holds the writer at a chosen point, so a test can look at the game's side
/// while a batch is still on its way.
/// </summary>
// The rename hook and the save cache are class-wide.
[Collection(GameStateCollection.Name)]
public sealed class SaveWriterTests : IDisposable
{
    /// <summary>
    /// Also limits HoldHere, so a gate left closed delays a rename by ten seconds instead of
    /// hanging the run.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);
    private readonly SaveSandbox box = new();
    private readonly SaveWriter writer = new();
    /// <summary>
    /// Starts set, so renames pass freely until a test calls Hold.
    /// </summary>
    private readonly ManualResetEventSlim open = new(true);
    /// <summary>
    /// Nothing resets it, so it can prove only the first arrival at a closed gate within one test.
    /// </summary>
    private readonly ManualResetEventSlim holding = new(false);

    public SaveWriterTests()
    {
        AtomicFile.BeforeRename = path =>
        {
            if (path.StartsWith(box.Folder, StringComparison.Ordinal)) HoldHere();
        };
    }

    public void Dispose()
    {
        // The order matters: a writer still blocked at the gate could not finish, so the gate
        // opens before the waits. The hook goes only after the writer is disposed, and the events
        // go last because a late rename would still use them through HoldHere.
        open.Set();
        SaveSystem.WaitForWrites();
        SaveSystem.Writer = null;
        writer.Dispose();
        AtomicFile.BeforeRename = null;
        box.Dispose();
        open.Dispose();
        holding.Dispose();
    }

    private void HoldHere()
    {
        // Signals only at a closed gate, so renames that pass straight through do not count as an
        // arrival.
        if (!open.IsSet) holding.Set();
        open.Wait(Wait);
    }

    private static AtomicFile.Write Text(string path, string text) => new(path, Encoding.UTF8.GetBytes(text));

    /// <summary>Holds the writer before its next rename in this folder until <see cref="Release"/>.</summary>
    private void Hold() => open.Reset();

    private void Release() => open.Set();

    /// <summary>
    /// Opens the gate from a pool thread after 100 ms, which gives the caller time to enter the
    /// blocking call under test.
    /// </summary>
    private void ReleaseSoon() => ThreadPool.QueueUserWorkItem(_ => { Thread.Sleep(100); open.Set(); });

    [Fact]
    public void Batches_land_in_the_order_they_were_handed_over_and_a_queued_one_takes_newer_bytes()
    {
        // Every content that reaches a name, in the order the renames happen (read from the temp file just before).
        var landed = new Dictionary<string, List<int>>();
        // Replaces the constructor's hook, so it has to repeat the folder check and call HoldHere
        // itself for the gate to keep working.
        AtomicFile.BeforeRename = path =>
        {
            if (!path.StartsWith(box.Folder, StringComparison.Ordinal)) return;
            HoldHere();
            int version = int.Parse(File.ReadAllText(AtomicFile.TempPathFor(path)));
            lock (landed)
            {
                if (!landed.TryGetValue(path, out var list)) landed[path] = list = new List<int>();
                list.Add(version);
            }
        };
        string[] paths = { box.File("save2.dat"), box.File("map_0/a.json"), box.File("map_1/a.json"), box.File("map_2/b") };

        Hold();
        for (int v = 1; v <= 300; v++)
        {
            // Batches of one to four files, so files come and go between batches.
            var batch = new List<AtomicFile.Write>();
            // The first file is in every batch, the others in every second, third and fourth one:
            // batch 7 holds only save2.dat, batch 12 holds all four.
            for (int p = 0; p < paths.Length; p++)
                if (p == 0 || v % (p + 1) == 0) batch.Add(Text(paths[p], v.ToString()));
            writer.Hand(box.Folder, batch);
            // Without this wait batch 1 could still be in the queue when batch 2 arrives and be
            // merged with it, and version 1 would not land.
            if (v == 1) Assert.True(holding.Wait(Wait)); // the writer is inside batch 1
            if (v == 150) Release(); // 2..150 queued up behind it, the rest races the writer
        }
        Assert.True(writer.WaitForAll(Wait));

        foreach (string path in paths)
        {
            List<int> versions = landed[path];
            // Gaps are fine, since merged versions are skipped, but an equal or smaller number
            // means a file was written twice or went back to older bytes.
            for (int i = 1; i < versions.Count; i++) Assert.True(versions[i] > versions[i - 1], path + ": " + string.Join(",", versions));
            Assert.False(writer.IsPending(path));
        }
        // 300 is divisible by 2, 3 and 4, so the last batch contains all four files and each must
        // end at 300.
        Assert.Equal("300", File.ReadAllText(paths[0]));
        Assert.Equal("300", File.ReadAllText(paths[1]));
        Assert.Equal("300", File.ReadAllText(paths[2]));
        Assert.Equal("300", File.ReadAllText(paths[3]));
        // Held behind the first batch, batches 2..150 were merged into one write per file.
        Assert.Equal(1, landed[paths[0]][0]);
        // Version 150 was queued before the release, so the second write carries at least that. It
        // may be higher, because later batches can still merge in before the writer takes the
        // file.
        Assert.True(landed[paths[0]][1] >= 150, string.Join(",", landed[paths[0]]));
        Assert.Empty(Directory.GetFiles(box.Folder, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void Stopping_writes_everything_handed_over_first()
    {
        Hold();
        for (int i = 0; i < 20; i++) writer.Hand(box.Folder, new[] { Text(box.File("map_" + (i % 3) + "/f" + i), "x" + i) });
        Assert.False(File.Exists(box.File("map_0/f0")));
        // Stop blocks until the queue is drained, so the release has to be scheduled before it.
        ReleaseSoon();
        Assert.True(writer.Stop(Wait));
        for (int i = 0; i < 20; i++) Assert.Equal("x" + i, File.ReadAllText(box.File("map_" + (i % 3) + "/f" + i)));
        // A stopped writer refuses a batch with an exception, so the caller cannot take it for
        // saved.
        Assert.Throws<ObjectDisposedException>(() => writer.Hand(box.Folder, new[] { Text(box.File("late"), "y") }));
    }

    [Fact]
    public void A_batch_with_a_file_that_cannot_be_written_leaves_every_old_file_and_hands_all_back()
    {
        string path = box.File("map_0/TurretData.tur");
        AtomicFile.WriteAllText(path, "old, complete");
        // A non-zero result makes the data sync of that one file fail with this error number; zero
        // lets the others through.
        DiskFlush.DataSyncOverride = target => target == path ? 5 : 0; // EIO
        try
        {
            writer.Hand(box.Folder, new[] { Text(path, "new"), Text(box.File("map_0/other"), "fine") });
            Assert.True(writer.WaitForAll(Wait));
        }
        finally { DiskFlush.DataSyncOverride = null; }

        Assert.Equal("old, complete", File.ReadAllText(path));
        // The second file could have been written, but a batch lands whole or not at all, so
        // neither it nor a temp file may appear.
        Assert.Equal(new[] { "map_0", "map_0/TurretData.tur" }, box.Listing());
        // Each call takes one failure out of the writer. Both files come back, in the order they
        // were handed over, so the owner can save them again.
        var failed = new List<string>();
        while (writer.TryTakeFailure(out SaveWriter.Failure failure)) failed.Add(failure.Path);
        Assert.Equal(new[] { path, box.File("map_0/other") }, failed);
        // One line for the whole batch, although two files were handed back.
        Assert.Single(box.LogLines, l => l.Contains("Could not save the game") && l.Contains("Input/output error"));
    }

    // ---- behind the save system ----

    private static PlayerData Player(double coins) => new() { coins = coins, map = 1, maxUnlockedMap = 1, versionPlayed = "1.12.0" };

    [Fact]
    public void A_flush_returns_before_the_disk_and_the_durability_wait_returns_after()
    {
        SaveSystem.Writer = writer;
        // This only puts the record into the cache; the flush inside SavePlayer sends it to the
        // writer together with the player file.
        SaveSystem.SaveDataJson(new Counter { count = 7 }, "grid_0", "map_3");
        Hold();
        SaveSystem.SavePlayer(Player(5));
        Assert.False(File.Exists(box.File("save2.dat")));   // handed over, not written yet
        Assert.True(SaveSystem.FolderOrCacheExistsWithName("map_3"));

        ReleaseSoon();
        Assert.True(SaveSystem.WaitForWrites());
        Assert.Equal(new[] { "map_3", "map_3/grid_0.json", "save2.dat" }, box.Listing());
        Assert.Equal("""{"count":7,"label":"start"}""", File.ReadAllText(box.File("map_3/grid_0.json")));
    }

    [Fact]
    public void A_generation_the_writer_failed_is_written_again_whole_at_the_next_flush()
    {
        string failing = box.File("map_0/grid_2.json");
        SaveSystem.SaveDataJson(new Counter { count = 2, label = "old" }, "grid_2", "map_0");
        SaveSystem.SaveCache(); // synchronous: the old file is on the disk
        SaveSystem.Writer = writer;
        SaveSystem.SaveDataJson(new Counter { count = 1 }, "grid_1", "map_0");
        SaveSystem.SaveDataJson(new Counter { count = 2 }, "grid_2", "map_0");
        int fails = 1;
        // The decrement runs only for the failing path: its first sync takes the counter from 1 to
        // 0 and fails, the next takes it to -1 and succeeds. Interlocked is used because the syncs
        // run on the writer's thread.
        DiskFlush.DataSyncOverride = path => path == failing && Interlocked.Decrement(ref fails) >= 0 ? 28 : 0;
        var renamed = new List<string>();
        // Takes the place of the gate hook: this test holds nothing and only records which names
        // are renamed.
        AtomicFile.BeforeRename = path =>
        {
            if (path.StartsWith(box.Folder, StringComparison.Ordinal)) lock (renamed) renamed.Add(System.IO.Path.GetRelativePath(box.Folder, path));
        };
        try
        {
            SaveSystem.SavePlayer(Player(5));
            // Passes if the failure shows in either place, as a false result of the wait or as
            // LastSaveError.
            Assert.False(SaveSystem.WaitForWrites() && SaveSystem.LastSaveError is null);
            Assert.Equal("""{"count":2,"label":"old"}""", File.ReadAllText(failing));
            Assert.False(File.Exists(box.File("map_0/grid_1.json")));
            // One file that cannot be synced stops the batch before its first rename, so grid_1
            // and the player file are missing too.
            Assert.Empty(renamed);

            // The grid records are not saved again here, so they can reach the disk only if the
            // failed generation went back into the save system.
            SaveSystem.SavePlayer(Player(5));
            Assert.True(SaveSystem.WaitForWrites());
            Assert.Null(SaveSystem.LastSaveError);
            renamed.Sort(StringComparer.Ordinal);
            Assert.Equal(new[] { "map_0/grid_1.json", "map_0/grid_2.json", "save2.dat" }, renamed);
            Assert.Equal("""{"count":2,"label":"start"}""", File.ReadAllText(failing));

            // After the successful write nothing is left to save, so another flush must not rename
            // anything.
            renamed.Clear();
            SaveSystem.SaveCache();
            Assert.True(SaveSystem.WaitForWrites());
            Assert.Empty(renamed);
            Assert.Single(box.LogLines, l => l.Contains("Could not save the game"));
        }
        finally
        {
            DiskFlush.DataSyncOverride = null;
            AtomicFile.BeforeRename = null;
        }
    }

    [Fact]
    public void Reads_and_deletes_wait_for_the_pending_write_of_their_file()
    {
        SaveSystem.SavePlayer(Player(1)); // synchronous: the old player file is on the disk
        SaveSystem.Writer = writer;

        Hold();
        SaveSystem.SavePlayer(Player(2));
        ReleaseSoon();
        // Reading the disk without waiting would give the old value 1.
        Assert.Equal(2, SaveSystem.LoadPlayer()!.coins);

        SaveSystem.SaveDataJson(new Counter { count = 3 }, "grid_0", "map_0");
        Hold();
        SaveSystem.SaveCache();
        ReleaseSoon();
        SaveSystem.Delete("grid_0", "map_0"); // the pending write must not bring the file back afterwards
        Assert.True(SaveSystem.WaitForWrites());
        Assert.False(File.Exists(box.File("map_0/grid_0.json")));
    }

    [Fact]
    public void The_backup_keeps_the_player_file_that_was_still_on_its_way_to_the_disk()
    {
        SaveSystem.Writer = writer;
        SaveSystem.SavePlayer(Player(1));
        Assert.True(SaveSystem.WaitForWrites());

        Hold();
        SaveSystem.SavePlayer(Player(2)); // held: the disk still has 1
        SaveSystem.SavePlayer(Player(3)); // so its backup must be 2, not the 1 the disk shows
        Release();
        Assert.True(SaveSystem.WaitForWrites());

        RecordComparer.AssertSame(Player(3), Read(box.File("save2.dat")));
        RecordComparer.AssertSame(Player(2), Read(box.File("save2.dat.bak")));
    }

    /// <summary>
    /// Parses the bytes on the disk without going through SaveSystem, so a cached or pending record
    /// cannot hide what was really written. The reader's error text becomes the assertion message.
    /// </summary>
    private static PlayerData Read(string path)
    {
        Assert.True(NrbfRecordReader.TryRead(File.ReadAllBytes(path), out PlayerData? record, out string? error), error);
        return record!;
    }
}
