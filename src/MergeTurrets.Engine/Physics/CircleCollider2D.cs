using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace MergeTurrets.Engine.Physics;

/// <summary>A disc; its radius scales with the larger of the transform's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    /// <summary>Smallest radius handed to the solver (a ball that pops in from scale 0 starts here).</summary>
    private const float MinRadius = 0.001f;

    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    /// <summary>The radius in world units, as the physics sees it.</summary>
    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return MathF.Max(MinRadius, MathF.Abs(radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)));
        }
    }

    internal override Shape CreateShape(in BodyFrame frame)
    {
        var shape = new CircleShape(WorldRadius, 1f);
        UpdateShape(shape, frame);
        return shape;
    }

    internal override bool UpdateShape(Shape shape, in BodyFrame frame)
    {
        var circle = (CircleShape)shape;
        float r = WorldRadius;
        var c = ToBodyFrame(Offset, frame);
        var old = circle.Position.ToNumerics();
        if (MathF.Abs(circle.Radius - r) <= 1e-6f && Vector2.DistanceSquared(old, c) <= 1e-12f) return false;
        circle.Radius = r;
        circle.Position = c.ToAether();
        return true;
    }
}
