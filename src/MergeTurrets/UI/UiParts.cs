using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;

namespace MergeTurrets.UI;

/// <summary>
/// Small builders for the screens' pieces: a rect placed in its parent, a plate, a label and a
/// button. Positions are canvas units from the anchor; the pivot defaults to the centre.
/// </summary>
public static class UiParts
{
    public static readonly Color Ink = Color.FromHex("FFFFFF");
    public static readonly Color SoftInk = Color.FromHex("C9D3EA");
    public static readonly Color Panel = Color.FromHex("232C42");
    public static readonly Color PanelEdge = Color.FromHex("46557A");
    public static readonly Color Accept = Color.FromHex("3FB950");
    public static readonly Color AcceptEdge = Color.FromHex("2A8A3A");
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.62f);

    /// <summary>A child with a rect at a fixed point of its parent.</summary>
    public static UIRect Rect(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var go = parent.CreateChild(name);
        var rect = go.AddComponent<UIRect>();
        rect.SetAnchored(anchor, size, position);
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return rect;
    }

    /// <summary>A root element of the canvas filling it, drawn at the sorting order.</summary>
    public static UIRect Layer(GameWorld world, string name, int sortingOrder, Transform? parent = null)
    {
        var go = world.CreateObject(name, parent);
        var rect = go.AddComponent<UIRect>();
        rect.Stretch();
        rect.SortingOrder = sortingOrder;
        return rect;
    }

    /// <summary>A child filling its parent.</summary>
    public static UIRect Fill(GameObject parent, string name, float inset = 0f)
    {
        var go = parent.CreateChild(name);
        var rect = go.AddComponent<UIRect>();
        rect.Stretch(inset);
        return rect;
    }

    public static Image Plate(UIRect rect, Color color, float corner = 18f, float outline = 0f, Color? outlineColor = null)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Style = corner > 0f ? ImageStyle.RoundedRect : ImageStyle.Rect;
        image.CornerRadius = corner;
        image.Color = color;
        image.OutlineWidth = outline;
        if (outlineColor is { } c) image.OutlineColor = c;
        return image;
    }

    public static Label Text(UIRect rect, string text, float size, Color? color = null,
        HorizontalAlignment align = HorizontalAlignment.Center, bool shadow = true)
    {
        var label = rect.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.MinFontSize = MathF.Min(size, 18f);
        label.Color = color ?? Ink;
        label.RichText = false;
        label.Wrap = true;
        label.Effect = shadow ? TextEffect.Shadow : TextEffect.None;
        label.HorizontalAlignment = align;
        label.VerticalAlignment = VerticalAlignment.Middle;
        return label;
    }

    /// <summary>A rounded button with a centred label; the click runs the action.</summary>
    public static (Button Button, Image Face, Label Label) TextButton(GameObject parent, string name, Vector2 anchor, Vector2 size,
        Vector2 position, string text, Color face, Color edge, float fontSize, Action onClick)
    {
        var rect = Rect(parent, name, anchor, size, position);
        var image = Plate(rect, face, MathF.Min(size.Y * 0.5f, 22f), 3f, edge);
        var button = rect.GameObject.AddComponent<Button>();
        button.onClick += onClick;
        var label = Text(Fill(rect.GameObject, "Text", 6f), text, fontSize);
        return (button, image, label);
    }

    /// <summary>An image painted by a drawable.</summary>
    public static Image Icon(UIRect rect, IUIDrawable drawable)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Drawable = drawable;
        image.RaycastTarget = false;
        return image;
    }
}
