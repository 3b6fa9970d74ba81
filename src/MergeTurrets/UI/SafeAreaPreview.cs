using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;
using MergeTurrets.Monetization;

namespace MergeTurrets.UI;

/// <summary>
/// With --safe-area: the simulated phone's unsafe strips (a notch at the top, a gesture bar at the
/// bottom, a side on landscape) shaded with a thin edge, in the strips the window keeps above and
/// under the game view for them, so a layout can be judged against them. Draws nothing without a simulated phone.
/// </summary>
public sealed class SafeAreaPreview : Behaviour
{
    public const int SortingOrder = 1100;

    private sealed class Bands(GameWorld world) : IUIDrawable
    {
        private static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
        private static readonly Color Edge = Color.FromHex("FF5C8A");

        public void Draw(IGraphicsBackend g, RectF view, Color tint)
        {
            if (BannerPlacer.Sim == BannerPlacer.SimDevice.None) return;
            var notch = world.Screen.TopStrip;
            var placer = world.FindObjectOfType<BannerPlacer>();
            if (placer is null)
            {
                // No banner yet (the tutorial runs): the notch's strip is all there is to shade.
                if (notch.Height <= 0f) return;
                g.FillRect(notch, Shade * tint);
                g.Line(new System.Numerics.Vector2(notch.X, notch.YMax), new System.Numerics.Vector2(notch.XMax, notch.YMax), 2f, Edge * tint);
                return;
            }
            var safe = placer.GetSafeArea();
            // The safe area is measured from the view's bottom left; the window's y runs down. The
            // phone's top is the top of the strip kept above the view for its notch, and its bottom
            // the bottom of the banner's strip under the view: the unsafe strips lie in those strips.
            var screen = world.Screen;
            float screenTop = screen.TopStrip.Height > 0f ? screen.TopStrip.Y : view.Y;
            float screenBottom = screen.CanvasArea.YMax;
            float left = view.X + safe.X, right = view.X + safe.X + safe.Width;
            float top = screen.TopStrip.Height > 0f ? screen.TopStrip.YMax : view.YMax - (safe.Y + safe.Height);
            float bottom = screenBottom - safe.Y;
            if (top > screenTop) g.FillRect(new RectF(view.X, screenTop, view.Width, top - screenTop), Shade * tint);
            if (bottom < screenBottom) g.FillRect(new RectF(view.X, bottom, view.Width, screenBottom - bottom), Shade * tint);
            if (left > view.X) g.FillRect(new RectF(view.X, top, left - view.X, bottom - top), Shade * tint);
            if (right < view.XMax) g.FillRect(new RectF(right, top, view.XMax - right, bottom - top), Shade * tint);
            g.Line(new System.Numerics.Vector2(left, top), new System.Numerics.Vector2(right, top), 2f, Edge * tint);
            g.Line(new System.Numerics.Vector2(left, bottom), new System.Numerics.Vector2(right, bottom), 2f, Edge * tint);
        }
    }

    public static SafeAreaPreview Create(GameWorld world)
    {
        var layer = UiParts.Layer(world, "SafeAreaPreview", SortingOrder);
        var image = layer.GameObject.AddComponent<Image>();
        image.Drawable = new Bands(world);
        image.RaycastTarget = false;
        world.DontDestroyOnLoad(layer.GameObject);
        return layer.GameObject.AddComponent<SafeAreaPreview>();
    }
}
