using System.Numerics;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;

namespace MergeTurrets.UI;

/// <summary>The icons of the two timed offers, painted in code.</summary>
public static class OfferIcons
{
    public static readonly IUIDrawable DoubleIncome = new DoubleIncomeIcon();
    public static readonly IUIDrawable DoubleFireRate = new DoubleFireRateIcon();

    private static readonly Color Gold = Color.FromHex("FFD54F");
    private static readonly Color GoldEdge = Color.FromHex("E0A800");
    private static readonly Color GoldInk = Color.FromHex("9A6B00");
    private static readonly Color Steel = Color.FromHex("CFD8E6");
    private static readonly Color SteelDark = Color.FromHex("7D8BA3");
    private static readonly Color Flame = Color.FromHex("FF8A3D");

    private static void Times2(IGraphicsBackend g, Vector2 at, float size, Color tint)
    {
        var text = "×2";
        var m = g.MeasureText(text, size);
        var topLeft = new Vector2(at.X - m.X * 0.5f, at.Y - m.Y * 0.5f);
        g.DrawText(text, topLeft + new Vector2(size * 0.05f, size * 0.06f), size, new Color(0f, 0f, 0f, 0.45f) * tint);
        g.DrawText(text, topLeft, size, Color.White * tint);
    }

    /// <summary>Two stacked coins with "×2".</summary>
    private sealed class DoubleIncomeIcon : IUIDrawable
    {
        public void Draw(IGraphicsBackend g, RectF r, Color tint)
        {
            float s = MathF.Min(r.Width, r.Height); var c = r.Center;
            var back = new Vector2(c.X - s * 0.12f, c.Y - s * 0.1f);
            var front = new Vector2(c.X + s * 0.06f, c.Y + s * 0.04f);
            foreach (var coin in new[] { back, front })
            {
                g.FillCircle(coin, s * 0.3f, GoldEdge * tint);
                g.FillCircle(coin, s * 0.25f, Gold * tint);
            }
            var m = g.MeasureText("$", s * 0.34f);
            g.DrawText("$", new Vector2(front.X - m.X * 0.5f, front.Y - m.Y * 0.5f), s * 0.34f, GoldInk * tint);
            Times2(g, new Vector2(c.X + s * 0.26f, c.Y + s * 0.3f), s * 0.34f, tint);
        }
    }

    /// <summary>A bullet with a flame behind it and "×2".</summary>
    private sealed class DoubleFireRateIcon : IUIDrawable
    {
        public void Draw(IGraphicsBackend g, RectF r, Color tint)
        {
            float s = MathF.Min(r.Width, r.Height); var c = r.Center;
            // flying right, slightly up
            var body = new RectF(c.X - s * 0.22f, c.Y - s * 0.12f, s * 0.34f, s * 0.24f);
            g.FillTriangle(new Vector2(body.X, c.Y - s * 0.1f), new Vector2(body.X, c.Y + s * 0.1f), new Vector2(body.X - s * 0.24f, c.Y), Flame * tint);
            g.FillTriangle(new Vector2(body.X, c.Y - s * 0.05f), new Vector2(body.X, c.Y + s * 0.05f), new Vector2(body.X - s * 0.14f, c.Y), Gold * tint);
            g.FillRoundedRect(body, s * 0.03f, SteelDark * tint);
            g.FillRect(new RectF(body.X + s * 0.02f, body.Y + s * 0.03f, body.Width - s * 0.02f, body.Height - s * 0.06f), Steel * tint);
            g.FillCircle(new Vector2(body.XMax, c.Y), s * 0.12f, Steel * tint);
            g.FillTriangle(new Vector2(body.XMax, c.Y - s * 0.12f), new Vector2(body.XMax, c.Y + s * 0.12f), new Vector2(body.XMax + s * 0.2f, c.Y), Steel * tint);
            Times2(g, new Vector2(c.X + s * 0.26f, c.Y + s * 0.3f), s * 0.34f, tint);
        }
    }
}
