using MergeTurrets.Balls;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Physics;
using PelkoGames;

namespace MergeTurrets.Scene;

/// <summary>
/// The collector's line at the bottom of the board: a live ball (tag "Ball") that reaches it is
/// handed to the collector, which pays it and takes it back to its pool. Without a collector (a
/// bare board) the ball just goes back to its pool unpaid.
/// </summary>
public sealed class CollectorDrain : Behaviour
{
    /// <summary>Balls taken back since the scene started.</summary>
    public int Drained { get; private set; }

    /// <summary>The collector that pays the balls; null on a board without one.</summary>
    public BallKiller? killer;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.GameObject;
        if (!go.CompareTag(Tag.BALL)) return;
        var ball = go.GetComponent<BallNew>();
        if (ball is null) return;
        Drained++;
        if (killer is not null && !killer.IsDestroyed)
        {
            if (BallKiller.TakeSpecialBall?.Invoke(go) ?? false) return;
            var body = ball.rb2d;
            killer.PayBall(go, ball.DollarValue, go.Transform.Position, body?.Velocity ?? default, body?.AngularVelocity ?? 0f);
            return;
        }
        ball.ReturnToPool();
    }
}
