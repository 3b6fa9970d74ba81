using MergeTurrets.Board;
using MergeTurrets.Core;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.UI;
using PelkoGames;

namespace MergeTurrets.Monetization;

/// <summary>
/// The one-more-gun offer: when the board has exactly one turret of the highest level, another
/// turret for a rewarded video, offered once per level and map in the reward popup. Declined,
/// or with no video or no free place, it stays as a permanent button with the turret's icon and
/// level until taken. A video that ends after the places filled puts the turret on a free cell;
/// with none free the button stays and its next tap gives the turret without another video.
/// </summary>
public sealed class OneMorePromptsManager : Behaviour
{
    public const string ONE_MORE_GUN_FILENAME = "OneMoreGun";
    public const string one_more_gun = "one_more_gun";

    public static OneMorePromptsManager? Instance { get; private set; }

    public const string DeclineText = "不用了";

    // ---- set in the scene ----
    /// <summary>The popup's content; its icon becomes the offered turret's.</summary>
    public PopUpInfo oneMoreGunInfo = new();
    public PermaButtonHelper? oneMoreGunPermaButton;
    public Icons icons = new();
    public TurretManager? turretManager;

    // ---- state ----
    public PopUpShown popUpShownOneMoreGun = new();
    public int lastGunLevel;
    /// <summary>Preference key (with the map folder) of the level watched for whose turret found no place yet.</summary>
    public const string OwedKeyPrefix = "OneMoreGunOwed_";

    /// <summary>The video for <see cref="lastGunLevel"/> was watched but the turret found no place yet (stored per map at once).</summary>
    public bool owedForLastLevel
    {
        get => owed;
        set
        {
            owed = value;
            Platform.GameServices.Prefs.SetInt(OwedKeyPrefix + MapFolder, value ? lastGunLevel : -1);
            Platform.GameServices.Prefs.Save();
        }
    }
    private bool owed;

    private EventManager? subscribedHub;
    private EventManager.MapChangedEvent? resetHandler;

    private TurretManager? Manager => turretManager is { IsDestroyed: false } m ? m : TurretManager.Instance;
    private static string MapFolder => GameManager.Instance?.mapString ?? GameManager.MapFolder(0);

    protected override void Awake()
    {
        if (IsSecondOf(Instance))
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        resetHandler = Reset;
    }

    protected override void Start()
    {
        if (Instance != this) return;
        Load();
        CheckPending();
        subscribedHub = EventManager.Instance;
        if (subscribedHub is not null) subscribedHub.OnMapChanged += resetHandler;
    }

    protected override void OnDestroy()
    {
        if (subscribedHub is not null) subscribedHub.OnMapChanged -= resetHandler;
        subscribedHub = null;
        if (Instance == this) Instance = null;
    }

    /// <summary>The offer for <paramref name="gunLevel"/>, once per level and map; true when it opened the popup.</summary>
    public bool OnOneMoreGun(int gunLevel)
    {
        if (popUpShownOneMoreGun.isShownList.Contains(gunLevel)) return false;
        popUpShownOneMoreGun.isShownList.Add(gunLevel);
        Save();
        // A turret already watched for comes first: the merge that led here freed a place for it.
        if (owed && lastGunLevel != gunLevel && Manager is { } manager && manager.DeliverGift(lastGunLevel)) Accept(lastGunLevel);
        if (owed && lastGunLevel != gunLevel)
        {
            // Still no place: the one already paid for keeps the button; the new offer is marked shown.
            Log.Warning("One more gun of level " + (gunLevel + 1) + " not offered: the one of level " + (lastGunLevel + 1) + " still waits for a place");
            return false;
        }
        lastGunLevel = gunLevel;
        return OpenOffer();
    }

    /// <summary>The popup's claim and the permanent button's tap.</summary>
    public void OneMoreGunPermaButton()
    {
        var manager = Manager;
        if (owedForLastLevel)
        {
            // Already paid for with a video: only a place is missing.
            if (manager is not null && manager.DeliverGift(lastGunLevel)) Accept(lastGunLevel);
            else ShowPermaButton(lastGunLevel);
            return;
        }
        if (!IsRewardedReady() || manager is null || !manager.IsMergeAreaFree())
        {
            ShowPermaButton(lastGunLevel);
            return;
        }
        int level = lastGunLevel;
        AdManager.Instance?.ShowRewardedVideo(new Reward(one_more_gun, () => Grant(level)));
    }

    /// <summary>The popup's decline: the permanent button for <paramref name="gunLevel"/>.</summary>
    public void OnMoreGunNotAccepted(int gunLevel) => ShowPermaButton(gunLevel);

    public IUIDrawable? GetGunSprite(int index) => icons.GetIcon(GameManager.Instance?.map ?? 0, index);

    /// <summary>The map changed: its own record and pending offer.</summary>
    public void Reset(int map)
    {
        oneMoreGunPermaButton?.GameObject.SetActive(false);
        owed = false;
        Load();
        CheckPending();
    }

    /// <summary>Whether the permanent button is on the screen.</summary>
    public bool PermaButtonShown => oneMoreGunPermaButton is { GameObject.ActiveSelf: true };

    private void Grant(int level)
    {
        var manager = Manager;
        if (manager is not null && manager.DeliverGift(level))
        {
            Accept(level);
            return;
        }
        Log.Warning("One more gun of level " + level + ": no free place after the video; the offer stays");
        lastGunLevel = level;
        owedForLastLevel = true;
        ShowPermaButton(level);
    }

    private void Accept(int level)
    {
        Log.Info("One more gun of level " + (level + 1) + " given");
        owedForLastLevel = false;
        oneMoreGunPermaButton?.GameObject.SetActive(false);
        if (!popUpShownOneMoreGun.isAcceptedList.Contains(level)) popUpShownOneMoreGun.isAcceptedList.Add(level);
        Save();
    }

    private void ShowPermaButton(int gunLevel)
    {
        if (oneMoreGunPermaButton is null) return;
        oneMoreGunPermaButton.UpdateIcon(GetGunSprite(gunLevel), gunLevel);
        oneMoreGunPermaButton.GameObject.SetActive(true);
    }

    private void Load()
    {
        var saved = SaveSystem.LoadData<PopUpShown>(ONE_MORE_GUN_FILENAME, MapFolder);
        popUpShownOneMoreGun = new PopUpShown
        {
            isShownList = saved?.isShownList is { } shown ? new List<int>(shown) : new List<int>(),
            isAcceptedList = saved?.isAcceptedList is { } accepted ? new List<int>(accepted) : new List<int>(),
        };
    }

    private void Save() => SaveSystem.SaveData(popUpShownOneMoreGun, ONE_MORE_GUN_FILENAME, MapFolder);

    private void CheckPending()
    {
        var shown = popUpShownOneMoreGun.isShownList;
        if (shown.Count == 0) return;
        int g = shown.Max();
        if (popUpShownOneMoreGun.isAcceptedList.Contains(g)) return;
        lastGunLevel = g;
        owed = Platform.GameServices.Prefs.GetInt(OwedKeyPrefix + MapFolder, -1) == g;
        ShowPermaButton(g);
    }

    private bool OpenOffer()
    {
        oneMoreGunInfo.iconSprite = GetGunSprite(lastGunLevel);
        var ui = UIManager.Instance;
        if (ui is null)
        {
            ShowPermaButton(lastGunLevel);
            return false;
        }
        // Refused while another popup or the level-up screen is open: the decline runs at once.
        bool opens = !ui.isPopUpOpen && !ui.isSkillOpen;
        ui.OpenPopup(oneMoreGunInfo, OneMoreGunPermaButton, () => OnMoreGunNotAccepted(lastGunLevel), one_more_gun, 1f, lastGunLevel, DeclineText);
        return opens;
    }

    private static bool IsRewardedReady() => AdManager.Instance?.isRewardedAvailable ?? false;

    internal static void ResetForTests() => Instance = null;
}
