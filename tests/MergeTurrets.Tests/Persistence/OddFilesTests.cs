/*
 * Checks how the storage code meets paths that are not ordinary files and disks that refuse or
 * stall a flush. A SaveSandbox gives each test a fresh storage folder, clock and log collection,
 * and Dispose takes them down. Disk faults are staged through static hooks
 * (DiskFlush.DataSyncOverride, SaveWriter.DrainTimeout, SaveSystem.Writer) and the console's error
 * stream, which outlive a test, so the tests that set them undo that in a finally block.
 */
using MergeTurrets.Desktop;
using MergeTurrets.Engine.Storage;
using MergeTurrets.Platform;
using MergeTurrets.Tests.Desktop;
using PelkoGames;

namespace MergeTurrets.Tests.Persistence;

/// <summary>Files that are not what they claim: pipes, devices, links, huge files; and saves that fail at the quit.</summary>
[Collection(GameStateCollection.Name)]
public sealed class OddFilesTests : IDisposable
{
    private readonly SaveSandbox box = new();

    public void Dispose() => box.Dispose();

    /// <summary>
    /// A row holds a display name, an action that creates the odd entry at the given path, and a
    /// fragment the refusal must contain. The device is reached through a link, so the link is what
    /// gets reported. SetLength makes a file one byte over the limit without writing its content.
    /// </summary>
    public static TheoryData<string, Action<string>, string> Unreadable => new()
    {
        { "a device", path => File.CreateSymbolicLink(path, "/dev/zero"), "symbolic link" },
        { "a pipe", path => { var p = System.Diagnostics.Process.Start("mkfifo", path); p.WaitForExit(); }, "not a regular file" },
        { "a folder", path => Directory.CreateDirectory(path), "not a regular file" },
        { "too large", path => { using var f = File.Create(path); f.SetLength(SafeFile.MaxReadBytes + 1); }, "larger than 16 MB" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_read_takes_only_a_regular_file_of_bounded_size(string _, Action<string> make, string reason)
    {
        string path = box.File("odd");
        make(path);
        var e = Assert.Throws<IOException>(() => SafeFile.ReadAll(path));
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Zero covers the empty file, while 65,536 and 65,537 stand on either side of a 64 KiB
    /// boundary, where a chunked read could lose or repeat data.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(410)]
    [InlineData(64 * 1024)]
    [InlineData(64 * 1024 + 1)]
    [InlineData(300_000)]
    public void A_regular_file_reads_back_whole_at_any_size(int size)
    {
        string path = box.File("plain");
        var bytes = new byte[size];
        // Seeding with the size gives the same bytes on every run, so a failure can be repeated.
        new Random(size).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);
        Assert.Equal(bytes, SafeFile.ReadAll(path));
    }

    [Fact]
    public void The_remote_configuration_from_dev_zero_is_refused_at_once()
    {
        // /dev/zero has no end, so reading it to the end would never finish; the timeout bounds
        // that case. Exit code 0 shows that a refused configuration does not stop the run.
        var run = DesktopProcess.Run(["--headless", "--frames", "10", "--data-dir", box.File("data"), "--remote-config", "/dev/zero"], timeout: TimeSpan.FromSeconds(30));
        Assert.True(run.ExitCode == 0, run.StdErr);
        Assert.Contains("/dev/zero: is not a regular file", run.StdErr);
    }

    [Fact]
    public void The_crash_log_is_never_appended_through_a_planted_link()
    {
        string victim = box.File("victim.txt");
        File.WriteAllText(victim, "keep");
        // The link must be in place before Log runs, because the test is about what an append does
        // when the name is already taken.
        File.CreateSymbolicLink(box.File(CrashReporter.FileName), victim);
        CrashReporter.Log("a line");
        Assert.Equal("keep", File.ReadAllText(victim));
        Assert.Contains(box.AllLogLines, l => l.Contains("Crash log not written") && l.Contains("symbolic link"));
    }

    [Fact]
    public void A_quit_whose_save_failed_says_what_was_not_saved_and_why()
    {
        DiskFlush.DataSyncOverride = _ => 28; // ENOSPC
        var error = new StringWriter();
        TextWriter old = Console.Error;
        Console.SetError(error);
        try
        {
            SaveSystem.SavePlayer(new PlayerData { coins = 5, versionPlayed = "1.12.0" });
            // SavePlayer does not throw on the failed flush; the failure surfaces here, as a false
            // result and a line on the error stream.
            Assert.False(HeadlessRunner.FinalSave());
        }
        finally
        {
            Console.SetError(old);
            DiskFlush.DataSyncOverride = null;
        }
        Assert.Equal("MergeTurrets: the game was not saved: Could not flush " + box.File("save2.dat") + " to the disk: No space left on device",
            error.ToString().Trim());
        // The failed save leaves neither a partial save2.dat nor a temporary file.
        Assert.Empty(box.Listing());
    }

    [Fact]
    public void A_stuck_disk_is_waited_for_once_and_the_quit_says_the_game_was_not_saved()
    {
        TimeSpan drain = SaveWriter.DrainTimeout;
        using var release = new ManualResetEventSlim();
        SaveWriter.DrainTimeout = TimeSpan.FromMilliseconds(300);
        // The flush blocks until release is set, well past the 300 ms drain limit, which the final
        // message reports as 0.3 s.
        DiskFlush.DataSyncOverride = _ => { release.Wait(); return 0; };
        var writer = new SaveWriter();
        var error = new StringWriter();
        TextWriter old = Console.Error;
        try
        {
            SaveSystem.Writer = writer;
            SaveSystem.SavePlayer(new PlayerData { coins = 5, versionPlayed = "1.12.0" });
            Console.SetError(error);
            Assert.False(HeadlessRunner.FinalSave());
            // Later durability points do not wait on the same stuck disk again.
            int before = box.LogLines.Count;
            Assert.False(SaveSystem.WaitForWrites());
            Assert.Equal(before, box.LogLines.Count);
        }
        finally
        {
            Console.SetError(old);
            // Release the blocked flush before disposing the writer, since its pending save cannot
            // finish until then.
            release.Set();
            DiskFlush.DataSyncOverride = null;
            SaveWriter.DrainTimeout = drain;
            SaveSystem.Writer = null;
            writer.Dispose();
        }
        Assert.Equal("MergeTurrets: the game was not saved: the disk took no save for 0.3 s", error.ToString().Trim());
    }
}
