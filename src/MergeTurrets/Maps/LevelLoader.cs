using MergeTurrets.Analytics;
using System.Globalization;
using MergeTurrets.Board;
using MergeTurrets.Core;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.UI;
using MergeTurrets.Platform;
using PelkoGames;

namespace MergeTurrets.Maps;

/// <summary>
/// The map loader: reads the map list "Levels", builds the current map (cells, multiplier
/// obstacles, background and palette), shows the buttons to the previous map, to the next
/// unlocked map or the purchase of the next map, and carries out a map change behind the curtain:
/// 0.9 s after the sweep starts the balls are cleared, the board is reset and reloaded from the
/// new map's folder, a newly unlocked map is charged, and the map-changed event follows.
/// </summary>
public sealed class LevelLoader : Behaviour
{
    /// <summary>Seconds between the start of the sweep and the map change (the curtain covers the screen).</summary>
    public const float MapChangeDelay = 0.9f;

    public static LevelLoader? Instance { get; private set; }

    public Levels levels = new();

    // ---- set by the scene ----
    public GridHelper? gridHelper;
    /// <summary>Background colours, used in turn: map index modulo their count.</summary>
    public Color[] skyboxes = Array.Empty<Color>();
    /// <summary>The shared colours that change per map.</summary>
    public MapMaterial[] emmisionMaterials = Array.Empty<MapMaterial>();
    public MapColors mapColors = new();
    public ObjectTemplate? MultiplyObstacle;
    public GameObject? nextLevelCanBeOpened;
    public GameObject? nextLevelCantBeOpened;
    public GameObject? nextMapButton;
    public GameObject? previousMapButton;
    public Label? price1;
    public Label? price2;

    /// <summary>The next map's price for the current map.</summary>
    public double price;

    private EventManager? subscribedHub;
    private bool changingMap;
    private readonly List<GameObject> found = new();

    /// <summary>min(game manager's map, number of maps − 1); −1 for an empty list.</summary>
    public int mapIndex => Math.Min(GameManager.Instance?.map ?? 0, levels.Count - 1);

    /// <summary>The current map is played without a grid (free placement within the play-field bounds).</summary>
    public bool levelHasNoCells
    {
        get
        {
            int i = mapIndex;
            return i >= 0 && i < levels.Count && (levels.levels[i].cells is null || levels.levels[i].cells.Length == 0);
        }
    }

    /// <summary>A map change is under way (between the click and the new map).</summary>
    public bool IsChangingMap => changingMap;

    public Level? CurrentLevel => levels.At(mapIndex);

    protected override void Awake()
    {
        if (IsSecondOf(Instance))
        {
            Destroy(GameObject);
        }
        else
        {
            Instance = this;
            World.DontDestroyOnLoad(GameObject);
        }
        GetLevelsFromRemoteConfig();
    }

    protected override void Start()
    {
        if (Instance != this) return;
        LoadLevel();
        subscribedHub = EventManager.Instance;
        if (subscribedHub is not null) subscribedHub.OnMoneyChange += OnMoneyChange;
    }

    protected override void OnDestroy()
    {
        if (subscribedHub is not null) subscribedHub.OnMoneyChange -= OnMoneyChange;
        subscribedHub = null;
        if (Instance == this) Instance = null;
    }

    public void GetLevelsFromRemoteConfig()
    {
        int factor = RemoteConfigManager.GetInt(RemoteConfigKeys.NEXT_LEVEL_INFLATION, RemoteConfigDefaults.NEXT_LEVEL_INFLATION);
        levels = Levels.Parse(RemoteConfigManager.GetJsonString(RemoteConfigKeys.LEVELS), factor);
        if (levels.Count == 0) CrashReporter.Log("LevelLoader: no map list at all; the board stays empty");
    }

    /// <summary>Builds the current map.</summary>
    public void LoadLevel()
    {
        var level = CurrentLevel;
        if (level is null) { HandleLevelButtons(); return; }
        price = level.nextMapPrice;
        string text = " " + Utility.FormatBigNumbers(price);
        if (price1 is not null) price1.Text = text;
        if (price2 is not null) price2.Text = text;
        gridHelper?.LoadCells(level);
        ClearMultipliers();
        CreateMultipliers(level);
        HandleSkybox();
        HandleLevelButtons();
        ApplyColors();
        gridHelper?.ApplyPalette();
    }

    private void CreateMultipliers(Level level)
    {
        if (level.multipliers is null || MultiplyObstacle is null) return;
        foreach (var m in level.multipliers)
        {
            if (m is null) continue;
            var go = MultiplyObstacle.Instantiate(World, m.GetPosition());
            go.GetComponent<Balls.MultiplyObstacle>()?.Initialize(m);
        }
    }

    public void ClearMultipliers()
    {
        found.Clear();
        World.FindGameObjectsWithTag(Tag.MULTIPLIER, found);
        for (int i = 0; i < found.Count; i++) World.Destroy(found[i]);
        found.Clear();
    }

    /// <summary>The background of the map: the skyboxes repeat in turn and do not stop at the last map.</summary>
    public void HandleSkybox()
    {
        if (skyboxes.Length == 0) return;
        int map = Math.Max(0, GameManager.Instance?.map ?? 0);
        World.MainCamera.BackgroundColor = skyboxes[map % skyboxes.Length];
    }

    public Color GetAlbedoColor(int index) => ColorsOfMap()?.colors is { Length: > 0 } c ? c[Math.Clamp(index, 0, c.Length - 1)] : Color.White;

    public Color GetEmmisionColor(int index) => ColorsOfMap()?.colorsEmmision is { Length: > 0 } c ? c[Math.Clamp(index, 0, c.Length - 1)] : Color.White;

    private EmissionColors? ColorsOfMap()
    {
        var maps = mapColors.maps;
        if (maps.Length == 0) return null;
        return maps[Math.Clamp(mapIndex, 0, maps.Length - 1)];
    }

    private void ApplyColors()
    {
        if (mapColors.maps.Length == 0) return;
        for (int i = 0; i < emmisionMaterials.Length; i++)
        {
            emmisionMaterials[i].Albedo = GetAlbedoColor(i);
            emmisionMaterials[i].Emission = GetEmmisionColor(i);
        }
    }

    /// <summary>The map buttons: back, forward to an unlocked map, or the purchase of the next map in its two looks.</summary>
    public void HandleLevelButtons()
    {
        try
        {
            var game = GameManager.Instance;
            if (game is null) return;
            var level = levels.levels[mapIndex];
            bool more = level.nextMapPrice > 0 && game.map < levels.Count - 1;
            bool atTop = game.map >= game.maxUnlockedMap;
            previousMapButton?.SetActive(game.canGoToPreviousMap);
            bool canUnlock = CanUnlock();
            nextLevelCanBeOpened?.SetActive(more && atTop && canUnlock);
            nextLevelCantBeOpened?.SetActive(more && atTop && !canUnlock);
            nextMapButton?.SetActive(game.map < game.maxUnlockedMap);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or NullReferenceException or ArgumentException)
        {
            CrashReporter.Log("HandleLevelButtons exception caught mapIndex is " + mapIndex.ToString(CultureInfo.InvariantCulture));
            CrashReporter.Log("HandleLevelButtons exception caught levels.levels.length is " + levels.Count.ToString(CultureInfo.InvariantCulture));
            CrashReporter.Log(e.ToString());
        }
    }

    public bool CanUnlock() => (GameManager.Instance?.Coins ?? 0) >= price;

    public void OnMoneyChange() => HandleLevelButtons();

    /// <summary>The next map: free when it was reached before, bought with the current map's price when not.</summary>
    public void GoToNextLevel()
    {
        var game = GameManager.Instance;
        if (game is null || changingMap) return;
        if (game.map >= levels.Count - 1) return;
        bool buying = game.map >= game.maxUnlockedMap;
        if (buying && (price <= 0 || !CanUnlock())) return; // the unaffordable look leads nowhere
        changingMap = true;
        PelkoGames.UIManager.Instance?.ApplyTransition();
        Utility.Delay(this, MapChangeDelay, ChangeToNextMap);
    }

    private void ChangeToNextMap()
    {
        var game = GameManager.Instance;
        if (game is null) { changingMap = false; return; }
        double charged = price;
        bool buying = game.map >= game.maxUnlockedMap;
        if (buying && game.Coins < charged)
        {
            // The coins went elsewhere while the curtain was closing: no move, nothing charged.
            Log.Warning("Next map not bought: " + Utility.FormatBigNumbers(game.Coins) + " coins for a price of " + Utility.FormatBigNumbers(charged));
            changingMap = false;
            PelkoGames.UIManager.Instance?.ApplyReverseTransition();
            HandleLevelButtons();
            return;
        }
        game.GoToNextMap(newlyUnlocked =>
        {
            ResetBoard();
            if (newlyUnlocked)
            {
                game.Coins -= charged;
                SaveSystem.RequestSave(SaveReason.MapPurchase);
                Quorvex_Manager.Instance?.NextMapUnlocked(charged);
            }
            else
            {
                Quorvex_Manager.Instance?.GoToMap(game.map - 1, game.map);
            }
            LoadLevel();
            changingMap = false;
        });
    }

    /// <summary>The previous map, free; its board comes back from its folder.</summary>
    public void GoToPreviousLevel()
    {
        var game = GameManager.Instance;
        if (game is null || changingMap || !game.canGoToPreviousMap) return;
        changingMap = true;
        PelkoGames.UIManager.Instance?.ApplyReverseTransition();
        Utility.Delay(this, MapChangeDelay, ChangeToPreviousMap);
    }

    private void ChangeToPreviousMap()
    {
        var game = GameManager.Instance;
        if (game is null || game.map <= 0) { changingMap = false; return; }
        game.GoToPreviousMap(() =>
        {
            ResetBoard();
            Quorvex_Manager.Instance?.GoToMap(game.map + 1, game.map);
            LoadLevel();
            changingMap = false;
        });
    }

    private void ResetBoard()
    {
        ClearBalls();
        var turrets = TurretManager.Instance;
        turrets?.ResetForNewMap();
        turrets?.mergeArea?.ResetArea();
        gridHelper?.ResetCells();
    }

    /// <summary>Balls in the pipes and on the board go back to their pool; objects the pool did not hand out stay.</summary>
    public void ClearBalls()
    {
        var pooler = ObjectPooler.Instance;
        if (pooler is null) return;
        found.Clear();
        World.FindGameObjectsWithTag(Tag.BALL_INITIAL, found);
        for (int i = 0; i < found.Count; i++) pooler.DeSpawnObject(PooleableObject.Ball, found[i]);
        found.Clear();
        World.FindGameObjectsWithTag(Tag.BALL, found);
        for (int i = 0; i < found.Count; i++) pooler.DeSpawnObject(PooleableObject.Ball, found[i]);
        found.Clear();
    }

    internal static void ResetForTests() => Instance = null;
}
