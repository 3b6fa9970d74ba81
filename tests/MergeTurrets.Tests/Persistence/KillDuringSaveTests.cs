using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.Storage;
using MergeTurrets.Persistence;
using MergeTurrets.Tests.Desktop;

namespace MergeTurrets.Tests.Persistence;

/// <summary>
/// The game is SIGKILLed at each step inside a save (the process kills itself at the named point,
/// so no timing decides where it stops). After the restart's recovery the save on the disk must
/// be the whole previous generation or the whole new one, never files of both.
/// </summary>
public sealed class KillDuringSaveTests
{
    private const int Killed = 128 + 9;

    private static string[] Play(string data, int seed, double minutes) =>
        ["--headless", "--autoplay", "--minutes", minutes.ToString(System.Globalization.CultureInfo.InvariantCulture),
         "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data];

    private static ProcessResult RunKilledAt(string data, string point)
    {
        // The first save of the second session: the session goes on for long after it.
        var run = DesktopProcess.Run(Play(data, 4, 2), environment: new Dictionary<string, string?> { [KillPoint.Variable] = point + "@1" });
        Assert.True(run.ExitCode == Killed, $"{point}: exit code {run.ExitCode}, not killed at the point; stderr:\n{run.StdErr}");
        return run;
    }

    /// <summary>The save files of a folder (not its backups), path to content.</summary>
    private static SortedDictionary<string, string> Snapshot(string root)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach ((string path, byte[] data) in SaveBackups.ReadGeneration(root)) files[path] = Convert.ToBase64String(data);
        return files;
    }

    private static void Copy(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    private static string Differences(SortedDictionary<string, string> want, SortedDictionary<string, string> got) =>
        string.Join(", ", want.Keys.Union(got.Keys).Where(k => !want.TryGetValue(k, out var a) || !got.TryGetValue(k, out var b) || a != b));

    [Fact]
    public void A_kill_anywhere_in_a_save_leaves_the_old_generation_or_the_new_one_whole()
    {
        using var temp = new TempFolder();
        string old = temp.File("old");
        var first = DesktopProcess.Run(Play(old, 3, 1));
        Assert.True(first.ExitCode == 0, first.StdErr);
        var oldGeneration = Snapshot(old);

        // The new generation as it stands when the save that is killed below completes.
        string complete = temp.File("complete");
        Copy(old, complete);
        RunKilledAt(complete, "after-commit");
        var newGeneration = Snapshot(complete);
        Assert.NotEqual(oldGeneration["save2.dat"], newGeneration["save2.dat"]);
        Assert.True(newGeneration.Keys.Count(k => k.StartsWith("map_0/", StringComparison.Ordinal)) > 0);

        foreach (string point in SaveGeneration.Points)
        {
            string data = temp.File(point);
            Copy(old, data);
            RunKilledAt(data, point);

            SaveGeneration.Recover(data, new ManualClock(DateTimeOffset.UnixEpoch));
            var after = Snapshot(data);
            Assert.Empty(Directory.GetFiles(data, "*.tmp", SearchOption.AllDirectories));
            Assert.False(File.Exists(Path.Combine(data, SaveGeneration.JournalName)), point);
            var expected = point == "before-journal" ? oldGeneration : newGeneration;
            Assert.True(Differences(expected, after).Length == 0,
                $"{point}: the save is a mix; files that differ from the {(point == "before-journal" ? "old" : "new")} generation: {Differences(expected, after)}");
        }
    }
}

