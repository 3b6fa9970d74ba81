/*
 * Checks that a window's size, place and fullscreen flag survive a save and load, and that a file
 * which can't be used yields the default window, with each test working in a temporary folder of
 * its own.
 */
using MergeTurrets.Desktop;
using MergeTurrets.Tests.Board;

namespace MergeTurrets.Tests.Desktop;

public class WindowStateTests
{
    [Fact]
    public void Size_place_and_fullscreen_come_back_as_kept()
    {
        using var folder = new TempFolder();
        var kept = new WindowState { Width = 720, Height = 1280, X = 40, Y = 60, Fullscreen = true };
        kept.Save(folder.Path);
        Assert.Equal(kept, WindowState.Load(folder.Path));
    }

    /// <summary>
    /// One bad value rejects the stored place: in the last row width and height look ordinary, yet
    /// X has to come back null.
    /// </summary>
    [Theory]
    [InlineData(null)]                                           // no file: first run
    [InlineData("not json")]
    [InlineData("{\"Width\": 200, \"Height\": 250}")]            // below the readable minimum
    [InlineData("{\"Width\": 99999, \"Height\": 960}")]
    [InlineData("{\"Width\": 540, \"Height\": 960, \"X\": 9999999}")]
    public void A_missing_damaged_or_unreasonable_file_gives_the_default_window(string? text)
    {
        using var folder = new TempFolder();
        if (text is not null) File.WriteAllText(Path.Combine(folder.Path, WindowState.FileName), text);
        var state = WindowState.Load(folder.Path);
        Assert.Equal(DesktopHost.DefaultWidth, state.Width);
        Assert.Equal(DesktopHost.DefaultHeight, state.Height);
        Assert.Null(state.X);
    }
}
