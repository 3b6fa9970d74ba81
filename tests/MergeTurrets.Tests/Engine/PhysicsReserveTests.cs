using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Physics;
using MergeTurrets.Engine.Services;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using Xunit.Abstractions;
using static MergeTurrets.Tests.Engine.PhysicsTestScene;
using AABB = nkast.Aether.Physics2D.Collision.AABB;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace MergeTurrets.Tests.Engine;

/// <summary>
/// The physics' room made ahead of play (PhysicsWorld2D.ReserveContacts / ReserveLayer): a heap
/// of boxes dropped onto one spot, like the bill pile woken whole, makes its contacts without the
/// solver allocating, and plays exactly as without the reservation.
/// </summary>
public class PhysicsReserveTests
{
    private const int Boxes = 40;
    /// <summary>Every box may overlap every other and the floor.</summary>
    private const int HeapContacts = (Boxes + 1) * Boxes / 2;

    private readonly ITestOutputHelper output;

    public PhysicsReserveTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>A floor and <paramref name="Boxes"/> small dynamic boxes dropped in a narrow column, so they heap up and overlap.</summary>
    private static List<GameObject> Heap(GameWorld world)
    {
        Box(world, "floor", new Vector2(0f, -2f), new Vector2(6f, 1f));
        var random = new Random(11);
        var boxes = new List<GameObject>();
        for (int i = 0; i < Boxes; i++)
        {
            var go = world.CreateObject("box" + i);
            go.Transform.Position = new Vector3(random.NextSingle() * 0.6f - 0.3f, i * 0.12f, 0f);
            go.Transform.Rotation = random.Next(0, 90);
            go.AddComponent<Rigidbody2D>();
            go.AddComponent<BoxCollider2D>().Size = new Vector2(0.32f, 0.21f);
            boxes.Add(go);
        }
        return boxes;
    }

    private static long PoseHash(List<GameObject> boxes)
    {
        long h = 17;
        foreach (var b in boxes)
        {
            var p = b.Transform.Position;
            h = h * 31 + BitConverter.SingleToInt32Bits(p.X);
            h = h * 31 + BitConverter.SingleToInt32Bits(p.Y);
            h = h * 31 + BitConverter.SingleToInt32Bits(b.Transform.Rotation);
        }
        return h;
    }

    public enum When { Never, AtStart, MidRun, MembersMissing }

    /// <summary>Plays the heap for 240 steps, reserving as told; the poses, the solver's bytes and its contact objects.</summary>
    private static (long Hash, long SolverBytes, int ContactObjects, bool Reached) Play(When when)
    {
        var world = new GameWorld();
        if (when == When.MembersMissing) world.Physics.Pools = null;
        var boxes = Heap(world);
        bool reached = true;
        void Reserve()
        {
            reached &= world.Physics.ReserveLayer(PhysicsLayers.DefaultLayer, Boxes + 1);
            reached &= world.Physics.ReserveContacts(HeapContacts, touching: HeapContacts);
        }
        if (when is When.AtStart or When.MembersMissing) Reserve();
        long solverBytes = 0;
        for (int i = 0; i < 240; i++)
        {
            // Mid-run the pool already holds contacts the solver gave back: the new ones must queue behind them.
            if (i == 60 && when == When.MidRun) { solverBytes = world.Physics.SolverAllocatedBytes; Reserve(); }
            world.Tick(Step);
        }
        if (when == When.MidRun) solverBytes = world.Physics.SolverAllocatedBytes - solverBytes;
        else solverBytes = world.Physics.SolverAllocatedBytes;
        return (PoseHash(boxes), solverBytes, world.Physics.SolverContactObjects, reached);
    }

    [Fact]
    public void A_reserved_heap_plays_the_same_game_and_the_solver_allocates_nothing()
    {
        var natural = Play(When.Never);
        output.WriteLine($"without: {natural.SolverBytes} solver bytes, {natural.ContactObjects} contact objects");
        // The fixture must make the solver grow its pools, or the test shows nothing.
        Assert.True(natural.SolverBytes > 10_000, $"{natural.SolverBytes} bytes");
        Assert.True(natural.ContactObjects > 200, $"{natural.ContactObjects} contacts");

        foreach (var when in new[] { When.AtStart, When.MidRun })
        {
            var reserved = Play(when);
            output.WriteLine($"{when}: {reserved.SolverBytes} solver bytes, {reserved.ContactObjects} contact objects");
            Assert.True(reserved.Reached, when.ToString());
            Assert.Equal(natural.Hash, reserved.Hash);
            Assert.Equal(HeapContacts, reserved.ContactObjects); // none made in play beyond the reserve
            if (when == When.AtStart) Assert.Equal(0, reserved.SolverBytes);
        }
    }

    [Fact]
    public void A_world_without_the_solver_members_still_plays_and_says_so()
    {
        var lines = new List<string>();
        Action<LogLevel, string> sink = (level, line) =>
        {
            if (line.Contains("solver's pools are not reserved")) lock (lines) lines.Add(level + " " + line);
        };
        Log.AddSink(sink);
        try
        {
            Assert.Null(SolverPools.Find(new SolverPools.Names { ContactPool = "_noSuchPool" }));
            Assert.Null(SolverPools.Find(new SolverPools.Names { NodeNext = "Sibling" }));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        Assert.Collection(lines,
            l => Assert.Contains("Warning", l),
            l => Assert.Contains("TreeNode.Sibling", l));
        Assert.Contains("ContactManager._noSuchPool", lines[0]);
        Assert.NotNull(SolverPools.Shared); // the library in use has them all

        var natural = Play(When.Never);
        var without = Play(When.MembersMissing);
        Assert.False(without.Reached);
        Assert.Equal(natural.Hash, without.Hash);
        Assert.Equal(-1, without.ContactObjects);
    }

    public enum TreeCase { EmptyTree, SomeNodesFree, OneNodeFree }

    /// <summary>
    /// A tree grown ahead hands out the very node indices of one that grows itself (so the broad
    /// phase pairs and orders everything alike), grown while empty, with freed nodes waiting, or
    /// with only the last of its first nodes free.
    /// </summary>
    [Theory]
    [InlineData(TreeCase.EmptyTree, 100)]
    [InlineData(TreeCase.SomeNodesFree, 77)]
    [InlineData(TreeCase.OneNodeFree, 512)]
    public void A_tree_grown_ahead_hands_out_the_nodes_it_would_have(TreeCase when, int nodes)
    {
        var pools = SolverPools.Shared!;
        var grown = new DynamicTree<FixtureProxy>();
        var natural = new DynamicTree<FixtureProxy>();
        var random = new Random(5);
        var liveGrown = new List<int>();
        var liveNatural = new List<int>();

        void Act(int step)
        {
            bool add = liveGrown.Count < 3 || random.Next(3) > 0;
            if (add)
            {
                float x = random.NextSingle() * 20f, y = random.NextSingle() * 20f;
                var box = new AABB(new AVector2(x, y), new AVector2(x + 0.5f, y + 0.5f));
                int a = grown.AddProxy(ref box), b = natural.AddProxy(ref box);
                Assert.True(a == b, $"step {step}: node {a} instead of {b}");
                liveGrown.Add(a);
                liveNatural.Add(b);
            }
            else
            {
                int k = random.Next(liveGrown.Count);
                grown.RemoveProxy(liveGrown[k]);
                natural.RemoveProxy(liveNatural[k]);
                liveGrown.RemoveAt(k);
                liveNatural.RemoveAt(k);
            }
        }

        int step = 0;
        switch (when)
        {
            case TreeCase.SomeNodesFree:
                for (; step < 40; step++) Act(step);
                for (int i = 0; i < 5; i++) { grown.RemoveProxy(liveGrown[0]); natural.RemoveProxy(liveNatural[0]); liveGrown.RemoveAt(0); liveNatural.RemoveAt(0); }
                break;
            case TreeCase.OneNodeFree:
                // Eight leaves and their seven parents: 15 of the first 16 nodes, one free (a
                // tree's nodes are always odd in number, so it never rests with none free).
                for (; step < 8;)
                {
                    var box = new AABB(new AVector2(step, 0f), new AVector2(step + 0.5f, 0.5f));
                    liveGrown.Add(grown.AddProxy(ref box));
                    liveNatural.Add(natural.AddProxy(ref box));
                    step++;
                }
                break;
        }
        pools.ReserveNodes(grown, nodes);
        for (int end = step + 600; step < end; step++) Act(step);
        Assert.Equal(natural.Height, grown.Height);
    }

}
