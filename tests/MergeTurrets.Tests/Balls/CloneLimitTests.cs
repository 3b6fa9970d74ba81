/*
 * Checks that a clone hit adds a ball on a quiet board and none once BallTuning.MaxBallsForClones
 * copies are out of the pool.
 */
using System.Numerics;
using MergeTurrets.Progression;
using MergeTurrets.Scene;

namespace MergeTurrets.Tests.Balls;

[Collection(GameStateCollection.Name)]
public sealed class CloneLimitTests
{
    [Theory]
    [InlineData(5, 1)]                                  // a quiet board: the clone hit clones
    [InlineData(BallTuning.MaxBallsForClones, 0)]       // a crowded board: no more clones
    public void A_clone_hit_clones_only_while_the_board_is_not_crowded(int ballsOut, int expectedNewBalls)
    {
        using var board = new BallBoard();
        board.StopDropping();
        // Counts copies handed out by the pool, including any already out when the board starts,
        // so the limit row begins exactly at or above the limit.
        while (board.BallPool.HandedOutCount < ballsOut)
            board.SpawnLiveBall(new Vector2(0f, 2f + board.BallPool.HandedOutCount * 0.01f));
        int before = board.BallPool.HandedOutCount;
        var ball = board.LiveBalls()[0];
        ball.OnShot(new Vector3(0f, -5f, 0f), 1f, 1f, BulletType.Clone);
        Assert.Equal(before + expectedNewBalls, board.BallPool.HandedOutCount);
    }
}
