using System.Numerics;
using MergeTurrets.Engine.Graphics;

namespace MergeTurrets.Engine.UI;

/// <summary>
/// How an element's layout space lands on the canvas: a scale then an offset (UI elements do not
/// rotate). Each element's scale acts about its pivot and is passed on to its children.
/// </summary>
internal readonly struct UIAffine
{
    public readonly Vector2 Offset;
    public readonly Vector2 Scale;

    public UIAffine(Vector2 offset, Vector2 scale) { Offset = offset; Scale = scale; }

    public static UIAffine Identity => new(Vector2.Zero, Vector2.One);

    public Vector2 Apply(Vector2 p) => Offset + p * Scale;

    public RectF Apply(RectF r)
    {
        var a = Apply(new Vector2(r.X, r.Y));
        var b = Apply(new Vector2(r.XMax, r.YMax));
        return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>This map after a scale about a point of the layout space.</summary>
    public UIAffine ScaleAbout(Vector2 pivot, Vector2 scale)
    {
        if (scale == Vector2.One) return this;
        return new UIAffine(Offset + pivot * (Vector2.One - scale) * Scale, Scale * scale);
    }
}
