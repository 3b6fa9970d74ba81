using System.Numerics;

namespace MergeTurrets.Engine.Input;

/// <summary>
/// The primary pointer (mouse button 0 or a touch) as a host reports it for one frame:
/// position in window pixels and whether the button is held. The engine derives down and up.
/// </summary>
public readonly record struct PointerState(Vector2 WindowPosition, bool Held);
