using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace MergeTurrets.Engine.Physics;

/// <summary>A rectangle; it turns and scales with its transform.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private const float MinSide = 0.01f;

    private Vector2 size = Vector2.One;
    // The corners the current shape was built from, in the body's frame.
    private Vector2 c0, c1, c2, c3;

    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 Size
    {
        get => size;
        set { size = value; ShapeChanged(); }
    }

    internal override Shape CreateShape(in BodyFrame frame)
    {
        Corners(frame, out c0, out c1, out c2, out c3);
        return new PolygonShape(ToVertices(), 1f);
    }

    internal override bool UpdateShape(Shape shape, in BodyFrame frame)
    {
        Corners(frame, out var a, out var b, out var c, out var d);
        if (Same(a, c0) && Same(b, c1) && Same(c, c2) && Same(d, c3)) return false;
        (c0, c1, c2, c3) = (a, b, c, d);
        ((PolygonShape)shape).Vertices = ToVertices();
        return true;
    }

    private static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) <= 1e-12f;

    private void Corners(in BodyFrame frame, out Vector2 a, out Vector2 b, out Vector2 c, out Vector2 d)
    {
        float hx = MathF.Max(MinSide, MathF.Abs(size.X)) * 0.5f;
        float hy = MathF.Max(MinSide, MathF.Abs(size.Y)) * 0.5f;
        var o = Offset;
        a = ToBodyFrame(new Vector2(o.X - hx, o.Y - hy), frame);
        b = ToBodyFrame(new Vector2(o.X + hx, o.Y - hy), frame);
        c = ToBodyFrame(new Vector2(o.X + hx, o.Y + hy), frame);
        d = ToBodyFrame(new Vector2(o.X - hx, o.Y + hy), frame);
    }

    /// <summary>Three corners in the world: (-x,-y), (+x,-y) and (-x,+y) of the box.</summary>
    internal void WorldCorners(out Vector2 a, out Vector2 b, out Vector2 d)
    {
        float hx = MathF.Max(MinSide, MathF.Abs(size.X)) * 0.5f;
        float hy = MathF.Max(MinSide, MathF.Abs(size.Y)) * 0.5f;
        var o = Offset;
        var t = Transform;
        var wa = t.TransformPoint(new Vector3(o.X - hx, o.Y - hy, 0f));
        var wb = t.TransformPoint(new Vector3(o.X + hx, o.Y - hy, 0f));
        var wd = t.TransformPoint(new Vector3(o.X - hx, o.Y + hy, 0f));
        a = new Vector2(wa.X, wa.Y);
        b = new Vector2(wb.X, wb.Y);
        d = new Vector2(wd.X, wd.Y);
    }

    private Vertices ToVertices()
    {
        var v = new Vertices(4) { c0.ToAether(), c1.ToAether(), c2.ToAether(), c3.ToAether() };
        // A mirrored transform turns the winding around; the solver wants it counter-clockwise.
        if (!v.IsCounterClockWise()) v.Reverse();
        return v;
    }
}
