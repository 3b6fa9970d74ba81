/*
 * Fires hits at balls on a simulated board and checks what the ball, the pool and the shared
 * effects look like afterwards. A test builds a BallBoard, stops the dropper so that no extra ball
 * disturbs the counts, puts a live ball at a chosen point and calls OnShot directly, without a
 * turret or a bullet. Some results are read at once, others after the host has run frames or
 * seconds. The pool and the lightning template are static state, which is why the class belongs to
 * a collection: xUnit runs the tests of one collection one after another.
 */
using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Engine.Core;
using MergeTurrets.Progression;
using MergeTurrets.Scene;
using PelkoGames;

namespace MergeTurrets.Tests.Balls;

/// <summary>What a hit does to a live ball: value, knock-back, stun, clone, lightning, look and label.</summary>
[Collection(GameStateCollection.Name)]
public sealed class BallShotTests
{
    /// <summary>
    /// The rule takes the larger of value times multiplier and value plus whole damage. Above 5000
    /// only a share of (m − 1) counts: 1/2 at 5001, 1/6 at 20001, 1/16 at 50001 and 1/64 at 100001.
    /// The casts from float matter: 1.1f is slightly more than 1.1, and over a value of 200 the
    /// difference shows in the sixth decimal that the test compares.
    /// </summary>
    public static TheoryData<double, float, float, BulletType, double> ValueCases => new()
    {
        // value, dmg, multiplier, type, expected value
        { 50, 10f, 1.1f, BulletType.Normal, 60 },                 // 55 is not above 60: adds
        { 200, 10f, 1.1f, BulletType.Normal, 200 * (double)1.1f }, // 220 is above 210: multiplies
        { 5000, 0f, 2f, BulletType.Normal, 10000 },               // full multiplier up to 5000
        { 5001, 0f, 2f, BulletType.Normal, 5001 * 1.5 },          // half of (m − 1) above
        { 20001, 0f, 2f, BulletType.Normal, 20001 * (double)(1f + 1f / 6f) },
        { 50001, 0f, 2f, BulletType.Normal, 50001 * 1.0625 },
        { 100001, 0f, 2f, BulletType.Normal, 100001 * 1.015625 },
        { 100, 0.9f, 1f, BulletType.Normal, 100 },                // 0.9 truncates to nothing
        { 100, 7.9f, 1f, BulletType.Richochet, 107 },             // the ricochet is the bullet's business
        { 100, 5f, 1f, BulletType.Stun, 105 },
        { 100, 5f, 1f, BulletType.Lightning, 105 },
        { 100, 5f, 1f, BulletType.Clone, 105 },                   // the source keeps the new value, so does its clone
        { 100, -1f, 3f, BulletType.Normal, 100 },                 // a cloner's bullet never changes the value
    };

    [Theory]
    [MemberData(nameof(ValueCases))]
    public void A_hit_changes_the_value_by_the_rule(double value, float dmg, float multiplier, BulletType type, double expected)
    {
        using var board = new BallBoard();
        board.StopDropping();
        // This template builds an object with nothing on it, so the lightning row makes no real
        // strike.
        ChainLightningTemplate.Current = new ObjectTemplate("ChainLightning", _ => { });
        var ball = board.SpawnLiveBall(new Vector2(0f, 2f), value);
        ball.OnShot(new Vector3(0f, 1f, 0f), dmg, multiplier, type);
        Assert.Equal(expected, ball.DollarValue, 6);
    }

    /// <summary>
    /// Two causes of a clone add up: damage of −1 gives one new ball and the Clone type gives
    /// another, so a Clone bullet with −1 leaves two new balls beside the one that was hit.
    /// </summary>
    public static TheoryData<float, float, BulletType, int, int> EffectCases => new()
    {
        // dmg, multiplier, type, new balls, lightning objects
        { 5f, 1f, BulletType.Normal, 0, 0 },
        { 5f, 1f, BulletType.Richochet, 0, 0 },
        { 5f, 1f, BulletType.Stun, 0, 0 },
        { 5f, 1f, BulletType.Clone, 1, 0 },
        { -1f, 1f, BulletType.Normal, 1, 0 },
        { -1f, 1f, BulletType.Clone, 2, 0 },
        { 5f, 1f, BulletType.Lightning, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(EffectCases))]
    public void A_hit_clones_and_calls_lightning_by_its_type(float dmg, float multiplier, BulletType type, int clones, int lightnings)
    {
        using var board = new BallBoard();
        board.StopDropping();
        // The board must be empty first, because the test counts all live balls; it gets up to
        // 1200 frames to drain.
        board.Host.RunUntil(() => board.LiveBalls().Count == 0, 60 * 20);
        int created = 0;
        ChainLightningTemplate.Current = new ObjectTemplate("ChainLightning", _ => created++);
        var ball = board.SpawnLiveBall(new Vector2(0f, 2f), 40);
        board.Host.RunFrames(25); // past the pop-in

        // No frame runs between the hit and the checks, so a clone must have its value, tag and
        // full size in the same call that makes it; a clone still growing from its own pop-in
        // would fail the scale check.
        ball.OnShot(ball.tr.Position + new Vector3(0.3f, -1f, 0f), dmg, multiplier, type);

        var balls = board.LiveBalls();
        Assert.Equal(1 + clones, balls.Count);
        foreach (var b in balls)
        {
            Assert.Equal(ball.DollarValue, b.DollarValue);
            Assert.Equal(Tag.BALL, b.GameObject.Tag);
            Assert.Equal(ball.GetScaleValue(), b.tr.LocalScale.X, 4);
        }
        Assert.Equal(lightnings, created);
        Assert.Equal(type == BulletType.Stun, ball.isStunned);
        board.AssertPoolConsistent();
    }

    public static TheoryData<float, float, float> KnockBackCases => new()
    {
        // ball velocity x, hit from x offset, expected force x (before the 0.9..1.1 factor)
        { 0f, -1f, BallTuning.BulletForceX * 0.5f },    // at rest: half, away from the hit
        { 3f, -1f, BallTuning.BulletForceX * 0.5f },    // along the motion: half
        { -3f, -1f, BallTuning.BulletForceX },          // against the motion: full
        { 3f, 1f, -BallTuning.BulletForceX },
        { -3f, 1f, -BallTuning.BulletForceX * 0.5f },
    };

    [Theory]
    [MemberData(nameof(KnockBackCases))]
    public void The_knock_back_points_away_from_the_shooter_and_is_full_only_against_the_motion(float velocityX, float fromX, float expectedX)
    {
        using var board = new BallBoard();
        board.StopDropping();
        var ball = board.SpawnLiveBall(new Vector2(0f, 2f), 10);
        ball.rb2d.Velocity = new Vector2(velocityX, 0f);
        // The shot comes from the ball's own height, y = 2, so the force has no vertical part and
        // X alone carries the result.
        ball.OnShot(new Vector3(fromX, 2f, 0f), 1f, 1f, BulletType.Normal);
        // Dividing by the expected force checks size and sign together: a push the wrong way gives
        // a negative ratio, which lies outside 0.9 to 1.1.
        Assert.InRange(ball.collisionForce.X / expectedX, 0.9f - 1e-4f, 1.1f + 1e-4f);
        Assert.Equal(0f, ball.collisionForce.Y, 4);
        // The impulse went on the body: the ball moves away from the shooter (plus the lift).
        Assert.True((ball.rb2d.Velocity.X - velocityX) * -fromX > 0f);
        Assert.True(ball.rb2d.Velocity.Y > 0f);
    }

    [Fact]
    public void A_hit_from_the_balls_own_centre_pushes_nowhere()
    {
        using var board = new BallBoard();
        board.StopDropping();
        var ball = board.SpawnLiveBall(new Vector2(0f, 2f), 10);
        // Shooter and ball share one point, so the direction between them has zero length.
        // Normalizing it would divide zero by zero, and a NaN velocity would spread through the
        // physics body.
        ball.OnShot(ball.tr.Position, 1f, 1f, BulletType.Normal);
        Assert.Equal(Vector2.Zero, ball.collisionForce);
        Assert.True(float.IsFinite(ball.rb2d.Velocity.X) && float.IsFinite(ball.rb2d.Velocity.Y));
    }

    [Fact]
    public void A_stun_slows_and_freezes_the_ball_for_its_time_and_a_second_stun_starts_it_over()
    {
        using var board = new BallBoard();
        board.StopDropping();
        var ball = board.SpawnLiveBall(new Vector2(0f, 4f), 10);
        var frost = ball.frostEffect!;
        var effects = ObjectPooler.Instance!.m_PoolableObjectDictionary;

        ball.OnShot(new Vector3(0f, 3f, 0f), 1f, 1f, BulletType.Stun);
        Assert.True(ball.isStunned);
        Assert.Equal(BallTuning.MaxSpeed / 6f, ball.maxSpeed, 5);
        Assert.True(frost.ActiveSelf);
        Assert.Equal(1, effects[PooleableObject.StunStartVfx].HandedOutCount);

        // The times prove the restart. The ball is still stunned 3 s after the first hit and free
        // 2.5 s after the second, so one stun lasts at most 2.5 s, and a count from the first hit
        // would have run out before the 3 s check.
        board.Host.RunSeconds(1.5f);
        ball.OnShot(new Vector3(0f, 3f, 0f), 1f, 1f, BulletType.Stun); // restarts the count, divides nothing again
        Assert.Equal(BallTuning.MaxSpeed / 6f, ball.maxSpeed, 5);
        board.Host.RunSeconds(1.5f);
        Assert.True(ball.isStunned);
        Assert.Equal(1f, frost.Transform.LocalScale.X, 3);

        board.Host.RunSeconds(1.0f);
        Assert.False(ball.isStunned);
        Assert.Equal(BallTuning.MaxSpeed, ball.maxSpeed);
        Assert.False(frost.ActiveSelf);
        Assert.Equal(0f, ball.stunTimer);
    }

    [Fact]
    public void A_ball_that_goes_back_to_the_pool_stunned_comes_back_unstunned_by_drop_and_by_clone()
    {
        using var board = new BallBoard();
        board.StopDropping();
        board.Host.RunUntil(() => board.LiveBalls().Count == 0, 60 * 20);
        var ball = board.SpawnLiveBall(new Vector2(0f, 3f), 10);
        ball.OnShot(new Vector3(0f, 2f, 0f), 1f, 1f, BulletType.Stun);
        board.Host.RunFrames(5);
        ball.ReturnToPool();

        // The pool hands out the copy free longest; take them all until this one comes back.
        var handed = new List<GameObject>();
        GameObject go;
        // Asks the pool for copies until the very object that went back stunned comes out; other
        // copies would prove nothing about clearing old state. They are kept in the list so that
        // they can be handed back below.
        do { go = ObjectPooler.Instance!.SpawnObject(PooleableObject.Ball, new Vector3(0f, 3f, 0f))!; handed.Add(go); } while (go != ball.GameObject);
        ball.Initialize(1);
        Assert.False(ball.isStunned);
        Assert.False(ball.frostEffect!.ActiveSelf);
        Assert.Equal(BallTuning.MaxSpeed, ball.maxSpeed);
        foreach (var h in handed) ObjectPooler.Instance!.DeSpawnObject(PooleableObject.Ball, h);

        // Stunned again, back to the pool, and out again as somebody's clone.
        var source = board.SpawnLiveBall(new Vector2(1f, 3f), 25);
        ball.InitialPipeHit();
        ball.OnShot(new Vector3(0f, 2f, 0f), 1f, 1f, BulletType.Stun);
        board.Host.RunFrames(3);
        Assert.True(ball.isStunned);
        ball.ReturnToPool();
        // The count is read once, before the loop, because each spawn lowers it. Taking all but
        // one leaves a single free copy for the clone to use.
        int free = board.BallPool.FreeCount;
        for (int i = 0; i < free - 1; i++) ObjectPooler.Instance!.SpawnObject(PooleableObject.Ball, new Vector3(0f, 3f, 0f));
        source.CloneBall(); // takes the last free copy: the stunned one
        Assert.True(ball.GameObject.ActiveSelf);
        Assert.False(ball.isStunned);
        Assert.False(ball.frostEffect!.ActiveSelf);
        Assert.Equal(BallTuning.MaxSpeed, ball.maxSpeed);
        Assert.Equal(source.DollarValue, ball.DollarValue);
    }

    /// <summary>
    /// The shown amount is the base value times 100^map: 15 on map 1 is 1500 and reads 1.5K, 250 on
    /// map 2 is 2,500,000 and reads 2.5M.
    /// </summary>
    public static TheoryData<int, double, string> LabelCases => new()
    {
        // map (inflation 100^map), base value, label
        { 0, 1, "1" },
        { 0, 999, "999" },
        { 1, 15, "1.5<size=70%>K" },
        { 2, 250, "2.5<size=70%>M" },
    };

    [Theory]
    [MemberData(nameof(LabelCases))]
    public void The_label_shows_the_inflated_value_with_a_small_unit(int map, double value, string expected)
    {
        using var board = new BallBoard();
        board.StopDropping();
        // The map is set before the ball is spawned, so the label is already written with that
        // map's inflation.
        board.Game.map = map;
        var ball = board.SpawnLiveBall(new Vector2(0f, 2f), value);
        Assert.Equal(expected, ball.valueText!.Text);
    }

    [Fact]
    public void Size_colour_and_decoration_follow_the_base_value()
    {
        using var board = new BallBoard();
        board.StopDropping();
        var ball = board.SpawnLiveBall(new Vector2(0f, 2f), 1);
        float smallest = ball.GetScaleValue();
        Assert.Equal(BallTuning.MinScale, smallest, 4);
        Assert.Same(ball.valueMeshes[0], ball.GetMesh());
        Assert.Same(ball.valueMaterials[0], ball.GetMaterial());

        // Setting the value alone must refresh the look: mesh and scale are compared right away,
        // with no frame in between.
        ball.DollarValue = 31;
        Assert.Same(ball.valueMeshes[1], ball.GetMesh());
        Assert.True(ball.GetScaleValue() > smallest);
        Assert.Equal(ball.GetScaleValue(), ball.tr.LocalScale.X);

        ball.DollarValue = 1e9;
        Assert.Same(ball.valueMeshes[^1], ball.GetMesh());
        Assert.Same(ball.valueMaterials[^1], ball.GetMaterial());
        Assert.Equal(BallTuning.MaxScale, ball.GetScaleValue(), 4);
        Assert.Same(ball.valueMaterials[^1], ball.meshRenderer!.material);

        // At 1e9 a hit for 1 leaves the ball in the last material step, so the only change of
        // material to see is the flash, which must be over within 6 frames.
        ball.OnShot(new Vector3(0f, 1f, 0f), 1f, 1f, BulletType.Normal);
        Assert.Same(ball.hitMaterial, ball.meshRenderer.material); // the flash
        board.Host.RunFrames(6);
        Assert.Same(ball.GetMaterial(), ball.meshRenderer.material);
    }
}
