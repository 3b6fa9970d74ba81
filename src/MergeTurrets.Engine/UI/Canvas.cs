using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;

namespace MergeTurrets.Engine.UI;

/// <summary>The portrait user-interface canvas, 660 units wide, drawn over the world.</summary>
public sealed class Canvas
{
    public const float ReferenceWidth = 660f;

    private readonly GameWorld world;

    internal Canvas(GameWorld world) { this.world = world; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale => world.Screen.Viewport.Width / ReferenceWidth;

    /// <summary>Height of the canvas in canvas units.</summary>
    public float Height => world.Screen.Viewport.Height / Scale;

    internal void ProcessInput() { }

    internal void Draw(IGraphicsBackend graphics) { _ = graphics; }
}
