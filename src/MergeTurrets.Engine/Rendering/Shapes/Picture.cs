using System.Numerics;

namespace MergeTurrets.Engine.Rendering;

/// <summary>
/// A fixed drawing made of shapes that many objects show alike (the collector's dollar bills):
/// the backend paints it once into an image and then stamps it as one quad per object, turned and
/// scaled with it, instead of drawing every shape every time. Shapes are in the picture's own
/// space (world units, y up, centred on the origin) and must lie inside <see cref="Size"/>. It
/// holds discs, boxes, lines, convex polygons and whole rings; its shapes are copied at creation,
/// so the picture never changes.
/// </summary>
public sealed class Picture
{
    private static int lastId;

    public Picture(string name, Vector2 size, IEnumerable<Shape> shapes)
    {
        if (!(size.X > 0f) || !(size.Y > 0f)) throw new ArgumentOutOfRangeException(nameof(size), "a picture needs a positive size");
        var list = new List<Shape>();
        foreach (var s in shapes)
        {
            if (s.Kind == ShapeKind.Ring && MathF.Abs(s.ArcAngle) < 360f)
                throw new ArgumentException("a picture's rings must be whole", nameof(shapes));
            list.Add(Copy(s));
        }
        Name = name;
        Size = size;
        Shapes = list;
        Id = Interlocked.Increment(ref lastId);
    }

    public string Name { get; }
    /// <summary>Width and height in world units; the image covers this box around the origin.</summary>
    public Vector2 Size { get; }
    public IReadOnlyList<Shape> Shapes { get; }
    /// <summary>Unique per picture, for a backend's cache of painted images.</summary>
    public int Id { get; }

    private static Shape Copy(Shape s) => new()
    {
        Kind = s.Kind, Color = s.Color, Offset = s.Offset, Visible = s.Visible,
        Radius = s.Radius, InnerRadius = s.InnerRadius, StartAngle = s.StartAngle, ArcAngle = s.ArcAngle,
        Size = s.Size, CornerRadius = s.CornerRadius, Rotation = s.Rotation,
        Points = (Vector2[])s.Points.Clone(), From = s.From, To = s.To, Thickness = s.Thickness,
    };
}
