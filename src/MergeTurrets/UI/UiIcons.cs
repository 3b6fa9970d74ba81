/*
 * Draws vector icons from simple filled shapes, with each coordinate and thickness a fraction of
 * one half side, so the same numbers serve a rect of any size. Each Draw first gets a centre and
 * half side from Square, then paints back to front: a later call covers an earlier one, so the
 * order of calls is part of the picture. Colours are multiplied by the caller's tint. The shared
 * static icons keep no state that changes after construction, so one instance can serve several
 * images. The loading mark is the exception: Spinner advances its angle in Update, and Draw only
 * reads it.
 */
using System.Numerics;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;

namespace MergeTurrets.UI;

/// <summary>
/// The screens' icons, painted in code into the rect they are given (square art centred in it):
/// the sound and vibration faces, the gear of the options button, the privacy shield, the video
/// and loading marks of the offer buttons, and the offers' own pictures.
/// </summary>
public static class UiIcons
{
    public static readonly IUIDrawable SoundOn = new Speaker(muted: false);
    public static readonly IUIDrawable SoundOff = new Speaker(muted: true);
    public static readonly IUIDrawable VibrationOn = new Phone(off: false);
    public static readonly IUIDrawable VibrationOff = new Phone(off: true);
    public static readonly IUIDrawable Gear = new GearIcon();
    public static readonly IUIDrawable Shield = new ShieldIcon();
    public static readonly IUIDrawable Video = new VideoIcon();
    public static readonly IUIDrawable DoubleCoins = new CoinsIcon();
    public static readonly IUIDrawable Bolt = new BoltIcon();
    public static readonly IUIDrawable Gift = new GiftIcon();

    /// <summary>
    /// Initialised after the icons above, since static fields run in textual order. That works
    /// because it is read only while drawing; an icon constructor that read it would still see the
    /// default value.
    /// </summary>
    private static readonly Color Cross = Color.FromHex("FF5A5A");

    /// <summary>The largest square centred in the rect, as centre and half side.</summary>
    internal static (Vector2 C, float H) Square(RectF r)
    {
        // The shorter side decides: a rect at (10, 20) sized 100 by 60 gives h = 30 and centre
        // (60, 50), leaving 20 units free at the left and right. The shapes treat smaller Y as up.
        float h = MathF.Min(r.Width, r.Height) * 0.5f;
        return (new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), h);
    }

    private static void Slash(IGraphicsBackend g, Vector2 c, float h, Color tint)
    {
        // Runs from upper left to lower right and stops at 0.8 of the half side, so the thick
        // stroke stays inside the square. Callers draw it last to keep it on top.
        g.Line(c + new Vector2(-h * 0.8f, -h * 0.8f), c + new Vector2(h * 0.8f, h * 0.8f), h * 0.16f, Cross * tint);
    }

    private sealed class Speaker(bool muted) : IUIDrawable
    {
        public void Draw(IGraphicsBackend g, RectF r, Color tint)
        {
            var (c, h) = Square(r);
            var ink = Color.White * tint;
            g.FillRect(new RectF(c.X - h * 0.7f, c.Y - h * 0.25f, h * 0.35f, h * 0.5f), ink);
            // The corners go round the outline in order. The narrow end starts at -0.4h while the
            // box behind it reaches -0.35h, and this overlap hides any seam.
            Span<Vector2> cone = stackalloc Vector2[4]
            {
                new(c.X - h * 0.4f, c.Y - h * 0.25f), new(c.X + h * 0.05f, c.Y - h * 0.65f),
                new(c.X + h * 0.05f, c.Y + h * 0.65f), new(c.X - h * 0.4f, c.Y + h * 0.25f),
            };
            g.FillConvexPolygon(cone, ink);
            // Muted swaps the sound waves for the slash, hence the early return; the phone icon
            // instead keeps its waves under the slash.
            if (muted)
            {
                Slash(g, c, h, tint);
                return;
            }
            var arcCentre = new Vector2(c.X + h * 0.05f, c.Y);
            // Both arcs share the middle of the cone's wide edge as centre and span 100 degrees;
            // the gap between them runs from 0.42h to 0.58h.
            g.FillRing(arcCentre, h * 0.3f, h * 0.42f, -50f, 50f, ink);
            g.FillRing(arcCentre, h * 0.58f, h * 0.7f, -50f, 50f, ink);
        }
    }

    private sealed class Phone(bool off) : IUIDrawable
    {
        public void Draw(IGraphicsBackend g, RectF r, Color tint)
        {
            var (c, h) = Square(r);
            var ink = Color.White * tint;
            g.FillRoundedRect(new RectF(c.X - h * 0.32f, c.Y - h * 0.62f, h * 0.64f, h * 1.24f), h * 0.14f, ink);
            // The dark screen sits inside the white body with margins of 0.1h at the sides, 0.14h
            // above and 0.2h below, which leaves a chin like a phone's.
            g.FillRoundedRect(new RectF(c.X - h * 0.22f, c.Y - h * 0.48f, h * 0.44f, h * 0.9f), h * 0.05f, Color.FromHex("2E3A55") * tint);
            // Runs twice, for -1 (left) and 1 (right), mirroring a three-stroke zigzag. With h =
            // 100 the right one moves between 50 and 62 from the centre, clear of the body's edge
            // at 32.
            for (int side = -1; side <= 1; side += 2)
            {
                float x = c.X + side * h * 0.5f;
                g.Line(new Vector2(x, c.Y - h * 0.35f), new Vector2(x + side * h * 0.12f, c.Y - h * 0.15f), h * 0.08f, ink);
                g.Line(new Vector2(x + side * h * 0.12f, c.Y - h * 0.15f), new Vector2(x, c.Y + h * 0.05f), h * 0.08f, ink);
                g.Line(new Vector2(x, c.Y + h * 0.05f), new Vector2(x + side * h * 0.12f, c.Y + h * 0.25f), h * 0.08f, ink);
            }
            if (off) Slash(g, c, h, tint);
        }
    }

    private sealed class GearIcon : IUIDrawable
    {
        public void Draw(IGraphicsBackend g, RectF r, Color tint)
        {
            var (c, h) = Square(r);
            var ink = Color.White * tint;
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                // Eight teeth, 45 degrees apart. Each starts at 0.45h, inside the ring's band of
                // 0.26h to 0.62h, so it joins the ring without reaching into the hole.
                g.Line(c + d * h * 0.45f, c + d * h * 0.82f, h * 0.26f, ink);
            }
            g.FillRing(c, h * 0.26f, h * 0.62f, 0f, 360f, ink);
        }
    }

    private sealed class ShieldIcon : IUIDrawable
    {
        public void Draw(IGraphicsBackend g, RectF r, Color tint)
        {
            var (c, h) = Square(r);
            Span<Vector2> shield = stackalloc Vector2[6]
            {
                new(c.X, c.Y - h * 0.8f), new(c.X + h * 0.65f, c.Y - h * 0.5f), new(c.X + h * 0.55f, c.Y + h * 0.2f),
                new(c.X, c.Y + h * 0.82f), new(c.X - h * 0.55f, c.Y + h * 0.2f), new(c.X - h * 0.65f, c.Y - h * 0.5f),
            };
            g.FillConvexPolygon(shield, Color.White * tint);
            var mark = Color.FromHex("3FB950") * tint;
            // Two strokes sharing their lower point form the tick.
            g.Line(new Vector2(c.X - h * 0.28f, c.Y), new Vector2(c.X - h * 0.05f, c.Y + h * 0.25f), h * 0.14f, mark);
            g.Line(new Vector2(c.X - h * 0.05f, c.Y + h * 0.25f), new Vector2(c.X + h * 0.32f, c.Y - h * 0.25f), h * 0.14f, mark);
        }
    }

    /// <summary>A film camera with a play mark: "watch a video".</summary>
    private sealed class VideoIcon : IUIDrawable
    {
        public void Draw(IGraphicsBackend g, RectF r, Color tint)
        {
            var (c, h) = Square(r);
            var ink = Color.White * tint;
            g.FillRoundedRect(new RectF(c.X - h * 0.85f, c.Y - h * 0.55f, h * 1.25f, h * 1.1f), h * 0.2f, ink);
            // The lens widens away from the body, which ends at 0.4h; starting at 0.45h leaves a
            // thin gap between them.
            Span<Vector2> lens = stackalloc Vector2[4]
            {
                new(c.X + h * 0.45f, c.Y - h * 0.15f), new(c.X + h * 0.9f, c.Y - h * 0.5f),
                new(c.X + h * 0.9f, c.Y + h * 0.5f), new(c.X + h * 0.45f, c.Y + h * 0.15f),
            };
            g.FillConvexPolygon(lens, ink);
            var play = Color.FromHex("2A8A3A") * tint;
            g.FillTriangle(new Vector2(c.X - h * 0.4f, c.Y - h * 0.3f), new Vector2(c.X + h * 0.15f, c.Y), new Vector2(c.X - h * 0.4f, c.Y + h * 0.3f), play);
        }
    }

    private sealed class CoinsIcon : IUIDrawable
    {
        public void Draw(IGraphicsBackend g, RectF r, Color tint)
        {
            var (c, h) = Square(r);
            var gold = Color.FromHex("F2C14E") * tint;
            var rim = Color.FromHex("C98F1E") * tint;
            // The lower left coin comes first, so the upper right one overlaps it. Each rim disc
            // is 0.1h larger than the gold one over it, which leaves a border.
            for (int i = 0; i < 2; i++)
            {
                var p = c + new Vector2((i == 0 ? -0.25f : 0.25f) * h, (i == 0 ? 0.15f : -0.15f) * h);
                g.FillCircle(p, h * 0.55f, rim);
                g.FillCircle(p, h * 0.45f, gold);
                g.FillRing(p, h * 0.3f, h * 0.36f, 0f, 360f, rim);
            }
        }
    }

    private sealed class BoltIcon : IUIDrawable
    {
        public void Draw(IGraphicsBackend g, RectF r, Color tint)
        {
            var (c, h) = Square(r);
            var ink = Color.FromHex("FFD84A") * tint;
            // A bolt's zigzag outline is not convex, so it is split into two convex pieces. They
            // overlap between -0.1h and 0.1h, which joins them in the middle.
            Span<Vector2> top = stackalloc Vector2[4]
            {
                new(c.X + h * 0.25f, c.Y - h * 0.85f), new(c.X - h * 0.45f, c.Y + h * 0.1f),
                new(c.X + h * 0.05f, c.Y + h * 0.1f), new(c.X + h * 0.3f, c.Y - h * 0.85f),
            };
            g.FillConvexPolygon(top, ink);
            Span<Vector2> bottom = stackalloc Vector2[4]
            {
                new(c.X - h * 0.05f, c.Y - h * 0.1f), new(c.X + h * 0.45f, c.Y - h * 0.1f),
                new(c.X - h * 0.25f, c.Y + h * 0.85f), new(c.X - h * 0.3f, c.Y + h * 0.85f),
            };
            g.FillConvexPolygon(bottom, ink);
        }
    }

    private sealed class GiftIcon : IUIDrawable
    {
        public void Draw(IGraphicsBackend g, RectF r, Color tint)
        {
            var (c, h) = Square(r);
            var box = Color.FromHex("E5534B") * tint;
            var ribbon = Color.FromHex("F2C14E") * tint;
            g.FillRoundedRect(new RectF(c.X - h * 0.7f, c.Y - h * 0.2f, h * 1.4f, h * 0.95f), h * 0.1f, box);
            g.FillRoundedRect(new RectF(c.X - h * 0.8f, c.Y - h * 0.45f, h * 1.6f, h * 0.3f), h * 0.08f, box);
            // Drawn after box and lid so that it crosses both, from the lid's top at -0.45h to the
            // box's bottom at 0.75h. The two bow discs reach down to -0.42h and so touch the lid.
            g.FillRect(new RectF(c.X - h * 0.12f, c.Y - h * 0.45f, h * 0.24f, h * 1.2f), ribbon);
            g.FillCircle(new Vector2(c.X - h * 0.25f, c.Y - h * 0.6f), h * 0.18f, ribbon);
            g.FillCircle(new Vector2(c.X + h * 0.25f, c.Y - h * 0.6f), h * 0.18f, ribbon);
        }
    }
}

/// <summary>A loading mark: a ring with a turning gap, moved on by <see cref="Spinner"/>.</summary>
public sealed class SpinnerIcon : IUIDrawable
{
    /// <summary>
    /// Start of the bright arc in degrees. It belongs to the instance, so images sharing one icon
    /// turn together, and two spinners driving it would add their speeds.
    /// </summary>
    public float Angle { get; set; }

    public void Draw(IGraphicsBackend g, RectF r, Color tint)
    {
        var (c, h) = UiIcons.Square(r);
        g.FillRing(c, h * 0.55f, h * 0.8f, 0f, 360f, Color.White.WithAlpha(0.25f) * tint);
        // A bright 100 degree arc over the faint full ring. The end may pass 360: an angle of 300
        // gives 300 to 400.
        g.FillRing(c, h * 0.55f, h * 0.8f, Angle, Angle + 100f, Color.White * tint);
    }
}

/// <summary>Turns a spinner icon on unscaled time, so it moves while the game is paused.</summary>
public sealed class Spinner : Engine.Core.Behaviour
{
    public SpinnerIcon? icon;
    public float degreesPerSecond = 360f;

    protected override void Update()
    {
        // The remainder keeps the angle from growing without bound: at 350 degrees, a 0.05 second
        // frame at the default speed adds 18 and gives 8. Without an icon nothing happens.
        if (icon is not null) icon.Angle = (icon.Angle + degreesPerSecond * Time.UnscaledDeltaTime) % 360f;
    }
}
