using System.Diagnostics;
using System.Numerics;
using MergeTurrets.AutoPlay;
using MergeTurrets.Desktop.Audio;
using MergeTurrets.Desktop.Rendering;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Input;
using Key = MergeTurrets.Engine.Input.Key;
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
        RaylibLog.Route();
        // No multisampling: shapes soften their own edges, at a fraction of its fill cost in software GL.
        var flags = ConfigFlags.ResizableWindow;
        if (!options.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        var window = WindowState.Load(game.DataDir);
        Raylib.InitWindow(window.Width, window.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return NoDisplayExitCode;
        }

        try
        {
            Raylib.SetExitKey(KeyboardKey.Null); // only the close button (or a signal) ends the game
            Raylib.SetWindowMinSize(WindowState.MinWidth, WindowState.MinHeight);
            if (window.X is { } x && window.Y is { } y) Raylib.SetWindowPosition(x, y);
            var frame = new WindowFrame(window);
            if (window.Fullscreen) frame.ToggleFullscreen();
            if (!options.Uncapped) Raylib.SetTargetFPS(60);
            try
            {
                return RunWindow(options, game, quit, frame);
            }
            finally
            {
                frame.Current().Save(game.DataDir);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int RunWindow(DesktopOptions options, GameOptions game, QuitSignal quit, WindowFrame frame)
    {
        using var graphics = new RaylibGraphics();
        var audio = RaylibAudio.Open();
        try
        {
            var world = new GameWorld(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // No motor in a desktop: a connected gamepad rumbles instead.
            MergeTurrets.Platform.Haptics.Device = Rumble;
            world.Audio.Backend = audio;
            GameApp.Boot(world, game);
            // --autoplay: the scripted player's finger stands in for the mouse, at a pace one can watch.
            var player = game.Autoplay ? new AutoPlayer(world, AutoPlayPace.Watchable, game.Ads) : null;
            try
            {
                return Loop(world, graphics, options, quit, player, frame, game.DataDir);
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

    private static int Loop(GameWorld world, RaylibGraphics graphics, DesktopOptions options, QuitSignal quit, AutoPlayer? player,
        WindowFrame frame, string dataDir)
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

            frame.HoldMinimumSize();
            world.Screen.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            long now = Stopwatch.GetTimestamp();
            float dt = (float)Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            last = now;
            world.Input.Report(player is null ? ReadPointer() : player.Step(Math.Min(dt, world.Time.MaximumDeltaTime)));
            ReadKeys(world.Input);
            // The window's own keys, read before the tick (which ends the keys' frame).
            var keys = world.Input;
            if (keys.GetKeyDown(Key.F11) || (keys.GetKeyDown(Key.Enter) && keys.Alt)) frame.ToggleFullscreen();
            bool screenshotKey = keys.GetKeyDown(Key.F12);
            world.Tick(dt);
            long updated = Stopwatch.GetTimestamp();

            Raylib.BeginDrawing();
            world.Render(graphics);
            graphics.Flush();
            frames++;
            bool lastFrame = options.Frames is { } n && frames >= n;
            if (lastFrame && options.Screenshot is { } path && !Screenshot.Save(path)) exitCode = 1;
            if (screenshotKey) ScreenshotKey(dataDir);
            long painted = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            if (screenshotKey) LibraryScreenshot.RemoveStray(Stopwatch.GetElapsedTime(now));
            stats.Add(now, updated, painted, Stopwatch.GetTimestamp());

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
        (Key.LeftAlt, KeyboardKey.LeftAlt),
        (Key.RightAlt, KeyboardKey.RightAlt),
        (Key.Enter, KeyboardKey.KpEnter),
    };

    /// <summary>
    /// The named keys, each held when down or pressed since the last poll (a tap quicker than a
    /// frame still counts); <see cref="Key.Other"/> is held for a frame in which any other key was pressed.
    /// Holding a key past a frame does not repeat it: only the frame it went down counts.
    /// </summary>
    private static void ReadKeys(InputState input)
    {
        foreach (var (key, _) in KeyMap) input.ReportKey(key, false);
        foreach (var (key, code) in KeyMap)
            if (Raylib.IsKeyDown(code) || Raylib.IsKeyPressed(code)) input.ReportKey(key, true);
        // A press and release between two polls leaves the key up but queued as pressed: it
        // counts as held for this frame, so the game sees it go down.
        bool other = false;
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            int named = Array.FindIndex(KeyMap, m => (int)m.Code == code);
            if (named >= 0) input.ReportKey(KeyMap[named].Key, true);
            else other = true;
        }
        input.ReportKey(Key.Other, other);
    }

    private static PointerState ReadPointer()
    {
        if (Raylib.GetTouchPointCount() > 0) return new PointerState(Raylib.GetTouchPosition(0), true);
        Vector2 mouse = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (!down && Raylib.IsMouseButtonPressed(MouseButton.Left)) down = true; // released again within the frame
        return new PointerState(mouse, down);
    }

    /// <summary>A haptic pattern on the first gamepad, when one is connected: a short rumble of the pattern's strength.</summary>
    private static void Rumble(MergeTurrets.Platform.HapticPreset preset, float amplitude, float frequency)
    {
        if (!Raylib.IsGamepadAvailable(0)) return;
        float strength = Math.Clamp(amplitude, 0f, 1f);
        // The heavy motor takes the strength, the light one rises with the frequency.
        Raylib.SetGamepadVibration(0, strength, strength * Math.Clamp(frequency, 0f, 1f), preset == MergeTurrets.Platform.HapticPreset.Emphasis ? 0.05f : 0.09f);
    }

    /// <summary>F12: the frame into the data folder, named by the time, and a toast that says where.</summary>
    private static void ScreenshotKey(string dataDir)
    {
        string name = "screenshot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png";
        string path = Path.Combine(dataDir, name);
        bool ok = Screenshot.Save(path);
        MergeTurrets.UI.Toast.Instance?.Show(ok ? "截图已保存：" + path : "截图失败");
    }

    private static void LogStartUp()
    {
        using var self = Process.GetCurrentProcess();
        double ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        Log.Info($"first frame shown {ms:0} ms after start");
    }
}
