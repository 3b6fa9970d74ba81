using MergeTurrets.Core;
using PelkoGames;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Physics;
using MergeTurrets.Platform;

namespace MergeTurrets.Balls;

/// <summary>
/// The deflector under a pipe mouth. A ball dropped from the pipe lands on it and becomes live;
/// the deflector then turns a little, so the next ball leaves at a slightly different angle.
/// </summary>
public sealed class BallBouncePoint : Behaviour
{
    public static float randomRotation = 2.5f;

    /// <summary>The deflector's own rotation at start, in degrees.</summary>
    public float initialRotation;

    protected override void Awake()
    {
        initialRotation = Transform.Rotation;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.GameObject;
        if (!other.CompareTag(Tag.BALL_INITIAL)) return;
        Transform.Rotation = GameServices.Random.Range(initialRotation - randomRotation, initialRotation + randomRotation);
        if (other.GetComponent<SpecialBall>() is { } special)
        {
            special.OnPipeHit();
            return;
        }
        FindBall(other)?.InitialPipeHit();
    }

    /// <summary>The ball of an object or of its nearest parent that has one.</summary>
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
