using MergeTurrets.Engine.Core;
using PelkoGames;

namespace MergeTurrets.Scene;

/// <summary>
/// The scene's object pooler and its pool table. Every area adds its kinds here before the
/// pooler wakes: the bullet families with their effects and sounds now; the balls, dollar labels,
/// bills and pop effects join as their areas arrive.
/// </summary>
public static class ScenePools
{
    public static ObjectPooler Create(GameWorld world, Action<PoolableObjectDictionary>? morePools = null)
    {
        var pools = new PoolableObjectDictionary();
        BulletTemplates.AddPools(pools, world);
        morePools?.Invoke(pools);
        return world.CreateObject("ObjectPooler").AddComponent(new ObjectPooler { m_PoolableObjectDictionary = pools });
    }
}
