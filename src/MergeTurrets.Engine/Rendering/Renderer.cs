using MergeTurrets.Engine.Core;

namespace MergeTurrets.Engine.Rendering;

/// <summary>
/// A component that paints its object in the world. Active renderers are drawn each frame in
/// rising <see cref="SortingOrder"/>, ties in creation order, before the canvas.
/// </summary>
public abstract class Renderer : Component
{
    private bool enabled = true;

    /// <summary>Where the render system holds this renderer; -1 while it is not drawn.</summary>
    internal int RenderSlot = -1;

    /// <summary>Drawing order: higher is drawn later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>A disabled renderer draws nothing; enabling it again puts it back in the drawing.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsAttached) World.RefreshEngineComponent(this);
        }
    }

    public override bool IsActiveAndEnabled => enabled && base.IsActiveAndEnabled;

    /// <summary>Paints the object; coordinates go through the context's camera.</summary>
    public abstract void Draw(RenderContext context);

    internal override void InternalEnable() => World.Rendering.Add(this);
    internal override void InternalDisable() => World.Rendering.Remove(this);
}
