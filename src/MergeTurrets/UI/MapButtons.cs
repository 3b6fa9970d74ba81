/*
 * Builds the map buttons and hands them, with the two price labels, to the LevelLoader whose
 * methods they call. Create makes two plain buttons through MoveButton and two priced ones through
 * BuyButton, and both helpers use AddLabel for their text. Next and the two purchase buttons are
 * anchored at the same spot on the first row, so they are alternatives of which one at a time
 * should be active. All of them start hidden, and nothing here decides which to show.
 */
using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;
using MergeTurrets.Maps;
using MergeTurrets.Scene;

namespace MergeTurrets.UI;

/// <summary>
/// The map buttons on the canvas, on the right of the HUD strip: "上一张" back to the previous
/// map on the second row; on the first row "下一张" to a map already unlocked, or the purchase "新地图" with
/// the price, bright when affordable and dimmed (and not clickable) when not.
/// </summary>
public static class MapButtons
{
    public static readonly Color Buy = Color.FromHex("35C17A");
    public static readonly Color BuyEdge = Color.FromHex("1E8C55");
    public static readonly Color CantBuy = Color.FromHex("3A4560");
    public static readonly Color Move = Color.FromHex("4A78C8");
    public static readonly Color Ink = Color.White;
    public static readonly Color DimInk = Color.FromHex("A8B2C8");

    public static readonly Vector2 BuySize = new(HudLayout.SideSlotWidth, HudLayout.RowOneHeight);
    public static readonly Vector2 MoveSize = new(HudLayout.SideSlotWidth, HudLayout.RowTwoHeight);
    private const float SideInset = HudLayout.SideInset;

    /// <summary>
    /// Previous and Next move between maps; Price1 belongs to CanBuy and Price2 to CantBuy. Create
    /// fills all of it before returning.
    /// </summary>
    public sealed class Set
    {
        public GameObject Previous = null!, Next = null!, CanBuy = null!, CantBuy = null!;
        public Label Price1 = null!, Price2 = null!;
    }

    public static Set Create(GameWorld world, LevelLoader loader)
    {
        var set = new Set();
        set.Previous = MoveButton(world, "PreviousMapButton", "← 上一张", new Vector2(1f, 1f), new Vector2(-SideInset, -HudLayout.RowTwoTop), loader.GoToPreviousLevel);
        set.Next = MoveButton(world, "NextMapButton", "下一张 →", new Vector2(1f, 1f), new Vector2(-SideInset, -HudLayout.RowOneTop), loader.GoToNextLevel);
        // Buying and moving on share one handler, GoToNextLevel, so telling the two cases apart is
        // the loader's business and not the button's.
        set.CanBuy = BuyButton(world, "NextLevelCanBeOpened", Buy, Ink, true, loader.GoToNextLevel, out set.Price1);
        set.CantBuy = BuyButton(world, "NextLevelCantBeOpened", CantBuy, DimInk, false, null, out set.Price2);
        // Hidden until something activates them; otherwise three buttons would lie on top of each
        // other on the first row.
        foreach (var go in new[] { set.Previous, set.Next, set.CanBuy, set.CantBuy }) go.SetActive(false);
        loader.previousMapButton = set.Previous;
        loader.nextMapButton = set.Next;
        loader.nextLevelCanBeOpened = set.CanBuy;
        loader.nextLevelCantBeOpened = set.CantBuy;
        loader.price1 = set.Price1;
        loader.price2 = set.Price2;
        return set;
    }

    private static GameObject MoveButton(GameWorld world, string name, string text, Vector2 anchor, Vector2 position, Action onClick)
    {
        var go = world.CreateObject(name);
        var rect = go.AddComponent<UIRect>();
        rect.SetAnchored(anchor, MoveSize, position);
        // With the pivot on the anchored corner, the offsets are plain margins: the button's top
        // right corner lies SideInset from the right edge and the row's top below the upper edge.
        rect.Pivot = anchor;
        var plate = go.AddComponent<Image>();
        plate.Style = ImageStyle.RoundedRect;
        plate.CornerRadius = 18f;
        plate.Color = Move;
        plate.OutlineWidth = 3f;
        // The edge is the fill darkened to 70 percent, so it follows when Move changes; a blue of
        // 200 becomes 140.
        plate.OutlineColor = Move * new Color(0.7f, 0.7f, 0.7f);
        var button = go.AddComponent<Button>();
        button.onClick += onClick;
        AddLabel(go, text, 26f, Ink, 0f, 0f);
        return go;
    }

    /// <summary>
    /// Makes either form of the purchase button. The one that can't be clicked gets no onClick
    /// handler, but a refused click shows the not-enough-coins message at the button's own rect.
    /// </summary>
    private static GameObject BuyButton(GameWorld world, string name, Color color, Color ink, bool clickable, Action? onClick, out Label price)
    {
        var go = world.CreateObject(name);
        var rect = go.AddComponent<UIRect>();
        var anchor = new Vector2(1f, 1f);
        rect.SetAnchored(anchor, BuySize, new Vector2(-SideInset, -HudLayout.RowOneTop));
        rect.Pivot = anchor;
        var plate = go.AddComponent<Image>();
        plate.Style = ImageStyle.RoundedRect;
        plate.CornerRadius = 20f;
        plate.Color = color;
        plate.OutlineWidth = 3f;
        plate.OutlineColor = clickable ? BuyEdge : color * new Color(0.75f, 0.75f, 0.75f);
        var button = go.AddComponent<Button>();
        button.Interactable = clickable;
        button.DisabledTint = Color.White; // the dim look is its own colour, not the dimming
        if (onClick is not null) button.onClick += onClick;
        if (!clickable) button.onRefusedClick += () => Refusal.Show(rect, Refusal.NotEnoughCoins);
        // Two lines in one button: the caption, 28 tall, is centred 15 above the middle and the
        // price, 32 tall, 14 below it, so together they span from 29 above to 30 below.
        AddLabel(go, "新地图", 22f, ink, 15f, 28f);
        // The blank is only a start value; the label goes out through price so that the amount can
        // be written later, shrinking to size 18 if it is long.
        price = AddLabel(go, " ", 28f, ink, -14f, 32f);
        price.MinFontSize = 18f;
        return go;
    }

    /// <summary>A label centred on the button, moved up or down by <paramref name="offsetY"/>; 0 height fills it.</summary>
    private static Label AddLabel(GameObject parent, string text, float size, Color ink, float offsetY, float height)
    {
        var go = parent.CreateChild("Label");
        var rect = go.AddComponent<UIRect>();
        // When stretched, the label keeps a margin of 4 and offsetY has no effect. The fixed form
        // takes its width from BuySize, so it suits the purchase buttons only.
        if (height <= 0f) rect.Stretch(4f);
        else rect.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(BuySize.X - 12f, height), new Vector2(0f, offsetY));
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = ink;
        label.Wrap = false;
        label.Effect = TextEffect.Shadow;
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        return label;
    }
}
