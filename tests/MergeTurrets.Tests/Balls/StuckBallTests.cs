/*
 * Leaves one motionless ball on a board that drops no others, and checks that it is still slow
 * just before BallTuning.StuckSeconds and moving just after.
 */
using System.Numerics;
using MergeTurrets.Engine.Physics;
using MergeTurrets.Scene;

namespace MergeTurrets.Tests.Balls;

[Collection(GameStateCollection.Name)]
public sealed class StuckBallTests
{
    [Fact]
    public void A_live_ball_that_comes_to_rest_is_nudged_on_within_two_seconds()
    {
        using var board = new BallBoard();
        board.StopDropping();
        // Held in mid-air with no gravity: nothing but the nudge can move it.
        var ball = board.SpawnLiveBall(new Vector2(0f, 0.5f));
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = 0f;
        rb.Velocity = Vector2.Zero;
        board.Host.RunSeconds(BallTuning.StuckSeconds - 0.3f);
        Assert.True(rb.Velocity.Length() < BallTuning.StuckSpeed, "still at rest before the wait is over");
        // The run now ends 0.3 s past the wait (-0.3 + 0.6), so the two checks enclose the nudge
        // with an equal margin.
        board.Host.RunSeconds(0.6f);
        Assert.True(rb.Velocity.Length() > BallTuning.StuckSpeed, "nudged once the wait is over");
        Assert.True(rb.IsAwake);
    }
}
