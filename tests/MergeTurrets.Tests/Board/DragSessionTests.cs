using System.Numerics;
using MergeTurrets.Board;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.UI;
using MergeTurrets.Maps;
using static MergeTurrets.Tests.Board.Spot;

namespace MergeTurrets.Tests.Board;

/// <summary>
/// The core loop played through the pointer from a new game: buy a turret, drag turrets onto
/// cells, merge two level 0 turrets into level 1, unlock a cell, buy the next map, put a turret
/// there, go back; then quit, start again on the same folder and find both boards as they were.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class DragSessionTests
{
    private static Vector2 ButtonPoint(GameObject? button)
    {
        Assert.NotNull(button);
        Assert.True(button!.ActiveInHierarchy, button.Name + " is not shown");
        return button.GetComponent<UIRect>()!.WindowCenter;
    }

    /// <summary>What the player sees of the current map: each cell's state and each place's level.</summary>
    private static string Snapshot(DragBoard b)
    {
        var parts = new List<string> { "map " + b.Board.Game.map };
        foreach (var c in b.Cells)
            parts.Add(c.data.name + (c.data.isUnlocked ? " open" : " locked") + (c.data.isOccupied ? " L" + b.LevelAt(Cell(b.Cells.IndexOf(c))) : ""));
        for (int i = 0; i < b.Places.Length; i++) parts.Add("place " + i + " L" + b.Places[i].data.level);
        b.AssertBoardAgreesWithCells();
        return string.Join("\n", parts);
    }

    /// <summary>
    /// Earning is sped up: the coins are topped up to the amount through the game manager (the
    /// balls' payout has tests of its own; here only what the pointer does is under test).
    /// </summary>
    private static void EarnUntil(DragBoard b, double coins)
    {
        var game = b.Board.Game;
        if (game.Coins < coins) game.Coins = coins;
    }

    [Fact]
    public void Buy_place_merge_unlock_buy_the_next_map_go_back_quit_and_find_every_board_as_it_was()
    {
        using var folder = new TempFolder();
        string map0, map1;
        double coinsAtQuit;
        using (var b = new DragBoard(folder: folder.Path))
        {
            var game = b.Board.Game;
            var loader = LevelLoader.Instance!;
            Assert.Equal(new[] { 0, 0, -1, -1, -1, -1 }, b.Board.PlaceLevels()); // a new player's two turrets

            // Onto a cell, and the balls start paying.
            b.Drag(Place(0), Cell(0));
            Assert.Equal(0, b.LevelAt(Cell(0)));

            // Buy a turret with earned coins: charged once, it arrives in the first free place.
            double price = b.Manager.GetPrice();
            EarnUntil(b, price);
            double before = game.Coins, earned = game.totalCoinsEarned;
            b.Tap(BuyButton);
            Assert.Equal(before - price + (game.totalCoinsEarned - earned), game.Coins, 6);
            int bought = b.Places[0].data.level;
            Assert.True(bought >= 0, "the bought turret is not in the first free place");

            // The bought turret onto a cell; then two level 0 turrets merge into level 1.
            b.Drag(Place(0), Cell(1));
            Assert.Equal(bought, b.LevelAt(Cell(1)));
            b.Drag(Place(1), Cell(0));
            b.Host.RunSeconds(1f);
            Assert.Equal(1, b.LevelAt(Cell(0)));
            Assert.Equal(2, b.Owned());

            // Unlock a locked cell with earned coins, charged once.
            var locked = b.Cells[4];
            Assert.False(locked.data.isUnlocked);
            double cellPrice = locked.price;
            EarnUntil(b, cellPrice);
            before = game.Coins;
            earned = game.totalCoinsEarned;
            b.Tap(Cell(4));
            Assert.True(locked.data.isUnlocked);
            Assert.Equal(before - cellPrice + (game.totalCoinsEarned - earned), game.Coins, 6);
            b.Drag(Cell(1), Cell(4));
            Assert.Equal(bought, b.LevelAt(Cell(4)));
            map0 = Snapshot(b);

            double mapPrice = loader.price;
            EarnUntil(b, mapPrice + 5);
            before = game.Coins;
            earned = game.totalCoinsEarned;
            b.Host.Tap(ButtonPoint(loader.nextLevelCanBeOpened));
            b.Host.RunSeconds(1.5f);
            Assert.Equal(1, game.map);
            Assert.Equal(1, game.maxUnlockedMap);
            Assert.Equal(before - mapPrice + (game.totalCoinsEarned - earned), game.Coins, 6);
            Assert.Equal(0, b.Owned());

            // A turret on the new map: bought and placed through the pointer.
            EarnUntil(b, game.Coins + b.Manager.GetPrice());
            b.Tap(BuyButton);
            Assert.True(b.Places[0].data.level >= 0);
            b.Drag(Place(0), Cell(2));
            Assert.True(b.LevelAt(Cell(2)) >= 0);
            map1 = Snapshot(b);

            b.Host.Tap(ButtonPoint(loader.previousMapButton));
            b.Host.RunSeconds(1.5f);
            Assert.Equal(0, game.map);
            Assert.Equal(map0, Snapshot(b));
            coinsAtQuit = game.Coins;
            b.Board.Session.Quit();
        }

        using (var again = new DragBoard(folder: folder.Path))
        {
            Assert.Equal(0, again.Board.Game.map);
            Assert.Equal(map0, Snapshot(again));
            Assert.True(again.Board.Game.Coins >= coinsAtQuit);
            again.Host.Tap(ButtonPoint(LevelLoader.Instance!.nextMapButton));
            again.Host.RunSeconds(1.5f);
            Assert.Equal(map1, Snapshot(again));
        }
    }
}
