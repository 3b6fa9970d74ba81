using MergeTurrets.Engine.Graphics;

namespace MergeTurrets.Engine.Rendering;

/// <summary>
/// The window and the portrait view inside it. The game is drawn into a 9:16 viewport centred
/// in the window (letterboxed); every engine coordinate in pixels is a window pixel.
/// </summary>
public sealed class Screen
{
    public const float AspectWidth = 9f;
    public const float AspectHeight = 16f;

    public Screen(int windowWidth, int windowHeight) { SetWindowSize(windowWidth, windowHeight); }

    public int WindowWidth { get; private set; }
    public int WindowHeight { get; private set; }

    /// <summary>The portrait viewport in window pixels.</summary>
    public RectF Viewport { get; private set; }

    /// <summary>Dots per inch the host reports (96 on a plain desktop).</summary>
    public float Dpi { get; set; } = 96f;

    /// <summary>The part of the viewport that nothing covers (notches, banners), in window pixels.</summary>
    public RectF SafeArea { get; set; }

    public void SetWindowSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == WindowWidth && height == WindowHeight) return;
        WindowWidth = width;
        WindowHeight = height;
        float target = AspectWidth / AspectHeight;
        float w = width, h = height;
        if (w / h > target) w = h * target; else h = w / target;
        Viewport = new RectF(MathF.Floor((width - w) * 0.5f), MathF.Floor((height - h) * 0.5f), MathF.Round(w), MathF.Round(h));
        SafeArea = Viewport;
    }
}
