using System.Numerics;
using MergeTurrets.Engine.Graphics;

namespace MergeTurrets.Engine.Rendering;

/// <summary>What a renderer draws with: the backend and the camera that places world points on it.</summary>
public sealed class RenderContext
{
    internal RenderContext(Camera camera) { Camera = camera; }

    public IGraphicsBackend Graphics { get; internal set; } = new NullGraphicsBackend();
    public Camera Camera { get; }

    public Vector2 ToScreen(Vector2 world) => Camera.WorldToScreen(world);
    /// <summary>A length in world units as window pixels.</summary>
    public float ToPixels(float worldLength) => worldLength * Camera.PixelsPerUnit;
}
