using PelkoGames;

namespace MergeTurrets.Statistics;

/// <summary>
/// The statistics panel's counts kept between runs, as the JSON record "PlayerStatistics" in the
/// storage folder (a file of its own: the player file and the map records keep their meaning).
/// Time played and coins earned and spent live in the player file already.
/// </summary>
public sealed class PlayerStatistics
{
    public const string FileName = "PlayerStatistics";

    public long ballsPaid;
    public long merges;
    public long turretsBought;
    public double bestPayment;
    /// <summary>Highest turret level reached on each map (index = map), 0-based; −1 where none yet.</summary>
    public int[] highestLevelPerMap = [];

    /// <summary>The stored record, or a fresh one; values that cannot be right are dropped (logged).</summary>
    public static PlayerStatistics Load()
    {
        var stored = SaveSystem.LoadDataJson<PlayerStatistics>(FileName);
        if (stored is null) return new PlayerStatistics();
        stored.highestLevelPerMap ??= [];
        if (stored.ballsPaid < 0 || stored.merges < 0 || stored.turretsBought < 0 || !(double.IsFinite(stored.bestPayment) && stored.bestPayment >= 0))
        {
            MergeTurrets.Engine.Services.Log.Warning("Statistics record holds impossible counts; starting them over");
            return new PlayerStatistics();
        }
        return stored;
    }

    public void Save() => SaveSystem.SaveDataJsonLater(this, FileName);

    public int HighestLevelOn(int map) => map >= 0 && map < highestLevelPerMap.Length ? highestLevelPerMap[map] : -1;

    public void RaiseHighestLevel(int map, int level)
    {
        if (map < 0 || map > 10_000) return;
        if (map >= highestLevelPerMap.Length)
        {
            int old = highestLevelPerMap.Length;
            Array.Resize(ref highestLevelPerMap, map + 1);
            for (int i = old; i <= map; i++) highestLevelPerMap[i] = -1;
        }
        if (level > highestLevelPerMap[map]) highestLevelPerMap[map] = level;
    }
}
