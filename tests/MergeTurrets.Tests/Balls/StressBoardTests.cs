/*
 * Boots a session with the stress board switched on, lets it fill, then samples the ball pool
 * after each frame to show that the number of balls in play does not dip below 200. The checks in
 * between, on the dropper, the second pipe and the cells, make a bad setup fail by itself and not
 * as a low ball count.
 */
using MergeTurrets.Balls;
using MergeTurrets.Scene;
using MergeTurrets.Tests.Core;
using PelkoGames;

namespace MergeTurrets.Tests.Balls;

[Collection(GameStateCollection.Name)]
public sealed class StressBoardTests
{
    [Fact]
    public void The_stress_board_keeps_two_hundred_balls_in_play_on_a_full_board()
    {
        using var session = new GameSession(options: new GameOptions { StressBoard = true });
        for (int i = 0; i < 60 * 20; i++) session.Host.RunFrame(); // the board fills up with balls

        var dropper = session.World.FindObjectOfType<BallDropperNew>()!;
        Assert.Equal(DemoBoard.StressDropInterval, dropper.frequency);
        Assert.True(BallDropperNew.IsSecondPipeBought);
        var cells = MergeTurrets.Board.GridHelper.Instance!.cells;
        Assert.NotEmpty(cells);
        Assert.All(cells, c => Assert.True(c.data.isOccupied, c.data.name + " holds no turret"));

        var balls = ObjectPooler.Instance!.m_PoolableObjectDictionary[PooleableObject.Ball];
        // Starts at the maximum so that the first sample replaces it; the lowest frame counts, not
        // the average.
        int fewest = int.MaxValue;
        for (int i = 0; i < 60 * 5; i++)
        {
            session.Host.RunFrame();
            fewest = Math.Min(fewest, balls.HandedOutCount);
        }
        Assert.True(fewest >= 200, "only " + fewest + " balls in play at the lowest");
    }
}
