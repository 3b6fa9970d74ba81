/*
 * Paints the increment icons from lines, circles, rings and polygons, with no image assets. The
 * For methods pick a shared drawable from one table, by id or by enum value, and the caller then
 * draws it into any rect. Each Draw works from the rect's centre and a unit s, its shorter side,
 * so the coordinates are fractions of s and y grows downwards. Shapes are laid back to front, and
 * each colour is multiplied by the caller's tint, which lets a whole icon be dimmed or faded.
 */
using System.Numerics;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;
using MergeTurrets.Progression;

namespace MergeTurrets.UI;

/// <summary>
/// The icons of the seven increments, painted in code in white and pale tones so they read on
/// the card's coloured disc: a falling ball, a sleeping coin, a snowflake, a bouncing shot,
/// a bullet with chevrons, a lightning bolt, a ball and its double.
/// </summary>
public static class IncrementIcons
{
    // The two mirror sides of a symmetric mark; one array for every frame the icon is drawn.
    private static readonly float[] BothSides = { -1f, 1f };

    /// <summary>
    /// Indexed by the numeric value of IncrementType, so the order here must match the enum's. The
    /// icons hold no state, which lets one instance serve every card.
    /// </summary>
    private static readonly IUIDrawable[] ByKind =
    {
        new DropSpeedIcon(), new OfflineIncomeIcon(), new StunIcon(), new RicochetIcon(),
        new DamageIcon(), new LightningIcon(), new CloneIcon(),
    };

    /// <summary>The icon of an increment id ("DropSpeed"...); null for an id that names no kind.</summary>
    public static IUIDrawable? For(string? id) =>
        Enum.TryParse(id, out IncrementType t) && (int)t >= 0 && (int)t < ByKind.Length ? ByKind[(int)t] : null;

    /// <summary>
    /// Expects a value that has an entry in the table; one outside it throws. The id overload
    /// checks the range because Enum.TryParse also accepts numbers written as text.
    /// </summary>
    public static IUIDrawable For(IncrementType type) => ByKind[(int)type];

    /// <summary>
    /// These colours are initialised after the table above, so icons must read them while drawing,
    /// not in a constructor or field, where they would still be default.
    /// </summary>
    internal static readonly Color Ink = Color.White;
    internal static readonly Color Shade = new(0f, 0f, 0f, 0.22f);
    internal static readonly Color Gold = Color.FromHex("FFD54F");

    /// <summary>
    /// The shorter side keeps an icon undistorted and inside a rect that is not square: 120 by 80
    /// gives 80.
    /// </summary>
    private static float Size(RectF r) => MathF.Min(r.Width, r.Height);

    private sealed class DropSpeedIcon : IUIDrawable
    {
        public void Draw(IGraphicsBackend g, RectF r, Color tint)
        {
            float s = Size(r); var c = r.Center;
            var ball = new Vector2(c.X, c.Y + s * 0.12f);
            for (int i = 0; i < 3; i++)
            {
                // i - 1 runs -1, 0, 1, giving a left, middle and right streak. The outer two start
                // 0.08 s lower, so the middle one is longest.
                float x = c.X + (i - 1) * s * 0.16f, top = c.Y - s * 0.4f + MathF.Abs(i - 1) * s * 0.08f;
                g.Line(new Vector2(x, top), new Vector2(x, ball.Y - s * 0.2f), s * 0.06f, Ink.WithAlpha(0.7f) * tint);
            }
            // The shadow is the same circle moved down 0.03 s and painted first, so only a thin
            // crescent shows under the ball.
            g.FillCircle(ball + new Vector2(0f, s * 0.03f), s * 0.24f, Shade * tint);
            g.FillCircle(ball, s * 0.24f, Ink * tint);
            g.FillTriangle(new Vector2(c.X - s * 0.14f, c.Y + s * 0.37f), new Vector2(c.X + s * 0.14f, c.Y + s * 0.37f), new Vector2(c.X, c.Y + s * 0.48f), Ink * tint);
        }
    }

    private sealed class OfflineIncomeIcon : IUIDrawable
    {
        public void Draw(IGraphicsBackend g, RectF r, Color tint)
        {
            float s = Size(r); var c = r.Center;
            var coin = new Vector2(c.X + s * 0.08f, c.Y + s * 0.1f);
            g.FillCircle(coin, s * 0.3f, Gold * tint);
            g.FillRing(coin, s * 0.22f, s * 0.26f, 0f, 360f, Color.FromHex("E0A800") * tint);
            // Text is placed by its top left corner, so half the measured size is taken off to
            // centre the sign on the coin.
            var mark = g.MeasureText("$", s * 0.34f);
            g.DrawText("$", new Vector2(coin.X - mark.X * 0.5f, coin.Y - mark.Y * 0.5f), s * 0.34f, Color.FromHex("B07F00") * tint);
            // "Zz": it pays while the game sleeps
            float big = s * 0.32f, small = s * 0.22f;
            g.DrawText("Z", new Vector2(c.X - s * 0.46f, c.Y - s * 0.48f), big, Ink * tint);
            g.DrawText("z", new Vector2(c.X - s * 0.22f, c.Y - s * 0.34f), small, Ink * tint);
        }
    }

    private sealed class StunIcon : IUIDrawable
    {
        public void Draw(IGraphicsBackend g, RectF r, Color tint)
        {
            float s = Size(r); var c = r.Center;
            float arm = s * 0.4f, w = s * 0.07f;
            for (int i = 0; i < 3; i++)
            {
                // Steps of 60 degrees. Each line runs through the centre to both sides, so three
                // lines make six arms.
                float a = MathF.PI / 3f * i;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                g.Line(c - d * arm, c + d * arm, w, Ink * tint);
                foreach (float sign in BothSides)
                {
                    // The barbs start 0.4 * 0.62 = 0.248 s from the centre. They lean outwards by
                    // 0.1 s and sideways by 0.12 s, so they end at 0.348 s along the arm, short of
                    // its tip at 0.4 s.
                    var tip = c + d * arm * 0.62f * sign;
                    var side = new Vector2(-d.Y, d.X);
                    g.Line(tip, tip + (d * sign * 0.5f + side * 0.6f) * s * 0.2f, w * 0.8f, Ink * tint);
                    g.Line(tip, tip + (d * sign * 0.5f - side * 0.6f) * s * 0.2f, w * 0.8f, Ink * tint);
                }
            }
            g.FillCircle(c, s * 0.08f, Ink * tint);
        }
    }

    private sealed class RicochetIcon : IUIDrawable
    {
        public void Draw(IGraphicsBackend g, RectF r, Color tint)
        {
            float s = Size(r); var c = r.Center;
            var a = new Vector2(c.X - s * 0.4f, c.Y + s * 0.3f);
            var b = new Vector2(c.X - s * 0.05f, c.Y - s * 0.25f);
            var d = new Vector2(c.X + s * 0.3f, c.Y + s * 0.18f);
            g.Line(a, b, s * 0.08f, Ink * tint);
            g.Line(b, d, s * 0.08f, Ink * tint);
            // The radius is half the line width, which rounds off the corner where the two strokes
            // meet.
            g.FillCircle(b, s * 0.04f, Ink * tint);
            g.FillTriangle(d + new Vector2(s * 0.14f, s * 0.12f), d + new Vector2(-s * 0.1f, s * 0.1f), d + new Vector2(s * 0.08f, -s * 0.1f), Ink * tint);
            // Angles run clockwise from the right, so 270 is straight up and this arc spans 70
            // degrees to either side of it, capping the bounce point.
            g.FillRing(b + new Vector2(0f, -s * 0.06f), s * 0.1f, s * 0.15f, 200f, 340f, Gold * tint);
            g.FillCircle(new Vector2(c.X + s * 0.3f, c.Y - s * 0.28f), s * 0.1f, Gold * tint);
        }
    }

    private sealed class DamageIcon : IUIDrawable
    {
        public void Draw(IGraphicsBackend g, RectF r, Color tint)
        {
            float s = Size(r); var c = r.Center;
            // a bullet standing up
            var body = new RectF(c.X - s * 0.13f, c.Y - s * 0.12f, s * 0.26f, s * 0.44f);
            g.FillRoundedRect(body, s * 0.04f, Ink * tint);
            // Half the body's width as radius, centred on its top edge, gives the bullet round
            // shoulders beneath the pointed tip.
            g.FillCircle(new Vector2(c.X, body.Y), s * 0.13f, Ink * tint);
            g.FillTriangle(new Vector2(body.X, body.Y), new Vector2(body.XMax, body.Y), new Vector2(c.X, c.Y - s * 0.42f), Ink * tint);
            g.FillRect(new RectF(body.X - s * 0.02f, body.YMax - s * 0.1f, body.Width + s * 0.04f, s * 0.07f), Shade * tint);
            // two chevrons on each side: more damage
            foreach (float side in BothSides)
            {
                float x = c.X + side * s * 0.32f;
                for (int k = 0; k < 2; k++)
                {
                    float y = c.Y - s * 0.02f + k * s * 0.18f;
                    // The two strokes meet at (x, y - 0.03 s) above their outer ends, so the
                    // chevron points up. The second row, k = 1, sits 0.18 s lower.
                    g.Line(new Vector2(x - s * 0.09f, y + s * 0.07f), new Vector2(x, y - s * 0.03f), s * 0.06f, Gold * tint);
                    g.Line(new Vector2(x, y - s * 0.03f), new Vector2(x + s * 0.09f, y + s * 0.07f), s * 0.06f, Gold * tint);
                }
            }
        }
    }

    private sealed class LightningIcon : IUIDrawable
    {
        public void Draw(IGraphicsBackend g, RectF r, Color tint)
        {
            float s = Size(r); var c = r.Center;
            var ink = Gold * tint;
            // A bolt's outline is not convex, so it is filled as two convex quads, both listed in
            // the same turning direction. The stack buffers avoid a heap allocation on every draw.
            Span<Vector2> upper = stackalloc Vector2[]
            {
                new(c.X + s * 0.12f, c.Y - s * 0.46f), new(c.X + s * 0.12f, c.Y - s * 0.04f),
                new(c.X - s * 0.02f, c.Y + s * 0.06f), new(c.X - s * 0.28f, c.Y + s * 0.06f),
            };
            g.FillConvexPolygon(upper, ink);
            Span<Vector2> lower = stackalloc Vector2[]
            {
                new(c.X + s * 0.28f, c.Y - s * 0.06f), new(c.X - s * 0.12f, c.Y + s * 0.46f),
                new(c.X - s * 0.12f, c.Y + s * 0.06f), new(c.X + s * 0.02f, c.Y - s * 0.06f),
            };
            g.FillConvexPolygon(lower, ink);
            // The slanted inner edges of the two halves do not touch; this block fills the gap
            // between them.
            g.FillRect(new RectF(c.X - s * 0.12f, c.Y - s * 0.06f, s * 0.24f, s * 0.12f), ink);
        }
    }

    private sealed class CloneIcon : IUIDrawable
    {
        public void Draw(IGraphicsBackend g, RectF r, Color tint)
        {
            float s = Size(r); var c = r.Center;
            // The copy sits up and to the right, half transparent, and is painted first so that
            // the solid ball overlaps it.
            var back = new Vector2(c.X + s * 0.14f, c.Y - s * 0.12f);
            var front = new Vector2(c.X - s * 0.12f, c.Y + s * 0.12f);
            g.FillCircle(back, s * 0.24f, Ink.WithAlpha(0.55f) * tint);
            g.FillCircle(front + new Vector2(0f, s * 0.03f), s * 0.26f, Shade * tint);
            g.FillCircle(front, s * 0.26f, Ink * tint);
            // Two crossed strokes form a plus on the front ball.
            g.Line(new Vector2(front.X - s * 0.1f, front.Y), new Vector2(front.X + s * 0.1f, front.Y), s * 0.06f, Gold * tint);
            g.Line(new Vector2(front.X, front.Y - s * 0.1f), new Vector2(front.X, front.Y + s * 0.1f), s * 0.06f, Gold * tint);
        }
    }
}
