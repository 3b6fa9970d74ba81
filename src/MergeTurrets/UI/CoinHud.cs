/*
 * Builds the money display as one object tree: a root pinned to the canvas's top left corner, with
 * the coin plate, the income line and the idle payment label as its children. Create does the work
 * in a single pass and returns the pieces in a Parts; nothing here runs per frame. After that the
 * texts change through others: the UI manager is handed the coin label, while IncomeLabel and
 * IdleIncome drive their own. Positions come from HudLayout, so a change of the strip's rows moves
 * this corner too.
 */
using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;
using MergeTurrets.Scene;

namespace MergeTurrets.UI;

/// <summary>
/// The money corner of the HUD, top left of the canvas (the level pill holds the top centre):
/// a plate with the coin icon and the coins, and the income per second under it; under the strip,
/// the "+ amount" that the other maps pay now and then.
/// </summary>
public static class CoinHud
{
    /// <summary>
    /// Inside Create the bare name Plate means this colour; the plate's rect is the local plate,
    /// returned as Parts.Plate.
    /// </summary>
    public static readonly Color Plate = Color.FromHex("2E3A55");
    public static readonly Color PlateEdge = Color.FromHex("46557A");
    public static readonly Color Ink = Color.FromHex("FFFFFF");
    public static readonly Color IncomeInk = Color.FromHex("8EE59A");
    public static readonly Color IdleIncomeInk = Color.FromHex("FFD54F");

    /// <summary>Left and top margins, and the plate's size, in canvas units.</summary>
    public static readonly Vector2 Margin = new(HudLayout.SideInset, HudLayout.RowOneTop);
    /// <summary>
    /// 170 by 60 units with the present HudLayout values; the offsets worked out in Create follow
    /// from these two numbers.
    /// </summary>
    public static readonly Vector2 PlateSize = new(HudLayout.SideSlotWidth, HudLayout.RowOneHeight);

    /// <summary>
    /// The pieces a caller may need after building. Create fills each field before it returns,
    /// which is why they are declared non-null without a value.
    /// </summary>
    public sealed class Parts
    {
        public UIRect Plate = null!;
        public Label Coins = null!;
        public IncomeLabel Income = null!;
        public IdleIncome IdleIncome = null!;
    }

    public static Parts Create(GameWorld world)
    {
        var parts = new Parts();
        var root = world.CreateObject("CoinHud");
        var rootRect = root.AddComponent<UIRect>();
        // The y offset is negated because Margin counts down from the top edge while canvas y
        // grows upwards. The extra 44 units of height make room for the income line under the
        // plate: 60 + 44 = 104, and that line ends at 66 + 34 = 100.
        rootRect.SetAnchored(new Vector2(0f, 1f), new Vector2(PlateSize.X, PlateSize.Y + 44f), new Vector2(Margin.X, -Margin.Y));
        rootRect.Pivot = new Vector2(0f, 1f);

        var plateObject = root.CreateChild("CoinPlate");
        var plate = plateObject.AddComponent<UIRect>();
        plate.AnchorMin = plate.AnchorMax = new Vector2(0f, 1f);
        // A centred pivot lets a punch of the plate's scale swell it evenly about its middle. The
        // position is therefore half the plate's size in from the corner, (85, -30), which puts
        // its top left corner on the root's.
        plate.Pivot = new Vector2(0.5f, 0.5f);
        plate.SizeDelta = PlateSize;
        plate.AnchoredPosition = new Vector2(PlateSize.X * 0.5f, -PlateSize.Y * 0.5f);
        var plateImage = plateObject.AddComponent<Image>();
        plateImage.Style = ImageStyle.RoundedRect;
        // Half the height as radius turns the plate's short ends into half circles.
        plateImage.CornerRadius = PlateSize.Y * 0.5f;
        plateImage.Color = Plate;
        plateImage.OutlineWidth = 2f;
        plateImage.OutlineColor = PlateEdge;
        parts.Plate = plate;

        var iconObject = plateObject.CreateChild("CoinIcon");
        var iconRect = iconObject.AddComponent<UIRect>();
        iconRect.AnchorMin = iconRect.AnchorMax = new Vector2(0f, 0.5f);
        iconRect.Pivot = new Vector2(0f, 0.5f);
        iconRect.SizeDelta = new Vector2(48f, 48f);
        iconRect.AnchoredPosition = new Vector2(8f, 0f);
        var icon = iconObject.AddComponent<Label>();
        // The coin is a sprite tag inside a label, so this label must keep rich text, unlike the
        // plain number labels below.
        icon.Text = "<sprite=0>";
        icon.FontSize = 44f;
        icon.HorizontalAlignment = HorizontalAlignment.Center;
        icon.VerticalAlignment = VerticalAlignment.Middle;

        var amountObject = plateObject.CreateChild("Coins");
        var amountRect = amountObject.AddComponent<UIRect>();
        amountRect.AnchorMin = new Vector2(0f, 0f);
        amountRect.AnchorMax = new Vector2(1f, 1f);
        amountRect.Pivot = new Vector2(0f, 0.5f);
        // With stretched anchors the size is relative to the plate: 170 - 66 = 104 units wide.
        // Starting at 58, just past the icon's right edge at 56, the text area ends at 162 and
        // leaves 8 units on the right.
        amountRect.SizeDelta = new Vector2(-66f, 0f);
        amountRect.AnchoredPosition = new Vector2(58f, 0f);
        var amount = amountObject.AddComponent<Label>();
        amount.FontSize = 38f;
        amount.MinFontSize = 22f;
        amount.Color = Ink;
        amount.RichText = false;
        amount.Effect = TextEffect.Shadow;
        amount.HorizontalAlignment = HorizontalAlignment.Left;
        amount.VerticalAlignment = VerticalAlignment.Middle;

        // The UI manager keeps the coin counter: it writes the label on every coin change.
        parts.Coins = amount;
        // The plate's transform goes along with the label. Without a UI manager the call is
        // skipped and the rest is still built.
        PelkoGames.UIManager.Instance?.SetCoinText(amount, plateObject.Transform);

        var incomeObject = root.CreateChild("IncomePerSecond");
        var incomeRect = incomeObject.AddComponent<UIRect>();
        incomeRect.AnchorMin = incomeRect.AnchorMax = new Vector2(0f, 1f);
        incomeRect.Pivot = new Vector2(0f, 1f);
        incomeRect.SizeDelta = new Vector2(PlateSize.X - 16f, HudLayout.RowTwoHeight);
        // Row two is measured from the canvas top but this rect from the root, which already sits
        // at row one, so row one's top is taken off: 76 - 10 = 66, 6 units under the plate.
        incomeRect.AnchoredPosition = new Vector2(16f, -(HudLayout.RowTwoTop - HudLayout.RowOneTop));
        var incomeText = incomeObject.AddComponent<Label>();
        incomeText.FontSize = 28f;
        incomeText.MinFontSize = 18f;
        incomeText.Color = IncomeInk;
        incomeText.RichText = false;
        incomeText.Effect = TextEffect.Shadow;
        incomeText.HorizontalAlignment = HorizontalAlignment.Left;
        incomeText.VerticalAlignment = VerticalAlignment.Middle;
        var income = incomeObject.AddComponent<IncomeLabel>();
        income.text = incomeText;
        parts.Income = income;

        var idleObject = root.CreateChild("IdleIncome");
        var idleRect = idleObject.AddComponent<UIRect>();
        idleRect.AnchorMin = idleRect.AnchorMax = new Vector2(0f, 1f);
        idleRect.Pivot = new Vector2(0f, 1f);
        idleRect.SizeDelta = new Vector2(PlateSize.X + 60f, 40f);
        // The same conversion for the strip's lower edge, 118 - 10 = 108, and 6 more to clear it.
        // The label hangs below the root's own rect.
        idleRect.AnchoredPosition = new Vector2(16f, -(HudLayout.StripHeight - HudLayout.RowOneTop) - 6f);
        var idleText = idleObject.AddComponent<Label>();
        idleText.FontSize = 30f;
        idleText.MinFontSize = 18f;
        idleText.Color = IdleIncomeInk;
        idleText.RichText = false;
        idleText.Effect = TextEffect.Outline;
        // The label stays in place at zero opacity between payments, so it must not catch pointer
        // input over the board.
        idleText.RaycastTarget = false;
        idleText.HorizontalAlignment = HorizontalAlignment.Left;
        idleText.VerticalAlignment = VerticalAlignment.Middle;
        // The label is set before the component is attached because IdleIncome.Awake hides it by
        // setting its alpha to 0. The colour and position are also set first: Awake keeps the
        // colour's RGB and records the transform's position as the one to return to.
        var idle = idleObject.AddComponent(new IdleIncome { idleIncomeText = idleText });
        parts.IdleIncome = idle;
        return parts;
    }
}
