using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace MergeTurrets.Engine.Physics;

// Overlap, cast and pick queries. They take over moved transforms first, filter by the objects'
// current layers (a layer change counts for queries at once) and allocate nothing once warm.
public sealed partial class PhysicsWorld2D
{
    /// <summary>Longest cast; an infinite distance is cut to this.</summary>
    public const float MaxCastDistance = 10000f;

    private readonly BroadPhaseQueryCallback gatherProxy;
    private Collider2D[] candidates = new Collider2D[64];
    private int candidateCount;
    private int queryMask;

    /// <summary>
    /// Fills <paramref name="results"/> with the colliders that overlap the disc, ordered by
    /// object creation (oldest first), and returns how many were written (at most the array's length).
    /// </summary>
    public int OverlapCircle(Vector2 center, float radius, Collider2D[] results, int layerMask = PhysicsLayers.AllLayers)
    {
        if (results.Length == 0 || !(radius >= 0f)) return 0;
        Gather(center - new Vector2(radius), center + new Vector2(radius), layerMask);
        // Only the oldest results.Length are wanted: they are kept sorted at the front of the
        // candidates (never ahead of the one being read), so a crowd costs its size times the
        // caller's array, not its size squared.
        int n = 0, cap = results.Length;
        for (int i = 0; i < candidateCount; i++)
        {
            var c = candidates[i];
            if (!Overlaps(c, center, radius)) continue;
            if (n == cap)
            {
                if (!Earlier(c, candidates[n - 1])) continue;
                n--; // the newest of the kept makes room
            }
            int j = n - 1;
            while (j >= 0 && Earlier(c, candidates[j])) { candidates[j + 1] = candidates[j]; j--; }
            candidates[j + 1] = c;
            n++;
        }
        Array.Copy(candidates, results, n);
        ClearCandidates();
        return n;
    }

    /// <summary>
    /// The collider under a point, or null. Where several overlap, the one nearest the viewer
    /// (smallest z) wins, then the newest object.
    /// </summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = PhysicsLayers.AllLayers)
    {
        var eps = new Vector2(1e-4f);
        Gather(point - eps, point + eps, layerMask);
        Collider2D? best = null;
        float bestZ = 0f;
        for (int i = 0; i < candidateCount; i++)
        {
            var c = candidates[i];
            if (!Contains(c, point)) continue;
            float z = c.Transform.Position.Z;
            if (best is null || z < bestZ || (z == bestZ && Later(c, best)))
            {
                best = c;
                bestZ = z;
            }
        }
        ClearCandidates();
        return best;
    }

    /// <summary>
    /// Sweeps a disc of <paramref name="radius"/> from <paramref name="origin"/> along
    /// <paramref name="direction"/> for <paramref name="distance"/> and reports the first collider
    /// it meets (ties: the oldest object). A disc that starts touching a collider hits it at distance 0.
    /// </summary>
    public bool CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, int layerMask, out RaycastHit2D hit)
    {
        hit = default;
        if (!(radius >= 0f) || float.IsNaN(distance)) return false;
        distance = Math.Clamp(distance, 0f, MaxCastDistance);
        float len = direction.Length();
        var dir = len > 1e-12f ? direction / len : Vector2.Zero;
        if (dir == Vector2.Zero) distance = 0f;
        var end = origin + dir * distance;
        var r = new Vector2(radius);
        Gather(Vector2.Min(origin, end) - r, Vector2.Max(origin, end) + r, layerMask);
        Collider2D? best = null;
        float bestDistance = float.MaxValue;
        Vector2 bestPoint = default, bestNormal = default;
        for (int i = 0; i < candidateCount; i++)
        {
            var c = candidates[i];
            if (!Cast(c, origin, dir, distance, radius, out float d, out var p, out var n)) continue;
            if (best is null || d < bestDistance || (d == bestDistance && Earlier(c, best)))
            {
                best = c; bestDistance = d; bestPoint = p; bestNormal = n;
            }
        }
        ClearCandidates();
        if (best is null) return false;
        hit = new RaycastHit2D
        {
            Collider = best,
            Point = bestPoint,
            Normal = bestNormal,
            Distance = bestDistance,
            Fraction = distance > 0f ? bestDistance / distance : 0f,
            Centroid = origin + dir * bestDistance,
        };
        return true;
    }

    public bool CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, out RaycastHit2D hit) =>
        CircleCast(origin, radius, direction, distance, PhysicsLayers.AllLayers, out hit);

    /// <summary>The first collider along a ray (a ray that starts inside a collider hits it at distance 0).</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, out RaycastHit2D hit) =>
        CircleCast(origin, 0f, direction, distance, layerMask, out hit);

    private void Gather(Vector2 lower, Vector2 upper, int layerMask)
    {
        SyncTransforms();
        candidateCount = 0;
        queryMask = layerMask;
        var box = new AABB(lower.ToAether(), upper.ToAether());
        // Only the broad-phase trees of the asked layers, and of objects whose layer changed since
        // the last step (their fixtures still sit in the tree of the old layer).
        broadPhase.Query(gatherProxy, ref box, (uint)layerMask | PendingLayerTrees());
        GatherBalls(lower, upper);
    }

    private static bool Overlaps(Collider2D c, Vector2 center, float radius) =>
        IntegratedDisc(c, out var disc, out float r)
            ? ShapeQueries.DiscOverlapsCircle(disc, r, center, radius)
            : ShapeQueries.OverlapsCircle(c.Fixture!, center, radius);

    private static bool Contains(Collider2D c, Vector2 point) =>
        IntegratedDisc(c, out var disc, out float r)
            ? ShapeQueries.DiscContainsPoint(disc, r, point)
            : ShapeQueries.ContainsPoint(c.Fixture!, point);

    private static bool Cast(Collider2D c, Vector2 origin, Vector2 dir, float distance, float radius,
        out float d, out Vector2 point, out Vector2 normal) =>
        IntegratedDisc(c, out var disc, out float r)
            ? ShapeQueries.CastDisc(disc, r, origin, dir, distance, radius, out d, out point, out normal)
            : ShapeQueries.CircleCast(c.Fixture!, origin, dir, distance, radius, out d, out point, out normal);

    private uint PendingLayerTrees()
    {
        uint bits = 0;
        for (int i = 0; i < pendingLayerChanges.Count; i++)
        {
            var list = pendingLayerChanges[i].ComponentList;
            for (int k = 0; k < list.Count; k++)
                if (list[k] is Collider2D { Fixture: { } f }) bits |= (uint)f.CollisionCategories;
        }
        return bits;
    }

    private bool GatherProxy(int proxyId) => GatherFixture(broadPhase.GetProxy(proxyId).Fixture);

    private bool GatherFixture(Fixture f)
    {
        if (f.Tag is not Collider2D c || c.Host is null || !c.Host.Enabled) return true;
        if ((queryMask & PhysicsLayers.Bit(c.GameObject.Layer)) == 0) return true;
        if (c.IsTrigger && !QueriesHitTriggers) return true;
        if (c.GameObject.IsDestroying) return true;
        AddCandidate(c);
        return true;
    }

    private void AddCandidate(Collider2D c)
    {
        if (candidateCount == candidates.Length) Array.Resize(ref candidates, candidates.Length * 2);
        candidates[candidateCount++] = c;
    }

    private void ClearCandidates()
    {
        Array.Clear(candidates, 0, candidateCount);
        candidateCount = 0;
    }

    private static bool Earlier(Collider2D a, Collider2D b)
    {
        long ia = a.GameObject.Id, ib = b.GameObject.Id;
        return ia != ib ? ia < ib : a.Serial < b.Serial;
    }

    private static bool Later(Collider2D a, Collider2D b) => Earlier(b, a);
}
