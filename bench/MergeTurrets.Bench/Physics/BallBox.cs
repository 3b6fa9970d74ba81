/*
 * Builds a closed physics world whose load grows with the number of balls while the walls, pegs
 * and circle queries stay the same. The constructor sets up everything in order: world and layer
 * settings first, then walls, pegs, balls and last the searcher. After that the caller only ticks
 * World, and each fixed step also runs the searcher's queries. LiveBalls and Searcher.Hits let the
 * caller check that the balls were really moving and being found.
 */
using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Physics;
using MergeTurrets.Scene;

namespace MergeTurrets.Bench.Physics;

/// <summary>
/// Free balls bouncing in a closed box of the board's size with rows of pegs, on the game's own
/// layers (balls meet the board, never each other), and a searcher that runs the turrets'
/// circle queries each physics step.
/// </summary>
public sealed class BallBox
{
    public const int Queries = 30;
    public const float BallRadius = 0.12f;

    /// <summary>
    /// Kept only so that LiveBalls can look at the balls later.
    /// </summary>
    private readonly List<Rigidbody2D> bodies = new();

    public BallBox(int balls, int seed = 11)
    {
        World = new GameWorld();
        PhysicsSetup.Apply(World.Physics);
        float left = BoardLayout.WallLeft, right = BoardLayout.WallRight;
        float bottom = BoardLayout.CollectorY, top = BoardLayout.BoardTop;
        float midX = (left + right) / 2, midY = (bottom + top) / 2, width = right - left, height = top - bottom;
        // Each wall is 1 thick with its centre half a unit outside, so its inner face lies exactly
        // on the board's edge. The extra 2 in length makes the walls overlap at the corners and
        // leaves no gap there.
        Wall("floor", new Vector2(midX, bottom - 0.5f), new Vector2(width + 2, 1));
        Wall("roof", new Vector2(midX, top + 0.5f), new Vector2(width + 2, 1));
        Wall("left", new Vector2(left - 0.5f, midY), new Vector2(1, height + 2));
        Wall("right", new Vector2(right + 0.5f, midY), new Vector2(1, height + 2));
        for (int row = 0; row < 6; row++)
            for (int col = 0; col < 7; col++)
            {
                var peg = World.CreateObject("peg");
                peg.Layer = PhysicsSetup.BoardLayer;
                // Odd rows shift by 0.55, half the 1.1 spacing, so the pegs are staggered and
                // balls cannot fall straight down between columns.
                peg.Transform.Position = new Vector3(left + 0.6f + col * 1.1f + (row % 2) * 0.55f, bottom + 1.2f + row * 1.7f, 0);
                var c = peg.AddComponent<CircleCollider2D>();
                c.Radius = 0.15f;
                c.Bounciness = 1f;
                c.Friction = 0f;
            }

        // With a fixed seed and the same draws per ball, a box of 200 starts with the very balls
        // of a box of 50. Adding or reordering a draw changes the later ones and so the measured
        // load.
        var random = new Random(seed);
        for (int i = 0; i < balls; i++)
        {
            var ball = World.CreateObject("ball");
            ball.Tag = "Ball";
            ball.Layer = PhysicsSetup.BallLayer;
            // The margins exceed the ball radius of 0.12, so no ball starts inside a wall.
            ball.Transform.Position = new Vector3(left + 0.3f + random.NextSingle() * (width - 0.6f), bottom + 0.4f + random.NextSingle() * (height - 0.8f), 0);
            var rb = ball.AddComponent<Rigidbody2D>();
            var c = ball.AddComponent<CircleCollider2D>();
            c.Radius = BallRadius;
            c.Bounciness = 1f;
            c.Friction = 0f;
            rb.Velocity = new Vector2(random.NextSingle() * 6f - 3f, random.NextSingle() * 6f - 3f);
            rb.AngularVelocity = random.Next(-360, 360);
            bodies.Add(rb);
        }
        Searcher = World.CreateObject("turrets").AddComponent(new TurretQueries());
    }

    public GameWorld World { get; }
    public TurretQueries Searcher { get; }

    /// <summary>Balls that are awake and still inside the box.</summary>
    public int LiveBalls()
    {
        int n = 0;
        foreach (var rb in bodies)
        {
            var p = rb.Position;
            // Only the height is checked, with one unit of slack beyond floor and roof; a ball
            // that has gone to sleep does not count.
            if (rb.IsAwake && p.Y > BoardLayout.CollectorY - 1 && p.Y < BoardLayout.BoardTop + 1) n++;
        }
        return n;
    }

    private void Wall(string name, Vector2 at, Vector2 size)
    {
        var go = World.CreateObject(name);
        go.Layer = PhysicsSetup.BoardLayer;
        go.Transform.Position = new Vector3(at, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Bounciness = 1f;
        box.Friction = 0f;
    }

    /// <summary>A turret's search each physics step: a circle of its range at each cell, live balls only.</summary>
    public sealed class TurretQueries : Behaviour
    {
        /// <summary>
        /// Reused by all queries, so the searcher creates no array per step that would show up in
        /// the bytes-per-step figure.
        /// </summary>
        private readonly Collider2D[] found = new Collider2D[4];
        private readonly Vector2[] cells = new Vector2[Queries];

        /// <summary>
        /// Adds up over all steps, warm-up included, and is never reset.
        /// </summary>
        public long Hits;

        public TurretQueries()
        {
            // Five cells to a row: i = 7 gives column 2 and row 1, so 3.2 right of and 1.5 above
            // the corner. The division i / 5 must stay an integer one.
            for (int i = 0; i < Queries; i++)
                cells[i] = new Vector2(BoardLayout.CellAreaMin.X + (i % 5) * 1.6f, BoardLayout.CellAreaMin.Y + i / 5 * 1.5f);
        }

        protected override void FixedUpdate()
        {
            var physics = World.Physics;
            // The mask limits the search to the ball layer, so walls and pegs are not counted as
            // hits.
            for (int i = 0; i < cells.Length; i++) Hits += physics.OverlapCircle(cells[i], 1.5f, found, PhysicsSetup.BallMask);
        }
    }
}
