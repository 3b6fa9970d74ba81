using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Physics;
using Xunit.Abstractions;
using static MergeTurrets.Tests.Engine.PhysicsTestScene;

namespace MergeTurrets.Tests.Engine;

/// <summary>
/// The ball loop (bodies on <see cref="PhysicsWorld2D.IntegratedLayers"/>) against the solver it
/// replaces for balls: the same scene run both ways must bounce, rest, report and be found alike.
/// </summary>
public class BallLoopTests
{
    private readonly ITestOutputHelper output;

    public BallLoopTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>A world whose balls live on "Ball" (meeting "Board" only), stepped by the ball loop or by the solver.</summary>
    private static GameWorld NewWorld(bool ballLoop, out int ballLayer, out int boardLayer)
    {
        var world = new GameWorld();
        var layers = world.Physics.Layers;
        ballLayer = layers.Define("Ball");
        boardLayer = layers.Define("Board");
        for (int a = 0; a < 3; a++)
            for (int b = 0; b < 3; b++) layers.SetCollision(a, b, false);
        layers.SetCollision(ballLayer, boardLayer, true);
        if (ballLoop) world.Physics.IntegratedLayers = 1 << ballLayer;
        return world;
    }

    private static GameObject BoardBox(GameWorld world, int layer, string name, Vector2 at, Vector2 size, bool trigger = false, float rotation = 0f, float bounciness = 0f)
    {
        var go = Box(world, name, at, size, trigger, rotation);
        go.Layer = layer;
        go.GetComponent<BoxCollider2D>()!.Bounciness = bounciness;
        return go;
    }

    private static GameObject BoardDisc(GameWorld world, int layer, string name, Vector2 at, float radius, bool trigger = false)
    {
        var go = world.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = new Vector3(at, 0f);
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return go;
    }

    private static GameObject LiveBall(GameWorld world, int layer, string name, Vector2 at, float radius = 0.25f, float bounciness = 0f)
    {
        var go = Ball(world, name, at, radius, bounciness);
        go.Layer = layer;
        return go;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Balls_on_an_integrated_layer_leave_the_solver_and_come_back_when_they_change_layer(bool ballLoop)
    {
        var world = NewWorld(ballLoop, out int ball, out int board);
        var go = LiveBall(world, ball, "ball", new Vector2(0f, 3f));
        var rb = go.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = 0f;
        rb.Velocity = new Vector2(1f, 0f);
        Run(world, 10);
        Assert.Equal(ballLoop ? 1 : 0, world.Physics.IntegratedBodyCount);

        go.Layer = PhysicsLayers.DefaultLayer; // not integrated: the solver takes it over with its velocity
        Run(world, 10);
        Assert.Equal(0, world.Physics.IntegratedBodyCount);
        Assert.Equal(1f, rb.Velocity.X, 3);
        Assert.InRange(Pos(go).X, 20 * Step - 0.01f, 20 * Step + 0.01f);
    }

    /// <summary>
    /// A ball dropped on a floor (box, turned box, disc) bounces, comes to rest on it and the floor
    /// and the ball each get one collision beginning per touch; a trigger floor gets one trigger
    /// and holds nothing. Run by the solver and the ball loop, the figures must agree.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("turned box")]
    [InlineData("disc")]
    [InlineData("trigger")]
    public void A_dropped_ball_bounces_and_rests_on_the_floor_as_under_the_solver(string floor)
    {
        (float apex, float restY, float restX, int floorEnters, int ballEnters, string kind) Drop(bool ballLoop)
        {
            var world = NewWorld(ballLoop, out int ball, out int board);
            var log = new List<string>();
            GameObject f = floor switch
            {
                "box" => BoardBox(world, board, "floor", Vector2.Zero, new Vector2(8f, 1f), bounciness: 0.5f),
                "turned box" => BoardBox(world, board, "floor", Vector2.Zero, new Vector2(8f, 1f), rotation: 10f, bounciness: 0.5f),
                "disc" => BoardDisc(world, board, "floor", new Vector2(0f, -3.5f), 4f),
                _ => BoardBox(world, board, "floor", Vector2.Zero, new Vector2(8f, 1f), trigger: true),
            };
            if (floor == "disc") f.GetComponent<CircleCollider2D>()!.Bounciness = 0.5f;
            f.AddComponent(new ContactRecorder { Log = log });
            var b = LiveBall(world, ball, "ball", new Vector2(0.2f, 3f), 0.25f);
            var recorder = b.AddComponent(new ContactRecorder { Log = log });
            // Down to the floor, then the highest point of the first rebound.
            int steps = 0;
            while (!log.Exists(s => s.StartsWith("floor")) && steps++ < 200) world.Tick(Step);
            float apex = float.MinValue;
            for (int i = 0; i < 60; i++) { world.Tick(Step); apex = MathF.Max(apex, Pos(b).Y); }
            Run(world, floor == "turned box" ? 60 : 300);
            var p = Pos(b);
            return (apex, p.Y, p.X, log.Count(s => s.StartsWith("floor")), log.Count(s => s.StartsWith("ball")),
                log.Count > 0 ? log[0].Split(' ')[1] : "");
        }

        var solver = Drop(false);
        var loop = Drop(true);
        output.WriteLine($"solver {solver}\nloop   {loop}");
        Assert.Equal(solver.kind, loop.kind);
        Assert.Equal(loop.floorEnters, loop.ballEnters);
        if (floor == "trigger")
        {
            Assert.Equal(1, loop.floorEnters);
            Assert.True(loop.restY < -3f, "a trigger holds nothing");
            return;
        }
        // Bounces that die away on a slope or a curve begin again now and then, never more often than under the solver.
        if (floor == "box") Assert.Equal(solver.floorEnters, loop.floorEnters);
        else Assert.InRange(loop.floorEnters, 1, solver.floorEnters);
        Assert.InRange(loop.apex, solver.apex - 0.12f, solver.apex + 0.12f);
        if (floor == "disc") return; // rolled off it: nothing to rest on
        Assert.InRange(loop.restY, solver.restY - 0.05f, solver.restY + 0.05f);
        if (floor == "turned box") Assert.InRange(loop.restX, solver.restX - 0.3f, solver.restX + 0.3f);
    }

    /// <summary>A ball resting on two shapes at once and a ball rolling on a floor: one beginning each, no flicker.</summary>
    [Fact]
    public void A_resting_or_rolling_ball_begins_each_contact_once()
    {
        var world = NewWorld(true, out int ball, out int board);
        var log = new List<string>();
        BoardBox(world, board, "floor", Vector2.Zero, new Vector2(20f, 1f)).AddComponent(new ContactRecorder { Log = log });
        BoardBox(world, board, "wall", new Vector2(-2f, 2f), new Vector2(1f, 3f)).AddComponent(new ContactRecorder { Log = log });
        var corner = LiveBall(world, ball, "corner", new Vector2(-1.2f, 0.8f), 0.3f);
        var roller = LiveBall(world, ball, "roller", new Vector2(3f, 0.8f), 0.3f);
        corner.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(-1f, 0f);
        var rolling = roller.GetComponent<Rigidbody2D>()!;
        rolling.Velocity = new Vector2(2f, 0f);
        Run(world, 150);

        Assert.Equal(1, log.Count(s => s == "floor collision corner"));
        Assert.Equal(1, log.Count(s => s == "wall collision corner"));
        Assert.Equal(1, log.Count(s => s == "floor collision roller"));
        // Friction has turned the slide into a roll: clockwise spin for a ball going right.
        Assert.True(rolling.Velocity.X > 0.2f, $"still rolling: {rolling.Velocity}");
        Assert.True(rolling.AngularVelocity < -30f, $"spins clockwise: {rolling.AngularVelocity}");
        Assert.InRange(Pos(corner).X, -1.5f - 0.3f - 0.02f, -1.5f + 0.3f + 0.02f);
    }

    /// <summary>A ball crossing a thin plank far faster than its radius per step is still stopped by it.</summary>
    [Fact]
    public void A_fast_ball_does_not_pass_through_a_thin_plank()
    {
        var world = NewWorld(true, out int ball, out int board);
        BoardBox(world, board, "plank", Vector2.Zero, new Vector2(6f, 0.1f));
        var b = LiveBall(world, ball, "ball", new Vector2(0f, 1f), 0.2f);
        var rb = b.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = 0f;
        rb.Velocity = new Vector2(0f, -30f); // 0.6 a step: three radii
        Run(world, 20);
        Assert.True(Pos(b).Y > 0f, $"through the plank: y {Pos(b).Y}");
    }

    /// <summary>The collision point and normal handed to both sides, and the trigger, as the game's multipliers and collector read them.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_contact_carries_its_point_and_normal_to_both_objects(bool ballLoop)
    {
        var world = NewWorld(ballLoop, out int ball, out int board);
        var peg = BoardDisc(world, board, "peg", Vector2.Zero, 0.5f);
        var pegLog = peg.AddComponent(new ContactRecorder());
        var b = LiveBall(world, ball, "ball", new Vector2(0f, 2f), 0.25f);
        var ballLog = b.AddComponent(new ContactRecorder());
        Run(world, 60);
        Assert.Equal(new[] { "peg collision ball" }, pegLog.Log);
        Assert.Equal(new[] { "ball collision peg" }, ballLog.Log);
        Assert.False(ballLog.SawStepRunning);
        // Normals point from the other object towards this one.
        Assert.InRange(ballLog.LastNormal.Y, 0.99f, 1.01f);
        Assert.InRange(pegLog.LastNormal.Y, -1.01f, -0.99f);
        Assert.True(ballLog.LastRelativeVelocity.Y < -1f, $"met moving down: {ballLog.LastRelativeVelocity}");
    }

    [Fact]
    public void Queries_find_loop_balls_where_they_are_now_also_when_moved_by_game_code()
    {
        var world = NewWorld(true, out int ball, out int board);
        var a = LiveBall(world, ball, "a", new Vector2(0f, 0f), 0.25f);
        var b = LiveBall(world, ball, "b", new Vector2(3f, 0f), 0.25f);
        a.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        b.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        a.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(1f, 0f);
        Run(world, 50); // a moved to x = 1
        var physics = world.Physics;
        var found = new Collider2D[4];
        int mask = 1 << ball;

        Assert.Equal(1, physics.OverlapCircle(new Vector2(1f, 0f), 0.1f, found, mask));
        Assert.Same(a, found[0].GameObject);
        Assert.Equal(0, physics.OverlapCircle(new Vector2(0f, 0f), 0.1f, found, mask));
        Assert.Equal(0, physics.OverlapCircle(new Vector2(1f, 0f), 0.1f, found, 1 << board));
        Assert.Same(b, physics.OverlapPoint(new Vector2(3.1f, 0f), mask)?.GameObject);
        Assert.True(a.GetComponent<CircleCollider2D>()!.OverlapPoint(new Vector2(1.2f, 0f)));

        Assert.True(physics.CircleCast(new Vector2(-2f, 0f), 0.1f, Vector2.UnitX, 10f, mask, out var hit));
        Assert.Same(a, hit.Collider.GameObject);
        Assert.InRange(hit.Distance, 3f - 0.35f - 0.01f, 3f - 0.35f + 0.01f);

        // Placed by game code: found there at once, before any step; switched off: gone.
        b.Transform.Position = new Vector3(-5f, 2f, 0f);
        Assert.Same(b, physics.OverlapPoint(new Vector2(-5f, 2f), mask)?.GameObject);
        Assert.Null(physics.OverlapPoint(new Vector2(3f, 0f), mask));
        b.GetComponent<Rigidbody2D>()!.Simulated = false;
        Assert.Null(physics.OverlapPoint(new Vector2(-5f, 2f), mask));
        b.GetComponent<Rigidbody2D>()!.Simulated = true;
        b.SetActive(false);
        Assert.Null(physics.OverlapPoint(new Vector2(-5f, 2f), mask));
        b.SetActive(true);
        Assert.Same(b, physics.OverlapPoint(new Vector2(-5f, 2f), mask)?.GameObject);
        // A ball grown by its scale is found by its new size.
        a.Transform.LocalScale = new Vector3(4f, 4f, 1f);
        Assert.Equal(1, physics.OverlapCircle(new Vector2(1.9f, 0f), 0.05f, found, mask));
    }

    /// <summary>Impulses and spin impulses change a loop ball as they change a solver ball; a force acts over one step.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Impulses_and_forces_act_as_under_the_solver(bool ballLoop)
    {
        var world = NewWorld(ballLoop, out int ball, out _);
        var go = LiveBall(world, ball, "ball", Vector2.Zero, 0.5f);
        var rb = go.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = 0f;
        rb.Mass = 2f;
        Run(world, 1);
        rb.AddForce(new Vector2(4f, 0f), ForceMode2D.Impulse);
        Assert.Equal(2f, rb.Velocity.X, 4);
        rb.AddTorque(0.25f, ForceMode2D.Impulse); // I = m r^2 / 2 = 0.25: 1 rad/s
        Assert.Equal(1f * 180f / MathF.PI, rb.AngularVelocity, 2);
        rb.Velocity = Vector2.Zero;
        rb.AddForce(new Vector2(0f, 100f));
        world.Tick(Step);
        Assert.Equal(100f / 2f * Step, rb.Velocity.Y, 3);
        world.Tick(Step);
        Assert.Equal(100f / 2f * Step, rb.Velocity.Y, 3);
    }

    /// <summary>
    /// A peg changed by game code is met as it is now: moved far or switched off or put on another
    /// layer, the grid is rebuilt; nudged a little (the deflector turning on each drop) or made a
    /// trigger, it is described again in place.
    /// </summary>
    [Theory]
    [InlineData("moved far", true, 1)]
    [InlineData("nudged", true, 0)]
    [InlineData("switched off", false, 1)]
    [InlineData("other layer", false, 1)]
    [InlineData("made a trigger", false, 0)]
    public void The_shapes_follow_what_game_code_does_to_the_board(string change, bool held, int rebuilds)
    {
        var world = NewWorld(true, out int ball, out int board);
        var peg = BoardDisc(world, board, "peg", new Vector2(0f, 0f), 0.5f);
        BoardDisc(world, board, "far peg", new Vector2(8f, -3f), 0.5f);
        var b = LiveBall(world, ball, "ball", new Vector2(5f, 2f), 0.25f);
        Run(world, 2);
        int before = world.Physics.ShapeGridRebuilds;
        switch (change)
        {
            case "moved far": peg.Transform.Position = new Vector3(5f, 0f, 0f); break;
            case "nudged": peg.Transform.Position = new Vector3(0.05f, 0f, 0f); b.Transform.Position = new Vector3(0.05f, 2f, 0f); break;
            case "switched off": peg.SetActive(false); break;
            case "other layer": peg.Layer = PhysicsLayers.DefaultLayer; break;
            default: peg.GetComponent<CircleCollider2D>()!.IsTrigger = true; b.Transform.Position = new Vector3(0f, 2f, 0f); break;
        }
        Run(world, 100);
        Assert.Equal(held, Pos(b).Y > 0.5f);
        Assert.Equal(before + rebuilds, world.Physics.ShapeGridRebuilds);
    }

    private static long PositionHash(List<GameObject> balls)
    {
        long h = 17;
        foreach (var b in balls)
        {
            var p = b.Transform.Position;
            h = h * 31 + BitConverter.SingleToInt32Bits(p.X);
            h = h * 31 + BitConverter.SingleToInt32Bits(p.Y);
            h = h * 31 + BitConverter.SingleToInt32Bits(b.Transform.Rotation);
        }
        return h;
    }

    /// <summary>A board of pegs and walls with many seeded balls.</summary>
    private static List<GameObject> PegBoard(GameWorld world, int ball, int board, int count, int seed)
    {
        BoardBox(world, board, "floor", new Vector2(0f, -10f), new Vector2(20f, 1f), bounciness: 0.3f);
        BoardBox(world, board, "left", new Vector2(-10f, 0f), new Vector2(1f, 20f), bounciness: 0.5f);
        BoardBox(world, board, "right", new Vector2(10f, 0f), new Vector2(1f, 20f), bounciness: 0.5f);
        for (int row = 0; row < 6; row++)
            for (int col = 0; col < 10; col++)
                BoardDisc(world, board, "peg", new Vector2(-8.5f + col * 1.8f + (row % 2) * 0.9f, 6f - row * 2.2f), 0.2f);
        var random = new Random(seed);
        var balls = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            var at = new Vector2(random.NextSingle() * 17f - 8.5f, random.NextSingle() * 6f + 8f);
            var go = LiveBall(world, ball, "ball" + i, at, 0.25f + random.NextSingle() * 0.15f, bounciness: 0.6f);
            var rb = go.GetComponent<Rigidbody2D>()!;
            rb.Velocity = new Vector2(random.NextSingle() * 4f - 2f, 0f);
            rb.AngularVelocity = random.Next(-360, 360);
            balls.Add(go);
        }
        return balls;
    }

    private sealed class Searcher : Behaviour
    {
        public readonly Collider2D[] Slot = new Collider2D[4];
        public int Mask;
        public int Found;
        protected internal override void FixedUpdate()
        {
            var physics = World.Physics;
            for (int i = 0; i < 30; i++)
            {
                var at = new Vector2(-9f + i * 0.6f, -8f);
                Found += physics.OverlapCircle(at, 2f, Slot, Mask);
                if (physics.CircleCast(new Vector2(at.X, 5f), 0.25f, new Vector2(0f, -1f), 15f, Mask, out _)) Found++;
            }
        }
    }

    [Fact]
    public void A_board_of_loop_balls_runs_to_the_same_positions_keeps_them_in_and_allocates_nothing_once_warm()
    {
        (long hash, long allocated, int found, int inside) Run1()
        {
            var world = NewWorld(true, out int ball, out int board);
            var balls = PegBoard(world, ball, board, 250, seed: 5);
            var searcher = world.CreateObject("searcher").AddComponent(new Searcher { Mask = 1 << ball });
            var bodies = balls.Select(b => b.GetComponent<Rigidbody2D>()!).ToArray();
            void Play(int steps)
            {
                for (int i = 0; i < steps; i++)
                {
                    world.Tick(Step);
                    bodies[i % bodies.Length].AddForce(new Vector2(0.5f, 3f), ForceMode2D.Impulse);
                }
            }
            Play(600); // warm: the queries' buffers have grown to the crowd on the floor
            long before = GC.GetAllocatedBytesForCurrentThread();
            Play(300);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            int inside = balls.Count(b => MathF.Abs(Pos(b).X) < 9.5f && Pos(b).Y > -9.6f);
            return (PositionHash(balls), allocated, searcher.Found, inside);
        }
        var first = Run1();
        var second = Run1();
        output.WriteLine($"{first}");
        Assert.Equal(first.hash, second.hash);
        Assert.Equal(0, first.allocated);
        Assert.True(first.found > 0);
        Assert.Equal(250, first.inside);
    }
}
