using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Input;
using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.UI;
using MergeTurrets.UI;

namespace MergeTurrets.Platform.Ads;

/// <summary>
/// The desktop's ad network, drawn by the game itself. An interstitial or a rewarded video is a
/// full-screen card marked "广告" with a countdown; its close button appears as a real network's
/// would (an interstitial's when the countdown ends, a rewarded video's after a few seconds).
/// A rewarded video closed before its countdown ends is Skipped, one watched to the end Finished,
/// one asked for before it has loaded Failed. After each show the next ad loads for a while.
/// The banner is a strip under the game view: the view shrinks a little to make room for it, so
/// it covers nothing of the game. Countdowns run on unscaled time.
/// </summary>
public sealed class LocalAdNetwork : Behaviour, IAdNetwork
{
    public const string AdMark = "广告";
    public const int CardOrder = 1000;
    /// <summary>The banner's height in canvas units (the canvas is 660 wide, 1173 tall): its placer's rule at a full safe area.</summary>
    public const float BannerHeight = Monetization.BannerPlacer.BannerDp;
    /// <summary>The banner's height as a fraction of the view's height.</summary>
    public static float BannerReserve => BannerHeight / ViewHeight;

    /// <summary>
    /// The strip kept under the view, as a fraction of the view's height: the banner and, under it,
    /// a previewed phone's unsafe strip at the bottom (--safe-area), so the banner, which sits on
    /// that strip, never covers the game.
    /// </summary>
    public static float BannerStripReserve => BannerReserve + Monetization.BannerPlacer.SimBottomInset;

    /// <summary>The view's height in canvas units.</summary>
    private static float ViewHeight => Canvas.ReferenceWidth * Engine.Rendering.Screen.AspectHeight / Engine.Rendering.Screen.AspectWidth;

    /// <summary>Seconds an interstitial runs before it can be closed.</summary>
    public float interstitialSeconds = 5f;
    /// <summary>Seconds a rewarded video must run to pay.</summary>
    public float rewardedSeconds = 15f;
    /// <summary>Seconds before a rewarded video's close (skip) button shows.</summary>
    public float rewardedCloseAfter = 3f;
    /// <summary>Seconds the next ad takes to load after a show, and the first at start.</summary>
    public float loadSeconds = 4f;
    /// <summary>
    /// Close each ad by itself when its countdown ends, as a player who watches to the end would.
    /// For runs with nobody at the window (the headless runner), so the game never waits on a card.
    /// </summary>
    public bool closeWhenDone;

    public event Action? Initialized;
    public event Action? InterstitialDismissed;
    public event Action? InterstitialClicked;
    public event Action<string>? InterstitialFailed;
    public event Action? AdClicked;
    public Action<RewardedResult>? RewardedResultCallback { get; set; }

    private enum Showing { None, Interstitial, Rewarded }

    private Showing showing;
    private float shownFor;
    private int lastShownSecond = -1;
    private float rewardedLoadLeft, interstitialLoadLeft;
    private bool initialised;
    private GameObject? card, closeButton, banner;
    private Label? countdown, caption;

    public bool IsRewardedVideoAvailable => initialised && showing == Showing.None && rewardedLoadLeft <= 0f;
    public bool IsInterstitialReady => initialised && showing == Showing.None && interstitialLoadLeft <= 0f;
    public bool BannerShowing => banner is not null && banner.ActiveSelf;
    /// <summary>A full-screen card is up.</summary>
    public bool CardShowing => showing != Showing.None;
    /// <summary>The card's close button can be pressed now.</summary>
    public bool CloseVisible => closeButton is not null && closeButton.ActiveSelf;
    /// <summary>The card up is a rewarded video (not an interstitial).</summary>
    public bool ShowingRewarded => showing == Showing.Rewarded;
    /// <summary>The card up has run its whole countdown: closing it now counts as watched.</summary>
    public bool WatchedToEnd => showing != Showing.None && shownFor >= (showing == Showing.Rewarded ? rewardedSeconds : interstitialSeconds);
    /// <summary>The close button's rect (for the autoplay and the window tests).</summary>
    public UIRect? CloseRect => closeButton?.GetComponent<UIRect>();

    public void Init(string appKey)
    {
        if (!AdNetworkSettings.IsValidKey(appKey))
        {
            Log.Warning("Local ad network: no valid application key, ads stay off");
            return;
        }
        initialised = true;
        // The banner's strip is kept from the start, so the view does not shrink under the player when it comes.
        World.Screen.BottomReserve = BannerStripReserve;
        rewardedLoadLeft = interstitialLoadLeft = loadSeconds;
        Initialized?.Invoke();
    }

    protected override void Awake() => Build();

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (showing == Showing.None)
        {
            rewardedLoadLeft -= dt;
            interstitialLoadLeft -= dt;
            return;
        }
        shownFor += dt;
        float total = showing == Showing.Rewarded ? rewardedSeconds : interstitialSeconds;
        float left = MathF.Max(0f, total - shownFor);
        bool done = left <= 0f;
        // The texts change once a second at most: rebuilt only then.
        int shownSecond = done ? 0 : (int)MathF.Ceiling(left);
        if (shownSecond != lastShownSecond)
        {
            lastShownSecond = shownSecond;
            if (countdown is not null) countdown.Text = done ? "✓" : shownSecond.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (caption is not null && showing == Showing.Rewarded)
                caption.Text = done ? "奖励已获得，可以关闭" : "看完视频即可获得奖励";
        }
        bool closable = done || (showing == Showing.Rewarded && shownFor >= rewardedCloseAfter);
        closeButton?.SetActive(closable);
        if (done && closeWhenDone) Close();
        else if (closable && World.Input.GetKeyDown(Key.Escape)) Close();
    }

    public void ShowInterstitial()
    {
        if (!IsInterstitialReady)
        {
            InterstitialFailed?.Invoke("not loaded");
            return;
        }
        Open(Showing.Interstitial);
    }

    public void ShowRewardedVideo()
    {
        if (!IsRewardedVideoAvailable)
        {
            RewardedResultCallback?.Invoke(RewardedResult.Failed);
            return;
        }
        Open(Showing.Rewarded);
    }

    public void LoadBanner() { }

    public void ShowBanner()
    {
        if (!initialised || banner is null) return;
        banner.SetActive(true);
        World.Screen.BottomReserve = BannerStripReserve;
    }

    protected override void OnDestroy()
    {
        if (initialised) World.Screen.BottomReserve = 0f;
    }

    /// <summary>The close button: ends the ad with what it earned.</summary>
    public void Close()
    {
        var was = showing;
        if (was == Showing.None) return;
        bool watched = shownFor >= (was == Showing.Rewarded ? rewardedSeconds : interstitialSeconds);
        showing = Showing.None;
        card?.SetActive(false);
        if (was == Showing.Rewarded) rewardedLoadLeft = loadSeconds;
        else interstitialLoadLeft = loadSeconds;
        if (was == Showing.Interstitial) InterstitialDismissed?.Invoke();
        else RewardedResultCallback?.Invoke(watched ? RewardedResult.Finished : RewardedResult.Skipped);
    }

    /// <summary>
    /// The window closes with a card up: a rewarded video watched to the end pays now, before the
    /// game saves on quitting (this network's callbacks run before the game manager's); one not
    /// yet watched is skipped.
    /// </summary>
    protected override void OnApplicationQuit() => Close();

    private void Open(Showing kind)
    {
        showing = kind;
        shownFor = 0f;
        lastShownSecond = -1;
        card?.SetActive(true);
        closeButton?.SetActive(false);
        if (caption is not null) caption.Text = kind == Showing.Rewarded ? "看完视频即可获得奖励" : "休息一下";
        if (countdown is not null) countdown.Text = ((int)(kind == Showing.Rewarded ? rewardedSeconds : interstitialSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void OnAdTapped()
    {
        if (showing == Showing.Interstitial) InterstitialClicked?.Invoke();
        else if (showing == Showing.None) AdClicked?.Invoke();
    }

    // ---- the look ------------------------------------------------------------------------------

    private void Build()
    {
        var layer = UiParts.Layer(World, "AdCard", CardOrder, Transform);
        // Full screen, the banner's strip under the view included.
        layer.SizeDelta = new Vector2(0f, BannerHeight);
        layer.AnchoredPosition = new Vector2(0f, -BannerHeight * 0.5f);
        UiParts.Plate(layer, Color.FromHex("0B0F18"), 0f);
        layer.GameObject.AddComponent<Button>().PressedScale = 1f; // the card swallows taps
        card = layer.GameObject;

        var mark = UiParts.Rect(card, "AdMark", new Vector2(0f, 1f), new Vector2(96f, 48f), new Vector2(24f, -28f), new Vector2(0f, 1f));
        UiParts.Plate(mark, Color.FromHex("F2C14E"), 10f);
        UiParts.Text(UiParts.Fill(mark.GameObject, "Text", 2f), AdMark, 30f, Color.FromHex("151B2A"), shadow: false);

        var ring = UiParts.Rect(card, "Countdown", new Vector2(1f, 1f), new Vector2(64f, 64f), new Vector2(-112f, -20f), new Vector2(1f, 1f));
        var ringImage = ring.GameObject.AddComponent<Image>();
        ringImage.Style = ImageStyle.Ring;
        ringImage.RingThickness = 5f;
        ringImage.Color = Color.FromHex("C9D3EA");
        countdown = UiParts.Text(UiParts.Fill(ring.GameObject, "Text", 4f), "5", 30f);

        var close = UiParts.Rect(card, "Close", new Vector2(1f, 1f), new Vector2(72f, 72f), new Vector2(-24f, -16f), new Vector2(1f, 1f));
        var closeImage = close.GameObject.AddComponent<Image>();
        closeImage.Style = ImageStyle.Circle;
        closeImage.Color = Color.FromHex("3B4A6B");
        close.GameObject.AddComponent<Button>().onClick += Close;
        UiParts.Text(UiParts.Fill(close.GameObject, "Text", 8f), "×", 38f);
        closeButton = close.GameObject;

        var poster = UiParts.Rect(card, "Poster", new Vector2(0.5f, 0.5f), new Vector2(560f, 640f), new Vector2(0f, 30f));
        UiParts.Plate(poster, Color.FromHex("2B5FB8"), 30f, 4f, Color.FromHex("5C8CE0"));
        poster.GameObject.AddComponent<Button>().onClick += OnAdTapped;
        UiParts.Icon(UiParts.Rect(poster.GameObject, "Art", new Vector2(0.5f, 0.5f), new Vector2(240f, 240f), new Vector2(0f, 110f)), UiIcons.Gift);
        UiParts.Text(UiParts.Rect(poster.GameObject, "Name", new Vector2(0.5f, 0.5f), new Vector2(500f, 80f), new Vector2(0f, -70f)), "星际拼图大冒险", 50f);
        UiParts.Text(UiParts.Rect(poster.GameObject, "Pitch", new Vector2(0.5f, 0.5f), new Vector2(500f, 60f), new Vector2(0f, -140f)), "免费下载 · 千万玩家的选择", 30f, UiParts.SoftInk);
        var install = UiParts.Rect(poster.GameObject, "Install", new Vector2(0.5f, 0f), new Vector2(300f, 90f), new Vector2(0f, 80f));
        UiParts.Plate(install, UiParts.Accept, 45f, 3f, UiParts.AcceptEdge);
        UiParts.Text(UiParts.Fill(install.GameObject, "Text", 6f), "立即下载", 38f);

        caption = UiParts.Text(UiParts.Rect(card, "Caption", new Vector2(0.5f, 0f), new Vector2(600f, 60f), new Vector2(0f, 90f)), "", 30f, UiParts.SoftInk);
        card.SetActive(false);

        var bannerRect = World.CreateObject("Banner", Transform).AddComponent<UIRect>();
        bannerRect.AnchorMin = new Vector2(0f, 0f);
        bannerRect.AnchorMax = new Vector2(1f, 0f);
        // It stands on the bottom of the strip the view leaves free (the bottom of the screen); its
        // placer makes it reach up over the unsafe strip there, plus 62 dp: to the view's bottom edge.
        bannerRect.Pivot = new Vector2(0.5f, 0f);
        bannerRect.SizeDelta = new Vector2(0f, BannerHeight);
        bannerRect.AnchoredPosition = new Vector2(0f, -BannerStripReserve * ViewHeight);
        bannerRect.SortingOrder = CardOrder - 1;
        bannerRect.GameObject.AddComponent<Monetization.BannerPlacer>();
        UiParts.Plate(bannerRect, Color.FromHex("F4F6FA"), 0f);
        bannerRect.GameObject.AddComponent<Button>().onClick += OnAdTapped;
        // What the banner shows keeps to its top 62 dp, above the unsafe strip.
        var content = UiParts.Rect(bannerRect.GameObject, "Content", new Vector2(0.5f, 1f), new Vector2(0f, BannerHeight), Vector2.Zero, new Vector2(0.5f, 1f));
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        var bannerMark = UiParts.Rect(content.GameObject, "AdMark", new Vector2(0f, 1f), new Vector2(54f, 28f), new Vector2(6f, -6f), new Vector2(0f, 1f));
        UiParts.Plate(bannerMark, Color.FromHex("F2C14E"), 6f);
        UiParts.Text(UiParts.Fill(bannerMark.GameObject, "Text", 1f), AdMark, 20f, Color.FromHex("151B2A"), shadow: false);
        UiParts.Icon(UiParts.Rect(content.GameObject, "Art", new Vector2(0f, 0.5f), new Vector2(50f, 50f), new Vector2(100f, 0f)), UiIcons.Gift);
        UiParts.Text(UiParts.Rect(content.GameObject, "Text", new Vector2(0.5f, 0.5f), new Vector2(360f, 60f), new Vector2(20f, 0f)), "星际拼图大冒险 · 免费下载", 28f, Color.FromHex("232C42"), shadow: false);
        var get = UiParts.Rect(content.GameObject, "Get", new Vector2(1f, 0.5f), new Vector2(110f, 48f), new Vector2(-14f, 0f), new Vector2(1f, 0.5f));
        UiParts.Plate(get, UiParts.Accept, 24f);
        UiParts.Text(UiParts.Fill(get.GameObject, "Text", 4f), "下载", 26f);
        banner = bannerRect.GameObject;
        banner.SetActive(false);
    }
}
