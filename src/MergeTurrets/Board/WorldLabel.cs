using System.Numerics;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Rendering;

namespace MergeTurrets.Board;

/// <summary>A short text drawn in the world, centred on its object, sized in world units and following the object's scale.</summary>
public sealed class WorldLabel : Renderer
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Letter height at scale 1, in world units.</summary>
    public float Size { get; set; } = 0.6f;
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.55f);

    public override void Draw(RenderContext context)
    {
        if (Text.Length == 0) return;
        var t = Transform;
        var s = t.LossyScale;
        float pixels = context.ToPixels(Size * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)));
        if (pixels < 2f) return;
        var g = context.Graphics;
        var p = t.Position;
        var center = context.ToScreen(new Vector2(p.X, p.Y));
        var size = g.MeasureText(Text, pixels);
        var topLeft = center - size * 0.5f;
        float o = MathF.Max(1f, pixels * 0.06f);
        g.DrawText(Text, topLeft + new Vector2(o, o), pixels, OutlineColor);
        g.DrawText(Text, topLeft, pixels, Color);
    }
}
