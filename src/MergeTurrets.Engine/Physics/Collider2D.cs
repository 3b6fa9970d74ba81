using System.Numerics;
using MergeTurrets.Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace MergeTurrets.Engine.Physics;

/// <summary>
/// A shape of an object in the 2D physics world. It belongs to the nearest <see cref="Rigidbody2D"/>
/// on its object or a parent; without one it is a static shape that follows its transform.
/// Sizes are in the object's local units and scale with the transform's lossy scale.
/// </summary>
public abstract class Collider2D : Component
{
    private static long nextSerial;

    private bool isTrigger;
    private float bounciness;
    private float friction = 0.4f;
    private Vector2 offset;

    /// <summary>The library fixture; kept across disable/enable so a pooled object allocates nothing.</summary>
    internal Fixture? Fixture;
    /// <summary>The body the fixture sits on while the collider takes part in physics.</summary>
    internal Body? Host;
    internal Rigidbody2D? Attached;
    /// <summary>The static body of a collider without a rigidbody.</summary>
    internal Body? OwnBody;
    internal bool InPhysics;
    internal int ListIndex = -1;
    /// <summary>Counts attachments, so a contact gathered before a disable/enable is not delivered to the new life.</summary>
    internal int Generation;
    /// <summary>Whether the ball loop's grid of shapes holds this collider.</summary>
    internal bool InShapeGrid;
    internal int ShapeIndex;
    /// <summary>Waiting to be described again in the ball loop's grid of shapes.</summary>
    internal bool ShapeUpdatePending;
    /// <summary>Orders colliders of one object in query results.</summary>
    internal readonly long Serial = Interlocked.Increment(ref nextSerial);

    /// <summary>A trigger reports overlaps but pushes nothing (its contacts are left out of each step's solve).</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (Fixture?.Body is { } body) body.Awake = true;
            if (InPhysics)
            {
                World.Physics.MarkShape(this);
                World.Physics.UpdateIntegration(Attached);
            }
        }
    }

    /// <summary>Restitution, 0 (no bounce) to 1 (elastic).</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = value;
            if (Fixture is not null) Fixture.Restitution = value;
            if (InPhysics) World.Physics.MarkShape(this);
        }
    }

    public float Friction
    {
        get => friction;
        set
        {
            friction = value;
            if (Fixture is not null) Fixture.Friction = value;
            if (InPhysics) World.Physics.MarkShape(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { offset = value; ShapeChanged(); }
    }

    /// <summary>The rigidbody this collider moves with, or null for a static shape.</summary>
    public Rigidbody2D? AttachedRigidbody => InPhysics ? Attached : null;

    /// <summary>Whether the point (world units) lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (Fixture is null || Host is null) return false;
        World.Physics.SyncTransforms();
        if (Attached is { Integrated: true, BallState: { } ball } && ReferenceEquals(ball.Circle, this))
            return ShapeQueries.DiscContainsPoint(ball.Center, ball.Radius, point);
        var p = point.ToAether();
        return Fixture.TestPoint(ref p);
    }

    /// <summary>Builds the library shape, in the frame of a body at <paramref name="frame"/>.</summary>
    internal abstract Shape CreateShape(in BodyFrame frame);

    /// <summary>Brings an existing shape in line with the current size and transform; true if it changed.</summary>
    internal abstract bool UpdateShape(Shape shape, in BodyFrame frame);

    /// <summary>A size or offset changed: rebuild the shape now (queries see it at once).</summary>
    protected void ShapeChanged()
    {
        if (InPhysics) World.Physics.RefreshColliderShape(this);
    }

    /// <summary>A point of the object's local space in the body's frame.</summary>
    internal Vector2 ToBodyFrame(Vector2 local, in BodyFrame frame)
    {
        var w = Transform.TransformPoint(new Vector3(local.X, local.Y, 0f));
        return frame.ToLocal(new Vector2(w.X, w.Y));
    }

    internal override void InternalEnable() => World.Physics.AddCollider(this);
    internal override void InternalDisable() => World.Physics.RemoveCollider(this);
    internal override void InternalDestroy() => World.Physics.DestroyCollider(this);
}

/// <summary>Where a body stands, for moving points into its local frame.</summary>
internal readonly struct BodyFrame
{
    public readonly Vector2 Position;
    public readonly float Cos, Sin;

    public BodyFrame(Vector2 position, float rotationDegrees)
    {
        Position = position;
        float r = rotationDegrees * AetherMath.DegToRad;
        Cos = MathF.Cos(r);
        Sin = MathF.Sin(r);
    }

    public Vector2 ToLocal(Vector2 world)
    {
        var d = world - Position;
        return new Vector2(d.X * Cos + d.Y * Sin, -d.X * Sin + d.Y * Cos);
    }
}
