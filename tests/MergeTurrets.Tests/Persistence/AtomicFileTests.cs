/*
 * Checks that a file is replaced whole or not at all, for single writes and for batches. Content
 * goes to a temp file, is flushed, and is then renamed over the target; the tests break in through
 * two static hooks, BeforeRename just ahead of the rename and DataSyncOverride in place of the
 * flush result. Afterwards they look at the bytes on disk, the errors returned and whether temp
 * files are left over.
 */
using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.Storage;

namespace MergeTurrets.Tests.Persistence;

// Shares the collection with the save system tests: the crash hook is class-wide.
[Collection(GameStateCollection.Name)]
public sealed class AtomicFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one works in its own folder.
    /// </summary>
    private readonly string folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "mt-atomic-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The hooks are static and would otherwise reach into later tests. The flush state is reset as
    /// well: the two fallback cases each expect one log line, though it is written only once per
    /// state. Deleting throws an IOException if a test never created the folder, which is ignored.
    /// </summary>
    public void Dispose()
    {
        AtomicFile.BeforeRename = null;
        DiskFlush.DataSyncOverride = null;
        DiskFlush.ResetForTests();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_crash_between_writing_and_renaming_leaves_the_old_file_whole()
    {
        string path = System.IO.Path.Combine(folder, "save2.dat");
        AtomicFile.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        string? tempSeen = null;
        AtomicFile.BeforeRename = target =>
        {
            if (target != path) return;
            // Read inside the hook, the one moment when the temp file is finished and the target
            // still has its old bytes.
            tempSeen = File.ReadAllText(AtomicFile.TempPathFor(path));
            throw new IOException("power lost");
        };

        var e = Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "the new content"));
        Assert.Equal("power lost", e.Message);
        Assert.Equal("the new content", tempSeen);               // the new bytes were complete before the rename
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(folder)); // and the temp file is gone
    }

    [Fact]
    public void Writes_create_missing_folders_and_replace_whole_files_as_UTF8_without_BOM()
    {
        string path = System.IO.Path.Combine(folder, "a", "b", "grid_0.json");
        AtomicFile.WriteAllText(path, "a much longer first text");
        // Shorter than the first text, so leftover bytes would show. The character takes three
        // bytes in UTF-8, and a BOM would add three more in front.
        AtomicFile.WriteAllText(path, "短");
        Assert.Equal(new byte[] { 0xE7, 0x9F, 0xAD }, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_batch_writes_every_file_it_can_and_leaves_the_failed_ones_as_they_were()
    {
        string a = System.IO.Path.Combine(folder, "a.dat"), b = System.IO.Path.Combine(folder, "map_0", "b.dat");
        string c = System.IO.Path.Combine(folder, "map_0", "c.dat");
        string blockedFolder = System.IO.Path.Combine(folder, "not-a-folder");
        AtomicFile.WriteAllBytes(a, new byte[] { 1 });
        AtomicFile.WriteAllBytes(b, new byte[] { 2 });
        File.WriteAllText(blockedFolder, "a file where a folder should be");
        var renamed = new List<string>();
        // The hook may run on several threads at once, hence the lock. It throws for b before
        // adding it, so the list holds only the files that went on to their rename.
        AtomicFile.BeforeRename = target =>
        {
            if (target == b) throw new IOException("power lost");
            lock (renamed) renamed.Add(target);
        };

        // Errors come back in the order of the writes, null meaning success. The fourth write
        // fails because its folder name is already taken by a file, and it must not stop the
        // others.
        var errors = AtomicFile.WriteAll(new AtomicFile.Write[]
        {
            new(a, new byte[] { 10 }), new(b, new byte[] { 20 }), new(c, new byte[] { 30 }),
            new(System.IO.Path.Combine(blockedFolder, "d.dat"), new byte[] { 40 }),
        });

        Assert.Null(errors[0]);
        Assert.Equal("power lost", errors[1]!.Message);
        Assert.Null(errors[2]);
        Assert.IsAssignableFrom<IOException>(errors[3]);
        Assert.Equal(new byte[] { 10 }, File.ReadAllBytes(a));
        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(b)); // the old content, whole
        Assert.Equal(new byte[] { 30 }, File.ReadAllBytes(c));
        // Sorted first, as the order in which a batch renames its files is not part of the check.
        Assert.Equal(new[] { a, c }, renamed.OrderBy(p => p, StringComparer.Ordinal));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp", SearchOption.AllDirectories));
    }

    // What the disk says when a temp file is flushed: refused by the file system (the full flush
    // takes over, said once), or a write error (that file must not replace its old content).
    [Theory]
    [InlineData(22, true)]  // EINVAL: the file system has no fdatasync
    [InlineData(38, true)]  // ENOSYS
    [InlineData(5, false)]  // EIO: the bytes did not reach the disk
    public void A_flush_the_disk_refuses_or_fails_never_renames_a_file_that_is_not_on_the_disk(int errno, bool fallsBack)
    {
        if (!OperatingSystem.IsLinux()) return; // fdatasync is only asked for on Linux
        string a = System.IO.Path.Combine(folder, "a.dat"), b = System.IO.Path.Combine(folder, "map_0", "b.dat");
        AtomicFile.WriteAllBytes(a, new byte[] { 1 });
        AtomicFile.WriteAllBytes(b, new byte[] { 2 });
        // Only b gets the error number; 0 means success, so a shows that its neighbour's trouble
        // does not touch it.
        DiskFlush.DataSyncOverride = path => path == b ? errno : 0;
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, line) => { lock (lines) lines.Add(line); };
        Log.AddSink(sink);
        try
        {
            // Two rounds, because the fallback must work each time yet be logged just once; with
            // EIO, b fails in both and keeps its old byte.
            for (int round = 0; round < 2; round++)
            {
                var errors = AtomicFile.WriteAll(new AtomicFile.Write[] { new(a, new byte[] { 10 }), new(b, new byte[] { 20 }) });
                Assert.Null(errors[0]);
                if (fallsBack) Assert.Null(errors[1]);
                else Assert.IsType<IOException>(errors[1]);
            }
        }
        finally { Log.RemoveSink(sink); }

        Assert.Equal(new byte[] { 10 }, File.ReadAllBytes(a));
        Assert.Equal(fallsBack ? new byte[] { 20 } : new byte[] { 2 }, File.ReadAllBytes(b));
        Assert.Equal(fallsBack ? 1 : 0, lines.Count(l => l.Contains("fdatasync", StringComparison.Ordinal)));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp", SearchOption.AllDirectories));
    }
}
