/*
 * Checks how bullets draw their type, ricochet, time out and return to their pools, and how chain
 * lightning strikes. A test builds a TurretWorld, places TestBalls that record their hits, fires
 * from a bare muzzle and then steps the world in frames of 1/60 s. The type draw depends on static
 * state in PelkoBullet and the level-up manager, which the TurretWorld constructor and Dispose
 * reset. So the world must exist before weights are built or levels raised, and the class shares a
 * collection with other game-state tests so that they do not run in parallel.
 */
using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Engine.Core;
using MergeTurrets.Progression;
using MergeTurrets.Scene;
using MergeTurrets.Tests.Progression;
using PelkoGames;

namespace MergeTurrets.Tests.Turrets;

[Collection(GameStateCollection.Name)]
public sealed class BulletTests
{
    /// <summary>A bullet of family 1 fired from a bare muzzle at a point, already flying.</summary>
    private static PelkoBullet Fire(TurretWorld w, Vector2 from, float rotation, BulletType type)
    {
        // The muzzle is a plain object, so position and rotation are all it gives the shot.
        // Rotation 0 fires along +Y, which is why the targets below sit at positive Y.
        var muzzle = w.World.CreateObject("Muzzle");
        muzzle.Transform.Position = new Vector3(from, 0f);
        muzzle.Transform.Rotation = rotation;
        var bullet = w.Pooler.SpawnObject(PooleableObject.Bullet1, Vector3.Zero)!.GetComponent<PelkoBullet>()!;
        bullet.Shoot(muzzle.Transform, null);
        // Set after Shoot, so the type the test asked for is in force whatever Shoot left in the
        // field.
        bullet.bulletType = type;
        return bullet;
    }

    [Fact]
    public void With_no_special_upgrades_every_bullet_is_normal()
    {
        using var w = new TurretWorld();
        PelkoBullet.ShuffleWeights();
        for (int i = 0; i < 2000; i++) Assert.Equal(BulletType.Normal, PelkoBullet.DrawBulletType());
    }

    [Fact]
    public void The_type_draw_follows_the_increment_weights_and_the_refresh_picks_up_new_levels()
    {
        // The turret world comes first: its constructor resets the static level-up and bullet
        // state, which would wipe a manager started earlier.
        using var w = new TurretWorld(seed: 5);
        using var level = new LevelUpWorld();
        var manager = level.Start();
        PelkoBullet.ShuffleWeights();
        Assert.Equal(BulletType.Normal, PelkoBullet.DrawBulletType()); // all special weights 0 at level 0

        // Level 1 of each: stun 0.1, ricochet 0.2, lightning 0.3, clone 0.4, beside normal's 1.
        manager.IncreaseLevel(IncrementType.StunBullet, false);
        manager.IncreaseLevel(IncrementType.Ricochet, false);
        manager.IncreaseLevel(IncrementType.Lightning, false);
        manager.IncreaseLevel(IncrementType.Clone, false);
        // Rebuilds the table from the raised levels. The weights now sum to 1 + 0.4 + 0.2 + 0.3 +
        // 0.1 = 2, the divisor used for the expected shares.
        PelkoBullet.ShuffleWeights();

        var counts = new int[5];
        const int draws = 40000;
        for (int i = 0; i < draws; i++) counts[(int)PelkoBullet.DrawBulletType()]++;
        // The order is normal, clone, ricochet, lightning, stun, giving 0.5, 0.2, 0.1, 0.15 and
        // 0.05. It must match the enum values, because counts is indexed by them.
        double[] expected = { 1.0 / 2.0, 0.4 / 2.0, 0.2 / 2.0, 0.3 / 2.0, 0.1 / 2.0 }; // by BulletType value
        // With 40000 draws the standard deviation of a share is at most 0.0025 (at 0.5), so 0.012
        // leaves nearly five deviations of room and still catches two swapped weights.
        for (int t = 0; t < 5; t++)
            Assert.InRange(counts[t] / (double)draws, expected[t] - 0.012, expected[t] + 0.012);
    }

    [Fact]
    public void The_refresh_of_the_level_up_manager_rebuilds_the_table_in_place()
    {
        using var w = new TurretWorld();
        // Holds because the world's constructor has just reset the bullet statics; a table left
        // over from another test would fail here.
        Assert.Null(PelkoBullet.weights);
        PelkoBullet.ShuffleWeights();
        Assert.NotNull(PelkoBullet.weights);
        Assert.Equal(5, PelkoBullet.weights!.Length);

        // The refresh every few seconds rebuilds the table in place.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The call above already created the table and compiled the method, so what the counter
        // sees here is the cost of a repeat alone.
        PelkoBullet.ShuffleWeights();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_ricochet_bullet_turns_to_another_ball_after_its_hit()
    {
        using var w = new TurretWorld();
        var first = w.AddBall(new Vector2(0f, 2f));
        // Placed behind the muzzle and off to the side, so the bullet can reach it only by turning
        // after the first hit.
        var second = w.AddBall(new Vector2(3f, -2f));
        w.Frames(1);
        var bullet = Fire(w, Vector2.Zero, 0f, BulletType.Richochet);
        w.Seconds(1f);
        Assert.Single(first.Hits);
        Assert.Single(second.Hits);
        Assert.Equal(BulletType.Richochet, first.Hits[0].type);
        Assert.Equal(BulletType.Normal, second.Hits[0].type); // redrawn: no ricochet upgrade
        // The redrawn Normal type ends the chain, so the second hit sends the bullet back to its
        // pool.
        Assert.False(bullet.GameObject.ActiveSelf);
        Assert.Equal(0, w.Out(PooleableObject.Bullet1));
    }

    [Fact]
    public void A_ricochet_chain_never_hits_the_same_ball_twice_in_a_row()
    {
        using var w = new TurretWorld();
        var a = w.AddBall(new Vector2(0f, 2f));
        var b = w.AddBall(new Vector2(2.5f, 2f));
        w.Frames(1);
        var bullet = Fire(w, Vector2.Zero, 0f, BulletType.Richochet);
        var order = new List<TestBall>();
        // At most 120 frames, or 2 s; the loop ends sooner if the bullet is deactivated.
        for (int i = 0; i < 120 && bullet.GameObject.ActiveSelf; i++)
        {
            // Hits are kept per ball, so the order across both balls is rebuilt by comparing the
            // counts before and after a single frame.
            int beforeA = a.Hits.Count, beforeB = b.Hits.Count;
            bullet.bulletType = BulletType.Richochet; // keep the chain going
            w.Frames(1);
            for (int k = beforeA; k < a.Hits.Count; k++) order.Add(a);
            for (int k = beforeB; k < b.Hits.Count; k++) order.Add(b);
            // Two hits in one frame could not be put in order by the loops above, so the sequence
            // is only meaningful while this holds.
            Assert.True(a.Hits.Count - beforeA + b.Hits.Count - beforeB <= 1, "two hits in one frame");
        }
        Assert.True(order.Count >= 3, $"chain of {order.Count}");
        for (int i = 1; i < order.Count; i++) Assert.NotSame(order[i - 1], order[i]);
        // As a normal bullet it ends at its next hit, and if it meets nothing, 2.5 s outlasts its
        // two-second flight. Either way it must be back in the pool.
        bullet.bulletType = BulletType.Normal;
        w.Seconds(2.5f);
        Assert.Equal(0, w.Out(PooleableObject.Bullet1));
    }

    [Fact]
    public void A_ricochet_with_one_live_ball_ends_at_its_first_hit()
    {
        using var w = new TurretWorld();
        var only = w.AddBall(new Vector2(0f, 2f));
        // A tag other than "Ball" also makes AddBall use BallBouncePointLayer, so this ball
        // differs from a live one in both tag and layer.
        w.AddBall(new Vector2(3f, 2f), tag: "BallInitial"); // still in the pipe: not a target
        w.Frames(1);
        var bullet = Fire(w, Vector2.Zero, 0f, BulletType.Richochet);
        w.Seconds(0.5f);
        Assert.Single(only.Hits);
        Assert.False(bullet.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_bullet_that_hits_nothing_returns_with_its_visual_after_two_seconds()
    {
        using var w = new TurretWorld();
        var bullet = Fire(w, Vector2.Zero, 0f, BulletType.Normal);
        // The visual comes from a pool of its own, so its return has to be checked apart from the
        // bullet's.
        Assert.Equal(1, w.Out(PooleableObject.BulletVisual1));
        w.Seconds(1.9f);
        Assert.True(bullet.GameObject.ActiveSelf);
        w.Seconds(0.2f);
        Assert.False(bullet.GameObject.ActiveSelf);
        Assert.Equal(0, w.Out(PooleableObject.Bullet1));
        Assert.Equal(0, w.Out(PooleableObject.BulletVisual1));
    }

    [Fact]
    public void Balls_behind_the_muzzle_or_beside_the_path_are_not_hit()
    {
        using var w = new TurretWorld();
        var behind = w.AddBall(new Vector2(0f, -1.5f));
        // AddBall's default radius is 0.3, so the sum is 0.55 and the shot passes with 0.15 to
        // spare.
        var beside = w.AddBall(new Vector2(0.7f, 3f)); // 0.25 + 0.3 < 0.7
        // The control: a hit at Y = 6 proves that the bullet really flew past the ball beside its
        // path.
        var ahead = w.AddBall(new Vector2(0f, 6f));
        w.Frames(1);
        Fire(w, Vector2.Zero, 0f, BulletType.Normal);
        w.Seconds(1f);
        Assert.Empty(behind.Hits);
        Assert.Empty(beside.Hits);
        Assert.Single(ahead.Hits);
    }

    /// <summary>
    /// Without a config, or with a value that does not parse, the strike must use 50 and 1.05; the
    /// valid entry replaces both numbers.
    /// </summary>
    [Theory]
    [InlineData(null, 50f, 1.05f)]
    [InlineData("""{"LightningValues":{"damage":10,"multiplier":2}}""", 10f, 2f)]
    [InlineData("""{"LightningValues":"not json"}""", 50f, 1.05f)]
    public void Chain_lightning_strikes_every_live_ball_once_with_the_lightning_values(string? config, float damage, float multiplier)
    {
        using var w = new TurretWorld(config);
        var live = new[] { w.AddBall(new Vector2(-2f, 3f)), w.AddBall(new Vector2(1f, 0f)), w.AddBall(new Vector2(2f, -3f)) };
        var inPipe = w.AddBall(new Vector2(0f, 6f), tag: "BallInitial");
        // The strike starts on the second live ball, which must still be hit once like the others.
        var chain = ChainLightning.Strike(w.World, BulletTemplates.ChainLightning, new Vector3(1f, 0f, 0f))!;
        w.Frames(2);
        foreach (var ball in live)
        {
            var hit = Assert.Single(ball.Hits);
            Assert.Equal(damage, hit.dmg);
            Assert.Equal(multiplier, hit.multiplier);
            Assert.Equal(BulletType.Normal, hit.type);
            var p = ball.Transform.Position;
            Assert.Equal(p.Y - 1f, hit.position.Y, 3); // a unit below: the knock lifts the ball
            Assert.InRange(MathF.Abs(hit.position.X - p.X), 0.5f, 1f);
        }
        Assert.Empty(inPipe.Hits);
        // Two frames are enough for the whole chain, after which its object is gone while the
        // three arcs, one per live ball, stay until their lifetime ends.
        Assert.True(chain.GameObject.IsDestroyed);
        Assert.Equal(3, CountArcs(w.World));
        w.Seconds(TurretTuning.LightningArcLifetime + 0.1f);
        Assert.Equal(0, CountArcs(w.World));
    }

    [Fact]
    public void The_same_ball_is_struck_from_the_same_side_every_time()
    {
        using var w = new TurretWorld();
        var ball = w.AddBall(new Vector2(0f, 2f));
        ChainLightning.Strike(w.World, BulletTemplates.ChainLightning, Vector3.Zero);
        w.Frames(2);
        ChainLightning.Strike(w.World, BulletTemplates.ChainLightning, Vector3.Zero);
        w.Frames(2);
        // The ball has no gravity and TestBall does not react to a knock, so it stays put and the
        // two hit positions can be compared exactly.
        Assert.Equal(2, ball.Hits.Count);
        Assert.Equal(ball.Hits[0].position, ball.Hits[1].position);
    }

    private static int CountArcs(GameWorld world)
    {
        int n = 0;
        // Looks at root objects only, and skips destroyed ones in case they are still listed.
        foreach (var root in world.Roots) if (!root.IsDestroyed && root.GetComponent<LightningArc>() is not null) n++;
        return n;
    }
}
