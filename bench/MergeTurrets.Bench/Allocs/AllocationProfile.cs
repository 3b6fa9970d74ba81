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
/// "--only allocs": boots the game headless on the busy board and on an autoplay run, plays a few
/// game minutes after warm-up and prints managed bytes per frame with the sampled allocating types.
/// A tool for finding where per-frame allocation comes from; it writes no figures.
/// </summary>
public static class AllocationProfile
{
    public static void Run(bool quick)
    {
        using var sampler = new AllocationSampler();
        Profile(sampler, "busy board (--demo-board)", busy: true, autoplay: false, minutes: quick ? 1 : 3);
        Profile(sampler, "autoplay (seed 1)", busy: false, autoplay: true, minutes: quick ? 3 : 10);
        Profile(sampler, "Dev scene", busy: false, autoplay: false, minutes: quick ? 1 : 3);
    }

    private static void Profile(AllocationSampler sampler, string title, bool busy, bool autoplay, double minutes)
    {
        using var game = new BenchGame("allocs", new GameOptions { DemoBoard = busy, Autoplay = autoplay });
        var world = game.World;
        var host = game.Host;
        AutoPlayRun? run = autoplay ? new AutoPlayRun(host) : null;
        var graphics = new NullGraphicsBackend();
        int warm = AutoPlayRun.FramesPerMinute;
        for (int i = 0; i < warm; i++) { host.RunFrame(); if (!autoplay) world.Render(graphics); }

        int frames = (int)(minutes * AutoPlayRun.FramesPerMinute);
        sampler.Start();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) { host.RunFrame(); if (!autoplay) world.Render(graphics); }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        sampler.Stop();
        world.NotifyApplicationQuit();
        run?.Player.Detach();

        Console.WriteLine($"{title}: {bytes / (double)frames:0.0} bytes per frame over {frames} frames ({bytes} bytes)");
        foreach (var (type, sampled) in sampler.Top(25))
            Console.WriteLine($"  {sampled,12} sampled bytes  {type}");
    }
}
