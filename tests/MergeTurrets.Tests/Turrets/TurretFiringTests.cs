/*
 * Checks turret behaviour on a stepped board: fire rate, aiming, dragging, losing targets,
 * merging, the range disc and the cloner turret. The tests mostly place turrets and TestBalls in a
 * TurretWorld, advance it by frames or seconds and read the recorded hits, whose time stamps give
 * the firing interval. Some tests set a turret's target or timer directly to isolate one step. The
 * double-fire power is a static flag that the world's constructor and Dispose clear, so it must be
 * set after the world is built.
 */
using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Board;
using MergeTurrets.Progression;
using MergeTurrets.Scene;
using PelkoGames;

namespace MergeTurrets.Tests.Turrets;

[Collection(GameStateCollection.Name)]
public sealed class TurretFiringTests
{
    /// <summary>Mean seconds between the hits a still ball in range takes from one turret.</summary>
    private static (double interval, int shots, float shootTime) MeasureRate(int level, bool doubleFireRate, float seconds)
    {
        using var w = new TurretWorld();
        // Set after the world, whose constructor switches the power off.
        MergeTurrets.Monetization.PromptsManager.doubleFireRatePowerActive = doubleFireRate;
        var turret = w.AddTurret(level, new Vector2(0f, 0f));
        var ball = w.AddBall(new Vector2(0f, 1.5f));
        w.Seconds(seconds);
        var hits = ball.Hits;
        // Three is the least that works: the mean below spans hits[1] to the last hit, which is
        // Count - 2 intervals, and two hits would divide by zero.
        Assert.True(hits.Count >= 3, $"only {hits.Count} hits");
        // From the second hit on: the very first bullet of a fresh pool copy starts a frame late.
        return ((hits[^1].time - hits[1].time) / (hits.Count - 2), hits.Count, turret.turretData.ShootTime);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(7, false)]
    [InlineData(15, false)]
    [InlineData(15, true)]
    public void A_turret_with_a_ball_in_range_fires_at_the_rate_of_its_level(int level, bool doubleFireRate)
    {
        // The interval is compared with ShootTime as read, with no factor for the power, so that
        // property must itself give the shorter time while the power is on.
        var (interval, _, shootTime) = MeasureRate(level, doubleFireRate, 8f);
        // A shot waits for the first frame at which the timer has reached the shoot time.
        Assert.InRange(interval, shootTime - 1e-3, shootTime + TurretWorld.Frame + 1e-3);
    }

    [Fact]
    public void Double_fire_rate_halves_the_interval_and_its_end_restores_it_at_once()
    {
        using var w = new TurretWorld();
        w.AddTurret(0, Vector2.Zero); // shoot time 1 s
        var ball = w.AddBall(new Vector2(0f, 1.5f));
        MergeTurrets.Monetization.PromptsManager.doubleFireRatePowerActive = true;
        w.Seconds(4f);
        int during = ball.Hits.Count;
        // The turret is already firing when the flag drops, so it has to follow the flag live and
        // not a rate taken when it was placed.
        MergeTurrets.Monetization.PromptsManager.doubleFireRatePowerActive = false;
        w.Seconds(4f);
        int after = ball.Hits.Count - during;
        // Shots at 0, 0.5 and so on up to 3.5 s make 8; a ninth is allowed for one landing near
        // the 4 s edge.
        Assert.InRange(during, 8, 9);   // every 0.5 s, the first at once
        Assert.InRange(after, 3, 4);    // every 1 s again
    }

    [Fact]
    public void A_new_turret_with_a_ball_already_in_range_fires_on_its_first_frames()
    {
        using var w = new TurretWorld();
        var ball = w.AddBall(new Vector2(1f, 0.5f));
        w.AddTurret(3, Vector2.Zero);
        w.Frames(3);
        // After three frames the one shot may be in flight or may have landed. A bullet that has
        // hit is back in its pool, so the sum is 1 in both cases. Level 3 draws from Bullet4.
        Assert.Equal(1, w.Out(PooleableObject.Bullet4) + ball.Hits.Count);
    }

    [Fact]
    public void Bullets_carry_the_damage_and_multiplier_of_the_turret_level_and_knock_from_the_muzzle()
    {
        using var w = new TurretWorld();
        var turret = w.AddTurret(4, Vector2.Zero);
        var ball = w.AddBall(new Vector2(0f, 2f));
        w.Seconds(0.5f);
        var hit = Assert.Single(ball.Hits);
        Assert.Equal(turret.Damage, hit.dmg); // no level-up manager: damage increment 1
        Assert.Equal(turret.Multiplier, hit.multiplier);
        Assert.Equal(BulletType.Normal, hit.type);
        // The ball's lower edge is at Y = 1.7, so a value below 1 cannot be the point of contact.
        Assert.True(hit.position.Y is > 0f and < 1f, $"hit comes from the muzzle, got {hit.position}");
    }

    [Fact]
    public void The_aim_leads_a_moving_target_by_its_velocity_over_distance_at_20_units_per_second()
    {
        using var w = new TurretWorld();
        var turret = w.AddTurret(0, Vector2.Zero);
        var ball = w.AddBall(new Vector2(0f, 10f), new Vector2(4f, 0f));
        // Target and body are set by hand and no frame is run, so the turret's own target search
        // plays no part.
        turret.target = ball.GameObject;
        turret.targetRb = ball.Body;
        var aim = turret.CalculateTargetPoint(Vector3.Zero);
        // The distance of 10 at 20 units per second takes 0.5 s, in which the ball moves 4 * 0.5 =
        // 2 along X.
        Assert.Equal(2f, aim.X, 3);
        Assert.Equal(10f, aim.Y, 3);
    }

    [Fact]
    public void Leading_hits_balls_that_fly_and_fall_across_the_range()
    {
        using var w = new TurretWorld(seed: 11);
        var turret = w.AddTurret(0, Vector2.Zero);
        float range = turret.Range;
        // Parked far outside the range between trials, so that the turret has no target until
        // MoveTo brings the ball in.
        var ball = w.AddBall(new Vector2(50f, 50f), gravityScale: 1f);
        var random = new Random(1234);
        int trials = 200, hits = 0, shots = 0;
        for (int i = 0; i < trials; i++)
        {
            double angle = random.NextDouble() * Math.PI * 2;
            // Distances run from 0.9 to range - 0.5, so the ball starts neither on top of the
            // turret nor at the very edge of its range.
            float distance = (float)(0.9 + random.NextDouble() * (range - 1.4));
            var at = new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle)) * distance;
            double heading = random.NextDouble() * Math.PI * 2;
            float speed = 3f + (float)random.NextDouble() * 5f; // 3..8 units per second
            int before = ball.Hits.Count;
            ball.MoveTo(at, new Vector2((float)Math.Cos(heading), (float)Math.Sin(heading)) * speed);
            // A full timer lets the turret shoot as soon as it has a target, so the trial does not
            // wait for the reload.
            turret.timer = float.MaxValue;
            w.Seconds(0.4f);
            // The timer can be this low only if a shot restarted it, so this counts shots without
            // looking at bullets.
            if (turret.timer < 0.4f) shots++;
            if (ball.Hits.Count > before) hits++;
            ball.MoveTo(new Vector2(50f, 50f), Vector2.Zero);
            // An empty timer prevents another shot during the two frames in which the ball leaves.
            turret.timer = 0f;
            w.Frames(2);
        }
        Assert.True(shots >= trials * 0.98, $"{shots} shots in {trials} trials");
        // Measured against shots and not trials, so a trial in which the turret never fired does
        // not count as a miss. With 196 shots, at least 177 must hit.
        Assert.True(hits >= shots * 0.9, $"{hits} hits of {shots} shots");
    }

    [Fact]
    public void A_dragged_turret_holds_fire_and_is_not_picked_until_released()
    {
        using var w = new TurretWorld();
        var turret = w.AddTurret(2, new Vector2(1f, 1f));
        w.Frames(2);
        Assert.Same(turret.GameObject, w.World.Physics.OverlapPoint(new Vector2(1f, 1f), PhysicsSetup.TurretMask)?.GameObject);

        turret.OnPickedUp();
        // Added only after the pick-up, so the turret cannot have chosen it as a target earlier.
        var ball = w.AddBall(new Vector2(1f, 2.5f));
        Assert.Equal(PhysicsSetup.DefaultLayer, turret.GameObject.Layer);
        Assert.Null(w.World.Physics.OverlapPoint(new Vector2(1f, 1f), PhysicsSetup.TurretMask));
        w.Seconds(3f);
        Assert.Empty(ball.Hits);
        Assert.Null(turret.target);

        turret.OnReleased();
        Assert.Same(turret.GameObject, w.World.Physics.OverlapPoint(new Vector2(1f, 1f), PhysicsSetup.TurretMask)?.GameObject);
        // The ball has been waiting in place for 3 s, so the release alone has to start the
        // firing.
        w.Seconds(0.5f);
        Assert.Single(ball.Hits);
    }

    [Fact]
    public void A_ball_that_leaves_the_range_between_shots_is_dropped()
    {
        using var w = new TurretWorld();
        var turret = w.AddTurret(0, Vector2.Zero);
        var ball = w.AddBall(new Vector2(0f, 1.5f));
        w.Seconds(0.3f);
        Assert.Same(ball.GameObject, turret.target);
        // With a radius of 0.3, the ball's nearest edge is still 0.2 outside the range.
        ball.MoveTo(new Vector2(0f, turret.Range + 0.5f), Vector2.Zero);
        // Three frames are far shorter than the 1 s shoot time, so the target has to be dropped
        // between shots and not only at the next one.
        w.Frames(3);
        Assert.Null(turret.target);
    }

    [Fact]
    public void A_merge_stops_the_consumed_turret_and_swaps_the_survivor_to_the_next_model()
    {
        using var w = new TurretWorld();
        var survivor = w.AddTurret(2, new Vector2(-1.5f, 0f));
        var consumed = w.AddTurret(2, new Vector2(1.5f, 0f));
        w.Frames(2);
        Assert.True(consumed.CheckMerge(survivor));

        // The receiver is the turret that disappears and the argument is the one that levels up.
        // Level and new model change at once, while the shrinking and the removal take time.
        consumed.MergeIntoTurret(survivor);
        Assert.False(consumed.canShoot);
        Assert.Equal(3, survivor.Level);
        Assert.True(survivor.turretVisuals[3].ActiveSelf);

        w.Seconds(0.35f);
        Assert.False(survivor.turretVisuals[2].ActiveSelf); // shrunk away
        Assert.False(consumed.GameObject.IsDestroyed);
        w.Seconds(0.3f);
        Assert.True(consumed.GameObject.IsDestroyed);
        Assert.Equal(Turret.ModelScale, survivor.turretVisuals[3].Transform.LocalScale.X, 3);
        // The muzzle must move to the new model too, or bullets would still start from the hidden
        // one.
        Assert.Same(survivor.turretVisuals[3].GetComponent<TurretModel>()!.muzzle, survivor.muzzle);
    }

    [Fact]
    public void The_highest_level_does_not_merge()
    {
        using var w = new TurretWorld();
        var a = w.AddTurret(15, new Vector2(-1.5f, 0f));
        var b = w.AddTurret(15, new Vector2(1.5f, 0f));
        Assert.True(a.IsMaxLevel());
        Assert.False(a.CheckMerge(b));
        // Covers unequal levels as well: a level 3 turret cannot merge into one of level 15.
        Assert.False(w.AddTurret(3, Vector2.Zero).CheckMerge(b));
    }

    [Fact]
    public void The_range_disc_shows_the_range_only_when_asked()
    {
        using var w = new TurretWorld();
        var turret = w.AddTurret(5, Vector2.Zero);
        // Taken while the disc is hidden, so the later counts show that exactly one drawable is
        // added and then removed again.
        int drawn = w.World.Rendering.Count;
        Assert.False(turret.disc!.IsActiveAndEnabled);
        turret.SetRangeVisibility(true);
        Assert.True(turret.disc.IsActiveAndEnabled);
        Assert.Equal(drawn + 1, w.World.Rendering.Count); // handed to the drawing
        Assert.Equal(turret.Range, turret.discRing!.Radius);
        turret.SetRangeVisibility(false);
        Assert.Equal(drawn, w.World.Rendering.Count);
    }

    [Fact]
    public void The_cloner_turret_fires_at_its_interval_with_clone_bullets()
    {
        const float interval = MergeTurrets.Core.RemoteConfigDefaults.CLONER_GUN_FREQUENCY;
        using var w = new TurretWorld();
        w.World.Instantiate(TurretTemplates.CloneTurret, Vector3.Zero);
        var ball = w.AddBall(new Vector2(0f, 3.5f)); // inside its 4 units, beyond any gun's range
        // Shots fall at about 0, one and two intervals; the extra second gives the third time to
        // land and is meant to be too short for a fourth.
        w.Seconds(2 * interval + 1f);
        Assert.Equal(3, ball.Hits.Count);
        Assert.All(ball.Hits, h => Assert.Equal(-1f, h.dmg));
        Assert.InRange(ball.Hits[1].time - ball.Hits[0].time, interval, interval + 2 * TurretWorld.Frame);
    }

    [Fact]
    public void A_turret_made_during_a_scene_load_knows_its_range_at_once()
    {
        using var w = new TurretWorld();
        Turret? turret = null;
        w.World.Scenes.Register("Board", world =>
        {
            turret = TurretTemplates.Create(world, 7, Vector2.Zero);
            turret.SetRangeVisibility(true); // before the scene's creation callbacks
        });
        w.World.Scenes.LoadSceneAsync("Board");
        // Loading is asynchronous, so frames must run before the callback has filled in the
        // turret.
        w.Frames(2);
        Assert.True(turret!.Range > 2f);
        // The disc was shown while the scene was still being built, so a range worked out only
        // later would leave the ring with a wrong radius.
        Assert.Equal(turret.Range, turret.discRing!.Radius);
    }
}
