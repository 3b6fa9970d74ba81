using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Scene;

namespace MergeTurrets.Tests.Balls;

/// <summary>
/// A chain lightning strikes every ball from below, so it lifts them; a board whose turrets call
/// several a second must not hold its balls under the ceiling.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class LightningLiftTests
{
    private static void Strike(BallBoard board, Vector2 from)
    {
        ChainLightning.Strike(board.World, ChainLightningTemplate.Current!, new Vector3(from, 0f));
        board.Host.RunFrame(); // it strikes on its first frame
    }

    [Theory]
    [InlineData(0.2f, false)] // a second strike soon after: value, no lift
    [InlineData(BallTuning.LightningLiftSeconds + 0.1f, true)]
    public void Every_strike_raises_the_value_and_only_one_in_a_while_lifts_the_ball(float gapSeconds, bool secondLifts)
    {
        using var board = new BallBoard();
        board.StopDropping();
        Assert.NotNull(ChainLightningTemplate.Current);
        var ball = board.SpawnLiveBall(new Vector2(0f, 2f), value: 100);

        float before = ball.rb2d.Velocity.Y;
        Strike(board, new Vector2(0f, 5f));
        Assert.True(ball.rb2d.Velocity.Y - before > 1f, "the first strike lifts the ball");
        Assert.Equal(150, ball.DollarValue, 6);

        board.Host.RunSeconds(gapSeconds);
        // hold the ball still so the lift shows alone
        ball.rb2d.Velocity = Vector2.Zero;
        ball.Transform.Position = new Vector3(0f, 2f, 0f);
        Strike(board, new Vector2(0f, 5f));
        Assert.Equal(200, ball.DollarValue, 6);
        Assert.Equal(secondLifts, ball.rb2d.Velocity.Y > 1f);
    }

    [Theory]
    [InlineData(0f, false)]                            // every strike lifts: the fault the limit mends
    [InlineData(BallTuning.LightningLiftSeconds, true)] // the ball template's limit
    public void Balls_struck_by_lightning_several_times_a_second_fall_out_of_the_board_only_with_the_lift_limit(float liftSeconds, bool fallOut)
    {
        using var board = new BallBoard();
        board.StopDropping();
        var balls = new List<BallNew>();
        for (int i = 0; i < 12; i++)
        {
            var ball = board.SpawnLiveBall(new Vector2(-2.5f + 0.45f * i, 3f + 0.3f * (i % 3)), value: 10);
            ball.lightningLiftSeconds = liftSeconds;
            balls.Add(ball);
        }

        // five chain lightnings a second for 20 s: a strong board at double fire rate calls that many
        for (int tick = 0; tick < 100; tick++)
        {
            Strike(board, new Vector2(0f, 5f));
            board.Host.RunSeconds(0.2f);
        }
        int stillIn = board.LiveBalls().Count;
        if (fallOut) Assert.True(stillIn <= 2, stillIn + " of 12 balls are still held in the board after 20 s of lightning");
        else Assert.True(stillIn >= 8, "only " + stillIn + " of 12 balls held: the board no longer shows the juggling");
    }
}
