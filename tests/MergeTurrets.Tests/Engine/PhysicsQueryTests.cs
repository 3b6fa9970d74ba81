/*
 * Checks circle overlaps, circle casts and point picks against shapes whose hits can be worked out
 * by hand. Many queries run straight after an object was placed, moved, switched off or given
 * another layer, with no step between, because the answer must fit the state at that moment.
 * Overlaps fill the caller's array and return the number of hits, so just that many slots are
 * read. The second class repeats its queries before and after a step, to show that a layer change
 * holds on both sides of it.
 */
using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Physics;
using static MergeTurrets.Tests.Engine.PhysicsTestScene;

namespace MergeTurrets.Tests.Engine;

public class PhysicsQueryTests
{
    /// <summary>Static discs of radius 0.5 at x = 0 (layer A), 1 (B), 5 (A), and a trigger at x = -1 (A).</summary>
    private static (GameWorld world, int a, int b, GameObject[] discs) Discs()
    {
        var world = new GameWorld();
        int a = world.Physics.Layers.Define("A"), b = world.Physics.Layers.Define("B");
        var discs = new GameObject[4];
        (float x, int layer, bool trigger)[] specs = { (0f, a, false), (1f, b, false), (5f, a, false), (-1f, a, true) };
        for (int i = 0; i < specs.Length; i++)
        {
            var go = world.CreateObject("disc" + i);
            go.Transform.Position = new Vector3(specs[i].x, 0f, 0f);
            go.Layer = specs[i].layer;
            var c = go.AddComponent<CircleCollider2D>();
            c.Radius = 0.5f;
            c.IsTrigger = specs[i].trigger;
            discs[i] = go;
        }
        return (world, a, b, discs);
    }

    /// <summary>
    /// A disc is hit when its centre is nearer than the query radius plus 0.5. From x = 0 with
    /// radius 0.6 the limit is 1.1, which takes in the discs at 0, 1 and -1. From x = 3 the discs
    /// at 1 and 5 are both 2 away: radius 1.4 reaches 1.9 and misses, 1.6 reaches 2.1 and hits
    /// both.
    /// </summary>
    public static IEnumerable<object[]> OverlapCases => new[]
    {
        // centre x, radius, mask ("A", "B", "AB"), triggers seen, result slots, expected disc indices
        new object[] { 0f, 0.6f, "AB", true, 8, new[] { 0, 1, 3 } },
        new object[] { 0f, 0.6f, "A", true, 8, new[] { 0, 3 } },
        new object[] { 0f, 0.6f, "A", false, 8, new[] { 0 } },
        new object[] { 0f, 0.6f, "B", true, 8, new[] { 1 } },
        new object[] { 0f, 0.6f, "AB", true, 1, new[] { 0 } },   // one slot: the oldest object
        new object[] { 0f, 0.6f, "AB", true, 2, new[] { 0, 1 } }, // fewer slots than hits: the oldest, in order
        new object[] { 3f, 1.4f, "AB", true, 8, Array.Empty<int>() }, // between discs, touching none
        new object[] { 3f, 1.6f, "AB", true, 8, new[] { 1, 2 } },
    };

    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void OverlapCircle_finds_the_colliders_in_range_on_the_masked_layers_oldest_first(
        float x, float radius, string mask, bool triggers, int slots, int[] expected)
    {
        var (world, a, b, discs) = Discs();
        world.Physics.QueriesHitTriggers = triggers;
        // A mask has one bit for each layer index, so the letters found in the text are turned
        // into shifted bits and joined.
        int m = (mask.Contains('A') ? 1 << a : 0) | (mask.Contains('B') ? 1 << b : 0);
        var results = new Collider2D[slots];
        int n = world.Physics.OverlapCircle(new Vector2(x, 0f), radius, results, m);
        Assert.Equal(expected.Select(i => discs[i].Name), results.Take(n).Select(c => c.GameObject.Name));
    }

    [Fact]
    public void OverlapCircle_against_a_turned_box_uses_its_turned_outline()
    {
        var world = new GameWorld();
        Box(world, "diamond", Vector2.Zero, new Vector2(2f, 2f), rotation: 45f); // corners at distance 1.414 on the axes
        var results = new Collider2D[2];
        Assert.Equal(1, world.Physics.OverlapCircle(new Vector2(1.6f, 0f), 0.25f, results));
        // This point is 1.556 from the centre and the slanted side is 1 away, a gap of 0.556
        // against a radius of 0.25. Both the unturned box, with its corner at (1, 1), and an
        // upright box around the diamond would report a hit here.
        Assert.Equal(0, world.Physics.OverlapCircle(new Vector2(1.1f, 1.1f), 0.25f, results)); // beyond the slanted side
    }

    /// <summary>
    /// The disc's radius is 0.5 and the box is 2 by 1. A straight hit stops at 5 - 0.5 - 0.25 =
    /// 4.25. At the corner the circle's centre is 0.2 beside the box, so it stops sqrt(0.25² -
    /// 0.2²) = 0.15 above the top, at distance 4.35, with normal (0.2, 0.15) / 0.25 = (0.8, 0.6).
    /// Distances are in world units even where the direction has length 2. A start inside gives
    /// distance 0 and a normal against the direction.
    /// </summary>
    public static IEnumerable<object[]> CastCases => new[]
    {
        // origin, direction, distance, radius, target kind, expected distance (-1: no hit), expected normal
        new object[] { new Vector2(-5f, 0f), new Vector2(1f, 0f), 10f, 0.25f, "disc", 4.25f, new Vector2(-1f, 0f) },
        new object[] { new Vector2(-5f, 0f), new Vector2(1f, 0f), 4f, 0.25f, "disc", -1f, Vector2.Zero },      // too short
        new object[] { new Vector2(-5f, 2f), new Vector2(1f, 0f), 10f, 0.25f, "disc", -1f, Vector2.Zero },     // passes above
        new object[] { new Vector2(0f, 5f), new Vector2(0f, -2f), 10f, 0.25f, "box", 4.25f, new Vector2(0f, 1f) }, // direction not unit
        new object[] { new Vector2(0f, 5f), new Vector2(0f, -1f), 10f, 0f, "box", 4.5f, new Vector2(0f, 1f) },   // a ray
        new object[] { new Vector2(1.2f, 5f), new Vector2(0f, -1f), 10f, 0.25f, "box", 4.5f - 0.15f, new Vector2(0.8f, 0.6f) }, // round corner
        new object[] { new Vector2(0.1f, 0.1f), new Vector2(1f, 0f), 3f, 0.25f, "box", 0f, new Vector2(-1f, 0f) }, // starts inside
    };

    [Theory]
    [MemberData(nameof(CastCases))]
    public void CircleCast_reports_the_first_hit_along_the_path(Vector2 origin, Vector2 dir, float distance, float radius,
        string kind, float expectedDistance, Vector2 expectedNormal)
    {
        var world = new GameWorld();
        if (kind == "disc")
        {
            var go = world.CreateObject("disc");
            go.AddComponent<CircleCollider2D>().Radius = 0.5f;
        }
        else
        {
            Box(world, "box", Vector2.Zero, new Vector2(2f, 1f));
        }
        bool hit = world.Physics.CircleCast(origin, radius, dir, distance, PhysicsLayers.AllLayers, out var h);
        Assert.Equal(expectedDistance >= 0f, hit);
        // A miss ends the test here, as there is no hit whose values could be compared.
        if (!hit) return;
        Assert.Equal(expectedDistance, h.Distance, 3);
        Assert.Equal(expectedNormal.X, h.Normal.X, 3);
        Assert.Equal(expectedNormal.Y, h.Normal.Y, 3);
        // Fraction is the share of the cast's length used up: 4.25 of 10 gives 0.425.
        Assert.Equal(expectedDistance / distance, h.Fraction, 3);
    }

    [Fact]
    public void CircleCast_takes_the_nearest_of_several_and_obeys_the_mask()
    {
        var (world, a, b, discs) = Discs();
        Assert.True(world.Physics.CircleCast(new Vector2(10f, 0f), 0.1f, new Vector2(-1f, 0f), 20f, PhysicsLayers.AllLayers, out var h));
        Assert.Same(discs[2], h.Collider.GameObject);
        // From x = 10 to the disc at 5, less the radii 0.5 and 0.1, leaves 4.4. The disc at 1 is
        // also on the path but farther, and is found below once the mask leaves out layer A.
        Assert.Equal(4.4f, h.Distance, 3);
        Assert.True(world.Physics.CircleCast(new Vector2(10f, 0f), 0.1f, new Vector2(-1f, 0f), 20f, 1 << b, out h));
        Assert.Same(discs[1], h.Collider.GameObject);
        // None of the discs is on the layer after B, so the same path hits nothing.
        Assert.False(world.Physics.CircleCast(new Vector2(10f, 0f), 0.1f, new Vector2(-1f, 0f), 20f, 1 << (b + 1), out _));
        _ = a;
    }

    [Fact]
    public void OverlapPoint_picks_the_collider_nearest_the_viewer_on_the_masked_layers()
    {
        var world = new GameWorld();
        int cell = world.Physics.Layers.Define("Cell"), turret = world.Physics.Layers.Define("Turret");
        var back = Box(world, "cell", Vector2.Zero, new Vector2(2f, 2f));
        back.Layer = cell;
        var front = Box(world, "turret", Vector2.Zero, new Vector2(1f, 1f));
        front.Layer = turret;
        // The smaller Z is the nearer to the viewer, so the turret wins where the boxes overlap.
        // At (0.8, 0.8) the point is outside the turret's half size of 0.5 but inside the cell's
        // 1, and the cell is picked.
        front.Transform.Position = new Vector3(0f, 0f, -1f);

        Assert.Same(front, world.Physics.OverlapPoint(Vector2.Zero)?.GameObject);
        Assert.Same(back, world.Physics.OverlapPoint(Vector2.Zero, 1 << cell)?.GameObject);
        Assert.Same(back, world.Physics.OverlapPoint(new Vector2(0.8f, 0.8f))?.GameObject);
        Assert.Null(world.Physics.OverlapPoint(new Vector2(3f, 0f)));

        // A picked-up turret leaves its layer: the very next pick no longer finds it.
        front.Layer = PhysicsLayers.DefaultLayer;
        Assert.Null(world.Physics.OverlapPoint(Vector2.Zero, 1 << turret));
    }

    [Fact]
    public void Queries_see_transforms_moved_by_game_code_without_waiting_for_a_step()
    {
        var world = new GameWorld();
        var box = Box(world, "box", Vector2.Zero, new Vector2(1f, 1f));
        var ball = Ball(world, "ball", new Vector2(5f, 5f));
        // These steps let physics take in the first positions, so the moves below must replace
        // places it already knows.
        Run(world, 2);

        box.Transform.Position = new Vector3(10f, 0f, 0f);
        ball.Transform.Position = new Vector3(-10f, 0f, 0f);
        ball.Transform.LocalScale = new Vector3(4f, 4f, 1f); // radius 0.5 becomes 2

        Assert.Same(box, world.Physics.OverlapPoint(new Vector2(10f, 0f))?.GameObject);
        Assert.Null(world.Physics.OverlapPoint(Vector2.Zero));
        var results = new Collider2D[2];
        // The scaled ball's edge is at -10 + 2 = -8, so the circle at -8.2 is inside it. With the
        // old radius the edge would be at -9.5 and out of reach.
        Assert.Equal(1, world.Physics.OverlapCircle(new Vector2(-8.2f, 0f), 0.1f, results));
        Assert.Same(ball, results[0].GameObject);
    }

    [Fact]
    public void Inactive_and_unsimulated_colliders_are_not_found()
    {
        var world = new GameWorld();
        var ball = Ball(world, "ball", Vector2.Zero);
        Assert.NotNull(world.Physics.OverlapPoint(Vector2.Zero));
        ball.GetComponent<Rigidbody2D>()!.Simulated = false;
        Assert.Null(world.Physics.OverlapPoint(Vector2.Zero));
        // Simulation is restored before the object is deactivated, so the next null result is due
        // to the inactive state alone.
        ball.GetComponent<Rigidbody2D>()!.Simulated = true;
        ball.SetActive(false);
        Assert.Null(world.Physics.OverlapPoint(Vector2.Zero));
        ball.SetActive(true);
        Assert.NotNull(world.Physics.OverlapPoint(Vector2.Zero));
    }
}

public class PhysicsQueryLayerChangeTests
{
    [Fact]
    public void An_object_moved_onto_a_queried_layer_is_found_at_once_and_after_the_next_step()
    {
        var world = new GameWorld();
        int pipe = world.Physics.Layers.Define("Pipe"), live = world.Physics.Layers.Define("Live");
        var ball = world.CreateObject("ball");
        ball.Layer = pipe;
        ball.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var peg = world.CreateObject("peg");
        peg.Transform.Position = new Vector3(0.6f, 0f, 0f);
        peg.Layer = pipe;
        peg.AddComponent<CircleCollider2D>().Radius = 0.2f;
        // The step runs while both objects are still on the pipe layer, so the change below has to
        // replace a layer physics has already worked with.
        world.Tick(1f / 50f);
        var slots = new Collider2D[4];
        int liveMask = 1 << live;
        Assert.Equal(0, world.Physics.OverlapCircle(Vector2.Zero, 1f, slots, liveMask));

        ball.Layer = live; // as a ball turns live at the pipe's deflector, between two steps
        // The first pass queries before a step has run since the change, and the second after the
        // tick that ends the first pass; both must give the same answers.
        for (int step = 0; step < 2; step++)
        {
            Assert.Equal(1, world.Physics.OverlapCircle(Vector2.Zero, 1f, slots, liveMask));
            Assert.Same(ball, slots[0].GameObject);
            Assert.True(world.Physics.CircleCast(new Vector2(-3f, 0f), 0.1f, Vector2.UnitX, 5f, liveMask, out var hit));
            Assert.Same(ball, hit.Collider.GameObject);
            // The peg's centre is 0.6 away, within the query radius of 1. A ball still listed
            // under its old layer would make this 2.
            Assert.Equal(1, world.Physics.OverlapCircle(Vector2.Zero, 1f, slots, 1 << pipe)); // the peg alone
            world.Tick(1f / 50f);
        }
    }
}
