using MergeTurrets.Engine.Core;
using MergeTurrets.Platform;
using MergeTurrets.UI;
using PelkoGames;

namespace MergeTurrets.Analytics;

/// <summary>
/// The catalogue of the game's analytics events. Every other part of the game calls one of these
/// operations; each forwards to the publisher's SDK (events, level start and completion, money
/// transactions with the level number <see cref="map"/>) and, for a few, to the attribution
/// SDK, the social SDK's app events and the app-analytics service. It keeps no game state: the
/// counters and totals it reports live in the game manager.
/// </summary>
public sealed class Quorvex_Manager : Behaviour
{
    public enum RewardState
    {
        claimTapped = 0,
        offered = 1,
        noThanks = 2,
        impression = 3,
        skipped = 4,
        successful = 5,
        failed = 6,
    }

    public const int PLAY_TRANSACTION_REPEAT_SECONDS = 120;
    public const int TIME_SPENT_EVENT_REPEAT_SECONDS = 300;

    public static Quorvex_Manager? Instance { get; private set; }

    private AttributionTokens tokens = new();
    private EventManager? subscribedHub;

    /// <summary>The level number of every publisher event: the current map index + 1.</summary>
    public int map => (Game?.map ?? 0) + 1;

    private static GameManager? Game => GameManager.Instance;
    private static double Balance => Game?.coins ?? 0;

    public string lvl_10 => tokens.lvl_10;
    public string lvl_20 => tokens.lvl_20;
    public string lvl_30 => tokens.lvl_30;
    public string lvl_40 => tokens.lvl_40;
    public string lvl_50 => tokens.lvl_50;

    protected override void Awake()
    {
        if (IsSecondOf(Instance))
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        World.DontDestroyOnLoad(GameObject);
        tokens = AttributionTokens.Load();
    }

    protected override void Start()
    {
        if (Instance != this) return;
        UIManager.Instance?.Options.AddToggle(PrivacyPage.AnalyticsRowLabel, () => AnalyticsSwitch.On, on => AnalyticsSwitch.On = on);
        subscribedHub = EventManager.Instance;
        if (subscribedHub is null) return;
        subscribedHub.OnLevelStart += OnLevelStart;
        subscribedHub.OnTutorialOver += OnTutorialFinished;
    }

    protected override void OnDestroy()
    {
        if (subscribedHub is not null)
        {
            subscribedHub.OnLevelStart -= OnLevelStart;
            subscribedHub.OnTutorialOver -= OnTutorialFinished;
            subscribedHub = null;
        }
        if (Instance == this) Instance = null;
    }

    // ---- levels and maps -------------------------------------------------------------------------

    /// <summary>The level-started operation, once per map number over the life of the install.</summary>
    public void OnLevelStart(int level)
    {
        _ = level;
        var game = Game;
        if (game is null || map == game.lastStartEventSentLevel) return;
        PublisherAnalytics.LevelStarted(map, WithBalance());
        game.lastStartEventSentLevel = map;
    }

    public void LevelCompleted(int oldLevel) => PublisherAnalytics.LevelCompleted(oldLevel, WithBalance());

    /// <summary>A new map was bought, after the map index advanced.</summary>
    public void NextMapUnlocked(double price)
    {
        LevelCompleted(map - 1);
        EventManager.Instance?.RaiseLevelStart(map);
        Transaction("next_map_unlock", -price, Balance);
    }

    /// <summary>Moving to an already unlocked map, with 0-based indices.</summary>
    public void GoToMap(int from, int to) =>
        PublisherAnalytics.Event("go_to_map", map, Parameters().Add("from", from + 1).Add("to", to + 1));

    // ---- purchases and money ---------------------------------------------------------------------

    /// <summary>A cell was unlocked: with its price when bought, without when unlocked by a video.</summary>
    public void AreaUnlock(string gameAreaLevel, double? coinsSpent = null)
    {
        PublisherAnalytics.Event("pin_unlocked", map, Parameters().Add("pin_level", gameAreaLevel ?? ""));
        if (coinsSpent is { } spent) Transaction("pin_unlock", -spent, Balance);
    }

    public void CustomTransaction(string source, double amount, double total) => Transaction(source, amount, total);

    public void IncrementalChanged(string incrementalName, int newLevelOfIncremental, double? coinsSpentForIncremental = null)
    {
        PublisherAnalytics.Event("upgrade", map, Parameters()
            .Add("upgrade_name", incrementalName ?? "")
            .Add("value", newLevelOfIncremental)
            .Add("balance", Balance));
        if (coinsSpentForIncremental is { } cost) Transaction("upgrade", -cost, Balance);
    }

    public void OfflineIncomeEarned(double offlineEarning) => Transaction("offline", offlineEarning, Balance);

    public void OnSecondPipeUnlocked(double price)
    {
        PublisherAnalytics.Event("unlock_second_pipe", map);
        Transaction("unlock_second_pipe", price, Balance); // positive, unlike the other purchases
    }

    // ---- advertisements --------------------------------------------------------------------------

    public void RewardedEvent(RewardState state, string rewardName) =>
        PublisherAnalytics.Event(RewardEventName(state), map, Parameters().Add("name", rewardName ?? ""));

    public static string RewardEventName(RewardState state) => state switch
    {
        RewardState.claimTapped => "reward_popup_claim_tapped",
        RewardState.offered => "reward_popup_shown",
        RewardState.noThanks => "reward_popup_no_thanks",
        RewardState.impression => "rw_impression",
        RewardState.skipped => "rw_skipped",
        RewardState.successful => "rw_successful",
        RewardState.failed => "rw_failed",
        _ => "rw_" + state,
    };

    public void InterstitialEvent(string interstitialName) => PublisherAnalytics.Event("interstitial_" + interstitialName, map);

    public void BannerTappedEvent() => PublisherAnalytics.Event("banner_ad_tapped", map);

    public void FullscreenAdsWatched(int total)
    {
        if (total is 3 or 5 or 7 or 10) SocialAppEvents.LogAppEvent("watched_fullscreen_video", total);
        AppAnalyticsService.LogEvent("watched_fullscreen_video", "fullscreen_video_count", total);
    }

    public void RewardedAdsWatched(int total)
    {
        if (total is 1 or 2 or 3 or 5) SocialAppEvents.LogAppEvent("watch_rewarded", total);
        AppAnalyticsService.LogEvent("watch_rewarded", "rewarded_ad_count", total);
    }

    // ---- play time, tutorial ---------------------------------------------------------------------

    public void OnTutorialFinished() => PublisherAnalytics.Event("tutorial_finished", map);

    /// <summary>Every second of play: at each multiple of 120 s, the play transaction event.</summary>
    public void PlayTransaction()
    {
        var game = Game;
        if (game is null) return;
        int seconds = game.totalSecondsPlayed;
        if (seconds <= 0 || seconds % PLAY_TRANSACTION_REPEAT_SECONDS != 0) return;
        PublisherAnalytics.Event("play_transaction", map, Parameters()
            .Add("minute", Minutes(seconds))
            .Add("balance", game.coins)
            .Add("total_earn", game.totalCoinsEarned)
            .Add("total_spend", -game.totalCoinsSpent));
    }

    /// <summary>Every second of play: at each multiple of 300 s, the social time-spent event.</summary>
    public void TimeSpentEvent()
    {
        var game = Game;
        if (game is null) return;
        int seconds = game.totalSecondsPlayed;
        if (seconds <= 0 || seconds % TIME_SPENT_EVENT_REPEAT_SECONDS != 0) return;
        SocialAppEvents.LogAppEvent("time_spent", Minutes(seconds));
    }

    private static int Minutes(int seconds) => (int)Math.Round(seconds / 60.0, MidpointRounding.ToEven);

    // ---- turrets and progress --------------------------------------------------------------------

    public void QuorvexMaxTurretLevelEvent(int turretLevel) =>
        PublisherAnalytics.Event("turret_unlocked", map, Parameters().Add("turret_level", turretLevel));

    public void TurretLevelStart(int turretLevel)
    {
        if (tokens.ForLevel(turretLevel) is { } token) AttributionService.TrackEvent(token);
        SocialAppEvents.LogAppEvent(SocialAppEvents.LevelAchievedEvent, null,
            new AnalyticsParameters().Add(SocialAppEvents.LevelParameter, turretLevel));
        AppAnalyticsService.LogEvent(AppAnalyticsService.LevelStartEvent, AppAnalyticsService.LevelParameter, turretLevel);
    }

    public void TurretLevelCompleted(int oldTurretLevel) =>
        AppAnalyticsService.LogEvent(AppAnalyticsService.LevelEndEvent, AppAnalyticsService.LevelParameter, oldTurretLevel);

    /// <summary>The level-up screen is about to open, with the 0-based progress level.</summary>
    public void OnIncrementalLevelUp(int progressLevel) =>
        PublisherAnalytics.Event("progress_level_up", map, Parameters().Add("progress_level", progressLevel));

    /// <summary>The free pick on the level-up screen: the first three offered ids and the chosen one.</summary>
    public void IncrementalLevelChose(string[] options, string chosen)
    {
        var bag = Parameters();
        for (int i = 0; i < 3; i++) bag.Add("option" + (i + 1), options is not null && i < options.Length ? options[i] ?? "" : "");
        bag.Add("chosen", chosen ?? "");
        PublisherAnalytics.Event("progress_offers", map, bag);
    }

    // ---- helpers ---------------------------------------------------------------------------------

    private AnalyticsParameters WithBalance() => Parameters().Add("balance", Balance);

    // The bag of the event being written: the SDK writes an event's parameters in the call and
    // keeps nothing, so one bag serves every event and a frequent one (a popup shown, the play
    // transaction every two minutes) costs no new bag.
    private readonly AnalyticsParameters parameters = new();

    private AnalyticsParameters Parameters() => parameters.Clear();

    /// <summary>A "money" transaction; both numbers truncated toward zero to 64 bits (saturating past the range).</summary>
    private void Transaction(string source, double amount, double total) =>
        PublisherAnalytics.Transaction("money", map, ToLong(amount), ToLong(total), source);

    internal static long ToLong(double x)
    {
        if (double.IsNaN(x)) return 0;
        if (x >= long.MaxValue) return long.MaxValue;
        if (x <= long.MinValue) return long.MinValue;
        return (long)x;
    }

    internal static void ResetForTests() => Instance = null;
}
