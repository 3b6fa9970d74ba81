/*
 * Builds the level-up screen as one tree of canvas objects, laid out downwards from the top edge
 * with the constants below. The overload that takes a UIManager calls the one that takes only the
 * world, which calls Card once per offer and returns the references in Parts; the first then hands
 * those to the UIManager and connects the continue button. No increment is chosen here: the cards
 * leave with blank texts, an empty icon and a default tint, and their IncrementPopup receives the
 * labels and images to fill. Screen, continue button and markers all start inactive.
 */
using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;
using MergeTurrets.Progression;
using PelkoGames;
using static MergeTurrets.UI.UiParts;

namespace MergeTurrets.UI;

/// <summary>
/// The level-up choice screen on the canvas: a dark backdrop over the whole game (it takes every
/// touch, so nothing behind it can be pressed), the title, three cards stacked down the screen
/// and the continue button under them. Each card: a coloured band with the increment's name, the
/// icon on a disc of the same colour, the description, the level, and the markers "已领取" (the
/// free pick) and "看视频" (an extra pick for a video).
/// </summary>
public static class LevelUpScreen
{
    public const int SortingOrder = 300;
    public const int Cards = LevelUpRules.OfferCards;
    public static readonly Vector2 CardSize = new(600f, 220f);
    public const float CardGap = 18f;
    /// <summary>
    /// Distance from the top edge to the first card. The subtitle starts at 174 and is 44 tall, so
    /// it ends at 218 and leaves 10 units free; moving the title or subtitle means moving this too.
    /// </summary>
    public const float CardsTop = 228f;
    public const float BandHeight = 62f;

    /// <summary>
    /// Backdrop and Ink also exist in UiParts, which is imported with using static. Members
    /// declared here win over imported ones, so removing either would still compile and silently
    /// switch to the shared colour.
    /// </summary>
    public static readonly Color Backdrop = new(0.03f, 0.05f, 0.1f, 0.82f);
    public static readonly Color Title = Color.FromHex("FFD54F");
    public static readonly Color CardFace = Color.FromHex("F5F7FC");
    public static readonly Color CardEdge = Color.FromHex("C9D1E3");
    public static readonly Color DefaultTint = Color.FromHex("5C7CFA");
    public static readonly Color Ink = Color.FromHex("2A3347");
    public static readonly Color LevelPill = Color.FromHex("E3E8F3");
    public static readonly Color Claimed = Color.FromHex("2EAF5B");
    public static readonly Color ContinueFill = Color.FromHex("3DB85C");
    public static readonly Color ContinueEdge = Color.FromHex("237A3A");

    /// <summary>
    /// References into the built tree, so that callers need not search it by name. The null! fields
    /// are set before Create returns; Cards and CardButtons run in parallel, so index i is the same
    /// card in both.
    /// </summary>
    public sealed class Parts
    {
        public GameObject Screen = null!;
        public GameObject Continue = null!;
        public Button ContinueButton = null!;
        public IncrementPopup[] Cards = Array.Empty<IncrementPopup>();
        public Button[] CardButtons = Array.Empty<Button>();
    }

    /// <summary>Builds the screen (hidden) and hands it to <paramref name="ui"/>.</summary>
    public static Parts Create(GameWorld world, UIManager ui)
    {
        // A screen left open when the scene was rebuilt went with it: the game must not stay frozen for it.
        if (ui.isSkillOpen) ui.CloseIncrementalPopup();
        // Comes after the check above, because from here on the UIManager's fields are overwritten
        // with the new objects and the old screen could no longer be closed through them.
        var parts = Create(world);
        ui.levelUpPopupScreen = parts.Screen;
        ui.incrementalContinue = parts.Continue;
        ui.popups = parts.Cards;
        // Only this overload connects the continue button. With Create(world) alone the button
        // exists but has no handler.
        parts.ContinueButton.onClick += ui.CloseIncrementalPopup;
        return parts;
    }

    /// <summary>
    /// Builds the tree without a UIManager and leaves it inactive.
    /// </summary>
    public static Parts Create(GameWorld world)
    {
        var parts = new Parts();
        var screen = world.CreateObject("LevelUpScreen");
        var rect = screen.AddComponent<UIRect>();
        rect.Stretch();
        rect.SortingOrder = SortingOrder;
        Plate(rect, Backdrop, 0f).RaycastTarget = true; // every touch stops here
        parts.Screen = screen;

        var title = Rect(screen, "Title", new Vector2(0.5f, 1f), new Vector2(600f, 90f), new Vector2(0f, -100f), pivot: new Vector2(0.5f, 1f));
        var titleText = Text(title, "升级！", 68f, Title);
        titleText.Effect = TextEffect.Outline;
        titleText.EffectColor = new Color(0.35f, 0.2f, 0f, 0.9f);
        var subtitle = Rect(screen, "Subtitle", new Vector2(0.5f, 1f), new Vector2(600f, 44f), new Vector2(0f, -174f), pivot: new Vector2(0.5f, 1f));
        Text(subtitle, "选择一项强化", 32f, Color.White);

        parts.Cards = new IncrementPopup[Cards];
        parts.CardButtons = new Button[Cards];
        for (int i = 0; i < Cards; i++)
        {
            // A card's top is CardsTop plus the cards and gaps before it: 228, 466 and 704 for the
            // first three. Card expects the middle of the card, hence the extra half height: the
            // first lands at y = -338.
            float top = CardsTop + i * (CardSize.Y + CardGap);
            parts.Cards[i] = Card(screen, i, new Vector2(0f, -top - CardSize.Y * 0.5f), out parts.CardButtons[i]);
        }

        // Continues the same sum past the last card. With three cards it gives 228 + 3 * 238 + 12
        // = 954, so the button sits 30 units under the last card: its gap of 18 plus 12.
        float continueTop = CardsTop + Cards * (CardSize.Y + CardGap) + 12f;
        var holder = Rect(screen, "Continue", new Vector2(0.5f, 1f), new Vector2(340f, 96f), new Vector2(0f, -continueTop), pivot: new Vector2(0.5f, 1f));
        // The holder, not the button inside it, is what gets switched on and off, so hiding it
        // takes the face and the label with it.
        parts.Continue = holder.GameObject;
        var face = Rect(holder.GameObject, "ContinueButton", new Vector2(0.5f, 0.5f), new Vector2(340f, 96f), Vector2.Zero, pivot: new Vector2(0.5f, 0.5f));
        Plate(face, ContinueFill, 34f, outline: 4f, outlineColor: ContinueEdge);
        parts.ContinueButton = face.GameObject.AddComponent<Button>();
        var label = Rect(face.GameObject, "Label", new Vector2(0.5f, 0.5f), new Vector2(320f, 90f), Vector2.Zero, pivot: new Vector2(0.5f, 0.5f));
        Text(label, "继续", 44f, Color.White);
        // Inactive in its own right, so activating the screen does not bring the button up;
        // Continue has to be activated separately.
        parts.Continue.SetActive(false);

        screen.SetActive(false);
        return parts;
    }

    /// <summary>
    /// Builds one card and stores in its IncrementPopup each part that changes with the offer. The
    /// button is also passed out, so that a caller can reach it without going through the popup.
    /// </summary>
    private static IncrementPopup Card(GameObject screen, int index, Vector2 center, out Button button)
    {
        var cardRect = Rect(screen, "Card" + index, new Vector2(0.5f, 1f), CardSize, center, pivot: new Vector2(0.5f, 1f));
        // The position handed in is the card's middle, so the pivot moves from the top edge to the
        // centre. Without this line each card would hang half its height, 110 units, too low.
        cardRect.Pivot = new Vector2(0.5f, 0.5f);
        var go = cardRect.GameObject;
        Plate(cardRect, CardFace, 30f, outline: 3f, outlineColor: CardEdge);
        button = go.AddComponent<Button>();
        button.PressedScale = 0.97f;
        var card = go.AddComponent<IncrementPopup>();
        button.onClick += card.OnClicked;

        // the coloured band with the name
        var band = Rect(go, "UpperSide", new Vector2(0.5f, 1f), new Vector2(CardSize.X, BandHeight), Vector2.Zero, pivot: new Vector2(0.5f, 1f));
        // DefaultTint goes on four images: band, strip, disc and video marker. Each is kept on the
        // card so that an offer's colour can replace it; band and strip must change together or
        // the seam between them shows.
        card.upperSideColored = Plate(band, DefaultTint, 30f);
        // the band's lower corners are square: a strip of its colour over them
        var bandLow = Rect(band.GameObject, "Low", new Vector2(0.5f, 0f), new Vector2(CardSize.X, 30f), Vector2.Zero, pivot: new Vector2(0.5f, 0f));
        // The strip is 30 tall, the same as the band's corner radius. It covers the lower corners
        // and leaves the upper 32 of the band's 62 units, enough for the round corners at the top.
        card.upperSideSquare = Plate(bandLow, DefaultTint, 0f);
        // Texts start at x = 190: the disc spans 22 to 172, plus a gap of 18. The width of 600 -
        // 210 = 390 then ends 20 units short of the card's right edge.
        var name = Rect(band.GameObject, "Name", new Vector2(0f, 0.5f), new Vector2(CardSize.X - 210f, BandHeight), new Vector2(190f, 0f), pivot: new Vector2(0f, 0.5f));
        card.nameTmp = Text(name, " ", 36f, Color.White, HorizontalAlignment.Left);
        card.nameTmp.Wrap = false;
        card.nameTmp.MinFontSize = 24f;

        // the icon on its disc, overlapping the band
        var disc = Rect(go, "IconBg", new Vector2(0f, 0.5f), new Vector2(150f, 150f), new Vector2(22f, -8f), pivot: new Vector2(0f, 0.5f));
        // The disc's middle is 8 units below the card's, so it spans 43 to 193 from the top and
        // covers the last 19 units of the band.
        card.iconBgColored = Plate(disc, DefaultTint, 0f);
        card.iconBgColored.Style = ImageStyle.Circle;
        var ring = Rect(disc.GameObject, "Ring", new Vector2(0.5f, 0.5f), new Vector2(150f, 150f), Vector2.Zero, pivot: new Vector2(0.5f, 0.5f));
        var ringImage = Plate(ring, Color.White, 0f);
        ringImage.Style = ImageStyle.Ring;
        ringImage.RingThickness = 6f;
        var icon = Rect(disc.GameObject, "Icon", new Vector2(0.5f, 0.5f), new Vector2(104f, 104f), Vector2.Zero, pivot: new Vector2(0.5f, 0.5f));
        card.incrementIcon = icon.GameObject.AddComponent<Image>();
        card.incrementIcon.RaycastTarget = false;

        // description and level
        var info = Rect(go, "Info", new Vector2(0f, 1f), new Vector2(CardSize.X - 210f, 92f), new Vector2(190f, -BandHeight - 8f), pivot: new Vector2(0f, 1f));
        card.infoTmp = Text(info, " ", 28f, Ink, HorizontalAlignment.Left, shadow: false);
        card.infoTmp.VerticalAlignment = VerticalAlignment.Top;
        card.infoTmp.Wrap = true;
        card.infoTmp.MinFontSize = 20f;
        var level = Rect(go, "Level", new Vector2(0f, 0f), new Vector2(150f, 48f), new Vector2(190f, 16f), pivot: new Vector2(0f, 0f));
        Plate(level, LevelPill, 24f);
        var levelText = Rect(level.GameObject, "Text", new Vector2(0.5f, 0.5f), new Vector2(140f, 44f), Vector2.Zero, pivot: new Vector2(0.5f, 0.5f));
        card.levelTmp = Text(levelText, " ", 28f, Ink, shadow: false);

        // the markers, bottom right
        var claimed = Rect(go, "Claimed", new Vector2(1f, 0f), new Vector2(190f, 56f), new Vector2(-18f, 14f), pivot: new Vector2(1f, 0f));
        Plate(claimed, Claimed, 28f);
        var claimedText = Rect(claimed.GameObject, "Text", new Vector2(0.5f, 0.5f), new Vector2(180f, 50f), Vector2.Zero, pivot: new Vector2(0.5f, 0.5f));
        Text(claimedText, "✓ 已领取", 30f, Color.White);
        card.claimedObject = claimed.GameObject;

        // Shares the bottom right corner with the claimed marker, so the two would overlap if both
        // were active.
        var rw = Rect(go, "RewardedPick", new Vector2(1f, 0f), new Vector2(200f, 60f), new Vector2(-18f, 12f), pivot: new Vector2(1f, 0f));
        card.rwBgColored = Plate(rw, DefaultTint, 30f, outline: 3f, outlineColor: new Color(1f, 1f, 1f, 0.85f));
        var video = Rect(rw.GameObject, "Video", new Vector2(0f, 0.5f), new Vector2(52f, 44f), new Vector2(14f, 0f), pivot: new Vector2(0f, 0.5f));
        video.GameObject.AddComponent<Image>().Drawable = UiIcons.Video;
        video.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        var rwText = Rect(rw.GameObject, "Text", new Vector2(1f, 0.5f), new Vector2(128f, 50f), new Vector2(-10f, 0f), pivot: new Vector2(1f, 0.5f));
        Text(rwText, "再领一次", 28f, Color.White);
        card.rwIcon = rw.GameObject;

        claimed.GameObject.SetActive(false);
        rw.GameObject.SetActive(false);
        return card;
    }
}
