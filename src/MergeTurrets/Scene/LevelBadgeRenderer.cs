using System.Numerics;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Rendering;

namespace MergeTurrets.Scene;

/// <summary>
/// A round badge with a number, drawn at its object in the world: the level + 1 of a turret
/// model. It follows its object's scale, so it grows in and shrinks away with the model.
/// </summary>
public sealed class LevelBadgeRenderer : Renderer
{
    private static readonly string[] Numbers = MakeNumbers(32);

    public int number = 1;
    public float radius = 0.24f;
    public Color fill = Color.FromHex("1B2233");
    public Color ring = Color.White;
    public Color text = Color.White;

    public override void Draw(RenderContext context)
    {
        var t = Transform;
        var scale = t.LossyScale;
        float s = 0.5f * (MathF.Abs(scale.X) + MathF.Abs(scale.Y));
        float r = context.ToPixels(radius * s);
        if (r < 1f) return;
        var p = t.Position;
        var center = context.ToScreen(new Vector2(p.X, p.Y));
        var g = context.Graphics;
        g.FillCircle(center, r, ring);
        g.FillCircle(center, r * 0.8f, fill);
        string label = number >= 0 && number < Numbers.Length ? Numbers[number] : "?";
        float size = r * (label.Length > 1 ? 1.15f : 1.3f);
        var extent = g.MeasureText(label, size);
        g.DrawText(label, center - extent * 0.5f, size, text);
    }

    private static string[] MakeNumbers(int count)
    {
        var numbers = new string[count];
        for (int i = 0; i < count; i++) numbers[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return numbers;
    }
}
