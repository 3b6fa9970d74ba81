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
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] keysHeld = new bool[KeyCount];
    private readonly bool[] keysHeldBefore = new bool[KeyCount];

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

    /// <summary>Set by the host before each tick: whether the key is held down now.</summary>
    public void ReportKey(Key key, bool held)
    {
        if ((uint)key < (uint)KeyCount) keysHeld[(int)key] = held;
    }

    /// <summary>The key is held down this frame.</summary>
    public bool GetKey(Key key) => (uint)key < (uint)KeyCount && keysHeld[(int)key];

    /// <summary>The key went down this frame (true for exactly one frame per press).</summary>
    public bool GetKeyDown(Key key) => (uint)key < (uint)KeyCount && keysHeld[(int)key] && !keysHeldBefore[(int)key];

    /// <summary>Some key went down this frame (<see cref="Key.Other"/> included): what ends a pause.</summary>
    public bool AnyKeyDown
    {
        get
        {
            for (int i = 0; i < KeyCount; i++)
                if (keysHeld[i] && !keysHeldBefore[i]) return true;
            return false;
        }
    }

    /// <summary>Either Control key is held.</summary>
    public bool Control => GetKey(Key.LeftControl) || GetKey(Key.RightControl);

    /// <summary>Either Alt key is held.</summary>
    public bool Alt => GetKey(Key.LeftAlt) || GetKey(Key.RightAlt);

    /// <summary>Called by the world at the end of each frame: this frame's keys become the previous ones.</summary>
    internal void EndFrame() => Array.Copy(keysHeld, keysHeldBefore, KeyCount);

    internal void BeginFrame()
    {
        PointerDown = current.Held && !previousHeld;
        PointerUp = !current.Held && previousHeld;
        previousHeld = current.Held;
    }
}
