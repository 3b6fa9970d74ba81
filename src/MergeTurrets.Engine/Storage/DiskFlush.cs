using System.Runtime.InteropServices;
using MergeTurrets.Engine.Services;
using Microsoft.Win32.SafeHandles;

namespace MergeTurrets.Engine.Storage;

/// <summary>
/// Getting a freshly written file onto the disk as cheaply as the system allows.
/// On Linux: the write-back of each file is started as soon as its bytes are written, the flush
/// is fdatasync (the content and the size, not the timestamps), and the file a rename replaces is
/// kept open across the rename so the file system frees its blocks later, off the caller's path.
/// Elsewhere (or when the file system refuses fdatasync) the runtime's full flush is used.
/// Folders are flushed too, after a rename into them, so the new name survives a power cut.
/// </summary>
internal static class DiskFlush
{
    private const int EINTR = 4, EINVAL = 22, ENOSYS = 38, EOPNOTSUPP = 95;
    private const int EACCES = 13, EPERM = 1;
    private const int ORdOnly = 0, OWrOnly = 1, ONoFollow = 0x20000, OCreat = 0x40, OTrunc = 0x200, ONonBlock = 0x800, OCloExec = 0x80000;
    private const int NewFileMode = 0x1B6; // rw-rw-rw-, narrowed by the umask as for any new file
    private const uint SyncFileRangeWrite = 2;

    // 0: fdatasync is used; 1: it was refused once and the full flush is used from then on.
    private static int dataSyncOff;

    /// <summary>Test seam: stands in for fdatasync of the given path, returning its errno (0 when done).</summary>
    internal static Func<string, int>? DataSyncOverride;

    /// <summary>Forgets that fdatasync was refused (tests).</summary>
    internal static void ResetForTests() => Volatile.Write(ref dataSyncOff, 0);

    /// <summary>Starts writing the file's pages to the disk without waiting for them; only a hint, failures are ignored.</summary>
    public static void StartWriteBack(SafeFileHandle handle)
    {
        if (!OperatingSystem.IsLinux()) return;
        try { WithFd(handle, static fd => SyncFileRange(fd, 0, 0, SyncFileRangeWrite)); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
    }

    /// <summary>
    /// Returns once the file's content is on the disk. Throws <see cref="IOException"/> when the
    /// disk reports a failure: the file must then not replace the old one.
    /// </summary>
    public static void Flush(SafeFileHandle handle, string path)
    {
        if (OperatingSystem.IsLinux() && Volatile.Read(ref dataSyncOff) == 0)
        {
            int errno = DataSyncOverride is { } stand ? stand(path) : DataSync(handle);
            if (errno == 0) return;
            if (errno is not (EINVAL or ENOSYS or EOPNOTSUPP))
                throw new IOException("Could not flush " + path + " to the disk: " + Marshal.GetPInvokeErrorMessage(errno));
            if (Interlocked.Exchange(ref dataSyncOff, 1) == 0)
                Log.Warning("The file system refused fdatasync (error " + errno + "); saves use the full flush from now on");
        }
        RandomAccess.FlushToDisk(handle);
    }

    private static int DataSync(SafeFileHandle handle)
    {
        try
        {
            while (true)
            {
                int errno = WithFd(handle, static fd => FDataSync(fd) == 0 ? 0 : Marshal.GetLastPInvokeError());
                if (errno != EINTR) return errno;
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return ENOSYS;
        }
    }

    /// <summary>
    /// Opens the file at <paramref name="path"/> (when there is one) just before a rename replaces
    /// it: the rename then only drops its name, and freeing its blocks, which costs this machine's
    /// file system about half a millisecond a file, waits for <see cref="ReleaseLater"/>.
    /// Returns the descriptor, or -1 when nothing is held.
    /// </summary>
    public static int HoldReplaced(string path)
    {
        if (!OperatingSystem.IsLinux()) return -1;
        try { return Open(path, ORdOnly | ONonBlock | ONoFollow | OCloExec, 0); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return -1; }
    }

    /// <summary>
    /// Creates (or empties) <paramref name="path"/> and writes <paramref name="data"/> into it with
    /// plain system calls, fewer than the runtime's file handles make (no lock, no size checks):
    /// a save writes a hundred and more files at once. Linux only.
    /// </summary>
    public static SafeFileHandle CreateAndWrite(string path, byte[] data)
    {
        int fd = Open(path, OWrOnly | OCreat | OTrunc | ONoFollow | OCloExec, NewFileMode);
        if (fd < 0) throw Failure("create", path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            long done = 0;
            while (done < data.Length)
            {
                long n = PWrite(fd, data, done, data.Length - done);
                if (n < 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    if (errno == EINTR) continue;
                    throw Failure("write", path, errno);
                }
                done += n;
            }
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Renames <paramref name="from"/> over <paramref name="to"/> in one system call. Linux only.</summary>
    public static void Rename(string from, string to)
    {
        if (RenameFile(from, to) != 0) throw Failure("rename " + from + " to", to, Marshal.GetLastPInvokeError());
    }

    private static Exception Failure(string what, string path, int errno) =>
        errno is EACCES or EPERM
            ? new UnauthorizedAccessException("Could not " + what + " " + path + ": " + Marshal.GetPInvokeErrorMessage(errno))
            : new IOException("Could not " + what + " " + path + ": " + Marshal.GetPInvokeErrorMessage(errno));

    // pwrite at an offset into the array: the array is pinned by the marshaller for the call.
    private static long PWrite(int fd, byte[] data, long start, long count)
    {
        if (start == 0) return PWriteAt(fd, data, count, 0);
        byte[] rest = data.AsSpan((int)start).ToArray(); // only after a short write, which local files do not do
        return PWriteAt(fd, rest, count, start);
    }

    /// <summary>
    /// Flushes a folder's entries to the disk, so a file renamed into it keeps its new name after a
    /// power cut. Done where the system allows opening a folder (Linux, macOS); elsewhere the
    /// rename is already durable or cannot be forced, and nothing is done. A failure is ignored:
    /// the files themselves are on the disk already.
    /// </summary>
    public static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        int fd = Open(folder, ORdOnly, 0);
        if (fd < 0) return;
        try { _ = FSync(fd); }
        finally { _ = Close(fd); }
    }

    /// <summary>Closes the held files on a pool thread; the old contents are already unreachable by name.</summary>
    public static void ReleaseLater(List<int> held)
    {
        if (held.Count == 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static state =>
        {
            foreach (int fd in (List<int>)state!) _ = Close(fd);
        }, held);
    }

    private static int WithFd(SafeFileHandle handle, Func<int, int> call)
    {
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return call((int)handle.DangerousGetHandle());
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    // Plain imports: the engine is built without unsafe code, which the generated form needs.
    [DllImport("libc", EntryPoint = "fdatasync", SetLastError = true)]
    private static extern int FDataSync(int fd);

    [DllImport("libc", EntryPoint = "fsync")]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "sync_file_range")]
    private static extern int SyncFileRange(int fd, long offset, long count, uint flags);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "pwrite", SetLastError = true)]
    private static extern long PWriteAt(int fd, byte[] data, long count, long offset);

    [DllImport("libc", EntryPoint = "rename", SetLastError = true)]
    private static extern int RenameFile([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
