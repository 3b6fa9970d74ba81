using MergeTurrets.Analytics;
using System.Collections;
using MergeTurrets.Core;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Routines;
using MergeTurrets.Platform;
using PelkoGames;

namespace MergeTurrets.Progression;

/// <summary>
/// The level-up bar and the seven increments. Money paid at the collector fills the bar; once
/// it is above the target (and no drag, reward popup or full-screen ad holds it back) the UI
/// manager opens the level-up choice with <see cref="GetIncrements"/>. A pick raises one
/// increment and, for the free pick, the progress level. Every 3 s of physics steps the bullets'
/// type weights are rebuilt from the current increment values.
/// </summary>
public sealed class LevelUpProgressManager : Behaviour
{
    public delegate void OnLevelProgressChange();

    /// <summary>Seconds of physics steps between two rebuilds of the bullets' weights.</summary>
    public const float weightShuffleTime = 3.0f;

    // 150 steps of 0.02 s add up to a hair under 3 in single precision; the refresh must still
    // come on the 150th step.
    private const float TimerRoundingSlack = 1e-3f;

    public static LevelUpProgressManager? Instance { get; private set; }

    /// <summary>Raised when the amount, the progress level or an increment changes (the level-up bar redraws).</summary>
    public OnLevelProgressChange? levelProgressChangedEvent;

    public Increment dropSpeed = null!;
    public Increment offlineIncome = null!;
    public Increment stunBullet = null!;
    public Increment richochet = null!;
    public Increment increaseDmg = null!;
    public Increment lightning = null!;
    public Increment clone = null!;

    public Dictionary<IncrementType, Increment> incrementDictionary = null!;

    public Progress progress = null!;

    /// <summary>True: payments fill no progress, so no level-up comes (the measuring boards, which nobody plays).</summary>
    public bool progressHeld;

    /// <summary>Game seconds of physics steps since the last weight rebuild.</summary>
    public static float weightShuffleTimer;

    /// <summary>The curated offers of the first level-ups.</summary>
    public PopupIncrementsArray incrementTypes = null!;

    /// <summary>Orders the offer once the curated ones run out; one per run.</summary>
    private static Random? rng;

    private LevelUpRules rules = null!;

    // The check that waits for the hold-backs to end. One waiting check stands for any number of
    // requests made meanwhile: each would test the same condition on the same physics step.
    private Routine? waitingCheck;

    protected override void Awake()
    {
        if (IsSecondOf(Instance))
        {
            Destroy(GameObject); // the registered manager keeps its records
            return;
        }
        Instance = this;
        World.DontDestroyOnLoad(GameObject);

        progress = Progress.Load();
        incrementDictionary = new Dictionary<IncrementType, Increment>(7);
        Increment[] config = Increment.ParseList(RemoteConfigManager.GetJsonString(RemoteConfigKeys.INCREMENTS));
        dropSpeed = Create(IncrementType.DropSpeed, config);
        offlineIncome = Create(IncrementType.OfflineIncome, config);
        stunBullet = Create(IncrementType.StunBullet, config);
        richochet = Create(IncrementType.Ricochet, config);
        increaseDmg = Create(IncrementType.IncreaseDmg, config);
        lightning = Create(IncrementType.Lightning, config);
        clone = Create(IncrementType.Clone, config);
        var inKindOrder = new[] { dropSpeed, offlineIncome, stunBullet, richochet, increaseDmg, lightning, clone };
        for (int i = 0; i < inKindOrder.Length; i++) incrementDictionary.Add((IncrementType)i, inKindOrder[i]);
        incrementTypes = PopupIncrementsArray.Parse(RemoteConfigManager.GetJsonString(RemoteConfigKeys.INCREMENTS_POPUP));

        rng ??= GameServices.Random.Fork();
        rules = LevelUpRules.Over(inKindOrder, rng);
    }

    private static Increment Create(IncrementType type, Increment[] config)
    {
        var increment = new Increment(type);
        increment.Load(config);
        return increment;
    }

    protected override void Start()
    {
        if (Instance != this) return;
        RequestLevelUpCheck();
    }

    protected override void FixedUpdate()
    {
        weightShuffleTimer += Time.DeltaTime;
        if (weightShuffleTimer < weightShuffleTime - TimerRoundingSlack) return;
        weightShuffleTimer = 0;
        Balls.PelkoBullet.ShuffleWeights();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // ---- the bar ----

    /// <summary>Adds the money a ball paid to the bar, tells the bar to redraw, and checks for a level-up.</summary>
    public void UpdateProgress(double gainedMoney)
    {
        if (progressHeld) return;
        if (!double.IsFinite(gainedMoney))
        {
            CrashReporter.Log("UpdateProgress got " + gainedMoney + ", ignored");
            return;
        }
        progress.Amount += gainedMoney;
        levelProgressChangedEvent?.Invoke();
        RequestLevelUpCheck();
    }

    /// <summary>
    /// Raises one increment by a level and saves it; the free pick (<paramref name="incrementProgressLevel"/>)
    /// also advances the progress level, which recomputes the target and empties the bar.
    /// </summary>
    public void IncreaseLevel(IncrementType incrementType, bool incrementProgressLevel)
    {
        if (!incrementDictionary.TryGetValue(incrementType, out Increment? increment))
        {
            CrashReporter.Log("IncreaseLevel of unknown increment kind " + (int)incrementType + " ignored");
            return;
        }
        increment.IncreaseLevel();
        if (incrementProgressLevel) progress.IncreaseLevel();
        levelProgressChangedEvent?.Invoke();
    }

    /// <summary>The current value of an increment kind: a drop interval, a multiplier or a bullet weight.</summary>
    public double GetIncrementValue(IncrementType incrementType) =>
        incrementDictionary.TryGetValue(incrementType, out Increment? increment) ? increment.GetValue() : 0;

    /// <summary>The offer for the current progress level; the level-up screen shows its first entries.</summary>
    public Increment[] GetIncrements() => rules.GetIncrements(progress.level, incrementTypes);

    public float GetProgressRatio() => progress.progressRatio;

    public int GetProgressLevel() => progress.level;

    // ---- the level-up check ----

    /// <summary>True while the level-up must wait: no turret manager, a drag, a reward popup or a full-screen ad.</summary>
    internal static bool LevelUpHeldBack =>
        Board.TurretManager.Instance is null
        || Board.TurretMover.isMoving
        || (UIManager.Instance?.isPopUpOpen ?? false)
        || (Monetization.AdManager.Instance?.isFullScreenAdShowing ?? false);

    private void RequestLevelUpCheck()
    {
        if (waitingCheck is { Finished: false }) return;
        if (LevelUpHeldBack)
        {
            waitingCheck = StartCoroutine(CheckWhenFree());
            return;
        }
        OpenLevelUpIfDue();
    }

    private IEnumerator CheckWhenFree()
    {
        while (LevelUpHeldBack) yield return WaitForFixedUpdate.Instance;
        OpenLevelUpIfDue();
    }

    private void OpenLevelUpIfDue()
    {
        if (!(progress.amount > progress.TargetAmount)) return;
        var ui = UIManager.Instance;
        // Several payouts in one physics step each ask; the screen is opened, and the event sent, once.
        if (ui is { isSkillOpen: true }) return;
        // The offer is drawn only for a screen that shows it (a board without one asks on every payout).
        ui?.OpenIncrementalPopup(GetIncrements());
        Quorvex_Manager.Instance?.OnIncrementalLevelUp(progress.level);
    }

    /// <summary>Clears the slot, the class-wide timer and the generator so a test starts a fresh run.</summary>
    internal static void ResetForTests()
    {
        Instance = null;
        weightShuffleTimer = 0;
        rng = null;
    }
}
