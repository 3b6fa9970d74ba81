using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;
using MergeTurrets.Monetization;
using PelkoGames;
using static MergeTurrets.UI.UiParts;

namespace MergeTurrets.UI;

/// <summary>
/// The timed offers on the game screen, under the top strip at the board's sides, clear of the
/// pipes: double income on the left, double fire rate on the right (under the options button). While a power-up is idle (and its offer has been made
/// once) its button offers it for a video; while it runs, a badge in the same place counts down.
/// Also the two offers' popup contents.
/// </summary>
public static class PowerUpButtons
{
    public const int SortingOrder = 12;
    public static readonly Vector2 Size = new(124f, 92f);
    /// <summary>Where each button's outer top corner sits, from the canvas's top corner on its side.</summary>
    public static readonly Vector2 LeftCorner = new(12f, -128f);
    public static readonly Vector2 RightCorner = new(-12f, -184f);

    public static readonly Color IncomeFill = Color.FromHex("F2A93B");
    public static readonly Color IncomeEdge = Color.FromHex("B9741A");
    public static readonly Color FireFill = Color.FromHex("E5534B");
    public static readonly Color FireEdge = Color.FromHex("A8302A");
    public static readonly Color RunningFill = Color.FromHex("1F2A40");

    /// <summary>Builds both buttons and badges and hands them, with the popup contents, to <paramref name="prompts"/>.</summary>
    public static void Create(GameWorld world, PromptsManager prompts)
    {
        prompts.income = IncomeOffer();
        prompts.fireRate = FireRateOffer();
        prompts.permaIncomeButton = Button(world, "PermaIncomeButton", false, OfferIcons.DoubleIncome, "双倍收益", IncomeFill, IncomeEdge, prompts.ActivateDoubleIncome);
        prompts.permaFireButton = Button(world, "PermaFireButton", true, OfferIcons.DoubleFireRate, "双倍射速", FireFill, FireEdge, prompts.ActivateDoubleFireRate);
        prompts.incomeCountdown = Countdown(world, "IncomeCountdown", false, OfferIcons.DoubleIncome, IncomeFill);
        prompts.fireCountdown = Countdown(world, "FireCountdown", true, OfferIcons.DoubleFireRate, FireFill);
    }

    public static PopUpInfo IncomeOffer() => new()
    {
        iconSprite = OfferIcons.DoubleIncome,
        offerText = "双倍收益",
        claimText = "看视频领取",
        extraInfo = "小球到达底部时支付双倍金币",
        bg = Color.FromHex("FFF6E5"),
        upperSide = IncomeFill,
        upperSideShadow = IncomeEdge,
    };

    public static PopUpInfo FireRateOffer() => new()
    {
        iconSprite = OfferIcons.DoubleFireRate,
        offerText = "双倍射速",
        claimText = "看视频领取",
        extraInfo = "所有炮台的射击速度翻倍",
        bg = Color.FromHex("FFEDEC"),
        upperSide = FireFill,
        upperSideShadow = FireEdge,
    };

    private static void Place(UIRect rect, bool right)
    {
        var corner = right ? new Vector2(1f, 1f) : new Vector2(0f, 1f);
        rect.SetAnchored(corner, Size, right ? RightCorner : LeftCorner);
        rect.Pivot = corner;
        rect.SortingOrder = SortingOrder;
    }

    private static GameObject Button(GameWorld world, string name, bool right, IUIDrawable icon, string caption, Color fill, Color edge, Action onClick)
    {
        var go = world.CreateObject(name);
        var rect = go.AddComponent<UIRect>();
        Place(rect, right);
        Plate(rect, fill, 24f, outline: 4f, outlineColor: edge);
        go.AddComponent<Button>().onClick += onClick;

        var iconRect = Rect(go, "Icon", new Vector2(0.5f, 1f), new Vector2(58f, 58f), new Vector2(-14f, -4f), pivot: new Vector2(0.5f, 1f));
        iconRect.GameObject.AddComponent<Image>().Drawable = icon;
        var label = Rect(go, "Caption", new Vector2(0.5f, 0f), new Vector2(Size.X - 8f, 30f), new Vector2(0f, 4f), pivot: new Vector2(0.5f, 0f));
        Text(label, caption, 24f, Color.White).MinFontSize = 18f;

        // video marker or loading marker, top right
        var marker = go.AddComponent<RewardedMarker>();
        var video = Rect(go, "Video", new Vector2(1f, 1f), new Vector2(40f, 30f), new Vector2(-6f, -8f), pivot: new Vector2(1f, 1f));
        video.GameObject.AddComponent<Image>().Drawable = UiIcons.Video;
        var loading = Rect(go, "Loading", new Vector2(1f, 1f), new Vector2(30f, 30f), new Vector2(-10f, -8f), pivot: new Vector2(1f, 1f));
        var ring = Plate(loading, Color.White.WithAlpha(0.85f), 0f);
        ring.Style = ImageStyle.Ring;
        ring.RingThickness = 5f;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.7f;
        loading.GameObject.AddComponent<Spin>();
        marker.adImage = video.GameObject;
        marker.loadingImage = loading.GameObject;

        go.SetActive(false);
        return go;
    }

    private static PowerUpCountdown Countdown(GameWorld world, string name, bool right, IUIDrawable icon, Color edge)
    {
        var go = world.CreateObject(name);
        var rect = go.AddComponent<UIRect>();
        Place(rect, right);
        Plate(rect, RunningFill, 24f, outline: 4f, outlineColor: edge);
        var iconRect = Rect(go, "Icon", new Vector2(0.5f, 1f), new Vector2(50f, 50f), new Vector2(0f, -4f), pivot: new Vector2(0.5f, 1f));
        iconRect.GameObject.AddComponent<Image>().Drawable = icon;
        var time = Rect(go, "Time", new Vector2(0.5f, 0f), new Vector2(Size.X - 8f, 36f), new Vector2(0f, 4f), pivot: new Vector2(0.5f, 0f));
        var label = Text(time, "0:00", 34f, Color.White);
        var countdown = go.AddComponent<PowerUpCountdown>();
        countdown.timeText = label;
        go.SetActive(false);
        return countdown;
    }
}
