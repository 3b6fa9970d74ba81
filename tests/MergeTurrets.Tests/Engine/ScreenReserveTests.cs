using MergeTurrets.Engine.Rendering;

namespace MergeTurrets.Tests.Engine;

/// <summary>The view keeps 9:16 and makes room for a strip under it (the banner) in any window.</summary>
public class ScreenReserveTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 700)]
    [InlineData(400, 1300)]
    public void The_view_and_the_strip_under_it_fit_the_window_together(int width, int height)
    {
        var screen = new Screen(width, height);
        var full = screen.Viewport;
        screen.BottomReserve = 0.055f;
        var view = screen.Viewport;
        var strip = screen.ReservedStrip;

        Assert.Equal(9f / 16f, view.Width / view.Height, 0.01f);
        Assert.True(view.Height <= full.Height); // a tall window has room to spare: the view keeps its size
        Assert.Equal(view.YMax, strip.Y);
        Assert.Equal(view.Width, strip.Width);
        Assert.Equal(view.Height * 0.055f, strip.Height, 1.5f);
        Assert.True(view.X >= 0 && view.Y >= 0 && strip.YMax <= height + 0.5f && view.XMax <= width + 0.5f);

        screen.BottomReserve = 0f;
        Assert.Equal(full, screen.Viewport);
        Assert.Equal(0f, screen.ReservedStrip.Height);
    }
}
