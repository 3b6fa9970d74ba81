using System.Numerics;
using MergeTurrets.Engine.Graphics;

namespace MergeTurrets.Engine.UI;

/// <summary>What a graphic is told when the canvas draws it.</summary>
public readonly struct UIDrawArgs
{
    internal UIDrawArgs(IGraphicsBackend graphics, Canvas canvas, RectF localRect, RectF windowRect, Vector2 pixelsPerUnit, Color tint)
    {
        Graphics = graphics;
        Canvas = canvas;
        LocalRect = localRect;
        WindowRect = windowRect;
        PixelsPerUnit = pixelsPerUnit;
        Tint = tint;
    }

    public IGraphicsBackend Graphics { get; }
    public Canvas Canvas { get; }
    /// <summary>The element's rect in canvas units before any scale (what layout works in).</summary>
    public RectF LocalRect { get; }
    /// <summary>Where the element lands in window pixels, scales applied.</summary>
    public RectF WindowRect { get; }
    /// <summary>Window pixels per local canvas unit on each axis.</summary>
    public Vector2 PixelsPerUnit { get; }
    /// <summary>Colour multiplier from the ancestors (group alpha, a disabled button's dimming).</summary>
    public Color Tint { get; }
}
