using System.Numerics;
using MergeTurrets.Engine.Graphics;

namespace MergeTurrets.Engine.Rendering;

/// <summary>
/// Paints a <see cref="Picture"/> into straight-alpha RGBA pixels at a given scale: each shape's
/// coverage of a pixel comes from its signed distance to the pixel's middle (a one-pixel soft
/// edge, as the backend draws live shapes), laid over the shapes before it. Pixels the drawing
/// leaves clear carry the first shape's colour at zero alpha, so a filtered edge does not darken.
/// </summary>
public static class PicturePainter
{
    /// <summary>Clear pixels around the drawing, so its rim fades out inside the image.</summary>
    public const int Border = 1;

    /// <summary>Image size in pixels for <paramref name="pixelsPerUnit"/>, border included.</summary>
    public static (int Width, int Height) ImageSize(Picture picture, float pixelsPerUnit) =>
        ((int)MathF.Ceiling(picture.Size.X * pixelsPerUnit) + 2 * Border,
         (int)MathF.Ceiling(picture.Size.Y * pixelsPerUnit) + 2 * Border);

    /// <summary>
    /// Fills <paramref name="pixels"/> (rows top to bottom, 0xAABBGGRR, <paramref name="width"/> by
    /// <paramref name="height"/>): the picture's centre at the image's centre, y up in the picture
    /// being up in the image.
    /// </summary>
    public static void Paint(Picture picture, float pixelsPerUnit, Span<uint> pixels, int width, int height)
    {
        if (pixels.Length < width * height) throw new ArgumentException("too few pixels for the size", nameof(pixels));
        var shapes = picture.Shapes;
        var ground = shapes.Count > 0 ? shapes[0].Color : Color.Clear;
        float inv = 1f / pixelsPerUnit;
        for (int row = 0; row < height; row++)
        {
            for (int col = 0; col < width; col++)
            {
                // The pixel's middle in picture units.
                var p = new Vector2((col + 0.5f - width * 0.5f) * inv, (height * 0.5f - row - 0.5f) * inv);
                float r = ground.R, g = ground.G, b = ground.B, a = 0f;
                for (int i = 0; i < shapes.Count; i++)
                {
                    var s = shapes[i];
                    if (!s.Visible) continue;
                    float cover = Math.Clamp(0.5f - Distance(s, p) * pixelsPerUnit, 0f, 1f) * s.Color.A;
                    if (cover <= 0f) continue;
                    float outA = cover + a * (1f - cover);
                    float keep = a * (1f - cover);
                    r = (s.Color.R * cover + r * keep) / outA;
                    g = (s.Color.G * cover + g * keep) / outA;
                    b = (s.Color.B * cover + b * keep) / outA;
                    a = outA;
                }
                pixels[row * width + col] = Pack(r, g, b, a);
            }
        }
    }

    /// <summary>Signed distance in picture units from <paramref name="p"/> to the shape's outline (negative inside).</summary>
    public static float Distance(Shape s, Vector2 p)
    {
        var q = p - s.Offset;
        switch (s.Kind)
        {
            case ShapeKind.Disc:
                return q.Length() - s.Radius;
            case ShapeKind.Ring:
            {
                float inner = MathF.Max(0f, s.InnerRadius);
                float mid = (s.Radius + inner) * 0.5f, half = (s.Radius - inner) * 0.5f;
                return MathF.Abs(q.Length() - mid) - half;
            }
            case ShapeKind.Box:
            {
                float rot = -s.Rotation * MathF.PI / 180f;
                var (sin, cos) = MathF.SinCos(rot);
                var local = new Vector2(q.X * cos - q.Y * sin, q.X * sin + q.Y * cos);
                var half = new Vector2(MathF.Abs(s.Size.X), MathF.Abs(s.Size.Y)) * 0.5f;
                float corner = Math.Clamp(s.CornerRadius, 0f, MathF.Min(half.X, half.Y));
                return RoundedBox(local, half, corner);
            }
            case ShapeKind.Line:
            {
                var d = s.To - s.From;
                float length = d.Length();
                if (!(length > 0f)) return float.MaxValue;
                var along = d / length;
                var rel = q - (s.From + s.To) * 0.5f;
                var local = new Vector2(Vector2.Dot(rel, along), along.X * rel.Y - along.Y * rel.X);
                return RoundedBox(local, new Vector2(length * 0.5f, MathF.Abs(s.Thickness) * 0.5f), 0f);
            }
            case ShapeKind.Polygon:
                return ConvexPolygon(s.Points, q);
            default:
                return float.MaxValue;
        }
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float corner)
    {
        var d = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - half + new Vector2(corner, corner);
        var outside = Vector2.Max(d, Vector2.Zero);
        return outside.Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - corner;
    }

    /// <summary>The farthest edge line: exact inside and along the edges, a little short past the corners.</summary>
    private static float ConvexPolygon(Vector2[] points, Vector2 p)
    {
        int n = points.Length;
        if (n < 3) return float.MaxValue;
        float area = 0f;
        for (int i = 0, j = n - 1; i < n; j = i++) area += points[j].X * points[i].Y - points[i].X * points[j].Y;
        if (area == 0f) return float.MaxValue;
        float sign = area > 0f ? 1f : -1f; // counter-clockwise: outward normals point right of each edge
        float worst = float.MinValue;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var e = points[i] - points[j];
            float length = e.Length();
            if (!(length > 0f)) continue;
            var outward = new Vector2(e.Y, -e.X) * (sign / length);
            worst = MathF.Max(worst, Vector2.Dot(p - points[j], outward));
        }
        return worst;
    }

    private static uint Pack(float r, float g, float b, float a)
    {
        static uint Byte(float v) => (uint)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return Byte(r) | (Byte(g) << 8) | (Byte(b) << 16) | (Byte(a) << 24);
    }
}
