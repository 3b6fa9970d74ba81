/*
 * Plays small scenes through a real GameWorld and checks what the physics did to poses and body
 * settings: repeatability, allocation, gravity, impulses, kinematic moves and resized colliders.
 * Each test builds its own world with the PhysicsTestScene builders, advances it in fixed steps
 * and then reads the transforms back. BouncingBalls supplies the crowded scene for the
 * repeatability and allocation tests, and Searcher adds queries to the latter. Expected numbers
 * follow from the step length, 50 steps to a second.
 */
using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Physics;
using Xunit.Abstractions;
using static MergeTurrets.Tests.Engine.PhysicsTestScene;

namespace MergeTurrets.Tests.Engine;

public class PhysicsSimulationTests
{
    private readonly ITestOutputHelper output;

    public PhysicsSimulationTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>A walled box with <paramref name="count"/> bouncy balls dropped in from seeded places.</summary>
    internal static List<GameObject> BouncingBalls(GameWorld world, int count, int seed)
    {
        Box(world, "floor", new Vector2(0f, -10f), new Vector2(20f, 1f));
        Box(world, "left", new Vector2(-10f, 0f), new Vector2(1f, 20f));
        Box(world, "right", new Vector2(10f, 0f), new Vector2(1f, 20f));
        Box(world, "peg", new Vector2(0f, -4f), new Vector2(3f, 0.5f), rotation: 20f);
        var random = new Random(seed);
        var balls = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            // The draws per ball come in a fixed order (x, y, radius, speed, spin), so adding or
            // moving one changes the whole scene for a given seed. X stays within 8.5 of the
            // middle and the radius below 0.4, which keeps a new ball clear of the walls' inner
            // faces at 9.5 either side.
            var at = new Vector2(random.NextSingle() * 17f - 8.5f, random.NextSingle() * 20f - 5f);
            var ball = Ball(world, "ball" + i, at, 0.25f + random.NextSingle() * 0.15f, bounciness: 0.8f);
            var rb = ball.GetComponent<Rigidbody2D>()!;
            rb.Velocity = new Vector2(random.NextSingle() * 4f - 2f, 0f);
            rb.AngularVelocity = random.Next(-360, 360);
            balls.Add(ball);
        }
        return balls;
    }

    private static long PositionHash(List<GameObject> balls)
    {
        // Mixes the raw float bits in list order, so a difference in the last bit of one
        // coordinate counts; there is no tolerance. Overflow of the long just wraps.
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

    [Fact]
    public void The_same_scene_runs_to_the_same_positions()
    {
        long Run1()
        {
            var world = new GameWorld();
            var balls = BouncingBalls(world, 120, seed: 7);
            Run(world, 400);
            return PositionHash(balls);
        }
        // Each run gets a fresh world from the same seed, so only the simulation itself could make
        // the hashes differ.
        long first = Run1(), second = Run1();
        Assert.Equal(first, second);
    }

    private sealed class Searcher : Behaviour
    {
        /// <summary>
        /// Made once and reused, so the queries need no result array of their own while allocation
        /// is being measured.
        /// </summary>
        public readonly Collider2D[] Slot = new Collider2D[1];
        public int Found;
        public int Queries = 30;
        protected internal override void FixedUpdate()
        {
            var physics = World.Physics;
            // Thirty places from x = -9 to 8.4, each with one overlap and one cast, plus the point
            // query below: 61 queries per step. The circles reach down to y = -10 and the floor's
            // top is at -9.5, so there is something to find even where no ball lies.
            for (int i = 0; i < Queries; i++)
            {
                var at = new Vector2(-9f + i * 0.6f, -8f);
                Found += physics.OverlapCircle(at, 2f, Slot, PhysicsLayers.AllLayers);
                if (physics.CircleCast(new Vector2(at.X, 5f), 0.25f, new Vector2(0f, -1f), 15f, PhysicsLayers.AllLayers, out _)) Found++;
            }
            if (physics.OverlapPoint(new Vector2(0f, -9.8f)) is not null) Found++;
        }
    }

    [Fact]
    public void Steady_state_steps_and_queries_allocate_nothing()
    {
        var world = new GameWorld();
        var balls = BouncingBalls(world, 200, seed: 3);
        var searcher = world.CreateObject("searcher").AddComponent(new Searcher());
        Run(world, 300); // warm: buffers have grown, balls have met everything
        var rb = balls[0].GetComponent<Rigidbody2D>()!;

        // Counts this thread's allocations only. The report string is built after the second
        // reading, so it does not enter the sum.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++)
        {
            world.Tick(Step);
            rb.AddForce(new Vector2(0f, 1f), ForceMode2D.Impulse);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        output.WriteLine($"{allocated} bytes over 500 steps with 200 balls and 61 queries per step; found {searcher.Found}");
        Assert.True(searcher.Found > 0);
        // Leaves room for a stray small allocation: 500 * 16 = 8000 bytes, under 16 a step on
        // average. Anything allocated per ball or per query would go far past it.
        Assert.True(allocated < 500 * 16, $"{allocated} bytes allocated over 500 steps");
    }

    [Fact]
    public void Body_settings_act_as_named()
    {
        var world = new GameWorld();
        // The balls have radius 0.5 and stand 3 apart, so they do not disturb each other. The
        // impulse ball travels from 9 to 11 and its edge then just reaches the spinner's at 11.5;
        // a longer run would make them collide.
        GameObject Make(string name, float x)
        {
            var go = Ball(world, name, new Vector2(x, 0f));
            return go;
        }
        var still = Make("noGravity", 0f);
        still.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        var half = Make("halfGravity", 3f);
        half.GetComponent<Rigidbody2D>()!.GravityScale = 0.5f;
        var full = Make("fullGravity", 6f);
        var heavy = Make("impulse", 9f);
        var heavyRb = heavy.GetComponent<Rigidbody2D>()!;
        heavyRb.GravityScale = 0f;
        // The mass must be set before the impulse, which is divided by it at once: the velocity is
        // read below before any step has run.
        heavyRb.Mass = 4f;
        heavyRb.AddForce(new Vector2(8f, 0f), ForceMode2D.Impulse);
        var spinner = Make("spin", 12f);
        var spinRb = spinner.GetComponent<Rigidbody2D>()!;
        spinRb.GravityScale = 0f;
        spinRb.AngularDamping = 0f;
        spinRb.AngularVelocity = 90f;

        Assert.Equal(2f, heavyRb.Velocity.X, 3); // impulse 8 on mass 4
        Run(world, 50); // one second

        Assert.Equal(0f, Pos(still).Y, 3);
        float fullDrop = -Pos(full).Y, halfDrop = -Pos(half).Y;
        // A range, because gravity is added step by step and the drop lands near g/2 rather than
        // on it.
        Assert.InRange(fullDrop, 4.5f, 5.2f); // about g/2 over one second
        Assert.Equal(fullDrop * 0.5f, halfDrop, 2);
        Assert.Equal(11f, Pos(heavy).X, 1);
        Assert.Equal(90f, spinRb.AngularVelocity, 2);
        Assert.Equal(90f, spinner.Transform.Rotation, 0);
    }

    [Fact]
    public void A_body_moved_by_game_code_continues_from_there()
    {
        var world = new GameWorld();
        var ball = Ball(world, "ball", new Vector2(0f, 0f));
        // Lets the ball pick up speed first, so the move is made on a body already falling. After
        // about 0.2 seconds it falls some 0.04 units a step, which the Y range below allows for.
        Run(world, 10);
        ball.Transform.Position = new Vector3(50f, 50f, 3f);
        world.Tick(Step);
        Assert.InRange(Pos(ball).X, 49.99f, 50.01f);
        Assert.InRange(Pos(ball).Y, 49.5f, 50f);
        // The simulation is flat: the depth given by game code has to survive the pose being
        // written back.
        Assert.Equal(3f, ball.Transform.Position.Z);
    }

    [Fact]
    public void A_kinematic_body_sweeps_to_its_move_target_and_pushes_a_ball()
    {
        var world = new GameWorld();
        var paddle = Box(world, "paddle", new Vector2(0f, 0f), new Vector2(1f, 1f));
        var rb = paddle.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        var ball = Ball(world, "ball", new Vector2(1.2f, 0f), 0.25f);
        ball.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        Run(world, 1);

        // The paddle's right edge goes from 0.5 to 1.0, past the ball's left edge at 0.95. To be
        // clear of it the ball's centre must end beyond 1.0 + 0.25 = 1.25.
        rb.MovePosition(new Vector2(0.5f, 0f));
        world.Tick(Step);
        Assert.Equal(0.5f, Pos(paddle).X, 3);
        // The speed used for the sweep must not stay on the body, or the paddle would drift on in
        // later steps.
        Assert.Equal(Vector2.Zero, rb.Velocity);
        Run(world, 5);
        Assert.True(Pos(ball).X > 1.25f, $"the ball was pushed ({Pos(ball).X})");
    }

    [Fact]
    public void A_growing_ball_grows_its_collider()
    {
        var world = new GameWorld();
        Box(world, "floor", Vector2.Zero, new Vector2(6f, 1f));
        var ball = Ball(world, "ball", new Vector2(0f, 2f), radius: 0.5f);
        Run(world, 100);
        // Floor top 0.5 plus radius 0.5 puts the resting centre at 1.0. Doubling the scale makes
        // the radius 1, so the ball must be lifted to 1.5.
        Assert.InRange(Pos(ball).Y, 0.95f, 1.05f);
        ball.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        Run(world, 100);
        Assert.InRange(Pos(ball).Y, 1.45f, 1.55f);
    }
}
