using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.Storage;
using MergeTurrets.Platform;

namespace PelkoGames;

/// <summary>
/// Saves of version 1.10 and older kept the board records at the top of the storage folder;
/// later versions keep them in the current map's folder. Moves such files once, at start.
/// </summary>
public static class UpdateFixer
{
    private static readonly string[] BoardRecordPrefixes =
        { "grid_", "merge_area_", "last_turret_price", "recent_ball_incomes", "TurretData" };

    /// <summary>
    /// Called by the game manager right after the player record is loaded: a save without a
    /// version (1.10 and older) has its board records moved into <paramref name="mapString"/>.
    /// </summary>
    public static void FixUpdates(string? versionPlayed, string mapString)
    {
        if (string.IsNullOrEmpty(versionPlayed)) FixComingFrom110AndBelow(mapString);
    }

    /// <summary>Moves the top-level board records into the map's folder, unless that folder already exists.</summary>
    public static void FixComingFrom110AndBelow(string mapString)
    {
        try
        {
            SaveSystem.WaitForWrites(); // the files are moved by name: nothing may still be on its way to them
            string root = GameServices.PersistentDataPath;
            string folder = root + "/" + mapString;
            if (Directory.Exists(folder)) return;
            var moves = new List<(string, string)>();
            foreach (string file in Directory.GetFiles(root))
            {
                string name = System.IO.Path.GetFileName(file);
                if (IsBoardRecord(name) && !name.EndsWith(SaveGeneration.TempSuffix, StringComparison.Ordinal)) moves.Add((file, folder + "/" + name));
            }
            // All the moves as one step (see SaveGeneration.CommitMoves): a stop part way is
            // finished at the next start instead of leaving the rest behind a folder that exists.
            if (moves.Count == 0) Directory.CreateDirectory(folder);
            else if (SaveGeneration.CommitMoves(root, moves) is { } error) throw error;
        }
        catch (Exception e)
        {
            Log.Error("Exception thrown while FixComingFrom110AndBelow " + e.Message);
        }
    }

    private static bool IsBoardRecord(string name)
    {
        foreach (string prefix in BoardRecordPrefixes)
            if (name.StartsWith(prefix, StringComparison.Ordinal)) return true;
        return false;
    }
}
