using MergeTurrets.Analytics;
using System.Numerics;
using MergeTurrets.Core;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.UI;
using MergeTurrets.Platform;
using MergeTurrets.Progression;
using PelkoGames;

namespace MergeTurrets.Balls;

/// <summary>
/// Releases the balls from the pipes: one ball each time the drop timer reaches the current
/// drop-speed interval, at most one per frame, every Nth one a special ball. A second pipe can
/// be bought once; from then on the drops alternate between the two mouths (same rate, two
/// entry points). It exists from a configured map on and its price follows the inflation of the
/// highest unlocked map.
/// </summary>
public sealed class BallDropperNew : Behaviour
{
    public const string IsSecondPipeUnlockedKey = "IsSecondPipeUnlockedKey";

    // ---- set in the scene ----------------------------------------------------------------------

    public ObjectTemplate? specialBallTemplate;
    public Vector3 initializePosition;
    public Vector3 initializePosition2;
    public GameObject? secondPipe;
    public GameObject? unlockButton;
    public Label? priceText1;
    public Label? priceText2;
    public GameObject? padlock_CanUnlock;
    public GameObject? padlock_Cant;
    /// <summary>The drop interval while no level-up manager is there to give it.</summary>
    public double fallbackFrequency = 1.2;
    /// <summary>A fixed drop interval in place of the upgrade's (the stress board's); null plays the game's own.</summary>
    public double? dropIntervalOverride;
    /// <summary>False: only ordinary balls drop (the measuring boards, where nobody answers a burst's offer).</summary>
    public bool dropsSpecialBalls = true;

    // ---- state -------------------------------------------------------------------------------

    public BallDropperNewData ballDropperNewData = new();
    public int droppedBallCount = 1;
    public int specialBallDropFrequency = 30;
    public float timer = float.MaxValue;
    public double unlockSecondPipePrice;
    public int secondPipeUnlockMap;

    private EventManager.MapChangedEvent? mapChangedHandler;
    private EventManager.MoneyChangeEvent? moneyChangeHandler;
    private EventManager? subscribedTo;
    private bool reportedNoSpecialBall;
    private bool reportedNoPooler;
    /// <summary>Special balls that ended, switched off: the next special drops reuse them.</summary>
    private readonly List<SpecialBall> spareSpecialBalls = new();

    /// <summary>The drop interval in seconds: the drop-speed upgrade's current value, unless overridden.</summary>
    public double frequency =>
        dropIntervalOverride is { } fixedInterval ? fixedInterval
        : LevelUpProgressManager.Instance is { IsDestroyed: false } manager
            ? manager.GetIncrementValue(IncrementType.DropSpeed)
            : fallbackFrequency;

    /// <summary>Bought (the stored flag is 1) and the current map has the second pipe.</summary>
    public bool IsSecondPipeUnlocked
    {
        get => GameServices.Prefs.GetInt(IsSecondPipeUnlockedKey, 0) == 1 && CurrentMap >= secondPipeUnlockMap;
        set
        {
            GameServices.Prefs.SetInt(IsSecondPipeUnlockedKey, value ? 1 : 0);
            GameServices.Prefs.Save();
        }
    }

    /// <summary>The stored purchase flag alone, whatever the map.</summary>
    public static bool IsSecondPipeBought => GameServices.Prefs.GetInt(IsSecondPipeUnlockedKey, 0) == 1;

    private static GameManager? Game => GameManager.Instance is { IsDestroyed: false } gm ? gm : null;
    private static int CurrentMap => Game?.map ?? 0;

    // ---- lifecycle -----------------------------------------------------------------------------

    protected override void Awake()
    {
        secondPipeUnlockMap = RemoteConfigManager.GetInt(RemoteConfigKeys.SECOND_PIPE_START_MAP, RemoteConfigDefaults.SECOND_PIPE_START_MAP);
        ballDropperNewData = BallDropperNewData.Load();
        specialBallDropFrequency = RemoteConfigManager.GetInt(RemoteConfigKeys.SPECIAL_BALL_DROP_FREQUENCY, RemoteConfigDefaults.SPECIAL_BALL_DROP_FREQUENCY);
        mapChangedHandler = OnMapChanged;
        moneyChangeHandler = OnMoneyChange;
        SetSecondPipePrice();
        HandleSecondPipeButtonVisual();
    }

    protected override void Start()
    {
        var hub = EventManager.Instance;
        if (hub is not null)
        {
            hub.OnMapChanged += mapChangedHandler;
            hub.OnMoneyChange += moneyChangeHandler;
            subscribedTo = hub;
        }
        HandleSecondPipeButtonVisual();
        OnMapChanged(CurrentMap);
        // Special balls still in play when the game last closed come back through the pipe, one a drop.
        SpecialBallsInPlay.LoadWaiting();
    }

    protected override void OnDestroy()
    {
        if (subscribedTo is null) return;
        subscribedTo.OnMapChanged -= mapChangedHandler;
        subscribedTo.OnMoneyChange -= moneyChangeHandler;
        subscribedTo = null;
    }

    // ---- dropping ------------------------------------------------------------------------------

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (frequency > timer) return;
        if (!dropsSpecialBalls) DropBall();
        else if (specialBallTemplate is not null && SpecialBallsInPlay.TryTakeWaiting(out var saved)) DropSpecialBall(saved);
        else if (specialBallDropFrequency != 0 && droppedBallCount % specialBallDropFrequency == 0) DropSpecialBall(null);
        else DropBall();
        timer = 0f;
        droppedBallCount++;
    }

    /// <summary>The pipe mouth of the next drop: the second one for even counts once it is bought.</summary>
    public Vector3 GetInitializePosition() =>
        IsSecondPipeUnlocked && droppedBallCount % 2 == 0 ? initializePosition2 : initializePosition;

    private void DropBall()
    {
        var pooler = ObjectPooler.Instance;
        if (pooler is null)
        {
            if (!reportedNoPooler) Log.Error("the ball dropper found no object pooler; no balls drop");
            reportedNoPooler = true;
            return;
        }
        var go = pooler.SpawnObject(PooleableObject.Ball, GetInitializePosition(), 0f);
        go?.GetComponent<BallNew>()?.Initialize(1);
    }

    private void DropSpecialBall((float Current, float Max)? restored)
    {
        if (specialBallTemplate is null)
        {
            // The special ball is not in this scene: an ordinary ball keeps the rhythm.
            if (!reportedNoSpecialBall) Log.Debug("no special ball template in this scene; ordinary balls drop in its place");
            reportedNoSpecialBall = true;
            DropBall();
            return;
        }
        var at = GetInitializePosition();
        for (int i = 0; i < spareSpecialBalls.Count; i++)
        {
            var spare = spareSpecialBalls[i];
            if (spare.IsDestroyed) { spareSpecialBalls.RemoveAt(i--); continue; }
            if (spare.BurstPlaying) continue;
            spareSpecialBalls.RemoveAt(i);
            spare.Reuse(at, restored);
            return;
        }
        var go = World.Instantiate(specialBallTemplate, at, 0f);
        if (go.GetComponent<SpecialBall>() is not { } special) return;
        special.owner = this;
        // Its burst effect stays with it for the next drop instead of going when it has played.
        if (special.vfx?.GetComponent<BurstVfx>() is { } burst) burst.DestroyWhenDone = false;
        if (restored is not null) special.restoredHealth = restored;
    }

    /// <summary>An ended special ball of this dropper's, switched off, waits here to be dropped again.</summary>
    internal void TakeBack(SpecialBall ball)
    {
        if (!spareSpecialBalls.Contains(ball)) spareSpecialBalls.Add(ball);
    }

    // ---- the second pipe -------------------------------------------------------------------------

    public bool IsSecondPipeUnlockable() => Game is { } gm && gm.Coins >= unlockSecondPipePrice;

    /// <summary>The unlock button's handler: buys the second pipe when the coins allow it.</summary>
    public void UnlockSecondPipe()
    {
        var gm = Game;
        if (gm is null || gm.Coins < unlockSecondPipePrice) return;
        if (IsSecondPipeBought) return; // never charged twice, whatever map shows the button
        IsSecondPipeUnlocked = true;
        unlockButton?.SetActive(false);
        double price = unlockSecondPipePrice;
        gm.Coins = gm.Coins - price;
        Quorvex_Manager.Instance?.OnSecondPipeUnlocked(price);
    }

    /// <summary>The price: the base price times the inflation of the highest unlocked map, on both labels.</summary>
    public void SetSecondPipePrice()
    {
        double basePrice = RemoteConfigManager.GetInt(RemoteConfigKeys.SECOND_PIPE_PRICE, RemoteConfigDefaults.SECOND_PIPE_PRICE);
        double inflation = Game?.inflationOnMaxMap ?? 1;
        unlockSecondPipePrice = basePrice * inflation;
        var text = new SpanText(stackalloc char[1 + Utility.BigNumberMaxLength]);
        text.Append(" ");
        text.AppendMoney(unlockSecondPipePrice, true);
        priceText1?.SetText(text.Written);
        priceText2?.SetText(text.Written);
    }

    /// <summary>Hides the button once bought (on every map); otherwise shows it with the padlock that says whether the coins suffice.</summary>
    public void HandleSecondPipeButtonVisual()
    {
        if (IsSecondPipeUnlocked || IsSecondPipeBought)
        {
            unlockButton?.SetActive(false);
            return;
        }
        unlockButton?.SetActive(true);
        bool affordable = IsSecondPipeUnlockable();
        padlock_CanUnlock?.SetActive(affordable);
        padlock_Cant?.SetActive(!affordable);
    }

    public void OnMapChanged(int map)
    {
        int startMap = RemoteConfigManager.GetInt(RemoteConfigKeys.SECOND_PIPE_START_MAP, RemoteConfigDefaults.SECOND_PIPE_START_MAP);
        bool shown = map >= startMap;
        secondPipe?.SetActive(shown);
        if (!shown) return;
        SetSecondPipePrice();
        HandleSecondPipeButtonVisual();
    }

    public void OnMoneyChange() => HandleSecondPipeButtonVisual();
}
