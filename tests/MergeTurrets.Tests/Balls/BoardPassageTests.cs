using System.Numerics;
using MergeTurrets.Scene;

namespace MergeTurrets.Tests.Balls;

/// <summary>
/// Every gap between the board's shapes lets the largest ball through. A gap narrower than a grown
/// ball closes off the space above it: a ball kicked up there (a clone hit, a knock-back) and hit
/// to a high value stays for good, still live, still shot at, never paid.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class BoardPassageTests
{
    /// <summary>Start points above the pegs: the two top corners, between the pipes, on each deflector.</summary>
    public static TheoryData<float, float> UpperBoard() => new()
    {
        { -3.35f, 6.3f },
        { 3.35f, 6.3f },
        { -2.6f, 5.6f },
        { 2.6f, 5.6f },
        { 0f, 6.3f },
        { -1.9f, 5.95f },
        { 1.9f, 5.95f },
    };

    [Theory]
    [MemberData(nameof(UpperBoard))]
    public void The_largest_ball_let_go_in_the_upper_board_reaches_the_collector(float x, float y)
    {
        using var board = new BallBoard(secondPipeBought: true);
        board.StopDropping();
        var ball = board.SpawnLiveBall(new Vector2(x, y), value: 1e9);
        Assert.Equal(BallTuning.MaxScale, ball.GetScaleValue(), 3);

        float lowest = y;
        for (int second = 0; second < 30 && ball.GameObject.ActiveSelf; second++)
        {
            board.Host.RunSeconds(1f);
            lowest = MathF.Min(lowest, ball.Transform.Position.Y);
        }

        var at = ball.Transform.Position;
        Assert.False(ball.GameObject.ActiveSelf, $"the ball is still out after 30 s at ({at.X:0.00}, {at.Y:0.00}), never lower than {lowest:0.00}");
    }
}
