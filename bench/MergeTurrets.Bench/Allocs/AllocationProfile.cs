using MergeTurrets.AutoPlay;
using MergeTurrets.Bench.Game;
using MergeTurrets.Core;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Hosting;
using MergeTurrets.Engine.Services;
using MergeTurrets.Platform;
using PelkoGames;

namespace MergeTurrets.Bench.Allocs;

/// <summary>
/// "--allocs": boots the game headless on the busy board, the stress board, an autoplay run and
/// the Dev scene, plays some game minutes after warm-up and prints managed bytes per frame with
/// the sampled allocation sites (allocated type and the call stack that allocated it).
/// A tool for finding where per-frame allocation comes from; it writes no figures.
/// </summary>
public static class AllocationProfile
{
    /// <summary>The window the bench's allocation figures measure: frames of warm-up, then frames measured.</summary>
    private const int WarmFrames = 1200, MeasuredFrames = 3600, SteadyFrames = 3 * 3600;

    public static void Run(bool quick)
    {
        RunLedger(quick);
        // One sample per ~100 KB is coarse: the same deterministic window is played several times over.
        int rounds = quick ? 2 : 6;
        Curve("busy board", new GameOptions { DemoBoard = true }, quick ? 4 : 10);
        Curve("stress board", new GameOptions { StressBoard = true }, quick ? 4 : 10);
        Curve("Dev scene", new GameOptions(), quick ? 4 : 10);
        Profile("busy board (--demo-board)", new GameOptions { DemoBoard = true }, rounds, WarmFrames);
        Profile("stress board (--stress-board)", new GameOptions { StressBoard = true }, rounds, WarmFrames);
        Profile("Dev scene", new GameOptions(), rounds, WarmFrames);
        Profile("autoplay (seed 1)", new GameOptions { Autoplay = true }, quick ? 1 : 3, WarmFrames);
        // What is left once the boards have filled up: the fourth game minute.
        Profile("busy board, steady", new GameOptions { DemoBoard = true }, rounds, SteadyFrames);
        Profile("stress board, steady", new GameOptions { StressBoard = true }, rounds, SteadyFrames);
        Profile("Dev scene, steady", new GameOptions(), rounds, SteadyFrames);
    }

    /// <summary>"--allocs-ledger": the exact accounts of the three boards' steady state alone (a few seconds).</summary>
    public static void RunLedger(bool quick)
    {
        Ledger("busy board (--demo-board)", new GameOptions { DemoBoard = true }, quick);
        Ledger("stress board (--stress-board)", new GameOptions { StressBoard = true }, quick);
        Ledger("Dev scene", new GameOptions(), quick);
        Ledger("autoplay (seed 1)", new GameOptions { Autoplay = true }, quick);
    }

    /// <summary>
    /// The steady state of a board (from the fourth game minute, as the bench's figures measure
    /// it) in exact accounts: who allocated how many bytes in which callback (see AllocationLedger).
    /// Saves are listed apart: their bytes per save have their own figure.
    /// </summary>
    private static void Ledger(string title, GameOptions options, bool quick)
    {
        using var game = new BenchGame("ledger", options);
        var graphics = new NullGraphicsBackend();
        int warm = quick ? 600 : SteadyFrames, frames = quick ? 600 : SteadyFrames;
        // A scripted player plays the autoplay game from the host's before-frame hook (its own account).
        AutoPlayRun? run = options.Autoplay ? new AutoPlayRun(game.Host) : null;
        for (int i = 0; i < warm; i++) { game.Host.RunFrame(); game.World.Render(graphics); }
        AllocationLedger.Clear();
        AllocationLedger.Enabled = true;
        long saves0 = SaveSystem.AllocatedBytes;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) { game.Host.RunFrame(); game.World.Render(graphics); }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        AllocationLedger.Enabled = false;
        long saves = SaveSystem.AllocatedBytes - saves0;
        game.World.NotifyApplicationQuit();
        run?.Player.Detach();
        Console.WriteLine($"{title}, ledger of {frames} frames after {warm}: {(bytes - saves) / (double)frames:0.000} bytes per frame without the saves ({bytes - saves} bytes; the saves {saves} bytes)");
        Console.WriteLine("  (a callback's account includes what the work it called allocated: the saves, a nested routine, a contact handed out inside a query)");
        foreach (var e in AllocationLedger.Entries())
            Console.WriteLine($"  {e.Bytes,9} B in {e.Calls,6} calls  {e.Who.FullName} {e.What}");
    }

    /// <summary>Bytes per frame in each game minute from boot: whether and when a board stops allocating.</summary>
    private static void Curve(string title, GameOptions options, int minutes)
    {
        using var game = new BenchGame("allocs", options);
        var graphics = new NullGraphicsBackend();
        var line = new System.Text.StringBuilder(title + ", bytes per frame in each game minute:");
        for (int m = 0; m < minutes; m++)
        {
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < AutoPlayRun.FramesPerMinute; i++) { game.Host.RunFrame(); game.World.Render(graphics); }
            line.Append(' ').Append(((GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)AutoPlayRun.FramesPerMinute).ToString("0.0"));
        }
        game.World.NotifyApplicationQuit();
        Console.WriteLine(line);
    }

    private static void Profile(string title, GameOptions options, int rounds, int warmFrames)
    {
        bool autoplay = options.Autoplay;
        string trace = Path.Combine(Path.GetTempPath(), "mt-allocs-" + Environment.ProcessId + ".nettrace");
        using var sampler = new AllocationStacks(trace);
        sampler.Start();
        long bytes = 0;
        int frames = 0;
        for (int r = 0; r < rounds; r++)
        {
            using var game = new BenchGame("allocs", options);
            var world = game.World;
            var host = game.Host;
            AutoPlayRun? run = autoplay ? new AutoPlayRun(host) : null;
            var graphics = new NullGraphicsBackend();
            for (int i = 0; i < warmFrames; i++) { host.RunFrame(); if (!autoplay) world.Render(graphics); }

            sampler.Begin();
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < MeasuredFrames; i++) { host.RunFrame(); if (!autoplay) world.Render(graphics); }
            bytes += GC.GetAllocatedBytesForCurrentThread() - bytes0;
            sampler.End();
            frames += MeasuredFrames;
            world.NotifyApplicationQuit();
            run?.Player.Detach();
        }
        var sites = sampler.Stop(frames);

        Console.WriteLine($"{title}: {bytes / (double)frames:0.0} bytes per frame over {rounds} x {MeasuredFrames} frames after {warmFrames} ({bytes} bytes)");
        for (int i = 0; i < sites.Count && i < 25; i++)
        {
            var site = sites[i];
            Console.WriteLine($"  ~{site.BytesPerFrame,7:0.0} B/frame  {site.Samples,4} samples  {site.Type}");
            foreach (string frame in site.Frames) Console.WriteLine("        at " + frame);
        }
    }
}
