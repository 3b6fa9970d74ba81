using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;

namespace MergeTurrets.Scene;

/// <summary>
/// The level pill at the top of the screen, on the canvas: a rounded plate with "等级" and the
/// level + 1. The level-up bar takes it over when it is built.
/// </summary>
public static class LevelLabel
{
    public static readonly Color Plate = Color.FromHex("2E3A55");
    public static readonly Color Ink = Color.FromHex("FFFFFF");

    /// <summary>Builds the pill under the canvas root and returns its rect.</summary>
    public static UIRect Create(GameWorld world, string text = "等级 1")
    {
        var pill = world.CreateObject("LevelLabel");
        var rect = pill.AddComponent<UIRect>();
        rect.SetAnchored(new Vector2(0.5f, 1f), new Vector2(300f, 72f), new Vector2(0f, -28f));
        rect.Pivot = new Vector2(0.5f, 1f);
        var plate = pill.AddComponent<Image>();
        plate.Style = ImageStyle.RoundedRect;
        plate.CornerRadius = 36f;
        plate.Color = Plate;

        var textObject = pill.CreateChild("Text");
        var textRect = textObject.AddComponent<UIRect>();
        textRect.Stretch();
        var label = textObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 40f;
        label.Color = Ink;
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        return rect;
    }
}
