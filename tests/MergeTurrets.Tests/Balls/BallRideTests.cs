using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Physics;
using MergeTurrets.Progression;
using MergeTurrets.Scene;
using PelkoGames;

namespace MergeTurrets.Tests.Balls;

/// <summary>The road of a ball on the real board: pipe, deflector, live, speed limit, collector line or the kill line.</summary>
[Collection(GameStateCollection.Name)]
public sealed class BallRideTests
{
    [Fact]
    public void A_ball_from_each_pipe_turns_live_on_its_deflector_and_leaves_at_the_bottom()
    {
        using var board = new BallBoard(secondPipeBought: true);
        // The first frame dropped ball 1 from the first pipe; the next drop (count 2) uses the second.
        var first = Assert.Single(board.LiveBalls());
        Assert.Equal(Tag.BALL_INITIAL, first.GameObject.Tag);
        Assert.Equal(PhysicsSetup.BallBouncePointLayer, first.GameObject.Layer);
        Assert.Equal(BoardLayout.FirstPipeMouth.X, first.tr.Position.X, 3);

        Assert.True(board.Host.RunUntil(() => board.LiveBalls().Count == 2, 200));
        board.StopDropping();
        var second = board.LiveBalls().Find(b => b != first)!;
        Assert.Equal(BoardLayout.SecondPipeMouth.X, second.tr.Position.X, 3);

        foreach (var ball in new[] { first, second })
        {
            Assert.True(board.Host.RunUntil(() => ball.GameObject.CompareTag(Tag.BALL), 120), "the deflector did not make the ball live");
            Assert.Equal(PhysicsSetup.BallLayer, ball.GameObject.Layer);
            Assert.True(ball.canClampSpeed);
            Assert.Equal(BallTuning.Gravity, ball.rb2d.GravityScale);
        }

        double start = board.World.Time.Time;
        Assert.True(board.Host.RunUntil(() => board.LiveBalls().Count == 0, 60 * 30), "balls never reached the bottom");
        double ride = board.World.Time.Time - start;
        Assert.Equal(2, board.Collector.PaidBalls);
        Assert.Equal(0, board.BallPool.HandedOutCount);
        // A ride long enough for turrets to get their shots, short enough to keep the money flowing.
        Assert.InRange(ride, 2.5, 12.0);
        board.AssertPoolConsistent();
    }

    [Fact]
    public void The_speed_limit_holds_each_step_for_live_balls_and_a_sixth_of_it_while_stunned()
    {
        using var board = new BallBoard();
        board.StopDropping();
        var ball = board.SpawnLiveBall(new Vector2(0f, 2f));
        board.Host.RunFrame();
        // One step's gravity may come on top of the limit set before the step.
        float slack = 9.81f * BallTuning.Gravity * EngineTime.FixedStep + 0.01f;

        ball.rb2d.Velocity = new Vector2(40f, 30f);
        board.Host.RunFrame();
        Assert.InRange(ball.rb2d.Velocity.Length(), 0f, BallTuning.MaxSpeed + slack);

        ball.OnShot(new Vector3(0f, -5f, 0f), 1f, 1f, BulletType.Stun);
        ball.rb2d.Velocity = new Vector2(-40f, 0f);
        board.Host.RunFrame();
        Assert.InRange(ball.rb2d.Velocity.Length(), 0f, BallTuning.MaxSpeed / 6f + slack);

        // A ball still in the pipe is not limited: it has not met its deflector yet.
        var piped = board.LiveBalls().Find(b => !b.canClampSpeed);
        if (piped is null)
        {
            var go = ObjectPooler.Instance!.SpawnObject(PooleableObject.Ball, new Vector3(0f, 3f, 0f))!;
            piped = go.GetComponent<BallNew>()!;
            piped.Initialize(1);
        }
        piped.rb2d.Velocity = new Vector2(0f, -30f);
        board.Host.RunFrame();
        Assert.True(piped.rb2d.Velocity.Length() > BallTuning.MaxSpeed);
    }

    [Fact]
    public void A_ball_below_the_kill_line_goes_back_to_its_pool_without_pay()
    {
        using var board = new BallBoard();
        board.StopDropping();
        board.Host.RunUntil(() => board.LiveBalls().Count == 0, 60 * 20);
        double coins = board.Game.Coins;
        int drained = board.Collector.PaidBalls;

        var live = board.SpawnLiveBall(new Vector2(0f, BoardLayout.KillY - 0.5f));
        var go = ObjectPooler.Instance!.SpawnObject(PooleableObject.Ball, new Vector3(2f, BoardLayout.KillY - 0.5f, 0f))!;
        go.GetComponent<BallNew>()!.Initialize(1); // still a pipe ball: it missed its deflector
        board.Host.RunFrames(4); // a couple of physics steps (frames and steps do not line up one to one)

        Assert.False(live.GameObject.ActiveSelf);
        Assert.False(go.ActiveSelf);
        Assert.Equal(0, board.BallPool.HandedOutCount);
        Assert.Equal(coins, board.Game.Coins);
        Assert.Equal(drained, board.Collector.PaidBalls);
    }

    /// <summary>A line above the collector that clones a ball, calls a lightning and sends the ball back to its pool, all in one contact.</summary>
    private sealed class SplitterLine : Behaviour
    {
        public int Splits;

        protected internal override void OnTriggerEnter2D(Collider2D other)
        {
            var ball = other.GameObject.GetComponent<BallNew>();
            if (ball is null || !other.GameObject.CompareTag(Tag.BALL)) return;
            if (ball.DollarValue > 8) return; // keeps the family finite
            Splits++;
            ball.OnShot(ball.tr.Position + new Vector3(0f, -1f, 0f), 1f, 1f, BulletType.Clone);
            ball.OnShot(ball.tr.Position + new Vector3(0.5f, -1f, 0f), 1f, 1f, BulletType.Lightning);
            ball.ReturnToPool();
        }
    }

    /// <summary>The lightning stand-in: strikes every live ball once.</summary>
    private sealed class StrikeAll : Behaviour
    {
        public static int Strikes;

        protected internal override void Start()
        {
            var holder = ObjectPooler.Instance!.m_PoolableObjectDictionary[PooleableObject.Ball].Holder!.Transform;
            var struck = new List<BallNew>();
            for (int i = 0; i < holder.ChildCount; i++)
            {
                var go = holder.GetChild(i).GameObject;
                if (go.ActiveSelf && go.CompareTag(Tag.BALL) && go.GetComponent<BallNew>() is { } b && b.DollarValue <= 8) struck.Add(b);
            }
            foreach (var b in struck) { Strikes++; b.OnShot(b.tr.Position + new Vector3(0f, -1f, 0f), 3f, 1f, BulletType.Normal); }
            Destroy(GameObject);
        }
    }

    [Fact]
    public void Clones_and_lightning_inside_a_contact_that_also_drains_the_ball_keep_the_pool_whole()
    {
        using var board = new BallBoard();
        StrikeAll.Strikes = 0;
        ChainLightningTemplate.Current = new ObjectTemplate("ChainLightning", go => go.AddComponent<StrikeAll>());
        board.SetDropInterval(0.2);
        var line = board.World.CreateObject("Splitter");
        line.Transform.Position = new Vector3(0f, BoardLayout.CollectorY + 1.2f, 0f);
        line.Layer = PhysicsSetup.MultiplierLayer;
        var box = line.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(8f, 0.3f);
        box.IsTrigger = true;
        var splitter = line.AddComponent<SplitterLine>();

        for (int second = 0; second < 20; second++)
        {
            board.Host.RunSeconds(1f);
            board.AssertPoolConsistent();
        }
        board.StopDropping();
        Assert.True(board.Host.RunUntil(() => board.LiveBalls().Count == 0, 60 * 60), "balls were left on the board");

        // Lightning raises every small ball past the splitter's limit, so only some balls split.
        Assert.True(splitter.Splits >= 10, "splits " + splitter.Splits);
        Assert.True(board.Collector.PaidBalls + splitter.Splits > board.Dropper.droppedBallCount, "the clones never reached the bottom");
        Assert.True(StrikeAll.Strikes > 0);
        board.AssertPoolConsistent();
        Assert.Equal(0, board.BallPool.HandedOutCount);
    }

    [Fact]
    public void Thousands_of_balls_later_every_ball_is_back_in_its_pool_and_nothing_grew()
    {
        using var board = new BallBoard();
        board.SetDropInterval(0.001); // one ball per frame
        var rng = new Random(5);
        int hits = 0;
        bool shooting = true;
        board.Host.BeforeFrame += _ =>
        {
            if (!shooting || board.World.Time.FrameCount % 7 != 0) return;
            var live = board.LiveBalls().FindAll(b => b.GameObject.CompareTag(Tag.BALL));
            if (live.Count == 0) return;
            var ball = live[rng.Next(live.Count)];
            var type = (BulletType)rng.Next(5);
            if (type == BulletType.Lightning) type = BulletType.Richochet; // no lightning template in this scene
            ball.OnShot(ball.tr.Position + new Vector3(rng.Next(-1, 2), -1f, 0f), 3f, 1.2f, type);
            hits++;
        };

        board.Host.RunFrames(1500);
        int poolSizeMidway = board.BallPool.FreeCount + board.BallPool.HandedOutCount;
        // Special balls are made and destroyed one by one (not pooled): they are left out of the count.
        int RootsBesideSpecialBalls() => board.World.Roots.Count(r => r.GetComponent<SpecialBall>() is null);
        int rootsMidway = RootsBesideSpecialBalls();
        board.Host.RunFrames(1500);
        int poolSizeLate = board.BallPool.FreeCount + board.BallPool.HandedOutCount;

        Assert.True(board.Dropper.droppedBallCount > 2900, "dropped " + board.Dropper.droppedBallCount);
        Assert.True(hits > 300, "hits " + hits);
        // The pool reached its working size in the first half and stayed there.
        Assert.InRange(poolSizeLate - poolSizeMidway, 0, 40);
        Assert.Equal(rootsMidway, RootsBesideSpecialBalls());

        board.StopDropping();
        shooting = false;
        bool allBack = board.Host.RunUntil(() => board.BallPool.HandedOutCount == 0, 60 * 60);
        Assert.True(allBack, "balls were left on the board: " + string.Join("; ", board.LiveBalls().ConvertAll(b =>
            $"{b.GameObject.Tag} L{b.GameObject.Layer} p{b.tr.Position} v{b.rb2d.Velocity} g{b.rb2d.GravityScale} awake {b.rb2d.IsAwake} stun {b.isStunned} max {b.maxSpeed}")));
        board.AssertPoolConsistent();
        Assert.Equal(board.BallPool.FreeCount, poolSizeLate);
        // Every 15th drop is a special ball, which pays nothing.
        Assert.True(board.Collector.PaidBalls > 2900 * 14 / 15, "paid " + board.Collector.PaidBalls);
    }
}
