using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;
using MergeTurrets.Scene;

namespace MergeTurrets.UI;

/// <summary>
/// The HUD strip across the top of the canvas and where its pieces sit (canvas units, measured
/// down from the top edge). Row one: coins on the left, the level-up bar in the middle, the next
/// map on the right. Row two: income per second on the left, the previous map on the right. The
/// pipes come out from under the strip; their mouths and the second pipe's button sit just below it.
/// </summary>
public static class HudLayout
{
    public const float StripHeight = 118f;
    public const float SideInset = 12f;

    public const float RowOneTop = 10f;
    public const float RowOneHeight = 60f;
    public const float RowTwoTop = 76f;
    public const float RowTwoHeight = 34f;

    /// <summary>Width of the left and right slots of row one.</summary>
    public const float SideSlotWidth = 170f;
    /// <summary>Width of the level-up bar between them.</summary>
    public const float BarWidth = 260f;

    public static readonly Color Strip = Color.FromHex("151B2A");
    public static readonly Color StripEdge = Color.FromHex("2E3A55");

    /// <summary>The strip itself, drawn under every other piece of the HUD.</summary>
    public static UIRect CreateStrip(GameWorld world)
    {
        var go = world.CreateObject("HudStrip");
        var rect = go.AddComponent<UIRect>();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0f, StripHeight);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SortingOrder = -10;
        var plate = go.AddComponent<Image>();
        plate.Color = Strip;
        plate.RaycastTarget = false;

        var edge = go.CreateChild("Edge");
        var edgeRect = edge.AddComponent<UIRect>();
        edgeRect.AnchorMin = new Vector2(0f, 0f);
        edgeRect.AnchorMax = new Vector2(1f, 0f);
        edgeRect.Pivot = new Vector2(0.5f, 0f);
        edgeRect.SizeDelta = new Vector2(0f, 4f);
        edgeRect.AnchoredPosition = Vector2.Zero;
        var edgeImage = edge.AddComponent<Image>();
        edgeImage.Color = StripEdge;
        edgeImage.RaycastTarget = false;
        return rect;
    }
}
