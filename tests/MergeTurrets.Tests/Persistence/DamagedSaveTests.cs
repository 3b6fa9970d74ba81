/*
 * Tests recovery of damaged saves through SaveSystem on a real folder. SaveGoodGeneration writes
 * two map files and the player file with one backup, a row of Damage spoils one of them, and
 * Restart drops what is in memory so that the next loads meet the damage on the disk. Two further
 * tests cover the backups themselves: damaged data must not get into them, and old copies are
 * thinned by age. SaveSystem is static, so the class runs in the shared game state collection and
 * each test has its own SaveSandbox.
 */
using System.Text;
using MergeTurrets.Persistence;
using PelkoGames;

namespace MergeTurrets.Tests.Persistence;

/// <summary>
/// A damaged save file is kept aside as ".corrupt-&lt;stamp&gt;", named in the log, and its last
/// good copy comes back from the backups; no other file is touched.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class DamagedSaveTests : IDisposable
{
    private const string Stamp = "20240506-070809";   // the sandbox clock
    private readonly SaveSandbox box = new();

    public void Dispose() => box.Dispose();

    private static readonly PlayerData Saved = new() { coins = 238.8e9, totalCoinsEarned = 300e9, map = 1, maxUnlockedMap = 1, versionPlayed = "1.12.0" };

    /// <summary>
    /// Backups are switched on before the first save and the player is saved last. Exactly one
    /// archive must then exist, and the tests count on it holding all three files.
    /// </summary>
    private void SaveGoodGeneration()
    {
        SaveSystem.KeepBackups = true;
        SaveSystem.SaveDataJson(new Counter { count = 5, label = "paid" }, "grid_0_1", "map_1");
        SaveSystem.SaveData(new Counter { count = 9, label = "box" }, "merge_area_0", "map_1");
        SaveSystem.SavePlayer(Saved);
        Assert.Single(Directory.GetFiles(box.File("backups")));
    }

    /// <summary>The next start: nothing in memory, the same folder.</summary>
    private static void Restart() => SaveSystem.ResetForTests();

    /// <summary>
    /// Each row gives a label, the file to spoil and how. The renames each change one bit and keep
    /// the length: s (73 hex) becomes r (72), t (74) becomes d (64). The byte FF cannot occur in
    /// UTF-8. The last row is well-formed data with coins = -5, so it is caught only if the values
    /// are checked as well as the form.
    /// </summary>
    public static TheoryData<string, string, Action<string>> Damage => new()
    {
        { "truncated", "save2.dat", path => File.WriteAllBytes(path, File.ReadAllBytes(path)[..40]) },
        { "a flipped bit renames coins", "save2.dat", path => Replace(path, "coins", "coinr") },
        { "a renamed member", "map_1/merge_area_0", path => Replace(path, "count", "cound") },
        { "wrong class", "map_1/merge_area_0", path => File.WriteAllBytes(path, NrbfRecordWriter.Serialize(new Spot { x = 1 })) },
        { "unknown keys only", "map_1/grid_0_1.json", path => File.WriteAllText(path, """{"cnt":5,"lbl":"paid"}""") },
        { "a key missing", "map_1/grid_0_1.json", path => File.WriteAllText(path, """{"count":5}""") },
        { "not UTF-8", "map_1/grid_0_1.json", path => File.WriteAllBytes(path, [.. "{\"count\":5,\"label\":\"p"u8, 0xFF, .. "\"}"u8]) },
        { "a folder instead", "save2.dat", path => { File.Delete(path); Directory.CreateDirectory(path); } },
        { "a symlink instead", "map_1/grid_0_1.json", path => { File.Move(path, path + ".elsewhere"); File.CreateSymbolicLink(path, path + ".elsewhere"); } },
        { "an impossible balance", "save2.dat", path => File.WriteAllBytes(path, NrbfRecordWriter.Serialize(new PlayerData { coins = -5, versionPlayed = "1.12.0" })) },
    };

    /// <summary>
    /// Overwrites the first match in place, so both texts need the same number of bytes; a longer
    /// one would run over the data that follows. The assertion stops a row that would otherwise
    /// damage nothing.
    /// </summary>
    private static void Replace(string path, string from, string to)
    {
        byte[] bytes = File.ReadAllBytes(path);
        byte[] a = Encoding.UTF8.GetBytes(from), b = Encoding.UTF8.GetBytes(to);
        int at = bytes.AsSpan().IndexOf(a);
        Assert.True(at >= 0, from + " is not in " + path);
        b.CopyTo(bytes, at);
        File.WriteAllBytes(path, bytes);
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_kept_aside_and_restored_from_the_backup(string _, string file, Action<string> damage)
    {
        SaveGoodGeneration();
        // The contents of the other two files are taken before the damage, to show later that the
        // repair left them alone.
        var untouched = new Dictionary<string, byte[]>();
        foreach (string other in new[] { "save2.dat", "map_1/grid_0_1.json", "map_1/merge_area_0" })
            if (other != file) untouched[other] = File.ReadAllBytes(box.File(other));
        damage(box.File(file));
        Restart();

        // These loads do the repair, so they come before the checks of folder and log.
        PlayerData player = SaveSystem.LoadPlayer()!;
        Counter cell = SaveSystem.LoadDataJson<Counter>("grid_0_1", "map_1")!;
        Counter place = SaveSystem.LoadData<Counter>("merge_area_0", "map_1")!;

        Assert.Equal((238.8e9, 1), (player.coins, player.maxUnlockedMap));
        Assert.Equal((5, "paid"), (cell.count, cell.label));
        Assert.Equal((9, "box"), (place.count, place.label));
        // Path.Exists also accepts a directory, which is what is set aside in the row that puts a
        // folder in the file's place.
        Assert.True(Path.Exists(box.File(file + ".corrupt-" + Stamp)), string.Join(", ", box.Listing()));
        Assert.Contains(box.LogLines, l => l.Contains(box.File(file)) && l.Contains("damaged") && l.Contains(".corrupt-" + Stamp));
        Assert.Contains(box.LogLines, l => l.Contains(box.File(file)) && l.Contains("restored from the backup"));
        foreach (var (other, bytes) in untouched) Assert.Equal(bytes, File.ReadAllBytes(box.File(other)));

        // The next save puts a real, whole file back; the restored record is what it holds.
        SaveSystem.SavePlayer(player);
        Assert.Equal(MergeTurrets.Engine.Storage.PathKind.RegularFile, MergeTurrets.Engine.Storage.SafeFile.KindOf(box.File(file)));
        // A second restart makes the loads below read the disk, so they can't pass on records
        // still held in memory.
        Restart();
        Assert.Equal(238.8e9, SaveSystem.LoadPlayer()!.coins);
        Assert.Equal(5, SaveSystem.LoadDataJson<Counter>("grid_0_1", "map_1")!.count);
        Assert.Equal(9, SaveSystem.LoadData<Counter>("merge_area_0", "map_1")!.count);
    }

    [Fact]
    public void A_damaged_file_never_replaces_a_good_backup()
    {
        SaveGoodGeneration();
        string backup = Directory.GetFiles(box.File("backups"))[0];
        byte[] good = File.ReadAllBytes(backup);
        Replace(box.File("map_1/merge_area_0"), "count", "cound");
        // With the clock moved on, a new archive would not share its time with the existing one.
        box.Clock.Advance(TimeSpan.FromMinutes(1));
        SaveSystem.StoreBackup(box.Folder);
        Assert.Equal(new[] { backup }, Directory.GetFiles(box.File("backups")));
        Assert.Equal(good, File.ReadAllBytes(backup));
        Assert.Contains(box.LogLines, l => l.Contains("merge_area_0") && l.Contains("does not read completely"));
    }

    [Fact]
    public void Backups_keep_one_copy_at_least_10_minutes_an_hour_and_a_day_old()
    {
        SaveSystem.KeepBackups = true;
        var times = new List<DateTimeOffset>();
        for (int i = 0; i < 26 * 30; i++) // 26 hours of saves every 2 minutes
        {
            SaveSystem.SaveData(new Counter { count = i }, "Progress");
            SaveSystem.SavePlayer(Saved);
            box.Clock.Advance(TimeSpan.FromMinutes(2));
        }
        // The loop advances the clock once more after the last save, so two minutes are taken off
        // and the newest copy has age zero.
        DateTimeOffset now = box.Clock.UtcNow - TimeSpan.FromMinutes(2);
        var ages = SaveBackups.List(box.Folder).Select(b => now - b.Time).ToList();
        Assert.True(ages.Count <= 12, ages.Count + " copies");
        Assert.Equal(TimeSpan.Zero, ages[0]);
        // Each target age has a window up to twice its length: 10 to 20 minutes, 1 to 2 hours, 24
        // to 48 hours. The 26 hours of saves are just enough to reach the last one.
        foreach (double minutes in new[] { 10.0, 60, 24 * 60 })
            Assert.Contains(ages, a => a >= TimeSpan.FromMinutes(minutes) && a < TimeSpan.FromMinutes(minutes * 2));
    }
}
