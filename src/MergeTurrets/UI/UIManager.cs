using System.Collections;
using System.Numerics;
using MergeTurrets.Board;
using MergeTurrets.Core;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Input;
using MergeTurrets.Engine.Routines;
using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.Tweening;
using MergeTurrets.Engine.UI;
using MergeTurrets.Monetization;
using MergeTurrets.Platform;
using MergeTurrets.Scene;
using MergeTurrets.UI;

namespace PelkoGames;

/// <summary>
/// The screen-level interface: named panels, the coin counter, the sound and vibration switches
/// in the options drawer, the curtain over scene loads and map changes, and the one reward popup
/// (shown only once no turret is dragged, pausing the game while open). Other managers ask it
/// whether a popup or the level-up screen is open. It lives for the whole run.
/// </summary>
public sealed partial class UIManager : Behaviour
{
    public static UIManager? Instance { get; private set; }

    public bool isSingleton = true;
    public bool debug;
    public readonly Dictionary<PanelNames, UIPanelAndSetup> UIPanelsDictionary = new();

    public Label? coinText;
    /// <summary>What a coin change punches (the counter's plate); none when null.</summary>
    public MergeTurrets.Engine.Core.Transform? coinPunchTarget;
    public Image? Sound, Vibration;
    public IUIDrawable SoundOn = UiIcons.SoundOn, SoundOff = UiIcons.SoundOff;
    public IUIDrawable VibrationOn = UiIcons.VibrationOn, VibrationOff = UiIcons.VibrationOff;

    public PopUp? popUp;
    public GameObject? popUpParent;
    /// <summary>A reward popup is requested (waiting for its delay or a drag) or shown.</summary>
    public bool isPopUpOpen;
    /// <summary>The level-up choice screen is open (set by the level-up screen's own code).</summary>
    public bool isSkillOpen;
    public bool canCheckForInput = true;
    public bool gameWonOpen, gameLoseOpen;

    /// <summary>The popup is on screen (not merely requested): the game is paused for it.</summary>
    public bool IsPopUpShown { get; private set; }

    private double shownCoins = double.NaN;
    private Routine? popupRoutine;
    /// <summary>Set while a refused offer's decline runs: its ClosePopup must not close the popup that is open.</summary>
    private bool decliningRefusedOffer;
    /// <summary>The decline of the offer asked for or shown, until the popup closes.</summary>
    private Action? openOfferDecline;
    private EventManager? subscribedHub;
    private EventManager.GameStartEvent? levelStartHandler;
    private EventManager.GameWonEvent? levelWonHandler;
    private EventManager.GameLoseEvent? levelLoseHandler;
    private EventManager.LevelAdvanceEvent? levelAdvanceHandler;
    private EventManager.LevelRestartEvent? levelRestartHandler;

    protected override void Awake()
    {
        if (!isSingleton) return;
        if (Instance is not null && Instance != this)
        {
            World.Destroy(GameObject);
            return;
        }
        Instance = this;
        World.DontDestroyOnLoad(GameObject);
        levelStartHandler = OnLevelStart;
        levelWonHandler = OnLevelWon;
        levelLoseHandler = OnLevelFail;
        levelAdvanceHandler = OnLevelAdvanceRetry;
        levelRestartHandler = OnLevelAdvanceRetry;
        BuildScreens();
    }

    protected override void Start()
    {
        subscribedHub = EventManager.Instance;
        if (subscribedHub is not null)
        {
            subscribedHub.OnLevelStart += levelStartHandler;
            subscribedHub.OnLevelWon += levelWonHandler;
            subscribedHub.OnLevelLose += levelLoseHandler;
            subscribedHub.OnLevelAdvance += levelAdvanceHandler;
            subscribedHub.OnLevelRestart += levelRestartHandler;
        }
        if (GameManager.Instance is { } game)
        {
            if (game.map == 1) ClosePanel(PanelNames.MainMenu);
            game.SoundOn = game.SoundOn;
            game.VibrationOn = game.VibrationOn;
        }
        RefreshToggleFaces();
        UpdateCoinsText();
    }

    protected override void OnDestroy()
    {
        if (subscribedHub is not null)
        {
            subscribedHub.OnLevelStart -= levelStartHandler;
            subscribedHub.OnLevelWon -= levelWonHandler;
            subscribedHub.OnLevelLose -= levelLoseHandler;
            subscribedHub.OnLevelAdvance -= levelAdvanceHandler;
            subscribedHub.OnLevelRestart -= levelRestartHandler;
        }
        subscribedHub = null;
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (World.Input.GetKeyDown(Key.Escape)) OnEscape();
    }

    /// <summary>Esc closes what is on top: the privacy page, the popup (declining it) or the drawer; never the level-up screen.</summary>
    public void OnEscape()
    {
        if (AdManager.Instance?.isFullScreenAdShowing ?? false) return; // the ad's own close button handles it
        if (MergeTurrets.UI.InfoPanel.CloseOpen()) return; // the statistics or the keys, opened from the drawer
        if (privacyPage is not null && privacyPage.IsOpen) { privacyPage.Close(); return; }
        if (IsPopUpShown && popUp is not null) { popUp.OnNoThanksClick(); return; }
        if (isSkillOpen) return;
        if (isOptionsOpen) OnOptionsClicked();
    }

    // ---- time scale ------------------------------------------------------------------------------

    /// <summary>
    /// The one rule for the time scale: 0 while a popup is shown, the level-up screen is open or a
    /// full-screen ad is showing; 1 otherwise. Every opening and closing calls it.
    /// </summary>
    public static void ApplyTimeScale(GameWorld world)
    {
        var ui = Instance;
        bool frozen = (ui is not null && (ui.IsPopUpShown || ui.isSkillOpen))
            || (AdManager.Instance?.isFullScreenAdShowing ?? false)
            || (MergeTurrets.UI.PauseOverlay.Instance?.IsPaused ?? false);
        world.Time.TimeScale = frozen ? 0f : 1f;
    }

    /// <summary>Applies the time-scale rule in this manager's world.</summary>
    public void UpdateTimeScale() => ApplyTimeScale(World);

    // ---- panels ----------------------------------------------------------------------------------

    public void OpenPanel(PanelNames panelName, bool closeOtherPanels)
    {
        if (!UIPanelsDictionary.TryGetValue(panelName, out var panel))
        {
            Log.Warning("No value for key: " + panelName + " exists");
            return;
        }
        if (closeOtherPanels) CloseAllPanels();
        panel.UIPanel.SetActive(true);
        foreach (var action in panel.UIPanelSetup) action();
        if (debug) Log.Info(panelName + " opened");
    }

    public void OpenPanel(PanelNames panelName)
    {
        if (UIPanelsDictionary.TryGetValue(panelName, out var panel) && panel.UIPanel.ActiveSelf) return;
        OpenPanel(panelName, false);
    }

    public void OpenPanel(PanelNames[] panelNames, bool closeOtherPanels)
    {
        if (closeOtherPanels) CloseAllPanels();
        foreach (var name in panelNames) OpenPanel(name, false);
    }

    public void OpenPanel(PanelNames name, bool closeOtherPanels, float delay)
    {
        if (closeOtherPanels) CloseAllPanels();
        Utility.Delay(this, delay, () => OpenPanel(name, closeOtherPanels));
    }

    public void ClosePanel(PanelNames panelName)
    {
        if (UIPanelsDictionary.TryGetValue(panelName, out var panel)) panel.UIPanel.SetActive(false);
    }

    public void CloseAllPanels()
    {
        foreach (var panel in UIPanelsDictionary.Values) panel.UIPanel.SetActive(false);
    }

    private void OnLevelStart(int level) => ClosePanel(PanelNames.MainMenu);

    // The level flow of the studio framework (won, lost, advanced, restarted); the game itself never
    // raises these, and this scene has no win or lose panel, so opening one only logs its absence.
    private void OnLevelWon(int level) => OpenPanel(PanelNames.GameWin, true);

    private void OnLevelFail(int level)
    {
        OpenPanel(PanelNames.GameLose, true);
        if (gameLoseOpen) return;
        World.Tweens.Restart(TweenIDs.GAME_LOSE_OPEN);
        gameLoseOpen = true;
    }

    private void OnLevelAdvanceRetry()
    {
        if (gameWonOpen) { World.Tweens.Restart(TweenIDs.GAME_WON_CLOSE); gameWonOpen = false; }
        if (gameLoseOpen) { World.Tweens.Restart(TweenIDs.GAME_LOSE_CLOSE); gameLoseOpen = false; }
    }

    public void SetupGameWon()
    {
        if (!gameWonOpen)
        {
            World.Tweens.Restart(TweenIDs.GAME_WON_OPEN);
            gameWonOpen = true;
        }
        canCheckForInput = true;
    }

    // ---- coins and settings ----------------------------------------------------------------------

    /// <summary>The coin label from the coins; called by the game manager on every change (never per frame).</summary>
    public void UpdateCoinsText()
    {
        double coins = GameManager.Instance?.coins ?? 0;
        if (coins.Equals(shownCoins) || coinText is null || coinText.IsDestroyed) return;
        bool punch = !double.IsNaN(shownCoins);
        shownCoins = coins;
        var shown = new SpanText(stackalloc char[Utility.BigNumberMaxLength]);
        shown.AppendMoney(coins);
        coinText.SetText(shown.Written);
        if (!punch || coinPunchTarget is null || coinPunchTarget.GameObject.IsDestroyed) return;
        coinPunchTarget.DoKill(true);
        coinPunchTarget.DoPunchScale(new Vector3(0.08f, 0.08f, 0f), 0.22f, 4, 0.5f);
    }

    /// <summary>A new coin label (the scene's HUD, built on each scene load).</summary>
    public void SetCoinText(Label label, MergeTurrets.Engine.Core.Transform? punchTarget)
    {
        coinText = label;
        coinPunchTarget = punchTarget;
        shownCoins = double.NaN;
        UpdateCoinsText();
    }

    public void ToggleSound()
    {
        if (GameManager.Instance is not { } game) return;
        game.SoundOn = !game.SoundOn;
        HapticManager.Instance?.ActivateHaptic(HapticPreset.SoftImpact);
        SoundManager.Instance?.PlaySound(SoundTrigger.Switch, false, false);
        World.Audio.Play(World.Audio.GetClip(GameSounds.Click), 0.6f);
        RefreshToggleFaces();
    }

    public void ToggleVibration()
    {
        if (GameManager.Instance is not { } game) return;
        game.VibrationOn = !game.VibrationOn;
        HapticManager.Instance?.ActivateHaptic(HapticPreset.SoftImpact);
        SoundManager.Instance?.PlaySound(SoundTrigger.Switch, false, false);
        World.Audio.Play(World.Audio.GetClip(GameSounds.Click), 0.6f);
        RefreshToggleFaces();
    }

    public void RefreshToggleFaces()
    {
        var game = GameManager.Instance;
        if (Sound is not null) Sound.Drawable = game is null || game.SoundOn ? SoundOn : SoundOff;
        if (Vibration is not null) Vibration.Drawable = game is null || game.VibrationOn ? VibrationOn : VibrationOff;
    }

    public void OnPrivacyPolicyClicked() => privacyPage?.Open();

    /// <summary>Level-end decline: banks the accumulated coins once and reloads the scene.</summary>
    public void OnNoThanksClicked()
    {
        if (!canCheckForInput || GameManager.Instance is not { } game) return;
        canCheckForInput = false;
        game.multipliedCoin = game.AccumulatedCoin;
        game.Coins += game.multipliedCoin;
        game.AccumulatedCoin = 0;
        CloseScene();
    }

    // ---- the reward popup ------------------------------------------------------------------------

    /// <summary>
    /// Offers a reward in the popup. Refused at once (the decline runs) while a popup or the
    /// level-up screen is open. Otherwise marked open; after <paramref name="delay"/> seconds of
    /// game time, and once no turret is dragged and no full-screen ad shows, the game pauses and
    /// the popup opens. Its buttons end in <see cref="ClosePopup"/>.
    /// </summary>
    public void OpenPopup(PopUpInfo info, Action? onClaim, Action? onNoThanks, string rewardId, float delay, int lvl, string noThanksText)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (isPopUpOpen || isSkillOpen)
        {
            decliningRefusedOffer = true;
            try { onNoThanks?.Invoke(); }
            catch (Exception e) { Log.Error("Decline of a refused offer failed: " + e.Message); }
            finally { decliningRefusedOffer = false; }
            return;
        }
        isPopUpOpen = true;
        openOfferDecline = onNoThanks;
        popupRoutine = StartCoroutine(PopupRoutine(info, onClaim, onNoThanks, rewardId, delay, lvl, noThanksText));
    }

    private IEnumerator PopupRoutine(PopUpInfo info, Action? onClaim, Action? onNoThanks, string rewardId, float delay, int lvl, string noThanksText)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        while (TurretMover.isMoving || (AdManager.Instance?.isFullScreenAdShowing ?? false)) yield return null;
        popupRoutine = null;
        if (!isPopUpOpen) yield break;
        Log.Info(info.offerText + " pop up");
        IsPopUpShown = true;
        UpdateTimeScale();
        popUpParent?.SetActive(true);
        popUp?.Open(info, onClaim, onNoThanks, rewardId, lvl, noThanksText);
    }

    /// <summary>Closes the popup: the game runs again, a due interstitial waits 5 seconds, the popup is hidden.</summary>
    public void ClosePopup()
    {
        if (decliningRefusedOffer) return;
        if (popupRoutine is not null)
        {
            StopCoroutine(popupRoutine);
            popupRoutine = null;
        }
        isPopUpOpen = false;
        IsPopUpShown = false;
        openOfferDecline = null;
        UpdateTimeScale();
        AdManager.Instance?.PostponeInterstitialIfNecessary();
        popUpParent?.SetActive(false);
    }

    /// <summary>
    /// Quitting with an offer open declines it first, so what the decline pays (the offline
    /// income's share, for one) is in the save the game manager makes next; the claim side needs a
    /// video, so it cannot have been earned. A popup closed by then pays nothing more.
    /// </summary>
    protected override void OnApplicationQuit()
    {
        if (!isPopUpOpen) return;
        Log.Info("Quitting with an offer open: it is declined");
        if (IsPopUpShown && popUp is not null)
        {
            popUp.OnNoThanksClick();
            return;
        }
        var decline = openOfferDecline;
        ClosePopup();
        try { decline?.Invoke(); }
        catch (Exception e) { Log.Error("Decline of an offer on quitting failed: " + e.Message); }
    }

    internal static void ResetForTests() => Instance = null;
}

/// <summary>Ids of the tween animations on the win and lose panels.</summary>
public static class TweenIDs
{
    public const string GAME_WON_OPEN = "GameWonOpen";
    public const string GAME_WON_CLOSE = "GameWonClose";
    public const string GAME_LOSE_OPEN = "GameLoseOpen";
    public const string GAME_LOSE_CLOSE = "GameLoseClose";
}

/// <summary>A panel's root object and the actions run each time it opens.</summary>
public sealed class UIPanelAndSetup
{
    public UIPanelAndSetup(GameObject panel) { UIPanel = panel; }
    public GameObject UIPanel { get; }
    public List<Action> UIPanelSetup { get; } = new();
}
