using System.Collections;
using MergeTurrets.Core;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Routines;
using MergeTurrets.Engine.Services;
using MergeTurrets.UI;
using PelkoGames;

namespace MergeTurrets.Monetization;

/// <summary>
/// The two timed offers, double income and double fire rate. Each is offered once per install in
/// a reward popup when a launch has played long enough; from then on its permanent button offers
/// it whenever it is not running. Accepting means a rewarded video; the reward runs the power-up
/// for its next duration, while the class-wide flag tells the collector to pay double or the
/// turrets to fire twice as often. When a use ends the button comes back greyed with the wait
/// before the next use counting down, and refuses taps until the wait is over. The tick is once
/// per second of game time, so it stands still while a popup or the level-up screen holds the game.
/// </summary>
public sealed class PromptsManager : Behaviour
{
    public const string doubleIncomePopUp = "double_income_popup";
    public const string doubleFireRatePopup = "double_fire_rate_popup";
    public const string NoThanksText = "不用了";
    public const float TickSeconds = 1f;

    public static PromptsManager? Instance { get; private set; }

    /// <summary>Balls pay double at the collector (and count half towards the income estimate).</summary>
    public static bool doubleIncomePowerActive;
    /// <summary>Every turret fires twice as often (and balls count half towards the income estimate).</summary>
    public static bool doubleFireRatePowerActive;

    public Prompt doubleIncomePrompt = new("DoubleIncomePrompt");
    public Prompt fireRatePrompt = new("FireRatePrompt");
    public PopUpInfo income = new();
    public PopUpInfo fireRate = new();
    public PowerUp doubleIncomePowerUp = new(RemoteConfigKeys.INCOME_RATE_TIMES, [60f, 120f], RemoteConfigKeys.INCOME_RATE_WAITS, [3600f]);
    public PowerUp doubleFireRatePowerup = new(RemoteConfigKeys.FIRE_RATE_TIMES, [60f, 120f], RemoteConfigKeys.FIRE_RATE_WAITS, [3600f]);

    /// <summary>The permanent offer buttons, shown while their power-up is idle and its offer has been made once.</summary>
    public GameObject? permaIncomeButton;
    public GameObject? permaFireButton;

    /// <summary>The countdowns shown in the buttons' place while a power-up runs.</summary>
    public PowerUpCountdown? incomeCountdown;
    public PowerUpCountdown? fireCountdown;

    /// <summary>The buttons' waiting face: greyed, refusing taps, the wait counting down.</summary>
    public PowerUpWait? incomeWait;
    public PowerUpWait? fireWait;

    /// <summary>Whether the player was touching the screen at the last tick.</summary>
    public bool touching;

    // Seconds the power-up's flag stays up, as the countdowns show them; 0 while idle.
    private float incomeSecondsLeft, fireSecondsLeft;

    // The offers' popup buttons, made once: the tick hands them over every second.
    private readonly Action claimIncome, declineIncome, claimFire, declineFire;

    public PromptsManager()
    {
        claimIncome = ActivateDoubleIncome;
        declineIncome = OpenPermaIncomeButton;
        claimFire = ActivateDoubleFireRate;
        declineFire = OpenPermaFireButton;
    }

    protected override void Awake()
    {
        if (IsSecondOf(Instance))
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        // A new board starts with every power-up off: nothing carries over from one that was torn down.
        doubleIncomePowerActive = false;
        doubleFireRatePowerActive = false;
    }

    protected override void Start()
    {
        if (Instance != this) return;
        doubleIncomePrompt.promptPopupTime = RemoteConfigManager.GetFloat(RemoteConfigKeys.INCOME_POPUP_SHOW_TIME, RemoteConfigDefaults.INCOME_POPUP_SHOW_TIME);
        fireRatePrompt.promptPopupTime = RemoteConfigManager.GetFloat(RemoteConfigKeys.FIRE_RATE_POPUP_SHOW_TIME, RemoteConfigDefaults.FIRE_RATE_POPUP_SHOW_TIME);
        doubleIncomePowerUp.Initialize();
        doubleFireRatePowerup.Initialize();
        doubleIncomePrompt.Load();
        fireRatePrompt.Load();
        // Each offer is shown once per install: its log line is made with the board, so the
        // offer coming due in play allocates nothing.
        _ = income.ShownLine;
        _ = fireRate.ShownLine;
        ShowButtons();
        StartCoroutine(Tick());
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        doubleIncomePowerActive = false;
        doubleFireRatePowerActive = false;
    }

    private IEnumerator Tick()
    {
        var second = new WaitForSeconds(TickSeconds);
        while (true)
        {
            yield return second;
            CheckAndShowPrompts();
        }
    }

    // ---- the offers ----

    public void ActivateDoubleIncome() => Activate(doubleIncomePowerUp, doubleIncomePopUp);

    public void ActivateDoubleFireRate() => Activate(doubleFireRatePowerup, doubleFireRatePopup);

    /// <summary>Any power-up, with its remote key as the reward id.</summary>
    public void ActivatePowerUp(PowerUp powerUp) => Activate(powerUp, powerUp.timersKey);

    private void Activate(PowerUp powerUp, string rewardId)
    {
        if (powerUp.isActive || powerUp.isWaiting) return;
        if (AdManager.Instance is not { isRewardedAvailable: true } ads) return;
        ads.ShowRewardedVideo(new Reward(rewardId, () => Rewarded(powerUp), null, null));
    }

    // The flag comes up at the next tick; the button makes way for the countdown at once.
    private void Rewarded(PowerUp powerUp)
    {
        powerUp.Activate();
        if (powerUp == doubleIncomePowerUp) incomeSecondsLeft = powerUp.activeTime;
        else if (powerUp == doubleFireRatePowerup) fireSecondsLeft = powerUp.activeTime;
        ShowButtons();
    }

    /// <summary>The double-income offer declined: its popup closes (the permanent button shows from the next tick).</summary>
    public void OpenPermaIncomeButton() => UIManager.Instance?.ClosePopup();

    public void OpenPermaFireButton() => UIManager.Instance?.ClosePopup();

    /// <summary>The once-a-second tick: offers that have come due, running power-ups, the buttons.</summary>
    public void CheckAndShowPrompts()
    {
        var input = World.Input;
        touching = input.PointerHeld || input.PointerDown;
        TryOffer(doubleIncomePrompt, income, claimIncome, declineIncome, doubleIncomePopUp);
        TryOffer(fireRatePrompt, fireRate, claimFire, declineFire, doubleFireRatePopup);
        bool incomeWaited = doubleIncomePowerUp.isWaiting, fireWaited = doubleFireRatePowerup.isWaiting;
        incomeSecondsLeft = Advance(doubleIncomePowerUp);
        doubleIncomePowerActive = incomeSecondsLeft > 0f;
        fireSecondsLeft = Advance(doubleFireRatePowerup);
        doubleFireRatePowerActive = fireSecondsLeft > 0f;
        ShowButtons();
        // A wait counts from the tick after its use's last second: a wait of 20 s shows 00:20 first
        // and the button is ready 20 ticks after the flag dropped.
        if (incomeWaited) doubleIncomePowerUp.Wait(TickSeconds);
        if (fireWaited) doubleFireRatePowerup.Wait(TickSeconds);
    }

    private void TryOffer(Prompt prompt, PopUpInfo info, Action onClaim, Action onNoThanks, string rewardId)
    {
        if (prompt.isPromptShown) return;
        prompt.timer += TickSeconds;
        if (prompt.timer < prompt.promptPopupTime || touching) return;
        prompt.isPromptShown = true;
        prompt.Save();
        if (UIManager.Instance is { } ui) ui.OpenPopup(info, onClaim, onNoThanks, rewardId, 0f, -1, NoThanksText);
        else Log.Warning("No UI manager: the " + rewardId + " offer was not shown");
    }

    /// <summary>
    /// One second of a running power-up: the seconds its flag stays up counting this one (0 when
    /// idle). The flag is up for the tick on which the time runs out, so a use of 60 s keeps it up
    /// for 60 ticks.
    /// </summary>
    private static float Advance(PowerUp powerUp)
    {
        if (!powerUp.isActive) return 0f;
        powerUp.activeTimer += TickSeconds;
        float left = MathF.Max(TickSeconds, powerUp.activeTime - powerUp.activeTimer + TickSeconds);
        powerUp.CheckTimer();
        return left;
    }

    private void ShowButtons()
    {
        Show(permaIncomeButton, incomeCountdown, incomeWait, incomeSecondsLeft, doubleIncomePowerUp, doubleIncomePrompt);
        Show(permaFireButton, fireCountdown, fireWait, fireSecondsLeft, doubleFireRatePowerup, fireRatePrompt);
    }

    private static void Show(GameObject? button, PowerUpCountdown? countdown, PowerUpWait? wait, float secondsLeft, PowerUp powerUp, Prompt prompt)
    {
        bool running = secondsLeft > 0f;
        button?.SetActive(!running && prompt.isPromptShown);
        countdown?.Show(secondsLeft);
        wait?.Show(running ? 0f : powerUp.waitLeft);
    }

    internal static void ResetForTests()
    {
        Instance = null;
        doubleIncomePowerActive = false;
        doubleFireRatePowerActive = false;
    }
}
