using System.Diagnostics;
using MergeTurrets.Bench.Figures;
using MergeTurrets.Core;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Hosting;
using MergeTurrets.Engine.Services;
using MergeTurrets.Platform;
using MergeTurrets.Scene;
using PelkoGames;

namespace MergeTurrets.Bench.Game;

/// <summary>
/// The game as it boots today (managers, the "Dev" scene) on the headless host with a fresh
/// save: managed bytes per frame of the engine tick plus a render into the null graphics
/// backend, after warm-up, and how fast such frames run; the same on the busy board
/// (--demo-board: twenty turrets of mixed levels, both pipes) and on the stress board
/// (--stress-board: the same with a drop fast enough to keep 200 or more balls in play).
/// </summary>
public static class DevSceneFigures
{
    /// <summary>The fewest live balls the stress board must keep in play.</summary>
    public const int StressBalls = 200;

    private enum Board { Dev, Busy, Stress }

    public static void Run(Report report, bool quick)
    {
        Measure(report, quick, Board.Dev);
        Measure(report, quick, Board.Busy);
        Measure(report, quick, Board.Stress);
    }

    /// <summary>Balls handed out by the ball pool: the balls in play.</summary>
    private static int LiveBalls() =>
        ObjectPooler.Instance is { } pooler && pooler.m_PoolableObjectDictionary.TryGetValue(PooleableObject.Ball, out var pool) ? pool.HandedOutCount : 0;

    private static void Measure(Report report, bool quick, Board kind)
    {
        bool busy = kind != Board.Dev;
        using var game = new BenchGame("game", new GameOptions { DemoBoard = kind == Board.Busy, StressBoard = kind == Board.Stress });
        var world = game.World;
        var host = game.Host;
        var graphics = new NullGraphicsBackend();

        // Past the scene load and the first minute timer; the stress board also fills up with balls.
        int warm = quick ? (kind == Board.Stress ? 600 : 120) : 1200;
        int frames = quick ? 120 : 3600; // one game minute: every periodic timer fires in it
        for (int i = 0; i < warm; i++) { host.RunFrame(); world.Render(graphics); }

        long update = 0, draw = 0;
        int fewestBalls = int.MaxValue, mostBalls = 0;
        long ballFrames = 0;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            long a = Stopwatch.GetTimestamp();
            host.RunFrame();
            long b = Stopwatch.GetTimestamp();
            world.Render(graphics);
            long c = Stopwatch.GetTimestamp();
            update += b - a;
            draw += c - b;
            int live = LiveBalls();
            if (live < fewestBalls) fewestBalls = live;
            if (live > mostBalls) mostBalls = live;
            ballFrames += live;
        }
        double wallMs = Timing.Milliseconds(t0);
        double bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)frames;
        int collections = GC.CollectionCount(0) - gen0;
        host.Quit();

        double toMs = 1000.0 / Stopwatch.Frequency / frames;
        double speed = frames / 60.0 / (wallMs / 1000);
        double meanBalls = ballFrames / (double)frames;
        if (kind == Board.Stress)
        {
            string board = "--stress-board: the busy board with a drop every " + DemoBoard.StressDropInterval + " s; live balls "
                + fewestBalls + " to " + mostBalls + " (mean " + Math.Round(meanBalls) + ")";
            report.Add(Figure.Measured("alloc.stress_bytes_per_frame", bytesPerFrame, "bytes", Target.AtMost(0)))
                .With("frames", frames).With("gen0_collections", collections).With("board", board)
                .With("how", "tick + render into the null backend on --stress-board, after " + warm + " frames");
            double simulated = frames / 60.0 / (update * (1.0 / Stopwatch.Frequency));
            report.Add(Figure.Measured("sim.stress_game_seconds_per_wall_second", simulated, "x", Target.AtLeast(100)))
                .With("update_ms_per_frame", Math.Round(update * toMs, 4)).With("render_ms_per_frame", Math.Round(draw * toMs, 4))
                .With("with_render_x", Math.Round(speed, 1))
                .With("live_balls_min", fewestBalls).With("live_balls_max", mostBalls).With("live_balls_mean", Math.Round(meanBalls, 1))
                .With("board", board)
                .With("how", "game seconds per wall second of the engine tick alone; with_render_x adds the render into the null backend");
            if (fewestBalls < StressBalls)
                report.Print("  the stress board held only " + fewestBalls + " live balls at its lowest (wanted " + StressBalls + ")");
            return;
        }
        if (busy)
        {
            report.Add(Figure.Measured("alloc.busy_bytes_per_frame", bytesPerFrame, "bytes", Target.AtMost(0)))
                .With("frames", frames).With("gen0_collections", collections)
                .With("how", "tick + render into the null backend on --demo-board, after " + warm + " frames");
            // As a headless run plays it: the simulation only, the frame's drawing is apart.
            double simulated = frames / 60.0 / (update * (1.0 / Stopwatch.Frequency));
            report.Add(Figure.Measured("sim.busy_game_seconds_per_wall_second", simulated, "x", Target.AtLeast(300)))
                .With("update_ms_per_frame", Math.Round(update * toMs, 4)).With("render_ms_per_frame", Math.Round(draw * toMs, 4))
                .With("with_render_x", Math.Round(speed, 1))
                .With("board", "--demo-board: twenty turrets of mixed levels, both pipes, the game's own drop rate")
                .With("how", "game seconds per wall second of the engine tick alone (a --headless run draws nothing); with_render_x adds the render into the null backend");
            return;
        }
        report.Add(Figure.Measured("alloc.dev_scene_bytes_per_frame", bytesPerFrame, "bytes", Target.AtMost(0)))
            .With("frames", frames).With("gen0_collections", collections)
            .With("how", "tick + render into the null backend of the booted game (managers + Dev scene), after " + warm + " frames");
        report.Add(Figure.Measured("sim.dev_scene_game_seconds_per_wall_second", speed, "x", Target.None))
            .With("update_ms_per_frame", Math.Round(update * toMs, 4)).With("render_ms_per_frame", Math.Round(draw * toMs, 4))
            .With("how", "the Dev scene as it boots, without the demo board's turrets");
    }
}
