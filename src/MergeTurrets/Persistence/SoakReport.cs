using System.Security.Cryptography;
using MergeTurrets.Engine.Services;
using PelkoGames;

namespace MergeTurrets.Persistence;

/// <summary>
/// For ./soak.sh: with MERGETURRETS_SOAK_REPORT=1 in the environment the game logs, on lines that
/// begin "soak:", each second of play, each save as it is handed over and once it is on the disk, and the
/// save it found at start (after an interrupted save was finished or undone): the generation's
/// number, the play time it holds and a digest of every save file. The soak compares them across
/// kills and restarts. Without the variable nothing is logged.
/// </summary>
internal static class SoakReport
{
    public static readonly bool Enabled = Environment.GetEnvironmentVariable("MERGETURRETS_SOAK_REPORT") == "1";

    public static void Played(int seconds)
    {
        if (Enabled) Log.Info("soak: played " + seconds);
    }

    /// <summary>Generation <paramref name="generation"/>, the player at <paramref name="seconds"/> of play, is handed to the disk (it completes later).</summary>
    public static void Handing(long generation, int seconds)
    {
        if (Enabled) Log.Info("soak: handing generation " + generation + " played " + seconds);
    }

    /// <summary>Logs the generation on the disk in <paramref name="root"/>, as "soak: &lt;what&gt; generation N played S digest D".</summary>
    public static void Generation(string what, string root)
    {
        if (!Enabled) return;
        try
        {
            var files = SaveBackups.ReadGeneration(root);
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            long generation = 0;
            int played = -1;
            foreach ((string path, byte[] data) in files)
            {
                hash.AppendData(System.Text.Encoding.UTF8.GetBytes(path + "\n" + data.Length + "\n"));
                hash.AppendData(data);
                if (path == SaveSystem.GenerationFileName) _ = long.TryParse(System.Text.Encoding.UTF8.GetString(data), out generation);
                if (path == SaveSystem.playerFileName[1..] && NrbfRecordReader.TryRead(data, out PlayerData? p, out _)) played = p!.totalSecondsPlayed;
            }
            Log.Info("soak: " + what + " generation " + generation + " played " + played + " digest " + Convert.ToHexString(hash.GetHashAndReset()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("soak: " + what + " unreadable " + e.Message);
        }
    }
}
