using System.Runtime.InteropServices;

namespace MergeTurrets.Engine.Storage;

/// <summary>
/// Flushes a folder's entries to the disk, so a file renamed into it keeps its new name after a
/// power cut. Done where the system allows opening a folder (Linux, macOS); elsewhere the
/// rename is already durable or cannot be forced, and nothing is done. A failure is ignored:
/// the files themselves are on the disk already.
/// </summary>
internal static class FolderFlush
{
    private const int ReadOnly = 0;

    public static void Flush(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        int fd = Open(folder, ReadOnly);
        if (fd < 0) return;
        try { _ = Fsync(fd); }
        finally { _ = Close(fd); }
    }

    // Plain imports: the engine is built without unsafe code, which the generated form needs.
    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
