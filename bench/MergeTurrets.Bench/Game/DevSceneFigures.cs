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
/// save, the busy board (--demo-board: twenty turrets of mixed levels, both pipes) and the stress
/// board (--stress-board: the same with a drop fast enough to keep 200 or more balls in play),
/// each in one process after the other: managed bytes per frame of the engine tick plus a render
/// into the null graphics backend in the fourth game minute (steady state), what the solver's
/// pools took while they grew over the first three, and how fast the fourth minute runs in this
/// process (warmed up by the boards before it: the honest speed figures are the headless section's).
/// </summary>
public static class DevSceneFigures
{
    /// <summary>
    /// What one save may allocate on the game's thread (two a game minute): serializing the
    /// records that changed, the bill pile's positions the largest of them.
    /// </summary>
    public const double AutosaveBudget = 64 * 1024;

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
        using var game = new BenchGame("game", new GameOptions { DemoBoard = kind == Board.Busy, StressBoard = kind == Board.Stress });
        var world = game.World;
        var host = game.Host;
        var graphics = new NullGraphicsBackend();

        // Three game minutes of warm-up (every periodic timer fires, the pile and the pools fill),
        // then the fourth is measured; the quick run takes a few seconds of each.
        int warm = quick ? (kind == Board.Stress ? 600 : 120) : 3 * 3600;
        int frames = quick ? 120 : 3600;
        long warmBytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < warm; i++) { host.RunFrame(); world.Render(graphics); }
        long warmBytes = GC.GetAllocatedBytesForCurrentThread() - warmBytes0;
        long solverWarm = world.Physics.SolverAllocatedBytes;

        long update = 0, draw = 0;
        int fewestBalls = int.MaxValue, mostBalls = 0;
        long ballFrames = 0;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long solver0 = world.Physics.SolverAllocatedBytes;
        long saveBytes0 = SaveSystem.AllocatedBytes;
        int saves0 = SaveSystem.SavesMade;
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
        long allBytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        long saveBytes = SaveSystem.AllocatedBytes - saveBytes0;
        int saves = SaveSystem.SavesMade - saves0;
        // The autosave (every 30 s of play) is counted apart: its bytes per save carry their own target.
        double bytesPerFrame = (allBytes - saveBytes) / (double)frames;
        long solverSteady = world.Physics.SolverAllocatedBytes - solver0;
        int collections = GC.CollectionCount(0) - gen0;
        host.Quit();

        double toMs = 1000.0 / Stopwatch.Frequency / frames;
        double speed = frames / 60.0 / (wallMs / 1000);
        double simulated = frames / 60.0 / (update * (1.0 / Stopwatch.Frequency));
        double meanBalls = ballFrames / (double)frames;
        string key = kind switch { Board.Busy => "busy", Board.Stress => "stress", _ => "dev_scene" };
        string board = kind switch
        {
            Board.Busy => "--demo-board: twenty turrets of mixed levels, both pipes, the game's own drop rate",
            Board.Stress => "--stress-board: the busy board with a drop every " + DemoBoard.StressDropInterval + " s; live balls "
                + fewestBalls + " to " + mostBalls + " (mean " + Math.Round(meanBalls) + ")",
            _ => "the booted game (managers + Dev scene)",
        };
        string minute = quick ? "after " + warm + " frames" : "in the fourth game minute";

        report.Add(Figure.Measured("alloc." + key + "_bytes_per_frame", bytesPerFrame, "bytes", Target.AtMost(0)))
            .With("frames", frames).With("gen0_collections", collections).With("solver_bytes", solverSteady).With("board", board)
            .With("how", "tick + render into the null backend " + minute);
        report.Add(Figure.Measured("alloc." + key + "_autosave_bytes_per_save", saves > 0 ? saveBytes / (double)saves : 0, "bytes", Target.AtMost(AutosaveBudget)))
            .With("saves", saves).With("save_bytes", saveBytes).With("with_saves_bytes_per_frame", Math.Round(allBytes / (double)frames, 1)).With("board", board)
            .With("how", "bytes the game's thread allocated inside the saves (SaveSystem.AllocatedBytes: the player file, the records saved later, the changed files handed to the writer) "
                + minute + ", per save; the per-frame figure leaves them out, with_saves_bytes_per_frame puts them back");
        report.Add(Figure.Measured("alloc." + key + "_solver_warmup_bytes", solverWarm, "bytes", Target.None))
            .With("all_warmup_bytes", warmBytes).With("warmup_frames", warm).With("board", board)
            .With("reserved_bytes", world.Physics.ReservedBytes).With("solver_contact_objects", world.Physics.SolverContactObjects)
            .With("how", "bytes the physics solver allocated inside its steps over the warm-up (" + warm + " frames from a fresh game): its pools growing to the board"
                + " beyond what the scene reserved when it was built (reserved_bytes, not in the warm-up)");
        report.Add(Figure.Measured("sim." + key + "_in_process_x", simulated, "x", Target.None))
            .With("update_ms_per_frame", Math.Round(update * toMs, 4)).With("render_ms_per_frame", Math.Round(draw * toMs, 4))
            .With("with_render_x", Math.Round(speed, 1))
            .With("live_balls_min", fewestBalls).With("live_balls_max", mostBalls).With("live_balls_mean", Math.Round(meanBalls, 1))
            .With("board", board)
            .With("how", "game seconds per wall second of the engine tick alone " + minute + ", in a process warmed by the boards before; with_render_x adds the render into the null backend");
        if (kind == Board.Stress && fewestBalls < StressBalls)
            report.Print("  the stress board held only " + fewestBalls + " live balls at its lowest (wanted " + StressBalls + ")");
    }
}
