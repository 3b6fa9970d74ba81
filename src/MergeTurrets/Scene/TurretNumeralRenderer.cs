using System.Numerics;
using MergeTurrets.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Rendering;

namespace MergeTurrets.Scene;

/// <summary>
/// The level's numeral across a turret's head, upright and outlined, while the player has chosen
/// "色盲友好": levels then read without telling colours apart. Draws nothing otherwise.
/// </summary>
public sealed class TurretNumeralRenderer : Renderer
{
    public int number = 1;
    /// <summary>Radius of the head the numeral sits on, model units.</summary>
    public float radius = 0.4f;

    private static readonly Color Ink = Color.White;
    private static readonly Color Edge = new(0.05f, 0.06f, 0.1f, 0.9f);

    public override void Draw(RenderContext context)
    {
        if (!PlayerOptions.ColourBlindFriendly) return;
        var t = Transform;
        var scale = t.LossyScale;
        float r = context.ToPixels(radius * 0.5f * (MathF.Abs(scale.X) + MathF.Abs(scale.Y)));
        if (r < 3f) return;
        string label = LevelNumbers.Of(number);
        float size = MathF.Floor(r * (label.Length > 1 ? 1.35f : 1.6f));
        var g = context.Graphics;
        var p = t.Position;
        var at = context.ToScreen(new Vector2(p.X, p.Y)) - g.MeasureText(label, size) * 0.5f;
        at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
        float o = MathF.Max(1f, MathF.Round(size * 0.07f));
        g.DrawText(label, at + new Vector2(o, 0f), size, Edge);
        g.DrawText(label, at + new Vector2(-o, 0f), size, Edge);
        g.DrawText(label, at + new Vector2(0f, o), size, Edge);
        g.DrawText(label, at + new Vector2(0f, -o), size, Edge);
        g.DrawText(label, at, size, Ink);
    }
}

/// <summary>The level numerals as kept strings, so drawing them allocates nothing.</summary>
public static class LevelNumbers
{
    private static readonly string[] Numbers = Make(64);

    public static string Of(int n) => n >= 0 && n < Numbers.Length ? Numbers[n] : "?";

    private static string[] Make(int count)
    {
        var numbers = new string[count];
        for (int i = 0; i < count; i++) numbers[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return numbers;
    }
}
