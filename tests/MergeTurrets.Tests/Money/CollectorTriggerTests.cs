/*
 * Sends pooled balls into the collector and checks which contacts pay. The Ball helper spawns and
 * starts a ball; a test then either lets the host's physics bring it to the trigger or calls
 * OnTriggerEnter2D itself to control the number of contacts. Payment depends on the ball being
 * live, a state it gains from InitialPipeHit and loses when it is paid.
 */
using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Engine.Physics;
using MergeTurrets.Progression;
using MergeTurrets.Scene;
using PelkoGames;

namespace MergeTurrets.Tests.Money;

/// <summary>Real balls from the pool meeting the collector's trigger.</summary>
[Collection(GameStateCollection.Name)]
public sealed class CollectorTriggerTests
{
    /// <summary>
    /// With live false the InitialPipeHit call is left out, so the ball stays as it is inside a
    /// pipe. The default start is 0.6 above the line, about a tenth of a second away at speed 6.
    /// </summary>
    private static BallNew Ball(CollectorBoard board, double value, bool live, float aboveLine = 0.6f)
    {
        var go = ObjectPooler.Instance!.SpawnObject(PooleableObject.Ball, new Vector3(0.3f, BoardLayout.CollectorY + aboveLine, 0f))!;
        var ball = go.GetComponent<BallNew>()!;
        ball.Initialize(value);
        if (live) ball.InitialPipeHit();
        ball.rb2d.Velocity = new Vector2(0f, -6f);
        return ball;
    }

    [Fact]
    public void A_live_ball_falling_into_the_collector_is_paid_once_and_goes_back_to_its_pool()
    {
        using var board = new CollectorBoard();
        board.Game.map = 1;
        double before = board.Game.coins;
        double progress = LevelUpProgressManager.Instance!.progress.Amount;
        var ball = Ball(board, 4, live: true);

        board.Host.RunSeconds(1f);

        // Map 1 multiplies by 100, so a ball of 4 pays 400; the level progress below grows by the
        // same amount.
        Assert.Equal(before + 400, board.Game.coins);
        Assert.Single(board.Transactions);
        Assert.Equal(new[] { 400.0 }, board.RecentIncomes);
        Assert.Equal(progress + 400, LevelUpProgressManager.Instance!.progress.Amount);
        Assert.False(ball.GameObject.ActiveSelf);
        Assert.False(board.PoolOf(PooleableObject.Ball).IsHandedOut(ball.GameObject));
        Assert.True(board.LiveBills() > 0, "the payment dropped bills");
        Assert.Single(board.LiveLabels());
    }

    [Fact]
    public void A_second_contact_of_the_same_ball_pays_nothing_even_after_it_went_back_to_its_pool()
    {
        using var board = new CollectorBoard();
        var ball = Ball(board, 7, live: true, aboveLine: 0f);
        var collider = ball.GetComponent<CircleCollider2D>()!;

        // No frame runs in this test, so these direct calls are the only contacts. The first pays
        // and returns the ball to its pool; the second must find it no longer live.
        board.Killer.OnTriggerEnter2D(collider);
        board.Killer.OnTriggerEnter2D(collider);
        Assert.Single(board.Transactions);

        // The same copy handed out again as a fresh ball, still in its pipe: not live, not paid.
        ball.GameObject.SetActive(true);
        board.Killer.OnTriggerEnter2D(collider);
        Assert.Single(board.Transactions);
        Assert.Equal(1, board.Killer.PaidBalls);
    }

    [Fact]
    public void A_ball_still_tagged_as_in_the_pipe_pays_nothing()
    {
        using var board = new CollectorBoard();
        var ball = Ball(board, 5, live: false);
        ball.GameObject.Layer = PhysicsSetup.BallLayer; // meets the trigger, but is not live
        double before = board.Game.coins;
        board.Host.RunSeconds(0.5f);
        // Called directly as well, so the result does not hang on whether physics reported a
        // contact in that half second.
        board.Killer.OnTriggerEnter2D(ball.GetComponent<CircleCollider2D>()!);
        Assert.Equal(before, board.Game.coins);
        Assert.Empty(board.Transactions);
        Assert.Equal(0, board.Killer.PaidBalls);
    }
}
