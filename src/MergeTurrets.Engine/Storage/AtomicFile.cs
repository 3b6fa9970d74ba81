using System.Text;
using Microsoft.Win32.SafeHandles;

namespace MergeTurrets.Engine.Storage;

/// <summary>
/// Whole-file writes that never leave half a file behind: the bytes go to a temp file in the
/// same folder, are flushed to the disk, and the temp file is then renamed over the target;
/// the folder is flushed after the rename so the new name survives a power cut. A crash at any
/// point leaves either the old file or the new one, never a mix.
/// <see cref="WriteAll"/> does the same for many files at once: every temp file is written
/// first, their flushes to the disk run side by side, and only then are they renamed, so a
/// save of a hundred files waits for the disk about once instead of a hundred times.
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
        string full = System.IO.Path.GetFullPath(path);
        string? folder = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

        string tmp = TempPathFor(full);
        try
        {
            using (var handle = File.OpenHandle(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, data, 0);
                RandomAccess.FlushToDisk(handle);
            }
            BeforeRename?.Invoke(full);
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        if (!string.IsNullOrEmpty(folder)) FolderFlush.Flush(folder);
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
        int n = files.Count;
        var errors = new Exception?[n];
        var targets = new string?[n];
        var handles = new SafeFileHandle?[n];
        try
        {
            // 1. Every temp file complete, none flushed yet.
            for (int i = 0; i < n; i++)
            {
                string? tmp = null;
                try
                {
                    string full = System.IO.Path.GetFullPath(files[i].Path);
                    string? folder = System.IO.Path.GetDirectoryName(full);
                    if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                    tmp = TempPathFor(full);
                    handles[i] = File.OpenHandle(tmp, FileMode.Create, FileAccess.Write, FileShare.None);
                    RandomAccess.Write(handles[i]!, files[i].Data, 0);
                    targets[i] = full;
                }
                catch (Exception e) when (IsFileFailure(e))
                {
                    errors[i] = e;
                    handles[i]?.Dispose();
                    handles[i] = null;
                    if (tmp is not null) TryDelete(tmp);
                }
            }

            // 2. The flushes to the disk, side by side: the file system commits them together.
            Parallel.For(0, n, i =>
            {
                if (handles[i] is not { } handle) return;
                try { RandomAccess.FlushToDisk(handle); }
                catch (Exception e) when (IsFileFailure(e)) { errors[i] = e; }
            });

            // 3. The renames, folder by folder side by side, in the given order within a folder;
            //    then each folder that got a new name is flushed once.
            for (int i = 0; i < n; i++)
            {
                handles[i]?.Dispose();
                handles[i] = null;
            }
            var byFolder = new Dictionary<string, List<int>>(StringComparer.Ordinal);
            for (int i = 0; i < n; i++)
            {
                if (targets[i] is not { } full) continue;
                if (errors[i] is not null) { TryDelete(TempPathFor(full)); continue; }
                string folder = System.IO.Path.GetDirectoryName(full) ?? "";
                if (!byFolder.TryGetValue(folder, out var list)) byFolder[folder] = list = new List<int>();
                list.Add(i);
            }
            Parallel.ForEach(byFolder, entry =>
            {
                bool renamed = false;
                foreach (int i in entry.Value)
                {
                    string full = targets[i]!;
                    string tmp = TempPathFor(full);
                    try
                    {
                        BeforeRename?.Invoke(full);
                        File.Move(tmp, full, overwrite: true);
                        renamed = true;
                    }
                    catch (Exception e) when (IsFileFailure(e))
                    {
                        errors[i] = e;
                        TryDelete(tmp);
                    }
                }
                if (renamed && entry.Key.Length > 0) FolderFlush.Flush(entry.Key);
            });
        }
        finally
        {
            // Only on an unexpected error: no temp file is left behind.
            for (int i = 0; i < n; i++)
            {
                if (handles[i] is not { } handle) continue;
                handle.Dispose();
                if (targets[i] is { } full) TryDelete(TempPathFor(full));
            }
        }
        return errors;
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
