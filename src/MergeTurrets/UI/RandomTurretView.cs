/*
 * Builds the random-turret button as a small object tree under the merge strip and returns the
 * component that will drive it. Create lays down the face first, then the well, ring, icon, level
 * label and two badges, placing each through Child. No icon picture, level text or ring fill
 * amount is set here; those parts are handed to RandomTurretButton by reference.
 */
using System.Numerics;
using MergeTurrets.Board;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;

namespace MergeTurrets.UI;

/// <summary>
/// The random-turret button's face, left of the add-turret button under the merge places: the
/// offered turret inside the countdown ring, its level below, and a corner badge that shows a
/// ready video or a loading one.
/// </summary>
public static class RandomTurretView
{
    public static readonly Color Face = Color.FromHex("7B3FC4");
    public static readonly Color FaceEdge = Color.FromHex("4E2386");
    public static readonly Color Well = Color.FromHex("3A1D66");
    public static readonly Color Ring = Color.FromHex("F6C344");

    /// <summary>
    /// Also the width of the level label's rect, while the well, ring, icon and badges keep fixed
    /// sizes and offsets.
    /// </summary>
    public const float Width = 136f;
    public const float Height = 110f;
    /// <summary>Centre of the button from the bottom centre of the merge strip.</summary>
    public static readonly Vector2 Center = new(-238f, 66f);

    public static RandomTurretButton Create(GameObject strip, Icons icons, TurretManager manager)
    {
        var go = strip.CreateChild("RandomTurretButton");
        var rect = go.AddComponent<UIRect>();
        rect.SetAnchored(new Vector2(0.5f, 0f), new Vector2(Width, Height), Center);
        var face = go.AddComponent<Image>();
        face.Style = ImageStyle.RoundedRect;
        face.CornerRadius = 22f;
        face.Color = Face;
        face.OutlineWidth = 3f;
        face.OutlineColor = FaceEdge;
        var button = go.AddComponent<Button>();

        // Well, ring and icon share the anchor and the offset of 44 below the top edge, so they
        // stay concentric only if all three move together. The ring's 84 against the well's 74
        // leaves 5 units showing all round.
        var well = Child(go, "Well", new Vector2(0.5f, 1f), new Vector2(74f, 74f), new Vector2(0f, -44f));
        var wellImage = well.AddComponent<Image>();
        wellImage.Style = ImageStyle.Circle;
        wellImage.Color = Well;
        // The decorations opt out of raycasts so that the pointer reaches the face, which carries
        // the Button.
        wellImage.RaycastTarget = false;

        var ring = Child(go, "Timer", new Vector2(0.5f, 1f), new Vector2(84f, 84f), new Vector2(0f, -44f));
        var ringImage = ring.AddComponent<Image>();
        ringImage.Style = ImageStyle.Ring;
        ringImage.RingThickness = 6f;
        ringImage.FillMethod = FillMethod.Radial360;
        ringImage.Color = Ring;
        ringImage.RaycastTarget = false;

        var icon = Child(go, "Icon", new Vector2(0.5f, 1f), new Vector2(58f, 52f), new Vector2(0f, -44f));
        var iconImage = icon.AddComponent<Image>();
        iconImage.RaycastTarget = false;

        var level = Child(go, "Level", new Vector2(0.5f, 0f), new Vector2(Width, 28f), new Vector2(0f, 16f));
        var label = level.AddComponent<Label>();
        label.FontSize = 17f;
        label.Color = Color.White;
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.Effect = TextEffect.Shadow;

        var loaded = Badge(go, "VideoReady", new RewardIcons.VideoBadge());
        var loading = Badge(go, "VideoLoading", new RewardIcons.LoadingBadge());
        // Both badges sit in the same corner, so one starts hidden to keep them from overlapping.
        loading.SetActive(false);

        // The initializer runs before the outer AddComponent call, so every reference is set, and
        // the AttentionPulse already attached, by the time the button component joins the object.
        return go.AddComponent(new RandomTurretButton
        {
            rwLoaded = loaded,
            rwUnloaded = loading,
            timerImage = ringImage,
            turretIcon = iconImage,
            levelText = label,
            icons = icons,
            turretManager = manager,
            button = button,
            attentionAnimation = go.AddComponent<AttentionPulse>(),
        });
    }

    private static GameObject Badge(GameObject parent, string name, IUIDrawable drawable)
    {
        // The badge's centre lies 4 units in from the top right corner, so with a half size of 20
        // it sticks out 16 past both edges.
        var go = Child(parent, name, new Vector2(1f, 1f), new Vector2(40f, 40f), new Vector2(-4f, -4f));
        var image = go.AddComponent<Image>();
        image.Drawable = drawable;
        image.RaycastTarget = false;
        return go;
    }

    /// <summary>
    /// The position is an offset from the anchor point with y pointing up, hence negative values
    /// under a top anchor.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<UIRect>().SetAnchored(anchor, size, position);
        return go;
    }
}
