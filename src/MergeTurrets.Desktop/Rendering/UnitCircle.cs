using System.Numerics;

namespace MergeTurrets.Desktop.Rendering;

/// <summary>
/// Points on the unit circle for each segment count a full circle or ring may use, worked out
/// once per count: point k is at k * 360 / segments degrees, growing towards +y, and the table
/// closes with point 0 again.
/// </summary>
internal static class UnitCircle
{
    private static readonly Vector2[]?[] tables = new Vector2[]?[ShapeMath.MaxCircleSegments + 1];

    public static Vector2[] Points(int segments)
    {
        segments = Math.Clamp(segments, 3, ShapeMath.MaxCircleSegments);
        var table = tables[segments];
        if (table != null) return table;
        table = new Vector2[segments + 1];
        for (int k = 0; k < segments; k++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * k / segments);
            table[k] = new Vector2(cos, sin);
        }
        table[segments] = table[0];
        tables[segments] = table;
        return table;
    }
}
