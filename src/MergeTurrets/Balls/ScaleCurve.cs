using System.Numerics;

namespace MergeTurrets.Balls;

/// <summary>
/// A curve through keys (time, value), straight between keys and flat beyond the ends: the
/// ball's normalised value to its share of the scale range.
/// </summary>
public sealed class ScaleCurve
{
    private readonly Vector2[] keys;

    public ScaleCurve(params Vector2[] keys)
    {
        this.keys = keys.Length > 0 ? (Vector2[])keys.Clone() : new[] { Vector2.Zero, Vector2.One };
        Array.Sort(this.keys, static (a, b) => a.X.CompareTo(b.X));
    }

    /// <summary>The straight line from (0, 0) to (1, 1).</summary>
    public static ScaleCurve Linear { get; } = new(Vector2.Zero, Vector2.One);

    public float Evaluate(float time)
    {
        if (float.IsNaN(time)) return keys[0].Y;
        if (time <= keys[0].X) return keys[0].Y;
        for (int i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (time > b.X) continue;
            var a = keys[i - 1];
            float span = b.X - a.X;
            return span <= 0f ? b.Y : a.Y + (b.Y - a.Y) * ((time - a.X) / span);
        }
        return keys[^1].Y;
    }
}
