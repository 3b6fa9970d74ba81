using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;
using MergeTurrets.Maps;
using MergeTurrets.Scene;

namespace MergeTurrets.UI;

/// <summary>
/// The level-up bar at the top of the screen, on the canvas: a rounded plate, the fill growing
/// from the left with the progress, and "等级" with the level + 1 over it.
/// </summary>
public static class ProgressBarView
{
    public static readonly Color Plate = Color.FromHex("2E3A55");
    public static readonly Color Fill = Color.FromHex("F2C14E");
    public static readonly Color Ink = Color.FromHex("FFFFFF");
    public static readonly Vector2 Size = new(HudLayout.BarWidth, HudLayout.RowOneHeight - 4f);

    /// <summary>Builds the bar under the canvas root and returns its rect.</summary>
    public static UIRect Create(GameWorld world)
    {
        var bar = world.CreateObject("LevelUpBar");
        var rect = bar.AddComponent<UIRect>();
        rect.SetAnchored(new Vector2(0.5f, 1f), Size, new Vector2(0f, -HudLayout.RowOneTop - 2f));
        rect.Pivot = new Vector2(0.5f, 1f);
        var plate = bar.AddComponent<Image>();
        plate.Style = ImageStyle.RoundedRect;
        plate.CornerRadius = Size.Y * 0.5f;
        plate.Color = Plate;

        var fillObject = bar.CreateChild("Fill");
        var fillRect = fillObject.AddComponent<UIRect>();
        fillRect.Stretch(6f);
        var fill = fillObject.AddComponent<Image>();
        fill.Style = ImageStyle.RoundedRect;
        fill.CornerRadius = Size.Y * 0.5f - 6f;
        fill.Color = Fill.WithAlpha(0.85f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;

        var textObject = bar.CreateChild("Text");
        var textRect = textObject.AddComponent<UIRect>();
        textRect.Stretch();
        var label = textObject.AddComponent<Label>();
        label.Text = PelkoProgressBar.TextOf(0);
        label.FontSize = 36f;
        label.Color = Ink;
        label.Effect = TextEffect.Shadow;
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;

        bar.AddComponent(new PelkoProgressBar { progressFill = fill, levelText = label });
        return rect;
    }
}
