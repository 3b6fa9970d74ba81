using System.Numerics;
using MergeTurrets.Engine.Graphics;

namespace MergeTurrets.Engine.Rendering;

public enum ShapeKind { Disc, Ring, Box, Polygon, Line }

/// <summary>
/// One vector shape of a <see cref="ShapeRenderer"/>, in its object's local space (world units, y
/// up, angles in degrees counter-clockwise from local +x). Shapes are plain objects: keep a
/// reference and change a field (a ring's arc for a radial timer, a colour) from frame to frame.
/// </summary>
public sealed class Shape
{
    public ShapeKind Kind { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Where the shape's centre sits in the object's local space.</summary>
    public Vector2 Offset { get; set; }
    public bool Visible { get; set; } = true;

    /// <summary>Disc radius; a ring's outer radius.</summary>
    public float Radius { get; set; }
    /// <summary>A ring's inner radius (0: a pie slice).</summary>
    public float InnerRadius { get; set; }
    /// <summary>Where a ring's arc begins, degrees from local +x, counter-clockwise.</summary>
    public float StartAngle { get; set; }
    /// <summary>How far a ring's arc sweeps: positive counter-clockwise, negative clockwise; 360 is whole.</summary>
    public float ArcAngle { get; set; } = 360f;

    /// <summary>A box's width and height.</summary>
    public Vector2 Size { get; set; }
    public float CornerRadius { get; set; }
    /// <summary>A box's own turn on top of its object's, degrees counter-clockwise.</summary>
    public float Rotation { get; set; }

    /// <summary>A convex polygon's corners around <see cref="Offset"/>, in order.</summary>
    public Vector2[] Points { get; set; } = Array.Empty<Vector2>();

    /// <summary>A line's ends (around <see cref="Offset"/>) and its thickness in world units.</summary>
    public Vector2 From { get; set; }
    public Vector2 To { get; set; }
    public float Thickness { get; set; } = 0.05f;

    public static Shape Disc(float radius, Color color, Vector2 offset = default) =>
        new() { Kind = ShapeKind.Disc, Radius = radius, Color = color, Offset = offset };

    public static Shape Ring(float innerRadius, float outerRadius, Color color, float startAngle = 90f, float arcAngle = 360f, Vector2 offset = default) =>
        new() { Kind = ShapeKind.Ring, InnerRadius = innerRadius, Radius = outerRadius, Color = color, StartAngle = startAngle, ArcAngle = arcAngle, Offset = offset };

    public static Shape Box(Vector2 size, Color color, float cornerRadius = 0f, Vector2 offset = default, float rotation = 0f) =>
        new() { Kind = ShapeKind.Box, Size = size, Color = color, CornerRadius = cornerRadius, Offset = offset, Rotation = rotation };

    public static Shape Polygon(Vector2[] points, Color color, Vector2 offset = default) =>
        new() { Kind = ShapeKind.Polygon, Points = points, Color = color, Offset = offset };

    public static Shape Line(Vector2 from, Vector2 to, float thickness, Color color, Vector2 offset = default) =>
        new() { Kind = ShapeKind.Line, From = from, To = to, Thickness = thickness, Color = color, Offset = offset };
}
