using System.Numerics;
using MergeTurrets.Engine.Core;

namespace MergeTurrets.Engine.Physics;

/// <summary>
/// One contact that began during a physics step, as handed to a behaviour after the step.
/// The engine reuses one instance for every callback: copy what you need, do not keep it.
/// </summary>
public sealed class Collision2D
{
    /// <summary>The other object's collider.</summary>
    public Collider2D Collider { get; internal set; } = null!;
    /// <summary>This object's collider.</summary>
    public Collider2D OtherCollider { get; internal set; } = null!;
    /// <summary>The other object.</summary>
    public GameObject GameObject => Collider.GameObject;
    /// <summary>The other object's rigidbody, if it has one.</summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>Contact point in world units.</summary>
    public Vector2 Point { get; internal set; }
    /// <summary>Contact normal pointing from the other object towards this one.</summary>
    public Vector2 Normal { get; internal set; }
    /// <summary>Velocity of this body relative to the other at the contact, when it began.</summary>
    public Vector2 RelativeVelocity { get; internal set; }
}
