using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;

namespace MergeTurrets.UI;

/// <summary>Small builders shared by the screens made in code: a rect, a plate, a label.</summary>
internal static class UiParts
{
    /// <summary>A child rect of <paramref name="size"/> at <paramref name="position"/> from the parent's <paramref name="anchor"/>, pivot on the anchor.</summary>
    public static UIRect Rect(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var go = parent.CreateChild(name);
        var rect = go.AddComponent<UIRect>();
        rect.SetAnchored(anchor, size, position);
        rect.Pivot = anchor;
        return rect;
    }

    public static Image Plate(GameObject go, Color color, float corner, bool raycast = false, float outline = 0f, Color outlineColor = default)
    {
        var image = go.AddComponent<Image>();
        image.Style = corner > 0f ? ImageStyle.RoundedRect : ImageStyle.Rect;
        image.CornerRadius = corner;
        image.Color = color;
        image.RaycastTarget = raycast;
        image.OutlineWidth = outline;
        if (outline > 0f) image.OutlineColor = outlineColor;
        return image;
    }

    public static Label Text(GameObject go, string text, float size, Color ink, HorizontalAlignment h = HorizontalAlignment.Center,
        VerticalAlignment v = VerticalAlignment.Middle, TextEffect effect = TextEffect.None)
    {
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = ink;
        label.HorizontalAlignment = h;
        label.VerticalAlignment = v;
        label.Effect = effect;
        label.RichText = false;
        return label;
    }
}
