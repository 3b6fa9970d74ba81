/*
 * Runs one rewarded offer at a time on a card that Create builds and each Open refills. Open
 * stores the reward id and the two callbacks, then starts the card's scaling and the decline
 * label's fade. The two buttons end in OnClaimClick and OnNoThanksClick, which report the stored
 * id to analytics, stop those tweens and run the stored callback. Playing a video is left to the
 * claim callback; the popup itself only reads whether one is available, at Start, at each Open and
 * whenever the ad manager raises its load event.
 */
using MergeTurrets.Analytics;
using System.Numerics;
using MergeTurrets.Core;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Tweening;
using MergeTurrets.Engine.UI;
using MergeTurrets.Engine.Services;
using MergeTurrets.UI;
using PelkoGames;

namespace MergeTurrets.Monetization;

/// <summary>
/// The shared rewarded-offer popup: a card with a coloured band and the offer's headline, its
/// icon, an extra line, the claim button with a video mark (or a loading mark while no video is
/// available) and, under the card, the decline label that fades in after two seconds. The UI
/// manager opens it (after pausing the game) and closes it; every step goes to analytics.
/// </summary>
public sealed class PopUp : Behaviour
{
    /// <summary>
    /// Open compares the reward id with this one to decide whether the ×3 badge shows.
    /// </summary>
    public const string OfflineIncomeRewardId = "offline_income";
    public static readonly Vector2 CardSize = new(540f, 640f);

    public Image? icon, background, upperSide, upperSideShadow;
    public Label? offerTmp, claimButtonTmp, extraInfoTmp, popUpLevel, noThanksButtonTmp;

    /// <summary>The plate under the level label, hidden with it on offers without a level.</summary>
    public GameObject? levelPill;
    public GameObject? adImage, loadingImage, multiplyReward;
    public Button? claimButton, noThanksButton;
    /// <summary>
    /// Replaced by each Open. A decline clears both, while a claim leaves them set, so a claim
    /// tapped with no video ready can be tapped again.
    /// </summary>
    public Action? claimCallback, noThanksCallback;
    public string rewardId = "";
    public UIRect? rectTransform;
    /// <summary>
    /// Seconds before the decline label starts to fade in; read at each Open, so a change counts
    /// from the next opening.
    /// </summary>
    public float noThanksDelay = 2f;

    /// <summary>
    /// The manager subscribed to at Start, kept so that OnDestroy unsubscribes from that same
    /// object even if AdManager.Instance has changed since.
    /// </summary>
    private AdManager? subscribedAds;
    private AdManager.RewardedLoaded? availabilityHandler;

    /// <summary>
    /// One delegate is kept for both subscribing and unsubscribing; it has to exist before Start
    /// adds it to the event.
    /// </summary>
    protected override void Awake() => availabilityHandler = OnRewardAvailabilityChange;

    protected override void Start()
    {
        subscribedAds = AdManager.Instance;
        if (subscribedAds is not null) subscribedAds.OnRewardedLoadEvent += availabilityHandler;
        // The event only tells of later changes, so the marks are set once here for the present
        // state.
        OnRewardAvailabilityChange();
    }

    protected override void OnDestroy()
    {
        if (subscribedAds is not null) subscribedAds.OnRewardedLoadEvent -= availabilityHandler;
        subscribedAds = null;
    }

    /// <summary>The video mark when a rewarded video is available, the loading mark otherwise.</summary>
    public void OnRewardAvailabilityChange()
    {
        // With no ad manager this counts as no video, and the loading mark shows.
        bool available = AdManager.Instance?.isRewardedAvailable ?? false;
        adImage?.SetActive(available);
        loadingImage?.SetActive(!available);
    }

    /// <summary>Fills the popup with the offer and plays it in; the game is already paused.</summary>
    public void Open(PopUpInfo popUpInfo, Action? onClaim, Action? onNoThanks, string rewardId, int lvl, string noThanksText)
    {
        ArgumentNullException.ThrowIfNull(popUpInfo);
        if (icon is not null) icon.Drawable = popUpInfo.iconSprite;
        if (background is not null) background.Color = popUpInfo.bg;
        if (upperSide is not null) upperSide.Color = popUpInfo.upperSide;
        if (upperSideShadow is not null) upperSideShadow.Color = popUpInfo.upperSideShadow;
        if (offerTmp is not null) offerTmp.Text = popUpInfo.offerText;
        if (claimButtonTmp is not null) claimButtonTmp.Text = popUpInfo.claimText;
        if (extraInfoTmp is not null) extraInfoTmp.Text = popUpInfo.extraInfo;

        this.rewardId = rewardId;
        claimCallback = onClaim;
        noThanksCallback = onNoThanks;

        if (noThanksButtonTmp is not null)
        {
            noThanksButtonTmp.Text = noThanksText;
            // A fade left from an earlier opening is stopped before the alpha goes back to 0, or
            // it would go on changing the colour. SetUpdate(true) lets the new fade run while the
            // game is paused.
            noThanksButtonTmp.DoKill();
            noThanksButtonTmp.Color = UiParts.SoftInk.WithAlpha(0f);
            noThanksButtonTmp.DoColor(UiParts.SoftInk, 0.5f).SetDelay(noThanksDelay).SetUpdate(true);
        }
        multiplyReward?.SetActive(rewardId == OfflineIncomeRewardId);
        // A level of -1 means an offer without a level and hides the plate, or the label alone
        // when there is no plate. Other levels count from 0 and are shown one higher: 4 reads "lvl
        // 5".
        if (popUpLevel is not null)
        {
            (levelPill ?? popUpLevel.GameObject).SetActive(lvl != -1);
            if (lvl != -1)
            {
                // Written into the label's own characters: an offer at a new level makes no string.
                var text = new SpanText(stackalloc char[LevelPrefix.Length + 11]);
                text.Append(LevelPrefix);
                text.Append(lvl + 1);
                popUpLevel.SetText(text.Written);
            }
        }
        OnRewardAvailabilityChange();
        if (rectTransform is not null)
        {
            // The same order as for the label: stop the old tween, set the start value, then play.
            // The card grows from nothing to full size in half a second, also while paused.
            rectTransform.Transform.DoKill();
            rectTransform.Transform.LocalScale = Vector3.Zero;
            rectTransform.Transform.DoScale(1f, 0.5f).SetEase(Ease.OutBack).SetUpdate(true);
        }
        Quorvex_Manager.Instance?.RewardedEvent(Quorvex_Manager.RewardState.offered, rewardId);
    }

    private const string LevelPrefix = "lvl ";

    /// <summary>The decline label is visible (it fades in after the delay).</summary>
    public bool DeclineVisible => noThanksButtonTmp is null || noThanksButtonTmp.Color.A > 0.05f;

    public void OnClaimClick()
    {
        // Availability is read before the callback runs, since the callback may start the video.
        // With none ready the popup stays open, but the tap is still reported and the callback
        // still runs, so the offer can respond in its own way.
        if (AdManager.Instance?.isRewardedAvailable ?? false) UIManager.Instance?.ClosePopup();
        Quorvex_Manager.Instance?.RewardedEvent(Quorvex_Manager.RewardState.claimTapped, rewardId);
        StopTweens();
        var claim = claimCallback;
        claim?.Invoke();
    }

    public void OnNoThanksClick()
    {
        Quorvex_Manager.Instance?.RewardedEvent(Quorvex_Manager.RewardState.noThanks, rewardId);
        StopTweens();
        var decline = noThanksCallback;
        // Both callbacks are cleared before the decline runs, so a second tap cannot run either of
        // them again.
        noThanksCallback = null;
        claimCallback = null;
        // A failing decline action is only logged, so that the popup still closes below. The
        // action runs while the popup is still open.
        try { decline?.Invoke(); }
        catch (Exception e) { Log.Error("Popup decline action failed: " + e.Message); }
        UIManager.Instance?.ClosePopup();
    }

    private void StopTweens()
    {
        // Both parts are optional, and stopping them here keeps the opening tweens from running on
        // after a choice.
        rectTransform?.Transform.DoKill(true);
        noThanksButtonTmp?.DoKill(true);
    }

    // ---- the view ------------------------------------------------------------------------------

    /// <summary>Builds the popup card in the middle of its parent (the dark backdrop).</summary>
    public static PopUp Create(GameObject parent)
    {
        var card = UiParts.Rect(parent, "PopUp", new Vector2(0.5f, 0.5f), CardSize, new Vector2(0f, 40f));
        var p = card.GameObject.AddComponent<PopUp>();
        p.rectTransform = card;
        // The colours given here and for the band are starting values; Open replaces them with the
        // offer's own.
        p.background = UiParts.Plate(card, Color.FromHex("232C42"), 28f, 3f, UiParts.PanelEdge);

        // Made before the band so that the band lies over it. Both hang from the card's top edge:
        // the shadow covers 8 to 136 units down and the band 0 to 120, which leaves a 16-unit
        // strip showing.
        var shadow = UiParts.Rect(card.GameObject, "BandShadow", new Vector2(0.5f, 1f), new Vector2(CardSize.X, 128f), new Vector2(0f, -8f), new Vector2(0.5f, 1f));
        p.upperSideShadow = UiParts.Plate(shadow, Color.FromHex("2A5CA8"), 28f);
        var band = UiParts.Rect(card.GameObject, "Band", new Vector2(0.5f, 1f), new Vector2(CardSize.X, 120f), Vector2.Zero, new Vector2(0.5f, 1f));
        p.upperSide = UiParts.Plate(band, Color.FromHex("3B7DD8"), 28f);
        p.offerTmp = UiParts.Text(UiParts.Fill(band.GameObject, "Offer", 18f), "", 44f);

        var level = UiParts.Rect(card.GameObject, "Level", new Vector2(1f, 1f), new Vector2(120f, 44f), new Vector2(-20f, -140f), new Vector2(1f, 1f));
        UiParts.Plate(level, Color.FromHex("151B2A"), 22f);
        p.popUpLevel = UiParts.Text(UiParts.Fill(level.GameObject, "Text", 4f), "", 28f);
        // Open switches this whole plate, so the text inside goes with it.
        p.levelPill = level.GameObject;

        var iconRect = UiParts.Rect(card.GameObject, "Icon", new Vector2(0.5f, 0.5f), new Vector2(200f, 200f), new Vector2(0f, 70f));
        p.icon = UiParts.Icon(iconRect, UiIcons.Gift);

        var badge = UiParts.Rect(card.GameObject, "MultiplyReward", new Vector2(0.5f, 0.5f), new Vector2(110f, 110f), new Vector2(120f, 150f));
        var badgeImage = badge.GameObject.AddComponent<Image>();
        badgeImage.Style = ImageStyle.Circle;
        badgeImage.Color = Color.FromHex("E5534B");
        badgeImage.OutlineWidth = 4f;
        badgeImage.OutlineColor = Color.FromHex("FFFFFF");
        UiParts.Text(UiParts.Fill(badge.GameObject, "Text", 6f), "×3", 44f);
        p.multiplyReward = badge.GameObject;

        var extra = UiParts.Rect(card.GameObject, "ExtraInfo", new Vector2(0.5f, 0.5f), new Vector2(CardSize.X - 60f, 80f), new Vector2(0f, -90f));
        p.extraInfoTmp = UiParts.Text(extra, "", 36f, Color.FromHex("F2C14E"));

        var claim = UiParts.TextButton(card.GameObject, "Claim", new Vector2(0.5f, 0f), new Vector2(400f, 110f), new Vector2(0f, 100f),
            "", UiParts.Accept, UiParts.AcceptEdge, 40f, p.OnClaimClick);
        p.claimButton = claim.Button;
        p.claimButtonTmp = claim.Label;
        // The label is moved right and made narrower to leave the button's left end to the video
        // or loading mark.
        var claimTextRect = claim.Label.GetComponent<UIRect>()!;
        claimTextRect.AnchoredPosition = new Vector2(36f, 0f);
        claimTextRect.SizeDelta = new Vector2(-100f, -12f);

        var video = UiParts.Rect(claim.Button.GameObject, "AdImage", new Vector2(0f, 0.5f), new Vector2(64f, 64f), new Vector2(52f, 0f));
        UiParts.Icon(video, UiIcons.Video);
        p.adImage = video.GameObject;
        // Placed at the same spot as the video mark; OnRewardAvailabilityChange turns one on and
        // the other off.
        var loading = UiParts.Rect(claim.Button.GameObject, "LoadingImage", new Vector2(0f, 0.5f), new Vector2(56f, 56f), new Vector2(52f, 0f));
        // One icon object is shared by the drawn image and the Spinner component, so what the
        // spinner changes is what is drawn.
        var spinnerIcon = new SpinnerIcon();
        UiParts.Icon(loading, spinnerIcon);
        loading.GameObject.AddComponent(new Spinner { icon = spinnerIcon });
        p.loadingImage = loading.GameObject;

        var decline = UiParts.Rect(card.GameObject, "NoThanks", new Vector2(0.5f, 0f), new Vector2(320f, 70f), new Vector2(0f, -70f));
        // A fully transparent image gives the decline button an area to tap without drawing
        // anything behind its text.
        var declineHit = decline.GameObject.AddComponent<Image>();
        declineHit.Color = Color.Clear;
        p.noThanksButton = decline.GameObject.AddComponent<Button>();
        // Taps are ignored until the label's alpha passes 0.05, so an accidental tap below the
        // card during the delay does not decline the offer.
        p.noThanksButton.onClick += () => { if (p.DeclineVisible) p.OnNoThanksClick(); };
        p.noThanksButtonTmp = UiParts.Text(UiParts.Fill(decline.GameObject, "Text"), "", 36f, UiParts.SoftInk);
        return p;
    }
}
