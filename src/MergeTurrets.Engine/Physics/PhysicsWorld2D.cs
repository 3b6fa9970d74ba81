using MergeTurrets.Engine.Core;

namespace MergeTurrets.Engine.Physics;

/// <summary>The 2D physics of a world. Stepped by <see cref="GameWorld.Tick"/>; contacts that begin
/// during a step are gathered and handed to behaviours after it.</summary>
public sealed class PhysicsWorld2D
{
    private readonly GameWorld world;

    internal PhysicsWorld2D(GameWorld world) { this.world = world; }

    internal void Step(float dt) { _ = world; _ = dt; }

    internal void DispatchContacts() { }

    internal void OnLayerChanged(GameObject go) { _ = go; }
}
