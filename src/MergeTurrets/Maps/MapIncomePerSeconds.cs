using PelkoGames;

namespace MergeTurrets.Maps;

/// <summary>One map's last measured income per second.</summary>
[Serializable]
public class IncomePerSecond
{
    public int map;
    public double incomePerSecond;
}

/// <summary>
/// The income per second of every map visited, saved as the binary record "map_income_seconds"
/// (no map folder). The turret manager writes the current map's figure whenever it measures it
/// and pays the other maps' figures every 30 seconds.
/// </summary>
[Serializable]
public class MapIncomePerSeconds
{
    public const string mapIncomePerSecondsFile = "map_income_seconds";

    public IncomePerSecond[] data = Array.Empty<IncomePerSecond>();

    /// <summary>The stored record, or a new empty one.</summary>
    public static MapIncomePerSeconds Load()
    {
        var loaded = SaveSystem.LoadData<MapIncomePerSeconds>(mapIncomePerSecondsFile);
        if (loaded is null) return new MapIncomePerSeconds();
        loaded.data = loaded.data is null ? Array.Empty<IncomePerSecond>() : Array.FindAll(loaded.data, static e => e is not null);
        return loaded;
    }

    public void Save() => SaveSystem.SaveDataLater(this, mapIncomePerSecondsFile);

    /// <summary>Sets (or adds) the current map's entry and saves. A figure that is not a finite, non-negative number counts as 0.</summary>
    public void SetIncomePerSecondForCurrentMap(double incomePerSecond)
    {
        if (!double.IsFinite(incomePerSecond) || incomePerSecond < 0) incomePerSecond = 0;
        int map = GameManager.Instance?.map ?? 0;
        IncomePerSecond? entry = null;
        for (int i = 0; i < data.Length; i++)
            if (data[i].map == map) { entry = data[i]; break; }
        if (entry is null)
        {
            Array.Resize(ref data, data.Length + 1);
            data[^1] = new IncomePerSecond { map = map, incomePerSecond = incomePerSecond };
        }
        else if (entry.incomePerSecond == incomePerSecond) return;
        else entry.incomePerSecond = incomePerSecond;
        Save();
    }

    /// <summary>The sum over all maps, without the current map's entry unless <paramref name="includeCurrent"/>.</summary>
    public double GetIncomePerSecondsOnAllMaps(bool includeCurrent)
    {
        int map = GameManager.Instance?.map ?? 0;
        double sum = 0;
        for (int i = 0; i < data.Length; i++)
        {
            var e = data[i];
            if (!includeCurrent && e.map == map) continue;
            if (double.IsFinite(e.incomePerSecond) && e.incomePerSecond > 0) sum += e.incomePerSecond;
        }
        return sum;
    }
}
