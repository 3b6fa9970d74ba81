/*
 * Drives the map loader through purchases, moves between maps and damaged map lists. Each test
 * boots a MapSession, sets coins or the map index, calls the loader and then looks at the game,
 * the buttons or the analytics lines. GoToNextLevel and GoToPreviousLevel only start a curtain
 * sweep, and the change happens while the session's time runs on, so the tests call RunSeconds
 * before they check the outcome. LoadLevel, by contrast, rebuilds the board directly.
 */
using MergeTurrets.Board;
using MergeTurrets.Maps;
using MergeTurrets.Scene;
using PelkoGames;

namespace MergeTurrets.Tests.Maps;

/// <summary>The map loader: buying the next map, moving between maps, the change sequence, bad map lists.</summary>
[Collection(GameStateCollection.Name)]
public sealed class LevelLoaderTests
{
    [Fact]
    public void Buying_map_1_charges_its_price_once_and_going_back_and_forth_restores_each_board_for_free()
    {
        using var s = new MapSession(coins: 6000);
        // Reads the amounts charged for maps from the analytics written in the session's folder,
        // so a double charge would show even if the coin balance looked right.
        List<long> Unlocked() => Analytics.AnalyticsLines.Transactions(s.Session.Folder).Where(t => t.Source == "next_map_unlock").Select(t => t.Amount).ToList();
        List<(int From, int To)> Moves() => Analytics.AnalyticsLines.Events(s.Session.Folder, "go_to_map")
            .Select(p => (p.GetProperty("values").GetProperty("from").GetInt32(), p.GetProperty("values").GetProperty("to").GetInt32())).ToList();

        // A turret on map 0's first cell.
        var turret = TurretTemplates.Create(s.Session.World, 3, default);
        s.CellNamed("grid_0_0").Occupy(turret);
        Assert.True(s.Loader.nextLevelCanBeOpened!.ActiveSelf);

        s.Loader.GoToNextLevel();
        s.Loader.GoToNextLevel(); // a second click during the sweep changes nothing
        s.RunSeconds(1.2f);
        Assert.Equal(1, s.Game.map);
        Assert.Equal(1, s.Game.maxUnlockedMap);
        // 6000 minus one price of 5000. The second click arrived while the change was under way
        // and must not charge or skip a map.
        Assert.Equal(1000, s.Game.Coins);
        Assert.Equal(new[] { -5000L }, Unlocked());
        Assert.StartsWith("grid_1_", s.Grid.cells[0].data.name);
        Assert.All(s.Grid.cells, c => Assert.Null(c.occupyingTurret));
        Assert.True(s.Loader.previousMapButton!.ActiveSelf);

        s.Loader.GoToPreviousLevel();
        s.RunSeconds(1.2f);
        Assert.Equal(0, s.Game.map);
        Assert.Equal(3, s.CellNamed("grid_0_0").occupyingTurret!.Level);
        Assert.True(s.Loader.nextMapButton!.ActiveSelf);
        // Map 1 is already owned, so the plain next button replaces the purchase button.
        Assert.False(s.Loader.nextLevelCanBeOpened!.ActiveSelf);

        s.Loader.GoToNextLevel();
        s.RunSeconds(1.2f);
        Assert.Equal(1, s.Game.map);
        Assert.Equal(1000, s.Game.Coins);
        Assert.Equal(new[] { -5000L }, Unlocked());
        // The purchase itself leaves no go_to_map event; only the free trip back and the free
        // return are listed.
        Assert.Equal(new[] { (2, 1), (1, 2) }, Moves()); // maps counted from 1
    }

    [Fact]
    public void The_map_change_waits_for_the_curtain_then_clears_resets_charges_rebuilds_and_raises_the_event_in_that_order()
    {
        using var s = new MapSession(coins: 5000);
        var order = new List<string>();
        var ui = PelkoGames.UIManager.Instance!;
        // Map 1's board record and first merge place, told apart from map 0's: the turret manager
        // and the merge area show which map they have read.
        SaveSystem.SaveData(new TurretGoWrapped { createdTurretCount = 7 }, TurretManager.TURRET_FILE, GameManager.MapFolder(1));
        SaveSystem.SaveData(new MergePlaceData(MergePlaceData.NamePrefix + "0") { level = 2 }, MergePlaceData.NamePrefix + "0", GameManager.MapFolder(1));
        var turrets = TurretManager.Instance!;
        // Describes what the turret manager and merge area hold at the moment of the call. Used
        // inside the event handlers, it reveals whether they had already read map 1's data when
        // the event was raised.
        string Board() => "board of " + turrets.turretGoWrapped.createdTurretCount + ", place 0 at " + turrets.mergeArea!.mergePlaces[0].data.level;
        string before = Board();
        EventManager.Instance!.OnLevelStart += m => order.Add("level start " + m); // raised by the map's analytics
        EventManager.Instance!.OnMoneySpent += (_, spent) => order.Add("charged " + spent + " with " + Board());
        EventManager.Instance.OnMapChanged += m => order.Add("map changed " + m + " with " + s.Grid.cells[0].data.name);

        s.Loader.GoToNextLevel();
        Assert.Equal(PelkoGames.UIManager.CurtainWidth, ui.CurtainX);
        // After 0.8 seconds the screen is covered, yet nothing may have changed; the swap is
        // expected within the following 0.2 seconds.
        s.RunSeconds(0.8f);
        Assert.Empty(order);
        Assert.Equal(before, Board());
        Assert.InRange(ui.CurtainX, -100f, 0f); // the curtain covers the screen
        Assert.Equal(0, s.Game.map);
        s.RunSeconds(0.2f);
        // If map 0 gave the same text as map 1, the order check below would prove nothing, so the
        // two must differ.
        Assert.NotEqual("board of 7, place 0 at 2", before);
        // The charge comes after the board data has switched, and the last event comes after the
        // grid is rebuilt, as its first cell is already grid_1_0. Level start counts maps from 1,
        // while the map change event carries the index from 0.
        Assert.Equal(new[]
        {
            "charged 5000 with board of 7, place 0 at 2", "level start 2", "map changed 1 with grid_1_0",
        }, order);
    }

    [Fact]
    public void Coins_spent_while_the_curtain_closes_cancel_the_purchase_instead_of_going_below_zero()
    {
        using var s = new MapSession(coins: 5000);
        s.Loader.GoToNextLevel();
        // The price was affordable at the click, so the loader has to check the coins again behind
        // the curtain. It must then drop the change and end its busy state, leaving the 100 coins
        // alone.
        s.Game.Coins = 100; // spent elsewhere during the sweep
        s.RunSeconds(1.2f);
        Assert.Equal(0, s.Game.map);
        Assert.Equal(100, s.Game.Coins);
        Assert.False(s.Loader.IsChangingMap);
    }

    [Theory]
    [InlineData(0, 4999, false, true)]     // unaffordable look
    [InlineData(0, 5000, true, false)]     // coins reach the price: affordable look
    [InlineData(2, 1e12, false, false)]    // the last map buys nothing
    public void The_purchase_button_follows_the_coins_and_ends_on_the_last_map(int map, double coins, bool canBuy, bool cantBuy)
    {
        using var s = new MapSession(coins: 0);
        if (map > 0)
        {
            // Jumps straight to a later map without buying the ones before it. The list has three
            // maps, so index 2 is the last.
            s.Game.map = s.Game.maxUnlockedMap = map;
            s.Loader.LoadLevel();
        }
        // The session starts with no coins and gets them only now, so the buttons must react to
        // the change and not just to the state at loading.
        s.Game.Coins = coins;
        Assert.Equal(canBuy, s.Loader.nextLevelCanBeOpened!.ActiveSelf);
        Assert.Equal(cantBuy, s.Loader.nextLevelCantBeOpened!.ActiveSelf);
    }

    [Fact]
    public void A_remote_list_with_a_nan_price_and_seven_maps_keeps_five_maps_and_hides_that_purchase()
    {
        // The first price is text, the second is negative and the third exceeds the range of a
        // double. The list must still load, and five of its seven maps are kept.
        string levels = MapSession.SmallLevels(7, "\"NaN\"", "-3", "1e400", "100", "100", "100", "100");
        using var s = new MapSession(levelsJson: levels, coins: 1e9);
        Assert.Equal(5, s.Loader.levels.Count);
        Assert.Equal(0, s.Loader.price);
        // A price of 0 means there is nothing to buy, so both looks of the button are hidden, and
        // the click further down must change nothing despite a billion coins.
        Assert.False(s.Loader.nextLevelCanBeOpened!.ActiveSelf);
        Assert.False(s.Loader.nextLevelCantBeOpened!.ActiveSelf);
        Assert.Contains(s.LogLines, l => l.Contains("7 maps"));
        s.Loader.GoToNextLevel();
        s.RunSeconds(1.2f);
        Assert.Equal(0, s.Game.map);
        Assert.Equal(1e9, s.Game.Coins);

        // A map index past the list uses the last map's definition and colours.
        s.Game.map = s.Game.maxUnlockedMap = 9;
        s.Loader.LoadLevel();
        Assert.StartsWith("grid_4_", s.Grid.cells[0].data.name);
        Assert.Equal(MapLooks.Colors().maps[4].colors[0], MapLooks.Board.Albedo);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"levels\":[]}")]
    public void An_unusable_remote_list_falls_back_to_the_built_in_maps(string levels)
    {
        // Wraps the text as a JSON string and escapes its quotes, so the remote document stays
        // valid and only the map list inside it is unusable.
        using var s = new MapSession(levelsJson: "\"" + levels.Replace("\"", "\\\"") + "\"");
        Assert.Equal(5, s.Loader.levels.Count);
        Assert.Equal(16, s.Grid.cells.Count);
    }

    [Fact]
    public void Backgrounds_repeat_in_turn_and_a_map_without_cells_is_flagged()
    {
        string levels = "{\"levels\":[{\"cells\":[],\"nextMapPrice\":10,\"multipliers\":[]}]}";
        using var s = new MapSession(levelsJson: levels);
        Assert.True(s.Loader.levelHasNoCells);
        Assert.Empty(s.Grid.cells);
        var skies = s.Loader.skyboxes;
        // The index one past the last background must wrap round to the first.
        s.Game.map = skies.Length;
        s.Loader.HandleSkybox();
        Assert.Equal(skies[0], s.Session.World.MainCamera.BackgroundColor);
    }

    [Fact]
    public void Income_per_map_adds_an_entry_or_overwrites_it_and_sums_with_or_without_the_current_map()
    {
        using var s = new MapSession();
        var incomes = MapIncomePerSeconds.Load();
        incomes.SetIncomePerSecondForCurrentMap(10);
        // The second value for the same map replaces the first: 12 remains, not 22.
        incomes.SetIncomePerSecondForCurrentMap(12);
        s.Game.map = 1;
        // A NaN must not stick, since it would turn every later sum into NaN; the 30 that follows
        // has to leave a plain 12 + 30 = 42.
        incomes.SetIncomePerSecondForCurrentMap(double.NaN);
        incomes.SetIncomePerSecondForCurrentMap(30);
        Assert.Equal(2, incomes.data.Length);
        Assert.Equal(42, incomes.GetIncomePerSecondsOnAllMaps(true));
        // Map 1 is current, so leaving it out keeps only map 0's 12.
        Assert.Equal(12, incomes.GetIncomePerSecondsOnAllMaps(false));
        // A fresh load gives the same sum, which shows that the setter has saved without a
        // separate call.
        Assert.Equal(42, MapIncomePerSeconds.Load().GetIncomePerSecondsOnAllMaps(true));
    }

    [Fact]
    public void The_level_up_bar_reads_level_plus_one()
    {
        using var s = new MapSession();
        var bar = s.Session.World.FindObjectOfType<PelkoProgressBar>()!;
        Assert.Equal("等级1", bar.levelText!.Text);
        // Levels count from zero internally, so 249 is shown as 250.
        Assert.Equal("等级250", PelkoProgressBar.TextOf(249));
    }
}
