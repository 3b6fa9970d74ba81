/*
 * Checks how the board record, the merge places and the last price come through a restart, a map
 * change, damaged values, a shorter catalogue and the old record that had no map folder. Most
 * tests first fill a TempFolder, either with WriteSaves or by playing a BoardSession up to Quit,
 * and then start a session on that folder to see what it loads. The save path and SaveSystem are
 * static state, so WriteSaves and SavedBoard reset them around their direct access and are called
 * only while no session is open.
 */
using MergeTurrets.Board;
using MergeTurrets.Platform;
using PelkoGames;

namespace MergeTurrets.Tests.Board;

[Collection(GameStateCollection.Name)]
public class BoardRecordTests
{
    private static void WriteSaves(string folder, int map, Action write)
    {
        // The reset comes first and the path is set before the write, so that the records land in
        // the test's own folder.
        MergeTurrets.Tests.Core.GameSession.ResetGameStatics();
        GameServices.PersistentDataPath = folder;
        write();
        // The player record makes the next session open on the wanted map. The highest unlocked
        // map is at least 1: map 0 gives 1, map 2 gives 2.
        SaveSystem.SavePlayer(new PlayerData { coins = 100, map = map, maxUnlockedMap = Math.Max(map, 1), versionPlayed = GameServices.AppVersion });
        SaveSystem.ResetForTests();
    }

    [Fact]
    public void Places_board_and_price_are_saved_and_restored_per_map()
    {
        using var folder = new TempFolder();
        using (var s = new BoardSession(folder: folder.Path))
        {
            s.Game.Coins = 1000;
            s.Manager.OnTurretButtonClicked();
            // Raises place 0 from level 0 to 1, which the next session must show as a stored 1 and
            // a displayed 2.
            s.Places[0].OnMergeTurret();
            s.Session.Quit();
        }
        Assert.True(File.Exists(folder.File("map_0", "TurretData.tur")));
        Assert.True(File.Exists(folder.File("map_0", "merge_area_0")));
        Assert.True(File.Exists(folder.File("map_0", "last_turret_price.json")));

        using (var s = new BoardSession(folder: folder.Path))
        {
            Assert.Equal(1, s.Places[0].data.level);
            Assert.Equal(0, s.Places[1].data.level);
            // Checks only that the bought turret is still there, as its level depends on what was
            // offered.
            Assert.True(s.Places[2].data.level >= 0);
            Assert.Equal(3, s.Manager.turretGoWrapped.createdTurretCount);
            Assert.Equal("等级<size=150%>2", s.Places[0].lvlTxt!.Text);
            double price = s.Manager.GetPrice();

            // Map 1 is a new board: no free turrets there, and map 0's places are left alone.
            s.Game.map = 1;
            s.Manager.ResetForNewMap();
            Assert.Equal(new[] { -1, -1, -1, -1, -1, -1 }, s.PlaceLevels());
            Assert.Equal(0, s.Manager.turretGoWrapped.createdTurretCount);
            Assert.Equal(0, s.Manager.levelOfAddGunTurret);
            // Placed while map 1 is current; place 4 must read empty again once map 0 is back,
            // which shows that the maps do not share places.
            s.Places[4].OnCreateTurret(2);

            s.Game.map = 0;
            s.Manager.ResetForNewMap();
            Assert.Equal(1, s.Places[0].data.level);
            Assert.Equal(-1, s.Places[4].data.level);
            Assert.Equal(price, s.Manager.GetPrice());
        }
    }

    [Fact]
    public void A_map_folder_without_its_last_price_prices_the_next_turret_from_the_table()
    {
        using var folder = new TempFolder();
        using (var s = new BoardSession(folder: folder.Path))
        {
            s.Game.Coins = 1000;
            s.Manager.OnTurretButtonClicked();
            s.Session.Quit();
        }
        // A partly restored save: the board record is there, the last price is not.
        File.Delete(folder.File("map_0", "last_turret_price.json"));
        using var again = new BoardSession(folder: folder.Path);
        Assert.True(again.Manager.GetPrice() > 0, "the next turret must not be free");
        Assert.True(again.Manager.lastTurretPrice.value > 0);
    }

    [Fact]
    public void A_turret_level_write_on_a_cell_raises_the_game_level()
    {
        using var s = new BoardSession();
        int before = s.Game.level;
        // The lowercase field just sets the starting value. The write through the Level property
        // is what raises the game level, taken from the table at level - 1, so 6 gives
        // LevelTable[5].
        var data = new TurretData { level = 0 };
        data.Level = 6; // a merge into level 6 on a cell
        Assert.Equal(GameManager.LevelTable[5], s.Game.level);
        Assert.True(s.Game.level > before);
        Assert.Equal(6, data.level);
    }

    [Fact]
    public void A_corrupt_board_record_loads_what_is_sound_and_logs_the_rest()
    {
        using var folder = new TempFolder();
        byte[]? otherMap = null;
        WriteSaves(folder.Path, 0, () =>
        {
            // The first turret is the sound one. Each of the others breaks one rule: level 99 is
            // past the catalogue, NaN is no position, and the last one stands on the same (1, 1)
            // as the first. The negative count and the highest level of 77 are out of range as
            // well.
            var bad = new TurretGoWrapped
            {
                createdTurretCount = -4,
                maxTurretLevel = 77,
                turretGOs =
                {
                    new TurretGO { level = 3, pos = new Vec2D(1, 1) },
                    new TurretGO { level = 99, pos = new Vec2D(2, 2) },
                    new TurretGO { level = 2, pos = new Vec2D(float.NaN, 1) },
                    new TurretGO { level = 1, pos = new Vec2D(1, 1) },
                },
            };
            SaveSystem.SaveData(bad, TurretManager.TURRET_FILE, "map_0");
            SaveSystem.SaveDataJson(new LastTurretPrice(0, double.NaN), TurretManager.LAST_PRICE_FILE, "map_0");
            SaveSystem.SaveData(new MergePlaceData("merge_area_3") { level = 500 }, "merge_area_3", "map_0");
            // A sound record for a map that is not played: its bytes are compared at the end to
            // show that repairing map 0 leaves other maps alone.
            SaveSystem.SaveData(new TurretGoWrapped { createdTurretCount = 9, maxTurretLevel = 4 }, TurretManager.TURRET_FILE, "map_1");
        });
        otherMap = File.ReadAllBytes(folder.File("map_1", "TurretData.tur"));

        using var s = new BoardSession(folder: folder.Path);
        var board = s.Manager.turretGoWrapped;
        var kept = Assert.Single(board.turretGOs);
        Assert.Equal(3, kept.level);
        // The stored 77 has to come down into the catalogue's range, but not below the level 3
        // that stands on the board.
        Assert.InRange(board.maxTurretLevel, 3, TurretManager.LevelCount - 1);
        Assert.True(double.IsFinite(s.Manager.GetPrice()) && s.Manager.GetPrice() > 0);
        Assert.Equal(500, s.Places[3].data.level); // kept for a catalogue that has it, never handed out
        var logged = s.LogLines;
        Assert.Contains(logged, l => l.Contains("level 99"));
        Assert.Contains(logged, l => l.Contains("no usable position"));
        Assert.Contains(logged, l => l.Contains("stands where another one does"));
        Assert.Contains(logged, l => l.Contains("merge_area_3") && l.Contains("500"));
        s.Session.Quit();
        // Compared after the quit, so that a write to map 1 on the way out would be noticed too.
        Assert.Equal(otherMap, File.ReadAllBytes(folder.File("map_1", "TurretData.tur")));
    }

    /// <summary>The built-in catalogue with <paramref name="extra"/> more levels, as a remote value.</summary>
    internal static string LongerCatalogue(int extra)
    {
        var catalogue = System.Text.Json.Nodes.JsonNode.Parse(MergeTurrets.Core.BuiltInResources.GetText("TurretData")!)!;
        var levels = catalogue["wrappedTurretDataInfo"]!.AsArray();
        var last = levels[^1]!.ToJsonString();
        // Each copy is parsed anew from the text, because a JsonNode can belong to one parent only
        // and the same node could not be added twice.
        for (int i = 0; i < extra; i++) levels.Add(System.Text.Json.Nodes.JsonNode.Parse(last));
        // The remote value is a string that itself holds JSON, so the catalogue's text is
        // serialized once more to quote and escape it.
        return "{\"TurretData\":" + System.Text.Json.JsonSerializer.Serialize(catalogue.ToJsonString()) + "}";
    }

    /// <summary>
    /// Reads map 0's record straight from the save, without a TurretManager that would leave out
    /// levels it cannot show. To be called after the session has quit, so that its last save is
    /// included.
    /// </summary>
    private static TurretGoWrapped? SavedBoard(string folder)
    {
        MergeTurrets.Tests.Core.GameSession.ResetGameStatics();
        GameServices.PersistentDataPath = folder;
        var record = SaveSystem.LoadData<TurretGoWrapped>(TurretManager.TURRET_FILE, "map_0");
        SaveSystem.ResetForTests();
        return record;
    }

    [Fact]
    public void A_turret_past_a_shorter_catalogue_stays_in_the_save_and_returns_with_the_longer_one()
    {
        using var folder = new TempFolder();
        int builtIn;
        // This session runs only to learn the level count. Levels start at 0, so the built-in ones
        // end at builtIn - 1 and the longer catalogue at builtIn + 3; builtIn + 1 lies between the
        // two.
        using (var longer = new BoardSession(LongerCatalogue(4)))
            builtIn = TurretManager.LevelCount - 4;
        int past = builtIn + 1; // a level only the longer catalogue has
        WriteSaves(folder.Path, 0, () => SaveSystem.SaveData(new TurretGoWrapped
        {
            createdTurretCount = 9,
            maxTurretLevel = past,
            turretGOs = { new TurretGO { level = 3, pos = new Vec2D(1, 1) }, new TurretGO { level = past, pos = new Vec2D(2, 2) } },
        }, TurretManager.TURRET_FILE, "map_0"));

        // The built-in catalogue: the board plays with what it can show; a change of the board is saved.
        using (var s = new BoardSession(folder: folder.Path))
        {
            Assert.Equal(builtIn, TurretManager.LevelCount);
            var board = s.Manager.turretGoWrapped;
            Assert.Equal(new[] { 3 }, board.turretGOs.ConvertAll(t => t.level));
            Assert.InRange(board.maxTurretLevel, 0, builtIn - 1);
            Assert.Contains(s.LogLines, l => l.Contains("level " + past) && l.Contains("kept in the record"));
            // Without a change the old file might simply stay untouched. Changing the board makes
            // the hidden turret survive a rewrite of the record.
            s.Places[0].OnCreateTurret(1);
            s.Manager.TurretGOsChange();
            s.Session.Quit();
        }
        var saved = SavedBoard(folder.Path)!;
        Assert.Contains(saved.turretGOs, t => t.level == past && t.pos.x == 2 && t.pos.y == 2);
        Assert.Equal(past, saved.maxTurretLevel);

        // The longer catalogue is back: so is the turret.
        using (var s = new BoardSession(LongerCatalogue(4), folder: folder.Path))
        {
            var back = s.Manager.turretGoWrapped;
            Assert.Contains(back.turretGOs, t => t.level == past && t.pos.x == 2 && t.pos.y == 2);
            Assert.Equal(past, back.maxTurretLevel);
        }
    }

    /// <summary>
    /// The old record is saved with no map folder and holds three turrets. One of them arrives when
    /// the player is on map 1, none on map 0 or 2, and the file is gone in all three cases.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    public void The_old_board_record_is_taken_over_on_map_1_only_and_removed_everywhere(int map, int expectedTurrets)
    {
        using var folder = new TempFolder();
        WriteSaves(folder.Path, map, () =>
        {
            var old = new TurretGoWrapped
            {
                createdTurretCount = 6,
                turretGOs =
                {
                    new TurretGO { level = 2, pos = new Vec2D(1.5f, 2f) },
                    new TurretGO { level = 2, pos = new Vec2D(0f, 2f) },
                    new TurretGO { level = 2, pos = new Vec2D(1f, 0f) },
                },
            };
            SaveSystem.SaveData(old, TurretManager.OLD_TURRET_FILE);
        });
        using var s = new BoardSession(folder: folder.Path);
        Assert.Equal(expectedTurrets, s.Manager.turretGoWrapped.turretGOs.Count);
        Assert.False(File.Exists(folder.File(TurretManager.OLD_TURRET_FILE)));
        Assert.Null(SaveSystem.LoadData<TurretGoWrapped>(TurretManager.OLD_TURRET_FILE));
    }

    [Fact]
    public void The_first_rise_of_the_highest_level_keeps_the_count_later_rises_reset_it()
    {
        using var s = new BoardSession();
        var board = s.Manager.turretGoWrapped;
        s.Places[0].OnMergeTurret();
        s.Manager.TurretGOsChange();
        Assert.Equal(1, board.maxTurretLevel);
        // The rise to level 1 keeps the two free turrets in the count; the rise to level 2 below
        // sets it back to 0.
        Assert.Equal(2, board.createdTurretCountFromLastMaxChange);
        s.Places[0].OnMergeTurret();
        s.Manager.TurretGOsChange();
        Assert.Equal(2, board.maxTurretLevel);
        Assert.Equal(0, board.createdTurretCountFromLastMaxChange);
        // Two rises but a single event: reaching level 2 is reported, the first rise to level 1 is
        // not.
        var reached = Analytics.AnalyticsLines.Events(s.Session.Folder, "turret_unlocked");
        Assert.Equal(2, Assert.Single(reached).GetProperty("values").GetProperty("turret_level").GetInt32());
    }
}
