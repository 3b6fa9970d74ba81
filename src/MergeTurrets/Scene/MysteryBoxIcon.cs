/*
 * Paints the box back to front with plain fills, every part placed from the rect's centre as a
 * fraction of one side length, so the icon keeps its proportions in any rect.
 */
using System.Numerics;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;

namespace MergeTurrets.Scene;

/// <summary>The mystery box: a violet gift box with a gold ribbon and a "?" on its front.</summary>
public sealed class MysteryBoxIcon : IUIDrawable
{
    private static readonly Color Box = Color.FromHex("7A4FE0");
    private static readonly Color BoxDark = Color.FromHex("553599");
    private static readonly Color Ribbon = Color.FromHex("F6C344");
    private static readonly Color Mark = Color.FromHex("FFFFFF");

    public void Draw(IGraphicsBackend g, RectF r, Color tint)
    {
        // A 100 by 60 rect gives 48. An empty rect gives 0 and draws nothing.
        float s = MathF.Min(r.Width, r.Height) * 0.8f;
        if (s <= 0f) return;
        var c = r.Center;
        var body = new RectF(c.X - s * 0.42f, c.Y - s * 0.22f, s * 0.84f, s * 0.6f);
        var lid = new RectF(c.X - s * 0.48f, c.Y - s * 0.4f, s * 0.96f, s * 0.22f);
        g.FillRoundedRect(body, s * 0.06f, BoxDark * tint);
        // Inset at the sides and bottom only, which leaves a dark edge there; the lid overlaps the
        // top.
        g.FillRoundedRect(new RectF(body.X + s * 0.03f, body.Y, body.Width - s * 0.06f, body.Height - s * 0.04f), s * 0.05f, Box * tint);
        g.FillRoundedRect(lid, s * 0.05f, Box * tint);
        g.FillRect(new RectF(c.X - s * 0.06f, lid.Y, s * 0.12f, body.YMax - lid.Y), Ribbon * tint);
        g.FillCircle(new Vector2(c.X - s * 0.12f, lid.Y - s * 0.04f), s * 0.09f, Ribbon * tint);
        g.FillCircle(new Vector2(c.X + s * 0.12f, lid.Y - s * 0.04f), s * 0.09f, Ribbon * tint);
        float text = s * 0.34f;
        var size = g.MeasureText("?", text);
        // Centred on the panel right of the ribbon, level with the body's middle.
        g.DrawText("?", new Vector2(c.X + s * 0.22f - size.X * 0.5f, c.Y + s * 0.08f - size.Y * 0.5f), text, Mark * tint);
    }
}
