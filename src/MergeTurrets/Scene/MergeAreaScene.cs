/*
 * Assembles the bottom strip of the game canvas and wires its parts to one another. Build lays
 * down the strip, has BuildPlace make each merge place and BuildAddTurretButton make the button,
 * then creates the turret manager, which takes the area and the button as inputs. Links that run
 * the other way, from the area back to the manager and from the button's events to it, are set
 * once the manager exists. The finished pieces go back to the caller in a Parts object, while the
 * small helpers at the end share out child creation and label styling.
 */
using System.Numerics;
using MergeTurrets.Board;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;
using MergeTurrets.Progression;
using MergeTurrets.UI;
using PelkoGames;

namespace MergeTurrets.Scene;

/// <summary>
/// The bottom of the screen on the canvas: the row of merge places and, under it, the
/// add-turret button; plus the turret manager that drives them and the floating merge label in
/// the world. The UI manager takes these over when it is built.
/// </summary>
public static class MergeAreaScene
{
    /// <summary>
    /// With the width and spacing below, six places make a row of 6 * 96 + 5 * 10 = 626 canvas
    /// units; raising any of the three widens the row on both sides, since it is centred.
    /// </summary>
    public const int PlaceCount = 6;
    public const float PlaceWidth = 96f;
    public const float PlaceHeight = 104f;
    public const float PlaceSpacing = 10f;
    public const int SortingOrder = 10;

    public static readonly Color Strip = Color.FromHex("1A2131");
    public static readonly Color StripEdge = Color.FromHex("2B3652");
    public static readonly Color PlaceFill = Color.FromHex("2E3A55");
    public static readonly Color PlaceEdge = Color.FromHex("45537A");
    public static readonly Color ButtonFill = Color.FromHex("3DB85C");
    public static readonly Color ButtonEdge = Color.FromHex("237A3A");
    public static readonly Color LevelPill = Color.FromHex("1F6B33");
    /// <summary>
    /// Serves twice in a place: at full strength for the timer ring, and at 18% alpha for the glow
    /// behind a box.
    /// </summary>
    public static readonly Color Ring = Color.FromHex("F6C344");
    public static readonly Color RewardFill = Color.FromHex("F29A2E");

    /// <summary>What the builder made, for those who build on it (the drag, the random-turret button).</summary>
    public sealed class Parts
    {
        /// <summary>
        /// The null! fields here are filled step by step while Build runs, so they can be relied on
        /// only once Build has returned.
        /// </summary>
        public TurretManager Manager = null!;
        public MergeArea Area = null!;
        public MergePlace[] Places = Array.Empty<MergePlace>();
        public UpgradeButton AddTurretButton = null!;
        public RandomTurretButton RandomTurret = null!;
        public MergeTextController MergeText = null!;
        public UIRect Root = null!;
    }

    /// <summary>
    /// The order of steps matters: the area and the add-turret button come before the manager that
    /// is given them, and the random-turret button comes after it because its factory takes the
    /// manager.
    /// </summary>
    public static Parts Build(GameWorld world)
    {
        var parts = new Parts();
        // One icon set is shared by all the places and the random-turret button, and one box icon
        // by all the places, so neither should hold anything that belongs to a single place.
        var icons = new Icons { mapTurretIcons = new[] { TurretIconDrawable.AllLevels() } };
        var boxIcon = new MysteryBoxIcon();

        // The strip across the bottom.
        var rootGo = world.CreateObject("MergeAreaCanvas");
        var root = rootGo.AddComponent<UIRect>();
        // Anchors from (0, 0) to (1, 0) tie the strip to the full bottom edge. The zero width in
        // SizeDelta therefore adds nothing to the parent's width, while the height is absolute and
        // grows upward from the bottom pivot.
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = new Vector2(1f, 0f);
        root.Pivot = new Vector2(0.5f, 0f);
        root.SizeDelta = new Vector2(0f, BoardLayout.MergeAreaCanvasHeight);
        root.AnchoredPosition = Vector2.Zero;
        root.SortingOrder = SortingOrder;
        var strip = rootGo.AddComponent<Image>();
        strip.Color = Strip;
        // The strip is only a backdrop, so it takes no part in pointer hits.
        strip.RaycastTarget = false;
        // Half of the line's 4 units is 2, so the offset of -2 puts the line just inside the
        // strip's top edge.
        var edge = Rect(rootGo, "Edge", new Vector2(0.5f, 1f), new Vector2(Canvas.ReferenceWidth, 4f), new Vector2(0f, -2f));
        var edgeImage = edge.GameObject.AddComponent<Image>();
        edgeImage.Color = StripEdge;
        edgeImage.RaycastTarget = false;
        parts.Root = root;

        // The places.
        var areaGo = rootGo.CreateChild("MergeArea");
        // Stretched over the whole strip, so the places, anchored to the bottom centre of this
        // object, are measured from the strip's own bottom edge.
        areaGo.AddComponent<UIRect>().Stretch();
        var area = areaGo.AddComponent<MergeArea>();
        float rowWidth = PlaceCount * PlaceWidth + (PlaceCount - 1) * PlaceSpacing;
        // Leaves 14 units between the strip's top edge and the places, whose centres then lie 14 +
        // 52 = 66 below that edge.
        float top = BoardLayout.MergeAreaCanvasHeight - 14f;
        var places = new MergePlace[PlaceCount];
        for (int i = 0; i < PlaceCount; i++)
        {
            // Starts at the row's left end, moves half a place in to reach the first centre, then
            // steps by 106. The centres run from -313 + 48 = -265 for place 0 to 265 for place 5,
            // even about the middle.
            float x = -rowWidth * 0.5f + PlaceWidth * 0.5f + i * (PlaceWidth + PlaceSpacing);
            places[i] = BuildPlace(areaGo, i, new Vector2(x, top - PlaceHeight * 0.5f), icons, boxIcon, area);
        }
        area.mergePlaces = places;
        parts.Area = area;
        parts.Places = places;

        parts.AddTurretButton = BuildAddTurretButton(rootGo);

        // The merge label floats over the board, above the turrets.
        var labelGo = world.CreateObject("MergeText");
        // Sorted ten above the turret badges, so the label is not hidden behind a badge's number.
        var label = labelGo.AddComponent(new WorldLabel { SortingOrder = TurretTuning.TurretBadgeOrder + 10, Size = 0.55f });
        parts.MergeText = labelGo.AddComponent(new MergeTextController { indicatorText = label });

        var managerGo = world.CreateObject("TurretManager");
        var manager = managerGo.AddComponent(new TurretManager
        {
            turretTemplate = TurretTemplates.Turret,
            mergeArea = area,
            upgradeButton = parts.AddTurretButton,
        });
        // Area and manager refer to each other; the manager got the area in its initializer, and
        // this closes the loop.
        area.turretManager = manager;
        parts.AddTurretButton.button!.onClick += manager.OnTurretButtonClicked;
        var addButton = parts.AddTurretButton.button;
        // The reason is worked out at the moment of the refused click. A full merge area is
        // reported first: coins are named only when a place is free, so a player short of both is
        // told about the place.
        addButton.onRefusedClick += () =>
            Refusal.Show(addButton.GetComponent<UIRect>(), manager.IsMergeAreaFree() ? Refusal.NotEnoughCoins : Refusal.NoFreePlace);
        // Prefers the registered instance and falls back on the component just added when none is
        // registered; the random-turret button and the caller get whichever was chosen.
        parts.Manager = TurretManager.Instance ?? manager;
        parts.RandomTurret = RandomTurretView.Create(rootGo, icons, parts.Manager);
        area.randomTurretButton = parts.RandomTurret;
        return parts;
    }

    private static MergePlace BuildPlace(GameObject parent, int index, Vector2 center, Icons icons, IUIDrawable boxIcon, MergeArea area)
    {
        // The same string names the object and its MergePlaceData, so the index must differ for
        // each place. The invariant culture keeps the name the same under every locale.
        string name = MergePlaceData.NamePrefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var go = parent.CreateChild(name);
        go.Tag = Tag.MERGE_PLACE;
        var rect = go.AddComponent<UIRect>();
        rect.SetAnchored(new Vector2(0.5f, 0f), new Vector2(PlaceWidth, PlaceHeight), center);
        // The images laid over this background are closed to raycasts, so they don't come between
        // the pointer and the place.
        var back = go.AddComponent<Image>();
        back.Style = ImageStyle.RoundedRect;
        back.CornerRadius = 16f;
        back.Color = PlaceFill;
        back.OutlineWidth = 2f;
        back.OutlineColor = PlaceEdge;

        // The box's glow, behind the icon.
        var glowRect = Rect(go, "BoxGlow", new Vector2(0.5f, 0.5f), new Vector2(PlaceWidth - 20f, PlaceWidth - 20f), Vector2.Zero);
        var glow = glowRect.GameObject.AddComponent<Image>();
        glow.Style = ImageStyle.Circle;
        glow.Color = Ring.WithAlpha(0.18f);
        glow.RaycastTarget = false;
        // Starts switched off; MergePlace is handed this object as mysteryBoxGOs, just as it is
        // handed the timer ring that is hidden below.
        glowRect.GameObject.SetActive(false);

        var iconRect = Rect(go, "Icon", new Vector2(0.5f, 0.5f), new Vector2(78f, 70f), new Vector2(0f, 10f));
        var icon = iconRect.GameObject.AddComponent<Image>();
        icon.RaycastTarget = false;

        var levelRect = Rect(go, "Level", new Vector2(0.5f, 0f), new Vector2(PlaceWidth, 30f), new Vector2(0f, 17f));
        var level = levelRect.GameObject.AddComponent<Label>();
        level.FontSize = 18f;
        level.Color = Color.White;
        level.HorizontalAlignment = HorizontalAlignment.Center;
        level.VerticalAlignment = VerticalAlignment.Middle;
        level.Effect = TextEffect.Shadow;

        var timerRect = Rect(go, "BoxTimer", new Vector2(0.5f, 0.5f), new Vector2(PlaceWidth - 8f, PlaceWidth - 8f), new Vector2(0f, 0f));
        var ring = timerRect.GameObject.AddComponent<Image>();
        ring.Style = ImageStyle.Ring;
        ring.RingThickness = 6f;
        ring.FillMethod = FillMethod.Radial360;
        ring.Color = Ring;
        ring.RaycastTarget = false;
        timerRect.GameObject.SetActive(false);

        // The initializer runs before AddComponent receives the instance, so the references are
        // already set for whatever attaching it triggers.
        return go.AddComponent(new MergePlace
        {
            icons = icons,
            data = new MergePlaceData(name),
            turretIcon = icon,
            lvlTxt = level,
            mysteryBoxIcon = boxIcon,
            mergeArea = area,
            timer = timerRect.GameObject,
            timerImage = ring,
            mysteryBoxGOs = glowRect.GameObject,
        });
    }

    private static UpgradeButton BuildAddTurretButton(GameObject parent)
    {
        var go = parent.CreateChild("AddTurretButton");
        var rect = go.AddComponent<UIRect>();
        // Centred 66 above the strip's bottom and 100 high, the button reaches up to 116. The
        // places end 118 below the strip's top, so the strip needs a height of at least 234 to
        // keep the two apart.
        rect.SetAnchored(new Vector2(0.5f, 0f), new Vector2(300f, 100f), new Vector2(0f, 66f));
        var face = go.AddComponent<Image>();
        face.Style = ImageStyle.RoundedRect;
        face.CornerRadius = 24f;
        face.Color = ButtonFill;
        face.OutlineWidth = 3f;
        face.OutlineColor = ButtonEdge;
        var button = go.AddComponent<Button>();

        // Spans 10 to 94 units from the button's left edge. The title and price are shifted 42
        // right of centre to make room, which starts their 200-wide boxes at 92; their centred
        // text stays clear unless it nearly fills the box.
        var pillRect = Rect(go, "LevelPill", new Vector2(0f, 0.5f), new Vector2(84f, 76f), new Vector2(52f, 0f));
        var pill = pillRect.GameObject.AddComponent<Image>();
        pill.Style = ImageStyle.RoundedRect;
        pill.CornerRadius = 18f;
        pill.Color = LevelPill;
        pill.RaycastTarget = false;
        var level = AddLabel(pillRect.GameObject, "Level", 24f);

        var titleRect = Rect(go, "Title", new Vector2(0.5f, 1f), new Vector2(200f, 44f), new Vector2(42f, -28f));
        var title = titleRect.GameObject.AddComponent<Label>();
        Style(title, 30f);
        var priceRect = Rect(go, "Price", new Vector2(0.5f, 0f), new Vector2(200f, 44f), new Vector2(42f, 30f));
        var price = priceRect.GameObject.AddComponent<Label>();
        Style(price, 30f);

        // The rewarded alternative: hidden until a video can stand in for coins.
        var rwRect = Rect(go, "RewardedButton", new Vector2(1f, 1f), new Vector2(56f, 56f), new Vector2(-6f, -6f));
        var rwFace = rwRect.GameObject.AddComponent<Image>();
        rwFace.Style = ImageStyle.Circle;
        rwFace.Color = RewardFill;
        var rwButton = rwRect.GameObject.AddComponent<Button>();
        var play = Rect(rwRect.GameObject, "Play", new Vector2(0.5f, 0.5f), new Vector2(30f, 30f), Vector2.Zero);
        var playImage = play.GameObject.AddComponent<Image>();
        playImage.Drawable = new PlayIcon();
        playImage.RaycastTarget = false;
        rwRect.GameObject.SetActive(false);

        // The pop-up's two header colours repeat the hex values of ButtonFill and ButtonEdge, so
        // recolouring the button means changing them here too.
        var upgrade = go.AddComponent(new UpgradeButton
        {
            upgradeName = title,
            upgradePrice = price,
            levelText = level,
            button = button,
            rewardedButton = rwButton,
            progress = new UpgradeButtonProgress { name = "add_turret_upgrade" },
            popUpSprites = TurretIconDrawable.AllLevels(),
            popUpInfo = new Monetization.PopUpInfo
            {
                offerText = "炮台升级",
                claimText = "免费升级",
                extraInfo = "看一段视频，按钮升一级",
                upperSide = Color.FromHex("3DB85C"),
                upperSideShadow = Color.FromHex("237A3A"),
            },
        });
        // Hooked up last because the handler belongs to the UpgradeButton, which itself needs
        // rwButton when it is made.
        rwButton.onClick += upgrade.OpenPopup;
        return upgrade;
    }

    /// <summary>
    /// Position is an offset from the anchor point on the parent, so the same numbers mean
    /// different places under different anchors. Callers reach the new object through the returned
    /// rect's GameObject.
    /// </summary>
    private static UIRect Rect(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rect = parent.CreateChild(name).AddComponent<UIRect>();
        rect.SetAnchored(anchor, size, position);
        return rect;
    }

    /// <summary>
    /// Unlike Rect, fills the whole parent, so the centred text lands in the parent's middle
    /// whatever its size.
    /// </summary>
    private static Label AddLabel(GameObject parent, string name, float size)
    {
        var rect = parent.CreateChild(name).AddComponent<UIRect>();
        rect.Stretch();
        var label = rect.GameObject.AddComponent<Label>();
        Style(label, size);
        return label;
    }

    /// <summary>
    /// Covers the add-turret button's labels; a merge place's level label sets the same properties
    /// itself, so a change of style has to be made there as well.
    /// </summary>
    private static void Style(Label label, float size)
    {
        label.FontSize = size;
        label.Color = Color.White;
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.Effect = TextEffect.Shadow;
    }

    /// <summary>The rewarded button's sign: a white play triangle.</summary>
    private sealed class PlayIcon : IUIDrawable
    {
        public void Draw(IGraphicsBackend g, RectF r, Color tint)
        {
            // Using the shorter side keeps the triangle inside a rectangle that is not square. In
            // the 30 by 30 rect used here s is 15.
            float s = MathF.Min(r.Width, r.Height) * 0.5f;
            var c = r.Center;
            // The base stands 0.6 s left of centre and the tip a full s to the right, at -9 and
            // +15 when s is 15. That puts the centroid at -1, so the sign looks centred in its
            // circle.
            g.FillTriangle(new Vector2(c.X - s * 0.6f, c.Y - s), new Vector2(c.X - s * 0.6f, c.Y + s), new Vector2(c.X + s, c.Y), Color.White * tint);
        }
    }
}
