using MergeTurrets.Balls;
using MergeTurrets.Board;
using MergeTurrets.Progression;
using PelkoGames;

namespace MergeTurrets.Persistence;

/// <summary>
/// Readies the record readers and writers while the window opens: on a pool thread, a few save
/// files of the kinds a start reads are parsed and written back into throw-away buffers, so the
/// code that does it is compiled before the game's own load needs it. Nothing is stored or
/// changed: the save cache and the files are the game's alone. A file that is missing or does
/// not read is skipped in silence (the game's load reports it).
/// </summary>
public static class SaveWarmUp
{
    public static void Start(string folder)
    {
        ThreadPool.UnsafeQueueUserWorkItem(static state => Run((string)state!), folder);
    }

    private static void Run(string folder)
    {
        try
        {
            Binary<PlayerData>(folder + SaveSystem.playerFileName);
            Binary<Progress>(Path.Combine(folder, Progress.fileName));
            Binary<Increment>(Path.Combine(folder, nameof(IncrementType.Clone)));
            string map = Path.Combine(folder, GameManager.MapFolder(0));
            Binary<TurretGoWrapped>(Path.Combine(map, TurretManager.TURRET_FILE));
            Binary<MergePlaceData>(Path.Combine(map, MergePlaceData.NamePrefix + "0"));
            Json<BallIncomesWithTime>(Path.Combine(map, TurretManager.RECENT_INCOMES_FILE + SaveSystem.JsonExtension));
            Json<LastTurretPrice>(Path.Combine(map, TurretManager.LAST_PRICE_FILE + SaveSystem.JsonExtension));
            if (Directory.Exists(map))
                foreach (string cell in Directory.EnumerateFiles(map, CellData.NamePrefix + "*" + SaveSystem.JsonExtension))
                {
                    if (Json<CellData>(cell)) break;
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
        }
    }

    private static void Binary<T>(string path) where T : class
    {
        if (!File.Exists(path)) return;
        byte[] bytes = File.ReadAllBytes(path);
        if (NrbfRecordReader.TryRead(bytes, out T? record, out _) && record is not null)
            _ = Convert.ToBase64String(NrbfRecordWriter.Serialize(record));
    }

    private static bool Json<T>(string path) where T : class
    {
        if (!File.Exists(path)) return false;
        if (!JsonRecordForm.TryDeserialize(File.ReadAllText(path), out T? record, out _) || record is null) return false;
        _ = JsonRecordForm.Serialize(record);
        return true;
    }
}
