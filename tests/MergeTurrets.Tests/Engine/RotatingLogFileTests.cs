/*
 * Writes short lines through RotatingLogFile into a temporary folder and compares the files left
 * on disk. The cases cover rotation at the size cap, with and without the background writer,
 * continuing a file from an earlier run, and a symbolic link at the log's name. The log is
 * disposed before its files are read, and the folder is deleted after each test.
 */
using System.Text;
using MergeTurrets.Engine.Storage;

namespace MergeTurrets.Tests.Engine;

public sealed class RotatingLogFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder of its own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mt-log-" + Guid.NewGuid().ToString("N"));

    public RotatingLogFileTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Four digits keep the length equal for numbers up to 9999, which the rotation arithmetic
    /// relies on.
    /// </summary>
    private static byte[] Line(int i) => Encoding.UTF8.GetBytes("line " + i.ToString("D4") + "\n"); // 10 bytes

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_file_stays_under_its_cap_with_one_older_file_and_no_line_is_split(bool background)
    {
        string path = Path.Combine(folder, "a.jsonl");
        using (var log = new RotatingLogFile(path, maxBytes: 45))
        {
            if (background) log.StartBackground();
            // A fifth line would make 50 bytes against a cap of 45, so the file is rotated before
            // it, and each rotation replaces the previous older file.
            for (int i = 0; i < 23; i++) log.Append(Line(i));
            log.Flush();
        }
        // 4 lines fit in 45 bytes: 0..19 went through five files, the last two are kept.
        Assert.Equal(new[] { "line 0016", "line 0017", "line 0018", "line 0019" }, File.ReadAllLines(path + ".1"));
        Assert.Equal(new[] { "line 0020", "line 0021", "line 0022" }, File.ReadAllLines(path));
        // GetFiles promises no order, hence the sort.
        Assert.Equal(new[] { "a.jsonl", "a.jsonl.1" }, Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_later_run_appends_and_a_full_file_from_an_earlier_run_is_rotated_first()
    {
        string path = Path.Combine(folder, "a.jsonl");
        using (var log = new RotatingLogFile(path, 45)) { log.Append(Line(1)); }
        using (var log = new RotatingLogFile(path, 45)) { log.Append(Line(2)); }
        Assert.Equal(new[] { "line 0001", "line 0002" }, File.ReadAllLines(path));
        // 49 characters and a newline make 50 bytes, already over the cap, so the next append must
        // move the file aside whole.
        File.WriteAllText(path, new string('x', 49) + "\n");
        using (var log = new RotatingLogFile(path, 45)) { log.Append(Line(3)); }
        Assert.Equal(new[] { "line 0003" }, File.ReadAllLines(path));
        Assert.Equal(50, new FileInfo(path + ".1").Length);
    }

    [Fact]
    public void A_symbolic_link_at_the_name_is_not_written_through()
    {
        // Creating a link can need extra rights on Windows, so nothing is checked there.
        if (OperatingSystem.IsWindows()) return;
        string target = Path.Combine(folder, "elsewhere.txt");
        File.WriteAllText(target, "keep\n");
        string path = Path.Combine(folder, "a.jsonl");
        File.CreateSymbolicLink(path, target);
        var warnings = new List<string>();
        // The log is shared by the process; filtering on this test's unique path keeps out
        // messages from others.
        void Sink(MergeTurrets.Engine.Services.LogLevel level, string message) { if (message.Contains(path, StringComparison.Ordinal)) warnings.Add(message); }
        MergeTurrets.Engine.Services.Log.AddSink(Sink);
        try
        {
            using var log = new RotatingLogFile(path, 1000);
            log.Append(Line(1));
            log.Append(Line(2));
        }
        finally
        {
            MergeTurrets.Engine.Services.Log.RemoveSink(Sink);
        }
        Assert.Equal("keep\n", File.ReadAllText(target));
        Assert.Single(warnings); // logged once, not per line
        Assert.Contains("symbolic link", warnings[0], StringComparison.Ordinal);
    }
}
