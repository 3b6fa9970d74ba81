using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;

namespace MergeTurrets.UI;

/// <summary>
/// A short message in a dark pill above the merge area ("金币不足", "没有空位", where a screenshot
/// went): it fades in, stays <see cref="ShowSeconds"/> on unscaled time and fades out. A new
/// message replaces the one on show. One per scene, in <see cref="Instance"/>.
/// </summary>
public sealed class Toast : Behaviour
{
    public const float ShowSeconds = 1.4f;
    public const float FadeSeconds = 0.15f;
    public const int SortingOrder = 900;

    public static Toast? Instance { get; private set; }

    public Label? label;
    public CanvasGroup? group;
    public UIRect? plate;

    private float shownFor = float.PositiveInfinity;

    /// <summary>The message on show, or null.</summary>
    public string? Current { get; private set; }

    protected override void Awake() { Instance = this; }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void Show(string text)
    {
        Current = text;
        shownFor = 0f;
        if (label is not null) label.Text = text;
        if (plate is not null && label is not null)
        {
            // The pill fits its text: about one font size per character plus padding.
            float width = Math.Clamp(text.Length * label.FontSize * 1.05f + 64f, 200f, 600f);
            plate.SizeDelta = new Vector2(width, plate.SizeDelta.Y);
        }
        if (group is not null) group.Alpha = 0f;
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (Current is null) return;
        shownFor += Time.UnscaledDeltaTime;
        float total = ShowSeconds + 2 * FadeSeconds;
        if (shownFor >= total)
        {
            Current = null;
            if (group is not null) group.Alpha = 0f;
            return;
        }
        float alpha = shownFor < FadeSeconds ? shownFor / FadeSeconds
            : shownFor > total - FadeSeconds ? (total - shownFor) / FadeSeconds
            : 1f;
        if (group is not null) group.Alpha = alpha;
    }

    /// <summary>Builds the toast on the canvas, hidden until a message comes.</summary>
    public static Toast Create(GameWorld world)
    {
        var go = world.CreateObject("Toast");
        var rect = go.AddComponent<UIRect>();
        rect.SetAnchored(new Vector2(0.5f, 0f), new Vector2(300f, 64f), new Vector2(0f, 330f));
        rect.SortingOrder = SortingOrder;
        var image = UiParts.Plate(rect, new Color(0.07f, 0.08f, 0.12f, 0.92f), 32f, 2f, Color.FromHex("F2C14E"));
        image.RaycastTarget = false;
        var group = go.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;

        var textGo = go.CreateChild("Text");
        var textRect = textGo.AddComponent<UIRect>();
        textRect.Stretch(6f);
        var label = textGo.AddComponent<Label>();
        label.FontSize = 32f;
        label.MinFontSize = 20f;
        label.Color = Color.White;
        label.RichText = false;
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;

        return go.AddComponent(new Toast { label = label, group = group, plate = rect });
    }
}
