namespace MergeTurrets.Engine.Input;

/// <summary>The keys the game listens to; <see cref="Other"/> stands for any key not named here.</summary>
public enum Key
{
    Escape, Space, Enter, M, S, F11, F12, LeftAlt, RightAlt, LeftControl, RightControl, Other,
}

/// <summary>
/// The keyboard for the current frame. The host says which keys are held before each tick (and
/// may press a key for one frame, for a press and release quicker than a frame); went-down is
/// derived from the previous frame, as for the pointer.
/// </summary>
public sealed class KeyboardState
{
    private static readonly int Count = Enum.GetValues<Key>().Length;
    private readonly bool[] held = new bool[Count];
    private readonly bool[] previous = new bool[Count];
    private readonly bool[] down = new bool[Count];
    private readonly bool[] tapped = new bool[Count];

    /// <summary>Sets whether a key is held now (the host, before the tick).</summary>
    public void Report(Key key, bool isHeld) => held[(int)key] = isHeld;

    /// <summary>A press that began and ended since the last frame: it counts as going down this frame.</summary>
    public void Tap(Key key) => tapped[(int)key] = true;

    public bool IsHeld(Key key) => held[(int)key];

    /// <summary>The key went down this frame.</summary>
    public bool WentDown(Key key) => down[(int)key];

    /// <summary>Some key (named or not) went down this frame.</summary>
    public bool AnyWentDown { get; private set; }

    public bool Control => IsHeld(Key.LeftControl) || IsHeld(Key.RightControl);
    public bool Alt => IsHeld(Key.LeftAlt) || IsHeld(Key.RightAlt);

    internal void BeginFrame()
    {
        bool any = false;
        for (int i = 0; i < Count; i++)
        {
            down[i] = (held[i] && !previous[i]) || tapped[i];
            previous[i] = held[i];
            tapped[i] = false;
            any |= down[i];
        }
        AnyWentDown = any;
    }
}
