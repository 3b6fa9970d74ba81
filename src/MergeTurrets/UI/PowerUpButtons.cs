using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;
using MergeTurrets.Monetization;
using PelkoGames;
using static MergeTurrets.UI.UiParts;

namespace MergeTurrets.UI;

/// <summary>
/// The timed offers on the game screen, in the column of permanent offer buttons at the left
/// edge (after the one more gun and the cloner): double income, then double fire rate. While a
/// power-up is idle (and its offer has been made once) its button offers it for a video; while
/// it runs, a badge in the same slot counts down (button and badge are neighbours in the column,
/// and only one of them shows); between two uses the button shows greyed with the wait left
/// (<see cref="PowerUpWait"/>). Also the two offers' popup contents.
/// </summary>
public static class PowerUpButtons
{
    public static readonly Color IncomeFill = Color.FromHex("F2A93B");
    public static readonly Color IncomeEdge = Color.FromHex("B9741A");
    public static readonly Color FireFill = Color.FromHex("E5534B");
    public static readonly Color FireEdge = Color.FromHex("A8302A");
    public static readonly Color RunningFill = Color.FromHex("1F2A40");

    /// <summary>Builds both buttons and badges into <paramref name="column"/> and hands them, with the popup contents, to <paramref name="prompts"/>.</summary>
    public static void Create(PromptsManager prompts, PermaButtonsView.Parts column)
    {
        prompts.income = IncomeOffer();
        prompts.fireRate = FireRateOffer();
        var parent = column.Column;
        prompts.permaIncomeButton = Button(parent, "PermaIncomeButton", OfferIcons.DoubleIncome, "双倍收益", IncomeFill, IncomeEdge, prompts.ActivateDoubleIncome);
        prompts.incomeWait = prompts.permaIncomeButton.GetComponent<PowerUpWait>();
        prompts.incomeCountdown = Countdown(parent, "IncomeCountdown", OfferIcons.DoubleIncome, IncomeFill);
        prompts.permaFireButton = Button(parent, "PermaFireButton", OfferIcons.DoubleFireRate, "双倍射速", FireFill, FireEdge, prompts.ActivateDoubleFireRate);
        prompts.fireWait = prompts.permaFireButton.GetComponent<PowerUpWait>();
        prompts.fireCountdown = Countdown(parent, "FireCountdown", OfferIcons.DoubleFireRate, FireFill);
        column.Positions.permaButtons = [.. column.Positions.permaButtons, prompts.permaIncomeButton, prompts.incomeCountdown.GameObject,
            prompts.permaFireButton, prompts.fireCountdown.GameObject];
        // room for four slots: two extras and the two power-ups
        var rect = parent.GetComponent<UIRect>()!;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, PermaButtonsView.ButtonSize * 4f + 22f * 3f);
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

    private static GameObject Button(GameObject column, string name, IUIDrawable icon, string caption, Color fill, Color edge, Action onClick)
    {
        var go = column.CreateChild(name);
        var rect = go.AddComponent<UIRect>();
        var plate = Plate(rect, fill, 18f, outline: 3f, outlineColor: edge);
        var button = go.AddComponent<Button>();
        button.onClick += onClick;

        var iconRect = Rect(go, "Icon", new Vector2(0.5f, 1f), new Vector2(50f, 50f), new Vector2(0f, -4f), pivot: new Vector2(0.5f, 1f));
        iconRect.GameObject.AddComponent<Image>().Drawable = icon;
        var label = Rect(go, "Caption", new Vector2(0.5f, 0f), new Vector2(PermaButtonsView.ButtonSize - 4f, 24f), new Vector2(0f, 3f), pivot: new Vector2(0.5f, 0f));
        var captionLabel = Text(label, caption, 18f, Color.White);
        captionLabel.MinFontSize = 14f;

        // the video sign, or the loading sign while no video is there, in the corner as on the other buttons
        var signs = Fill(go, "AdSigns");
        var ad = Rect(signs.GameObject, "Video", new Vector2(1f, 1f), new Vector2(30f, 30f), new Vector2(8f, 8f));
        ad.GameObject.AddComponent<Image>().Drawable = new RewardIcons.VideoBadge();
        var loading = Rect(signs.GameObject, "Loading", new Vector2(1f, 1f), new Vector2(30f, 30f), new Vector2(8f, 8f));
        loading.GameObject.AddComponent<Image>().Drawable = new RewardIcons.LoadingBadge();
        go.AddComponent(new PermaButtonAdChecker { adImage = ad.GameObject, loadingImage = loading.GameObject });
        var wait = go.AddComponent(new PowerUpWait
        {
            button = button, plate = plate, caption = captionLabel, adSigns = signs.GameObject,
            captionText = caption, fill = fill, edge = edge,
        });
        button.onRefusedClick += wait.Refuse;

        go.SetActive(false);
        return go;
    }

    private static PowerUpCountdown Countdown(GameObject column, string name, IUIDrawable icon, Color edge)
    {
        var go = column.CreateChild(name);
        var rect = go.AddComponent<UIRect>();
        Plate(rect, RunningFill, 18f, outline: 3f, outlineColor: edge);
        var iconRect = Rect(go, "Icon", new Vector2(0.5f, 1f), new Vector2(42f, 42f), new Vector2(0f, -4f), pivot: new Vector2(0.5f, 1f));
        iconRect.GameObject.AddComponent<Image>().Drawable = icon;
        var time = Rect(go, "Time", new Vector2(0.5f, 0f), new Vector2(PermaButtonsView.ButtonSize - 4f, 32f), new Vector2(0f, 3f), pivot: new Vector2(0.5f, 0f));
        var label = Text(time, "0:00", 28f, Color.White);
        var countdown = go.AddComponent<PowerUpCountdown>();
        countdown.timeText = label;
        go.SetActive(false);
        return countdown;
    }
}
