using System.Numerics;
using MergeTurrets.Core;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Services;
using MergeTurrets.Maps;
using PelkoGames;

namespace MergeTurrets.Board;

/// <summary>
/// Builds the cells of a map and keeps their price labels and affordability up to date: every
/// locked coin cell shows the price of the next cell, which rises with each cell bought, and the
/// labels follow every change of the coins.
/// </summary>
public sealed partial class GridHelper : Behaviour
{
    public static GridHelper? Instance { get; private set; }

    // ---- set by the scene ----
    public ObjectTemplate? cellTemplate;
    public Transform? gridParent;
    /// <summary>"CellPrices"; the scene's value stays when the key yields no record.</summary>
    public PriceData cellPrices = new();

    // ---- state ----
    public readonly List<Cell> cells = new();

    private EventManager? subscribedHub;
    private Monetization.AdManager? subscribedAds;
    private Monetization.AdManager.RewardedLoaded? adsChanged;
    private bool refreshing;

    protected override void Awake()
    {
        if (Instance is null || Instance.IsDestroyed) Instance = this;
        cellPrices.GetRemoteData(RemoteConfigManager.GetJsonString(RemoteConfigKeys.CELL_PRICES), RemoteConfigKeys.CELL_PRICES);
        subscribedHub = EventManager.Instance;
        if (subscribedHub is not null) subscribedHub.OnMoneyChange += UpdateAvailability;
        // The rewarded cells show whether a video is ready: they follow its availability.
        adsChanged = UpdateAvailability;
        subscribedAds = Monetization.AdManager.Instance;
        if (subscribedAds is not null) subscribedAds.OnRewardedLoadEvent += adsChanged;
        UpdateAvailability();
    }

    protected override void OnDestroy()
    {
        if (subscribedHub is not null) subscribedHub.OnMoneyChange -= UpdateAvailability;
        subscribedHub = null;
        if (subscribedAds is not null) subscribedAds.OnRewardedLoadEvent -= adsChanged;
        subscribedAds = null;
        if (Instance == this) Instance = null;
    }

    /// <summary>Builds the board of a map: the old cells go, one cell per record of the level.</summary>
    public void LoadCells(Level level)
    {
        for (int i = 0; i < cells.Count; i++)
            if (!cells[i].IsDestroyed) World.Destroy(cells[i].GameObject);
        cells.Clear();
        if (cellTemplate is null)
        {
            Log.Error("GridHelper has no cell template; the map is built without cells");
            return;
        }
        var defs = level.cells ?? Array.Empty<CellData>();
        refreshing = true; // one refresh at the end instead of one per cell
        try
        {
            for (int i = 0; i < defs.Length; i++)
            {
                var def = defs[i];
                var go = cellTemplate.Instantiate(World, new Vector3(def.posX, def.posY, 0f), 0f, gridParent);
                var cell = go.GetComponent<Cell>();
                if (cell is null)
                {
                    Log.Error("The cell template has no Cell; " + def.name + " is left out");
                    World.Destroy(go);
                    continue;
                }
                cell.gridHelper = this;
                cell.data = def;
                cells.Add(cell);
                cell.Initialize();
                if (i == 1 && PelkoGames.TutorialManager.Instance is { } tutorial) tutorial.placePosition = go;
            }
        }
        finally
        {
            refreshing = false;
        }
        ReportStraySavedCells(defs);
        UpdateAvailability();
    }

    /// <summary>Removes every cell's turret object before a map change; the records stay.</summary>
    public void ResetCells()
    {
        for (int i = 0; i < cells.Count; i++) cells[i].RemoveTurret();
    }

    /// <summary>The price of the next coin cell: the table at the number of unlocked coin cells, × the map's inflation.</summary>
    public double GetPrice()
    {
        int k = 0;
        for (int i = 0; i < cells.Count; i++)
        {
            var d = cells[i].data;
            if (d.isUnlocked && !d.isFree) k++;
        }
        return GetCellPrice(k);
    }

    public double GetCellPrice(int index) => cellPrices.GetPrice(index, GameManager.Instance?.inflation ?? 1);

    /// <summary>Every cell: affordability against the coins, then the price.</summary>
    public void UpdateAvailability()
    {
        if (refreshing || cells.Count == 0) return;
        double coins = GameManager.Instance?.Coins ?? 0;
        double p = GetPrice();
        for (int i = 0; i < cells.Count; i++)
        {
            cells[i].HandleAffordability(coins, p);
            cells[i].SetPrice(p);
        }
    }

    public void OnCellUnlocked() => UpdateAvailability();

    /// <summary>The current map's cell of a world point, if any (the drag's cell pick without physics).</summary>
    public Cell? CellAt(Vector2 point, float halfSize)
    {
        for (int i = 0; i < cells.Count; i++)
        {
            var p = cells[i].Position;
            if (MathF.Abs(point.X - p.X) <= halfSize && MathF.Abs(point.Y - p.Y) <= halfSize) return cells[i];
        }
        return null;
    }

    /// <summary>Cells are lined up again with the map's colours (the loader calls it after painting a map).</summary>
    public void ApplyPalette()
    {
        for (int i = 0; i < cells.Count; i++) cells[i].look?.ApplyPalette();
    }

    /// <summary>A saved cell record in this map's folder that the map does not define is logged and left on disk.</summary>
    private static void ReportStraySavedCells(CellData[] defs)
    {
        var game = GameManager.Instance;
        if (game is null) return;
        foreach (string name in SavedCellNames(game.mapString))
        {
            bool known = false;
            for (int i = 0; i < defs.Length && !known; i++) known = string.Equals(defs[i].name, name, StringComparison.Ordinal);
            if (!known) Log.Warning(game.mapString + "/" + name + ".json: a saved cell that this map does not have; left alone");
        }
    }

    private static List<string> SavedCellNames(string mapFolder)
    {
        var names = new List<string>();
        string folder = SaveSystem.Path(mapFolder, "");
        string prefix = folder;
        foreach (string key in SaveSystem.cache.Keys)
            if (key.StartsWith(prefix, StringComparison.Ordinal)) AddCellName(names, key.Substring(prefix.Length));
        try
        {
            if (Directory.Exists(folder))
                foreach (string file in Directory.EnumerateFiles(folder, CellData.NamePrefix + "*.json"))
                    AddCellName(names, Path.GetFileName(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not list " + folder + ": " + e.Message);
        }
        return names;
    }

    private static void AddCellName(List<string> names, string file)
    {
        if (!file.StartsWith(CellData.NamePrefix, StringComparison.Ordinal) || !file.EndsWith(".json", StringComparison.Ordinal) || file.Contains('/')) return;
        string name = file.Substring(0, file.Length - 5);
        if (!names.Contains(name)) names.Add(name);
    }

    internal static void ResetForTests() => Instance = null;
}
