/*
 * Pins down how SaveSystem moves records between its memory cache and the storage folder. Save
 * calls fill the cache, SaveCache or SavePlayer flushes it, and record loads ask the cache before
 * the file; a file that cannot be decoded is set aside under a .corrupt- name and loads as
 * missing. Tests write and read files directly, partly through NrbfRead, to check the stored state
 * apart from the cached one. The sandbox supplies an empty folder, a clock that stands still and
 * the log lines naming that folder. Static fault and trace hooks must be cleared in a finally
 * block.
 */
using MergeTurrets.Engine.Storage;
using MergeTurrets.Persistence;
using PelkoGames;

namespace MergeTurrets.Tests.Persistence;

[Collection(GameStateCollection.Name)]
public sealed class SaveSystemTests : IDisposable
{
    /// <summary>
    /// The sandbox clock's 2024-05-06 07:08:09 as it appears in the names of files set aside.
    /// </summary>
    private const string Stamp = "20240506-070809";   // the sandbox clock
    private readonly SaveSandbox box = new();

    public void Dispose() => box.Dispose();

    /// <summary>
    /// Everything but coins is normally fixed, so two calls with the same coins give records that
    /// RecordComparer finds equal, and coins alone tells one save from another.
    /// </summary>
    private static PlayerData Player(double coins, string? version = "1.12.0") => new() { coins = coins, map = 1, maxUnlockedMap = 2, versionPlayed = version };

    [Fact]
    public void Paths_join_the_storage_folder_folder_and_name()
    {
        // An empty folder name adds no separator: the file sits directly in the storage folder.
        Assert.Equal(box.Folder + "/Progress", SaveSystem.Path("", "Progress"));
        Assert.Equal(box.Folder + "/map_0/TurretData.tur", SaveSystem.Path("map_0", "TurretData.tur"));
        // Asking for a path creates nothing unless createFolderIfNotExists is set.
        Assert.False(Directory.Exists(box.File("map_0")));
        SaveSystem.Path("map_0", "x", createFolderIfNotExists: true);
        Assert.True(Directory.Exists(box.File("map_0")));
    }

    [Fact]
    public void Names_cannot_reach_outside_the_storage_folder()
    {
        SaveSystem.SaveData(new Counter(), "../../escape", "..");
        // Saving the player flushes the cache, so an escaping path would reach the disk here.
        SaveSystem.SavePlayer(Player(1));
        Assert.False(File.Exists(System.IO.Path.Combine(box.Folder, "..", "..", "escape")));
        // The folder ".." becomes "_", and the slashes in "../../escape" become underscores, which
        // leaves one harmless file name.
        Assert.Contains("_/.._.._escape", box.Listing());
        // Loading applies the same replacement, so the caller still finds the record under the
        // name it used.
        Assert.NotNull(SaveSystem.LoadData<Counter>("../../escape", ".."));
    }

    [Fact]
    public void A_record_saved_this_run_loads_from_the_cache_before_any_file_exists()
    {
        SaveSystem.SaveData(new Counter { count = 7 }, "balldroppernew");
        SaveSystem.SaveDataJson(new Counter { count = 8 }, "grid_0", "map_0");
        // Saves stay in memory until a flush, so the loads below can only be answered by the
        // cache.
        Assert.Empty(box.Listing());
        Assert.Equal(7, SaveSystem.LoadData<Counter>("balldroppernew")!.count);
        Assert.Equal(8, SaveSystem.LoadDataJson<Counter>("grid_0", "map_0")!.count);
        Assert.Null(SaveSystem.LoadData<Counter>("nothing"));
        Assert.Null(SaveSystem.LoadDataJson<Counter>("nothing", "map_0"));
    }

    [Fact]
    public void The_cache_wins_over_an_older_file()
    {
        SaveSystem.SaveData(new Counter { count = 1 }, "Progress");
        SaveSystem.SaveCache();
        SaveSystem.SaveData(new Counter { count = 2 }, "Progress");
        // The file still holds 1 at this point, as the second save has not been flushed.
        Assert.Equal(2, SaveSystem.LoadData<Counter>("Progress")!.count);
    }

    [Fact]
    public void A_JSON_record_found_only_on_disk_is_rewritten_compact_at_the_next_flush()
    {
        Directory.CreateDirectory(box.File("map_0"));
        // Valid JSON, but indented, with the members out of field order and one the class does not
        // have.
        File.WriteAllText(box.File("map_0/grid_3.json"), "{\n  \"label\": \"x\",\n  \"unknown\": true,\n  \"count\": 3\n}\n");
        Counter loaded = SaveSystem.LoadDataJson<Counter>("grid_3", "map_0")!;
        Assert.Equal((3, "x"), (loaded.count, loaded.label));

        SaveSystem.SavePlayer(Player(1));
        // The rewrite uses field order, no white space, and drops the unknown member.
        Assert.Equal("""{"count":3,"label":"x"}""", File.ReadAllText(box.File("map_0/grid_3.json")));
    }

    [Fact]
    public void The_flush_writes_only_what_changed_since_the_disk_last_held_it()
    {
        // Both files hold exactly what the writers produce, so loading them gives the flush
        // nothing to rewrite. Compare the indented JSON file in the test above, which is
        // rewritten.
        File.WriteAllBytes(box.File("Progress"), NrbfRecordWriter.Serialize(new Counter { count = 1 }));
        File.WriteAllText(box.File("OfflineData.json"), JsonRecordForm.Serialize(new Counter { count = 2 }));
        SaveSystem.LoadData<Counter>("Progress");
        SaveSystem.LoadDataJson<Counter>("OfflineData");
        SaveSystem.SaveData(new Counter { count = 3 }, "BallKillerData");

        var writes = new List<string>();
        // The hook sees the target path of a file about to be renamed into place. It is static,
        // hence the folder filter, and the lock covers calls from other threads.
        AtomicFile.BeforeRename = path => { if (path.StartsWith(box.Folder, StringComparison.Ordinal)) lock (writes) writes.Add(System.IO.Path.GetFileName(path)); };
        try
        {
            SaveSystem.SaveCache();
            // Progress and OfflineData were only loaded, so the new record is the sole write.
            Assert.Equal(new[] { "BallKillerData" }, writes);
            writes.Clear();
            // A second flush with no save in between writes nothing.
            SaveSystem.SaveCache();
            Assert.Empty(writes);
            SaveSystem.SaveData(new Counter { count = 4 }, "Progress");
            SaveSystem.SaveCache();
            Assert.Equal(new[] { "Progress" }, writes);
        }
        finally { AtomicFile.BeforeRename = null; }
        Assert.Equal(4, NrbfRead<Counter>(box.File("Progress")).count);
    }

    [Fact]
    public void A_binary_record_found_only_on_disk_joins_the_cache()
    {
        File.WriteAllBytes(box.File("Progress"), NrbfRecordWriter.Serialize(new Counter { count = 11 }));
        Assert.Equal(11, SaveSystem.LoadData<Counter>("Progress")!.count);
        // With the file gone, the cache entry made by the load is the only copy left.
        File.Delete(box.File("Progress"));
        SaveSystem.SaveCache();
        Assert.Equal(11, SaveSystem.LoadData<Counter>("Progress")!.count);
        // The flush restores a missing file even though its record has not changed since it was
        // loaded.
        Assert.True(File.Exists(box.File("Progress")));
    }

    [Fact]
    public void Binary_and_JSON_records_of_one_name_never_share_an_entry()
    {
        // The JSON form adds .json to the name, so the two records have different paths and
        // different cache entries.
        SaveSystem.SaveData(new Counter { count = 1 }, "same", "map_0");
        SaveSystem.SaveDataJson(new Counter { count = 2 }, "same", "map_0");
        Assert.Equal(1, SaveSystem.LoadData<Counter>("same", "map_0")!.count);
        Assert.Equal(2, SaveSystem.LoadDataJson<Counter>("same", "map_0")!.count);
        SaveSystem.SaveCache();
        Assert.Equal(new[] { "map_0", "map_0/same", "map_0/same.json" }, box.Listing());
    }

    [Fact]
    public void Delete_removes_cache_entry_and_file_and_is_silent_when_there_is_neither()
    {
        SaveSystem.SaveDataJson(new Counter(), "last_turret_price", "map_0");
        SaveSystem.SaveCache();
        SaveSystem.Delete("last_turret_price", "map_0");
        Assert.False(File.Exists(box.File("map_0/last_turret_price.json")));
        Assert.Null(SaveSystem.LoadDataJson<Counter>("last_turret_price", "map_0"));

        // Deleting a record in a folder that does not exist must not create the folder; the
        // listing below has no map_9.
        SaveSystem.Delete("never_saved", "map_9");
        SaveSystem.SaveData(new Counter(), "secondLevelTurretGoData");
        SaveSystem.SaveCache();
        SaveSystem.DeleteBinary("secondLevelTurretGoData");
        // The repeated call finds neither entry nor file and must neither throw nor log.
        SaveSystem.DeleteBinary("secondLevelTurretGoData");
        Assert.Null(SaveSystem.LoadData<Counter>("secondLevelTurretGoData"));
        // Delete removes the file but leaves its folder behind, even when that is now empty.
        Assert.Equal(new[] { "map_0" }, box.Listing());
        Assert.Empty(box.LogLines);
    }

    [Fact]
    public void Map_1_matches_a_cache_that_only_holds_map_10()
    {
        Assert.False(SaveSystem.FolderOrCacheExistsWithName("map_1"));
        SaveSystem.SaveData(new Counter(), "TurretData.tur", "map_10");
        // The cache is matched by text, and "map_1" is part of "map_10", so the answer is true
        // with no map_1 anywhere. A caller cannot take it as proof that this very folder exists.
        Assert.True(SaveSystem.FolderOrCacheExistsWithName("map_1"));
        Assert.False(SaveSystem.FolderOrCacheExistsWithName("map_2"));
        Directory.CreateDirectory(box.File("map_2"));
        // A real folder counts as well, even with nothing cached for it.
        Assert.True(SaveSystem.FolderOrCacheExistsWithName("map_2"));
        Assert.False(Directory.Exists(box.File("map_10")));   // nothing created by asking
    }

    [Fact]
    public void FolderExistsWithName_creates_on_request_but_still_answers_false()
    {
        Assert.False(SaveSystem.FolderExistsWithName("map_4", createFolderIfNotExists: false));
        Assert.False(Directory.Exists(box.File("map_4")));
        // The answer describes the state before the call, so the call that creates the folder
        // returns false and the next one returns true.
        Assert.False(SaveSystem.FolderExistsWithName("map_4", createFolderIfNotExists: true));
        Assert.True(SaveSystem.FolderExistsWithName("map_4", createFolderIfNotExists: false));
    }

    [Fact]
    public void Saving_the_player_writes_it_and_creates_every_folder_the_cache_points_into()
    {
        SaveSystem.SaveData(new Counter(), "TurretData.tur", "map_0");
        SaveSystem.SaveDataJson(new Counter(), "grid_1", "map_3");
        SaveSystem.SaveData(new Counter(), "Progress");
        // Cached records of other names do not make a player; before the first SavePlayer the
        // result is null.
        Assert.Null(SaveSystem.LoadPlayer());

        SaveSystem.SavePlayer(Player(99.5));
        // Ordinal sorting puts the capital P first. A first save has no earlier player file, so no
        // .bak appears.
        Assert.Equal(new[] { "Progress", "map_0", "map_0/TurretData.tur", "map_3", "map_3/grid_1.json", "save2.dat" }, box.Listing());
        RecordComparer.AssertSame(Player(99.5), SaveSystem.LoadPlayer());

        // Every flush leaves every cached file on disk, also one that vanished since the last flush.
        Directory.Delete(box.File("map_3"), recursive: true);
        // Neither the player nor grid_1 changed, so the flush has to notice the missing file
        // itself and create its folder again.
        SaveSystem.SavePlayer(Player(99.5));
        Assert.True(File.Exists(box.File("map_3/grid_1.json")));
    }

    [Fact]
    public void SimpleSaveDataJson_writes_at_once_beside_the_cache()
    {
        // This call writes the file without a flush and leaves the cache empty, so later flushes
        // know nothing of it.
        SaveSystem.SimpleSaveDataJson(new Counter { count = 3 }, "tmp");
        Assert.Equal("""{"count":3,"label":"start"}""", File.ReadAllText(box.File("tmp.json")));
        Assert.Null(SaveSystem.LoadDataJson<Counter>("other"));
        Assert.Empty(SaveSystem.cache);
    }

    [Fact]
    public void A_cache_entry_of_another_class_loads_as_missing()
    {
        // The cached object is a Spot; asking for a Counter gives null and a log line naming the
        // path, not a cast exception.
        SaveSystem.SaveData(new Spot(), "Progress");
        Assert.Null(SaveSystem.LoadData<Counter>("Progress"));
        Assert.Contains(box.LogLines, l => l.Contains(box.File("Progress")));
    }

    public static TheoryData<string, byte[]> BadBinaryFiles()
    {
        // The damaged rows are cut from this valid record, so they differ from a good file only in
        // the missing bytes.
        byte[] good = NrbfRecordWriter.Serialize(new Counter { count = 5 });
        var random = new byte[300];
        // A fixed seed makes the same bytes on every run.
        new Random(7).NextBytes(random);
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "truncated", good[..(good.Length / 2)] },
            { "missing its end", good[..^1] },
            { "random bytes", random },
            { "another class", NrbfRecordWriter.Serialize(new Spot { x = 1 }) },
            { "a JSON text", System.Text.Encoding.UTF8.GetBytes("""{"count":5}""") },
            { "a member of the wrong type", NrbfRecordWriter.Serialize(new Mistyped.Counter()) },
            { "a record kind the decoder does not support", new byte[] { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 21, 0, 0, 0, 0 } },
        };
    }

    [Theory]
    [MemberData(nameof(BadBinaryFiles))]
    public void An_unreadable_binary_file_loads_as_missing_is_logged_and_kept_aside(string _, byte[] content)
    {
        Directory.CreateDirectory(box.File("map_0"));
        File.WriteAllBytes(box.File("map_0/merge_area_1"), content);
        // The neighbour is a good record in the same folder, there to show that one bad file
        // affects neither its loading nor its bytes.
        File.WriteAllBytes(box.File("map_0/merge_area_2"), NrbfRecordWriter.Serialize(new Counter { count = 6 }));
        byte[] neighbour = File.ReadAllBytes(box.File("map_0/merge_area_2"));

        Assert.Null(SaveSystem.LoadData<Counter>("merge_area_1", "map_0"));
        Assert.Equal(6, SaveSystem.LoadData<Counter>("merge_area_2", "map_0")!.count);

        Assert.Equal(content, File.ReadAllBytes(box.File("map_0/merge_area_1.corrupt-" + Stamp)));
        // The bad file is moved, not copied, so its name is free for the next save.
        Assert.False(File.Exists(box.File("map_0/merge_area_1")));
        // One bad file gives one log line; the neighbour's path does not match this filter.
        Assert.Single(box.LogLines, l => l.Contains(box.File("map_0/merge_area_1")));

        // The owner saves its defaults; the flush writes them without touching the kept copy or the neighbour.
        SaveSystem.SaveData(new Counter(), "merge_area_1", "map_0");
        SaveSystem.SaveCache();
        Assert.Equal(content, File.ReadAllBytes(box.File("map_0/merge_area_1.corrupt-" + Stamp)));
        Assert.Equal(neighbour, File.ReadAllBytes(box.File("map_0/merge_area_2")));
        // 42 is the count a new Counter starts with, so this is the saved default and nothing
        // recovered from the bad file.
        Assert.Equal(42, SaveSystem.LoadData<Counter>("merge_area_1", "map_0")!.count);
    }

    /// <summary>
    /// The text "null" is valid JSON but holds no record, so it is treated like damage and not as
    /// an absent file.
    /// </summary>
    [Theory]
    [InlineData("empty", "")]
    [InlineData("truncated", """{"count":3,"lab""")]
    [InlineData("wrong types", """{"count":"three","label":false}""")]
    [InlineData("an array", "[1,2,3]")]
    [InlineData("null", "null")]
    [InlineData("not JSON", "\u0000\u0001binary")]
    public void An_unreadable_JSON_file_loads_as_missing_is_logged_and_kept_aside(string _, string content)
    {
        Directory.CreateDirectory(box.File("map_0"));
        File.WriteAllText(box.File("map_0/grid_1.json"), content);
        // A null label is legal for the nullable string field, so this file must load.
        File.WriteAllText(box.File("map_0/grid_2.json"), """{"count":2,"label":null}""");

        Assert.Null(SaveSystem.LoadDataJson<Counter>("grid_1", "map_0"));
        Assert.Equal(2, SaveSystem.LoadDataJson<Counter>("grid_2", "map_0")!.count);
        Assert.Equal(content, File.ReadAllText(box.File("map_0/grid_1.json.corrupt-" + Stamp)));
        Assert.Single(box.LogLines, l => l.Contains(box.File("map_0/grid_1.json")));
    }

    [Fact]
    public void A_save_with_extra_members_still_loads()
    {
        // Older.Spot shares its class name with Spot but lives in another namespace and has one
        // more member. Neither stops the load, and the extra member is skipped in both forms
        // without a log line.
        File.WriteAllBytes(box.File("spot"), NrbfRecordWriter.Serialize(new Older.Spot { x = 3, y = 4, extra = new Spot() }));
        File.WriteAllText(box.File("spot.json"), """{"x":3,"y":4,"extra":{"x":1,"y":2},"more":[true]}""");
        Assert.Equal(3f, SaveSystem.LoadData<Spot>("spot")!.x);
        Assert.Equal(4f, SaveSystem.LoadDataJson<Spot>("spot")!.y);
        Assert.Empty(box.LogLines);
    }

    [Fact]
    public void Two_unreadable_copies_in_one_second_are_both_kept()
    {
        File.WriteAllText(box.File("Progress"), "bad 1");
        Assert.Null(SaveSystem.LoadData<Counter>("Progress"));
        // The first failed load left nothing in the cache, so a new bad file under the same name
        // is read and set aside again.
        File.WriteAllText(box.File("Progress"), "bad 2");
        Assert.Null(SaveSystem.LoadData<Counter>("Progress"));
        Assert.Equal("bad 1", File.ReadAllText(box.File("Progress.corrupt-" + Stamp)));
        // The clock has not moved, so both copies get the same stamp; the suffix -1 keeps the
        // second from overwriting the first.
        Assert.Equal("bad 2", File.ReadAllText(box.File("Progress.corrupt-" + Stamp + "-1")));
    }

    [Fact]
    public void The_player_file_keeps_its_last_good_version_as_a_backup()
    {
        SaveSystem.SavePlayer(Player(1));
        // The first save has no predecessor to keep.
        Assert.False(File.Exists(box.File("save2.dat.bak")));
        SaveSystem.SavePlayer(Player(2));
        // The second save moves the backup on to the version it replaced, here 1 coin, while
        // save2.dat holds 2.
        RecordComparer.AssertSame(Player(1), NrbfRead<PlayerData>(box.File("save2.dat.bak")));

        // A damaged player file is never copied over the good backup.
        File.WriteAllBytes(box.File("save2.dat"), new byte[] { 0, 1, 2 });
        SaveSystem.SavePlayer(Player(3));
        // The backup stays at 1: the version with 2 coins was lost to the damage, and the damaged
        // bytes were not taken in its place.
        RecordComparer.AssertSame(Player(1), NrbfRead<PlayerData>(box.File("save2.dat.bak")));
        RecordComparer.AssertSame(Player(3), SaveSystem.LoadPlayer());
    }

    /// <summary>
    /// The save trusts the player file without decoding it only while it holds exactly the bytes
    /// this process wrote from a record that passed the checks.
    /// </summary>
    public static TheoryData<string, double, Action<string>?> NotTrustedAsBackup => new()
    {
        { "a byte changed on the disk, same length", 2, path => { var b = File.ReadAllBytes(path); b[^1] ^= 0x5A; File.WriteAllBytes(path, b); } },
        { "written from a record with impossible coins", double.NaN, null },
    };

    /// <summary>
    /// The first row flips bits in the last byte, so only the content gives the damage away. The
    /// second has no damage action: its NaN coins alone must disqualify the file.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotTrustedAsBackup))]
    public void The_player_file_this_process_wrote_is_not_trusted_as_the_backup_once_it_is_not_good(string _, double secondCoins, Action<string>? damage)
    {
        SaveSystem.SavePlayer(Player(1));
        // This save makes the first version the backup and leaves the doubtful one in save2.dat.
        SaveSystem.SavePlayer(Player(secondCoins));
        damage?.Invoke(box.File("save2.dat"));
        // The third save has to choose whether save2.dat may become the backup; had it done so,
        // the check below would not find 1 coin.
        SaveSystem.SavePlayer(Player(3));
        RecordComparer.AssertSame(Player(1), NrbfRead<PlayerData>(box.File("save2.dat.bak")));
    }

    [Theory]
    [InlineData("damaged", true)]
    [InlineData("missing", false)]
    public void An_unreadable_or_missing_player_file_falls_back_to_the_backup(string _, bool damaged)
    {
        SaveSystem.SavePlayer(Player(10));
        SaveSystem.SavePlayer(Player(20));
        // The replacement is a well-formed binary record of another class, so it is refused for
        // what it holds and not for broken bytes.
        if (damaged) File.WriteAllBytes(box.File("save2.dat"), NrbfRecordWriter.Serialize(new Counter()));
        else File.Delete(box.File("save2.dat"));

        // The backup is one save behind, so the player comes back with 10 coins and not 20.
        RecordComparer.AssertSame(Player(10), SaveSystem.LoadPlayer());
        // Only a file that exists can be set aside, so the missing case leaves no .corrupt- copy.
        Assert.Equal(damaged, File.Exists(box.File("save2.dat.corrupt-" + Stamp)));
        // Loading from the backup does not write save2.dat again; that waits for the next save.
        Assert.False(File.Exists(box.File("save2.dat")));
    }

    [Fact]
    public void No_readable_player_record_at_all_is_a_new_player()
    {
        // With both files unreadable, each is set aside under its own name and the load returns
        // null.
        File.WriteAllText(box.File("save2.dat"), "junk");
        File.WriteAllText(box.File("save2.dat.bak"), "junk too");
        Assert.Null(SaveSystem.LoadPlayer());
        Assert.Equal(new[] { "save2.dat.bak.corrupt-" + Stamp, "save2.dat.corrupt-" + Stamp }, box.Listing());
    }

    [Theory]
    [InlineData("the player file", "save2.dat")]
    [InlineData("a record", "map_0/grid_2.json")]
    public void One_file_that_cannot_be_written_keeps_the_whole_previous_save_and_is_retried(string _, string failingFile)
    {
        SaveSystem.SaveDataJson(new Counter { count = 1, label = "old" }, "grid_2", "map_0");
        SaveSystem.SavePlayer(Player(1));
        // The listing and player bytes of the first generation are what the failed save must leave
        // in place.
        string[] before = box.Listing();
        byte[] oldPlayer = File.ReadAllBytes(box.File("save2.dat"));

        SaveSystem.SaveDataJson(new Counter { count = 2 }, "grid_1", "map_0");
        SaveSystem.SaveDataJson(new Counter { count = 3 }, "grid_2", "map_0");
        string blocked = box.File(failingFile);
        // Only the chosen path fails with the error code; the other files flush normally, so the
        // test shows that their success is not kept on its own.
        DiskFlush.DataSyncOverride = path => path == blocked ? 28 : 0; // ENOSPC
        try { SaveSystem.SavePlayer(Player(5)); }
        finally { DiskFlush.DataSyncOverride = null; }

        // Nothing of the new generation landed, no temp file stayed, and it was said once.
        Assert.Equal(before, box.Listing());
        Assert.Equal(oldPlayer, File.ReadAllBytes(box.File("save2.dat")));
        // grid_2 keeps its old text in both rows, including the one where only the player file
        // failed.
        Assert.Equal("""{"count":1,"label":"old"}""", File.ReadAllText(box.File("map_0/grid_2.json")));
        Assert.Single(box.LogLines, l => l.Contains("Could not save the game") && l.Contains("No space left"));
        // The error stays readable after the call returns and is cleared by the next save that
        // succeeds.
        Assert.NotNull(SaveSystem.LastSaveError);

        // The next save writes all of it.
        SaveSystem.SavePlayer(Player(5));
        Assert.Null(SaveSystem.LastSaveError);
        // The grid records were not saved again by the test, so the failed flush must have left
        // them marked as unwritten in the cache.
        Assert.Equal("""{"count":3,"label":"start"}""", File.ReadAllText(box.File("map_0/grid_2.json")));
        Assert.True(File.Exists(box.File("map_0/grid_1.json")));
        Assert.Equal(5, NrbfRead<PlayerData>(box.File("save2.dat")).coins);
    }

    /// <summary>
    /// Decodes a file directly, past the cache and the fallback to the backup, so a test sees what
    /// is really on disk. The reader's error text becomes the failure message.
    /// </summary>
    private static T NrbfRead<T>(string path) where T : class
    {
        Assert.True(NrbfRecordReader.TryRead(File.ReadAllBytes(path), out T? record, out string? error), error);
        return record!;
    }
}
