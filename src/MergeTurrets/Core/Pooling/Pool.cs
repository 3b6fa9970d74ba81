using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Services;

namespace PelkoGames;

/// <summary>
/// Ready-made copies of one kind of object. Hand-out takes the copy that has been free longest;
/// a return puts it at the back. Every copy owns one list node for its whole life and moves
/// between the free and the handed-out list, so hand-out and return are O(1) and allocate
/// nothing once the pool has grown to its working size.
/// </summary>
public sealed class Pool
{
    /// <summary>Where copies wait while free: out of the way, behind the board.</summary>
    private static readonly Vector3 ParkedPosition = new(0f, 0f, 100f);

    /// <summary>What a copy is made from (set in the scene).</summary>
    public ObjectTemplate? objectTemplate;

    /// <summary>Copies made when the pool is set up (set in the scene).</summary>
    public int initialPoolCount;

    /// <summary>Free copies, oldest returned first.</summary>
    private readonly LinkedList<GameObject> m_FreeObjects = new();
    /// <summary>Copies handed out and not yet returned, in hand-out order.</summary>
    private readonly LinkedList<GameObject> m_LockedObjects = new();
    /// <summary>Each copy's own node, by identity.</summary>
    private readonly Dictionary<GameObject, LinkedListNode<GameObject>> nodes = new();
    /// <summary>The copy being handled.</summary>
    private GameObject? m_TempGO;
    /// <summary>The holder object under which all copies hang.</summary>
    private GameObject? m_ObjectsParent;

    private bool reportedUnusable;

    public Pool() { }

    public Pool(ObjectTemplate objectTemplate, int initialPoolCount)
    {
        this.objectTemplate = objectTemplate;
        this.initialPoolCount = initialPoolCount;
    }

    /// <summary>
    /// True: the spare copies made up front start switched off, so their creation callbacks (and
    /// their joining the physics) wait until each is first handed out; only their physics
    /// bodies and collision shapes are built up front, switched off. For plain objects whose
    /// behaviours set nothing up for others when they wake (the bills); false keeps every copy
    /// woken at start, as a pool whose copies register something on waking needs.
    /// </summary>
    public bool WakeOnFirstUse { get; init; }

    public int FreeCount => m_FreeObjects.Count;
    public int HandedOutCount => m_LockedObjects.Count;
    public GameObject? Holder => m_ObjectsParent;

    /// <summary>True while the copy is handed out by this pool and not yet returned.</summary>
    public bool IsHandedOut(GameObject copy) =>
        nodes.TryGetValue(copy, out var node) && node.List == m_LockedObjects;

    /// <summary>Starts afresh under <paramref name="holder"/> with <see cref="initialPoolCount"/> inactive copies.</summary>
    public void InitializePool(GameObject holder)
    {
        m_ObjectsParent = holder;
        m_FreeObjects.Clear();
        m_LockedObjects.Clear();
        nodes.Clear();
        m_TempGO = null;
        reportedUnusable = false;
        if (objectTemplate is null)
        {
            ReportUnusable("it has no object template");
            return;
        }
        for (int i = 0; i < initialPoolCount; i++) AddSpare(holder);
    }

    /// <summary>
    /// Makes spare copies until the pool holds <paramref name="copies"/> in all: for a board known
    /// to keep more in play than the pool starts with, so it does not grow a copy at a time in play.
    /// </summary>
    public void Reserve(int copies)
    {
        var holder = m_ObjectsParent;
        if (objectTemplate is null || holder is null || IsGone(holder)) return;
        while (m_FreeObjects.Count + m_LockedObjects.Count < copies) AddSpare(holder);
    }

    private void AddSpare(GameObject holder)
    {
        var node = MakeCopy(holder, active: !WakeOnFirstUse);
        m_FreeObjects.AddLast(node);
        node.Value.SetActive(false);
        // Its body and shapes are built now (switched off, outside the physics), so its first drop allocates nothing there.
        if (WakeOnFirstUse) holder.World.Physics.PrepareBodies(node.Value);
    }

    /// <summary>
    /// Hands out a copy placed at <paramref name="position"/>, turned to <paramref name="rotation"/>
    /// and active; makes a new one when none is free. Copies destroyed while free are dropped.
    /// Null (logged once) when the pool cannot make copies.
    /// </summary>
    public GameObject? SpawnObject(Vector3 position, float rotation)
    {
        var holder = m_ObjectsParent;
        while (true)
        {
            LinkedListNode<GameObject> node;
            var first = m_FreeObjects.First;
            if (first is not null)
            {
                m_FreeObjects.RemoveFirst();
                node = first;
            }
            else
            {
                if (objectTemplate is null) { ReportUnusable("it has no object template"); return null; }
                if (holder is null || IsGone(holder)) { ReportUnusable("its holder object is missing"); return null; }
                node = MakeCopy(holder);
                if (IsGone(node.Value)) { nodes.Remove(node.Value); return null; }
            }

            var copy = node.Value;
            if (IsGone(copy))
            {
                nodes.Remove(copy);
                continue;
            }
            m_TempGO = copy;
            m_LockedObjects.AddLast(node);
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
            copy.SetActive(true);
            return copy;
        }
    }

    /// <summary>
    /// Takes a handed-out copy back: inactive, under the holder, at the back of the free list.
    /// A copy that is not handed out by this pool is ignored; a destroyed one is forgotten.
    /// </summary>
    public void DespawnObcjet(GameObject? copy)
    {
        if (copy is null || !nodes.TryGetValue(copy, out var node) || node.List != m_LockedObjects) return;
        m_TempGO = copy;
        m_LockedObjects.Remove(node);
        if (IsGone(copy))
        {
            nodes.Remove(copy);
            return;
        }
        copy.SetActive(false);
        var holder = m_ObjectsParent;
        if (holder is not null && !IsGone(holder) && copy.Transform.Parent != holder.Transform)
            copy.Transform.SetParent(holder.Transform);
        m_FreeObjects.AddLast(node);
    }

    /// <summary>Forgets every copy that has been destroyed, free or handed out.</summary>
    public void ReleaseDestroyedObjects()
    {
        Release(m_FreeObjects);
        Release(m_LockedObjects);
    }

    /// <summary>Returns every handed-out copy, in the order they were handed out.</summary>
    public void DespawnAll()
    {
        while (m_LockedObjects.First is { } first) DespawnObcjet(first.Value);
    }

    private void Release(LinkedList<GameObject> list)
    {
        var node = list.First;
        while (node is not null)
        {
            var next = node.Next;
            if (IsGone(node.Value))
            {
                list.Remove(node);
                nodes.Remove(node.Value);
            }
            node = next;
        }
    }

    private LinkedListNode<GameObject> MakeCopy(GameObject holder, bool active = true)
    {
        var copy = active
            ? objectTemplate!.Instantiate(holder.World, ParkedPosition, 0f, holder.Transform)
            : objectTemplate!.InstantiateInactive(holder.World, ParkedPosition, 0f, holder.Transform);
        var node = new LinkedListNode<GameObject>(copy);
        nodes[copy] = node;
        m_TempGO = copy;
        return node;
    }

    /// <summary>Destroyed, or about to be at the end of this frame.</summary>
    private static bool IsGone(GameObject go) => go.IsDestroyed || go.IsDestroying;

    private void ReportUnusable(string why)
    {
        if (reportedUnusable) return;
        reportedUnusable = true;
        string name = m_ObjectsParent?.Name ?? objectTemplate?.Name ?? "?";
        Log.Error($"pool '{name}' cannot hand out copies: {why}");
    }
}
