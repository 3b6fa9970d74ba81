using System.Globalization;
using MergeTurrets.Balls;
using MergeTurrets.Board;
using MergeTurrets.Core;
using MergeTurrets.Engine.Services;
using MergeTurrets.Platform;

namespace MergeTurrets.Maps;

/// <summary>
/// The map list, one <see cref="Level"/> per map index, read from the remote record "Levels".
/// Reading keeps what is sound and logs the rest: a price that is not a positive number hides
/// that map's purchase, a cell without a usable name or position, or one that repeats an earlier
/// cell's name or place (two turrets would stand on one spot), is dropped, and maps past the last
/// one whose inflation still fits in 32 bits are cut off.
/// </summary>
[Serializable]
public class Levels
{
    /// <summary>Two cells closer than this (world units) are on the same spot.</summary>
    public const float SameSpotDistance = 0.5f;

    public Level[] levels = Array.Empty<Level>();

    public int Count => levels.Length;

    /// <summary>The entry for a map index: min(index, count − 1); null for an empty list.</summary>
    public Level? At(int mapIndex) => levels.Length == 0 ? null : levels[Math.Clamp(mapIndex, 0, levels.Length - 1)];

    /// <summary>Parses and cleans the list; an unreadable text gives the built-in list, and failing that an empty one.</summary>
    public static Levels Parse(string? json, int inflationFactor)
    {
        var parsed = ConfigJson.TryParse<Levels>(json, RemoteConfigKeys.LEVELS);
        if (parsed?.levels is null || parsed.levels.Length == 0)
        {
            if (!string.IsNullOrWhiteSpace(json)) CrashReporter.Log("Levels: the map list holds no map; using the built-in list");
            parsed = ConfigJson.TryParse<Levels>(BuiltInResources.GetText(RemoteConfigKeys.LEVELS), "built-in " + RemoteConfigKeys.LEVELS);
        }
        var result = parsed ?? new Levels();
        result.Clean(inflationFactor);
        return result;
    }

    /// <summary>The most maps whose inflation (factor ^ index) stays within a 32-bit integer.</summary>
    public static int MaxMaps(int inflationFactor)
    {
        int count = 1;
        while (count < 64 && Inflation.Power(inflationFactor, count) < int.MaxValue) count++;
        return count;
    }

    private void Clean(int inflationFactor)
    {
        var kept = new List<Level>(levels.Length);
        foreach (var level in levels)
        {
            if (level is null) { Log.Warning("Levels: an empty map entry is left out"); continue; }
            kept.Add(level);
        }
        int max = MaxMaps(inflationFactor);
        if (kept.Count > max)
        {
            Log.Warning("Levels: " + kept.Count + " maps given; the inflation fits " + max + ", the rest are left out");
            kept.RemoveRange(max, kept.Count - max);
        }
        levels = kept.ToArray();
        for (int m = 0; m < levels.Length; m++) CleanLevel(m, levels[m]);
    }

    private static void CleanLevel(int m, Level level)
    {
        string map = "Levels map " + m.ToString(CultureInfo.InvariantCulture);
        if (!double.IsFinite(level.nextMapPrice) || level.nextMapPrice < 0)
        {
            Log.Warning(map + ": next map price " + level.nextMapPrice.ToString(CultureInfo.InvariantCulture) + " is not a price; the purchase is hidden");
            level.nextMapPrice = 0;
        }
        level.multipliers = CleanMultipliers(map, level.multipliers);
        level.cells = CleanCells(map, level.cells);
    }

    private static Multiplier[] CleanMultipliers(string map, Multiplier[]? multipliers)
    {
        if (multipliers is null) return Array.Empty<Multiplier>();
        var kept = new List<Multiplier>(multipliers.Length);
        foreach (var x in multipliers)
        {
            if (x is null || !float.IsFinite(x.posX) || !float.IsFinite(x.posY) || !float.IsFinite(x.GetMultiplyAmount()))
            {
                Log.Warning(map + ": a multiplier obstacle without a usable position or factor is left out");
                continue;
            }
            kept.Add(x);
        }
        return kept.ToArray();
    }

    private static CellData[] CleanCells(string map, CellData[]? cells)
    {
        if (cells is null) return Array.Empty<CellData>();
        var kept = new List<CellData>(cells.Length);
        var names = new HashSet<string>(StringComparer.Ordinal);
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var cell in cells)
        {
            if (cell is null || string.IsNullOrEmpty(cell.name) || !float.IsFinite(cell.posX) || !float.IsFinite(cell.posY))
            {
                Log.Warning(map + ": a cell without a name or a position is left out");
                continue;
            }
            if (!names.Add(cell.name))
            {
                Log.Warning(map + ": cell " + cell.name + " appears twice; the second is left out");
                continue;
            }
            // Names that differ only in characters a file name cannot hold would share one save record.
            if (files.TryGetValue(PelkoGames.SaveSystem.FileNameOf(cell.name), out string? sharing))
            {
                Log.Warning(map + ": cell " + cell.name + " would be saved in the same file as cell " + sharing + "; the second is left out");
                names.Remove(cell.name);
                continue;
            }
            files[PelkoGames.SaveSystem.FileNameOf(cell.name)] = cell.name;
            if (SpotTaken(kept, cell, out var other))
            {
                Log.Warning(map + ": cell " + cell.name + " stands on the spot of " + other + "; it is left out");
                continue;
            }
            if (!cell.name.StartsWith(CellData.NamePrefix, StringComparison.Ordinal))
                Log.Warning(map + ": cell " + cell.name + " does not begin with \"" + CellData.NamePrefix + "\"; older saves are not moved for it");
            if (cell.isForceUnlocked) cell.isUnlocked = true;
            kept.Add(cell);
        }
        return kept.ToArray();
    }

    private static bool SpotTaken(List<CellData> kept, CellData cell, out string other)
    {
        foreach (var k in kept)
        {
            float dx = k.posX - cell.posX, dy = k.posY - cell.posY;
            if (dx * dx + dy * dy < SameSpotDistance * SameSpotDistance)
            {
                other = k.name;
                return true;
            }
        }
        other = "";
        return false;
    }
}
