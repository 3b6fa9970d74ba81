using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Services;

namespace MergeTurrets.Engine.UI;

/// <summary>
/// A pressable element. A click is the pointer going down and coming up over the same button;
/// while held over it the button shrinks a little. A button that is not interactable (or sits
/// under a non-interactable group) ignores presses and is drawn dimmed; a disabled or inactive
/// one receives nothing. The button is hit through any raycast target in its element or below it.
/// </summary>
public sealed class Button : Component
{
    private bool enabled = true;

    /// <summary>Raised on each click, at the start of the frame, before physics and per-frame callbacks.</summary>
    public event Action? onClick;

    /// <summary>
    /// Raised when the pointer goes down on this button while it is shown but not interactable
    /// (a price not covered, say), so the game can say why nothing happens. Not raised when a
    /// group above it turns interaction off (a popup in front).
    /// </summary>
    public event Action? onRefusedClick;

    public bool Interactable { get; set; } = true;

    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    public override bool IsActiveAndEnabled => enabled && base.IsActiveAndEnabled;

    /// <summary>Scale of the element while it is held.</summary>
    public float PressedScale { get; set; } = 0.94f;

    /// <summary>Colour multiplier of the element and its children while not interactable.</summary>
    public Color DisabledTint { get; set; } = new(0.62f, 0.62f, 0.62f, 1f);

    /// <summary>The pointer went down on this button and is still held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable, enabled, active, and not under a group that turns interaction off.</summary>
    public bool IsInteractableNow
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var group = t.GameObject.GetComponent<CanvasGroup>();
                if (group is not null && !group.Interactable) return false;
            }
            return true;
        }
    }

    /// <summary>Raises <see cref="onClick"/>; a listener that fails is logged and the others still run.</summary>
    public void Click()
    {
        var handlers = onClick;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Error($"click handler of {GameObject.Name} failed: {e}"); }
        }
    }

    /// <summary>Shown, enabled and only its own flag keeps it from being pressed.</summary>
    internal bool RefusesPressNow
    {
        get
        {
            if (Interactable || !IsActiveAndEnabled) return false;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var group = t.GameObject.GetComponent<CanvasGroup>();
                if (group is not null && !group.Interactable) return false;
            }
            return true;
        }
    }

    internal void RefuseClick()
    {
        var handlers = onRefusedClick;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Error($"refused-click handler of {GameObject.Name} failed: {e}"); }
        }
    }

    /// <summary>Drops every click listener.</summary>
    public void RemoveAllListeners() => onClick = null;

    internal override void InternalDisable()
    {
        if (IsPressed) World.Canvas.CancelPress(this);
    }
}
