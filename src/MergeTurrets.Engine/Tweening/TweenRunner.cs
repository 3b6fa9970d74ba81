using MergeTurrets.Engine.Core;

namespace MergeTurrets.Engine.Tweening;

/// <summary>Advances every running tween once per frame, after the routines.</summary>
public sealed class TweenRunner
{
    private readonly GameWorld world;

    internal TweenRunner(GameWorld world) { this.world = world; }

    internal void Update(float scaledDelta, float unscaledDelta) { _ = world; _ = scaledDelta; _ = unscaledDelta; }
}
