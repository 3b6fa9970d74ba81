using MergeTurrets.Engine.Core;

namespace PelkoGames;

/// <summary>
/// Sends a pooled effect back to its pool when it has played out. The effect's own behaviour
/// calls <see cref="Stopped"/> when its animation ends.
/// </summary>
public sealed class SpawnableParticleSystemHelper : Behaviour
{
    /// <summary>The pool this effect belongs to (set in the scene).</summary>
    public PooleableObject pooleableType;

    public void Stopped()
    {
        var pooler = ObjectPooler.Instance;
        if (pooler is not null) pooler.DeSpawnObject(pooleableType, GameObject);
        else GameObject.SetActive(false);
    }
}
