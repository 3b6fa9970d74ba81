/*
 * Checks how BannerPlacer fits its panel to the bottom of the screen and to a simulated phone's
 * safe area. Most tests build a placer through Banner with a made-up screen size and orientation,
 * then read the panel's anchors or the placer's last result. The simulated phone is a static
 * setting, so a test sets it before building the placer, and one that picks a phone puts None
 * back.
 */
using System.Numerics;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.UI;
using MergeTurrets.Monetization;
using MergeTurrets.Tests.Engine;

namespace MergeTurrets.Tests.Monetization;

/// <summary>The placer reads the class-wide simulated phone: these run one after another.</summary>
[Collection(GameStateCollection.Name)]
public class BannerPlacerTests
{
    /// <summary>
    /// The object stays inactive until the panel's anchors and the screen override are set, so the
    /// placer does not start on a half-built object. The explicit Refresh applies the layout
    /// without running a frame.
    /// </summary>
    private static (BannerPlacer placer, UIRect panel, MergeTurrets.Engine.Hosting.HeadlessHost host) Banner(int width, int height, ScreenOrientation orientation)
    {
        var (world, host) = UITestKit.NewWorld();
        var go = world.CreateObject("Banner");
        go.SetActive(false);
        var panel = go.AddComponent<UIRect>();
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = new Vector2(1f, 0f);
        var placer = go.AddComponent(new BannerPlacer { ScreenOverride = (width, height, orientation) });
        go.SetActive(true);
        placer.Refresh();
        return (placer, panel, host);
    }

    [Fact]
    public void Without_insets_the_panel_starts_at_the_bottom_and_is_62_dp_tall()
    {
        BannerPlacer.Sim = BannerPlacer.SimDevice.None;
        var (placer, panel, _) = Banner(1080, 1920, ScreenOrientation.Portrait);
        Assert.Equal(0f, panel.AnchorMax.Y);
        Assert.Equal(62f, panel.SizeDelta.Y);
        Assert.Equal(0f, placer.GetY());
    }

    [Fact]
    public void An_iPhoneX_preview_takes_its_portrait_safe_area()
    {
        try
        {
            BannerPlacer.Sim = BannerPlacer.SimDevice.iPhoneX;
            var (placer, panel, _) = Banner(1125, 2436, ScreenOrientation.Portrait);
            var safe = placer.LastSafeArea;
            Assert.Equal(0f, safe.X);
            // The numbers are pixels from the bottom of a 2436 high screen: 102 / 2436 =
            // 0.04187192, which is the anchor checked below. The safe area ends at 102 + 2202 =
            // 2304, leaving 132 at the top.
            Assert.Equal(102f, safe.Y, 2);
            Assert.Equal(1125f, safe.Width, 2);
            Assert.Equal(2202f, safe.Height, 2);
            Assert.Equal(0.04187192f, panel.AnchorMax.Y, 5);
        }
        finally { BannerPlacer.Sim = BannerPlacer.SimDevice.None; }
    }

    [Fact]
    public void A_turn_of_the_device_applies_again_though_the_rectangle_is_the_same()
    {
        BannerPlacer.Sim = BannerPlacer.SimDevice.None;
        // A square screen has the same rectangle in both orientations, so the orientation is the
        // one thing that changes. The Refresh with nothing changed must not count as applied.
        var (placer, _, _) = Banner(1000, 1000, ScreenOrientation.Portrait);
        int applied = placer.Applied;
        placer.Refresh();
        Assert.Equal(applied, placer.Applied);
        placer.ScreenOverride = (1000, 1000, ScreenOrientation.Landscape);
        placer.Refresh();
        Assert.Equal(applied + 1, placer.Applied);
    }

    [Fact]
    public void Without_a_rect_it_says_so_once_and_removes_itself()
    {
        var lines = new List<string>();
        // Only errors are kept, and the lock guards the list in case a line is logged from another
        // thread. The sink is removed in the finally block because the log is shared with other
        // tests.
        Action<LogLevel, string> sink = (level, line) => { if (level == LogLevel.Error) lock (lines) lines.Add(line); };
        Log.AddSink(sink);
        try
        {
            var (world, host) = UITestKit.NewWorld();
            var go = world.CreateObject("NoRect");
            go.AddComponent<BannerPlacer>();
            // Two frames give a repeated message the chance to show; exactly one is accepted.
            host.RunFrames(2);
            Assert.True(go.IsDestroyed);
            lock (lines) Assert.Single(lines, l => l == "Cannot apply safe area - no RectTransform found on NoRect");
        }
        finally { Log.RemoveSink(sink); }
    }

    /// <summary>
    /// Names match whatever their case, and "None" gives null like an unknown name, although it is
    /// a member of the enum.
    /// </summary>
    [Theory]
    [InlineData("iphonex", BannerPlacer.SimDevice.iPhoneX)]
    [InlineData("Pixel3XL_LSR", BannerPlacer.SimDevice.Pixel3XL_LSR)]
    [InlineData("None", null)]
    [InlineData("galaxy", null)]
    public void The_command_line_names_the_four_models(string text, BannerPlacer.SimDevice? expected) =>
        Assert.Equal(expected, BannerPlacer.ParseModel(text));
}
