using System.Diagnostics;
using System.Numerics;
using MergeTurrets.AutoPlay;
using MergeTurrets.Desktop.Audio;
using MergeTurrets.Desktop.Rendering;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Input;
using MergeTurrets.Engine.Services;
using MergeTurrets.Persistence;
using PelkoGames;
using Raylib_cs;

namespace MergeTurrets.Desktop;

/// <summary>
/// The game in a resizable portrait window: each frame it reports the window size and the
/// pointer, ticks the world with the measured frame time and draws it letterboxed. Window focus,
/// minimising, closing and SIGTERM/SIGINT reach the game as its focus, pause and quit callbacks.
/// </summary>
public static class DesktopHost
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string Title = "MergeTurrets";
    public const int NoDisplayExitCode = 2;

    public const string NoDisplayMessage =
        "MergeTurrets: no display found. Run it under xvfb-run (xvfb-run -a dotnet run --project src/MergeTurrets.Desktop -c Release), or use --headless.";

    /// <summary>A display is named ($DISPLAY or $WAYLAND_DISPLAY) and the window layer can reach it.</summary>
    public static bool HasDisplay() =>
        (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
         || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        && X11Display.CanOpen();

    public static int Run(DesktopOptions options, GameOptions game, QuitSignal quit)
    {
        if (!HasDisplay())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return NoDisplayExitCode;
        }

        // The window takes a few hundred milliseconds to open: the save readers get ready meanwhile.
        SaveWarmUp.Start(game.DataDir);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: shapes soften their own edges, at a fraction of its fill cost in software GL.
        var flags = ConfigFlags.ResizableWindow;
        if (!options.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return NoDisplayExitCode;
        }

        try
        {
            Raylib.SetExitKey(KeyboardKey.Null); // only the close button (or a signal) ends the game
            Raylib.SetWindowMinSize(DefaultWidth / 3, DefaultHeight / 3);
            if (!options.Uncapped) Raylib.SetTargetFPS(60);
            return RunWindow(options, game, quit);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int RunWindow(DesktopOptions options, GameOptions game, QuitSignal quit)
    {
        using var graphics = new RaylibGraphics();
        var audio = RaylibAudio.Open();
        try
        {
            var world = new GameWorld(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            world.Audio.Backend = audio;
            GameApp.Boot(world, game);
            // --autoplay: the scripted player's finger stands in for the mouse, at a pace one can watch.
            var player = game.Autoplay ? new AutoPlayer(world, AutoPlayPace.Watchable) : null;
            try
            {
                return Loop(world, graphics, options, quit, player);
            }
            finally
            {
                player?.Detach();
            }
        }
        finally
        {
            (audio as IDisposable)?.Dispose();
        }
    }

    private static int Loop(GameWorld world, RaylibGraphics graphics, DesktopOptions options, QuitSignal quit, AutoPlayer? player)
    {
        int exitCode = 0;
        long frames = 0;
        long last = Stopwatch.GetTimestamp();
        var stats = new FrameStats();
        bool focused = Raylib.IsWindowFocused();
        bool minimised = Raylib.IsWindowMinimized();

        while (!quit.Requested && !Raylib.WindowShouldClose())
        {
            bool nowMinimised = Raylib.IsWindowMinimized();
            bool nowFocused = Raylib.IsWindowFocused() && !nowMinimised;
            if (nowFocused != focused && !nowFocused) world.NotifyApplicationFocus(false);
            if (nowMinimised != minimised) world.NotifyApplicationPause(nowMinimised);
            if (nowFocused != focused && nowFocused) world.NotifyApplicationFocus(true);
            // The game saved on losing focus or being minimised: the player may kill it now, so the files reach the disk first.
            if ((focused && !nowFocused) || (nowMinimised && !minimised)) SaveSystem.WaitForWrites();
            focused = nowFocused;
            minimised = nowMinimised;

            if (minimised)
            {
                // Nothing to show: idle, and keep the time spent minimised out of the next frame.
                Raylib.PollInputEvents();
                Raylib.WaitTime(0.05);
                last = Stopwatch.GetTimestamp();
                continue;
            }

            world.Screen.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            long now = Stopwatch.GetTimestamp();
            float dt = (float)Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            last = now;
            world.Input.Report(player is null ? ReadPointer() : player.Step(Math.Min(dt, world.Time.MaximumDeltaTime)));
            ReadKeys(world.Input);
            world.Tick(dt);
            long updated = Stopwatch.GetTimestamp();

            Raylib.BeginDrawing();
            world.Render(graphics);
            graphics.Flush();
            frames++;
            bool lastFrame = options.Frames is { } n && frames >= n;
            if (lastFrame && options.Screenshot is { } path && !Screenshot.Save(path)) exitCode = 1;
            Raylib.EndDrawing();
            stats.Add(now, updated, Stopwatch.GetTimestamp());

            if (frames == 1) LogStartUp();
            if (lastFrame) break;
        }

        world.NotifyApplicationQuit();
        if (!HeadlessRunner.FinalSave()) exitCode = 1;
        stats.Report();
        return exitCode;
    }

    /// <summary>
    /// The pointer as the engine sees it this frame. A click shorter than a frame (pressed and
    /// released between two polls) is reported as held for one frame and released on the next,
    /// so the game still sees both edges.
    /// </summary>
    /// <summary>The game's keys and the window's key codes for them.</summary>
    private static readonly (Key Key, KeyboardKey Code)[] KeyMap =
    {
        (Key.Escape, KeyboardKey.Escape),
        (Key.Space, KeyboardKey.Space),
        (Key.Enter, KeyboardKey.Enter),
        (Key.M, KeyboardKey.M),
        (Key.S, KeyboardKey.S),
        (Key.F11, KeyboardKey.F11),
        (Key.F12, KeyboardKey.F12),
        (Key.LeftControl, KeyboardKey.LeftControl),
        (Key.RightControl, KeyboardKey.RightControl),
    };

    private static void ReadKeys(InputState input)
    {
        foreach (var (key, code) in KeyMap)
            input.ReportKey(key, Raylib.IsKeyDown(code) || Raylib.IsKeyPressed(code));
    }

    private static PointerState ReadPointer()
    {
        if (Raylib.GetTouchPointCount() > 0) return new PointerState(Raylib.GetTouchPosition(0), true);
        Vector2 mouse = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (!down && Raylib.IsMouseButtonPressed(MouseButton.Left)) down = true; // released again within the frame
        return new PointerState(mouse, down);
    }

    private static void LogStartUp()
    {
        using var self = Process.GetCurrentProcess();
        double ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        Log.Info($"first frame shown {ms:0} ms after start");
    }
}
