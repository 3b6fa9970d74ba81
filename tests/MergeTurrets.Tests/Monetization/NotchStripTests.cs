using MergeTurrets.Board;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.UI;
using MergeTurrets.Maps;
using MergeTurrets.Monetization;
using MergeTurrets.Tests.Core;

namespace MergeTurrets.Tests.Monetization;

/// <summary>
/// A previewed phone's notch: the window keeps a strip for it above the view, so the HUD's top row
/// (coins, level-up bar, next map) lies under the safe area's top edge; without a phone the view
/// keeps the whole height. The phone's screen (the notch strip, the view, the banner's strip) fits the window.
/// </summary>
[Collection(GameStateCollection.Name)]
public class NotchStripTests
{
    [Theory]
    // The notch: what the phone's portrait safe area (y and height from the bottom) leaves at the top.
    [InlineData(540, 960, BannerPlacer.SimDevice.None, 0f)]
    [InlineData(540, 960, BannerPlacer.SimDevice.iPhoneX, 1f - 0.04187192f - 0.9039409f)]
    [InlineData(540, 960, BannerPlacer.SimDevice.iPhoneXsMax, 1f - 0.03794643f - 0.9129464f)]
    [InlineData(900, 760, BannerPlacer.SimDevice.iPhoneX, 1f - 0.04187192f - 0.9039409f)]
    [InlineData(1280, 720, BannerPlacer.SimDevice.iPhoneXsMax, 1f - 0.03794643f - 0.9129464f)]
    public void The_top_row_of_the_HUD_stays_below_the_notch(int width, int height, BannerPlacer.SimDevice phone, float notchFraction)
    {
        try { TopRowBelowTheNotch(width, height, phone, notchFraction); }
        finally { BannerPlacer.Sim = BannerPlacer.SimDevice.None; }
    }

    private static void TopRowBelowTheNotch(int width, int height, BannerPlacer.SimDevice phone, float notchFraction)
    {
        using var s = new GameSession(localAds: true, options: new MergeTurrets.GameOptions { SafeArea = phone });
        s.World.Screen.SetWindowSize(width, height);
        Assert.True(s.Host.RunUntil(() => TurretManager.Instance is not null && LevelLoader.Instance is not null && s.World.Time.FrameCount > 5, 120), "the scene never loaded");
        s.Host.RunFrames(2);

        var screen = s.World.Screen;
        var view = screen.Viewport;
        float notch = notchFraction * view.Height;
        float phoneTop = screen.CanvasArea.Y;
        float safeTop = phoneTop + notch;

        Assert.InRange(screen.TopStrip.Height, notch - 1f, notch + 1f);
        Assert.True(phoneTop >= -0.5f && screen.CanvasArea.YMax <= height + 0.5f, $"the phone's screen {screen.CanvasArea} leaves the window {width}×{height}");
        if (phone == BannerPlacer.SimDevice.None) Assert.Equal(0f, screen.TopStrip.Height);

        var loader = LevelLoader.Instance!;
        var nextMap = new[] { loader.nextMapButton, loader.nextLevelCanBeOpened, loader.nextLevelCantBeOpened }.First(b => b is { ActiveInHierarchy: true })!;
        var topRow = new List<GameObject> { Root(s.World, "HudStrip"), Root(s.World, "CoinHud"), Root(s.World, "LevelUpBar"), nextMap };
        foreach (var piece in topRow)
            foreach (var rect in Rects(piece))
                Assert.True(rect.WindowRect.Y >= safeTop - 0.5f, $"{rect.GameObject.Name} at {rect.WindowRect} reaches above the safe area's top {safeTop}");
        // The top row sits at the top of what is safe, not lower.
        var strip = Root(s.World, "HudStrip").GetComponent<UIRect>()!.WindowRect;
        Assert.InRange(strip.Y, safeTop - 1f, safeTop + 1f);
    }

    private static GameObject Root(GameWorld world, string name) =>
        world.Roots.FirstOrDefault(g => g.Name == name && g.ActiveInHierarchy) ?? throw new InvalidOperationException("no " + name);

    private static IEnumerable<UIRect> Rects(GameObject go)
    {
        if (!go.ActiveInHierarchy) yield break;
        if (go.GetComponent<UIRect>() is { } rect) yield return rect;
        for (int i = 0; i < go.Transform.ChildCount; i++)
            foreach (var r in Rects(go.Transform.GetChild(i).GameObject)) yield return r;
    }
}
