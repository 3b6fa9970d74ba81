using System.Numerics;
using MergeTurrets.Engine.Graphics;

namespace MergeTurrets.Engine.UI;

/// <summary>The coin drawn for "&lt;sprite=0&gt;": a gold disc with a darker rim and an inner ring.</summary>
public static class CoinIcon
{
    public static readonly Color Rim = new(0.78f, 0.52f, 0.06f);
    public static readonly Color Face = new(1f, 0.80f, 0.18f);
    public static readonly Color Ring = new(0.90f, 0.64f, 0.10f);
    public static readonly Color Shine = new(1f, 0.93f, 0.55f);

    /// <summary>Paints a coin of the given diameter centred on a window point.</summary>
    public static void Draw(IGraphicsBackend g, Vector2 center, float diameter, Color tint)
    {
        float r = diameter * 0.5f;
        if (r <= 0f || tint.A <= 0f) return;
        g.FillCircle(center, r, Rim * tint);
        g.FillCircle(center, r * 0.86f, Face * tint);
        g.FillRing(center, r * 0.56f, r * 0.66f, 0f, 360f, Ring * tint);
        g.FillRing(center, r * 0.70f, r * 0.78f, 200f, 250f, Shine * tint);
    }
}
