using MergeTurrets.Balls;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Physics;
using PelkoGames;

namespace MergeTurrets.Scene;

/// <summary>
/// The collector's line at the bottom of the board, for now without the payout: a live ball
/// (tag "Ball") that reaches it goes back to its pool. The collector proper (payment, bills,
/// best payment) takes this trigger over.
/// </summary>
public sealed class CollectorDrain : Behaviour
{
    /// <summary>Balls taken back since the scene started.</summary>
    public int Drained { get; private set; }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.GameObject;
        if (!go.CompareTag(Tag.BALL)) return;
        var ball = go.GetComponent<BallNew>();
        if (ball is null) return;
        Drained++;
        ball.ReturnToPool();
    }
}
