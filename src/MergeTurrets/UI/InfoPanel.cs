using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;

namespace MergeTurrets.UI;

/// <summary>
/// A card over a dimmed game with a title, rows of a name and a value, and room for a picture
/// under them (the statistics' plot): the keys list and the statistics open in it. A tap anywhere
/// or Esc closes it. One at a time; opening another replaces it.
/// </summary>
public sealed class InfoPanel : Behaviour
{
    public const int SortingOrder = 500;
    public const float Width = 600f;
    public const float RowHeight = 46f;

    public static InfoPanel? Open { get; private set; }

    public string Title { get; private set; } = "";
    public IReadOnlyList<(string name, string value)> Rows { get; private set; } = [];

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Open, this)) Open = null;
    }

    /// <summary>Closes the open panel; false when none was open (Esc then goes on to the drawer).</summary>
    public static bool CloseOpen()
    {
        if (Open is not { } panel) return false;
        Open = null;
        panel.World.Destroy(panel.GameObject);
        return true;
    }

    public static InfoPanel Show(GameWorld world, string title, IReadOnlyList<(string name, string value)> rows, IUIDrawable? picture = null, float pictureHeight = 0f)
    {
        CloseOpen();
        var layer = UiParts.Layer(world, "InfoPanel", SortingOrder);
        var dim = layer.GameObject.AddComponent<Image>();
        dim.Color = UiParts.Backdrop;
        layer.GameObject.AddComponent<Button>().onClick += () => CloseOpen();

        float height = 110f + rows.Count * RowHeight + (picture is null ? 0f : pictureHeight + 24f) + 60f;
        var card = UiParts.Rect(layer.GameObject, "Card", new Vector2(0.5f, 0.5f), new Vector2(Width, height), Vector2.Zero);
        UiParts.Plate(card, UiParts.Panel, 24f, 3f, UiParts.PanelEdge).RaycastTarget = false;

        var titleRect = UiParts.Rect(card.GameObject, "Title", new Vector2(0.5f, 1f), new Vector2(Width - 40f, 60f), new Vector2(0f, -48f));
        UiParts.Text(titleRect, title, 40f, Color.FromHex("F2C14E"));

        for (int i = 0; i < rows.Count; i++)
        {
            float y = -100f - i * RowHeight;
            var nameRect = UiParts.Rect(card.GameObject, "Name" + i, new Vector2(0f, 1f), new Vector2(250f, RowHeight), new Vector2(30f, y), new Vector2(0f, 0.5f));
            UiParts.Text(nameRect, rows[i].name, 28f, UiParts.SoftInk, HorizontalAlignment.Left, shadow: false);
            var valueRect = UiParts.Rect(card.GameObject, "Value" + i, new Vector2(1f, 1f), new Vector2(Width - 300f, RowHeight), new Vector2(-30f, y), new Vector2(1f, 0.5f));
            var value = UiParts.Text(valueRect, rows[i].value, 28f, UiParts.Ink, HorizontalAlignment.Right, shadow: false);
            value.Wrap = false;
        }

        if (picture is not null)
        {
            float top = -100f - rows.Count * RowHeight - 10f;
            var pictureRect = UiParts.Rect(card.GameObject, "Picture", new Vector2(0.5f, 1f), new Vector2(Width - 60f, pictureHeight), new Vector2(0f, top), new Vector2(0.5f, 1f));
            var image = pictureRect.GameObject.AddComponent<Image>();
            image.Drawable = picture;
            image.RaycastTarget = false;
        }

        var hintRect = UiParts.Rect(card.GameObject, "Hint", new Vector2(0.5f, 0f), new Vector2(Width - 40f, 40f), new Vector2(0f, 32f));
        UiParts.Text(hintRect, "点击任意处关闭", 22f, UiParts.SoftInk, shadow: false);

        var panel = layer.GameObject.AddComponent(new InfoPanel { Title = title, Rows = rows });
        Open = panel;
        return panel;
    }
}
