/*
 * Runs a booted game on a small map list and checks how board cells load, unlock, hold turrets and
 * save. Tests about saved state work in two steps: a first MapSession supplies a folder and is
 * closed, cell records are written into that folder by hand, and a second session boots from it.
 * The other tests act on one live session and read the saved record back through SaveSystem. The
 * sessions rely on class-wide Instance slots, so the class belongs to the collection that does not
 * run in parallel.
 */
using MergeTurrets.Board;
using MergeTurrets.Scene;
using PelkoGames;

namespace MergeTurrets.Tests.Maps;

/// <summary>Cells: saved state, bad records, prices and the all-or-nothing unlock.</summary>
[Collection(GameStateCollection.Name)]
public sealed class CellTests
{
    [Fact]
    public void Cells_take_their_saved_state_and_an_occupied_cell_recreates_its_turret_where_it_stands()
    {
        using var first = new MapSession();
        string folder = first.Folder;
        // Quit writes the cache to disk, so it has to come before the records below, or it could
        // write over them. The using declaration disposes the session again at the end of the
        // method, so a repeated Dispose must be harmless.
        first.Quit();
        first.Dispose();
        // map_0: a bought cell, a cell with a level 4 turret, a forced cell saved locked.
        MapSession.WriteCell(folder, "map_0", new CellData { name = "grid_0_3", isUnlocked = true, posX = 2.4f, posY = 3f });
        MapSession.WriteCell(folder, "map_0", new CellData { name = "grid_0_1", isUnlocked = true, isOccupied = true, occupiedTurretLevel = 4, posX = -0.8f, posY = 3f });
        MapSession.WriteCell(folder, "map_0", new CellData { name = "grid_0_0", isUnlocked = false, posX = -2.4f, posY = 3f });

        using var s = new MapSession(folder);
        Assert.True(s.CellNamed("grid_0_3").data.isUnlocked);
        // The record says locked, but the map list marks this cell as force unlocked, and that
        // wins.
        Assert.True(s.CellNamed("grid_0_0").data.isUnlocked); // forced
        // No record was written for this cell, so it keeps the locked state from the map list.
        Assert.False(s.CellNamed("grid_0_4").data.isUnlocked);
        var occupied = s.CellNamed("grid_0_1");
        Assert.NotNull(occupied.occupyingTurret);
        Assert.Equal(4, occupied.occupyingTurret!.Level);
        Assert.Equal(occupied.Position, occupied.occupyingTurret.Transform.Position);
        // The visual for an open cell is hidden while a turret stands on it.
        Assert.False(occupied.unlockedVisual!.ActiveSelf);
        Assert.Single(s.Grid.cells, c => c.occupyingTurret is not null);
    }

    [Fact]
    public void A_saved_cell_the_map_lacks_and_a_level_past_the_catalogue_are_logged_and_nothing_else_is_wiped()
    {
        using var first = new MapSession();
        string folder = first.Folder;
        first.Quit();
        first.Dispose();
        MapSession.WriteCell(folder, "map_0", new CellData { name = "grid_0_99", isUnlocked = true, isOccupied = true, occupiedTurretLevel = 3 });
        MapSession.WriteCell(folder, "map_0", new CellData { name = "grid_0_1", isUnlocked = true, isOccupied = true, occupiedTurretLevel = 99, posX = -0.8f, posY = 3f });
        // This record belongs to another map. It must not be touched while map 0 loads, even
        // though map 0 has bad records.
        MapSession.WriteCell(folder, "map_1", new CellData { name = "grid_1_4", isUnlocked = true, posX = -2.4f, posY = 1.2f });

        using var s = new MapSession(folder);
        Assert.Contains(s.LogLines, l => l.Contains("grid_0_99") && l.Contains("does not have"));
        Assert.Contains(s.LogLines, l => l.Contains("grid_0_1") && l.Contains("past the"));
        Assert.Equal(TurretManager.LevelCount - 1, s.CellNamed("grid_0_1").occupyingTurret!.Level); // shown at the highest level
        // Only the shown turret is capped; the saved 99 stays in the record, so the loaded data is
        // not lowered to the cap.
        Assert.Equal(99, s.CellNamed("grid_0_1").data.occupiedTurretLevel); // and kept
        Assert.Equal(6, s.Grid.cells.Count);
        s.Quit();
        // Quitting saves again, so this shows that the record of an unknown cell outlives a full
        // load and save.
        Assert.True(File.Exists(Path.Combine(folder, "map_0", "grid_0_99.json")));
        Assert.True(File.Exists(Path.Combine(folder, "map_1", "grid_1_4.json")));
    }

    [Fact]
    public void Two_cells_on_one_spot_or_with_one_name_are_logged_and_only_the_first_holds_a_turret()
    {
        string cell(string name, float x) =>
            "{\"isOccupied\":false,\"isFree\":false,\"isUnlocked\":true,\"isForceUnlocked\":true,\"occupiedTurretLevel\":0,\"name\":\"" + name + "\",\"posX\":" + x + ",\"posY\":0}";
        // Three of the six cells must go: the second grid_0_0 repeats a name although its spot at
        // 2 is free, grid_0_1 lies only 0.1 from the first cell, and grid_0_3 would share a save
        // file with grid/0_3. The cells listed earlier win.
        string levels = "{\"levels\":[{\"cells\":[" + cell("grid_0_0", 0) + "," + cell("grid_0_0", 2) + "," + cell("grid_0_1", 0.1f) + "," + cell("grid_0_2", -2)
            + "," + cell("grid/0_3", 1.5f) + "," + cell("grid_0_3", -1.5f) + "],\"nextMapPrice\":100,\"multipliers\":[]}]}";
        using var first = new MapSession(levelsJson: levels);
        string folder = first.Folder;
        first.Quit();
        first.Dispose();
        MapSession.WriteCell(folder, "map_0", new CellData { name = "grid_0_0", isUnlocked = true, isOccupied = true, occupiedTurretLevel = 2 });
        // Both records claim a turret, but grid_0_1 is dropped from the board, so the tag search
        // below must find one turret and not two.
        MapSession.WriteCell(folder, "map_0", new CellData { name = "grid_0_1", isUnlocked = true, isOccupied = true, occupiedTurretLevel = 2, posX = 0.1f });

        using var s = new MapSession(folder, levels);
        Assert.Equal(new[] { "grid_0_0", "grid_0_2", "grid/0_3" }, s.Grid.cells.ConvertAll(c => c.data.name));
        Assert.Contains(s.LogLines, l => l.Contains("grid_0_0") && l.Contains("twice"));
        Assert.Contains(s.LogLines, l => l.Contains("grid_0_3") && l.Contains("same file as cell grid/0_3"));
        Assert.Contains(s.LogLines, l => l.Contains("grid_0_1") && l.Contains("spot"));
        var turrets = new List<MergeTurrets.Engine.Core.GameObject>();
        s.Session.World.FindGameObjectsWithTag(Tag.TURRET, turrets);
        Assert.Single(turrets);
    }

    [Fact]
    public void Locked_coin_cells_show_the_next_price_and_an_unlock_charges_exactly_once()
    {
        using var s = new MapSession(coins: 1000);
        var locked = new[] { s.CellNamed("grid_0_3"), s.CellNamed("grid_0_4"), s.CellNamed("grid_0_5") };
        // Two coin cells are open: every locked coin cell shows prices[2].
        Assert.All(locked, c => Assert.Equal(100, c.price));
        // The label is rich text: the number, a line break, then the coin sprite at 120 percent.
        Assert.Equal(Utility.FormatBigNumbers(100) + "<br><size=120%><sprite=0>", locked[0].priceText!.Text);

        int spentEvents = 0;
        EventManager.Instance!.OnMoneySpent += (_, _) => spentEvents++;
        locked[0].ClickToUnlock();
        // The second tap hits a cell that is already open. Charging again would leave less than
        // 900 coins and raise a second event.
        locked[0].ClickToUnlock();
        Assert.Equal(900, s.Game.Coins);
        Assert.Equal(1, spentEvents);
        Assert.True(locked[0].data.isUnlocked);
        Assert.True(locked[0].unlockedVisual!.ActiveSelf);
        Assert.False(locked[0].pricedVisuals!.ActiveSelf);
        // Three coin cells are open now, so the remaining locked ones move on to prices[3], which
        // is 200.
        Assert.Equal(200, locked[1].price);
        Assert.Equal(200, locked[2].price);

        // Saved at once, so a restart keeps it.
        var saved = SaveSystem.LoadDataJson<CellData>("grid_0_3", "map_0");
        Assert.True(saved!.isUnlocked);
    }

    [Fact]
    public void Without_enough_coins_a_tap_does_nothing_and_the_label_turns_grey_until_the_coins_arrive()
    {
        using var s = new MapSession(coins: 50);
        var cell = s.CellNamed("grid_0_4");
        cell.ClickToUnlock();
        Assert.Equal(50, s.Game.Coins);
        Assert.False(cell.data.isUnlocked);
        Assert.Equal(Cell.UnaffordableInk, cell.priceText!.Ink);
        // The price is 100, so having exactly that amount is enough. No frame runs in between:
        // setting the coins must itself refresh the label.
        s.Game.Coins = 100;
        Assert.Equal(Cell.AffordableInk, cell.priceText.Ink);
    }

    [Fact]
    public void A_video_cell_unlocks_only_when_the_video_is_watched_and_changes_no_price()
    {
        using var s = new MapSession(coins: 0);
        var ads = s.Session.Ads!;
        // Setting the flag only changes the test's ad service; the manager has to check it before
        // the cell shows its video mark.
        ads.RewardedAvailable = true;
        MergeTurrets.Monetization.AdManager.Instance!.CheckRewardedAvailable();
        var video = s.CellNamed("grid_0_2");
        Assert.True(video.rwWatchable!.ActiveSelf, "the video mark shows once a video is available");
        video.ClickToUnlock();
        Assert.Equal(1, ads.RewardedShown);
        Assert.False(video.data.isUnlocked); // not yet watched
        // The tap only starts the video. The unlock hangs on the finished result, which the test
        // delivers by hand.
        ads.EndRewarded(MergeTurrets.Platform.Ads.RewardedResult.Finished);
        Assert.True(video.data.isUnlocked);
        // Opened video cells do not count towards the price step: two coin cells are open as
        // before, so the price stays at prices[2].
        Assert.Equal(100, s.CellNamed("grid_0_4").price);
        Assert.Equal(0, s.Game.Coins);
    }

    [Fact]
    public void Release_empties_the_cell_and_saves_it()
    {
        using var s = new MapSession();
        var cell = s.CellNamed("grid_0_0");
        var turret = TurretTemplates.Create(s.Session.World, 2, default);
        // Occupying saves at once, which the next line reads back. The cell then refuses another
        // turret as an occupant but accepts a merge with one of the same level, here 2.
        cell.Occupy(turret);
        Assert.Equal(2, SaveSystem.LoadDataJson<CellData>("grid_0_0", "map_0")!.occupiedTurretLevel);
        Assert.False(cell.CanBeOccupied());
        Assert.True(cell.CanBeMergedInto(2));
        cell.Release();
        var saved = SaveSystem.LoadDataJson<CellData>("grid_0_0", "map_0")!;
        Assert.False(saved.isOccupied);
        Assert.Equal(0, saved.occupiedTurretLevel);
        Assert.True(cell.CanBeOccupied());
    }
}
