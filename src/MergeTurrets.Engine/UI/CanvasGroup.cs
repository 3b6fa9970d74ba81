using MergeTurrets.Engine.Core;

namespace MergeTurrets.Engine.UI;

/// <summary>Fades an element with everything under it, and can make the whole subtree ignore the pointer.</summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    /// <summary>Multiplies the alpha of every graphic below; 0 hides them.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Buttons below accept presses.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Elements below are seen by hit tests.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
