using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using MergeTurrets.AutoPlay;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Hosting;
using MergeTurrets.Engine.Services;
using PelkoGames;

namespace MergeTurrets.Desktop;

/// <summary>
/// --headless: the game's frames on a manual clock, 1/60 s each, as fast as the machine runs them;
/// then the quit callbacks and a one-line summary on standard output. With --autoplay the scripted
/// player plays --minutes game minutes (default 1): one line per game minute, then the run's
/// figures as one line of JSON. The quit's saves are on the disk before the summary is printed.
/// A plain run also prints the wall time of each whole game minute it played, so the first
/// (the process still cold) and a later one (warm) can be told apart.
/// </summary>
public static class HeadlessRunner
{
    public const int DefaultFrames = 3600;

    /// <summary>Frames of one game minute at the fixed 1/60 s frame.</summary>
    public const int FramesPerMinute = 3600;

    public static int Run(DesktopOptions options, GameOptions game, ManualClock clock, QuitSignal quit)
    {
        var world = new GameWorld(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight);
        var host = new HeadlessHost(world, clock);
        GameApp.Boot(world, game);
        if (game.Autoplay) return RunAutoplay(host, game, quit);

        int frames = options.Frames ?? DefaultFrames;
        long started = Stopwatch.GetTimestamp();
        long minuteStarted = started;
        var minutes = new List<double>();
        var compiled = new List<(long Methods, double Ms)>();
        long methodsBefore = JitInfo.GetCompiledMethodCount();
        double jitMsBefore = JitInfo.GetCompilationTime().TotalMilliseconds;
        double firstFrame = 0;
        for (int i = 0; i < frames && !quit.Requested; i++)
        {
            host.RunFrame();
            if (i == 0) firstFrame = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            if ((i + 1) % FramesPerMinute != 0) continue;
            long now = Stopwatch.GetTimestamp();
            minutes.Add(Stopwatch.GetElapsedTime(minuteStarted, now).TotalSeconds);
            minuteStarted = now;
            long methods = JitInfo.GetCompiledMethodCount();
            double jitMs = JitInfo.GetCompilationTime().TotalMilliseconds;
            compiled.Add((methods - methodsBefore, jitMs - jitMsBefore));
            methodsBefore = methods;
            jitMsBefore = jitMs;
        }
        world.NotifyApplicationQuit();
        if (!FinalSave()) return 1;
        double wall = Stopwatch.GetElapsedTime(started).TotalSeconds;

        double gameSeconds = world.Time.UnscaledTime;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "headless: {0} frames, {1:0.00} game seconds in {2:0.000} wall seconds ({3:0.0}x real time)",
            host.FramesRun, gameSeconds, wall, wall > 0 ? gameSeconds / wall : 0));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "headless: the first frame (the scene's load) took {0:0.0} wall ms of game minute 1", firstFrame));
        for (int m = 0; m < minutes.Count; m++)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "headless: game minute {0}: {1:0.000} wall seconds ({2:0.0}x real time; {3} methods compiled by the JIT in {4:0} ms)",
                m + 1, minutes[m], minutes[m] > 0 ? 60 / minutes[m] : 0, compiled[m].Methods, compiled[m].Ms));
        return 0;
    }

    public const double DefaultAutoplayMinutes = 1;

    private static int RunAutoplay(HeadlessHost host, GameOptions game, QuitSignal quit)
    {
        var run = new AutoPlayRun(host, ads: game.Ads);
        long started = Stopwatch.GetTimestamp();
        var report = run.Run(game.Minutes ?? DefaultAutoplayMinutes, Console.WriteLine, () => Stopwatch.GetElapsedTime(started), () => quit.Requested);
        host.World.NotifyApplicationQuit();
        bool saved = FinalSave();
        run.Player.Detach();
        Console.WriteLine(report.ToJson());
        return saved ? 0 : 1;
    }

    /// <summary>Waits for the quit's save; false (and one line on stderr saying why) when it is not on the disk.</summary>
    public static bool FinalSave()
    {
        SaveSystem.WaitForWrites();
        if (SaveSystem.LastSaveError is not { } error) return true;
        Console.Error.WriteLine("MergeTurrets: the game was not saved: " + error);
        return false;
    }
}
