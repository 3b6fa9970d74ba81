using System.Numerics;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Rendering;
using Raylib_cs;
using Color = MergeTurrets.Engine.Graphics.Color;
using RlColor = Raylib_cs.Color;

namespace MergeTurrets.Desktop.Rendering;

/// <summary>
/// The desktop drawing backend: shapes and glyphs go to Raylib's batch as quads (see
/// <see cref="QuadBatch"/>), text with the bundled CJK font (see <see cref="RaylibText"/>).
/// Edges are antialiased by the shapes themselves (discs from <see cref="ShapeSprites"/>, fading
/// rims from <see cref="SoftEdges"/>), so the window needs no multisampling. Create it after the Raylib window exists and dispose
/// it before the window closes; all calls belong between BeginDrawing and EndDrawing.
/// </summary>
public sealed class RaylibGraphics : IGraphicsBackend, IDisposable
{
    private const int MaxClipDepth = 32;
    private const int MaxCornerSegments = 90;

    private readonly RaylibText text;
    private readonly ShapeSprites sprites;
    private readonly PictureAtlas pictures;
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
        sprites = text.Cache is { PageCount: > 0 } cache
            ? ShapeSprites.OnPage(cache.PageTexture(0), GlyphCache.PageSize)
            : ShapeSprites.OwnTexture();
        QuadBatch.UseSprites(sprites);
        pictures = new PictureAtlas(sprites);
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>True when text uses the game font; false on the built-in fallback (no CJK glyphs).</summary>
    public bool HasGameFont => text.HasGameFont;

    internal RaylibText Text => text;

    public void Clear(Color color)
    {
        QuadBatch.Flush();
        Raylib.ClearBackground(ToRaylib(color));
        Rlgl.DisableBackfaceCulling(); // quads go in whichever corner order they come
    }

    public void FillRect(RectF rect, Color color)
    {
        if (!(rect.Width > 0f) || !(rect.Height > 0f)) return;
        float x0 = rect.X, y0 = rect.Y, x1 = rect.XMax, y1 = rect.YMax;
        if (OnPixels(x0) && OnPixels(y0) && OnPixels(x1) && OnPixels(y1))
        {
            // On whole pixels a soft edge would add nothing.
            QuadBatch.BeginFill(1, ToRaylib(color));
            QuadBatch.Rect(x0, y0, x1, y1);
            return;
        }
        ReadOnlySpan<Vector2> corners = [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];
        SoftEdges.ConvexPolygon(corners, ToRaylib(color));
    }

    public void FillRoundedRect(RectF rect, float cornerRadius, Color color)
    {
        if (!(rect.Width > 0f) || !(rect.Height > 0f)) return;
        float roundness = ShapeMath.Roundness(rect.Width, rect.Height, cornerRadius);
        if (roundness <= 0f) { FillRect(rect, color); return; }
        float r = roundness * MathF.Min(rect.Width, rect.Height) * 0.5f;
        int segments = Math.Min(ShapeMath.CircleSegments(r, 90f), MaxCornerSegments);
        Span<Vector2> outline = stackalloc Vector2[4 * (segments + 1)];
        float x0 = rect.X + r, y0 = rect.Y + r, x1 = rect.XMax - r, y1 = rect.YMax - r;
        int n = 0;
        // Clockwise on screen from the bottom-right corner; where two corners meet (a side as
        // long as the rounding) the shared point is skipped by the outline.
        for (int turn = 0; turn < 4; turn++)
        {
            var center = turn switch { 0 => new Vector2(x1, y1), 1 => new Vector2(x0, y1), 2 => new Vector2(x0, y0), _ => new Vector2(x1, y0) };
            float start = turn * MathF.PI * 0.5f;
            for (int k = 0; k <= segments; k++)
            {
                var (sin, cos) = MathF.SinCos(start + MathF.PI * 0.5f * k / segments);
                outline[n++] = center + new Vector2(cos, sin) * r;
            }
        }
        SoftEdges.ConvexPolygon(outline[..n], ToRaylib(color));
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (!(radius > 0f) || !float.IsFinite(center.X) || !float.IsFinite(center.Y)) return;
        int disc = ShapeSprites.DiscFor(radius);
        if (disc >= 0)
        {
            sprites.Disc(disc, radius, out float half, out float u0, out float v0, out float u1, out float v1);
            QuadBatch.BeginSprites(1, ToRaylib(color));
            QuadBatch.TexturedRect(center.X - half, center.Y - half, center.X + half, center.Y + half, u0, v0, u1, v1);
            return;
        }
        var unit = UnitCircle.Points(ShapeMath.CircleSegments(radius));
        int n = unit.Length - 1;
        Span<Vector2> outline = stackalloc Vector2[n];
        for (int k = 0; k < n; k++) outline[k] = center + unit[k] * radius;
        SoftEdges.ConvexPolygon(outline, ToRaylib(color));
    }

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color)
    {
        // Angles in degrees from +x, growing towards +y (down on screen).
        if (innerRadius > outerRadius) (innerRadius, outerRadius) = (outerRadius, innerRadius);
        if (!(outerRadius > 0f) || startAngle == endAngle || !float.IsFinite(startAngle) || !float.IsFinite(endAngle)) return;
        if (endAngle < startAngle) (startAngle, endAngle) = (endAngle, startAngle);
        if (endAngle - startAngle > 360f) endAngle = startAngle + 360f;
        if (innerRadius < 0f) innerRadius = 0f;
        var rl = ToRaylib(color);
        if (endAngle - startAngle >= 360f)
        {
            if (innerRadius <= 0f) { FillCircle(center, outerRadius, color); return; }
            SoftEdges.Ring(center, innerRadius, outerRadius, UnitCircle.Points(ShapeMath.CircleSegments(outerRadius)), closed: true, rl);
            return;
        }
        int segments = ShapeMath.CircleSegments(outerRadius, endAngle - startAngle);
        float start = startAngle * MathF.PI / 180f, step = (endAngle - startAngle) * MathF.PI / 180f / segments;
        Span<Vector2> unit = stackalloc Vector2[segments + 1];
        for (int k = 0; k <= segments; k++) unit[k] = Direction(start + k * step);
        if (innerRadius > 0f)
        {
            SoftEdges.Ring(center, innerRadius, outerRadius, unit, closed: false, rl);
            return;
        }
        if (endAngle - startAngle <= 180f)
        {
            // A slice no wider than a half disc is convex: the centre and its arc.
            Span<Vector2> outline = stackalloc Vector2[segments + 2];
            outline[0] = center;
            for (int k = 0; k <= segments; k++) outline[k + 1] = center + unit[k] * outerRadius;
            SoftEdges.ConvexPolygon(outline, rl);
            return;
        }
        // A wider slice: a fan from the centre with a soft rim.
        QuadBatch.BeginFill((segments + 1) / 2, rl);
        for (int k = 0; k < segments; k += 2)
        {
            var next = k + 2 <= segments ? unit[k + 2] : unit[k + 1];
            QuadBatch.Quad(center, center + unit[k] * outerRadius, center + unit[k + 1] * outerRadius, center + next * outerRadius);
        }
        SoftEdges.Ring(center, MathF.Max(outerRadius - 1f, 0f), outerRadius, unit, closed: true, rl);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        float cross = ShapeMath.Cross(a, b, c);
        if (cross == 0f || float.IsNaN(cross)) return;
        ReadOnlySpan<Vector2> corners = [a, b, c];
        SoftEdges.ConvexPolygon(corners, ToRaylib(color));
    }

    public void FillConvexPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3) return;
        SoftEdges.ConvexPolygon(points, ToRaylib(color));
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        if (!(thickness > 0f)) return;
        var d = b - a;
        float length = d.Length();
        if (!(length > 0f)) return;
        var rl = ToRaylib(color);
        if (thickness < 1f)
        {
            // Thinner than a pixel: a pixel-wide line, fainter by as much.
            rl.A = (byte)MathF.Round(rl.A * thickness);
            thickness = 1f;
        }
        var n = new Vector2(-d.Y, d.X) * (thickness * 0.5f / length);
        ReadOnlySpan<Vector2> corners = [a + n, a - n, b - n, b + n];
        SoftEdges.ConvexPolygon(corners, rl);
    }

    /// <summary>Draws everything queued; the host calls it before the frame is shown or read back.</summary>
    public void Flush() => QuadBatch.Flush();

    public bool DrawPicture(Picture picture, Vector2 center, Vector2 halfX, Vector2 halfY, Color tint) =>
        pictures.Draw(picture, center, halfX, halfY, ToRaylib(tint));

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
        QuadBatch.Flush();
        Raylib.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);
    }

    public void EndClip()
    {
        if (clipDepth == 0) return;
        clipDepth--;
        QuadBatch.Flush();
        if (clipDepth == 0) { Raylib.EndScissorMode(); return; }
        var clip = clips[Math.Min(clipDepth, MaxClipDepth) - 1];
        Raylib.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);
    }

    private static Vector2 Direction(float radians)
    {
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2(cos, sin);
    }

    private static RlColor ToRaylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private static bool OnPixels(float v) => v == MathF.Round(v);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // What is still queued samples these textures: draw it before they go.
        QuadBatch.Flush();
        QuadBatch.Release();
        QuadBatch.UseSprites(null);
        pictures.Dispose();
        sprites.Dispose();
        text.Dispose();
    }
}
