using MergeTurrets.AutoPlay;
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
        string folder = Path.Combine(Path.GetTempPath(), "mt-bench-allocs-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        IClock previousClock = GameServices.Clock;
        string previousPath = GameServices.PersistentDataPath;
        ResetStatics();
        try
        {
            var clock = new ManualClock(new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero));
            GameServices.Clock = clock;
            GameServices.Random = new RandomService(1);
            var world = new GameWorld();
            var host = new HeadlessHost(world, clock);
            GameApp.Boot(world, new GameOptions { DataDir = folder, Seed = 1, DemoBoard = busy, Autoplay = autoplay });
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
        finally
        {
            ResetStatics();
            GameServices.Clock = previousClock;
            GameServices.PersistentDataPath = previousPath;
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static void ResetStatics()
    {
        GameManager.ResetForTests();
        EventManager.ResetForTests();
        SaveSystem.ResetForTests();
        RemoteConfigManager.ResetForTests();
        GameUi.Current = null;
        GameAnalytics.Current = null;
        OfflineIncome.Current = null;
        Haptics.ResetForTests();
        ReviewService.ResetForTests();
        RemoteConfigStore.Instance = RemoteConfigStore.Empty();
    }
}
