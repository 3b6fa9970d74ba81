using System.Numerics;
using MergeTurrets.Engine.Rendering;

namespace MergeTurrets.Engine.Graphics;

/// <summary>
/// What a host must draw. Every coordinate is in window pixels, y pointing down, already
/// transformed by the engine (camera for the world, canvas scale for the UI); the backend only
/// paints. The desktop host implements it on Raylib; the headless host draws nothing.
/// </summary>
public interface IGraphicsBackend
{
    void Clear(Color color);
    void FillRect(RectF rect, Color color);
    void FillRoundedRect(RectF rect, float cornerRadius, Color color);
    void FillCircle(Vector2 center, float radius, Color color);
    /// <summary>A ring (annulus) sector; angles in degrees, 0 pointing right, growing clockwise on screen.</summary>
    void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color);
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    /// <summary>A convex polygon, filled as a fan from its first point.</summary>
    void FillConvexPolygon(ReadOnlySpan<Vector2> points, Color color);
    void Line(Vector2 a, Vector2 b, float thickness, Color color);
    /// <summary>One line of text, its top-left corner at <paramref name="topLeft"/>, glyphs <paramref name="pixelSize"/> high.</summary>
    void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, Color color);
    /// <summary>Width and height in pixels of one line of text at the size.</summary>
    Vector2 MeasureText(ReadOnlySpan<char> text, float pixelSize);
    /// <summary>
    /// Stamps a pre-painted <paramref name="picture"/>: its centre at <paramref name="center"/>,
    /// <paramref name="halfX"/> and <paramref name="halfY"/> the screen vectors from there to the
    /// middle of its right and top edges (so they carry its turn, scale and any mirroring), its
    /// colours multiplied by <paramref name="tint"/>. False when the backend cannot: the caller
    /// then draws the picture's shapes one by one.
    /// </summary>
    bool DrawPicture(Picture picture, Vector2 center, Vector2 halfX, Vector2 halfY, Color tint) => false;
    /// <summary>Limits drawing to the rectangle until <see cref="EndClip"/>.</summary>
    void BeginClip(RectF rect);
    void EndClip();
}

/// <summary>A backend that draws nothing and measures text by a fixed advance: the headless host's.</summary>
public sealed class NullGraphicsBackend : IGraphicsBackend
{
    public void Clear(Color color) { }
    public void FillRect(RectF rect, Color color) { }
    public void FillRoundedRect(RectF rect, float cornerRadius, Color color) { }
    public void FillCircle(Vector2 center, float radius, Color color) { }
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) { }
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
    public void FillConvexPolygon(ReadOnlySpan<Vector2> points, Color color) { }
    public void Line(Vector2 a, Vector2 b, float thickness, Color color) { }
    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, Color color) { }
    public Vector2 MeasureText(ReadOnlySpan<char> text, float pixelSize)
    {
        float width = 0;
        foreach (char c in text) width += c < 0x2E80 ? pixelSize * 0.55f : pixelSize;
        return new Vector2(width, pixelSize);
    }
    public bool DrawPicture(Picture picture, Vector2 center, Vector2 halfX, Vector2 halfY, Color tint) => true;
    public void BeginClip(RectF rect) { }
    public void EndClip() { }
}
