using System.Numerics;
using MergeTurrets.Engine.Graphics;
using Raylib_cs;
using Color = MergeTurrets.Engine.Graphics.Color;
using RlColor = Raylib_cs.Color;

namespace MergeTurrets.Desktop.Rendering;

/// <summary>
/// The desktop drawing backend: shapes and glyphs go to Raylib's batch as quads (see
/// <see cref="QuadBatch"/>), text with the bundled CJK font (see <see cref="RaylibText"/>). Create it after the Raylib window exists and dispose
/// it before the window closes; all calls belong between BeginDrawing and EndDrawing.
/// </summary>
public sealed class RaylibGraphics : IGraphicsBackend, IDisposable
{
    private const int MaxClipDepth = 32;
    private const int MaxCornerSegments = 90;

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
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>True when text uses the game font; false on the built-in fallback (no CJK glyphs).</summary>
    public bool HasGameFont => text.HasGameFont;

    internal RaylibText Text => text;

    public void Clear(Color color)
    {
        Raylib.ClearBackground(ToRaylib(color));
        Rlgl.DisableBackfaceCulling(); // quads go in whichever corner order they come
    }

    public void FillRect(RectF rect, Color color)
    {
        if (!(rect.Width > 0f) || !(rect.Height > 0f)) return;
        QuadBatch.BeginFill(1, ToRaylib(color));
        QuadBatch.Rect(rect.X, rect.Y, rect.XMax, rect.YMax);
        QuadBatch.End();
    }

    public void FillRoundedRect(RectF rect, float cornerRadius, Color color)
    {
        if (!(rect.Width > 0f) || !(rect.Height > 0f)) return;
        float roundness = ShapeMath.Roundness(rect.Width, rect.Height, cornerRadius);
        if (roundness <= 0f) { FillRect(rect, color); return; }
        float r = roundness * MathF.Min(rect.Width, rect.Height) * 0.5f;
        int segments = Math.Min(ShapeMath.CircleSegments(r, 90f), MaxCornerSegments);
        Span<Vector2> quarter = stackalloc Vector2[segments + 1];
        for (int k = 0; k <= segments; k++)
        {
            var (sin, cos) = MathF.SinCos(MathF.PI * 0.5f * k / segments);
            quarter[k] = new Vector2(cos, sin) * r;
        }
        float x0 = rect.X, y0 = rect.Y, x1 = rect.XMax, y1 = rect.YMax;
        int fanQuads = (segments + 1) / 2;
        QuadBatch.BeginFill(3 + 4 * fanQuads, ToRaylib(color));
        // A middle column of full height, two side strips between the corners, four corner fans:
        // no pixel is covered twice, so translucent fills stay even.
        if (x1 - x0 > 2f * r) QuadBatch.Rect(x0 + r, y0, x1 - r, y1);
        if (y1 - y0 > 2f * r)
        {
            QuadBatch.Rect(x0, y0 + r, x0 + r, y1 - r);
            QuadBatch.Rect(x1 - r, y0 + r, x1, y1 - r);
        }
        CornerFan(new Vector2(x1 - r, y1 - r), quarter, 0);
        CornerFan(new Vector2(x0 + r, y1 - r), quarter, 1);
        CornerFan(new Vector2(x0 + r, y0 + r), quarter, 2);
        CornerFan(new Vector2(x1 - r, y0 + r), quarter, 3);
        QuadBatch.End();
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (!(radius > 0f)) return;
        int segments = ShapeMath.CircleSegments(radius);
        var unit = UnitCircle.Points(segments);
        segments = unit.Length - 1;
        QuadBatch.BeginFill((segments + 1) / 2, ToRaylib(color));
        for (int k = 0; k < segments; k += 2)
        {
            var a = center + unit[k] * radius;
            var b = center + unit[k + 1] * radius;
            var c = k + 2 <= segments ? center + unit[k + 2] * radius : b;
            QuadBatch.Quad(center, a, b, c);
        }
        QuadBatch.End();
    }

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color)
    {
        // Angles in degrees from +x, growing towards +y (down on screen).
        if (innerRadius > outerRadius) (innerRadius, outerRadius) = (outerRadius, innerRadius);
        if (!(outerRadius > 0f) || startAngle == endAngle) return;
        if (endAngle < startAngle) (startAngle, endAngle) = (endAngle, startAngle);
        if (endAngle - startAngle > 360f) endAngle = startAngle + 360f;
        if (innerRadius < 0f) innerRadius = 0f;
        var rl = ToRaylib(color);
        if (endAngle - startAngle >= 360f)
        {
            if (innerRadius <= 0f) { FillCircle(center, outerRadius, color); return; }
            var unit = UnitCircle.Points(ShapeMath.CircleSegments(outerRadius));
            int n = unit.Length - 1;
            QuadBatch.BeginFill(n, rl);
            for (int k = 0; k < n; k++)
                QuadBatch.Quad(center + unit[k] * outerRadius, center + unit[k] * innerRadius,
                               center + unit[k + 1] * innerRadius, center + unit[k + 1] * outerRadius);
            QuadBatch.End();
            return;
        }
        int segments = ShapeMath.CircleSegments(outerRadius, endAngle - startAngle);
        float start = startAngle * MathF.PI / 180f, step = (endAngle - startAngle) * MathF.PI / 180f / segments;
        var prev = Direction(start);
        if (innerRadius <= 0f)
        {
            QuadBatch.BeginFill((segments + 1) / 2, rl);
            for (int k = 0; k < segments; k += 2)
            {
                var mid = Direction(start + (k + 1) * step);
                var next = k + 2 <= segments ? Direction(start + (k + 2) * step) : mid;
                QuadBatch.Quad(center, center + prev * outerRadius, center + mid * outerRadius, center + next * outerRadius);
                prev = next;
            }
        }
        else
        {
            QuadBatch.BeginFill(segments, rl);
            for (int k = 1; k <= segments; k++)
            {
                var next = Direction(start + k * step);
                QuadBatch.Quad(center + prev * outerRadius, center + prev * innerRadius,
                               center + next * innerRadius, center + next * outerRadius);
                prev = next;
            }
        }
        QuadBatch.End();
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        float cross = ShapeMath.Cross(a, b, c);
        if (cross == 0f || float.IsNaN(cross)) return;
        QuadBatch.BeginFill(1, ToRaylib(color));
        QuadBatch.Quad(a, b, c, c);
        QuadBatch.End();
    }

    public void FillConvexPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3) return;
        int last = points.Length - 1;
        QuadBatch.BeginFill(last / 2, ToRaylib(color));
        // A fan from the first corner, two triangles per quad.
        for (int i = 1; i < last; i += 2)
            QuadBatch.Quad(points[0], points[i], points[i + 1], points[Math.Min(i + 2, last)]);
        QuadBatch.End();
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        if (!(thickness > 0f)) return;
        var d = b - a;
        float length = d.Length();
        if (!(length > 0f)) return;
        var n = new Vector2(-d.Y, d.X) * (thickness * 0.5f / length);
        QuadBatch.BeginFill(1, ToRaylib(color));
        QuadBatch.Quad(a + n, a - n, b - n, b + n);
        QuadBatch.End();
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

    /// <summary>A quarter fan at a rounded corner; <paramref name="turn"/> quarters from +x towards +y.</summary>
    private static void CornerFan(Vector2 center, ReadOnlySpan<Vector2> quarter, int turn)
    {
        int segments = quarter.Length - 1;
        for (int k = 0; k < segments; k += 2)
        {
            var a = center + Turn(quarter[k], turn);
            var b = center + Turn(quarter[k + 1], turn);
            var c = k + 2 <= segments ? center + Turn(quarter[k + 2], turn) : b;
            QuadBatch.Quad(center, a, b, c);
        }
    }

    private static Vector2 Turn(Vector2 v, int quarters) => quarters switch
    {
        0 => v,
        1 => new Vector2(-v.Y, v.X),
        2 => -v,
        _ => new Vector2(v.Y, -v.X),
    };

    private static Vector2 Direction(float radians)
    {
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2(cos, sin);
    }

    private static RlColor ToRaylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        text.Dispose();
    }
}
