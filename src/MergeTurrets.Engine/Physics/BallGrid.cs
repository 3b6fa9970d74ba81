using System.Numerics;

namespace MergeTurrets.Engine.Physics;

/// <summary>
/// The balls the ball loop steps, hashed into square cells for the queries (turrets looking for
/// a target, bullets' casts). Built after each step. A ball that game code placed, resized or
/// switched on since is also on a short list every query reads, so a query sees it where it is
/// now without building the grid again (balls popping in grow on every frame); one that left
/// the loop is skipped where the grid still holds it. A query gathers each ball once. Keeps its
/// arrays: they grow with the number of balls, not with where the balls are.
/// </summary>
internal sealed class BallGrid
{
    private const float CellSize = 1f;
    private const int Buckets = 512; // a power of two
    /// <summary>A query box covering more cells than this reads every ball instead.</summary>
    private const int MaxQueryCells = 256;

    private readonly int[] bucketStart = new int[Buckets + 1];
    private IntegratedBall?[] items = new IntegratedBall?[256];
    /// <summary>Balls too large for 3 x 3 cells (or not at a finite place): every query reads them.</summary>
    private IntegratedBall?[] large = new IntegratedBall?[8];
    private int largeCount;
    /// <summary>Balls changed by game code since the grid was built.</summary>
    private IntegratedBall?[] changed = new IntegratedBall?[16];
    private int changedCount;
    private int itemCount;
    private int stamp;

    /// <summary>A ball placed, resized or switched on by game code: queries read it from the list until the next build.</summary>
    public void Note(IntegratedBall ball)
    {
        if (ball.InChangedList) return;
        if (changedCount == changed.Length) Array.Resize(ref changed, changed.Length * 2);
        changed[changedCount++] = ball;
        ball.InChangedList = true;
    }

    public void Rebuild(List<IntegratedBall> balls)
    {
        for (int i = 0; i < changedCount; i++) { changed[i]!.InChangedList = false; changed[i] = null; }
        changedCount = 0;
        Array.Clear(items, 0, itemCount);
        Array.Clear(large, 0, largeCount);
        Array.Clear(bucketStart);
        largeCount = 0;
        for (int i = 0; i < balls.Count; i++)
        {
            var ball = balls[i];
            ball.InCells = Box(ball, out int x0, out int y0, out int x1, out int y1);
            if (!ball.InCells)
            {
                if (largeCount == large.Length) Array.Resize(ref large, large.Length * 2);
                large[largeCount++] = ball;
                continue;
            }
            ball.CellX0 = x0; ball.CellY0 = y0; ball.CellX1 = x1; ball.CellY1 = y1;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++) bucketStart[Bucket(x, y) + 1]++;
        }
        for (int k = 0; k < Buckets; k++) bucketStart[k + 1] += bucketStart[k];
        if (items.Length < balls.Count * 9) items = new IntegratedBall?[Math.Max(balls.Count * 9, items.Length * 2)];
        for (int i = 0; i < balls.Count; i++)
        {
            var ball = balls[i];
            if (!ball.InCells) continue;
            for (int y = ball.CellY0; y <= ball.CellY1; y++)
                for (int x = ball.CellX0; x <= ball.CellX1; x++) items[bucketStart[Bucket(x, y)]++] = ball;
        }
        for (int k = Buckets; k > 0; k--) bucketStart[k] = bucketStart[k - 1];
        bucketStart[0] = 0;
        itemCount = bucketStart[Buckets];
    }

    /// <summary>Calls <paramref name="visit"/> once for each ball still in the loop whose cells meet the box.</summary>
    public void Query<TVisitor>(List<IntegratedBall> balls, Vector2 lower, Vector2 upper, ref TVisitor visit)
        where TVisitor : struct, IBallVisitor
    {
        int mark = ++stamp;
        float x0f = MathF.Floor(lower.X / CellSize), x1f = MathF.Floor(upper.X / CellSize);
        float y0f = MathF.Floor(lower.Y / CellSize), y1f = MathF.Floor(upper.Y / CellSize);
        if (!(x1f - x0f < MaxQueryCells) || !(y1f - y0f < MaxQueryCells) || (x1f - x0f + 1f) * (y1f - y0f + 1f) > MaxQueryCells)
        {
            for (int i = 0; i < balls.Count; i++) visit.Visit(balls[i]);
            return;
        }
        for (int i = 0; i < changedCount; i++) Offer(changed[i]!, mark, ref visit);
        for (int i = 0; i < largeCount; i++) Offer(large[i]!, mark, ref visit);
        int x0 = (int)x0f, x1 = (int)x1f, y0 = (int)y0f, y1 = (int)y1f;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int bucket = Bucket(x, y);
                for (int k = bucketStart[bucket], end = bucketStart[bucket + 1]; k < end; k++)
                    Offer(items[k]!, mark, ref visit);
            }
    }

    private static void Offer<TVisitor>(IntegratedBall ball, int mark, ref TVisitor visit) where TVisitor : struct, IBallVisitor
    {
        if (ball.QueryStamp == mark || ball.Index < 0) return;
        ball.QueryStamp = mark;
        visit.Visit(ball);
    }

    /// <summary>The cells of a ball's box; false for a ball that does not fit 3 x 3 cells.</summary>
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
