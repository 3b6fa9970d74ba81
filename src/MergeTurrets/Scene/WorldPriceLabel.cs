using System.Numerics;
using MergeTurrets.Board;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Rendering;
using MergeTurrets.Engine.UI;

namespace MergeTurrets.Scene;

/// <summary>
/// A price drawn in the world at its object: the text before "&lt;br&gt;" on one line and, when the
/// text asks for "&lt;sprite=0&gt;", the coin under it. Glyphs are drawn at the window's pixel size, so
/// the label stays sharp at any window size. The text is split when it is set, not while drawing.
/// </summary>
public sealed class WorldPriceLabel : Renderer, IPriceLabel
{
    private string text = "";
    private string firstLine = "";
    private bool coin;

    /// <summary>Glyph height in world units.</summary>
    public float size = 0.26f;
    /// <summary>The coin's diameter as a share of the glyph height (the "&lt;size=120%&gt;").</summary>
    public float coinScale = 1.2f;
    public float lineGap = 0.04f;
    public Color shadow = new(0f, 0f, 0f, 0.45f);

    public Color Ink { get; set; } = Color.White;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (string.Equals(value, text, StringComparison.Ordinal)) return;
            text = value;
            int br = value.IndexOf("<br>", StringComparison.Ordinal);
            string head = br >= 0 ? value.Substring(0, br) : value;
            int tag = head.IndexOf('<');
            firstLine = tag >= 0 ? head.Substring(0, tag) : head;
            coin = value.Contains("<sprite=0>", StringComparison.Ordinal);
        }
    }

    /// <summary>The line of text the label draws (the price without its tags).</summary>
    public string FirstLine => firstLine;

    public override void Draw(RenderContext context)
    {
        var g = context.Graphics;
        var p = Transform.Position;
        var scale = Transform.LossyScale;
        float s = 0.5f * (MathF.Abs(scale.X) + MathF.Abs(scale.Y));
        float px = context.ToPixels(size * s);
        if (px < 2f) return;
        float coinPx = coin ? px * coinScale : 0f;
        float gap = coin ? context.ToPixels(lineGap * s) : 0f;
        var center = context.ToScreen(new Vector2(p.X, p.Y));
        var extent = g.MeasureText(firstLine, px);
        float total = extent.Y + gap + coinPx;
        float top = center.Y - total * 0.5f;
        var at = new Vector2(MathF.Round(center.X - extent.X * 0.5f), MathF.Round(top));
        float lift = MathF.Max(1f, px * 0.06f);
        g.DrawText(firstLine, at + new Vector2(lift, lift), px, shadow);
        g.DrawText(firstLine, at, px, Ink);
        if (coin) CoinIcon.Draw(g, new Vector2(center.X, top + extent.Y + gap + coinPx * 0.5f), coinPx, Color.White);
    }
}
