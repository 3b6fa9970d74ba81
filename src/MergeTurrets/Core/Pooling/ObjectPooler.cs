using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Services;

namespace PelkoGames;

/// <summary>
/// Hands out and takes back pooled copies by kind. One pooler is registered at a time: a later
/// one (a reloaded scene's) destroys the registered one's object and builds fresh pools. The
/// registered pooler survives scene loads. Set <see cref="m_PoolableObjectDictionary"/> before the
/// pooler wakes: in the scene's template, or with an initializer passed to AddComponent.
/// </summary>
public sealed class ObjectPooler : Behaviour
{
    /// <summary>The registered pooler, or null.</summary>
    public static ObjectPooler? Instance { get; private set; }

    /// <summary>Which kinds this scene pools, with each pool's settings (scene data).</summary>
    public PoolableObjectDictionary m_PoolableObjectDictionary = new();

    private readonly HashSet<PooleableObject> reportedMissing = new();
    /// <summary>The hub whose level events this pooler listens to, for the unsubscription.</summary>
    private EventManager? subscribedHub;

    protected override void Awake()
    {
        var previous = Instance;
        if (previous is not null && previous != this && !previous.IsDestroyed)
            previous.World.Destroy(previous.GameObject);
        Instance = this;
        World.DontDestroyOnLoad(GameObject);
        SetUpPools();
    }

    protected override void Start()
    {
        var hub = EventManager.Instance;
        if (hub is null) return;
        hub.OnLevelRestart += ClearPools;
        hub.OnLevelAdvance += ClearPools;
        subscribedHub = hub;
    }

    protected override void OnDestroy()
    {
        var hub = subscribedHub;
        if (hub is not null)
        {
            hub.OnLevelRestart -= ClearPools;
            hub.OnLevelAdvance -= ClearPools;
            subscribedHub = null;
        }
        if (Instance == this) Instance = null;
    }

    private void SetUpPools()
    {
        foreach (var entry in m_PoolableObjectDictionary)
        {
            var holder = GameObject.CreateChild(entry.Key.ToString());
            entry.Value.InitializePool(holder);
        }
    }

    /// <summary>
    /// A copy of <paramref name="kind"/> at the position and rotation, active. Null (logged once per
    /// kind) when this scene has no pool for the kind.
    /// </summary>
    public GameObject? SpawnObject(PooleableObject kind, Vector3 position, float rotation = 0f)
    {
        if (!m_PoolableObjectDictionary.TryGetValue(kind, out var pool)) { ReportMissing(kind); return null; }
        return pool.SpawnObject(position, rotation);
    }

    /// <summary>Returns a handed-out copy to its pool; anything else is ignored.</summary>
    public void DeSpawnObject(PooleableObject kind, GameObject? copy)
    {
        if (!m_PoolableObjectDictionary.TryGetValue(kind, out var pool)) { ReportMissing(kind); return; }
        pool.DespawnObcjet(copy);
    }

    /// <summary>Forgets destroyed copies of the kind, then takes back every copy of it still out.</summary>
    public void ClearPool(PooleableObject kind)
    {
        if (!m_PoolableObjectDictionary.TryGetValue(kind, out var pool)) { ReportMissing(kind); return; }
        pool.ReleaseDestroyedObjects();
        pool.DespawnAll();
    }

    /// <summary>The level-restart and level-advance handler; there is nothing to clear on those.</summary>
    public void ClearPools() { }

    private void ReportMissing(PooleableObject kind)
    {
        if (reportedMissing.Add(kind)) Log.Error($"no pool for '{kind}' in this scene");
    }
}
