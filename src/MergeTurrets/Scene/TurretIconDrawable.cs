using System.Numerics;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;

namespace MergeTurrets.Scene;

/// <summary>
/// A turret of one level seen from above, for the canvas: the same base, head and barrels as
/// the board's model (<see cref="TurretLooks"/>), barrels pointing up, fitted into the rect.
/// </summary>
public sealed class TurretIconDrawable : IUIDrawable
{
    private readonly int level;
    private readonly Color color;
    private readonly Vector2[] corners;

    // Model units: the base reaches 0.86 down and sideways, the barrels up to about 1.1.
    private const float ModelTop = 1.25f;
    private const float ModelBottom = -TurretLooks.BaseRadius - 0.05f;

    public TurretIconDrawable(int level) : this(level, TurretLooks.ColorOf(level)) { }

    /// <summary>The build of <paramref name="level"/> in another colour (the cloner's).</summary>
    public TurretIconDrawable(int level, Color color)
    {
        this.level = level;
        this.color = color;
        corners = TurretLooks.RegularPolygon(TurretLooks.BaseCorners(level), TurretLooks.BaseRadius);
    }

    public int Level => level;

    /// <summary>One icon per level of the looks.</summary>
    public static IUIDrawable[] AllLevels()
    {
        var icons = new IUIDrawable[TurretLooks.LevelCount];
        for (int i = 0; i < icons.Length; i++) icons[i] = new TurretIconDrawable(i);
        return icons;
    }

    public void Draw(IGraphicsBackend g, RectF r, Color tint)
    {
        float unit = MathF.Min(r.Width / (2f * TurretLooks.BaseRadius + 0.1f), r.Height / (ModelTop - ModelBottom));
        if (unit <= 0f) return;
        // The model's origin sits so that its whole height is centred in the rect.
        var origin = new Vector2(r.Center.X, r.Center.Y + (ModelTop + ModelBottom) * 0.5f * unit);
        Fan(g, origin, unit, 1f, TurretLooks.Darker(color, 0.55f) * tint);
        Fan(g, origin, unit, 0.84f, TurretLooks.Darker(color, 0.25f) * tint);

        float length = TurretLooks.BarrelLength(level), width = TurretLooks.BarrelWidth(level);
        for (int i = 0; i < TurretLooks.BarrelCount(level); i++)
        {
            float x = TurretLooks.BarrelOffset(level, i);
            var topLeft = ToWindow(origin, unit, new Vector2(x - width * 0.5f, length));
            g.FillRoundedRect(new RectF(topLeft.X - 0.025f * unit, topLeft.Y - 0.02f * unit, (width + 0.05f) * unit, (length + 0.04f) * unit), 0.04f * unit, TurretLooks.Darker(color, 0.6f) * tint);
            g.FillRoundedRect(new RectF(topLeft.X, topLeft.Y, width * unit, length * unit), 0.03f * unit, TurretLooks.Lighter(color, 0.15f) * tint);
        }

        float head = TurretLooks.HeadRadius(level) * unit;
        g.FillCircle(origin, head + 0.04f * unit, TurretLooks.Darker(color, 0.6f) * tint);
        g.FillCircle(origin, head, color * tint);
        g.FillCircle(new Vector2(origin.X, origin.Y + head * 0.12f), head * 0.55f, TurretLooks.Lighter(color, 0.35f) * tint);
    }

    private static Vector2 ToWindow(Vector2 origin, float unit, Vector2 model) => new(origin.X + model.X * unit, origin.Y - model.Y * unit);

    private void Fan(IGraphicsBackend g, Vector2 origin, float unit, float scale, Color c)
    {
        for (int i = 0; i < corners.Length; i++)
        {
            var a = ToWindow(origin, unit, corners[i] * scale);
            var b = ToWindow(origin, unit, corners[(i + 1) % corners.Length] * scale);
            g.FillTriangle(origin, a, b, c);
        }
    }
}
