using System.Numerics;

namespace MergeTurrets.Engine.Physics;

/// <summary>
/// What the ball loop keeps for one body it steps: its disc, the forces asked for since the last
/// step and the shapes it touched in the last step (so a contact that goes on is not reported
/// again). Made once per body and kept while the body comes and goes (pooled balls).
/// </summary>
internal sealed class IntegratedBall
{
    public const int MaxTouching = 8;

    public readonly Rigidbody2D Body;
    public CircleCollider2D Circle = null!;
    /// <summary>Place in the loop's list, -1 while the body is not stepped by it.</summary>
    public int Index = -1;
    public Vector2 Force;
    public float Torque;

    public readonly Collider2D?[] Touching = new Collider2D?[MaxTouching];
    public readonly int[] TouchingGeneration = new int[MaxTouching];
    public int TouchingCount;

    /// <summary>Marks the ball as already gathered by the current query.</summary>
    public int QueryStamp;
    /// <summary>On the ball grid's list of balls changed since it was built.</summary>
    public bool InChangedList;
    /// <summary>The disc's radius in the world, as the collider last sized it.</summary>
    public float Radius;
    /// <summary>The ball grid's cells of the ball at its last build (valid when <see cref="InCells"/>).</summary>
    public int CellX0, CellY0, CellX1, CellY1;
    public bool InCells;

    public IntegratedBall(Rigidbody2D body) => Body = body;

    /// <summary>The disc's centre in the world (the body's position: the disc sits on it).</summary>
    public Vector2 Center => Body.SyncedPosition;

    public void RefreshRadius() => Radius = Circle.Fixture?.Shape.Radius ?? Circle.WorldRadius;

    public bool WasTouching(Collider2D c)
    {
        for (int i = 0; i < TouchingCount; i++)
            if (ReferenceEquals(Touching[i], c) && TouchingGeneration[i] == c.Generation) return true;
        return false;
    }

    public void ForgetTouching()
    {
        for (int i = 0; i < TouchingCount; i++) Touching[i] = null;
        TouchingCount = 0;
    }
}
