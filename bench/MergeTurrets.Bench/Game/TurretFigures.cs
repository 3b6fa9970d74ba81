using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using MergeTurrets.Bench.Figures;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Platform;
using MergeTurrets.Scene;

namespace MergeTurrets.Bench.Game;

/// <summary>
/// How the cost grows with the turrets: the stress board (a few hundred balls to aim at) once it
/// has filled up, its turrets replaced by 6, 24 or 48 of mixed levels spread over the cell area;
/// the game tick per frame (the simulation) and the render into the null backend, after a warm-up.
/// </summary>
public static class TurretFigures
{
    public static readonly int[] TurretCounts = { 6, 24, 48 };

    public static void Run(Report report, bool quick)
    {
        int fill = quick ? 300 : 900, warm = quick ? 60 : 300, frames = quick ? 120 : 900;
        var table = new StringBuilder();
        table.AppendLine("game cost by turrets on the stress board:");
        table.AppendLine("  turrets  update ms/frame  us/turret/frame  render ms/frame  bytes/frame");
        var rows = new List<Dictionary<string, object>>();
        double? baseline = null;
        foreach (int count in TurretCounts)
        {
            using var game = new BenchGame("turrets", new GameOptions { StressBoard = true });
            var world = game.World;
            var graphics = new NullGraphicsBackend();
            for (int i = 0; i < fill; i++) game.Host.RunFrame();
            Replace(world, count);
            for (int i = 0; i < warm; i++) { game.Host.RunFrame(); world.Render(graphics); }
            long update = 0, draw = 0;
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long a = Stopwatch.GetTimestamp();
                game.Host.RunFrame();
                long b = Stopwatch.GetTimestamp();
                world.Render(graphics);
                update += b - a;
                draw += Stopwatch.GetTimestamp() - b;
            }
            double bytes = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)frames;
            game.Host.Quit();
            double toMs = 1000.0 / Stopwatch.Frequency / frames;
            double updateMs = update * toMs, drawMs = draw * toMs;
            // The cost a turret adds: against the smallest board, per turret added.
            baseline ??= updateMs;
            double perTurret = count == TurretCounts[0] ? double.NaN : (updateMs - baseline.Value) * 1000 / (count - TurretCounts[0]);
            rows.Add(new Dictionary<string, object>
            {
                ["turrets"] = count, ["update_ms_per_frame"] = Math.Round(updateMs, 4), ["render_ms_per_frame"] = Math.Round(drawMs, 4),
                ["bytes_per_frame"] = Math.Round(bytes, 1),
            });
            table.AppendLine(string.Format(CultureInfo.InvariantCulture, "  {0,7}  {1,15:0.000}  {2,15}  {3,15:0.000}  {4,11:0.0}",
                count, updateMs, double.IsNaN(perTurret) ? "-" : perTurret.ToString("0.0", CultureInfo.InvariantCulture), drawMs, bytes));
            report.Add(Figure.Measured("game.turrets_" + count + "_update_ms_per_frame", updateMs, "ms", Target.None))
                .With("render_ms_per_frame", Math.Round(drawMs, 4)).With("bytes_per_frame", Math.Round(bytes, 1))
                .With("how", "the stress board with its turrets replaced by " + count + ", after " + (fill + warm) + " frames; " + frames + " frames measured");
        }
        report.Print(table.ToString().TrimEnd());
    }

    /// <summary>Takes every turret off the board and puts <paramref name="count"/> new ones of mixed levels on a grid over the cell area.</summary>
    private static void Replace(GameWorld world, int count)
    {
        var found = new List<GameObject>();
        world.FindGameObjectsWithTag(PelkoGames.Tag.TURRET, found);
        foreach (var go in found) world.Destroy(go);
        const int columns = 8, rowsOfGrid = 6;
        var min = BoardLayout.CellAreaMin;
        var max = BoardLayout.CellAreaMax;
        for (int i = 0; i < count; i++)
        {
            int slot = i * (columns * rowsOfGrid) / count;
            float x = min.X + (slot % columns + 0.5f) * (max.X - min.X) / columns;
            float y = min.Y + (slot / columns + 0.5f) * (max.Y - min.Y) / rowsOfGrid;
            TurretTemplates.Create(world, i * 5 % 16, new Vector2(x, y));
        }
    }
}
