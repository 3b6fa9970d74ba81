using System.Collections;
using MergeTurrets.Analytics;
using MergeTurrets.Core;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Routines;
using MergeTurrets.Engine.Services;
using MergeTurrets.Platform;
using MergeTurrets.Progression;

namespace PelkoGames;

/// <summary>
/// The game-wide state that outlives a scene: coins with their statistics, the current and the
/// highest map, the analytics level, play time and advertisement counters, and the sound and
/// vibration settings. Loads the player file when created and writes it (with every cached save
/// file) whenever the application pauses, loses focus, quits or the manager goes away.
/// </summary>
public sealed class GameManager : Behaviour
{
    /// <summary>Analytics level per turret level 1..29.</summary>
    internal static readonly int[] LevelTable =
    {
        5, 10, 15, 20, 30, 40, 50, 60, 70, 80, 90, 100, 120, 150, 180, 210, 240, 270, 300, 330,
        360, 390, 420, 450, 480, 510, 540, 570, 600,
    };

    private const string SoundKey = "SoundOn";
    private const string VibrationKey = "VibrationOn";

    public static GameManager? Instance { get; private set; }

    public double coins;
    public double accumulatedCoin;
    public double multipliedCoin;
    public double totalCoinsEarned;
    public double totalCoinsSpent;
    public int totalFullscreenAdsWatched;
    public int totalRewardedAdsWatched;
    public int totalSecondsPlayed;
    public int level;
    public int lastStartEventSentLevel = -1;
    public int lastUpdateCall;
    public int map;
    public int maxUnlockedMap;
    public string? versionPlayed;
    public bool gameOver;
    public bool firstTouch;
    public bool isFirstOpen = true;
    public bool loadingScene;

    /// <summary>
    /// Wall-clock seconds since the last minute tick past which the game was away without being
    /// told (a suspended machine, a stalled process): the next second runs the minute tick at once.
    /// </summary>
    public const int AwayUnnoticedSeconds = 120;

    private Routine? minuteTimer;

    // ---- properties ----------------------------------------------------------------------------

    public double Coins
    {
        get => coins;
        set => SetCoins(value);
    }

    public double AccumulatedCoin
    {
        get => accumulatedCoin;
        set
        {
            if (accumulatedCoin == value) return;
            accumulatedCoin = value;
            UIManager.Instance?.UpdateCoinsText();
        }
    }

    public bool SoundOn
    {
        get => ReadSetting(SoundKey, v => SoundOn = v);
        set
        {
            WriteSetting(SoundKey, value);
            if (!IsDestroyed) World.Audio.Paused = !value;
        }
    }

    public bool VibrationOn
    {
        get => ReadSetting(VibrationKey, v => VibrationOn = v);
        set
        {
            WriteSetting(VibrationKey, value);
            Haptics.Enabled = value;
        }
    }

    /// <summary>The inflation factor to the power of the current map.</summary>
    public int inflation => Inflation.Power(RemoteConfigManager.GetInt(RemoteConfigKeys.NEXT_LEVEL_INFLATION, RemoteConfigDefaults.NEXT_LEVEL_INFLATION), map);

    /// <summary>The inflation factor to the power of the highest unlocked map.</summary>
    public int inflationOnMaxMap => Inflation.Power(RemoteConfigManager.GetInt(RemoteConfigKeys.NEXT_LEVEL_INFLATION, RemoteConfigDefaults.NEXT_LEVEL_INFLATION), maxUnlockedMap);

    /// <summary>The current map's save folder: "map_" and the index.</summary>
    public string mapString => MapFolder(map);

    public static string MapFolder(int mapIndex) =>
        (uint)mapIndex < (uint)mapFolders.Length
            ? mapFolders[mapIndex] ??= BuildMapFolder(mapIndex) // asked on every ball payment: built once
            : BuildMapFolder(mapIndex);

    private static readonly string?[] mapFolders = new string?[32];

    private static string BuildMapFolder(int mapIndex) => "map_" + mapIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public bool canGoBackToOldMaps => RemoteConfigManager.GetBool(RemoteConfigKeys.CAN_GO_BACK_TO_OLD_MAPS, RemoteConfigDefaults.CAN_GO_BACK_TO_OLD_MAPS);

    public bool canGoToPreviousMap =>
        map > 0 && canGoBackToOldMaps && SaveSystem.FolderOrCacheExistsWithName(MapFolder(map - 1));

    public bool GameOver { get => gameOver; set => gameOver = value; }

    // ---- lifecycle -----------------------------------------------------------------------------

    protected override void Awake()
    {
        if (IsSecondOf(Instance))
        {
            Destroy(GameObject); // removed at the end of the frame; the steps below still run on it
        }
        else
        {
            Instance = this;
            World.DontDestroyOnLoad(GameObject);
        }
        LoadPlayer();
        UpdateFixer.FixUpdates(versionPlayed, mapString);
        Utility.InvokeRepeatingUnscaled(this, EverySecond, 1f, 1f);
        ScreenSettings.NeverSleep = true;
    }

    protected override void Start()
    {
        VibrationOn = VibrationOn;
        SoundOn = SoundOn;
        LoadLevel();
        StartCoroutine(ReviewRequest());
        StartMinuteTimer();
        Utility.InvokeRepeatingUnscaled(this, AutoSave, AutoSaveSeconds, AutoSaveSeconds);
    }

    /// <summary>Seconds of play between two saves made during play.</summary>
    public const float AutoSaveSeconds = 30f;

    private void AutoSave() => SaveSystem.RequestSave(SaveReason.Timer);

    protected override void LateUpdate()
    {
        // One save at the end of the frame for everything that asked for one (the timer, a
        // purchase, a paid reward...): serialized here, written on the save writer's thread.
        if (SaveSystem.TakeSaveRequest(out _)) SavePlayer();
    }

    protected override void Update()
    {
        if (firstTouch || !World.Input.PointerDown) return;
        firstTouch = true;
        EventManager.Instance?.RaiseLevelStart(map);
        gameOver = false;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SavePlayer();
        else CameBack();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) SavePlayer();
        else CameBack();
    }
    protected override void OnApplicationQuit() => SavePlayer();

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        SavePlayer();
        Instance = null;
    }

    // ---- coins ---------------------------------------------------------------------------------

    private void SetCoins(double value)
    {
        double old = coins;
        if (value == old || double.IsNaN(value)) return;
        if (value < old)
        {
            EventManager.Instance?.RaiseMoneySpent(old, old - value);
            totalCoinsSpent += coins - value; // handlers may have changed the balance
        }
        else
        {
            totalCoinsEarned += value - old;
        }
        coins = value;
        EventManager.Instance?.RaiseMoneyChange();
        UIManager.Instance?.UpdateCoinsText();
    }

    public void IncreaseCoin(int coinAmount) => Coins = coins + coinAmount;

    public void IncreaseAccumulatedCoin(float amount) => AccumulatedCoin = accumulatedCoin + amount;

    public double GetCurrentCoinAmount() => accumulatedCoin + coins;

    // ---- maps ----------------------------------------------------------------------------------

    public void GoToNextMap(Action<bool>? beforeEvent)
    {
        map++;
        bool newlyUnlocked = false;
        if (maxUnlockedMap < map)
        {
            maxUnlockedMap = map;
            newlyUnlocked = true;
        }
        beforeEvent?.Invoke(newlyUnlocked);
        EventManager.Instance?.RaiseMapChanged(map);
    }

    public void GoToPreviousMap(Action? beforeEvent)
    {
        map--;
        beforeEvent?.Invoke();
        EventManager.Instance?.RaiseMapChanged(map);
    }

    // ---- analytics level -----------------------------------------------------------------------

    public void SetLevelByTurretLevel(int turretLevel)
    {
        if (turretLevel < 1 || turretLevel > LevelTable.Length) return;
        int candidate = LevelTable[turretLevel - 1];
        if (candidate <= level) return;
        int old = level;
        Quorvex_Manager.Instance?.TurretLevelCompleted(old);
        level = candidate;
        Quorvex_Manager.Instance?.TurretLevelStart(candidate);
    }

    // ---- counters ------------------------------------------------------------------------------

    public void IncrementTotalFullscreenAdsWatched()
    {
        totalFullscreenAdsWatched++;
        Quorvex_Manager.Instance?.FullscreenAdsWatched(totalFullscreenAdsWatched);
    }

    public void IncrementTotalRewardedAdsWatched()
    {
        totalRewardedAdsWatched++;
        Quorvex_Manager.Instance?.RewardedAdsWatched(totalRewardedAdsWatched);
    }

    public void IncrementTotalSecondsPlayed()
    {
        totalSecondsPlayed++;
        MergeTurrets.Persistence.SoakReport.Played(totalSecondsPlayed);
        Quorvex_Manager.Instance?.PlayTransaction();
        Quorvex_Manager.Instance?.TimeSpentEvent();
    }

    private void EverySecond()
    {
        IncrementTotalSecondsPlayed();
        if (lastUpdateCall != 0 && TimeAway.SecondsSince(lastUpdateCall, GameServices.Clock.UtcNow) >= AwayUnnoticedSeconds)
            CameBack();
    }

    /// <summary>The minute timer, its first tick at once (a launch measures the time since the previous run).</summary>
    private void StartMinuteTimer()
    {
        StopCoroutine(minuteTimer);
        minuteTimer = Utility.InvokeRepeatingUnscaled(this, MinuteTick, 0f, 60f);
    }

    /// <summary>
    /// Back from the background, or found to have been away: the same as a launch, a minute tick now
    /// with the time since the last one, and the next a minute later.
    /// </summary>
    private void CameBack()
    {
        if (minuteTimer is null || IsDestroyed) return; // not started yet: the first frame ticks anyway
        StartMinuteTimer();
    }

    /// <summary>
    /// Hands the whole minutes since the previous tick to the offline income. The time comes from the
    /// clock service; the file keeps it as unsigned 32 bits, so it does not wrap in 2038. A clock moved
    /// back pays nothing and is logged (once: the next tick measures from the new time); a clock far
    /// ahead is counted in full and the offer caps it.
    /// </summary>
    private void MinuteTick()
    {
        var now = GameServices.Clock.UtcNow;
        if (lastUpdateCall != 0)
        {
            long seconds = TimeAway.SecondsSince(lastUpdateCall, now);
            if (seconds < 0)
            {
                Log.Warning("The clock is " + (-seconds) + " s behind the last minute tick (" +
                            DateTimeOffset.FromUnixTimeSeconds(TimeAway.FromStored(lastUpdateCall)).ToString("u", System.Globalization.CultureInfo.InvariantCulture) +
                            "); no offline income for that time, measuring from now");
            }
            else
            {
                OfflineManager.Instance?.OfflinePopupCheck((int)Math.Min(seconds / 60, int.MaxValue));
            }
        }
        lastUpdateCall = TimeAway.ToStored(now);
    }

    // ---- the framework's level flow --------------------------------------------------------------

    public void GameWon(string extraLevelFinishReason)
    {
        if (gameOver) return;
        gameOver = true;
        EventManager.Instance?.RaiseLevelWon(map);
    }

    public void GameLose(string gameLoseReason)
    {
        if (gameOver) return;
        EventManager.Instance?.RaiseLevelLose(map);
        gameOver = true;
    }

    public void ForceStartGame()
    {
        firstTouch = true;
        gameOver = false;
        EventManager.Instance?.RaiseLevelStart(level);
    }

    public void RetryLevel()
    {
        LoadLevel();
        EventManager.Instance?.RaiseLevelRestart();
        AccumulatedCoin = 0;
        multipliedCoin = 0;
    }

    // ---- scenes --------------------------------------------------------------------------------

    public void LoadLevel()
    {
        if (isFirstOpen || UIManager.Instance is null) AsyncLoad(SceneNames.Dev);
        else UIManager.Instance.CloseScene();
    }

    public void AsyncLoad(SceneNames sceneName) => StartCoroutine(LoadMySceneAsync(sceneName));

    private IEnumerator LoadMySceneAsync(SceneNames sceneName)
    {
        if (loadingScene) yield break;
        loadingScene = true;
        var ui = UIManager.Instance;
        if (isFirstOpen) ui?.OpenPanel(PanelNames.LoadingScreen, closeOtherPanels: true);
        else ui?.CloseAllPanels();
        var op = World.Scenes.LoadSceneAsync(sceneName.ToString());
        while (!op.IsDone) yield return null;
        ui = UIManager.Instance;
        ui?.ClosePanel(PanelNames.LoadingScreen);
        ui?.OpenPanel(PanelNames.MainMenu, closeOtherPanels: false);
        if (!isFirstOpen) ui?.OpenScene();
        multipliedCoin = 0;
        isFirstOpen = false;
        loadingScene = false;
        firstTouch = false;
        if (ui is not null) ui.canCheckForInput = true;
    }

    private IEnumerator ReviewRequest()
    {
        int threshold = RemoteConfigManager.GetInt(RemoteConfigKeys.RATE_US_SECONDS, RemoteConfigDefaults.RATE_US_SECONDS);
        if (totalSecondsPlayed > threshold) yield break;
        var wait = new WaitForSeconds(5f);
        while (totalSecondsPlayed < threshold) yield return wait;
        ReviewService.RequestReviewFlow();
    }

    // ---- player record -------------------------------------------------------------------------

    public void LoadPlayer()
    {
        var data = SaveSystem.LoadPlayer();
        if (data is null)
        {
            Coins = RemoteConfigManager.GetFloat(RemoteConfigKeys.START_MONEY, RemoteConfigDefaults.START_MONEY);
            level = 1;
            map = 0;
            maxUnlockedMap = 0;
            versionPlayed = GameServices.AppVersion;
            Log.Info($"new player: {Utility.FormatBigNumbers(coins)} coins");
            return;
        }
        Coins = SaneCoins(data.coins);
        totalCoinsEarned = data.totalCoinsEarned;
        totalCoinsSpent = data.totalCoinsSpent;
        totalFullscreenAdsWatched = data.totalFullscreenAdsWatched;
        totalRewardedAdsWatched = data.totalRewardedAdsWatched;
        totalSecondsPlayed = data.totalSecondsPlayed;
        level = data.currentLevel;
        lastStartEventSentLevel = data.lastStartEventSentLevel;
        lastUpdateCall = data.lastUpdateCall;
        map = Math.Max(0, data.map);
        versionPlayed = data.versionPlayed;
        maxUnlockedMap = Math.Max(data.maxUnlockedMap, map);
        Log.Info($"player loaded: {Utility.FormatBigNumbers(coins)} coins, map {map}, highest map {maxUnlockedMap}");
    }

    /// <summary>A balance read from a file that is not a finite number or below zero is taken as 0.</summary>
    private static double SaneCoins(double stored)
    {
        if (double.IsFinite(stored) && stored >= 0) return stored;
        Log.Warning($"player file held an impossible coin balance ({stored}); starting from 0");
        return 0;
    }

    // The record handed to each save, filled anew: the save serializes it at once and keeps nothing of it.
    private readonly PlayerData savedPlayer = new();

    public void SavePlayer()
    {
        var data = savedPlayer;
        data.coins = coins;
        data.totalFullscreenAdsWatched = totalFullscreenAdsWatched;
        data.totalRewardedAdsWatched = totalRewardedAdsWatched;
        data.totalCoinsEarned = totalCoinsEarned;
        data.totalCoinsSpent = totalCoinsSpent;
        data.totalSecondsPlayed = totalSecondsPlayed;
        data.currentLevel = level;
        data.lastStartEventSentLevel = lastStartEventSentLevel;
        data.lastUpdateCall = lastUpdateCall;
        data.map = map;
        data.maxUnlockedMap = maxUnlockedMap;
        data.versionPlayed = GameServices.AppVersion;
        SaveSystem.SavePlayer(data);
    }

    private static bool ReadSetting(string key, Action<bool> writeDefault)
    {
        var prefs = GameServices.Prefs;
        if (prefs.HasKey(key)) return prefs.GetInt(key, 1) != 0;
        writeDefault(true);
        return true;
    }

    private static void WriteSetting(string key, bool value)
    {
        var prefs = GameServices.Prefs;
        prefs.SetInt(key, value ? 1 : 0);
        prefs.Save();
    }

    internal static void ResetForTests() => Instance = null;
}
