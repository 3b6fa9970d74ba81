using System.Globalization;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.UI;

namespace MergeTurrets.Monetization;

/// <summary>The orientation a safe area was taken in.</summary>
public enum ScreenOrientation { AutoRotation = 0, Portrait = 1, Landscape = 2 }

/// <summary>
/// Sizes the banner panel at the bottom of the screen: its top edge sits at the bottom of the safe
/// area plus 62 density-independent pixels. On the desktop "the screen" is the letterboxed game
/// view and its safe area is the engine's (the whole view), a canvas unit counts as one
/// density-independent pixel; <see cref="Sim"/> (--safe-area) previews the safe areas of four phones.
/// Rectangles are in pixels of the view, x from the left and y from the bottom.
/// </summary>
public sealed class BannerPlacer : Behaviour
{
    public enum SimDevice { None = 0, iPhoneX = 1, iPhoneXsMax = 2, Pixel3XL_LSL = 3, Pixel3XL_LSR = 4 }

    /// <summary>The phone whose safe area the desktop previews; None: the view's own.</summary>
    public static SimDevice Sim { get; set; } = SimDevice.None;

    public const float BannerDp = 62f;

    // Normalised safe areas: entry 0 portrait, entry 1 landscape.
    private static readonly RectF iPhoneXPortrait = new(0f, 0.04187192f, 1f, 0.9039409f);
    private static readonly RectF iPhoneXsMaxPortrait = new(0f, 0.03794643f, 1f, 0.9129464f);
    private static readonly RectF Pixel3XLPortrait = new(0f, 0f, 1f, 0.94222975f);
    public RectF[] NSA_iPhoneX = { iPhoneXPortrait, new(0.054187194f, 0.056f, 0.89162564f, 0.944f) };
    public RectF[] NSA_iPhoneXsMax = { iPhoneXsMaxPortrait, new(0.04910714f, 0.050724637f, 0.90178573f, 0.9492754f) };
    public RectF[] NSA_Pixel3XL_LSL = { Pixel3XLPortrait, new(0f, 0f, 0.94222975f, 1f) };
    public RectF[] NSA_Pixel3XL_LSR = { Pixel3XLPortrait, new(0.05777027f, 0f, 0.94222975f, 1f) };

    /// <summary>
    /// The unsafe strip at the bottom of the previewed phone's portrait safe area, as a fraction of
    /// the screen's height; 0 without a previewed phone. The desktop keeps it under the banner.
    /// </summary>
    public static float SimBottomInset => Sim switch
    {
        SimDevice.iPhoneX => iPhoneXPortrait.Y,
        SimDevice.iPhoneXsMax => iPhoneXsMaxPortrait.Y,
        SimDevice.Pixel3XL_LSL or SimDevice.Pixel3XL_LSR => Pixel3XLPortrait.Y,
        _ => 0f,
    };

    /// <summary>
    /// The unsafe strip at the top of the previewed phone's portrait safe area (its notch), as a
    /// fraction of the screen's height; 0 without a previewed phone. The desktop keeps it above the view,
    /// so the top row of the HUD stays clear of it.
    /// </summary>
    public static float SimTopInset => Sim switch
    {
        SimDevice.iPhoneX => TopOf(iPhoneXPortrait),
        SimDevice.iPhoneXsMax => TopOf(iPhoneXsMaxPortrait),
        SimDevice.Pixel3XL_LSL or SimDevice.Pixel3XL_LSR => TopOf(Pixel3XLPortrait),
        _ => 0f,
    };

    private static float TopOf(RectF normalised) => Math.Max(0f, 1f - (normalised.Y + normalised.Height));

    public UIRect? Panel;
    public RectF LastSafeArea;
    public (int width, int height) LastScreenSize;
    public ScreenOrientation LastOrientation = ScreenOrientation.AutoRotation;
    public bool ConformX = true;
    public bool ConformY = true;
    public bool Logging;

    /// <summary>How many times a safe area was applied (a test's window on <see cref="Refresh"/>).</summary>
    public int Applied { get; private set; }

    /// <summary>A screen size and orientation given by a test instead of the view's.</summary>
    internal (int width, int height, ScreenOrientation orientation)? ScreenOverride;

    protected override void Awake()
    {
        Panel = GetComponent<UIRect>();
        if (Panel is null)
        {
            Log.Error("Cannot apply safe area - no RectTransform found on " + GameObject.Name);
            Destroy(GameObject);
            return;
        }
        Refresh();
    }

    protected override void Update() => Refresh();

    public (int width, int height) ScreenSize
    {
        get
        {
            if (ScreenOverride is { } o) return (o.width, o.height);
            var vp = World.Screen.Viewport;
            return ((int)vp.Width, (int)vp.Height);
        }
    }

    public ScreenOrientation Orientation
    {
        get
        {
            if (ScreenOverride is { } o) return o.orientation;
            var (w, h) = ScreenSize;
            return w < h ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;
        }
    }

    /// <summary>Pixels of the view per inch: a canvas unit is one density-independent pixel (160 per inch).</summary>
    public float Dpi => 160f * World.Canvas.Scale;

    public void Refresh()
    {
        var safe = GetSafeArea();
        var size = ScreenSize;
        var orientation = Orientation;
        if (safe == LastSafeArea && size == LastScreenSize && orientation == LastOrientation) return;
        LastScreenSize = size;
        LastOrientation = orientation;
        ApplySafeArea(safe);
    }

    public RectF GetSafeArea()
    {
        var (w, h) = ScreenSize;
        if (Sim == SimDevice.None)
        {
            if (ScreenOverride is not null) return new RectF(0f, 0f, w, h);
            // The engine's safe area in window pixels (y down), as a rectangle of the view (y up).
            var vp = World.Screen.Viewport;
            var sa = World.Screen.SafeArea;
            return new RectF(sa.X - vp.X, vp.YMax - sa.YMax, sa.Width, sa.Height);
        }
        var entries = Sim switch
        {
            SimDevice.iPhoneX => NSA_iPhoneX,
            SimDevice.iPhoneXsMax => NSA_iPhoneXsMax,
            SimDevice.Pixel3XL_LSL => NSA_Pixel3XL_LSL,
            _ => NSA_Pixel3XL_LSR,
        };
        var n = w < h ? entries[0] : entries[1];
        return new RectF(n.X * w, n.Y * h, n.Width * w, n.Height * h);
    }

    public void ApplySafeArea(RectF r)
    {
        LastSafeArea = r;
        Applied++;
        var (w, h) = ScreenSize;
        if (!ConformX) r = r with { X = 0f, Width = w };
        if (!ConformY) r = r with { Y = 0f, Height = h };
        if (w > 0 && h > 0 && r.X / w >= 0 && r.Y / h >= 0 && (r.X + r.Width) / w >= 0 && (r.Y + r.Height) / h >= 0 && Panel is not null)
        {
            Panel.AnchorMax = new System.Numerics.Vector2(1f, r.Y / h);
            // Pixels of the view back to canvas units for the rect's offset.
            float scale = ScreenOverride is null ? World.Canvas.Scale : 1f;
            Panel.SizeDelta = new System.Numerics.Vector2(Panel.SizeDelta.X, CalculateBannerHeight() / scale);
        }
        if (Logging)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "New safe area applied to {0}: x={1}, y={2}, w={3}, h={4} on full extents w={5}, h={6}",
                GameObject.Name, r.X, r.Y, r.Width, r.Height, w, h));
    }

    /// <summary>The unsafe strip at the bottom, in pixels.</summary>
    public float GetY() => LastSafeArea.Y;

    public int CalculateBannerHeight() => (int)MathF.Round((ScreenOverride is null ? Dpi : 160f) / 160f * BannerDp, MidpointRounding.AwayFromZero);

    /// <summary>Reads a --safe-area name, any case; null when it names no model.</summary>
    public static SimDevice? ParseModel(string text)
    {
        foreach (var d in Enum.GetValues<SimDevice>())
            if (d != SimDevice.None && string.Equals(d.ToString(), text, StringComparison.OrdinalIgnoreCase)) return d;
        return null;
    }
}
