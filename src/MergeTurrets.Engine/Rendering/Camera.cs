using System.Numerics;
using MergeTurrets.Engine.Graphics;

namespace MergeTurrets.Engine.Rendering;

/// <summary>
/// The orthographic camera over the 2D world: world units, y up, mapped onto the viewport so that
/// <see cref="OrthographicSize"/> world units span half the viewport's height.
/// </summary>
public sealed class Camera
{
    private readonly Screen screen;

    public Camera(Screen screen) { this.screen = screen; }

    /// <summary>World point at the centre of the view.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize { get; set; } = 10f;

    public Color BackgroundColor { get; set; } = new(0.08f, 0.09f, 0.13f);

    /// <summary>Window pixels per world unit.</summary>
    public float PixelsPerUnit => screen.Viewport.Height / (2f * OrthographicSize);

    /// <summary>Half the view's width in world units.</summary>
    public float HalfWidth => OrthographicSize * screen.Viewport.Width / screen.Viewport.Height;

    public Vector2 WorldToScreen(Vector2 world)
    {
        var vp = screen.Viewport;
        float ppu = PixelsPerUnit;
        return new Vector2(
            vp.X + vp.Width * 0.5f + (world.X - Position.X) * ppu,
            vp.Y + vp.Height * 0.5f - (world.Y - Position.Y) * ppu);
    }

    public Vector2 ScreenToWorld(Vector2 window)
    {
        var vp = screen.Viewport;
        float ppu = PixelsPerUnit;
        return new Vector2(
            Position.X + (window.X - vp.X - vp.Width * 0.5f) / ppu,
            Position.Y - (window.Y - vp.Y - vp.Height * 0.5f) / ppu);
    }
}
