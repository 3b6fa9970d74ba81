using MergeTurrets.Core;
using MergeTurrets.Engine.Services;
using MergeTurrets.Maps;
using MergeTurrets.Platform;
using PelkoGames;

namespace MergeTurrets.Board;

// The per-map board record, the last price and the economy tables.
public sealed partial class TurretManager
{
    /// <summary>Reads the current map's board record (taking over the old one once) and its last price.</summary>
    public void LoadTurretGoWrapped()
    {
        string folder = MapFolder;
        var record = SaveSystem.LoadData<TurretGoWrapped>(TURRET_FILE, folder);

        var old = SaveSystem.LoadData<TurretGoWrapped>(OLD_TURRET_FILE);
        if (old is not null)
        {
            if (CurrentMap == 1)
            {
                var kept = new List<TurretGO>();
                if (old.turretGOs is not null)
                    foreach (var t in old.turretGOs)
                        if (t?.pos is not null && t.pos.x != 0 && t.pos.y != 0) kept.Add(t);
                old.turretGOs = kept;
                record = old;
                Log.Info("Old board record taken over for map 1 with " + kept.Count + " turrets");
            }
            SaveSystem.DeleteBinary(OLD_TURRET_FILE);
        }

        turretsPastCatalogue.Clear();
        highestLevelPastCatalogue = -1;
        if (record is not null)
        {
            if (record.maxTurretLevel >= LevelCount) highestLevelPastCatalogue = record.maxTurretLevel;
            turretGoWrapped = Sanitize(record, folder, turretsPastCatalogue);
            SaveTurretGoWrapped();
        }
        else
        {
            turretGoWrapped = new TurretGoWrapped();
        }

        var last = SaveSystem.LoadDataJson<LastTurretPrice>(LAST_PRICE_FILE, folder);
        if (last is not null && !(double.IsFinite(last.value) && last.value >= 0))
        {
            Log.Error("Last turret price of " + folder + " was " + last.value + "; priced again from the table");
            last = null;
        }
        if (last is null) InitializeLastTurretFromConfig();
        else lastTurretPrice = last;
    }

    /// <summary>
    /// What of a board record read from a file can be used: turrets of levels the catalogue has,
    /// at real positions, one per position; counts not below 0; the highest level within the
    /// catalogue. Everything else is logged and left out. Turrets above a catalogue shorter than
    /// the one they were made with go to <paramref name="pastCatalogue"/> when it is given.
    /// </summary>
    internal static TurretGoWrapped Sanitize(TurretGoWrapped record, string where, List<TurretGO>? pastCatalogue = null)
    {
        int levels = LevelCount;
        var clean = new TurretGoWrapped
        {
            createdTurretCount = Math.Max(0, record.createdTurretCount),
            createdTurretCountFromLastMaxChange = Math.Max(0, record.createdTurretCountFromLastMaxChange),
            maxTurretLevel = Math.Clamp(record.maxTurretLevel, 0, levels - 1),
        };
        if (clean.createdTurretCount != record.createdTurretCount || clean.createdTurretCountFromLastMaxChange != record.createdTurretCountFromLastMaxChange)
            Log.Error("Board record " + where + " held negative counts; taken as 0");
        if (clean.maxTurretLevel != record.maxTurretLevel)
            Log.Error("Board record " + where + " held highest level " + record.maxTurretLevel + "; taken as " + clean.maxTurretLevel);

        if (record.turretGOs is null) return clean;
        for (int i = 0; i < record.turretGOs.Count; i++)
        {
            var t = record.turretGOs[i];
            if (t is null || t.pos is null || !float.IsFinite(t.pos.x) || !float.IsFinite(t.pos.y))
            {
                Log.Error("Board record " + where + ": turret " + i + " has no usable position; left out");
                continue;
            }
            if (t.level < 0)
            {
                Log.Error("Board record " + where + ": turret " + i + " has level " + t.level + "; left out");
                continue;
            }
            if (t.level >= levels)
            {
                Log.Error("Board record " + where + ": turret " + i + " has level " + t.level + ", past the " + levels + " levels; left off the board"
                    + (pastCatalogue is null ? "" : ", kept in the record"));
                pastCatalogue?.Add(t);
                continue;
            }
            bool duplicate = false;
            for (int j = 0; j < clean.turretGOs.Count; j++)
                if (clean.turretGOs[j].pos.x == t.pos.x && clean.turretGOs[j].pos.y == t.pos.y) { duplicate = true; break; }
            if (duplicate)
            {
                Log.Error("Board record " + where + ": turret " + i + " stands where another one does; left out");
                continue;
            }
            t.id ??= "a";
            clean.turretGOs.Add(t);
            clean.maxTurretLevel = Math.Max(clean.maxTurretLevel, t.level);
        }
        return clean;
    }

    public void SaveTurretGoWrapped() => SaveSystem.SaveDataLater(RecordToSave(), TURRET_FILE, MapFolder);

    // A remote catalogue shorter than the one a saved turret was made with (a longer one had been
    // accepted once): the board plays without that turret, but the record keeps it, so it is
    // back when the longer catalogue returns.
    private readonly List<TurretGO> turretsPastCatalogue = new();
    private int highestLevelPastCatalogue = -1;

    /// <summary>
    /// The board record as it goes to the file: the board's own, or, while turrets past the
    /// catalogue are held, a new copy with them and their highest level (made at each save: every
    /// change of the board saves; a new one, as a copy still waiting to be written belongs to its map).
    /// </summary>
    private TurretGoWrapped RecordToSave()
    {
        if (turretsPastCatalogue.Count == 0 && highestLevelPastCatalogue <= turretGoWrapped.maxTurretLevel) return turretGoWrapped;
        var saved = new TurretGoWrapped
        {
            createdTurretCount = turretGoWrapped.createdTurretCount,
            createdTurretCountFromLastMaxChange = turretGoWrapped.createdTurretCountFromLastMaxChange,
            maxTurretLevel = Math.Max(turretGoWrapped.maxTurretLevel, highestLevelPastCatalogue),
            turretGOs = new List<TurretGO>(turretGoWrapped.turretGOs),
        };
        for (int i = 0; i < turretsPastCatalogue.Count; i++)
        {
            saved.turretGOs.Add(turretsPastCatalogue[i]);
            saved.maxTurretLevel = Math.Max(saved.maxTurretLevel, turretsPastCatalogue[i].level);
        }
        return saved;
    }

    private void SaveLastTurretPrice() => SaveSystem.SaveDataJson(lastTurretPrice, LAST_PRICE_FILE, MapFolder);

    /// <summary>The economy tables, once per run, and the current map's recent incomes.</summary>
    private void LoadPrices()
    {
        gunEconomyConfigs = GunEconomyConfigs.Parse(RemoteConfigManager.GetJsonString(RemoteConfigKeys.GUN_ECONOMY_CONFIG));
        // The built-in table first: a remote text that does not read as a table keeps it, so a
        // broken remote value never makes turrets free.
        prices = PriceData.Parse(BuiltInResources.GetText(RemoteConfigKeys.PRICE_DATA_ADD_GUN), RemoteConfigKeys.PRICE_DATA_ADD_GUN);
        prices.GetRemoteData(RemoteConfigManager.GetJsonString(RemoteConfigKeys.PRICE_DATA_ADD_GUN), RemoteConfigKeys.PRICE_DATA_ADD_GUN);
        recentBallIncomes = SaveSystem.LoadDataJson<BallIncomesWithTime>(RECENT_INCOMES_FILE, MapFolder) ?? new BallIncomesWithTime();
        recentBallIncomes.incomes ??= new List<BallIncomeWithTime>();
        mapIncomePerSeconds = MapIncomePerSeconds.Load();
        addGunLevelCalculations = AddGunLevelCalculations.InitializeFromConfig(RemoteConfigManager.GetJsonString(RemoteConfigKeys.ADD_GUN_LEVEL_CALCULATION));
    }

    /// <summary>The first price of a map with no saved price: the table entry for the created count.</summary>
    public void InitializeLastTurretFromConfig()
    {
        lastTurretPrice = GunEconomy.InitialPrice(turretGoWrapped.createdTurretCount, prices, InflationOnMaxMap);
        SaveLastTurretPrice();
    }

    private static int InflationOnMaxMap => GameManager.Instance?.inflationOnMaxMap ?? 1;
}
