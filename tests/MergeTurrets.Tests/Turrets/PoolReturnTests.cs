/*
 * Runs a busy board of six turrets and five circling balls to check that pooled objects come back
 * and that steady firing hardly allocates. Board builds the world and replaces the static bullet
 * weights; the tests then step it, count hits to prove that there was real firing, and inspect the
 * pools or the allocation counter. The caller owns the returned world and must dispose it, which
 * also resets those statics.
 */
using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Progression;
using PelkoGames;

namespace MergeTurrets.Tests.Turrets;

[Collection(GameStateCollection.Name)]
public sealed class PoolReturnTests
{
    /// <summary>
    /// The turrets stand in two rows of three, at X -2.5, 0 and 2.5 and Y 1.5 and -1.5. The balls
    /// circle the centre at radii 0.8 to 3.2 in alternating directions, so targets keep entering
    /// and leaving range.
    /// </summary>
    private static (TurretWorld w, List<TestBall> balls) Board(bool lightning)
    {
        var w = new TurretWorld(seed: 21);
        int[] levels = { 0, 3, 6, 9, 12, 15 };
        for (int i = 0; i < levels.Length; i++)
            w.AddTurret(levels[i], new Vector2(-2.5f + (i % 3) * 2.5f, i < 3 ? 1.5f : -1.5f));
        var balls = new List<TestBall>();
        for (int i = 0; i < 5; i++)
        {
            var ball = w.AddBall(Vector2.Zero);
            // HitCount still rises, but the Hits list stays empty, so its growth cannot disturb
            // the allocation measurement.
            ball.Record = false;
            ball.StrikeLightning = lightning;
            ball.Orbit(Vector2.Zero, 0.8f + i * 0.6f, (i % 2 == 0 ? 1f : -1f) * (0.8f + 0.3f * i), i);
            balls.Add(ball);
        }
        var weights = lightning
            ? new[] { (BulletType.Normal, 1.0), (BulletType.Richochet, 0.6), (BulletType.Lightning, 0.1), (BulletType.Stun, 0.2), (BulletType.Clone, 0.2) }
            : new[] { (BulletType.Normal, 1.0), (BulletType.Richochet, 0.6) };
        // Must follow the TurretWorld constructor, which resets the bullet statics. The table and
        // the draw object are set as a pair from the same weights.
        PelkoBullet.weights = weights;
        PelkoBullet.weightedRandom = new WeightedRandomIncrementType(weights, new Random(4));
        return (w, balls);
    }

    [Fact]
    public void After_a_long_run_every_bullet_effect_and_sound_is_back_in_its_pool()
    {
        var (w, balls) = Board(lightning: true);
        using (w)
        {
            w.Seconds(90f);
            int hits = 0;
            foreach (var b in balls) hits += b.HitCount;
            Assert.True(hits > 300, $"only {hits} hits");

            foreach (var b in balls) b.GameObject.SetActive(false); // the board empties
            // Longer than the two seconds a bullet flies without a hit, so shots still in the air
            // have time to return.
            w.Seconds(2.5f);
            Assert.Equal(0, w.OutInAllPools());
            // The pools stayed near their working size instead of growing with every shot.
            foreach (var entry in w.Pooler.m_PoolableObjectDictionary)
                Assert.True(entry.Value.FreeCount <= 20, $"{entry.Key} grew to {entry.Value.FreeCount}");
            foreach (var root in w.World.Roots)
                Assert.True(root.IsDestroyed || root.GetComponent<LightningArc>() is null, "a lightning arc outlived its time");
        }
    }

    [Fact]
    public void Steady_firing_allocates_nothing()
    {
        var (w, balls) = Board(lightning: false);
        using (w)
        {
            w.Seconds(30f); // pools and tweens reach their working size
            int before = 0;
            foreach (var b in balls) before += b.HitCount;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            w.Seconds(10f);
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            int after = 0;
            foreach (var b in balls) after += b.HitCount;
            Assert.True(after - before > 50, $"only {after - before} hits while measuring");
            // 10 s is 600 frames, so the limit is under 4 bytes a frame: a single small object
            // allocated per frame would exceed it.
            Assert.True(bytes < 2048, $"{bytes} bytes allocated in 10 s of firing");
        }
    }
}
