/*
 * Checks a single Pool without the pooler around it. NewPool builds a world, a holder and a pool
 * of marked copies; the tests then hand copies out, return them or destroy them behind the pool's
 * back, and compare FreeCount and HandedOutCount with the copies under the holder. InitializePool
 * has to run before the first hand-out. The last tests look at allocation and at physics built
 * ahead of use.
 */
using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Physics;
using MergeTurrets.Scene;
using PelkoGames;

namespace MergeTurrets.Tests.Core;

public class PoolTests
{
    private sealed class Marker : Behaviour
    {
        /// <summary>
        /// Counts enable callbacks per copy; the allocation test adds them up to show that they
        /// really ran.
        /// </summary>
        public int Enables;
        protected internal override void OnEnable() => Enables++;
        protected internal override void Update() { }
    }

    private static readonly ObjectTemplate Copy = new("Copy", go => go.AddComponent<Marker>());

    private static Pool NewPool(int initialCount, out GameWorld world, out GameObject holder)
    {
        world = new GameWorld();
        holder = world.CreateObject("holder");
        var pool = new Pool(Copy, initialCount);
        pool.InitializePool(holder);
        return pool;
    }

    /// <summary>
    /// Returns a separate list, so copies the pool makes later do not appear in it.
    /// </summary>
    private static List<GameObject> ChildrenOf(GameObject holder)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < holder.Transform.ChildCount; i++) list.Add(holder.Transform.GetChild(i).GameObject);
        return list;
    }

    [Fact]
    public void Set_up_makes_the_initial_copies_inactive_under_the_holder()
    {
        var pool = NewPool(3, out _, out var holder);
        var copies = ChildrenOf(holder);
        Assert.Equal(3, copies.Count);
        Assert.Equal(3, pool.FreeCount);
        Assert.All(copies, c => Assert.False(c.ActiveSelf));
        // Spares are kept at z = 100 until a hand-out gives them a position.
        Assert.All(copies, c => Assert.Equal(100f, c.Transform.Position.Z));
    }

    [Fact]
    public void Three_hand_outs_from_two_copies_give_three_distinct_copies_the_third_new()
    {
        var pool = NewPool(2, out _, out var holder);
        var initial = ChildrenOf(holder);
        var a = pool.SpawnObject(new Vector3(1f, 2f, 0f), 45f)!;
        var b = pool.SpawnObject(Vector3.Zero, 0f)!;
        var c = pool.SpawnObject(Vector3.Zero, 0f)!;

        Assert.Same(initial[0], a);
        Assert.Same(initial[1], b);
        // Both spares are out by now, so the pool grows by one copy instead of refusing.
        Assert.DoesNotContain(c, initial);
        Assert.Same(holder.Transform, c.Transform.Parent);
        Assert.Equal(3, pool.HandedOutCount);
        Assert.All(new[] { a, b, c }, x => Assert.True(x.ActiveSelf));
        Assert.Equal(new Vector3(1f, 2f, 0f), a.Transform.Position);
        Assert.Equal(45f, a.Transform.Rotation);
    }

    [Fact]
    public void Returning_a_copy_twice_frees_it_once_and_strangers_are_ignored()
    {
        var pool = NewPool(2, out var world, out var holder);
        var a = pool.SpawnObject(Vector3.Zero, 0f)!;
        pool.DespawnObcjet(a);
        // The copy is no longer on the list of those handed out, so the second return does
        // nothing.
        pool.DespawnObcjet(a);
        Assert.Equal(2, pool.FreeCount);
        Assert.False(a.ActiveSelf);

        var stranger = world.CreateObject("stranger");
        pool.DespawnObcjet(stranger);
        pool.DespawnObcjet(null);
        Assert.True(stranger.ActiveSelf);
        // A stranger is neither switched off nor moved under the holder.
        Assert.Null(stranger.Transform.Parent);
        Assert.Equal(2, pool.FreeCount);

        // Each hand-out now gives a different copy: the doubly returned one is not handed out twice.
        var x = pool.SpawnObject(Vector3.Zero, 0f)!;
        var y = pool.SpawnObject(Vector3.Zero, 0f)!;
        var z = pool.SpawnObject(Vector3.Zero, 0f)!;
        // With the copy queued twice, the three hand-outs would give b, a, a and the set would
        // hold 2. Here the third is a new copy, making 3.
        Assert.Equal(3, new HashSet<GameObject> { x, y, z }.Count);
    }

    /// <summary>
    /// Both return orders are tried, so the result cannot come from the order in which the copies
    /// were made.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_copy_free_longest_is_handed_out_first(bool returnAFirst)
    {
        var pool = NewPool(0, out _, out _);
        var a = pool.SpawnObject(Vector3.Zero, 0f)!;
        var b = pool.SpawnObject(Vector3.Zero, 0f)!;
        pool.DespawnObcjet(returnAFirst ? a : b);
        pool.DespawnObcjet(returnAFirst ? b : a);
        Assert.Same(returnAFirst ? a : b, pool.SpawnObject(Vector3.Zero, 0f));
        Assert.Same(returnAFirst ? b : a, pool.SpawnObject(Vector3.Zero, 0f));
    }

    [Theory]
    [InlineData(false, false)] // destroy asked for this frame
    [InlineData(true, false)]  // already torn down
    [InlineData(true, true)]   // every free copy gone: a new one is made
    public void A_free_copy_destroyed_from_outside_is_skipped(bool tearDown, bool destroyAll)
    {
        var pool = NewPool(2, out var world, out var holder);
        var initial = ChildrenOf(holder);
        world.Destroy(initial[0]);
        if (destroyAll) world.Destroy(initial[1]);
        // Destroy only marks the object, and the tick tears it down. The pool must skip a copy in
        // either state.
        if (tearDown) world.Tick(1f / 60f);

        var got = pool.SpawnObject(Vector3.Zero, 0f)!;
        if (destroyAll) Assert.DoesNotContain(got, initial);
        else Assert.Same(initial[1], got);
        Assert.False(got.IsDestroying);
        // The destroyed entry is dropped while searching, not left in the queue, so nothing counts
        // as free.
        Assert.Equal(0, pool.FreeCount);
        Assert.Equal(1, pool.HandedOutCount);
    }

    [Fact]
    public void A_returned_copy_hangs_under_the_holder_again_and_destroyed_ones_are_forgotten()
    {
        var pool = NewPool(0, out var world, out var holder);
        var elsewhere = world.CreateObject("elsewhere");
        var a = pool.SpawnObject(Vector3.Zero, 0f)!;
        var b = pool.SpawnObject(Vector3.Zero, 0f)!;
        // Moved away while in use, as a game object may be; the return has to hang it under the
        // holder again.
        a.Transform.SetParent(elsewhere.Transform);
        pool.DespawnObcjet(a);
        Assert.Same(holder.Transform, a.Transform.Parent);

        world.Destroy(b);
        world.Tick(1f / 60f);
        pool.DespawnObcjet(b); // destroyed while out: dropped, not freed
        Assert.Equal(1, pool.FreeCount);
        Assert.Equal(0, pool.HandedOutCount);

        var c = pool.SpawnObject(Vector3.Zero, 0f)!;
        world.Destroy(c);
        world.Destroy(a);
        world.Tick(1f / 60f);
        // The copy was destroyed while out and never returned; this call takes it off the books,
        // bringing both counts to 0.
        pool.ReleaseDestroyedObjects();
        Assert.Equal(0, pool.FreeCount);
        Assert.Equal(0, pool.HandedOutCount);
    }

    [Fact]
    public void A_pool_without_a_template_hands_out_nothing()
    {
        var world = new GameWorld();
        // Without a template the initial count of 3 makes no copies, and a hand-out gives null
        // instead of throwing.
        var pool = new Pool { initialPoolCount = 3 };
        pool.InitializePool(world.CreateObject("holder"));
        Assert.Null(pool.SpawnObject(Vector3.Zero, 0f));
        Assert.Equal(0, pool.FreeCount);
    }

    [Fact]
    public void Hand_out_and_return_allocate_nothing_in_steady_state()
    {
        var pool = NewPool(4, out var world, out var holder);
        var held = new GameObject[3];
        // Nine hand-outs over four copies bring each into use, so one-time costs fall before the
        // counting starts.
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < held.Length; i++) held[i] = pool.SpawnObject(new Vector3(i, 0f, 0f), 0f)!;
            world.Tick(1f / 60f); // the copies' first frames
            for (int i = 0; i < held.Length; i++) pool.DespawnObcjet(held[i]);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 10_000; round++)
        {
            for (int i = 0; i < held.Length; i++) held[i] = pool.SpawnObject(new Vector3(i, round, 0f), round)!;
            // Returned in reverse, so the queue order keeps changing and a copy is not tied to one
            // slot.
            for (int i = held.Length - 1; i >= 0; i--) pool.DespawnObcjet(held[i]);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(4, pool.FreeCount);
        int enables = 0;
        foreach (var copy in ChildrenOf(holder)) enables += copy.GetComponent<Marker>()!.Enables;
        // 10,000 rounds of 3 make 30,000, and the warm-up adds 9, so the sum has to exceed 30,000.
        Assert.True(enables > 30_000); // the copies' enable callbacks ran on every hand-out
    }

    /// <summary>A spare made switched off gets its physics up front: its first drop builds no body or shape.</summary>
    [Fact]
    public void A_bill_spare_has_its_body_and_shape_before_its_first_drop_and_falls_on_them()
    {
        var world = new GameWorld();
        var holder = world.CreateObject("holder");
        var pool = new Pool(MoneyTemplates.DollarBill(), 3) { WakeOnFirstUse = true };
        pool.InitializePool(holder);
        var spare = ChildrenOf(holder)[0];
        var rb = spare.GetComponent<Rigidbody2D>()!;
        var box = spare.GetComponent<BoxCollider2D>()!;
        var body = rb.Body;
        var fixture = box.Fixture;
        Assert.NotNull(body);
        Assert.NotNull(fixture);
        // The body exists but is disabled, so the spare takes no part in the simulation yet.
        Assert.False(body!.Enabled);

        var bill = pool.SpawnObject(new Vector3(0.5f, 2f, 0f), 30f)!;
        Assert.Same(spare, bill);
        // Half a second of simulation, enough for a clear drop from y = 2.
        for (int i = 0; i < 30; i++) world.Tick(1f / 60f);

        // The same body and fixture as before the hand-out: switching the bill on reused them
        // rather than building new ones.
        Assert.Same(body, rb.Body);
        Assert.Same(fixture, box.Fixture);
        Assert.Same(body, fixture!.Body);
        Assert.True(body.Enabled);
        Assert.True(bill.Transform.Position.Y < 1.9f, "the bill fell: " + bill.Transform.Position.Y);
        // The fall is straight down: x is still 0.5 to two decimals.
        Assert.Equal(0.5f, bill.Transform.Position.X, 2);
    }
}
