using System.Numerics;
using MergeTurrets.Engine.Graphics;
using Raylib_cs;
using Color = MergeTurrets.Engine.Graphics.Color;
using RlColor = Raylib_cs.Color;

namespace MergeTurrets.Desktop.Rendering;

/// <summary>
/// The desktop drawing backend: shapes through Raylib's immediate calls, text with the bundled
/// CJK font (see <see cref="RaylibText"/>). Create it after the Raylib window exists and dispose
/// it before the window closes; all calls belong between BeginDrawing and EndDrawing.
/// </summary>
public sealed class RaylibGraphics : IGraphicsBackend, IDisposable
{
    private const int MaxClipDepth = 32;

    private readonly RaylibText text;
    private readonly RectI[] clips = new RectI[MaxClipDepth];
    private int clipDepth;
    private bool disposed;

    private readonly record struct RectI(int X, int Y, int Width, int Height);

    /// <summary>Uses the font next to the executable (assets/fonts/NotoSansSC-Subset.otf).</summary>
    public RaylibGraphics() : this(RaylibText.DefaultFontPath) { }

    /// <summary>Uses the font at <paramref name="fontPath"/>; a missing or unreadable file falls back to Raylib's font.</summary>
    public RaylibGraphics(string fontPath)
    {
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("RaylibGraphics needs an open Raylib window");
        text = new RaylibText(fontPath);
    }

    /// <summary>True when text uses the game font; false on the built-in fallback (no CJK glyphs).</summary>
    public bool HasGameFont => text.HasGameFont;

    internal RaylibText Text => text;

    public void Clear(Color color) => Raylib.ClearBackground(ToRaylib(color));

    public void FillRect(RectF rect, Color color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        Raylib.DrawRectangleRec(ToRaylib(rect), ToRaylib(color));
    }

    public void FillRoundedRect(RectF rect, float cornerRadius, Color color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        float roundness = ShapeMath.Roundness(rect.Width, rect.Height, cornerRadius);
        if (roundness <= 0f) { Raylib.DrawRectangleRec(ToRaylib(rect), ToRaylib(color)); return; }
        float radius = roundness * MathF.Min(rect.Width, rect.Height) * 0.5f;
        Raylib.DrawRectangleRounded(ToRaylib(rect), roundness, ShapeMath.CircleSegments(radius, 90f), ToRaylib(color));
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (!(radius > 0f)) return;
        Raylib.DrawCircleSector(center, radius, 0f, 360f, ShapeMath.CircleSegments(radius), ToRaylib(color));
    }

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color)
    {
        // Raylib measures angles the same way: degrees from +x, growing towards +y (down on screen).
        if (innerRadius > outerRadius) (innerRadius, outerRadius) = (outerRadius, innerRadius);
        if (!(outerRadius > 0f) || startAngle == endAngle) return;
        if (endAngle < startAngle) (startAngle, endAngle) = (endAngle, startAngle);
        if (endAngle - startAngle > 360f) endAngle = startAngle + 360f;
        int segments = ShapeMath.CircleSegments(outerRadius, endAngle - startAngle);
        if (innerRadius <= 0f) Raylib.DrawCircleSector(center, outerRadius, startAngle, endAngle, segments, ToRaylib(color));
        else Raylib.DrawRing(center, innerRadius, outerRadius, startAngle, endAngle, segments, ToRaylib(color));
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Triangle(a, b, c, ToRaylib(color));

    public void FillConvexPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3) return;
        var rl = ToRaylib(color);
        for (int i = 1; i + 1 < points.Length; i++) Triangle(points[0], points[i], points[i + 1], rl);
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        if (!(thickness > 0f)) return;
        Raylib.DrawLineEx(a, b, thickness, ToRaylib(color));
    }

    public void DrawText(ReadOnlySpan<char> value, Vector2 topLeft, float pixelSize, Color color) =>
        text.Draw(value, topLeft, pixelSize, ToRaylib(color));

    public Vector2 MeasureText(ReadOnlySpan<char> value, float pixelSize) => text.Measure(value, pixelSize);

    /// <summary>Clips nest: each rectangle is cut to the one around it.</summary>
    public void BeginClip(RectF rect)
    {
        int x0 = (int)MathF.Floor(rect.X), y0 = (int)MathF.Floor(rect.Y);
        int x1 = (int)MathF.Ceiling(rect.XMax), y1 = (int)MathF.Ceiling(rect.YMax);
        if (clipDepth > 0)
        {
            var outer = clips[Math.Min(clipDepth, MaxClipDepth) - 1];
            x0 = Math.Max(x0, outer.X); y0 = Math.Max(y0, outer.Y);
            x1 = Math.Min(x1, outer.X + outer.Width); y1 = Math.Min(y1, outer.Y + outer.Height);
        }
        var clip = new RectI(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        // Deeper than the stack holds: the innermost slot is reused (drawing stays clipped).
        clips[Math.Min(clipDepth, MaxClipDepth - 1)] = clip;
        clipDepth++;
        Raylib.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);
    }

    public void EndClip()
    {
        if (clipDepth == 0) return;
        clipDepth--;
        if (clipDepth == 0) { Raylib.EndScissorMode(); return; }
        var clip = clips[Math.Min(clipDepth, MaxClipDepth) - 1];
        Raylib.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);
    }

    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        float cross = ShapeMath.Cross(a, b, c);
        if (cross == 0f || float.IsNaN(cross)) return;
        if (cross > 0f) (b, c) = (c, b);     // Raylib culls clockwise triangles
        Raylib.DrawTriangle(a, b, c, color);
    }

    private static RlColor ToRaylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private static Rectangle ToRaylib(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        text.Dispose();
    }
}
