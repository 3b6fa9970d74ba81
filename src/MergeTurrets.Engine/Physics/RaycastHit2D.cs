using System.Numerics;

namespace MergeTurrets.Engine.Physics;

/// <summary>The first thing a ray or circle cast met.</summary>
public struct RaycastHit2D
{
    public Collider2D Collider;
    /// <summary>Where the cast touched the collider's surface, in world units.</summary>
    public Vector2 Point;
    /// <summary>Surface normal at the hit, pointing out of the collider (against the cast for a start inside it).</summary>
    public Vector2 Normal;
    /// <summary>How far the cast travelled before the hit (0 when it started touching).</summary>
    public float Distance;
    /// <summary><see cref="Distance"/> as a share of the cast's length.</summary>
    public float Fraction;
    /// <summary>The hit position of the cast shape's centre (origin + direction × distance).</summary>
    public Vector2 Centroid;
}
