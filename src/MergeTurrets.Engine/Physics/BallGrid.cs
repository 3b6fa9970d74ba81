using System.Numerics;

namespace MergeTurrets.Engine.Physics;

/// <summary>
/// The balls the ball loop steps, hashed into square cells for the queries (turrets looking for
/// a target, bullets' casts). Built after each step and again before a query when a ball came,
/// went, moved or resized from game code since. Each ball is in every cell its disc's box
/// covers; a query gathers each ball once. Keeps its arrays.
/// </summary>
internal sealed class BallGrid
{
    private const float CellSize = 1f;
    private const int Buckets = 512; // a power of two
    /// <summary>A query box covering more cells than this reads every ball instead.</summary>
    private const int MaxQueryCells = 256;

    private readonly int[] bucketStart = new int[Buckets + 1];
    private int[] items = new int[256];
    /// <summary>Balls too large for a few cells (or not at a finite place): every query reads them.</summary>
    private int[] large = new int[8];
    private int largeCount;
    private int stamp;

    public bool Dirty = true;

    public void Rebuild(List<IntegratedBall> balls)
    {
        Dirty = false;
        Array.Clear(bucketStart);
        largeCount = 0;
        for (int i = 0; i < balls.Count; i++)
        {
            if (!Box(balls[i], out int x0, out int y0, out int x1, out int y1))
            {
                if (largeCount == large.Length) Array.Resize(ref large, large.Length * 2);
                large[largeCount++] = i;
                continue;
            }
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++) bucketStart[Bucket(x, y) + 1]++;
        }
        for (int k = 0; k < Buckets; k++) bucketStart[k + 1] += bucketStart[k];
        // A ball covers at most 3 x 3 cells: sized by the number of balls, not by where they are.
        if (items.Length < balls.Count * 9) items = new int[Math.Max(balls.Count * 9, items.Length * 2)];
        for (int i = 0; i < balls.Count; i++)
        {
            if (!Box(balls[i], out int x0, out int y0, out int x1, out int y1)) continue;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++) items[bucketStart[Bucket(x, y)]++] = i;
        }
        for (int k = Buckets; k > 0; k--) bucketStart[k] = bucketStart[k - 1];
        bucketStart[0] = 0;
    }

    /// <summary>Calls <paramref name="visit"/> once for each ball whose cells meet the box.</summary>
    public void Query<TVisitor>(List<IntegratedBall> balls, Vector2 lower, Vector2 upper, ref TVisitor visit)
        where TVisitor : struct, IBallVisitor
    {
        if (Dirty) Rebuild(balls);
        int mark = ++stamp;
        float x0f = MathF.Floor(lower.X / CellSize), x1f = MathF.Floor(upper.X / CellSize);
        float y0f = MathF.Floor(lower.Y / CellSize), y1f = MathF.Floor(upper.Y / CellSize);
        if (!(x1f - x0f < MaxQueryCells) || !(y1f - y0f < MaxQueryCells) || (x1f - x0f + 1f) * (y1f - y0f + 1f) > MaxQueryCells)
        {
            for (int i = 0; i < balls.Count; i++) visit.Visit(balls[i]);
            return;
        }
        for (int i = 0; i < largeCount; i++)
        {
            var ball = balls[large[i]];
            ball.QueryStamp = mark;
            visit.Visit(ball);
        }
        int x0 = (int)x0f, x1 = (int)x1f, y0 = (int)y0f, y1 = (int)y1f;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int bucket = Bucket(x, y);
                for (int k = bucketStart[bucket], end = bucketStart[bucket + 1]; k < end; k++)
                {
                    var ball = balls[items[k]];
                    if (ball.QueryStamp == mark) continue;
                    ball.QueryStamp = mark;
                    visit.Visit(ball);
                }
            }
    }

    /// <summary>The cells of a ball's box; false for a ball that does not fit a few cells.</summary>
    private static bool Box(IntegratedBall ball, out int x0, out int y0, out int x1, out int y1)
    {
        var c = ball.Center;
        float r = ball.Radius;
        x0 = y0 = x1 = y1 = 0;
        float fx0 = MathF.Floor((c.X - r) / CellSize), fx1 = MathF.Floor((c.X + r) / CellSize);
        float fy0 = MathF.Floor((c.Y - r) / CellSize), fy1 = MathF.Floor((c.Y + r) / CellSize);
        if (!(fx1 - fx0 <= 2f) || !(fy1 - fy0 <= 2f) || !(MathF.Abs(fx0) < 1e6f) || !(MathF.Abs(fy0) < 1e6f)) return false;
        x0 = (int)fx0; x1 = (int)fx1; y0 = (int)fy0; y1 = (int)fy1;
        return true;
    }

    private static int Bucket(int x, int y) => (int)(((uint)x * 73856093u) ^ ((uint)y * 19349663u)) & (Buckets - 1);
}

/// <summary>What a ball-grid query does with each ball it finds.</summary>
internal interface IBallVisitor
{
    void Visit(IntegratedBall ball);
}
