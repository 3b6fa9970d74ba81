using System.Numerics;
using MergeTurrets.Engine.Graphics;

namespace MergeTurrets.Engine.UI;

/// <summary>
/// A coloured shape in its element's rect: a rect, a rounded rect, a disc or a ring, with an
/// optional outline, partly shown by <see cref="FillAmount"/> (horizontal, vertical or radial).
/// When <see cref="Drawable"/> is set, that art is painted instead of the shape.
/// </summary>
public sealed class Image : Graphic
{
    private const float StartAngle = -90f; // the top, in the backend's clockwise degrees
    private readonly Vector2[] sector = new Vector2[8];
    private float fillAmount = 1f;

    public ImageStyle Style { get; set; } = ImageStyle.Rect;
    /// <summary>Corner radius of a rounded rect, in canvas units.</summary>
    public float CornerRadius { get; set; } = 12f;
    /// <summary>Width of a ring, in canvas units.</summary>
    public float RingThickness { get; set; } = 8f;

    /// <summary>Outline width in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;

    public FillMethod FillMethod { get; set; } = FillMethod.None;
    /// <summary>Share of the shape shown, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
    /// <summary>Radial fill direction seen on screen.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Art painted in code instead of the shape (an icon); tinted by <see cref="Graphic.Color"/>.</summary>
    public IUIDrawable? Drawable { get; set; }

    protected internal override void Draw(in UIDrawArgs args)
    {
        var color = Color * args.Tint;
        var g = args.Graphics;
        var r = args.WindowRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        if (Drawable is not null)
        {
            if (color.A > 0f) Drawable.Draw(g, r, color);
            return;
        }
        float ppu = MathF.Min(args.PixelsPerUnit.X, args.PixelsPerUnit.Y);
        float outline = OutlineWidth * ppu;
        var outlineColor = OutlineColor * args.Tint;

        if (FillMethod == FillMethod.Radial360)
        {
            if (fillAmount <= 0f) return;
            DrawRadial(g, r, ppu, color);
            return;
        }

        var shown = r;
        if (FillMethod == FillMethod.Horizontal) shown = new RectF(r.X, r.Y, r.Width * fillAmount, r.Height);
        else if (FillMethod == FillMethod.Vertical) shown = new RectF(r.X, r.YMax - r.Height * fillAmount, r.Width, r.Height * fillAmount);
        if (FillMethod != FillMethod.None && fillAmount <= 0f) return;

        switch (Style)
        {
            case ImageStyle.Rect:
                if (color.A > 0f) g.FillRect(shown, color);
                if (outline > 0f && outlineColor.A > 0f) StrokeRect(g, r, outline, outlineColor);
                break;
            case ImageStyle.RoundedRect:
            {
                float radius = MathF.Min(CornerRadius * ppu, MathF.Min(shown.Width, shown.Height) * 0.5f);
                if (outline > 0f && outlineColor.A > 0f)
                {
                    var outer = new RectF(shown.X - outline, shown.Y - outline, shown.Width + 2f * outline, shown.Height + 2f * outline);
                    g.FillRoundedRect(outer, radius + outline, outlineColor);
                }
                if (color.A > 0f) g.FillRoundedRect(shown, radius, color);
                break;
            }
            case ImageStyle.Circle:
            {
                var c = r.Center;
                float radius = MathF.Min(r.Width, r.Height) * 0.5f;
                if (color.A > 0f) g.FillCircle(c, radius, color);
                if (outline > 0f && outlineColor.A > 0f) g.FillRing(c, radius - outline, radius, 0f, 360f, outlineColor);
                break;
            }
            case ImageStyle.Ring:
            {
                var c = r.Center;
                float outer = MathF.Min(r.Width, r.Height) * 0.5f;
                float inner = MathF.Max(0f, outer - RingThickness * ppu);
                if (color.A > 0f) g.FillRing(c, inner, outer, 0f, 360f, color);
                if (outline > 0f && outlineColor.A > 0f)
                {
                    g.FillRing(c, outer - outline, outer, 0f, 360f, outlineColor);
                    if (inner > 0f) g.FillRing(c, inner, inner + outline, 0f, 360f, outlineColor);
                }
                break;
            }
        }
    }

    private void DrawRadial(IGraphicsBackend g, RectF r, float ppu, Color color)
    {
        float sweep = 360f * fillAmount;
        float from = FillClockwise ? StartAngle : StartAngle - sweep;
        float to = from + sweep;
        var c = r.Center;
        switch (Style)
        {
            case ImageStyle.Circle:
                g.FillRing(c, 0f, MathF.Min(r.Width, r.Height) * 0.5f, from, to, color);
                break;
            case ImageStyle.Ring:
            {
                float outer = MathF.Min(r.Width, r.Height) * 0.5f;
                g.FillRing(c, MathF.Max(0f, outer - RingThickness * ppu), outer, from, to, color);
                break;
            }
            default:
                FillRectSector(g, r, from, to, color);
                break;
        }
    }

    /// <summary>A pie sector of a rect, cut along the rect's edges, painted as a fan of triangles.</summary>
    private void FillRectSector(IGraphicsBackend g, RectF r, float from, float to, Color color)
    {
        var c = r.Center;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        // Corner angles in screen degrees (y down): bottom-right, bottom-left, top-left, top-right.
        float cornerBR = MathF.Atan2(hh, hw) * 180f / MathF.PI;
        int n = 0;
        sector[n++] = EdgePoint(c, hw, hh, from);
        float a = from;
        while (n < sector.Length - 1)
        {
            // The next corner after angle a.
            float next = NextCorner(a, cornerBR);
            if (next >= to) break;
            sector[n++] = EdgePoint(c, hw, hh, next);
            a = next;
        }
        sector[n++] = EdgePoint(c, hw, hh, to);
        for (int i = 0; i + 1 < n; i++) g.FillTriangle(c, sector[i], sector[i + 1], color);
    }

    private static float NextCorner(float angle, float cornerBR)
    {
        // Corners repeat every 360 degrees at cornerBR, 180 - cornerBR, 180 + cornerBR, 360 - cornerBR.
        float best = float.MaxValue;
        float baseTurn = MathF.Floor(angle / 360f) * 360f;
        for (int turn = 0; turn < 2; turn++)
        {
            float t = baseTurn + turn * 360f;
            Consider(t + cornerBR);
            Consider(t + 180f - cornerBR);
            Consider(t + 180f + cornerBR);
            Consider(t + 360f - cornerBR);
        }
        return best;

        void Consider(float v) { if (v > angle + 1e-4f && v < best) best = v; }
    }

    private static Vector2 EdgePoint(Vector2 c, float hw, float hh, float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y);
        return c + d * MathF.Min(tx, ty);
    }

    private static void StrokeRect(IGraphicsBackend g, RectF r, float w, Color color)
    {
        g.FillRect(new RectF(r.X, r.Y, r.Width, w), color);
        g.FillRect(new RectF(r.X, r.YMax - w, r.Width, w), color);
        g.FillRect(new RectF(r.X, r.Y + w, w, r.Height - 2f * w), color);
        g.FillRect(new RectF(r.XMax - w, r.Y + w, w, r.Height - 2f * w), color);
    }
}
