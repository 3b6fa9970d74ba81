using System.Runtime.ExceptionServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace MergeTurrets.Engine.Storage;

/// <summary>
/// Whole-file writes that never leave half a file behind: the bytes go to a temp file in the
/// same folder, are flushed to the disk, and the temp file is then renamed over the target;
/// the folder is flushed after the rename so the new name survives a power cut. A crash at any
/// point leaves either the old file or the new one, never a mix.
/// <see cref="WriteAll"/> does the same for many files at once, folder by folder side by side:
/// within a folder every temp file is written (its write-back started) before the first is
/// flushed, and all are flushed before the first rename, so a save of a hundred files mostly
/// waits for the disk once per folder instead of once per file.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Test seam: called with the target path after the temp file is complete and flushed,
    /// just before the rename. A test throws from here to play a crash between the two steps.
    /// </summary>
    internal static Action<string>? BeforeRename;

    /// <summary>The temp file a write of <paramref name="path"/> goes through.</summary>
    public static string TempPathFor(string path) => path + ".tmp";

    /// <summary>The UTF-8 bytes (no byte-order mark) a text write puts in the file.</summary>
    public static byte[] Utf8(string text) => Utf8NoBom.GetBytes(text);

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        Exception? error = WriteAll(new[] { new Write(path, data.ToArray()) })[0];
        if (error is not null) ExceptionDispatchInfo.Capture(error).Throw();
    }

    /// <summary>
    /// Creates (or empties) <paramref name="temp"/>, writes <paramref name="data"/> and starts its
    /// write-back; the caller flushes and closes the handle.
    /// </summary>
    internal static SafeFileHandle CreateTemp(string temp, byte[] data)
    {
        SafeFileHandle? handle = null;
        try
        {
            if (OperatingSystem.IsLinux())
            {
                handle = DiskFlush.CreateAndWrite(temp, data);
                DiskFlush.StartWriteBack(handle);
            }
            else
            {
                handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None);
                RandomAccess.Write(handle, data, 0);
            }
            return handle;
        }
        catch
        {
            handle?.Dispose();
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>One file of a <see cref="WriteAll"/>.</summary>
    public readonly record struct Write(string Path, byte[] Data);

    /// <summary>
    /// Writes every file atomically, each as <see cref="WriteAllBytes"/> would; within a folder
    /// the files are renamed in the order given (folders go side by side). A file that fails does not stop the others: the result holds, per file,
    /// null when it was written or the error that stopped it (its old content is then untouched).
    /// </summary>
    public static Exception?[] WriteAll(IReadOnlyList<Write> files)
    {
        var errors = new Exception?[files.Count];
        var folders = new List<FolderBatch>();
        var byFolder = new Dictionary<string, FolderBatch>(StringComparer.Ordinal);
        for (int i = 0; i < files.Count; i++)
        {
            string full, folder;
            try
            {
                full = System.IO.Path.GetFullPath(files[i].Path);
                folder = System.IO.Path.GetDirectoryName(full) ?? "";
            }
            catch (Exception e) when (IsFileFailure(e))
            {
                errors[i] = e;
                continue;
            }
            if (!byFolder.TryGetValue(folder, out FolderBatch? batch))
            {
                byFolder[folder] = batch = new FolderBatch(folder);
                folders.Add(batch);
            }
            batch.Files.Add(i);
            batch.Targets.Add(full);
        }

        if (folders.Count == 1) WriteFolder(folders[0], files, errors);
        else if (folders.Count > 1) Parallel.For(0, folders.Count, k => WriteFolder(folders[k], files, errors));
        return errors;
    }

    private sealed class FolderBatch(string folder)
    {
        public readonly string Folder = folder;
        public readonly List<int> Files = new();
        public readonly List<string> Targets = new();
    }

    /// <summary>
    /// One folder's share of a batch, in four steps:
    /// 1. every temp file is created and written, and its write-back to the disk started;
    /// 2. each temp file is flushed to the disk (fdatasync where the system has it), so the new
    ///    bytes are durable before anything refers to them; a file whose flush fails stops here;
    /// 3. the temp files are renamed over their targets in the given order;
    /// 4. the folder itself is flushed once, which makes the new names durable.
    /// Why a crash never leaves a truncated or empty file: until step 3 the target's name still
    /// points to the old, complete file, and a leftover temp file is never read as a record.
    /// A rename is atomic, and it only happens after step 2 returned, so whichever name the disk
    /// ends up with after a power cut (the old entry, or the new one if the folder's change got
    /// out) points to a file whose content is complete on the disk. Step 4 only decides how soon
    /// the new name is certain; it cannot expose a half-written file.
    /// The file each rename replaces is held open across it (Linux) and closed on a pool thread
    /// afterwards: the old content is unreachable by name from the rename on, and the file system
    /// frees its blocks when that last handle closes, outside the save.
    /// </summary>
    private static void WriteFolder(FolderBatch batch, IReadOnlyList<Write> files, Exception?[] errors)
    {
        int count = batch.Files.Count;
        var handles = new SafeFileHandle?[count];
        try
        {
            if (batch.Folder.Length > 0)
            {
                try { Directory.CreateDirectory(batch.Folder); }
                catch (Exception e) when (IsFileFailure(e))
                {
                    for (int k = 0; k < count; k++) errors[batch.Files[k]] = e;
                    return;
                }
            }

            // 1. The temp files, complete, their write-back under way.
            for (int k = 0; k < count; k++)
            {
                string tmp = TempPathFor(batch.Targets[k]);
                try
                {
                    byte[] data = files[batch.Files[k]].Data;
                    if (OperatingSystem.IsLinux())
                    {
                        handles[k] = DiskFlush.CreateAndWrite(tmp, data);
                        DiskFlush.StartWriteBack(handles[k]!);
                    }
                    else
                    {
                        handles[k] = File.OpenHandle(tmp, FileMode.Create, FileAccess.Write, FileShare.None);
                        RandomAccess.Write(handles[k]!, data, 0);
                    }
                }
                catch (Exception e) when (IsFileFailure(e))
                {
                    errors[batch.Files[k]] = e;
                    DropTemp(handles, k, tmp);
                }
            }

            // 2. Each one on the disk before any rename.
            for (int k = 0; k < count; k++)
            {
                if (handles[k] is not { } handle) continue;
                try { DiskFlush.Flush(handle, batch.Targets[k]); }
                catch (Exception e) when (IsFileFailure(e))
                {
                    errors[batch.Files[k]] = e;
                    DropTemp(handles, k, TempPathFor(batch.Targets[k]));
                }
            }

            // 3. The renames, in the given order.
            var held = new List<int>();
            bool renamed = false;
            for (int k = 0; k < count; k++)
            {
                if (handles[k] is not { } handle) continue;
                handle.Dispose();
                handles[k] = null;
                string full = batch.Targets[k];
                string tmp = TempPathFor(full);
                int old = -1;
                try
                {
                    BeforeRename?.Invoke(full);
                    old = DiskFlush.HoldReplaced(full);
                    if (OperatingSystem.IsLinux()) DiskFlush.Rename(tmp, full);
                    else File.Move(tmp, full, overwrite: true);
                    renamed = true;
                }
                catch (Exception e) when (IsFileFailure(e))
                {
                    errors[batch.Files[k]] = e;
                    TryDelete(tmp);
                }
                if (old >= 0) held.Add(old);
            }

            // 4. The folder, once.
            if (renamed && batch.Folder.Length > 0) DiskFlush.FlushFolder(batch.Folder);
            DiskFlush.ReleaseLater(held);
        }
        finally
        {
            // Only on an unexpected error: no temp file is left behind.
            for (int k = 0; k < count; k++)
                if (handles[k] is not null) DropTemp(handles, k, TempPathFor(batch.Targets[k]));
        }
    }

    private static void DropTemp(SafeFileHandle?[] handles, int k, string tmp)
    {
        handles[k]?.Dispose();
        handles[k] = null;
        TryDelete(tmp);
    }

    private static bool IsFileFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
