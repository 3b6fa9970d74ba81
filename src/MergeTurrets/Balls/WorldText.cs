using System.Numerics;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Rendering;

namespace MergeTurrets.Balls;

/// <summary>
/// One line of text in the world, centred on its object and upright, with a soft dark outline so
/// it reads over the board and the balls. Its height is <see cref="Size"/> world units times the
/// object's scale; <see cref="Color"/> (alpha included) can be driven by colour and fade tweens.
/// Drawing allocates nothing, and neither does a new amount given with <see cref="SetText"/>.
/// </summary>
public sealed class WorldText : Renderer, IColorTarget
{
    private TextBuffer shown;

    /// <summary>The text; after <see cref="SetText"/> its string is built when first read.</summary>
    public string Text { get => shown.Text; set => shown.Set(value); }

    /// <summary>The characters shown, without making a string of them.</summary>
    public ReadOnlySpan<char> Chars => shown.Chars;

    /// <summary>Shows a copy of <paramref name="chars"/> in the text's own buffer.</summary>
    public void SetText(ReadOnlySpan<char> chars) => shown.Set(chars);

    public Color Color { get; set; } = Color.White;

    /// <summary>Glyph height at scale 1, in world units.</summary>
    public float Size { get; set; } = 0.3f;

    /// <summary>Colour of the outline; its alpha is multiplied by the text's.</summary>
    public Color OutlineColor { get; set; } = new(0.05f, 0.1f, 0.06f, 0.85f);

    public override void Draw(RenderContext context)
    {
        var text = shown.Chars;
        var color = Color;
        if (text.Length == 0 || color.A <= 0.004f) return;
        var t = Transform;
        var s = t.LossyScale;
        float px = MathF.Floor(context.ToPixels(Size * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y))));
        if (px < 4f) return;
        var g = context.Graphics;
        var p = t.Position;
        var c = context.ToScreen(new Vector2(p.X, p.Y));
        var measured = g.MeasureText(text, px);
        var at = new Vector2(MathF.Round(c.X - measured.X * 0.5f), MathF.Round(c.Y - px * 0.5f));
        float o = MathF.Max(1f, MathF.Round(px * 0.07f));
        var outline = OutlineColor.WithAlpha(OutlineColor.A * color.A);
        g.DrawText(text, at + new Vector2(-o, 0f), px, outline);
        g.DrawText(text, at + new Vector2(o, 0f), px, outline);
        g.DrawText(text, at + new Vector2(0f, -o), px, outline);
        g.DrawText(text, at + new Vector2(0f, o * 1.5f), px, outline);
        g.DrawText(text, at, px, color);
    }
}
