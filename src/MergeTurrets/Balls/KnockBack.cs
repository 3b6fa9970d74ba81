using System.Numerics;
using MergeTurrets.Platform;

namespace MergeTurrets.Balls;

/// <summary>
/// The push a bullet gives the ball it hits: away from the hit point, full strength on an axis
/// only where it works against the ball's motion (half otherwise), with a little random spread.
/// Ordinary and special balls share it so they react to a hit alike.
/// </summary>
public static class KnockBack
{
    public static Vector2 From(Vector3 ball, Vector3 hit, Vector2 velocity, float forceX, float forceY)
    {
        var fromHit = new Vector2(ball.X - hit.X, ball.Y - hit.Y);
        float length = fromHit.Length();
        // A hit from the ball's own centre has no direction: it pushes nowhere rather than with NaN.
        var c = length > 1e-6f && float.IsFinite(length) ? fromHit / length : Vector2.Zero;
        float fx = forceX * c.X;
        float fy = forceY * c.Y;
        if (!(fx * velocity.X < 0f)) fx *= 0.5f;
        if (!(fy * velocity.Y < 0f)) fy *= 0.5f;
        float factor = GameServices.Random.Range(0.9f, 1.1f);
        return new Vector2(fx * factor, fy * factor);
    }
}
