using MergeTurrets.Engine.Core;

namespace MergeTurrets.Engine.Physics;

/// <summary>A shape of an object in the 2D physics world.</summary>
public abstract class Collider2D : Component
{
    /// <summary>A trigger reports overlaps but pushes nothing.</summary>
    public bool IsTrigger { get; set; }
}
