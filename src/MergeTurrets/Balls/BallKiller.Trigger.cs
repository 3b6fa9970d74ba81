using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Physics;
using PelkoGames;

namespace MergeTurrets.Balls;

// What reaches the collector's trigger.
public sealed partial class BallKiller
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.GameObject;
        // Balls still in the pipe are "BallInitial"; a paid ball is made so at once, so a
        // second contact of the same ball, or one queued after it went back to its pool, pays nothing.
        if (!go.CompareTag(Tag.BALL) || !go.ActiveInHierarchy) return;
        if (go.GetComponent<SpecialBall>() is { } special)
        {
            special.OnReachedCollector(); // it pays nothing
            return;
        }
        var ball = FindBall(go);
        if (ball is null) return;
        var body = ball.rb2d;
        PayBall(ball.GameObject, ball.DollarValue, go.Transform.Position, body.Velocity, body.AngularVelocity);
    }

    private static BallNew? FindBall(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var ball = t.GameObject.GetComponent<BallNew>();
            if (ball is not null) return ball;
        }
        return null;
    }
}
