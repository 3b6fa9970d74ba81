using System.Globalization;
using MergeTurrets.Core;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.UI;
using MergeTurrets.Monetization;
using MergeTurrets.Progression;
using MergeTurrets.UI;
using PelkoGames;

namespace MergeTurrets.Board;

/// <summary>
/// The button beside the merge area that offers a free turret of a random level for a rewarded
/// video. The offer changes every "RandomTurretWaitTime" seconds (a ring counts down to it),
/// never to the level offered just before, and calls for attention when it is high and close to
/// the best turret. It can be clicked only with a free merge place and a video ready. A turret
/// whose video ended after the places filled goes onto a free cell, or waits for the next free
/// place; it is never lost and never given twice.
/// </summary>
public sealed class RandomTurretButton : Behaviour
{
    public const string RewardIdPrefix = "random_turret_";
    public const string LevelPrefix = "等级<size=150%>";
    /// <summary>Preference key of a turret watched for but not yet given (−1: none); it survives a restart.</summary>
    public const string OwedLevelKey = "RandomTurretOwedLevel";

    // ---- set in the scene ----
    public GameObject? rwLoaded;
    public GameObject? rwUnloaded;
    public Image? timerImage;
    public Image? turretIcon;
    public Label? levelText;
    public Icons icons = new();
    public TurretManager? turretManager;
    public Button? button;
    public AttentionPulse? attentionAnimation;

    // ---- state ----
    public float timer = float.MaxValue;
    public float waitTimeBeforeNextReward = 30f;
    public int turretLevel;
    public WeightedRandom weightedRandom = new(null);

    /// <summary>A turret whose video was watched but that found no place yet; −1 when none (stored at once).</summary>
    public int owedLevel
    {
        get => owed;
        set
        {
            if (owed == value) return;
            owed = value;
            Platform.GameServices.Prefs.SetInt(OwedLevelKey, value);
            Platform.GameServices.Prefs.Save();
        }
    }
    private int owed = -1;

    private EventManager? subscribedHub;
    private EventManager.MapChangedEvent? mapChangedHandler;
    private AdManager? subscribedAds;

    private TurretManager? Manager => turretManager is { IsDestroyed: false } m ? m : TurretManager.Instance;

    public IUIDrawable? GetSprite => icons.GetIcon(GameManager.Instance?.map ?? 0, turretLevel);

    /// <summary>The reward id of the offer shown now: the prefix and the 0-based level.</summary>
    public string RewardId => RewardIdPrefix + turretLevel.ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        owed = Platform.GameServices.Prefs.GetInt(OwedLevelKey, -1);
        mapChangedHandler = ResetTurretToMinLevelForMap;
        if (button is not null) button.onClick += OnButtonClicked;
    }

    protected override void Start()
    {
        subscribedHub = EventManager.Instance;
        if (subscribedHub is not null) subscribedHub.OnMapChanged += mapChangedHandler;
        subscribedAds = AdManager.Instance;
        if (subscribedAds is not null) subscribedAds.OnRewardedLoadEvent += UpdateRwLoading;
        var chances = ConfigJson.TryParse<DoubleWrapper>(RemoteConfigManager.GetJsonString(RemoteConfigKeys.RANDOM_TURRET_CHANCE_LIST), RemoteConfigKeys.RANDOM_TURRET_CHANCE_LIST);
        weightedRandom = new WeightedRandom(chances?.data);
        UpdateRwLoading();
        waitTimeBeforeNextReward = RemoteConfigManager.GetFloat(RemoteConfigKeys.RANDOM_TURRET_WAIT_TIME, RemoteConfigDefaults.RANDOM_TURRET_WAIT_TIME);
        if (!(waitTimeBeforeNextReward > 0f)) waitTimeBeforeNextReward = RemoteConfigDefaults.RANDOM_TURRET_WAIT_TIME;
    }

    protected override void OnDestroy()
    {
        if (subscribedHub is not null) subscribedHub.OnMapChanged -= mapChangedHandler;
        subscribedHub = null;
        if (subscribedAds is not null) subscribedAds.OnRewardedLoadEvent -= UpdateRwLoading;
        subscribedAds = null;
    }

    protected override void Update()
    {
        if (timer >= waitTimeBeforeNextReward) Reset();
        timer += Time.DeltaTime;
        if (timerImage is not null) timerImage.FillAmount = 1f - timer / waitTimeBeforeNextReward;
    }

    /// <summary>The merge area changed: clickable with a free place; a turret still owed takes it.</summary>
    public void UpdateInteractable(bool isMergeAreaFree)
    {
        if (isMergeAreaFree && owedLevel >= 0) DeliverOwed();
        if (button is not null) button.Interactable = isMergeAreaFree;
    }

    /// <summary>The video face when a rewarded video is ready, the loading face when not.</summary>
    public void UpdateRwLoading()
    {
        bool ready = IsRewardedReady();
        if (rwLoaded is not null && rwLoaded.ActiveSelf != ready) rwLoaded.SetActive(ready);
        if (rwUnloaded is not null && rwUnloaded.ActiveSelf == ready) rwUnloaded.SetActive(!ready);
    }

    public void ResetTurretToMinLevelForMap(int map) => Reset();

    /// <summary>A new offer below the best turret, never the one just shown; the ring starts again.</summary>
    public void Reset()
    {
        int h = Manager?.GetHighest() ?? 0;
        turretLevel = Math.Min(h, weightedRandom.Next(h - 1, turretLevel));
        if (turretLevel >= 4 && h - turretLevel <= 2)
        {
            attentionAnimation?.Restart();
            attentionAnimation?.Play();
        }
        else
        {
            attentionAnimation?.Pause();
            Transform.LocalScale = System.Numerics.Vector3.One;
        }
        if (turretIcon is not null) turretIcon.Drawable = GetSprite;
        if (levelText is not null)
        {
            var text = new SpanText(stackalloc char[LevelPrefix.Length + 11]);
            text.Append(LevelPrefix);
            text.Append(turretLevel + 1);
            levelText.SetText(text.Written);
        }
        timer = 0f;
    }

    public void OnButtonClicked()
    {
        var manager = Manager;
        if (manager is null || !IsRewardedReady() || !manager.IsMergeAreaFree()) return;
        AdManager.Instance?.ShowRewardedVideo(new Reward(RewardId, Grant));
    }

    /// <summary>The video was watched: the offer shown now, into a free place (or owed until there is one).</summary>
    private void Grant()
    {
        var manager = Manager;
        int level = turretLevel;
        if (manager is not null && manager.DeliverGift(level))
        {
            Log.Info("Random turret of level " + (level + 1) + " given");
            Reset();
            return;
        }
        Log.Warning("Random turret of level " + level + " waits for a free place");
        owedLevel = level;
        Reset();
    }

    private void DeliverOwed()
    {
        var manager = Manager;
        if (manager is null) return;
        int level = owedLevel;
        owedLevel = -1;
        if (!manager.DeliverGift(level)) owedLevel = level;
    }

    private static bool IsRewardedReady() => AdManager.Instance?.isRewardedAvailable ?? false;
}
