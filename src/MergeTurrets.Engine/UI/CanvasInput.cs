using MergeTurrets.Engine.Core;

namespace MergeTurrets.Engine.UI;

// The pointer on the canvas: presses, clicks and whether the UI holds the pointer this frame.
public sealed partial class Canvas
{
    private readonly List<UIRect> inputHits = new();
    private Button? pressed;
    private bool pressOnUI;

    /// <summary>
    /// The current press began on a UI element (from the frame it went down to the frame it came
    /// up, both included): the board ignores it.
    /// </summary>
    public bool PointerCapturedByUI { get; private set; }

    /// <summary>
    /// The topmost element hit when the current press went down (null when it began off the UI).
    /// A drag that may start on UI (a turret in a merge place) looks here rather than at
    /// <see cref="PointerCapturedByUI"/> alone.
    /// </summary>
    public UIRect? PressedElement { get; private set; }

    /// <summary>The button held down now, if any.</summary>
    public Button? PressedButton => pressed;

    /// <summary>Runs at the start of each frame, after the pointer's flags are derived.</summary>
    internal void ProcessInput()
    {
        ApplyLayouts();
        var input = world.Input;
        if (input.PointerDown)
        {
            CancelPress(pressed);
            RaycastAll(input.PointerPosition, inputHits);
            pressOnUI = inputHits.Count > 0;
            PressedElement = pressOnUI ? inputHits[0] : null;
            var b = pressOnUI ? ButtonOf(inputHits[0]) : null;
            if (b is not null && b.IsInteractableNow)
            {
                pressed = b;
                b.IsPressed = true;
            }
            else if (b is not null && b.RefusesPressNow) b.RefuseClick();
        }

        if (pressed is not null && !pressed.IsInteractableNow) CancelPress(pressed);

        if (pressed is not null && input.PointerHeld)
        {
            bool over = IsOver(pressed, input.PointerPosition);
            var rect = pressed.GetComponent<UIRect>();
            if (rect is not null) rect.PressScale = over ? pressed.PressedScale : 1f;
        }

        PointerCapturedByUI = pressOnUI && (input.PointerHeld || input.PointerUp);

        if (input.PointerUp)
        {
            var b = pressed;
            bool click = b is not null && IsOver(b, input.PointerPosition);
            CancelPress(b);
            if (click) b!.Click();
        }
        if (!input.PointerHeld && !input.PointerUp) { pressOnUI = false; PressedElement = null; }
    }

    /// <summary>Whether the topmost hit under a window point belongs to the button.</summary>
    private bool IsOver(Button b, System.Numerics.Vector2 windowPosition)
    {
        RaycastAll(windowPosition, inputHits);
        return inputHits.Count > 0 && ButtonOf(inputHits[0]) == b;
    }

    /// <summary>The nearest enabled button at the hit element or above it.</summary>
    private static Button? ButtonOf(UIRect hit)
    {
        for (Transform? t = hit.Transform; t is not null; t = t.Parent)
        {
            var b = t.GameObject.GetComponent<Button>();
            if (b is not null && b.IsActiveAndEnabled) return b;
        }
        return null;
    }

    internal void CancelPress(Button? b)
    {
        if (b is null) return;
        b.IsPressed = false;
        if (!b.IsDestroyed)
        {
            var rect = b.GameObject.GetComponent<UIRect>();
            if (rect is not null) rect.PressScale = 1f;
        }
        if (pressed == b) pressed = null;
    }
}
