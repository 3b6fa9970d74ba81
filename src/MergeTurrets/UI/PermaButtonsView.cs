/*
 * Builds the left-edge column of offer buttons and returns handles to its pieces. Create makes the
 * column with its grid, then builds each slot through Button, which supplies the face, the icon
 * and the two corner signs, and adds what is special to that slot. No click handlers are attached
 * here; the Button components are handed out in Parts instead. PowerUpButtons later adds its own
 * slots to the same column, extends the Positions array and resizes the column, so it has to run
 * after Create.
 */
using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;
using MergeTurrets.Monetization;

namespace MergeTurrets.UI;

/// <summary>
/// The column of permanent offer buttons at the left edge, under the HUD strip: the one more gun
/// (the turret's icon with its level) and the cloner turret. Each has the video or loading sign
/// in its corner; the column closes up when a button hides.
/// </summary>
public static class PermaButtonsView
{
    public static readonly Color Face = Color.FromHex("2E3A55");
    public static readonly Color Edge = Color.FromHex("F29A2E");
    public static readonly Color LevelPill = Color.FromHex("7B3FC4");
    /// <summary>
    /// Also sets the caption widths and column height in PowerUpButtons, so a change here resizes
    /// those slots too.
    /// </summary>
    public const float ButtonSize = 82f;
    /// <summary>
    /// A distance downward from the top edge; Create negates it because y grows upward.
    /// </summary>
    public const float Top = HudLayout.StripHeight + 14f;
    public const float Left = 8f;

    /// <summary>
    /// The null! fields are filled by Create, so an instance made any other way holds nulls.
    /// </summary>
    public sealed class Parts
    {
        public GameObject Column = null!;
        public PermaButtonHelper OneMoreGun = null!;
        public Button OneMoreGunButton = null!;
        public GameObject Cloner = null!;
        public Button ClonerButton = null!;
        public PermaButtonsPositionHelper Positions = null!;
    }

    public static Parts Create(GameWorld world, IUIDrawable clonerIcon)
    {
        var parts = new Parts();
        var column = world.CreateObject("PermaButtons");
        var rect = column.AddComponent<UIRect>();
        // Both anchors and the pivot sit at the top left, so the column keeps its fixed size and
        // its offset is measured from that corner: Left to the right, Top down.
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        // Three cells and 60 of slack: 82 * 3 + 60 = 306. PowerUpButtons replaces this height when
        // it adds its slots.
        rect.SizeDelta = new Vector2(ButtonSize, ButtonSize * 3f + 60f);
        rect.AnchoredPosition = new Vector2(Left, -Top);
        rect.SortingOrder = 20;
        var grid = column.AddComponent(new GridLayout
        {
            CellSize = new Vector2(ButtonSize, ButtonSize),
            Columns = 1,
            Spacing = new Vector2(0f, 15f),
        });
        parts.Column = column;

        var gun = Button(column, "OneMoreGun", out parts.OneMoreGunButton, out var gunIcon);
        var pill = Child(gun, "Level", new Vector2(0.5f, 0f), new Vector2(46f, 26f), new Vector2(0f, 4f));
        var pillImage = pill.AddComponent<Image>();
        pillImage.Style = ImageStyle.RoundedRect;
        pillImage.CornerRadius = 10f;
        pillImage.Color = LevelPill;
        // Kept out of hit testing so that a tap on the pill reaches the button face behind it.
        pillImage.RaycastTarget = false;
        var levelText = Child(pill, "Text", new Vector2(0.5f, 0.5f), new Vector2(46f, 26f), Vector2.Zero).AddComponent<Label>();
        levelText.FontSize = 18f;
        levelText.Color = Color.White;
        levelText.HorizontalAlignment = HorizontalAlignment.Center;
        levelText.VerticalAlignment = VerticalAlignment.Middle;
        // The gun's icon has no drawable at this point, unlike the cloner's below; the helper gets
        // the image, the label and the pill object to work on.
        parts.OneMoreGun = gun.AddComponent(new PermaButtonHelper { iconImage = gunIcon, levelText = levelText, level = pill });
        AddPlus(gun);
        // Starts hidden, after its parts are attached; the cloner's button is left active.
        gun.SetActive(false);

        parts.Cloner = Button(column, "ClonerTurret", out parts.ClonerButton, out var clonerImage);
        clonerImage.Drawable = clonerIcon;
        var tag = Child(parts.Cloner, "Name", new Vector2(0.5f, 0f), new Vector2(ButtonSize, 24f), new Vector2(0f, 4f)).AddComponent<Label>();
        tag.Text = "分裂";
        tag.FontSize = 17f;
        tag.Color = Color.FromHex("6CF5C8");
        tag.HorizontalAlignment = HorizontalAlignment.Center;
        tag.VerticalAlignment = VerticalAlignment.Middle;
        tag.Effect = TextEffect.Shadow;

        // Listed in the order the slots were created under the column; PowerUpButtons appends to
        // this array and keeps these entries first.
        parts.Positions = column.AddComponent(new PermaButtonsPositionHelper
        {
            gridLayoutGroup = grid,
            permaButtons = new GameObject?[] { gun, parts.Cloner },
        });
        return parts;
    }

    private static GameObject Button(GameObject column, string name, out Button button, out Image icon)
    {
        var go = column.CreateChild(name);
        // No anchor or size is set, since the column's grid gives each slot its cell.
        go.AddComponent<UIRect>();
        var face = go.AddComponent<Image>();
        face.Style = ImageStyle.RoundedRect;
        face.CornerRadius = 18f;
        face.Color = Face;
        face.OutlineWidth = 3f;
        face.OutlineColor = Edge;
        button = go.AddComponent<Button>();
        var iconObject = Child(go, "Icon", new Vector2(0.5f, 0.5f), new Vector2(56f, 52f), new Vector2(0f, 8f));
        icon = iconObject.AddComponent<Image>();
        icon.RaycastTarget = false;

        // The video and loading signs share one anchor, size and offset, so they cover each other
        // exactly; both go to the PermaButtonAdChecker below. The offset of (8, 8) pushes them up
        // and right of the corner.
        var ad = Child(go, "Video", new Vector2(1f, 1f), new Vector2(30f, 30f), new Vector2(8f, 8f));
        var adImage = ad.AddComponent<Image>();
        adImage.Drawable = new RewardIcons.VideoBadge();
        adImage.RaycastTarget = false;
        var loading = Child(go, "Loading", new Vector2(1f, 1f), new Vector2(30f, 30f), new Vector2(8f, 8f));
        var loadingImage = loading.AddComponent<Image>();
        loadingImage.Drawable = new RewardIcons.LoadingBadge();
        loadingImage.RaycastTarget = false;
        go.AddComponent(new PermaButtonAdChecker { adImage = ad, loadingImage = loading });
        return go;
    }

    /// <summary>A small "+" at the top left: one more of this turret.</summary>
    private static void AddPlus(GameObject button)
    {
        var plus = Child(button, "Plus", new Vector2(0f, 1f), new Vector2(30f, 24f), new Vector2(20f, -15f)).AddComponent<Label>();
        plus.Text = "+1";
        plus.FontSize = 18f;
        plus.Color = Color.FromHex("FFE08A");
        plus.HorizontalAlignment = HorizontalAlignment.Left;
        plus.VerticalAlignment = VerticalAlignment.Top;
        plus.Effect = TextEffect.Shadow;
    }

    /// <summary>
    /// The anchor is a fraction of the parent, (0, 0) at the bottom left and (1, 1) at the top
    /// right, and the position is an offset from that point, so a negative y moves the child down.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<UIRect>().SetAnchored(anchor, size, position);
        return go;
    }
}
