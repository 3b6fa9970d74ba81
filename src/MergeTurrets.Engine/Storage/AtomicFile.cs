using System.Text;

namespace MergeTurrets.Engine.Storage;

/// <summary>
/// Whole-file writes that never leave half a file behind: the bytes go to a temp file in the
/// same folder, are flushed to the disk, and the temp file is then renamed over the target.
/// A crash at any point leaves either the old file or the new one, never a mix.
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

    public static void WriteAllText(string path, string text)
    {
        byte[] bytes = Utf8NoBom.GetBytes(text);
        WriteAllBytes(path, bytes);
    }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        string full = System.IO.Path.GetFullPath(path);
        string? folder = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

        string tmp = TempPathFor(full);
        try
        {
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke(full);
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
