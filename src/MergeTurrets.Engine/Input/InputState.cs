using System.Numerics;
using MergeTurrets.Engine.Rendering;

namespace MergeTurrets.Engine.Input;

/// <summary>
/// The primary pointer for the current frame. The host reports position and button state before
/// each tick; went-down and went-up are derived from the previous frame's state.
/// </summary>
public sealed class InputState
{
    private readonly Camera camera;
    private PointerState current;
    private bool previousHeld;

    internal InputState(Camera camera) { this.camera = camera; }

    /// <summary>Pointer position in window pixels (y down).</summary>
    public Vector2 PointerPosition => current.WindowPosition;
    public bool PointerHeld => current.Held;
    /// <summary>The button went down this frame.</summary>
    public bool PointerDown { get; private set; }
    /// <summary>The button went up this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>The pointer in world units, through the main camera.</summary>
    public Vector2 PointerWorldPosition => camera.ScreenToWorld(current.WindowPosition);

    /// <summary>Set by the host before each tick.</summary>
    public void Report(PointerState state) => current = state;

    /// <summary>The keyboard, reported by the host like the pointer.</summary>
    public KeyboardState Keys { get; } = new();

    internal void BeginFrame()
    {
        Keys.BeginFrame();
        PointerDown = current.Held && !previousHeld;
        PointerUp = !current.Held && previousHeld;
        previousHeld = current.Held;
    }
}
