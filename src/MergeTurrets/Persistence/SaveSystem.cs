using System.Text;
using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.Storage;
using MergeTurrets.Persistence;
using MergeTurrets.Platform;

namespace PelkoGames;

/// <summary>
/// The game's save files. Record owners save into an in-memory cache keyed by full path (Base64
/// of the binary form, or JSON text for ".json" paths); loads read the cache first and the disk
/// second. A flush (<see cref="SavePlayer"/>: every 30 s of play, on request, and when the game
/// pauses, loses focus or quits) writes the player file, the changed cache entries and the
/// preferences as one generation (see SaveGeneration): after a crash the disk holds the previous
/// generation or the new one, whole. A generation that fails is logged once and retried whole.
///
/// A file that is damaged (it does not decode, lacks a member the game always writes, holds
/// impossible figures, or is not a regular file) is logged with its path, renamed to
/// "&lt;name&gt;.corrupt-&lt;timestamp&gt;" and restored from the newest backup copy that reads
/// (see SaveBackups); the player file also keeps its previous version as "save2.dat.bak".
///
/// Where the disk work runs: by default every write happens in the call that asks for it. With
/// a <see cref="Writer"/> set (the desktop window and the headless runner set one), a flush
/// serializes and picks the changed files here, on the game's thread, and hands them to the
/// writer's thread; a read of a file first waits for its pending write. The hosts wait for the
/// writer (<see cref="WaitForWrites"/>) when the game pauses, loses focus or quits.
/// </summary>
public static class SaveSystem
{
    /// <summary>The player file, appended directly to the storage folder path.</summary>
    public const string playerFileName = "/save2.dat";

    /// <summary>Suffix of the copy of the last good player file.</summary>
    public const string backupSuffix = ".bak";

    public const string JsonExtension = ".json";

    /// <summary>The save cache: full path to content (JSON text for ".json" paths, Base64 of the bytes otherwise).</summary>
    internal static readonly Dictionary<string, string> cache = new(StringComparer.Ordinal);

    // What each path last got on disk from a flush, so an unchanged entry is not written again.
    private static readonly Dictionary<string, string> written = new(StringComparer.Ordinal);
    private static readonly HashSet<string> reportedNames = new(StringComparer.Ordinal);

    // Records saved "later": the live object and how to turn it into cache text, serialized into
    // the cache when the cache is next read or flushed.
    private static readonly Dictionary<string, LaterRecord> later = new(StringComparer.Ordinal);
    private static readonly List<string> laterPaths = new();

    // Full paths already built, so saving the same record again builds no string.
    private static readonly Dictionary<(string Root, string Folder, string File), string> paths = new();
    private static readonly Dictionary<(string Root, string Folder, string File), string> jsonPaths = new();

    private static string P => GameServices.PersistentDataPath;

    private static SaveWriter? writer;

    /// <summary>
    /// The background writer the flushes hand their files to; null (the default) writes them in
    /// the flushing call. Replacing it takes back the old writer's failures (the caller stops it).
    /// </summary>
    public static SaveWriter? Writer
    {
        get => writer;
        set
        {
            TakeWriterFailures();
            writer = value;
        }
    }

    /// <summary>
    /// Returns once everything handed to the writer is on the disk (at once without a writer); a
    /// wait longer than <see cref="SaveWriter.DrainTimeout"/> gives up, is logged, and returns false.
    /// </summary>
    public static bool WaitForWrites()
    {
        if (writer is not { } w) return true;
        // A disk that already let one wait run out is not waited for again: the quit says so once.
        if (stuck && w.Busy) return false;
        bool done = w.WaitForAll(SaveWriter.DrainTimeout);
        stuck = !done;
        if (!done)
        {
            Log.Error("The save files were still not on the disk after " + SaveWriter.DrainTimeout.TotalSeconds + " s");
            lastError = "the disk took no save for " + SaveWriter.DrainTimeout.TotalSeconds + " s";
        }
        else lastError = w.LastError is { } e ? e.Message : null;
        TakeWriterFailures();
        return done;
    }

    private static bool stuck;
    private static string? lastError;

    /// <summary>
    /// Why the last save is not on the disk (after <see cref="WaitForWrites"/>), or null when it is.
    /// A host ends with a failure when this is set after the quit's save.
    /// </summary>
    public static string? LastSaveError => lastError;

    /// <summary>Before <paramref name="path"/> is read, moved or written here: its pending background write lands first.</summary>
    private static void WaitForFile(string path)
    {
        EnsureOpen();
        if (writer is not { } w || (stuck && w.Busy) || w.WaitForFile(path, SaveWriter.DrainTimeout)) return;
        Log.Error("The pending write of " + SafeFile.Quote(path) + " was still not on the disk after " + SaveWriter.DrainTimeout.TotalSeconds + " s");
    }

    /// <summary>Files the writer failed are no longer known to be on the disk: the next flush writes them again.</summary>
    private static void TakeWriterFailures()
    {
        if (writer is not { } w) return;
        while (w.TryTakeFailure(out SaveWriter.Failure failure))
        {
            written.Remove(failure.Path);
            WriteFailures++;
            if (GameServices.OpenPrefs is { } prefs && string.Equals(prefs.FilePath, failure.Path, StringComparison.Ordinal)) prefs.MarkChanged();
        }
    }

    /// <summary>Files that could not be written since start (each is logged where it failed); a save asked for by the player compares it before and after.</summary>
    public static long WriteFailures { get; private set; }

    /// <summary>The full path of a record: the storage folder, the folder (when not empty) and the file name.</summary>
    public static string Path(string folderName, string fileName, bool createFolderIfNotExists = false)
    {
        if (createFolderIfNotExists) return BuildPath(folderName, fileName, true);
        var key = (P, folderName, fileName);
        if (paths.TryGetValue(key, out string? known)) return known;
        string path = BuildPath(folderName, fileName, false);
        paths[key] = path;
        return path;
    }

    private static string BuildPath(string folderName, string fileName, bool createFolderIfNotExists)
    {
        fileName = SafeName(fileName);
        if (string.IsNullOrEmpty(folderName)) return P + "/" + fileName;
        folderName = SafeName(folderName);
        if (createFolderIfNotExists) FolderExistsWithName(folderName, true);
        return P + "/" + folderName + "/" + fileName;
    }

    // ---- the player file ----

    /// <summary>Writes the player file (keeping the previous good one as the backup), then flushes the cache, in one batch.</summary>
    public static void SavePlayer(PlayerData player)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        SavePlayerFiles(player);
        CountSave(allocated);
    }

    private static void SavePlayerFiles(PlayerData player)
    {
        string path = P + playerFileName;
        soakPlayed = player.totalSecondsPlayed;
        SaveChecks.KnownTypes.TryAdd(path, typeof(PlayerData));
        SaveChecks.KnownTypes.TryAdd(path + backupSuffix, typeof(PlayerData));
        var files = new List<AtomicFile.Write>();
        try
        {
            byte[] bytes = NrbfRecordWriter.Serialize(player);
            if (GoodPlayerFile(path) is { } current) files.Add(new AtomicFile.Write(path + backupSuffix, current));
            files.Add(new AtomicFile.Write(path, bytes));
            lastPlayerBytes = SaveChecks.PlayerProblem(player) is null ? bytes : null;
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            files.Clear();
            Log.Error("Could not write the player file " + SafeFile.Quote(path) + ": " + e.Message);
        }
        Flush(files);
    }

    /// <summary>The player record, from the player file or else its backup; null when there is none that reads.</summary>
    public static PlayerData? LoadPlayer()
    {
        string path = P + playerFileName;
        string backup = path + backupSuffix;
        WaitForFile(path);
        WaitForFile(backup);
        if (IsThere(path, out _) && TryReadBinaryFile(path, out PlayerData? player, out _) && PlayerLooksSound(player!, path)) return player;
        if (FromBackups<PlayerData>(path, binary: true) is { } restored) return restored;
        if (IsThere(backup, out _) && TryReadBinaryFile(backup, out player, out _) && PlayerLooksSound(player!, backup))
        {
            Log.Warning("Player record loaded from the backup " + SafeFile.Quote(backup));
            return player;
        }
        return null;
    }

    /// <summary>The player file's bytes when it reads: only those are worth keeping, a damaged file must not replace the good backup.</summary>
    private static byte[]? GoodPlayerFile(string path)
    {
        // A write still on its way to the disk is what the file holds for every later reader.
        if (writer is null || !writer.TryGetPending(path, out byte[] current))
        {
            if (SafeFile.KindOf(path) != PathKind.RegularFile) return null;
            try { current = SafeFile.ReadAll(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        // What this process wrote there last, from a player record that passed the checks, is
        // known good: decoding it again on every save cost most of what an autosave allocated.
        if (lastPlayerBytes is { } mine && (ReferenceEquals(mine, current) || mine.AsSpan().SequenceEqual(current))) return current;
        return NrbfRecordReader.TryRead<PlayerData>(current, out PlayerData? player, out _) && SaveChecks.PlayerProblem(player!) is null ? current : null;
    }

    /// <summary>The player file's bytes as this process last wrote them (null when that record failed the checks).</summary>
    private static byte[]? lastPlayerBytes;

    // ---- what the saves cost the game's thread ----

    /// <summary>
    /// Managed bytes the game's thread allocated inside the saves (<see cref="SavePlayer"/> and
    /// <see cref="SaveCache"/>: serializing the records saved later, picking the changed files,
    /// handing them to the writer) since start; the bench counts the autosave apart from the frame.
    /// </summary>
    public static long AllocatedBytes { get; private set; }

    /// <summary>Saves made since start (<see cref="SavePlayer"/> and <see cref="SaveCache"/> calls).</summary>
    public static int SavesMade { get; private set; }

    private static void CountSave(long allocatedBefore)
    {
        AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        SavesMade++;
    }

    // ---- binary records ----

    /// <summary>Stores the record's binary form in the cache; no disk access.</summary>
    public static void SaveData<T>(T data, string fileName, string folderName = "") where T : class
    {
        string path = Path(folderName, fileName);
        later.Remove(path);
        SaveChecks.KnownTypes.TryAdd(path, typeof(T));
        try
        {
            cache[path] = Convert.ToBase64String(NrbfRecordWriter.Serialize(data));
        }
        catch (Exception e) when (e is NotSupportedException or ArgumentException or InvalidOperationException)
        {
            Log.Error("Could not save the record " + SafeFile.Quote(path) + ": " + e.Message);
        }
    }

    /// <summary>The record from the cache, else from its file (which then joins the cache); null when there is none.</summary>
    public static T? LoadData<T>(string fileName, string folderName = "") where T : class
    {
        string path = Path(folderName, fileName);
        WriteLaterRecords();
        if (cache.TryGetValue(path, out string? cached))
        {
            byte[] bytes;
            try { bytes = Convert.FromBase64String(cached); }
            catch (FormatException) { bytes = Array.Empty<byte>(); }
            if (NrbfRecordReader.TryRead(bytes, out T? fromCache, out string? error)) return fromCache;
            Log.Error("Save cache entry " + SafeFile.Quote(path) + " is not a " + typeof(T).Name + " (" + error + "); treated as missing");
            return null;
        }
        WaitForFile(path);
        bool present = IsThere(path, out bool setAside);
        if (!present && !setAside) return null;
        if (!present || !TryReadBinaryFile(path, out T? record, out byte[] onDisk))
        {
            if (FromBackups<T>(path, binary: true) is not { } restored) return null;
            SaveData(restored, fileName, folderName);
            return restored;
        }
        SaveData(record!, fileName, folderName);
        NoteUnchangedOnDisk(path, Convert.ToBase64String(onDisk));
        return record;
    }

    /// <summary>Removes a binary record from the cache and deletes its file; failures are ignored.</summary>
    public static void DeleteBinary(string fileName, string folderName = "") => Remove(Path(folderName, fileName));

    // ---- JSON records ----

    /// <summary>Stores the record's JSON text in the cache under its name with ".json"; no disk access.</summary>
    public static void SaveDataJson<T>(T data, string fileName, string folderName = "") where T : class
    {
        string path = JsonPath(folderName, fileName);
        later.Remove(path);
        SaveChecks.KnownTypes.TryAdd(path, typeof(T));
        try
        {
            cache[path] = JsonRecordForm.Serialize(data);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error("Could not save the record " + SafeFile.Quote(path) + ": " + e.Message);
        }
    }

    /// <summary>The JSON record from the cache, else from its file (which then joins the cache, re-serialized); null when there is none.</summary>
    public static T? LoadDataJson<T>(string fileName, string folderName = "") where T : class
    {
        string path = JsonPath(folderName, fileName);
        WriteLaterRecords();
        if (cache.TryGetValue(path, out string? cached))
        {
            if (JsonRecordForm.TryDeserialize(cached, out T? fromCache, out string? error)) return fromCache;
            Log.Error("Save cache entry " + SafeFile.Quote(path) + " is not a " + typeof(T).Name + " (" + error + "); treated as missing");
            return null;
        }
        WaitForFile(path);
        bool present = IsThere(path, out bool setAside);
        if (!present && !setAside) return null;

        string? text = null;
        string? reason;
        T? record = null;
        try
        {
            if (!present) throw new IOException("not a file");
            text = SaveChecks.Utf8Text(SafeFile.ReadAll(path));
            JsonRecordForm.TryDeserializeSaved(text, out record, out reason);
        }
        catch (UnauthorizedAccessException e) { throw new SaveAccessException(path, e.Message); }
        catch (IOException e) { reason = e.Message; }
        if (record is null)
        {
            if (present) SetAside(path, reason ?? "unreadable");
            if (FromBackups<T>(path, binary: false) is not { } restored) return null;
            SaveDataJson(restored, fileName, folderName);
            return restored;
        }
        SaveDataJson(record, fileName, folderName);
        NoteUnchangedOnDisk(path, text!);
        return record;
    }

    /// <summary>Writes the record's JSON text at once to the storage folder as the name with ".json", bypassing the cache.</summary>
    public static void SimpleSaveDataJson<T>(T data, string filename) where T : class
    {
        string path = P + "/" + SafeName(filename) + JsonExtension;
        WaitForFile(path);
        try
        {
            AtomicFile.WriteAllText(path, JsonRecordForm.Serialize(data));
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            Log.Error("Could not write the save file " + SafeFile.Quote(path) + ": " + e.Message);
        }
    }

    /// <summary>Removes a JSON record from the cache and deletes its file; failures (a missing file too) are ignored.</summary>
    public static void Delete(string fileName, string folderName = "") => Remove(JsonPath(folderName, fileName));

    // ---- records saved later ----

    /// <summary>
    /// Saves a record that changes often (on every paid ball, say) without serializing it each
    /// time: the cache takes the record as it stands when the cache is next read or flushed. The
    /// caller keeps <paramref name="data"/> as its live record and calls this after every change
    /// it means to keep; a record reset for another path must be a fresh object. A plain
    /// <see cref="SaveData{T}"/> of the same path replaces the pending save.
    /// </summary>
    public static void SaveDataLater<T>(T data, string fileName, string folderName = "") where T : class
    {
        string path = Path(folderName, fileName);
        SaveChecks.KnownTypes.TryAdd(path, typeof(T));
        SaveLater(path, data, LaterForm<T>.Binary);
    }

    /// <summary>The JSON counterpart of <see cref="SaveDataLater{T}"/>, stored under the name with ".json".</summary>
    public static void SaveDataJsonLater<T>(T data, string fileName, string folderName = "") where T : class
    {
        string path = JsonPath(folderName, fileName);
        SaveChecks.KnownTypes.TryAdd(path, typeof(T));
        SaveLater(path, data, LaterForm<T>.Json);
    }

    private static void SaveLater(string path, object data, Func<object, string> form)
    {
        // The first save of a path is stored at once: the cache's paths are always complete.
        if (!cache.ContainsKey(path))
        {
            later.Remove(path);
            StoreForm(path, data, form);
            return;
        }
        if (!laterPaths.Contains(path)) laterPaths.Add(path);
        later[path] = new LaterRecord(data, form);
    }

    /// <summary>Serializes every record saved later into the cache; done before any read or flush of the cache.</summary>
    public static void WriteLaterRecords()
    {
        if (laterPaths.Count == 0) return;
        for (int i = 0; i < laterPaths.Count; i++)
        {
            string path = laterPaths[i];
            if (!later.Remove(path, out LaterRecord record)) continue;
            StoreForm(path, record.Data, record.Form);
        }
        laterPaths.Clear();
    }

    private static void StoreForm(string path, object data, Func<object, string> form)
    {
        try
        {
            cache[path] = form(data);
        }
        catch (Exception e) when (e is NotSupportedException or ArgumentException or InvalidOperationException)
        {
            Log.Error("Could not save the record " + SafeFile.Quote(path) + ": " + e.Message);
        }
    }

    private readonly record struct LaterRecord(object Data, Func<object, string> Form);

    private static class LaterForm<T> where T : class
    {
        public static readonly Func<object, string> Binary = static data => Convert.ToBase64String(NrbfRecordWriter.Serialize(data));
        public static readonly Func<object, string> Json = static data => JsonRecordForm.Serialize((T)data);
    }

    private static string JsonPath(string folderName, string fileName)
    {
        var key = (P, folderName, fileName);
        if (jsonPaths.TryGetValue(key, out string? known)) return known;
        return jsonPaths[key] = Path(folderName, fileName + JsonExtension);
    }

    // ---- the flush ----

    /// <summary>
    /// Writes every cache entry that changed since the disk last held it to its file, in the
    /// cache's order, as one batch. A file that fails is logged and the rest are still written.
    /// </summary>
    public static void SaveCache()
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        Flush(new List<AtomicFile.Write>());
        CountSave(allocated);
    }

    /// <summary>
    /// Writes <paramref name="files"/> (the player file and its backup), the changed cache entries
    /// and the preference file as one generation: all of it reaches the disk or none of it does.
    /// A generation that fails is logged once and every file of it is written again next time.
    /// </summary>
    private static void Flush(List<AtomicFile.Write> files)
    {
        EnsureOpen();
        WriteLaterRecords();
        TakeWriterFailures();
        int playerFiles = files.Count;
        var contents = new List<string>();
        foreach (KeyValuePair<string, string> entry in cache)
        {
            if (written.TryGetValue(entry.Key, out string? last) && string.Equals(last, entry.Value, StringComparison.Ordinal)
                && (File.Exists(entry.Key) || (writer is not null && writer.IsPending(entry.Key))))
                continue;
            byte[] bytes;
            try { bytes = FileBytes(entry.Value, entry.Key); }
            catch (Exception e) when (e is FormatException or ArgumentException)
            {
                Log.Error("Could not write the save file " + SafeFile.Quote(entry.Key) + ": " + e.Message);
                continue;
            }
            files.Add(new AtomicFile.Write(entry.Key, bytes));
            contents.Add(entry.Value);
        }
        if (SoakReport.Enabled && files.Count > 0)
        {
            if (generationNumber < 0) generationNumber = ReadGenerationNumber();
            generationNumber++;
            SoakReport.Handing(generationNumber, soakPlayed);
            files.Add(new AtomicFile.Write(P + "/" + GenerationFileName, AtomicFile.Utf8(generationNumber.ToString(System.Globalization.CultureInfo.InvariantCulture))));
            contents.Add(PrefsMark);
        }
        // The preferences join the generation, so they never run ahead of the board they belong to.
        if (GameServices.OpenPrefs is { } prefs && prefs.TakeChanges() is { } prefBytes)
        {
            files.Add(new AtomicFile.Write(prefs.FilePath, prefBytes));
            contents.Add(PrefsMark);
        }
        if (files.Count == 0) return;

        if (writer is { } w)
        {
            // Counted as on the disk from now on; a failure handed back undoes that at the next flush.
            w.Hand(P, files);
            for (int i = playerFiles; i < files.Count; i++)
                if (!ReferenceEquals(contents[i - playerFiles], PrefsMark)) written[files[i].Path] = contents[i - playerFiles];
            return;
        }

        Exception? error = SaveGeneration.Commit(P, files);
        if (error is not null)
        {
            if (!string.Equals(lastError, error.Message, StringComparison.Ordinal))
                Log.Error("Could not save the game (" + files.Count + " files): " + error.Message + "; the previous save is kept and the next save tries again");
            lastError = error.Message;
            GameServices.OpenPrefs?.MarkChanged();
            WriteFailures += files.Count;
            return;
        }
        lastError = null;
        for (int i = playerFiles; i < files.Count; i++)
            if (!ReferenceEquals(contents[i - playerFiles], PrefsMark)) written[files[i].Path] = contents[i - playerFiles];
        if (KeepBackups) SaveBackups.Store(P, GameServices.Clock);
    }

    private static readonly string PrefsMark = new('p', 1);

    /// <summary>Keeps the generation now on the disk in <paramref name="root"/> among the backups (the writer calls it after each save).</summary>
    public static void StoreBackup(string root)
    {
        SaveBackups.Store(root, GameServices.Clock);
        SoakReport.Generation("saved", root);
    }

    /// <summary>Under the soak (see SoakReport), the file each generation writes its number to.</summary>
    public const string GenerationFileName = "save.generation";

    private static long generationNumber = -1;
    private static int soakPlayed;

    /// <summary>Whether each generation is also kept in the backups (the game does; most tests need not).</summary>
    public static bool KeepBackups { get; set; }

    /// <summary>What a cache entry puts in its file: JSON as UTF-8 text, the rest Base64-decoded.</summary>
    private static byte[] FileBytes(string data, string path) =>
        path.EndsWith(JsonExtension, StringComparison.Ordinal) ? AtomicFile.Utf8(data) : Convert.FromBase64String(data);

    /// <summary>Writes one cache entry's content to <paramref name="path"/>, creating its folders; JSON as UTF-8 text, the rest Base64-decoded.</summary>
    public static void SaveStringToFile(string data, string path)
    {
        WaitForFile(path);
        if (WriteFile(data, path)) written[path] = data;
    }

    private static bool WriteFile(string data, string path)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, FileBytes(data, path));
            return true;
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            Log.Error("Could not write the save file " + SafeFile.Quote(path) + ": " + e.Message);
            return false;
        }
    }

    // ---- folders ----

    /// <summary>Whether the folder exists in the storage folder; when it does not and creation is asked, it is created and the answer is still false.</summary>
    public static bool FolderExistsWithName(string folderName, bool createFolderIfNotExists)
    {
        string folder = P + "/" + SafeName(folderName);
        if (Directory.Exists(folder)) return true;
        // Not there yet: the writer may be about to create it.
        if (writer is not null)
        {
            WaitForWrites();
            if (Directory.Exists(folder)) return true;
        }
        if (createFolderIfNotExists)
        {
            try { Directory.CreateDirectory(folder); }
            catch (Exception e) when (IsWriteFailure(e)) { Log.Error("Could not create the folder " + SafeFile.Quote(folder) + ": " + e.Message); }
        }
        return false;
    }

    /// <summary>
    /// Whether the folder exists on disk, or any cached path contains the name (ordinal substring
    /// test, so "map_1" also matches paths in "map_10"). Nothing is created.
    /// </summary>
    public static bool FolderOrCacheExistsWithName(string folderName)
    {
        WriteLaterRecords();
        if (Directory.Exists(P + "/" + SafeName(folderName))) return true;
        foreach (string key in cache.Keys)
            if (key.Contains(folderName, StringComparison.Ordinal)) return true;
        return false;
    }

    // ---- helpers ----

    /// <summary>
    /// True when a regular file is at <paramref name="path"/>. Anything else standing where a save
    /// file belongs (a folder, a symbolic link, a pipe) is moved aside and logged, and the save
    /// goes on as if the file were missing, so the next save writes a real file there.
    /// </summary>
    private static bool IsThere(string path, out bool setAside)
    {
        setAside = false;
        PathKind kind = SafeFile.KindOf(path);
        if (kind == PathKind.RegularFile) return true;
        if (kind == PathKind.Missing) return false;
        setAside = true;
        SetAside(path, kind switch
        {
            PathKind.Folder => "a folder stands where the file belongs",
            PathKind.SymbolicLink => "a symbolic link stands where the file belongs",
            _ => "not a regular file",
        });
        return false;
    }

    /// <summary>A player record whose figures cannot come from play is damage, not a new game.</summary>
    private static bool PlayerLooksSound(PlayerData player, string path)
    {
        if (SaveChecks.PlayerProblem(player) is not { } problem) return true;
        SetAside(path, problem);
        return false;
    }

    /// <summary>The newest backup copy of <paramref name="path"/> that reads completely, put back in the cache by the caller; null when none does.</summary>
    private static T? FromBackups<T>(string path, bool binary) where T : class
    {
        string relative = System.IO.Path.GetRelativePath(P, path).Replace('\\', '/');
        T? found = null;
        string? from = SaveBackups.FindNewest(P, relative, bytes =>
        {
            if (binary) return NrbfRecordReader.TryRead(bytes, out found, out _) && (found is not PlayerData pd || SaveChecks.PlayerProblem(pd) is null);
            return JsonRecordForm.TryDeserializeSaved(Encoding.UTF8.GetString(bytes), out found, out _);
        });
        if (from is null || found is null) return null;
        Log.Warning("Save file " + SafeFile.Quote(path) + " restored from the backup " + SafeFile.Quote(from));
        return found;
    }

    // ---- start-up ----

    private static string? openedRoot;

    /// <summary>
    /// Readies the save folder before anything reads it: an interrupted save is finished or undone
    /// (see SaveGeneration), leftovers are removed, and anything standing where the player or
    /// preference file belongs that is not a regular file is moved aside. Throws
    /// <see cref="SaveAccessException"/> when a save file exists that the game may not read: that
    /// is not damage, and nothing may be replaced. Done once per folder; every load does it first.
    /// </summary>
    public static void Open()
    {
        string root = P;
        if (string.Equals(openedRoot, root, StringComparison.Ordinal)) return;
        openedRoot = root;
        if (writer is { } w) w.WaitForAll(SaveWriter.DrainTimeout);
        SaveGeneration.Recover(root, GameServices.Clock);
        IsThere(root + playerFileName, out _);
        IsThere(root + playerFileName + backupSuffix, out _);
        IsThere(System.IO.Path.Combine(root, PreferenceStore.FileName), out _);
        SaveChecks.RefuseUnreadable(root);
        generationNumber = -1;
        SoakReport.Generation("start", root);
    }

    private static long ReadGenerationNumber()
    {
        try
        {
            string path = P + "/" + GenerationFileName;
            if (SafeFile.KindOf(path) != PathKind.RegularFile) return 0;
            return long.TryParse(SafeFile.ReadAllText(path, 64), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long n) ? n : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    private static void EnsureOpen()
    {
        if (!ReferenceEquals(openedRoot, P) && !string.Equals(openedRoot, P, StringComparison.Ordinal)) Open();
    }

    // ---- saves during play ----

    private static SaveReason? requested;

    /// <summary>
    /// Asks for the whole game to be saved at the end of this frame (the game manager does it):
    /// after something the player must never lose, such as a purchase or a paid reward. Cheap;
    /// several requests in one frame make one save.
    /// </summary>
    public static void RequestSave(SaveReason reason) => requested ??= reason;

    /// <summary>Takes the pending request, if any (the game manager's side of <see cref="RequestSave"/>).</summary>
    public static bool TakeSaveRequest(out SaveReason reason)
    {
        reason = requested.GetValueOrDefault();
        if (requested is null) return false;
        requested = null;
        return true;
    }

    /// <summary>Forgets the class-wide state (cache and flush bookkeeping) so each test starts clean.</summary>
    internal static void ResetForTests()
    {
        WaitForWrites();
        cache.Clear();
        written.Clear();
        later.Clear();
        laterPaths.Clear();
        paths.Clear();
        jsonPaths.Clear();
        reportedNames.Clear();
        SaveChecks.KnownTypes.Clear();
        openedRoot = null;
        requested = null;
        lastError = null;
        stuck = false;
        KeepBackups = false;
        generationNumber = -1;
        lastPlayerBytes = null;
    }

    /// <summary>A file read back exactly as the cache now holds it need not be written at the next flush.</summary>
    private static void NoteUnchangedOnDisk(string path, string fileContent)
    {
        if (cache.TryGetValue(path, out string? content) && string.Equals(content, fileContent, StringComparison.Ordinal))
            written[path] = content;
    }

    private static bool TryReadBinaryFile<T>(string path, out T? record, out byte[] bytes) where T : class
    {
        record = null;
        bytes = Array.Empty<byte>();
        try { bytes = SafeFile.ReadAll(path); }
        catch (UnauthorizedAccessException e) { throw new SaveAccessException(path, e.Message); }
        catch (IOException e)
        {
            SetAside(path, e.Message);
            return false;
        }
        if (NrbfRecordReader.TryRead(bytes, out record, out string? error)) return true;
        SetAside(path, error!);
        return false;
    }

    private static void SetAside(string path, string reason)
    {
        string? aside = CorruptFile.MoveAside(path, GameServices.Clock);
        written.Remove(path);
        Log.Error("Save file " + SafeFile.Quote(path) + " is damaged (" + reason + ")"
            + (aside is null ? "" : "; kept as " + SafeFile.Quote(aside)));
    }

    private static void Remove(string path)
    {
        WaitForFile(path); // else the pending write would bring the file back
        later.Remove(path);
        cache.Remove(path);
        written.Remove(path);
        try { File.Delete(path); }
        catch (Exception e) when (IsWriteFailure(e)) { }
    }

    /// <summary>
    /// Record and folder names come partly from configuration (cell names): a name may not climb
    /// out of the storage folder or reach into another folder, so separators and ".." are replaced.
    /// </summary>
    /// <summary>The file name a record name is saved under (path characters replaced).</summary>
    public static string FileNameOf(string name)
    {
        if (name.AsSpan().IndexOfAny('/', '\\', '\0') < 0 && name != "." && name != "..") return name;
        string safe = name.Replace('/', '_').Replace('\\', '_').Replace('\0', '_');
        return safe is "." or ".." ? "_" : safe;
    }

    private static string SafeName(string name)
    {
        if (name.AsSpan().IndexOfAny('/', '\\', '\0') < 0 && name != "." && name != "..") return name;
        string safe = name.Replace('/', '_').Replace('\\', '_').Replace('\0', '_');
        if (safe is "." or "..") safe = "_";
        if (reportedNames.Add(name)) Log.Warning("Save name \"" + name + "\" holds path characters; using \"" + safe + "\"");
        return safe;
    }

    private static bool IsWriteFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or FormatException or ArgumentException or NotSupportedException;
}
