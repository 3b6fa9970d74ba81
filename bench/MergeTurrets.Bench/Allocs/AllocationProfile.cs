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
    public static void Run(bool quick)
    {
        Profile("busy board (--demo-board)", new GameOptions { DemoBoard = true }, minutes: quick ? 2 : 10);
        Profile("stress board (--stress-board)", new GameOptions { StressBoard = true }, minutes: quick ? 1 : 3);
        Profile("autoplay (seed 1)", new GameOptions { Autoplay = true }, minutes: quick ? 3 : 10);
        Profile("Dev scene", new GameOptions(), minutes: quick ? 2 : 10);
    }

    private static void Profile(string title, GameOptions options, double minutes)
    {
        bool autoplay = options.Autoplay;
        using var game = new BenchGame("allocs", options);
        var world = game.World;
        var host = game.Host;
        AutoPlayRun? run = autoplay ? new AutoPlayRun(host) : null;
        var graphics = new NullGraphicsBackend();
        int warm = AutoPlayRun.FramesPerMinute;
        for (int i = 0; i < warm; i++) { host.RunFrame(); if (!autoplay) world.Render(graphics); }

        int frames = (int)(minutes * AutoPlayRun.FramesPerMinute);
        using var sampler = new AllocationStacks(Path.Combine(game.Folder, "allocs.nettrace"));
        sampler.Start();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) { host.RunFrame(); if (!autoplay) world.Render(graphics); }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        var sites = sampler.Stop(frames);
        world.NotifyApplicationQuit();
        run?.Player.Detach();

        Console.WriteLine($"{title}: {bytes / (double)frames:0.0} bytes per frame over {frames} frames ({bytes} bytes)");
        for (int i = 0; i < sites.Count && i < 25; i++)
        {
            var site = sites[i];
            Console.WriteLine($"  ~{site.BytesPerFrame,7:0.0} B/frame  {site.Samples,4} samples  {site.Type}");
            foreach (string frame in site.Frames) Console.WriteLine("        at " + frame);
        }
    }
}
