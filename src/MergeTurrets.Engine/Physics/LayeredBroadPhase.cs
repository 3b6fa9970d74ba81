using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace MergeTurrets.Engine.Physics;

/// <summary>
/// The solver's broad phase with one bounding-volume tree per layer. A moved fixture looks for
/// partners only in the trees of the layers it collides with, so fixtures of a layer that never
/// meets itself (hundreds of balls) are never paired with each other just to be filtered out by
/// the layer test afterwards: the pair search stays linear in the number of balls. A fixture
/// whose category is not a single layer lives in a shared tree that every search visits.
/// Proxy ids are this class's own and stable while a fixture moves between trees.
/// </summary>
internal sealed class LayeredBroadPhase : IBroadPhase
{
    private const int Mixed = 32;
    private const int NullProxy = -1;

    private readonly DynamicTree<FixtureProxy>?[] trees = new DynamicTree<FixtureProxy>?[Mixed + 1];
    private int[][] globalOf = new int[Mixed + 1][];

    private int[] treeOf;
    private int[] localOf;
    private int[] freeIds;
    private int freeCount;
    private int nextId;
    private int proxyCount;

    private int[] moved = new int[64];
    private int movedCount;
    private long[] pairs = new long[256];
    private int pairCount;

    private int queryId;
    private int queryTree;
    private BroadPhaseQueryCallback? userQuery;
    private BroadPhaseRayCastCallback? userRayCast;
    private float rayClip;
    private bool rayStopped;
    private readonly BroadPhaseQueryCallback pairSearch;
    private readonly BroadPhaseQueryCallback forwardQuery;
    private readonly BroadPhaseRayCastCallback forwardRayCast;

    /// <param name="expectedProxies">Fixtures expected at once: the id maps are made for them now.</param>
    public LayeredBroadPhase(int expectedProxies = 64)
    {
        int ids = Math.Max(64, expectedProxies);
        treeOf = new int[ids];
        localOf = new int[ids];
        freeIds = new int[ids];
        pairSearch = PairSearch;
        forwardQuery = ForwardQuery;
        forwardRayCast = ForwardRayCast;
        for (int i = 0; i < globalOf.Length; i++) globalOf[i] = Array.Empty<int>();
    }

    public int ProxyCount => proxyCount;

    /// <summary>The tree of fixtures of one layer, made now if it was not there yet.</summary>
    public DynamicTree<FixtureProxy> LayerTree(int layer) => trees[layer] ??= new DynamicTree<FixtureProxy>();

    /// <summary>
    /// Room for <paramref name="proxies"/> more fixtures on layer <paramref name="layer"/>, whose
    /// tree will hold <paramref name="treeNodes"/> nodes (the caller grows the tree's own array):
    /// the id maps, the free ids, the moved list and the tree's local map do not grow when they join.
    /// </summary>
    public void ReserveProxies(int layer, int proxies, int treeNodes)
    {
        int ids = Math.Max(nextId, proxyCount) + proxies;
        if (treeOf.Length < ids)
        {
            Array.Resize(ref treeOf, ids);
            Array.Resize(ref localOf, ids);
        }
        if (freeIds.Length < ids) Array.Resize(ref freeIds, ids);
        // A fixture may be listed more than once between two pair searches (added, then moved).
        if (moved.Length < 2 * ids) Array.Resize(ref moved, 2 * ids);
        ref int[] map = ref globalOf[layer];
        if (map.Length < treeNodes) Array.Resize(ref map, treeNodes);
    }

    /// <summary>
    /// Room for <paramref name="count"/> pairs found in one search: each overlapping pair is found
    /// once from each side when both fixtures moved, so twice the pairs that may overlap at once.
    /// </summary>
    public void ReservePairs(int count)
    {
        if (pairs.Length < count) Array.Resize(ref pairs, count);
    }

    public int AddProxy(ref AABB aabb)
    {
        int id = freeCount > 0 ? freeIds[--freeCount] : nextId++;
        if (id >= treeOf.Length)
        {
            Array.Resize(ref treeOf, treeOf.Length * 2);
            Array.Resize(ref localOf, localOf.Length * 2);
        }
        // The fixture is not known yet: the shared tree holds it until SetProxy says its layer.
        Place(id, Mixed, ref aabb);
        proxyCount++;
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        for (int i = 0; i < movedCount; i++) if (moved[i] == proxyId) moved[i] = NullProxy;
        Tree(treeOf[proxyId]).RemoveProxy(localOf[proxyId]);
        if (freeCount == freeIds.Length) Array.Resize(ref freeIds, freeIds.Length * 2);
        freeIds[freeCount++] = proxyId;
        proxyCount--;
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement)
    {
        if (Tree(treeOf[proxyId]).MoveProxy(localOf[proxyId], ref aabb, displacement)) BufferMove(proxyId);
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        Tree(treeOf[proxyId]).SetUserData(localOf[proxyId], proxy);
        Rehome(proxyId);
    }

    public FixtureProxy GetProxy(int proxyId) => Tree(treeOf[proxyId]).GetUserData(localOf[proxyId]);

    /// <summary>A fixture's filter changed (or it must be paired again): it may belong to another tree now.</summary>
    public void TouchProxy(int proxyId)
    {
        Rehome(proxyId);
        BufferMove(proxyId);
    }

    public void GetFatAABB(int proxyId, out AABB aabb) => Tree(treeOf[proxyId]).GetFatAABB(localOf[proxyId], out aabb);

    public bool TestOverlap(int proxyA, int proxyB)
    {
        GetFatAABB(proxyA, out var a);
        GetFatAABB(proxyB, out var b);
        return AABB.TestOverlap(ref a, ref b);
    }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        pairCount = 0;
        for (int j = 0; j < movedCount; j++)
        {
            queryId = moved[j];
            if (queryId == NullProxy) continue;
            int home = treeOf[queryId];
            var tree = Tree(home);
            var proxy = tree.GetUserData(localOf[queryId]);
            tree.GetFatAABB(localOf[queryId], out var fat);
            uint mask = proxy.Fixture is { } f ? (uint)f.CollidesWith : uint.MaxValue;
            for (int t = 0; t <= Mixed; t++)
            {
                if (trees[t] is not { } other) continue;
                // The shared tree meets everyone; a layer's tree only those who collide with the layer.
                if (t != Mixed && home != Mixed && (mask & (1u << t)) == 0) continue;
                queryTree = t;
                other.Query(pairSearch, ref fat);
            }
        }
        movedCount = 0;

        Array.Sort(pairs, 0, pairCount);
        for (int i = 0; i < pairCount;)
        {
            long pair = pairs[i];
            callback((int)(pair >> 32), (int)(pair & 0xFFFFFFFF));
            while (i < pairCount && pairs[i] == pair) i++;
        }
    }

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => Query(callback, ref aabb, uint.MaxValue);

    /// <summary>
    /// Like <see cref="Query(BroadPhaseQueryCallback, ref AABB)"/>, but only the trees of the layers
    /// in <paramref name="layerBits"/> (and the shared tree) are searched: a query for balls never
    /// walks the board's pegs and walls.
    /// </summary>
    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb, uint layerBits)
    {
        var outer = userQuery;
        int outerTree = queryTree;
        userQuery = callback;
        try
        {
            for (int t = 0; t <= Mixed && userQuery != null; t++)
            {
                if (trees[t] is not { } tree) continue;
                if (t != Mixed && (layerBits & (1u << t)) == 0) continue;
                queryTree = t;
                tree.Query(forwardQuery, ref aabb);
            }
        }
        finally
        {
            userQuery = outer;
            queryTree = outerTree;
        }
    }

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        var outer = userRayCast;
        int outerTree = queryTree;
        float outerClip = rayClip;
        bool outerStopped = rayStopped;
        userRayCast = callback;
        rayClip = input.MaxFraction;
        rayStopped = false;
        try
        {
            for (int t = 0; t <= Mixed && !rayStopped; t++)
            {
                if (trees[t] is not { } tree) continue;
                queryTree = t;
                // Each tree starts where the nearer hits of the trees before clipped the ray.
                var clipped = input;
                clipped.MaxFraction = rayClip;
                tree.RayCast(forwardRayCast, ref clipped);
            }
        }
        finally
        {
            userRayCast = outer;
            queryTree = outerTree;
            rayClip = outerClip;
            rayStopped = outerStopped;
        }
    }

    public void ShiftOrigin(AVector2 newOrigin)
    {
        for (int t = 0; t <= Mixed; t++) trees[t]?.ShiftOrigin(newOrigin);
    }

    private bool PairSearch(int local)
    {
        int other = globalOf[queryTree][local];
        if (other == queryId) return true;
        if (pairCount == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
        long a = Math.Min(other, queryId), b = Math.Max(other, queryId);
        pairs[pairCount++] = (a << 32) | b;
        return true;
    }

    private bool ForwardQuery(int local)
    {
        if (userQuery!(globalOf[queryTree][local])) return true;
        userQuery = null; // the caller has seen enough: no further tree either
        return false;
    }

    private float ForwardRayCast(ref RayCastInput input, int local)
    {
        float value = userRayCast!(ref input, globalOf[queryTree][local]);
        if (value == 0f) rayStopped = true;
        else if (value > 0f && value < rayClip) rayClip = value;
        return value;
    }

    /// <summary>Moves a proxy to the tree of its fixture's layer if it is not there already.</summary>
    private void Rehome(int id)
    {
        int home = treeOf[id];
        var tree = Tree(home);
        int local = localOf[id];
        var proxy = tree.GetUserData(local);
        int wanted = proxy.Fixture is { } f ? TreeFor((uint)f.CollisionCategories) : Mixed;
        if (wanted == home) return;
        tree.GetFatAABB(local, out var aabb);
        tree.RemoveProxy(local);
        Place(id, wanted, ref aabb);
        Tree(wanted).SetUserData(localOf[id], proxy);
    }

    private void Place(int id, int t, ref AABB aabb)
    {
        var tree = trees[t] ??= new DynamicTree<FixtureProxy>();
        int local = tree.AddProxy(ref aabb);
        ref int[] map = ref globalOf[t];
        if (local >= map.Length) Array.Resize(ref map, Math.Max(64, Math.Max(local + 1, map.Length * 2)));
        map[local] = id;
        treeOf[id] = t;
        localOf[id] = local;
    }

    private static int TreeFor(uint categories) =>
        categories != 0 && (categories & (categories - 1)) == 0 ? System.Numerics.BitOperations.TrailingZeroCount(categories) : Mixed;

    private DynamicTree<FixtureProxy> Tree(int t) => trees[t]!;

    private void BufferMove(int id)
    {
        if (movedCount == moved.Length) Array.Resize(ref moved, moved.Length * 2);
        moved[movedCount++] = id;
    }
}
