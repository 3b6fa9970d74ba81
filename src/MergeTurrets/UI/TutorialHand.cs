using System.Numerics;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;

namespace MergeTurrets.UI;

/// <summary>
/// The tutorial's pointing hand, painted into a square: the index finger straight up with its tip
/// at <see cref="TipX"/> of the width on the top edge (or, turned over, straight down to the bottom edge), the other fingers folded, the thumb out to
/// the left, a sleeve cuff below; light skin with a dark outline so it reads on the board and the
/// merge strip alike.
/// </summary>
public sealed class TutorialHand : IUIDrawable
{
    /// <summary>Where the fingertip is across the square (0 left, 1 right); it touches the top edge.</summary>
    public const float TipX = 0.36f;

    public static readonly TutorialHand Up = new(pointsDown: false);
    public static readonly TutorialHand Down = new(pointsDown: true);

    private readonly bool down;

    private TutorialHand(bool pointsDown) { down = pointsDown; }

    private static readonly Color Skin = Color.FromHex("FFF1E0");
    private static readonly Color Shade = Color.FromHex("F2D3B3");
    private static readonly Color Edge = Color.FromHex("1B1F2B");
    private static readonly Color Cuff = Color.FromHex("3D8BFF");

    public void Draw(IGraphicsBackend g, RectF r, Color tint)
    {
        float s = MathF.Min(r.Width, r.Height);
        var o = new Vector2(r.X + (r.Width - s) * 0.5f, r.Y + (r.Height - s) * 0.5f);
        float line = s * 0.035f;
        // Outline first (each piece grown by the line width), then the fills on top.
        for (int pass = 0; pass < 2; pass++)
        {
            float grow = pass == 0 ? line : 0f;
            var skin = (pass == 0 ? Edge : Skin) * tint;
            var shade = (pass == 0 ? Edge : Shade) * tint;
            Box(g, o, s, 0.28f, 0.86f, 0.80f, 1.00f, 0.04f, grow, (pass == 0 ? Edge : Cuff) * tint);
            // thumb
            Stroke(g, o, s, new Vector2(0.33f, 0.74f), new Vector2(0.12f, 0.54f), 0.16f + grow * 2f / s, skin);
            Box(g, o, s, 0.22f, 0.44f, 0.84f, 0.90f, 0.16f, grow, skin);
            // folded fingers
            Box(g, o, s, 0.45f, 0.37f, 0.61f, 0.62f, 0.08f, grow, shade);
            Box(g, o, s, 0.59f, 0.41f, 0.74f, 0.64f, 0.075f, grow, shade);
            Box(g, o, s, 0.72f, 0.46f, 0.85f, 0.68f, 0.065f, grow, shade);
            // index finger
            Box(g, o, s, TipX - 0.10f, 0.0f, TipX + 0.10f, 0.60f, 0.10f, grow, skin);
        }
        // the nail and the finger's crease
        Box(g, o, s, TipX - 0.055f, 0.04f, TipX + 0.055f, 0.15f, 0.04f, 0f, Shade * tint);
        g.Line(P(o, s, TipX - 0.06f, 0.36f), P(o, s, TipX + 0.06f, 0.36f), line * 0.8f, Shade * tint);
    }

    private Vector2 P(Vector2 o, float s, float x, float y) => new(o.X + x * s, o.Y + (down ? 1f - y : y) * s);

    private void Box(IGraphicsBackend g, Vector2 o, float s, float x0, float y0, float x1, float y1, float radius, float grow, Color color)
    {
        if (down) (y0, y1) = (1f - y1, 1f - y0);
        var rect = new RectF(o.X + x0 * s - grow, o.Y + y0 * s - grow, (x1 - x0) * s + grow * 2f, (y1 - y0) * s + grow * 2f);
        g.FillRoundedRect(rect, radius * s + grow, color);
    }

    private void Stroke(IGraphicsBackend g, Vector2 o, float s, Vector2 a, Vector2 b, float width, Color color)
    {
        var pa = P(o, s, a.X, a.Y);
        var pb = P(o, s, b.X, b.Y);
        g.Line(pa, pb, width * s, color);
        g.FillCircle(pa, width * s * 0.5f, color);
        g.FillCircle(pb, width * s * 0.5f, color);
    }
}
