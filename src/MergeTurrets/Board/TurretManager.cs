using MergeTurrets.Analytics;
using System.Numerics;
using MergeTurrets.Core;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Services;
using MergeTurrets.Maps;
using MergeTurrets.Platform;
using MergeTurrets.Progression;
using PelkoGames;

namespace MergeTurrets.Board;

/// <summary>
/// The single owner of the turrets of the current map: creates turret objects, sells new
/// turrets through the add-turret button (into the first free merge place), keeps the map's
/// board record, the recent ball incomes behind the income per second, the add-turret price and
/// level, and pays the other maps' income every 30 seconds.
/// </summary>
public sealed partial class TurretManager : Behaviour
{
    public const string TURRET_FILE = "TurretData.tur";
    public const string OLD_TURRET_FILE = "secondLevelTurretGoData";
    public const string RECENT_INCOMES_FILE = "recent_ball_incomes";
    public const string LAST_PRICE_FILE = "last_turret_price";
    public const string LEVEL_OF_ADD_GUN_TURRET_KEY = "LevelOfAddGunTurretKey";
    public const float OTHER_MAPS_INCOME_INTERVAL = 30f;
    public const string ADD_TURRET_TITLE = "新炮台";

    public static TurretManager? Instance { get; private set; }

    // ---- set by the scene ----
    public ObjectTemplate? turretTemplate;
    public MergeArea? mergeArea;
    public UpgradeButton? upgradeButton;
    public Transform? turretCreatePosition;
    public Vector3 pipeUpTurretCreatePos;

    // ---- records ----
    public TurretGoWrapped turretGoWrapped = new();
    public BallIncomesWithTime recentBallIncomes = new();
    public LastTurretPrice lastTurretPrice = new();
    public PriceData prices = new();
    public GunEconomyConfigs gunEconomyConfigs = new();
    public AddGunLevelCalculations addGunLevelCalculations = new();

    private int heldLevelOfAddGunTurret;
    private bool started;
    private readonly List<GameObject> scratchObjects = new();
    /// <summary>Turrets taken off the board, switched off, for the next one made.</summary>
    private readonly List<Turret> spareTurrets = new();
    private EventManager? subscribedHub;

    /// <summary>Turret levels of the catalogue ("TurretData"), read once per run.</summary>
    public static int LevelCount => levelCount ??= Math.Max(1, TurretDataInfoWrapper.Parse(RemoteConfigManager.GetJsonString(RemoteConfigKeys.TURRET_DATA)).Count);
    private static int? levelCount;

    /// <summary>The level the next add-turret purchase creates; 0 is always re-read from the preference store.</summary>
    public int levelOfAddGunTurret
    {
        get
        {
            if (heldLevelOfAddGunTurret == 0) heldLevelOfAddGunTurret = GameServices.Prefs.GetInt(LEVEL_OF_ADD_GUN_TURRET_KEY, 0);
            return heldLevelOfAddGunTurret;
        }
        set
        {
            if (value == heldLevelOfAddGunTurret) return;
            heldLevelOfAddGunTurret = value;
            GameServices.Prefs.SetInt(LEVEL_OF_ADD_GUN_TURRET_KEY, value);
            GameServices.Prefs.Save();
        }
    }

    private static GameManager? Game => GameManager.Instance;
    private static bool LevelHasNoCells => LevelLoader.Instance?.levelHasNoCells ?? false;
    private static int CurrentMap => GameManager.Instance?.map ?? 0;
    private static string MapFolder => GameManager.Instance?.mapString ?? GameManager.MapFolder(0);

    // ---- lifecycle ----

    protected override void Awake()
    {
        if (IsSecondOf(Instance))
        {
            // A reloaded scene brings new views: the registered manager takes them over.
            Instance.AdoptScene(this);
            Destroy(GameObject);
            return;
        }
        Instance = this;
        World.DontDestroyOnLoad(GameObject);
        // The price table before the board record: a map folder without its last price is priced
        // from the table, which must be there by then.
        LoadPrices();
        LoadTurretGoWrapped();
        if (turretCreatePosition is not null) turretCreatePosition.Position = pipeUpTurretCreatePos;
    }

    private void AdoptScene(TurretManager copy)
    {
        if (copy.mergeArea is not null) { mergeArea = copy.mergeArea; mergeArea.turretManager = this; }
        if (copy.upgradeButton is not null) upgradeButton = copy.upgradeButton;
        if (copy.turretTemplate is not null) turretTemplate = copy.turretTemplate;
        if (started) RefreshAddTurretButton();
    }

    protected override void Start()
    {
        started = true;
        CreateInitialTurrets();
        RefreshAddTurretButton();
        subscribedHub = EventManager.Instance;
        if (subscribedHub is not null) subscribedHub.OnMoneyChange += OnMoneyChange;
        OnMoneyChange();
        if (Game?.canGoBackToOldMaps ?? RemoteConfigDefaults.CAN_GO_BACK_TO_OLD_MAPS)
            Utility.InvokeRepeatingUnscaled(this, AddIncomeFromOtherMaps, OTHER_MAPS_INCOME_INTERVAL, OTHER_MAPS_INCOME_INTERVAL);
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        if (subscribedHub is not null) subscribedHub.OnMoneyChange -= OnMoneyChange;
        subscribedHub = null;
        Instance = null;
    }

    // ---- creating turrets ----

    /// <summary>A turret object of <paramref name="level"/> at <paramref name="pos"/>, initialised (growing in).</summary>
    public GameObject? CreateTurret(int level, Vector3 pos)
    {
        if (turretTemplate is null)
        {
            Log.Error("Turret manager has no turret template; no turret created");
            return null;
        }
        while (spareTurrets.Count > 0)
        {
            var spare = spareTurrets[^1];
            spareTurrets.RemoveAt(spareTurrets.Count - 1);
            if (spare.IsDestroyed || spare.GameObject.IsDestroying) continue; // went with its scene
            spare.Transform.Position = pos;
            spare.Reuse(level);
            spare.GameObject.SetActive(true);
            return spare.GameObject;
        }
        var go = World.Instantiate(turretTemplate, pos);
        go.GetComponent<Turret>()?.Initialize(level);
        return go;
    }

    /// <summary>
    /// A turret taken off the board (into a merge place, merged away): switched off, back to how
    /// it was made, and kept for the next <see cref="CreateTurret(int, Vector3)"/>. Anything else
    /// (not a turret, or one hung under another object) is destroyed.
    /// </summary>
    public void ReleaseTurret(GameObject go)
    {
        if (go.IsDestroyed || go.IsDestroying) return;
        var turret = go.GetComponent<Turret>();
        if (turret is null || go.Transform.Parent is not null || spareTurrets.Contains(turret))
        {
            if (turret is null || !spareTurrets.Contains(turret)) World.Destroy(go);
            return;
        }
        turret.ResetForReuse();
        go.SetActive(false);
        spareTurrets.Add(turret);
    }

    /// <summary>Turrets waiting switched off to be used again.</summary>
    public int SpareTurretCount => spareTurrets.Count;

    /// <summary>As <see cref="CreateTurret(int, Vector3)"/>, and the turret joins the board list (saved with the next change).</summary>
    public GameObject? CreateTurretForStart(int level, Vector3 pos)
    {
        var go = CreateTurret(level, pos);
        turretGoWrapped.turretGOs.Add(new TurretGO { level = level, pos = new Vec2D(pos), id = "0" });
        return go;
    }

    /// <summary>
    /// Puts a new turret of <paramref name="lvl"/> into the first free merge place and counts it.
    /// Returns false (and changes nothing) when no place is free.
    /// </summary>
    public bool CreateTurret(int lvl, bool byAddGunButton)
    {
        var place = mergeArea?.GetMergePlace();
        if (place is null)
        {
            if (mergeArea is not null) Log.Warning("No free merge place for a new turret of level " + lvl);
            return false;
        }
        turretGoWrapped.createdTurretCount++;
        turretGoWrapped.createdTurretCountFromLastMaxChange++;
        // Saved at once: a quit before the next drag must not forget the count (it prices the
        // next turret and keeps a returning player from getting the starting turrets again).
        SaveTurretGoWrapped();
        upgradeButton?.progress.IncreaseCurrentClick();
        if (byAddGunButton) levelOfAddGunTurret = Math.Clamp(addGunLevelCalculations.Next(GetHighest()), 0, LevelCount - 1);
        RefreshAddTurretButton();
        place.OnCreateTurret(Math.Clamp(lvl, 0, LevelCount - 1));
        HapticManager.Instance?.ActivateHaptic(HapticPreset.MediumImpact);
        return true;
    }

    /// <summary>On the first frame and after a map change: the board's own turrets, and two level 0 turrets for a new player.</summary>
    public void CreateInitialTurrets()
    {
        if (LevelHasNoCells)
        {
            var records = turretGoWrapped.turretGOs;
            for (int i = 0; i < records.Count; i++) CreateTurret(records[i].level, records[i].pos.GetVector3());
            return;
        }
        if (turretGoWrapped.createdTurretCount == 0 && CurrentMap == 0 && (mergeArea is null || !mergeArea.HoldsAnyTurret()))
        {
            CreateTurret(0, false);
            CreateTurret(0, false);
        }
    }

    // ---- the add-turret purchase ----

    /// <summary>The add-turret button's click: charges the price once and puts the turret into the first free place; nothing at all when it cannot.</summary>
    public void OnTurretButtonClicked()
    {
        if (!TutorialAllowsGunBuy) return;
        var game = Game;
        if (game is null || !CanCreateTurret()) return;
        double p = GetPrice();
        int levelBought = levelOfAddGunTurret;
        double before = game.Coins;
        game.Coins = before - p;
        if (p > 0 && !(game.Coins < before))
        {
            Log.Error("Add-turret purchase of " + p + " was not charged; no turret created");
            return;
        }
        Quorvex_Manager.Instance?.IncrementalChanged("add_turret", turretGoWrapped.createdTurretCount, p);
        TutorialManager.Instance?.OnGunBought();
        if (!CreateTurret(levelBought, true))
        {
            // A money handler filled the last place in between: the purchase is undone.
            Log.Error("Add-turret purchase found no free merge place after charging; refunded");
            game.Coins += p;
            return;
        }
        Statistics.StatisticsTracker.Instance?.TurretBought(levelBought);
    }

    /// <summary>Coins cover the price and a merge place is free.</summary>
    public bool CanCreateTurret()
    {
        var game = Game;
        if (game is null || !IsMergeAreaFree()) return false;
        return game.Coins >= GetPrice();
    }

    public bool CanCreateFreeTurret() => IsMergeAreaFree();

    public bool IsMergeAreaFree() => mergeArea is not null && mergeArea.CanAddTurret();

    /// <summary>The highest turret level on the board or in the merge places.</summary>
    public int GetHighest() => turretGoWrapped.maxTurretLevel;

    /// <summary>
    /// Refreshes the add-turret button's clickability (money changed, the merge places did, or the
    /// tutorial's step). While a tutorial step waits the button looks and acts switched off, without
    /// the video alternative.
    /// </summary>
    public void OnMoneyChange()
    {
        if (!started || upgradeButton is null) return;
        bool allowed = TutorialAllowsGunBuy;
        upgradeButton.UpdateClickability(allowed && CanCreateTurret(), allowed);
    }

    /// <summary>No tutorial in this scene, or it is over or at its buy step.</summary>
    private static bool TutorialAllowsGunBuy => TutorialManager.Instance is not { IsDestroyed: false } tutorial || tutorial.AllowsGunBuy;

    /// <summary>Title "新炮台", the next price and the level of the turret it adds.</summary>
    public void RefreshAddTurretButton()
    {
        if (upgradeButton is null) return;
        var price = new SpanText(stackalloc char[Utility.BigNumberMaxLength]);
        price.AppendMoney(GetPrice(), true);
        upgradeButton.UpdateVisual(ADD_TURRET_TITLE, price.Written, levelOfAddGunTurret);
    }

    // ---- after a drag ----

    /// <summary>A turret was merged into a merge place.</summary>
    public void OnMerge(int level)
    {
        TutorialManager.Instance?.OnTurretMerged();
        if (LevelHasNoCells) OnIngameTurretChange();
    }

    /// <summary>Rebuilds the board list from the turrets in the scene and saves it.</summary>
    public void OnIngameTurretChange()
    {
        turretGoWrapped ??= new TurretGoWrapped();
        RebuildBoardList();
        SaveTurretGoWrapped();
    }

    /// <summary>Rebuilds and saves the board list, raises the highest level, asks the one-more-gun offer, refreshes the button.</summary>
    public void TurretGOsChange()
    {
        RebuildBoardList();
        SetMaxTurretLevel();
        SaveTurretGoWrapped();
        CheckOneMorePrompt();
        OnMoneyChange();
    }

    private void RebuildBoardList()
    {
        var list = turretGoWrapped.turretGOs;
        list.Clear();
        scratchObjects.Clear();
        World.FindGameObjectsWithTag(Tag.TURRET, scratchObjects);
        for (int i = 0; i < scratchObjects.Count; i++)
        {
            var turret = scratchObjects[i].GetComponent<Turret>();
            if (turret is null) continue; // the cloner turret is not part of the board
            // A turret merged into another one shrinks away before it is destroyed: held fire and
            // still off the turret layer. It is gone already as far as the board is concerned.
            if (!turret.canShoot && scratchObjects[i].Layer == turret.draggedLayer && turret.draggedLayer != turret.turretLayer) continue;
            list.Add(new TurretGO { level = turret.Level, pos = new Vec2D(scratchObjects[i].Transform.Position), id = "a" });
        }
        scratchObjects.Clear();
    }

    /// <summary>The highest level of the board list and the merge places; a rise (but not from 0) restarts the count since the last rise.</summary>
    public void SetMaxTurretLevel()
    {
        int a = 0;
        var list = turretGoWrapped.turretGOs;
        for (int i = 0; i < list.Count; i++) a = Math.Max(a, list[i].level);
        int b = Math.Max(0, mergeArea?.HighestHeldLevel() ?? 0);
        int old = turretGoWrapped.maxTurretLevel;
        int now = Math.Max(a, b);
        turretGoWrapped.maxTurretLevel = now;
        if (now > old) SaveSystem.RequestSave(SaveReason.NewHighestLevel); // a level never reached before is never lost
        if (old == 0) return;
        if (now > old)
        {
            turretGoWrapped.createdTurretCountFromLastMaxChange = 0;
            Quorvex_Manager.Instance?.QuorvexMaxTurretLevelEvent(now);
        }
    }

    /// <summary>With exactly one turret of the highest level above "AddTurretPopupFirstLevel", the one-more-gun offer for the level below.</summary>
    public bool CheckOneMorePrompt()
    {
        int h = GetHighest();
        int n = 0;
        var list = turretGoWrapped.turretGOs;
        for (int i = 0; i < list.Count; i++) if (list[i].level == h) n++;
        int first = RemoteConfigManager.GetInt(RemoteConfigKeys.ADD_TURRET_POPUP_FIRST_LEVEL, RemoteConfigDefaults.ADD_TURRET_POPUP_FIRST_LEVEL);
        if (n != 1 || h <= first) return false;
        bool showed = Monetization.OneMorePromptsManager.Instance?.OnOneMoreGun(h - 1) ?? false;
        return showed && IsMergeAreaFree();
    }

    // ---- map change ----

    /// <summary>The player moved to another map (its index is already set): the new map's board, price and places.</summary>
    public void ResetForNewMap()
    {
        scratchObjects.Clear();
        World.FindGameObjectsWithTag(Tag.TURRET, scratchObjects);
        for (int i = 0; i < scratchObjects.Count; i++) World.Destroy(scratchObjects[i]);
        scratchObjects.Clear();
        // A fresh record: the old map's one may still be waiting in the save cache as it stands.
        recentBallIncomes = new BallIncomesWithTime();
        LoadTurretGoWrapped();
        // The places must show the new map before deciding on the starting turrets.
        mergeArea?.ResetArea();
        CreateInitialTurrets();
        // The price is this map's (its purchase count); the level offered goes with it: level 0
        // before the map's first purchase, else the level a purchase on this board most likely gives.
        levelOfAddGunTurret = NoPurchaseOnThisMap() ? 0 : Math.Clamp(addGunLevelCalculations.Typical(GetHighest()), 0, LevelCount - 1);
        RefreshAddTurretButton();
        OnMoneyChange();
    }

    /// <summary>Only the starting turrets (two, on the first map) have been made here.</summary>
    private bool NoPurchaseOnThisMap() => turretGoWrapped.createdTurretCount <= (CurrentMap == 0 ? 2 : 0);

    internal static void ResetForTests()
    {
        Instance = null;
        levelCount = null;
    }
}
