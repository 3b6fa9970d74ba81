namespace MergeTurrets.Engine.Physics;

// Room made ahead of play for what a full board holds at once, so that the solver's pools do not
// grow (allocate) in the middle of play when a board first reaches a new high: its contacts, its
// constraints, its trees' nodes and the broad phase's lists. The solver's own pools are reached
// through SolverPools; when it cannot reach them they grow in play as before.
public sealed partial class PhysicsWorld2D
{
    /// <summary>The solver's internal pools; null when this library version's members were not found.</summary>
    internal SolverPools? Pools { get; set; } = SolverPools.Shared;

    /// <summary>Contact objects the solver holds (live and pooled); -1 when its pool cannot be read. Walks the pool: for measuring, not for every frame.</summary>
    public int SolverContactObjects => Pools is { } pools ? solver.ContactManager.ContactCount + pools.PooledContacts(solver) : -1;

    /// <summary>Bytes allocated by the reservations so far (at scene build, and the contact objects ahead of the first steps).</summary>
    public long ReservedBytes { get; private set; }

    /// <summary>
    /// Room for <paramref name="contacts"/> solver contacts at once (pairs of colliders whose
    /// bounds overlap, touching or not), <paramref name="touching"/> of them touching within one
    /// island: the contact objects, the island's contact list, the broad phase's pair list, the
    /// list of contacts begun in a step and the solver's constraints (one per touching contact of
    /// an island). The contact objects are made ahead of the next steps (see
    /// <see cref="ContactsPerStep"/>), the rest now. False when the solver's own pools could not be
    /// reached (then only our lists are made).
    /// </summary>
    public bool ReserveContacts(int contacts, int touching)
    {
        if (contacts <= 0) return true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        broadPhase.ReservePairs(2 * contacts);
        // Contacts that begin in one step are written down: a heap woken whole begins most of its touching ones at once.
        if (begun.Length < touching) Array.Resize(ref begun, touching);
        solver.Island.Reset(ExpectedColliders, contacts, 0, solver.ContactManager);
        bool reached = false;
        if (Pools is { } pools)
        {
            try
            {
                pools.ReserveConstraints(solver, Math.Min(touching, contacts));
                reached = true;
            }
            catch (Exception e) when (e is System.Reflection.TargetInvocationException or ArgumentException or InvalidCastException or MemberAccessException)
            {
                Unreachable(e);
            }
        }
        if (contacts > contactsWanted) contactsWanted = contacts;
        ReservedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        return reached;
    }

    /// <summary>Contact objects asked for and not all made yet: made ahead of the coming steps.</summary>
    private int contactsWanted;

    /// <summary>
    /// Contact objects are made ahead of each step, <see cref="ContactsPerStep"/> at a time, until
    /// the reserve is complete: a full pile's thousands would otherwise all be made before the
    /// window shows its first frame. The solver takes from the pool in the same order either way.
    /// </summary>
    public const int ContactsPerStep = 1024;

    private void MakeReservedContacts()
    {
        if (contactsWanted == 0) return;
        if (Pools is not { } pools) { contactsWanted = 0; return; }
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            int have = solver.ContactManager.ContactCount + pools.PooledContacts(solver);
            pools.ReserveContacts(solver, Math.Min(contactsWanted, have + ContactsPerStep));
            if (have + ContactsPerStep >= contactsWanted) contactsWanted = 0;
        }
        catch (Exception e) when (e is System.Reflection.TargetInvocationException or ArgumentException or InvalidCastException or MemberAccessException)
        {
            Unreachable(e);
            contactsWanted = 0;
        }
        ReservedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Room for <paramref name="colliders"/> colliders on <paramref name="layer"/> at once: the
    /// nodes of the layer's broad-phase tree and the broad phase's lists. False when the tree's
    /// nodes could not be reached (then it doubles them in play as before).
    /// </summary>
    public bool ReserveLayer(int layer, int colliders)
    {
        if ((uint)layer >= PhysicsLayers.MaxLayers) throw new ArgumentOutOfRangeException(nameof(layer), layer, "not a layer");
        if (colliders <= 0) return true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // A tree of n leaves uses 2n - 1 nodes.
        int nodes = 2 * colliders;
        broadPhase.ReserveProxies(layer, colliders, nodes);
        bool reached = false;
        if (Pools is { } pools)
        {
            try
            {
                pools.ReserveNodes(broadPhase.LayerTree(layer), nodes);
                reached = true;
            }
            catch (Exception e) when (e is System.Reflection.TargetInvocationException or ArgumentException or InvalidCastException or MemberAccessException)
            {
                Unreachable(e);
            }
        }
        ReservedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        return reached;
    }

    /// <summary>The island search's stack for a full board's bodies.</summary>
    private void ReserveBodies()
    {
        if (Pools is not { } pools) return;
        try
        {
            pools.ReserveBodyStack(solver, ExpectedColliders);
        }
        catch (Exception e) when (e is System.Reflection.TargetInvocationException or ArgumentException or InvalidCastException or MemberAccessException)
        {
            Unreachable(e);
        }
    }

    /// <summary>The members were there but did not behave as this version's: no more reaching in.</summary>
    private void Unreachable(Exception e)
    {
        Services.Log.Warning($"physics: reserving the solver's pools failed ({e.GetType().Name}: {e.Message}); they grow in play instead");
        Pools = null;
    }
}
