using MergeTurrets.Engine.Graphics;

namespace MergeTurrets.Engine.UI;

/// <summary>
/// Art painted in code for an <see cref="Image"/> (an icon, a toggle face): told the window rect
/// to fill and the colour to multiply by.
/// </summary>
public interface IUIDrawable
{
    void Draw(IGraphicsBackend graphics, RectF windowRect, Color tint);
}
