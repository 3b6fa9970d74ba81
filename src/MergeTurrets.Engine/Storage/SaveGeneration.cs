using System.Text.Json;
using MergeTurrets.Engine.Services;
using Microsoft.Win32.SafeHandles;

namespace MergeTurrets.Engine.Storage;

/// <summary>
/// A save as one generation: every file it touches, in every folder, changes together or not at
/// all, whatever moment the process dies or the power goes.
///
/// <see cref="Commit"/>:
/// 1. every new file is written under a temp name beside its target and flushed to the disk;
///    any failure here (a full disk, a read-only folder) drops every temp file and the
///    generation is abandoned whole, the previous one untouched;
/// 2. a journal naming the targets is written as "save.journal.tmp", flushed, renamed to
///    "save.journal" and the folder flushed: from this moment the generation is decided;
/// 3. the temp files are renamed over their targets;
/// 4. the folders are flushed and the journal removed.
///
/// <see cref="Recover"/>, before anything reads the save: a journal "save.journal" is complete,
/// so its generation is rolled forward (each temp file still there is renamed over its target);
/// without one (a "save.journal.tmp" at most), the temp files are the remains of a generation
/// that was never decided and are removed. Either way no stale temp file stays behind.
/// </summary>
public static class SaveGeneration
{
    public const string JournalName = "save.journal";
    public const string TempSuffix = ".tmp";

    /// <summary>The named moments inside a commit, for the kill test (see <see cref="KillPoint"/>).</summary>
    public static readonly string[] Points = { "before-journal", "after-journal", "between-renames", "after-renames", "after-commit" };

    /// <summary>
    /// Writes the generation. Returns null when it is on the disk, else the error that stopped it
    /// (then nothing of it is visible after <see cref="Recover"/>, or, when the failure came in
    /// step 3, all of it). The paths must lie in <paramref name="root"/> or its subfolders.
    /// </summary>
    public static Exception? Commit(string root, IReadOnlyList<AtomicFile.Write> files) => Commit(root, files, Array.Empty<string>());

    /// <summary>
    /// As <see cref="Commit(string, IReadOnlyList{AtomicFile.Write})"/>, and the generation also
    /// removes the files <paramref name="removals"/> names (paths inside <paramref name="root"/>):
    /// they are gone exactly when the new files are in place.
    /// </summary>
    public static Exception? Commit(string root, IReadOnlyList<AtomicFile.Write> files, IReadOnlyList<string> removals)
    {
        if (files.Count == 0 && removals.Count == 0) return null;
        root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var targets = new string[files.Count];
        var relative = new string[files.Count];
        var folders = new List<string>();
        var byFolder = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        try
        {
            for (int i = 0; i < files.Count; i++)
            {
                string full = Path.GetFullPath(files[i].Path);
                string rel = Path.GetRelativePath(root, full);
                if (rel.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(rel))
                    throw new ArgumentException(full + " is not inside the save folder " + root);
                targets[i] = full;
                relative[i] = rel.Replace('\\', '/');
                string folder = Path.GetDirectoryName(full) ?? root;
                if (!byFolder.TryGetValue(folder, out List<int>? list))
                {
                    byFolder[folder] = list = new List<int>();
                    folders.Add(folder);
                }
                list.Add(i);
            }
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            return e;
        }
        var removed = new string[removals.Count];
        for (int i = 0; i < removals.Count; i++)
        {
            string full = Path.GetFullPath(removals[i]);
            string rel = Path.GetRelativePath(root, full);
            if (rel.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(rel))
                return new ArgumentException(full + " is not inside the save folder " + root);
            removed[i] = rel.Replace('\\', '/');
        }

        // 1. The temp files, complete and on the disk.
        var handles = new SafeFileHandle?[files.Count];
        Exception? failure = null;
        void WriteFolder(string folder)
        {
            try { Directory.CreateDirectory(folder); }
            catch (Exception e) when (IsFileFailure(e)) { Interlocked.CompareExchange(ref failure, e, null); return; }
            List<int> mine = byFolder[folder];
            foreach (int i in mine)
            {
                if (Volatile.Read(ref failure) is not null) return;
                try { handles[i] = AtomicFile.CreateTemp(TempFor(targets[i]), files[i].Data); }
                catch (Exception e) when (IsFileFailure(e)) { Interlocked.CompareExchange(ref failure, e, null); return; }
            }
            foreach (int i in mine)
            {
                if (Volatile.Read(ref failure) is not null || handles[i] is not { } handle) return;
                try { DiskFlush.Flush(handle, targets[i]); }
                catch (Exception e) when (IsFileFailure(e)) { Interlocked.CompareExchange(ref failure, e, null); return; }
            }
        }
        if (folders.Count == 1) WriteFolder(folders[0]);
        else if (folders.Count > 1) Parallel.ForEach(folders, WriteFolder);
        for (int i = 0; i < handles.Length; i++)
        {
            handles[i]?.Dispose();
            handles[i] = null;
        }
        if (failure is not null)
        {
            foreach (string target in targets) TryDelete(TempFor(target));
            return failure;
        }

        // 2. The journal: the generation is decided once it stands under its own name.
        KillPoint.Reach("before-journal");
        string journal = Path.Combine(root, JournalName);
        try
        {
            byte[] text = JsonSerializer.SerializeToUtf8Bytes(new JournalFile { files = relative, removals = removed.Length > 0 ? removed : null });
            using (SafeFileHandle handle = AtomicFile.CreateTemp(journal + TempSuffix, text)) DiskFlush.Flush(handle, journal);
            DiskFlush.Rename(journal + TempSuffix, journal);
            DiskFlush.FlushFolder(root);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            TryDelete(journal + TempSuffix);
            foreach (string target in targets) TryDelete(TempFor(target));
            return e;
        }
        KillPoint.Reach("after-journal");

        // 3. The renames. A failure here leaves the journal: the next start finishes the job.
        Exception? renameFailure = null;
        var held = new List<int>();
        for (int i = 0; i < targets.Length; i++)
        {
            try
            {
                AtomicFile.BeforeRename?.Invoke(targets[i]);
                int old = DiskFlush.HoldReplaced(targets[i]);
                if (old >= 0) held.Add(old);
                DiskFlush.Rename(TempFor(targets[i]), targets[i]);
            }
            catch (Exception e) when (IsFileFailure(e))
            {
                renameFailure ??= e;
            }
            if (i == 0) KillPoint.Reach("between-renames");
        }
        foreach (string rel in removed)
        {
            string full = Path.Combine(root, rel);
            try
            {
                if (SafeFile.KindOf(full) != PathKind.Missing) File.Delete(full);
                string folder = Path.GetDirectoryName(full) ?? root;
                if (!folders.Contains(folder)) folders.Add(folder);
            }
            catch (Exception e) when (IsFileFailure(e)) { renameFailure ??= e; }
        }
        KillPoint.Reach("after-renames");

        // 4. The folders, then the journal goes.
        if (folders.Count == 1) DiskFlush.FlushFolder(folders[0]);
        else Parallel.ForEach(folders, DiskFlush.FlushFolder);
        DiskFlush.ReleaseLater(held);
        if (renameFailure is not null) return renameFailure;
        try
        {
            File.Delete(journal);
            DiskFlush.FlushFolder(root);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            Log.Warning("Could not remove the save journal " + SafeFile.Quote(journal) + ": " + e.Message);
        }
        KillPoint.Reach("after-commit");
        return null;
    }

    /// <summary>
    /// Moves files within <paramref name="root"/> (old saves into a map folder) as one step: the
    /// journal naming every move is on the disk before the first one, so a stop part way is
    /// finished at the next start, and before the journal nothing has changed (not even the
    /// target folders). Returns null when done, else the error (then the next start finishes it
    /// if the journal was complete).
    /// </summary>
    public static Exception? CommitMoves(string root, IReadOnlyList<(string From, string To)> moves)
    {
        if (moves.Count == 0) return null;
        root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var pairs = new string[moves.Count][];
        try
        {
            for (int i = 0; i < moves.Count; i++)
            {
                string from = Path.GetRelativePath(root, Path.GetFullPath(moves[i].From)).Replace('\\', '/');
                string to = Path.GetRelativePath(root, Path.GetFullPath(moves[i].To)).Replace('\\', '/');
                if (from.StartsWith("..", StringComparison.Ordinal) || to.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(from) || Path.IsPathRooted(to))
                    throw new ArgumentException(moves[i].From + " or " + moves[i].To + " is not inside the save folder " + root);
                pairs[i] = new[] { from, to };
            }
            string journal = Path.Combine(root, JournalName);
            byte[] text = JsonSerializer.SerializeToUtf8Bytes(new JournalFile { files = Array.Empty<string>(), moves = pairs });
            using (SafeFileHandle handle = AtomicFile.CreateTemp(journal + TempSuffix, text)) DiskFlush.Flush(handle, journal);
            DiskFlush.Rename(journal + TempSuffix, journal);
            DiskFlush.FlushFolder(root);
            KillPoint.Reach("after-journal");
            Move(root, pairs);
            File.Delete(journal);
            DiskFlush.FlushFolder(root);
            return null;
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            TryDelete(Path.Combine(root, JournalName + TempSuffix));
            return e;
        }
    }

    private static int Move(string root, string[][] moves)
    {
        int moved = 0;
        var folders = new HashSet<string>(StringComparer.Ordinal) { root };
        for (int i = 0; i < moves.Length; i++)
        {
            string from = Path.Combine(root, moves[i][0]), to = Path.Combine(root, moves[i][1]);
            if (SafeFile.KindOf(from) == PathKind.Missing) continue; // moved before the stop
            string folder = Path.GetDirectoryName(to) ?? root;
            Directory.CreateDirectory(folder);
            DiskFlush.Rename(from, to);
            folders.Add(folder);
            moved++;
            if (i == 0) KillPoint.Reach("between-renames");
        }
        foreach (string folder in folders) DiskFlush.FlushFolder(folder);
        return moved;
    }

    /// <summary>
    /// Brings the save in <paramref name="root"/> to its last decided generation (see the class
    /// summary) and removes leftover temp files there and in its subfolders. Never throws; what it
    /// could not do is logged.
    /// </summary>
    public static void Recover(string root, IClock clock)
    {
        root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        if (!Directory.Exists(root)) return;
        string journal = Path.Combine(root, JournalName);
        try
        {
            if (SafeFile.KindOf(journal) == PathKind.RegularFile)
            {
                (string[] Files, string[] Removals, string[][] Moves)? decided = ReadJournal(journal);
                if (decided is not { } entry)
                {
                    Log.Error("The save journal " + SafeFile.Quote(journal) + " is unreadable; the save it names is left as it stands");
                    CorruptFile.MoveAside(journal, clock);
                }
                else
                {
                    int moved = RollForward(root, entry.Files, entry.Removals) + (entry.Moves.Length > 0 ? Move(root, entry.Moves) : 0);
                    File.Delete(journal);
                    DiskFlush.FlushFolder(root);
                    Log.Warning("The last save was interrupted after it was complete; finished it (" + moved + " of " + entry.Files.Length + " files were still to be put in place)");
                }
            }
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            Log.Error("Could not finish the interrupted save in " + SafeFile.Quote(root) + ": " + e.Message);
            return; // the temp files stay: they are the new generation
        }
        RemoveTempFiles(root);
    }

    private static (string[], string[], string[][])? ReadJournal(string journal)
    {
        try
        {
            var file = JsonSerializer.Deserialize<JournalFile>(SafeFile.ReadAll(journal));
            if (file?.files is not { } files) return null;
            string[] removals = file.removals ?? Array.Empty<string>();
            string[][] moves = file.moves ?? Array.Empty<string[]>();
            if (moves.Any(m => m is not { Length: 2 })) return null;
            foreach (string f in files.Concat(removals).Concat(moves.SelectMany(m => m)))
                if (string.IsNullOrEmpty(f) || f.StartsWith('/') || f.Split('/').Contains("..")) return null;
            return (files, removals, moves);
        }
        catch (Exception e) when (e is JsonException || IsFileFailure(e))
        {
            return null;
        }
    }

    private static int RollForward(string root, string[] files, string[] removals)
    {
        int moved = 0;
        var folders = new HashSet<string>(StringComparer.Ordinal);
        foreach (string rel in files)
        {
            string target = Path.Combine(root, rel);
            string temp = TempFor(target);
            if (SafeFile.KindOf(temp) != PathKind.RegularFile) continue; // renamed before the stop
            DiskFlush.Rename(temp, target);
            folders.Add(Path.GetDirectoryName(target) ?? root);
            moved++;
        }
        foreach (string rel in removals)
        {
            string target = Path.Combine(root, rel);
            if (SafeFile.KindOf(target) == PathKind.Missing) continue;
            File.Delete(target);
            folders.Add(Path.GetDirectoryName(target) ?? root);
        }
        foreach (string folder in folders) DiskFlush.FlushFolder(folder);
        return moved;
    }

    /// <summary>Removes "*.tmp" files in the folder and its direct subfolders: no decided generation owns them.</summary>
    private static void RemoveTempFiles(string root)
    {
        int removed = 0;
        try
        {
            foreach (string folder in Directory.EnumerateDirectories(root).Prepend(root))
            {
                if (SafeFile.KindOf(folder) != PathKind.Folder) continue;
                foreach (string file in Directory.EnumerateFiles(folder, "*" + TempSuffix))
                {
                    try { File.Delete(file); removed++; }
                    catch (Exception e) when (IsFileFailure(e)) { Log.Warning("Could not remove the leftover " + SafeFile.Quote(file) + ": " + e.Message); }
                }
            }
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            Log.Warning("Could not look for leftover temp files in " + SafeFile.Quote(root) + ": " + e.Message);
        }
        if (removed > 0) Log.Info("Removed " + removed + " leftover temp file(s) of an unfinished save in " + SafeFile.Quote(root));
    }

    public static string TempFor(string target) => target + TempSuffix;

    private static bool IsFileFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (IsFileFailure(e)) { }
    }

    private sealed class JournalFile
    {
        public string[]? files { get; set; }
        public string[]? removals { get; set; }
        public string[][]? moves { get; set; }
    }
}
