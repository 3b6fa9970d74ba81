using System.Diagnostics;
using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.Storage;
using MergeTurrets.Platform;
using PelkoGames;

namespace MergeTurrets.Desktop;

/// <summary>
/// Start-up: the command line, the storage folder, the clock and the random generator, the log on
/// stderr; then the window (or --headless) runs the game.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, Console.Out, Console.Error, out int exitCode);
        if (options is null) return exitCode;

        bool transfer = options.ExportSave is not null || options.ImportSave is not null;
        if (!options.Headless && !transfer && !DesktopHost.HasDisplay())
        {
            Console.Error.WriteLine(DesktopHost.NoDisplayMessage);
            return DesktopHost.NoDisplayExitCode;
        }

        // Before anything that takes time, so a SIGTERM from now on quits through the game.
        using var quit = new QuitSignal();
        Log.AddSink(ConsoleLog.Write);

        string dataDir;
        try
        {
            // A demo board is a fresh game: without --data-dir it plays in a folder of its own,
            // so the player's saves are never touched.
            dataDir = (options.DemoBoard || options.StressBoard) && options.DataDir is null
                ? StorageFolder.Resolve(Path.Combine(Path.GetTempPath(), "MergeTurrets-demo-" + Environment.ProcessId))
                : StorageFolder.Resolve(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"MergeTurrets: cannot use the data folder: {e.Message}");
            return CommandLine.UsageExitCode;
        }
        GameServices.PersistentDataPath = dataDir;
        if (transfer) return SaveCommands.Run(options, dataDir);
        using var fileLog = FileLog.Open(dataDir);
        Log.AddSink(fileLog.Write);
        // Saves go to the disk off the frame loop; everything handed over is written before Main returns.
        using var saves = new BackgroundSaves();
        // Analytics lines too; the last ones are written when Main returns.
        using var analytics = new BackgroundAnalytics();

        var systemClock = new SystemClock();
        // A seeded headless run starts on a fixed date, so it repeats line for line.
        ManualClock? manualClock = options.Headless
            ? new ManualClock(options.Seed is not null ? SeededRunStart : systemClock.UtcNow)
            : null;
        GameServices.Clock = manualClock ?? (IClock)systemClock;

        int seed = options.Seed ?? SeedFromClock(systemClock);
        GameServices.Random = new RandomService(seed);

        var game = new GameOptions
        {
            DataDir = dataDir,
            Seed = seed,
            RemoteConfigPath = options.RemoteConfig is { } rc ? Path.GetFullPath(rc) : null,
            DemoBoard = options.DemoBoard,
            StressBoard = options.StressBoard,
            Autoplay = options.Autoplay,
            Minutes = options.Minutes,
            Ads = options.Ads,
            // With nobody at the window (a headless run without the scripted player) an ad closes itself
            // once watched; the scripted player closes each one with the pointer, as a person does.
            AdsCloseThemselves = manualClock is not null && !options.Autoplay,
            SafeArea = options.SafeArea is { } model ? MergeTurrets.Monetization.BannerPlacer.ParseModel(model) ?? default : default,
        };
        Log.Info($"data folder {SafeFile.Quote(dataDir)}, seed {seed}");

        try
        {
            return manualClock is not null
                ? HeadlessRunner.Run(options, game, manualClock, quit)
                : DesktopHost.Run(options, game, quit);
        }
        catch (SaveAccessException e)
        {
            // Not damage: the file is left as it is, and nothing is saved over it.
            Console.Error.WriteLine("MergeTurrets: " + e.Message);
            SaveSystem.Writer = null;
            return 1;
        }
    }

    /// <summary>The wall-clock date a seeded headless run starts on.</summary>
    public static readonly DateTimeOffset SeededRunStart = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    private static int SeedFromClock(IClock clock)
    {
        long mixed = clock.UtcNow.UtcTicks ^ unchecked(Stopwatch.GetTimestamp() * (long)0x9E3779B97F4A7C15UL);
        return (int)(mixed ^ (mixed >> 32)) & int.MaxValue;
    }
}
