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

    /// <summary>
    /// A strip kept free under the view (a banner's), as a fraction of the view's height; 0 by
    /// default. The view shrinks so that it and the strip fit the window together.
    /// </summary>
    public float BottomReserve
    {
        get => bottomReserve;
        set => SetReserve(ref bottomReserve, value);
    }

    /// <summary>
    /// A strip kept free above the view (a phone's notch), as a fraction of the view's height; 0 by
    /// default. The view shrinks and moves down so that the strip, it and the bottom strip fit the window.
    /// </summary>
    public float TopReserve
    {
        get => topReserve;
        set => SetReserve(ref topReserve, value);
    }

    // A strip's share of the view's height: 0 to a half, 0 for anything not a number.
    private void SetReserve(ref float reserve, float value)
    {
        float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 0.5f) : 0f;
        if (v == reserve) return;
        reserve = v;
        Layout();
    }

    /// <summary>The strip under the view kept by <see cref="BottomReserve"/>, as wide as the view, in window pixels.</summary>
    public RectF ReservedStrip { get; private set; }

    /// <summary>The strip above the view kept by <see cref="TopReserve"/>, as wide as the view, in window pixels.</summary>
    public RectF TopStrip { get; private set; }

    /// <summary>The view and the strips above and under it: what the canvas may paint.</summary>
    public RectF CanvasArea => new(Viewport.X, TopStrip.Y, Viewport.Width, TopStrip.Height + Viewport.Height + ReservedStrip.Height);

    private float bottomReserve, topReserve;

    public void SetWindowSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == WindowWidth && height == WindowHeight) return;
        WindowWidth = width;
        WindowHeight = height;
        Layout();
    }

    private void Layout()
    {
        float total = 1f + topReserve + bottomReserve;
        float target = AspectWidth / (AspectHeight * total);
        float w = WindowWidth, h = WindowHeight;
        if (w / h > target) w = h * target; else h = w / target;
        float viewHeight = MathF.Round(h / total);
        float topHeight = MathF.Round(viewHeight * topReserve);
        float x = MathF.Floor((WindowWidth - w) * 0.5f), y = MathF.Floor((WindowHeight - h) * 0.5f);
        TopStrip = new RectF(x, y, MathF.Round(w), topHeight);
        Viewport = new RectF(x, y + topHeight, MathF.Round(w), viewHeight);
        ReservedStrip = new RectF(x, y + topHeight + viewHeight, MathF.Round(w), MathF.Max(0f, MathF.Round(h) - topHeight - viewHeight));
        SafeArea = Viewport;
    }
}
