namespace MergeTurrets.Engine.Input;

/// <summary>
/// The keyboard keys the game listens to. A host maps its own key codes onto these and reports
/// each one's state before a tick; a key the host does not report is never down.
/// </summary>
public enum Key
{
    Escape,
    Space,
    Enter,
    M,
    S,
    F11,
    F12,
    LeftControl,
    RightControl,
    LeftAlt,
    RightAlt,
    /// <summary>Any key not named here: a host reports it held for the frame in which such a key was pressed.</summary>
    Other,
}
