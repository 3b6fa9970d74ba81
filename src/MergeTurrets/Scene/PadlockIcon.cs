/*
 * Paints the padlock from the rect's shorter side, shackle first so that the body, drawn later,
 * covers its lower ends, and the keyhole last.
 */
using System.Numerics;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;

namespace MergeTurrets.Scene;

/// <summary>A padlock painted in code: a shackle ring over a rounded body with a keyhole.</summary>
public sealed class PadlockIcon : IUIDrawable
{
    public PadlockIcon(Color body, Color shackle)
    {
        Body = body;
        Shackle = shackle;
    }

    public Color Body { get; }
    public Color Shackle { get; }

    public void Draw(IGraphicsBackend graphics, RectF r, Color tint)
    {
        float size = MathF.Min(r.Width, r.Height);
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float bodyW = size * 0.78f, bodyH = size * 0.56f;
        // Runs from 0.06 of the size above the centre to 0.5 below, so the body ends on the bottom
        // of a square rect.
        var bodyRect = new RectF(c.X - bodyW * 0.5f, c.Y - size * 0.06f, bodyW, bodyH);
        float outer = size * 0.3f, inner = size * 0.19f;
        var shackleCenter = new Vector2(c.X, bodyRect.Y + 1f);
        var shackle = Shackle * tint;
        graphics.FillRing(shackleCenter, inner, outer, 180f, 360f, shackle);
        // The legs start one unit above the ring's centre, overlapping its cut ends so that no gap
        // shows.
        graphics.FillRect(new RectF(c.X - outer, shackleCenter.Y - 1f, outer - inner, size * 0.1f), shackle);
        graphics.FillRect(new RectF(c.X + inner, shackleCenter.Y - 1f, outer - inner, size * 0.1f), shackle);
        graphics.FillRoundedRect(bodyRect, size * 0.1f, Body * tint);
        var hole = new Vector2(c.X, bodyRect.Y + bodyH * 0.42f);
        // Takes only the tint's alpha: the keyhole stays black under a coloured tint but fades
        // with the icon.
        var dark = new Color(0f, 0f, 0f, 0.45f * tint.A);
        graphics.FillCircle(hole, size * 0.07f, dark);
        graphics.FillRect(new RectF(hole.X - size * 0.03f, hole.Y, size * 0.06f, size * 0.14f), dark);
    }
}
