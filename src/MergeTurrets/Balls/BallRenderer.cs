using System.Numerics;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Rendering;

namespace MergeTurrets.Balls;

/// <summary>
/// Paints a ball: a soft shadow, the rim, the body, an inner ring and studs that turn with the
/// ball's spin, a crown of points for the richest, and a fixed highlight. Colours come from the
/// shared <see cref="material"/>, details from the shared <see cref="mesh"/>.
/// </summary>
public sealed class BallRenderer : Renderer
{
    private static readonly Color ShadowColor = new(0f, 0f, 0f, 0.28f);

    public BallMaterial? material;
    public BallMesh? mesh;

    /// <summary>Radius at local scale 1, in world units (the collider's).</summary>
    public float Radius { get; set; } = 0.5f;

    public override void Draw(RenderContext context)
    {
        var m = material;
        if (m is null) return;
        var t = Transform;
        var s = t.LossyScale;
        float worldRadius = Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        float r = context.ToPixels(worldRadius);
        if (r < 0.5f) return;
        var p = t.Position;
        var c = context.ToScreen(new Vector2(p.X, p.Y));
        var g = context.Graphics;

        if (PelkoGames.QualitySettingsHellper.ShowsGlow) g.FillCircle(c + new Vector2(r * 0.06f, r * 0.12f), r * 1.02f, ShadowColor);

        var d = mesh;
        if (d is { Crown: true }) DrawCrown(g, c, r, t.Rotation, m);

        g.FillCircle(c, r, m.Rim);
        g.FillCircle(c, r * 0.84f, m.Body);
        if (d is { InnerRing: true }) g.FillRing(c, r * 0.6f, r * 0.66f, 0f, 360f, m.Rim.WithAlpha(0.45f));
        if (d is { Studs: > 0 })
        {
            // World angles run counter-clockwise; the screen's y points down.
            float baseAngle = t.Rotation * MathF.PI / 180f;
            float step = MathF.PI * 2f / d.Studs;
            for (int i = 0; i < d.Studs; i++)
            {
                float a = baseAngle + i * step;
                var offset = new Vector2(MathF.Cos(a), -MathF.Sin(a)) * (r * 0.92f);
                g.FillCircle(c + offset, r * 0.075f, m.Highlight);
            }
        }
        g.FillCircle(c + new Vector2(-r * 0.34f, -r * 0.36f), r * 0.2f, m.Highlight);
    }

    private static void DrawCrown(IGraphicsBackend g, Vector2 c, float r, float rotation, BallMaterial m)
    {
        const int Points = 10;
        float baseAngle = rotation * MathF.PI / 180f;
        float step = MathF.PI * 2f / Points;
        for (int i = 0; i < Points; i++)
        {
            float a = baseAngle + i * step;
            var dir = new Vector2(MathF.Cos(a), -MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            var tip = c + dir * (r * 1.22f);
            var left = c + dir * (r * 0.9f) + side * (r * 0.16f);
            var right = c + dir * (r * 0.9f) - side * (r * 0.16f);
            g.FillTriangle(tip, right, left, m.Rim);
        }
    }
}
