using System.Diagnostics;
using System.Numerics;
using MergeTurrets.Desktop;
using MergeTurrets.Engine.Core;
using MergeTurrets.Scene;
using MergeTurrets.UI;

namespace MergeTurrets.Tests.Desktop;

/// <summary>
/// The built executable end to end: a real window under Xvfb with a screenshot, no display,
/// headless runs, signals and the command line's exit codes.
/// </summary>
public sealed class DesktopExecutableTests
{
    [XvfbFact]
    public void Window_run_draws_the_board_and_the_level_up_bar_into_a_540x960_screenshot()
    {
        using var temp = new TempFolder();
        string shot = temp.File("frame.png");
        var run = DesktopProcess.Run(["--frames", "120", "--screenshot", shot, "--data-dir", temp.File("data"), "--seed", "1"], underXvfb: true);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.StdErr}");
        Assert.DoesNotContain("[error]", run.StdErr);
        Assert.DoesNotContain("built-in font", run.StdErr);
        Assert.True(Directory.Exists(temp.File("data")), "the data folder is created");

        var png = PngPixels.Load(shot);
        Assert.Equal((DesktopHost.DefaultWidth, DesktopHost.DefaultHeight), (png.Width, png.Height));

        // Where the level-up bar sits at the default window size, laid out by the same canvas as the
        // game, with the banner's strip kept under the view from the start.
        var world = new GameWorld(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight);
        world.Screen.BottomReserve = MergeTurrets.Platform.Ads.LocalAdNetwork.BannerReserve;
        var view = world.Screen.Viewport;
        var pill = ProgressBarView.Create(world).WindowRect;
        int halfHeight = (int)(pill.Height * 0.3f);
        int x0 = (int)(pill.X + pill.Width * 0.2f), x1 = (int)(pill.XMax - pill.Width * 0.2f);
        int y0 = (int)pill.Center.Y - halfHeight, y1 = (int)pill.Center.Y + halfHeight;
        int area = (x1 - x0) * (y1 - y0);

        static bool Ink((byte R, byte G, byte B) c) => c.R > 200 && c.G > 200 && c.B > 200;
        static bool Near((byte R, byte G, byte B) c, MergeTurrets.Engine.Graphics.Color want) =>
            Math.Abs(c.R - want.R8) < 12 && Math.Abs(c.G - want.G8) < 12 && Math.Abs(c.B - want.B8) < 12;

        int ink = png.Count(x0, y0, x1, y1, Ink);
        int back = png.Count(x0, y0, x1, y1, c => Near(c, ProgressBarView.Plate));
        Assert.True(ink > area / 20, $"the label's glyphs: {ink} light pixels of {area}");
        Assert.True(back > area / 3, $"glyphs, not a block: {back} background pixels of {area}");
        // The sky above the label is left alone, so the light pixels are the label's.
        Assert.Equal(0, png.Count(x0, 0, x1, (int)pill.Y - 2, Ink));
        var corner = png[(int)view.X + 5, (int)view.Y + 5];
        Assert.True(Near(corner, HudLayout.Strip), $"the HUD strip in the view's corner, got {corner}");
    }

    [Theory]
    [InlineData(null, null)]             // nothing named
    [InlineData(":4093", null)]          // an X display that does not answer (the window layer would crash on it)
    [InlineData(null, "wayland-test-0")] // Wayland only: the window layer speaks X11
    public void Without_a_display_it_says_to_use_xvfb_run_or_headless_in_one_line_and_exits_2(string? display, string? wayland)
    {
        using var temp = new TempFolder();
        var run = DesktopProcess.Run(["--data-dir", temp.File("data")],
            environment: new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });

        Assert.Equal(2, run.ExitCode);
        var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var line = Assert.Single(lines);
        Assert.Contains("xvfb-run", line);
        Assert.Contains("--headless", line);
    }

    [XvfbFact]
    public void A_display_without_OpenGL_gets_the_same_one_line_message_and_exit_2_not_a_crash()
    {
        // The window layer reaches such a display but cannot make its window there, and crashes.
        using var temp = new TempFolder();
        var run = DesktopProcess.Run(["--frames", "5", "--data-dir", temp.File("data")], underXvfb: true,
            xvfbServerArgs: "-screen 0 540x960x24 -extension GLX");

        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}; stderr:\n{run.StdErr}");
        Assert.Contains(DesktopHost.NoDisplayMessage, run.StdErr);
    }

    [Fact]
    public void Headless_run_of_3600_frames_exits_0_quickly_with_a_summary()
    {
        using var temp = new TempFolder();
        var clock = Stopwatch.StartNew();
        var run = DesktopProcess.Run(["--headless", "--frames", "3600", "--data-dir", temp.File("data"), "--seed", "7"],
            withoutDisplay: true, timeout: TimeSpan.FromSeconds(30));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.StdErr}");
        Assert.Contains("headless: 3600 frames, 60.00 game seconds", run.StdOut);
        // One whole game minute played: its own wall time, the figure the bench reads.
        Assert.Matches(@"headless: game minute 1: \d+\.\d{3} wall seconds", run.StdOut);
        Assert.DoesNotContain("game minute 2", run.StdOut);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"took {clock.Elapsed}");
    }

    [Fact]
    public async Task Sigterm_ends_a_headless_run_through_the_quit_path_with_exit_0()
    {
        using var temp = new TempFolder();
        using var process = DesktopProcess.Start(["--headless", "--frames", "2000000000", "--data-dir", temp.File("data")], withoutDisplay: true);
        var stdout = process.StandardOutput.ReadToEndAsync();
        // The first log line comes after the signal handlers are in place.
        string? first = await process.StandardError.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
        Assert.NotNull(first);
        var stderr = process.StandardError.ReadToEndAsync();
        await Task.Delay(200);
        using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString()])) await kill.WaitForExitAsync();

        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("SIGTERM did not end the run");
        }
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}; stderr:\n{await stderr}");
        Assert.Contains("headless: ", await stdout);
    }

    [Fact]
    public void Unknown_option_exits_2_with_the_error_and_the_usage()
    {
        var run = DesktopProcess.Run(["--no-such-option"], withoutDisplay: true);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--no-such-option", run.StdErr);
        Assert.Contains("Usage:", run.StdErr);
        Assert.Contains("--headless", run.StdErr);
    }
}
