using System.Numerics;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;

namespace MergeTurrets.UI;

/// <summary>
/// A hollow rounded frame filling its rect, with a faint glow outside: the tutorial's mark around
/// the control to use. Thickness and corner are in window pixels per 100 pixels of the shorter side.
/// </summary>
public sealed class HighlightFrame : IUIDrawable
{
    public static readonly HighlightFrame Gold = new(Color.FromHex("FFD54A"));

    private readonly Color color;

    public HighlightFrame(Color color) { this.color = color; }

    public void Draw(IGraphicsBackend g, RectF r, Color tint)
    {
        float side = MathF.Min(r.Width, r.Height);
        float thick = MathF.Max(3f, side * 0.05f);
        float corner = MathF.Max(thick * 1.5f, side * 0.18f);
        Frame(g, Grow(r, thick * 1.2f), corner + thick * 1.2f, thick * 1.4f, color.WithAlpha(color.A * 0.28f) * tint);
        Frame(g, r, corner, thick, color * tint);
    }

    private static RectF Grow(RectF r, float d) => new(r.X - d, r.Y - d, r.Width + 2f * d, r.Height + 2f * d);

    /// <summary>A frame of width <paramref name="t"/> just inside <paramref name="r"/>, corners of radius <paramref name="c"/>.</summary>
    private static void Frame(IGraphicsBackend g, RectF r, float c, float t, Color color)
    {
        c = MathF.Min(c, MathF.Min(r.Width, r.Height) * 0.5f);
        t = MathF.Min(t, c);
        g.FillRect(new RectF(r.X + c, r.Y, r.Width - 2f * c, t), color);
        g.FillRect(new RectF(r.X + c, r.YMax - t, r.Width - 2f * c, t), color);
        g.FillRect(new RectF(r.X, r.Y + c, t, r.Height - 2f * c), color);
        g.FillRect(new RectF(r.XMax - t, r.Y + c, t, r.Height - 2f * c), color);
        // Window y grows downwards; angles are as the backend draws rings (0 = right, clockwise on screen).
        g.FillRing(new Vector2(r.X + c, r.Y + c), c - t, c, 180f, 270f, color);
        g.FillRing(new Vector2(r.XMax - c, r.Y + c), c - t, c, 270f, 360f, color);
        g.FillRing(new Vector2(r.XMax - c, r.YMax - c), c - t, c, 0f, 90f, color);
        g.FillRing(new Vector2(r.X + c, r.YMax - c), c - t, c, 90f, 180f, color);
    }
}
