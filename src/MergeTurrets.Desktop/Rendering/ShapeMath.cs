using System.Numerics;

namespace MergeTurrets.Desktop.Rendering;

/// <summary>The arithmetic between the backend's shape calls and Raylib's parameters.</summary>
internal static class ShapeMath
{
    /// <summary>Largest distance, in pixels, between a true circle and its polygon.</summary>
    public const float MaxCircleError = 0.25f;
    public const int MinCircleSegments = 12;
    public const int MaxCircleSegments = 360;

    /// <summary>
    /// Raylib's rounded rectangle takes a roundness ratio: the corner radius is
    /// roundness * min(width, height) / 2. Converts a radius in pixels to that ratio, clamped to 0..1.
    /// </summary>
    public static float Roundness(float width, float height, float cornerRadius)
    {
        float shorter = MathF.Min(width, height);
        if (cornerRadius <= 0f || shorter <= 0f) return 0f;
        return MathF.Min(1f, 2f * cornerRadius / shorter);
    }

    /// <summary>Segments for an arc of <paramref name="arcDegrees"/> so its chords stay within <see cref="MaxCircleError"/>.</summary>
    public static int CircleSegments(float radius, float arcDegrees = 360f)
    {
        int full;
        if (radius <= MaxCircleError * 2f) full = MinCircleSegments;
        else
        {
            float step = 2f * MathF.Acos(1f - MaxCircleError / radius);
            full = (int)MathF.Ceiling(2f * MathF.PI / step);
            full = Math.Clamp(full, MinCircleSegments, MaxCircleSegments);
        }
        float fraction = Math.Clamp(MathF.Abs(arcDegrees) / 360f, 0f, 1f);
        return Math.Max(1, (int)MathF.Ceiling(full * fraction));
    }

    /// <summary>
    /// Twice the signed area of a, b, c in window coordinates (y down): negative when the points run
    /// counter-clockwise on screen, the order Raylib's triangle calls fill; zero when degenerate.
    /// </summary>
    public static float Cross(Vector2 a, Vector2 b, Vector2 c) =>
        (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
}
