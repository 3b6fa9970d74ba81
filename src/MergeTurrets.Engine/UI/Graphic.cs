using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;

namespace MergeTurrets.Engine.UI;

/// <summary>
/// Something the canvas paints in an element's rect (an image, a label). It needs a
/// <see cref="UIRect"/> on the same object. A raycast target makes the element hit-testable.
/// Its colour is a colour target, so colour and fade tweens drive UI as they drive shapes.
/// </summary>
public abstract class Graphic : Component, IColorTarget
{
    private bool enabled = true;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer hit tests see this element.</summary>
    public bool RaycastTarget { get; set; } = true;

    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    public override bool IsActiveAndEnabled => enabled && base.IsActiveAndEnabled;

    /// <summary>Paints the graphic in its element's rect.</summary>
    protected internal abstract void Draw(in UIDrawArgs args);
}
