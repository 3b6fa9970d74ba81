using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace MergeTurrets.Desktop.Rendering;

/// <summary>
/// Filled outlines with antialiased edges, drawn without multisampling: the shape is pulled in
/// half a pixel and ringed by a one-pixel strip that fades from its colour to clear, so an edge
/// covers each pixel about as much as the true shape does (exact on pixel-aligned edges).
/// </summary>
internal static class SoftEdges
{
    /// <summary>Most corners a polygon may have here; longer outlines are cut to it.</summary>
    public const int MaxPoints = 512;
    private const float Half = 0.5f;
    /// <summary>Sharper corners than this (1 + cos of the turn) have their mitre clamped.</summary>
    private const float MinMitre = 0.25f;
    /// <summary>
    /// Shapes smaller than this many pixels both ways (the strokes of a bill's "$") go without the
    /// fading rim: at that size it cannot be seen, yet it would triple their triangles.
    /// </summary>
    public const float SmallShape = 8f;

    [ThreadStatic] private static Vector2[]? inner;
    [ThreadStatic] private static Vector2[]? outer;
    [ThreadStatic] private static Vector2[]? clean;

    /// <summary>A convex polygon, corners in either winding; repeated corners are skipped.</summary>
    public static void ConvexPolygon(ReadOnlySpan<Vector2> points, RlColor color)
    {
        var p = clean ??= new Vector2[MaxPoints];
        int n = 0;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < points.Length && n < MaxPoints; i++)
        {
            var q = points[i];
            if (!float.IsFinite(q.X) || !float.IsFinite(q.Y)) return;
            minX = MathF.Min(minX, q.X); maxX = MathF.Max(maxX, q.X);
            minY = MathF.Min(minY, q.Y); maxY = MathF.Max(maxY, q.Y);
            if (n > 0 && Vector2.DistanceSquared(p[n - 1], q) < 1e-8f) continue;
            p[n++] = q;
        }
        while (n > 1 && Vector2.DistanceSquared(p[n - 1], p[0]) < 1e-8f) n--;
        if (n < 3) return;
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = p[i];
            var b = p[i + 1 < n ? i + 1 : 0];
            area += a.X * b.Y - a.Y * b.X;
        }
        if (!(MathF.Abs(area) > 1e-6f)) return;
        float sign = area > 0f ? 1f : -1f;
        if (maxX - minX < SmallShape && maxY - minY < SmallShape)
        {
            Fan(p.AsSpan(0, n), color);
            return;
        }

        var ins = inner ??= new Vector2[MaxPoints];
        var outs = outer ??= new Vector2[MaxPoints];
        // Outward normal of the edge ending at each corner, then the mitre at the corner.
        var last = p[n - 1];
        var prevNormal = Normal(last, p[0], sign);
        for (int i = 0; i < n; i++)
        {
            var next = p[i + 1 < n ? i + 1 : 0];
            var normal = Normal(p[i], next, sign);
            float k = MathF.Max(1f + Vector2.Dot(prevNormal, normal), MinMitre);
            var mitre = (prevNormal + normal) * (Half / k);
            ins[i] = p[i] - mitre;
            outs[i] = p[i] + mitre;
            prevNormal = normal;
        }

        var clear = new RlColor(color.R, color.G, color.B, (byte)0);
        Fan(ins.AsSpan(0, n), color);
        QuadBatch.BeginShaded(n);
        for (int i = 0; i < n; i++)
        {
            int j = i + 1 < n ? i + 1 : 0;
            QuadBatch.Vertex(ins[i], color);
            QuadBatch.Vertex(outs[i], clear);
            QuadBatch.Vertex(outs[j], clear);
            QuadBatch.Vertex(ins[j], color);
        }
    }

    /// <summary>
    /// A ring sector between two radii, <paramref name="unit"/> holding the directions of its
    /// segment boundaries (first and last are the ends). Both rims fade; the straight ends of a
    /// sector fade too when <paramref name="closed"/> is false.
    /// </summary>
    public static void Ring(Vector2 center, float innerRadius, float outerRadius, ReadOnlySpan<Vector2> unit, bool closed, RlColor color)
    {
        int segments = unit.Length - 1;
        if (segments < 1) return;
        float width = outerRadius - innerRadius;
        // Thinner than a pixel: a pixel-wide band whose strength carries the width.
        float mid = (innerRadius + outerRadius) * 0.5f;
        byte alpha = color.A;
        if (width < 2f * Half + 1e-3f)
        {
            alpha = (byte)MathF.Round(color.A * Math.Clamp(width, 0f, 1f));
            innerRadius = mid - Half;
            outerRadius = mid + Half;
        }
        var solid = new RlColor(color.R, color.G, color.B, alpha);
        var clear = new RlColor(color.R, color.G, color.B, (byte)0);
        float rIn = innerRadius + Half, rOut = outerRadius - Half;
        float rInFade = MathF.Max(innerRadius - Half, 0f), rOutFade = outerRadius + Half;
        bool core = rOut > rIn;
        if (!core) rIn = rOut = mid;

        QuadBatch.BeginShaded(segments * (core ? 3 : 2) + (closed ? 0 : 2));
        for (int k = 0; k < segments; k++)
        {
            var a = unit[k];
            var b = unit[k + 1];
            if (core)
            {
                QuadBatch.Vertex(center + a * rIn, solid);
                QuadBatch.Vertex(center + a * rOut, solid);
                QuadBatch.Vertex(center + b * rOut, solid);
                QuadBatch.Vertex(center + b * rIn, solid);
            }
            QuadBatch.Vertex(center + a * rOut, solid);
            QuadBatch.Vertex(center + a * rOutFade, clear);
            QuadBatch.Vertex(center + b * rOutFade, clear);
            QuadBatch.Vertex(center + b * rOut, solid);
            QuadBatch.Vertex(center + a * rIn, solid);
            QuadBatch.Vertex(center + a * rInFade, clear);
            QuadBatch.Vertex(center + b * rInFade, clear);
            QuadBatch.Vertex(center + b * rIn, solid);
        }
        if (!closed)
        {
            // The two straight ends: a strip fading outwards along the arc.
            EndFade(center, unit[0], -Tangent(unit[0], unit[1]), rIn, rOut, solid, clear);
            EndFade(center, unit[segments], Tangent(unit[segments - 1], unit[segments]), rIn, rOut, solid, clear);
        }
    }

    /// <summary>A convex polygon as a fan from its first corner, two triangles per quad.</summary>
    private static void Fan(ReadOnlySpan<Vector2> p, RlColor color)
    {
        int n = p.Length;
        QuadBatch.BeginFill((n - 1) / 2, color);
        for (int i = 1; i < n - 1; i += 2)
            QuadBatch.Quad(p[0], p[i], p[i + 1], p[Math.Min(i + 2, n - 1)]);
    }

    private static void EndFade(Vector2 center, Vector2 dir, Vector2 outward, float rIn, float rOut, RlColor solid, RlColor clear)
    {
        var a = center + dir * rIn;
        var b = center + dir * rOut;
        var step = outward * (2f * Half);
        QuadBatch.Vertex(a, solid);
        QuadBatch.Vertex(b, solid);
        QuadBatch.Vertex(b + step, clear);
        QuadBatch.Vertex(a + step, clear);
    }

    /// <summary>Unit vector along the arc from <paramref name="a"/> towards <paramref name="b"/>.</summary>
    private static Vector2 Tangent(Vector2 a, Vector2 b)
    {
        var t = b - a;
        float length = t.Length();
        return length > 0f ? t / length : new Vector2(-a.Y, a.X);
    }

    private static Vector2 Normal(Vector2 a, Vector2 b, float sign)
    {
        var d = b - a;
        float length = d.Length();
        return new Vector2(d.Y, -d.X) * (sign / length);
    }
}
