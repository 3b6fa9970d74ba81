/*
 * Paints the two offer icons from circles, triangles, rectangles and text. Each Draw takes the
 * shorter side of its rectangle as the unit s and places everything as a fraction of s around the
 * centre, so an icon scales freely and stays undistorted in an oblong frame. Later shapes cover
 * earlier ones, which makes the order of calls part of the picture; Times2 comes last in both.
 * Every colour is multiplied by the caller's tint.
 */
using System.Numerics;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;

namespace MergeTurrets.UI;

/// <summary>The icons of the two timed offers, painted in code.</summary>
public static class OfferIcons
{
    /// <summary>
    /// Static fields are initialised from top to bottom, so these are created before the colours
    /// below have values. That works because the colours are read only in Draw; a constructor
    /// reading them would get defaults.
    /// </summary>
    public static readonly IUIDrawable DoubleIncome = new DoubleIncomeIcon();
    public static readonly IUIDrawable DoubleFireRate = new DoubleFireRateIcon();

    private static readonly Color Gold = Color.FromHex("FFD54F");
    private static readonly Color GoldEdge = Color.FromHex("E0A800");
    private static readonly Color GoldInk = Color.FromHex("9A6B00");
    private static readonly Color Steel = Color.FromHex("CFD8E6");
    private static readonly Color SteelDark = Color.FromHex("7D8BA3");
    private static readonly Color Flame = Color.FromHex("FF8A3D");
    private static readonly Color PillRed = Color.FromHex("C62828");

    /// <summary>"×2" in white on a dark pill, so it reads on any background.</summary>
    private static void Times2(IGraphicsBackend g, Vector2 at, float size, Color tint)
    {
        var text = "×2";
        // Measured first because the pill's width follows the text: 0.22 of the size is added on
        // each side. At size 26 the pill is 29.12 high.
        var m = g.MeasureText(text, size);
        var pill = new RectF(at.X - m.X * 0.5f - size * 0.22f, at.Y - size * 0.56f, m.X + size * 0.44f, size * 1.12f);
        g.FillRoundedRect(pill, size * 0.5f, PillRed * tint);
        g.DrawText(text, new Vector2(at.X - m.X * 0.5f, at.Y - m.Y * 0.5f), size, Color.White * tint);
    }

    /// <summary>Two coins, one over the other, with "×2".</summary>
    private sealed class DoubleIncomeIcon : IUIDrawable
    {
        public void Draw(IGraphicsBackend g, RectF r, Color tint)
        {
            float s = MathF.Min(r.Width, r.Height); var c = r.Center;
            var back = new Vector2(c.X - s * 0.14f, c.Y - s * 0.12f);
            var front = new Vector2(c.X + s * 0.06f, c.Y + s * 0.02f);
            // Painted on every frame the offer shows: no array of the two coins, no allocation.
            Coin(g, back, s, tint);
            Coin(g, front, s, tint);
            var m = g.MeasureText("$", s * 0.36f);
            // Centred on the front coin and drawn after it, with half the measured text size taken
            // off because DrawText gets the text's corner.
            g.DrawText("$", new Vector2(front.X - m.X * 0.5f, front.Y - m.Y * 0.5f), s * 0.36f, GoldInk * tint);
            Times2(g, new Vector2(c.X + s * 0.3f, c.Y + s * 0.36f), s * 0.26f, tint);
        }
    }

    /// <summary>
    /// The darker disc shows only as a rim around the lighter one: at s = 100 the radii are 32 and
    /// 26, leaving 6.
    /// </summary>
    private static void Coin(IGraphicsBackend g, Vector2 at, float s, Color tint)
    {
        g.FillCircle(at, s * 0.32f, GoldEdge * tint);
        g.FillCircle(at, s * 0.26f, Gold * tint);
    }

    /// <summary>A bullet with a flame behind it and "×2".</summary>
    private sealed class DoubleFireRateIcon : IUIDrawable
    {
        public void Draw(IGraphicsBackend g, RectF r, Color tint)
        {
            float s = MathF.Min(r.Width, r.Height); var c = r.Center;
            float y = c.Y - s * 0.08f, half = s * 0.16f;
            // At s = 100 the case runs from 20 left of the centre to 18 right of it and is 32
            // high; flame, shading and tip are all placed from this rectangle.
            var body = new RectF(c.X - s * 0.2f, y - half, s * 0.38f, half * 2f);
            // The flame's base is narrower than the case and its tip reaches 0.3 s behind it,
            // which is exactly the left edge of a square icon. The gold core repeats the shape
            // smaller.
            g.FillTriangle(new Vector2(body.X, y - half * 0.8f), new Vector2(body.X, y + half * 0.8f), new Vector2(body.X - s * 0.3f, y), Flame * tint);
            g.FillTriangle(new Vector2(body.X, y - half * 0.4f), new Vector2(body.X, y + half * 0.4f), new Vector2(body.X - s * 0.17f, y), Gold * tint);
            g.FillRoundedRect(body, s * 0.04f, SteelDark * tint);
            // Inset on the left, top and bottom but flush on the right, so the dark outline does
            // not cut between case and tip.
            g.FillRect(new RectF(body.X + s * 0.03f, body.Y + s * 0.04f, body.Width - s * 0.03f, body.Height - s * 0.08f), Steel * tint);
            // The circle has the case's half height as radius, so it joins without a step and
            // rounds the shoulders of the triangle that forms the point.
            g.FillCircle(new Vector2(body.XMax, y), half, Steel * tint);
            g.FillTriangle(new Vector2(body.XMax, y - half), new Vector2(body.XMax, y + half), new Vector2(body.XMax + s * 0.24f, y), Steel * tint);
            Times2(g, new Vector2(c.X + s * 0.3f, c.Y + s * 0.36f), s * 0.26f, tint);
        }
    }
}
