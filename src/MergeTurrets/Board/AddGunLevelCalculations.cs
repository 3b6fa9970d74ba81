using System.Text.Json.Serialization;
using MergeTurrets.Core;
using MergeTurrets.Platform;
using MergeTurrets.Progression;
using PelkoGames;

namespace MergeTurrets.Board;

/// <summary>
/// Weights of the level the add-turret button creates (remote key "AddGunLevelCalculation"):
/// row r holds the weights of levels 0, 1, 2, … while the highest turret level is r.
/// </summary>
[Serializable]
public class AddGunLevelCalculations
{
    public DoubleWrapper[] data = Array.Empty<DoubleWrapper>();

    [JsonIgnore]
    public List<WeightedRandom> randoms = new();

    /// <summary>Reads the rows and builds one draw per row; an unreadable text gives no rows (every purchase level 0).</summary>
    public static AddGunLevelCalculations InitializeFromConfig(string? json)
    {
        var parsed = ConfigJson.TryParse<AddGunLevelCalculations>(json, "AddGunLevelCalculation") ?? new AddGunLevelCalculations();
        parsed.data ??= Array.Empty<DoubleWrapper>();
        parsed.randoms = new List<WeightedRandom>(parsed.data.Length);
        for (int i = 0; i < parsed.data.Length; i++) parsed.randoms.Add(new WeightedRandom(parsed.data[i]?.data));
        return parsed;
    }

    /// <summary>
    /// The most likely level of a purchase while the highest level is <paramref name="maxTurretLevel"/>
    /// (the row's heaviest weight; the lower level on a tie): the offer after a map change, which
    /// must go with the map's price without being a draw one could repeat by changing maps.
    /// </summary>
    public int Typical(int maxTurretLevel)
    {
        if (data.Length == 0) return 0;
        var weights = data[Math.Clamp(maxTurretLevel, 0, data.Length - 1)]?.data;
        if (weights is null || weights.Length == 0) return 0;
        int best = 0;
        for (int i = 1; i < weights.Length; i++)
            if (weights[i] > weights[best]) best = i;
        return best;
    }

    /// <summary>The level of the next purchase, drawn from the row of the highest level (clamped).</summary>
    public int Next(int maxTurretLevel)
    {
        if (randoms.Count == 0)
        {
            CrashReporter.Log("AddGunLevelCalculation has no rows, next turret level 0");
            return 0;
        }
        return randoms[Math.Clamp(maxTurretLevel, 0, randoms.Count - 1)].NextUsingAllLevels();
    }
}
