using System.Collections;
using MergeTurrets.Analytics;
using MergeTurrets.Balls;
using MergeTurrets.Board;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Routines;
using MergeTurrets.Engine.Services;
using PelkoGames;

namespace MergeTurrets.Progression;

/// <summary>
/// The offer of the money the board would have earned while the player was away. The game
/// manager's minute tick hands it the minutes since its previous tick (at launch, after the
/// background, about one a minute otherwise); enough minutes make an offer in the shared reward
/// popup: a finished video pays it in full, declining pays a third.
/// </summary>
public sealed partial class OfflineManager : Behaviour
{
    public const string reward_id = "offline_income";

    /// <summary>Real seconds between the decision to offer and the popup.</summary>
    public const float OfferDelaySeconds = 2f;
    /// <summary>Game seconds between two looks for a rewarded video while the offer waits for one.</summary>
    public const float VideoPollSeconds = 2f;

    public static OfflineManager? Instance { get; private set; }

    public OfflineData offlineData = new();
    public BallDropperNew? ballDropper;
    public TurretManager? turretManager;

    /// <summary>The last offer made, with the minutes it was made for (for a look from outside).</summary>
    public OfflineOffer? lastOffer;

    public float rewardedMultiplier => offlineData.rewardedMultiplier;

    // The instance is claimed when created, not on the first frame: the game manager's first minute
    // tick runs on its own first frame, which may come before this one's.
    protected override void Awake()
    {
        if (IsSecondOf(Instance))
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        World.DontDestroyOnLoad(GameObject);
        offlineData = OfflineData.Load();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Starts one run of the offer for <paramref name="minutesSpentOffline"/> minutes away.</summary>
    public void OfflinePopupCheck(int minutesSpentOffline)
    {
        if (IsDestroyed) return;
        int min = offlineData.minimumMinutesSpent, max = offlineData.maximumMinutesSpent;
        if (max - min == 0 || minutesSpentOffline < min) return; // the tick of every minute ends here
        StartCoroutine(OfferRoutine(minutesSpentOffline));
    }

    private IEnumerator OfferRoutine(int minutes)
    {
        // The board may still be loading (a launch): its income is needed.
        while (turretManager is null || turretManager.IsDestroyed)
        {
            turretManager = TurretManager.Instance;
            ballDropper ??= World.FindObjectOfType<BallDropperNew>();
            if (turretManager is not null && !turretManager.IsDestroyed) break;
            yield return null;
        }
        double incomePerSecond = turretManager.GetEstimatedIncomePerSecond();
        double increment = LevelUpProgressManager.Instance?.GetIncrementValue(IncrementType.OfflineIncome) ?? 1;
        var offer = OfflineOffer.For(offlineData, minutes, incomePerSecond, increment);
        if (offer is not { } o)
        {
            Log.Info("Away " + minutes + " min: no offline offer (income " + incomePerSecond + "/s)");
            yield break;
        }
        lastOffer = o;
        Log.Info("Away " + minutes + " min: offline offer " + o.ClaimText + " / " + o.NoThanksText);
        yield return new WaitForSecondsRealtime(OfferDelaySeconds);
        var poll = new WaitForSeconds(VideoPollSeconds);
        while (!ShowOffer(o)) yield return poll; // the offer waits for a video, however long
    }

    /// <summary>Adds the income to the coins and reports it as offline income.</summary>
    public void GiveIncome(double income)
    {
        var game = GameManager.Instance;
        if (game is null || !double.IsFinite(income) || income <= 0) return;
        game.Coins = game.coins + income;
        SaveSystem.RequestSave(SaveReason.PaidReward);
        Quorvex_Manager.Instance?.OfflineIncomeEarned(income);
    }

    internal static void ResetForTests() => Instance = null;
}
