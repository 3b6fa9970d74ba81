/*
 * Moves one disc in six different ways and checks that overlap queries follow it. Each case first
 * runs a query, moves a bullet that has no collider and queries again, so that the real move comes
 * after one the queries may ignore. Each ends with the disc at There and nothing at the origin,
 * which lets one pair of queries serve them all. The case text is also the switch key: a string
 * matching no case would move nothing and fail at the final queries.
 */
using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Physics;

namespace MergeTurrets.Tests.Engine;

/// <summary>
/// Queries skip looking for moved colliders while only objects without physics on or below them
/// moved (the bullets before each cast): a collider moved any other way, by itself, a holder above
/// it, after being hung elsewhere or beside a destroyed sibling, must still be found where it is.
/// </summary>
public class PhysicsMoveTrackingTests
{
    private static readonly Vector2 There = new(4f, 0f);

    public static IEnumerable<object[]> Moves => new[]
    {
        new object[] { "the disc itself" },
        new object[] { "its holder" },
        new object[] { "its holder's holder" },
        new object[] { "a holder it was hung under after the holder moved" },
        new object[] { "the holder it was moved to, after leaving the first" },
        new object[] { "its holder, after a sibling with a collider was destroyed" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_query_after_a_physics_free_move_still_finds_a_collider_moved_by(string how)
    {
        var world = new GameWorld();
        var top = world.CreateObject("top");
        var holder = world.CreateObject("holder", top.Transform);
        var other = world.CreateObject("other");
        // The two cases that hang the disc up later start it without a parent; in the others it is
        // under holder, which is under top.
        var disc = world.CreateObject("disc", how.StartsWith("a holder it was hung") || how.StartsWith("the holder it was moved") ? null : holder.Transform);
        disc.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var bullet = world.CreateObject("bullet");
        var results = new Collider2D[4];

        Assert.Equal(1, world.Physics.OverlapCircle(Vector2.Zero, 0.1f, results));
        bullet.Transform.Position = new Vector3(1f, 1f, 0f);
        Assert.Equal(1, world.Physics.OverlapCircle(Vector2.Zero, 0.1f, results)); // nothing of the physics moved

        var to = new Vector3(There, 0f);
        switch (how)
        {
            case "the disc itself": disc.Transform.Position = to; break;
            case "its holder": holder.Transform.Position = to; break;
            case "its holder's holder": top.Transform.Position = to; break;
            case "a holder it was hung under after the holder moved":
                holder.Transform.Position = to;
                Assert.Equal(1, world.Physics.OverlapCircle(Vector2.Zero, 0.1f, results));
                // Keeping the local position makes the disc jump to the holder's place at There.
                // The holder had no collider below it when it moved, so hanging the disc there has
                // to count as a move of the disc.
                disc.Transform.SetParent(holder.Transform, keepWorldPosition: false);
                break;
            case "the holder it was moved to, after leaving the first":
                disc.Transform.SetParent(holder.Transform);
                // All the objects are at the origin, so neither change of parent moves the disc,
                // but from here on a move of other has to count as one of physics.
                disc.Transform.SetParent(other.Transform);
                Assert.Equal(1, world.Physics.OverlapCircle(Vector2.Zero, 0.1f, results));
                other.Transform.Position = to;
                break;
            case "its holder, after a sibling with a collider was destroyed":
                var sibling = world.CreateObject("sibling", holder.Transform);
                // Three units away, the sibling stays out of the query at the origin, so the count
                // remains 1.
                sibling.Transform.Position = new Vector3(-3f, 0f, 0f);
                sibling.AddComponent<CircleCollider2D>().Radius = 0.5f;
                Assert.Equal(1, world.Physics.OverlapCircle(Vector2.Zero, 0.1f, results));
                world.Destroy(sibling);
                // The tick completes the destruction before the holder moves. Losing one of its
                // two colliders must not make the holder count as free of physics.
                world.Tick(EngineTime.FixedStep);
                holder.Transform.Position = to;
                break;
        }

        Assert.Equal(0, world.Physics.OverlapCircle(Vector2.Zero, 0.1f, results));
        Assert.Equal(1, world.Physics.OverlapCircle(There, 0.1f, results));
        Assert.Same(disc, results[0].GameObject);
    }
}
