using System.Globalization;
using System.IO.Compression;
using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.Storage;

namespace MergeTurrets.Persistence;

/// <summary>
/// Copies of whole save generations in the "backups" folder, one zip archive per copy named by
/// its UTC time ("gen-20260101-120000.zip"). After each save that reached the disk the
/// generation is archived, but only when every file of it decodes completely: a damaged file
/// never replaces a good copy. Old copies are thinned so that there are always the newest one,
/// one at least 10 minutes old, one at least an hour old and one at least a day old (once the
/// game has been played that long): below 10 minutes one copy per 5 minutes is kept, below an
/// hour one per 20 minutes, below a day one per 8 hours, and beyond a day only the newest.
/// A damaged file is restored from the newest copy whose version of it reads completely.
/// </summary>
internal static class SaveBackups
{
    public const string FolderName = "backups";
    private const string Prefix = "gen-", Extension = ".zip";
    private const string StampFormat = "yyyyMMdd-HHmmss";

    private static readonly TimeSpan[] Ages = { TimeSpan.FromMinutes(10), TimeSpan.FromHours(1), TimeSpan.FromDays(1) };
    private static readonly TimeSpan[] Spacing = { TimeSpan.FromMinutes(5), TimeSpan.FromMinutes(20), TimeSpan.FromHours(8) };

    private static string? lastRefusal;

    /// <summary>The save files of the folder: everything in it and in its map folders but temp files, set-aside files, the journal, logs, backups and exports.</summary>
    public static IEnumerable<string> SaveFiles(string root)
    {
        if (SafeFile.KindOf(root) != PathKind.Folder) yield break;
        var folders = new List<string> { root };
        foreach (string sub in Directory.EnumerateDirectories(root))
            if (Path.GetFileName(sub).StartsWith("map_", StringComparison.Ordinal) && SafeFile.KindOf(sub) == PathKind.Folder) folders.Add(sub);
        foreach (string folder in folders)
        {
            foreach (string file in Directory.EnumerateFiles(folder))
                if (IsSaveFileName(Path.GetFileName(file)) && SafeFile.KindOf(file) == PathKind.RegularFile) yield return file;
        }
    }

    public static bool IsSaveFileName(string name) =>
        !name.EndsWith(SaveGeneration.TempSuffix, StringComparison.Ordinal)
        && !name.Contains(".corrupt-", StringComparison.Ordinal)
        && !name.StartsWith(SaveGeneration.JournalName, StringComparison.Ordinal)
        && !name.EndsWith(".log", StringComparison.Ordinal)
        && !name.Contains(".log.", StringComparison.Ordinal) // the older log files
        && !name.Contains(".jsonl", StringComparison.Ordinal) // the analytics lines and their older file
        && !name.EndsWith(".png", StringComparison.Ordinal)
        && !name.StartsWith("save-export-", StringComparison.Ordinal)
        && name != "remote-config.json";

    /// <summary>The folder's save files as (path relative to it, bytes), sorted by path.</summary>
    public static List<(string Path, byte[] Data)> ReadGeneration(string root)
    {
        var files = new List<(string, byte[])>();
        foreach (string file in SaveFiles(root))
            files.Add((Path.GetRelativePath(root, file).Replace('\\', '/'), SafeFile.ReadAll(file)));
        files.Sort(static (a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return files;
    }

    /// <summary>A zip archive of the files.</summary>
    public static byte[] Archive(List<(string Path, byte[] Data)> files)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach ((string path, byte[] data) in files)
            {
                ZipArchiveEntry entry = zip.CreateEntry(path, CompressionLevel.Fastest);
                entry.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using Stream s = entry.Open();
                s.Write(data);
            }
        }
        return memory.ToArray();
    }

    /// <summary>
    /// The files of a zip archive, each checked for a safe relative name and a bounded size
    /// (<see cref="SafeFile.MaxReadBytes"/> in all); throws InvalidDataException with the reason.
    /// </summary>
    public static List<(string Path, byte[] Data)> Unarchive(byte[] archive)
    {
        var files = new List<(string, byte[])>();
        long total = 0;
        using var zip = new ZipArchive(new MemoryStream(archive, writable: false), ZipArchiveMode.Read);
        foreach (ZipArchiveEntry entry in zip.Entries)
        {
            string name = entry.FullName;
            string[] parts = name.Split('/');
            if (name.Length == 0 || name.StartsWith('/') || name.Contains('\\') || name.Contains('\0') || parts.Length > 2
                || parts.Any(p => p is "" or "." or "..") || (parts.Length == 2 && !parts[0].StartsWith("map_", StringComparison.Ordinal))
                || !IsSaveFileName(parts[^1]))
                throw new InvalidDataException("the archive holds an entry that is not a save file: " + SafeFile.Quote(name));
            if (entry.Length < 0 || total + entry.Length > SafeFile.MaxReadBytes)
                throw new InvalidDataException("the archive is larger than a save can be");
            using Stream s = entry.Open();
            using var data = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = s.Read(chunk, 0, chunk.Length)) > 0)
            {
                total += n;
                if (total > SafeFile.MaxReadBytes) throw new InvalidDataException("the archive is larger than a save can be");
                data.Write(chunk, 0, n);
            }
            files.Add((name, data.ToArray()));
        }
        return files;
    }

    /// <summary>
    /// Archives the generation now on the disk in <paramref name="root"/> when all of it decodes
    /// completely, then thins the old copies. Runs on the writer's thread after each save; never throws.
    /// </summary>
    public static void Store(string root, IClock clock)
    {
        try
        {
            List<(string Path, byte[] Data)> files = ReadGeneration(root);
            foreach ((string path, byte[] data) in files)
            {
                if (SaveChecks.DecodeProblem(Path.Combine(root, path), path, data) is not { } problem) continue;
                string refusal = path + ": " + problem;
                if (lastRefusal != refusal)
                    Log.Warning("The backups keep the previous copies: the save file " + SafeFile.Quote(Path.Combine(root, path)) + " does not read completely (" + problem + ")");
                lastRefusal = refusal;
                return;
            }
            lastRefusal = null;
            DateTimeOffset now = clock.UtcNow;
            string folder = Path.Combine(root, FolderName);
            string target = Path.Combine(folder, Prefix + now.UtcDateTime.ToString(StampFormat, CultureInfo.InvariantCulture) + Extension);
            AtomicFile.WriteAllBytes(target, Archive(files));
            Thin(folder, now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning("Could not refresh the save backups in " + SafeFile.Quote(root) + ": " + e.Message);
        }
    }

    /// <summary>The backups, newest first.</summary>
    public static List<(string Path, DateTimeOffset Time)> List(string root)
    {
        var result = new List<(string, DateTimeOffset)>();
        string folder = Path.Combine(root, FolderName);
        if (SafeFile.KindOf(folder) != PathKind.Folder) return result;
        foreach (string file in Directory.EnumerateFiles(folder, Prefix + "*" + Extension))
        {
            string stamp = Path.GetFileName(file)[Prefix.Length..^Extension.Length];
            if (DateTime.TryParseExact(stamp, StampFormat, CultureInfo.InvariantCulture,
                    DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out DateTime time))
                result.Add((file, new DateTimeOffset(time, TimeSpan.Zero)));
        }
        result.Sort(static (a, b) => b.Item2.CompareTo(a.Item2));
        return result;
    }

    private static void Thin(string folder, DateTimeOffset now)
    {
        List<(string Path, DateTimeOffset Time)> all = List(Path.GetDirectoryName(folder)!);
        var keep = new HashSet<string>(StringComparer.Ordinal);
        if (all.Count > 0) keep.Add(all[0].Path);
        // The newest copy of each minimum age.
        foreach (TimeSpan age in Ages)
            foreach (var b in all)
                if (now - b.Time >= age) { keep.Add(b.Path); break; }
        // Below each age, the oldest copy of each stretch of its spacing, so one crosses every age soon.
        var seen = new HashSet<(int, long)>();
        for (int i = all.Count - 1; i >= 0; i--)
        {
            TimeSpan age = now - all[i].Time;
            for (int tier = 0; tier < Ages.Length; tier++)
            {
                if (age >= Ages[tier]) continue;
                long bucket = all[i].Time.UtcTicks / Spacing[tier].Ticks;
                if (seen.Add((tier, bucket))) keep.Add(all[i].Path);
                break;
            }
        }
        foreach (var b in all)
        {
            if (keep.Contains(b.Path)) continue;
            try { File.Delete(b.Path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Looks through the backups, newest first, for a copy of <paramref name="relativePath"/> that
    /// <paramref name="accept"/> takes; returns the backup it came from, or null.
    /// </summary>
    public static string? FindNewest(string root, string relativePath, Func<byte[], bool> accept)
    {
        foreach ((string path, _) in List(root))
        {
            try
            {
                foreach ((string name, byte[] data) in Unarchive(SafeFile.ReadAll(path)))
                    if (name == relativePath && accept(data)) return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Warning("Skipped the unreadable save backup " + SafeFile.Quote(path) + ": " + e.Message);
            }
        }
        return null;
    }
}
