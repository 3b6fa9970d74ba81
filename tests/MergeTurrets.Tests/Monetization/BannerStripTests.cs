/*
 * Plays a whole headless game with the local ad network and checks where its banner lands. The
 * game starts in the tutorial, where no banner shows; ending the tutorial brings it, and the view
 * is compared with the one taken before. The banner, its content and the add-turret button are
 * then measured in window coordinates, and a tap on the button must still buy a turret. Window
 * shapes and previewed phones vary by case.
 */
using MergeTurrets.Board;
using MergeTurrets.Engine.UI;
using MergeTurrets.Monetization;
using MergeTurrets.Platform.Ads;
using MergeTurrets.Tests.Core;
using PelkoGames;

namespace MergeTurrets.Tests.Monetization;

/// <summary>
/// The local network's banner once the tutorial is over: it has its own strip under the view, the
/// view does not move when it comes, and the add-turret button stays whole above it, also with a
/// previewed phone whose gesture bar lies under the banner.
/// </summary>
[Collection(GameStateCollection.Name)]
public class BannerStripTests
{
    [Theory]
    [InlineData(540, 960, BannerPlacer.SimDevice.None)]
    [InlineData(800, 900, BannerPlacer.SimDevice.None)]
    [InlineData(1280, 720, BannerPlacer.SimDevice.None)]
    [InlineData(540, 960, BannerPlacer.SimDevice.iPhoneX)]
    [InlineData(1280, 720, BannerPlacer.SimDevice.iPhoneXsMax)]
    public void The_banner_comes_under_the_view_without_moving_it_and_a_tap_on_the_buy_button_buys(int width, int height, BannerPlacer.SimDevice phone)
    {
        // The session sets the static simulated phone from its options, so it is put back even
        // when an assertion fails; otherwise later tests would run with this phone.
        try { BannerUnderTheView(width, height, phone); }
        finally { BannerPlacer.Sim = BannerPlacer.SimDevice.None; }
    }

    private static void BannerUnderTheView(int width, int height, BannerPlacer.SimDevice phone)
    {
        using var s = new GameSession(tutorial: true, localAds: true, options: new MergeTurrets.GameOptions { SafeArea = phone });
        Assert.Equal(phone, BannerPlacer.Sim);
        // The window is resized after the session has started, so the layout has to follow the new
        // size.
        s.World.Screen.SetWindowSize(width, height);
        Assert.True(s.Host.RunUntil(() => TutorialManager.Instance is not null && TurretManager.Instance is not null && s.World.Time.FrameCount > 5, 120), "the scene never loaded");
        var network = s.World.FindObjectOfType<LocalAdNetwork>()!;
        Assert.False(network.BannerShowing);
        var view = s.World.Screen.Viewport;

        TutorialManager.Instance!.IsTutorialOver = true;
        Assert.True(s.Host.RunUntil(() => network.BannerShowing, 120), "the banner did not come once the tutorial was over");
        // Two frames let the layout settle before rectangles are read.
        s.Host.RunFrames(2);
        Assert.Equal(view, s.World.Screen.Viewport);

        var banner = s.World.FindObjectOfType<BannerPlacer>()!.Panel!.WindowRect;
        var strip = s.World.Screen.ReservedStrip;
        // Window Y grows downwards: Y is the upper edge and YMax the lower one. Tolerances of half
        // a pixel to one pixel absorb rounding.
        Assert.InRange(banner.Y, strip.Y - 0.5f, strip.Y + 0.5f);
        Assert.InRange(banner.Height, strip.Height - 1f, strip.Height + 1f);
        Assert.True(banner.YMax <= height + 0.5f, $"the banner leaves the window: {banner}");
        // The strip holds the banner's 62 dp and, under them, the phone's unsafe strip at the bottom.
        float inset = BannerPlacer.SimBottomInset * view.Height;
        // The reserve and the inset are both fractions of the view's height, so they are scaled by
        // it before being added.
        Assert.InRange(strip.Height, LocalAdNetwork.BannerReserve * view.Height + inset - 1f, LocalAdNetwork.BannerReserve * view.Height + inset + 1f);
        // The panel fills the whole strip, but its Content child must end above the phone's inset
        // while still starting at the strip's top.
        var shown = s.World.FindObjectOfType<BannerPlacer>()!.Transform.Find("Content")!.GameObject.GetComponent<UIRect>()!.WindowRect;
        Assert.True(shown.YMax <= strip.YMax - inset + 1f, $"what the banner shows {shown} reaches into the unsafe strip under {strip.YMax - inset}");
        Assert.InRange(shown.Y, strip.Y - 0.5f, strip.Y + 0.5f);

        var manager = TurretManager.Instance!;
        var button = manager.upgradeButton!.GetComponent<UIRect>()!.WindowRect;
        Assert.True(button.YMax <= banner.Y + 0.5f, $"the banner {banner} covers the add-turret button {button}");

        // The coins cover the purchase. Tapping the button's centre shows that the banner does not
        // take the input either, which the rectangles alone would not prove.
        s.Game.Coins = 1000;
        int bought = manager.turretGoWrapped.createdTurretCount;
        s.Host.Tap(button.Center);
        s.Host.RunFrames(2);
        Assert.Equal(bought + 1, manager.turretGoWrapped.createdTurretCount);
    }
}
