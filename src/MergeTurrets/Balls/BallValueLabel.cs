using System.Numerics;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Rendering;
using PelkoGames;

namespace MergeTurrets.Balls;

/// <summary>
/// The world-space label on a ball: the inflated value in the money format, a unit letter set
/// apart in a smaller size ("1.5" and a small "K"). The amount is written into the label's own
/// characters when it changes, so a new amount costs no string; drawing measures and paints
/// spans of them, upright whatever the ball's spin, and shrinks them to fit inside the ball. The
/// tagged form is built only when <see cref="Text"/> is read.
/// </summary>
public sealed class BallValueLabel : Renderer
{
    public const string SmallTag = "<size=70%>";
    private const float SmallShare = 0.7f;
    private static readonly Color Outline = new(1f, 1f, 1f, 0.55f);

    private TextBuffer shown;
    private int mainLength;
    private string? tagged;

    /// <summary>The label's text as rich text: the number, then the tag and the unit letter if there is one.</summary>
    public string Text
    {
        get
        {
            var chars = shown.Chars;
            if (mainLength >= chars.Length) return shown.Text;
            return tagged ??= string.Concat(chars[..mainLength], SmallTag, chars[mainLength..]);
        }
    }

    public Color Ink { get; set; } = Color.FromHex("1B2233");

    /// <summary>Radius of the ball at local scale 1, in world units: the text fits inside it.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Shows an amount (already inflated).</summary>
    public void SetAmount(double amount)
    {
        Span<char> text = stackalloc char[Utility.BigNumberMaxLength];
        int n = BigNumberText.Write(amount, text);
        if (!shown.Set(text[..n])) return;
        mainLength = n > 1 && !char.IsDigit(text[n - 1]) ? n - 1 : n;
        tagged = null;
    }

    /// <summary>Where and how large the label is painted this frame, in window pixels.</summary>
    internal readonly record struct Placement(float Left, float Top, float Size, float Width, float Outline)
    {
        public RectF Box(float spacing)
        {
            float pad = Size * spacing;
            return new RectF(Left - pad, Top - pad, Width + 2 * pad, Size * 1.1f + 2 * pad);
        }
    }

    public override void Draw(RenderContext context)
    {
        if (!Place(context, out var placement)) return;
        var layer = BallLabelLayer.Active;
        if (layer is not null) layer.Ask(this, placement);
        else Paint(context.Graphics, placement);
    }

    private bool Place(RenderContext context, out Placement placement)
    {
        placement = default;
        var text = shown.Chars;
        if (text.Length == 0) return false;
        var t = Transform;
        var s = t.LossyScale;
        float worldRadius = Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        float r = context.ToPixels(worldRadius);
        if (r < 4f) return false;

        var main = text[..mainLength];
        var unit = text[mainLength..];
        var g = context.Graphics;

        float size = r * 0.92f;
        float width = Width(g, main, unit, size);
        float room = r * 1.55f;
        if (width > room) { size *= room / width; width = room; }
        size = MathF.Max(1f, MathF.Floor(size));
        width = Width(g, main, unit, size);

        var p = t.Position;
        var c = context.ToScreen(new Vector2(p.X, p.Y));
        float left = MathF.Round(c.X - width * 0.5f);
        float top = MathF.Round(c.Y - size * 0.52f);
        float outline = MathF.Max(1f, MathF.Round(size * 0.06f));
        placement = new Placement(left, top, size, width, outline);
        return true;
    }

    internal void Paint(IGraphicsBackend g, in Placement at)
    {
        var text = shown.Chars;
        if (text.Length == 0) return;
        var main = text[..mainLength];
        var unit = text[mainLength..];
        DrawRun(g, main, new Vector2(at.Left, at.Top), at.Size, at.Outline);
        if (!unit.IsEmpty)
        {
            float small = MathF.Max(1f, MathF.Floor(at.Size * SmallShare));
            float x = at.Left + g.MeasureText(main, at.Size).X;
            DrawRun(g, unit, new Vector2(x, at.Top + (at.Size - small) * 0.8f), small, at.Outline);
        }
    }

    /// <summary>The run over a light outline on four sides, so it reads on any ball and on the board behind.</summary>
    private void DrawRun(IGraphicsBackend g, ReadOnlySpan<char> run, Vector2 at, float size, float outline)
    {
        g.DrawText(run, at + new Vector2(0f, outline), size, Outline);
        g.DrawText(run, at + new Vector2(0f, -outline), size, Outline);
        g.DrawText(run, at + new Vector2(outline, 0f), size, Outline);
        g.DrawText(run, at + new Vector2(-outline, 0f), size, Outline);
        g.DrawText(run, at, size, Ink);
    }

    private static float Width(IGraphicsBackend g, ReadOnlySpan<char> main, ReadOnlySpan<char> unit, float size)
    {
        float w = g.MeasureText(main, size).X;
        if (!unit.IsEmpty) w += g.MeasureText(unit, size * SmallShare).X;
        return w;
    }
}
