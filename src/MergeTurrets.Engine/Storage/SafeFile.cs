using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace MergeTurrets.Engine.Storage;

/// <summary>What stands at a path, looked at without following a symbolic link.</summary>
public enum PathKind
{
    Missing,
    RegularFile,
    Folder,
    SymbolicLink,
    /// <summary>A pipe, a device, a socket: never a save file.</summary>
    Other,
}

/// <summary>
/// Reading and appending to files the game does not fully control (the data folder, a configuration
/// named on the command line) without the usual traps: a read takes only a regular file, never
/// through a symbolic link, and never more than <see cref="MaxReadBytes"/>; a pipe or a device
/// (/dev/zero) is refused at once instead of being read until memory runs out. An append never
/// writes through a symbolic link planted where a log belongs.
/// </summary>
public static class SafeFile
{
    /// <summary>Far above any real save, log or configuration file.</summary>
    public const long MaxReadBytes = 16L * 1024 * 1024;

    private const int ORdOnly = 0, OWrOnly = 1, OCreat = 0x40, OAppend = 0x400, ONonBlock = 0x800, ONoFollow = 0x20000, OCloExec = 0x80000;
    private const int AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000, AtFdCwd = -100;
    private const uint StatxType = 1, StatxSize = 0x200;
    private const int ELOOP = 40, ENOENT = 2, EACCES = 13, EPERM = 1, ENXIO = 6;
    private const int SIfMt = 0xF000, SIfReg = 0x8000, SIfDir = 0x4000, SIfLnk = 0xA000;

    /// <summary>What is at <paramref name="path"/>; a symbolic link is reported as one, whatever it points to.</summary>
    public static PathKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                var buffer = new byte[256];
                if (StatX(AtFdCwd, path, AtSymlinkNoFollow, StatxType, buffer) != 0)
                    return Marshal.GetLastPInvokeError() == ENOENT ? PathKind.Missing : PathKind.Other;
                return KindOfMode(BitConverter.ToUInt16(buffer, 28));
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
        }
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return PathKind.SymbolicLink;
        if (Directory.Exists(path)) return PathKind.Folder;
        return info.Exists ? PathKind.RegularFile : PathKind.Missing;
    }

    private static PathKind KindOfMode(int mode) => (mode & SIfMt) switch
    {
        SIfReg => PathKind.RegularFile,
        SIfDir => PathKind.Folder,
        SIfLnk => PathKind.SymbolicLink,
        _ => PathKind.Other,
    };

    /// <summary>
    /// The whole content of the regular file at <paramref name="path"/>. Throws
    /// <see cref="FileNotFoundException"/> when nothing is there, <see cref="UnauthorizedAccessException"/>
    /// when the file may not be read, and <see cref="IOException"/> with a plain reason when it is a
    /// symbolic link, not a regular file, or larger than <paramref name="limit"/>.
    /// </summary>
    public static byte[] ReadAll(string path, long limit = MaxReadBytes)
    {
        if (!OperatingSystem.IsLinux()) return ReadAllPortable(path, limit);
        int fd;
        try { fd = Open(path, ORdOnly | ONoFollow | ONonBlock | OCloExec, 0); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return ReadAllPortable(path, limit); }
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                ENOENT => new FileNotFoundException(path + ": no such file", path),
                EACCES or EPERM => new UnauthorizedAccessException(path + ": " + Marshal.GetPInvokeErrorMessage(errno)),
                ELOOP => new IOException(path + ": is a symbolic link, not a file"),
                ENXIO => new IOException(path + ": is not a regular file"),
                _ => new IOException(path + ": " + Marshal.GetPInvokeErrorMessage(errno)),
            };
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        var buffer = new byte[256];
        if (StatX(fd, "", AtEmptyPath, StatxType | StatxSize, buffer) == 0)
        {
            if (KindOfMode(BitConverter.ToUInt16(buffer, 28)) != PathKind.RegularFile)
                throw new IOException(path + ": is not a regular file");
            long size = BitConverter.ToInt64(buffer, 40);
            if (size > limit) throw TooLarge(path, limit);
            if (ReadExact(handle, size) is { } exact) return exact;
        }
        return ReadBounded(handle, path, limit);
    }

    /// <summary>
    /// A file of the size its status gave, read straight into an array of that size (a save is
    /// read on every autosave: the 64 KB chunk and the copy of <see cref="ReadBounded"/> were most
    /// of what one allocated); null when the file is not that size any more.
    /// </summary>
    private static byte[]? ReadExact(SafeFileHandle handle, long size)
    {
        if (size <= 0 || size > 64 * 1024) return null;
        var bytes = new byte[size];
        int offset = 0;
        while (offset < bytes.Length)
        {
            int n = RandomAccess.Read(handle, bytes.AsSpan(offset), offset);
            if (n <= 0) return null;
            offset += n;
        }
        Span<byte> more = stackalloc byte[1];
        return RandomAccess.Read(handle, more, offset) == 0 ? bytes : null;
    }

    private static byte[] ReadAllPortable(string path, long limit)
    {
        PathKind kind = KindOf(path);
        if (kind == PathKind.Missing) throw new FileNotFoundException(path + ": no such file", path);
        if (kind == PathKind.SymbolicLink) throw new IOException(path + ": is a symbolic link, not a file");
        if (kind != PathKind.RegularFile) throw new IOException(path + ": is not a regular file");
        using SafeFileHandle handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return ReadBounded(handle, path, limit);
    }

    private static byte[] ReadBounded(SafeFileHandle handle, string path, long limit)
    {
        using var content = new MemoryStream();
        var chunk = new byte[64 * 1024];
        long offset = 0;
        while (true)
        {
            int n = RandomAccess.Read(handle, chunk, offset);
            if (n <= 0) break;
            offset += n;
            if (offset > limit) throw TooLarge(path, limit); // it grew while being read
            content.Write(chunk, 0, n);
        }
        return content.ToArray();
    }

    private static IOException TooLarge(string path, long limit) =>
        new(path + ": is larger than " + (limit / (1024 * 1024)) + " MB, which no file of the game is");

    /// <summary>The file's text (UTF-8), read as <see cref="ReadAll"/> reads it.</summary>
    public static string ReadAllText(string path, long limit = MaxReadBytes) =>
        System.Text.Encoding.UTF8.GetString(ReadAll(path, limit));

    /// <summary>
    /// Opens <paramref name="path"/> for appending, creating it as needed; refuses (IOException)
    /// when a symbolic link or anything but a regular file stands there.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            int fd;
            try { fd = Open(path, OWrOnly | OCreat | OAppend | ONoFollow | ONonBlock | OCloExec, 0x1B6); }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { fd = int.MinValue; }
            if (fd != int.MinValue)
            {
                if (fd < 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    throw errno == ELOOP
                        ? new IOException(path + ": is a symbolic link; not written through it")
                        : new IOException(path + ": " + Marshal.GetPInvokeErrorMessage(errno));
                }
                var handle = new SafeFileHandle(fd, ownsHandle: true);
                var buffer = new byte[256];
                if (StatX(fd, "", AtEmptyPath, StatxType, buffer) == 0 && KindOfMode(BitConverter.ToUInt16(buffer, 28)) != PathKind.RegularFile)
                {
                    handle.Dispose();
                    throw new IOException(path + ": is not a regular file");
                }
                return new FileStream(handle, FileAccess.Write);
            }
        }
        if (KindOf(path) is PathKind.SymbolicLink) throw new IOException(path + ": is a symbolic link; not written through it");
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    /// <summary>Appends UTF-8 text as <see cref="OpenAppend"/> opens the file.</summary>
    public static void AppendText(string path, string text)
    {
        using FileStream stream = OpenAppend(path);
        stream.Write(System.Text.Encoding.UTF8.GetBytes(text));
    }

    /// <summary>A path as a log line shows it: quoted, with line breaks and control characters escaped.</summary>
    public static string Quote(string path)
    {
        var text = new System.Text.StringBuilder(path.Length + 2);
        text.Append('"');
        foreach (char c in path)
        {
            if (c == '"' || c == '\\') text.Append('\\').Append(c);
            else if (c == '\n') text.Append("\\n");
            else if (c == '\r') text.Append("\\r");
            else if (char.IsControl(c)) text.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else text.Append(c);
        }
        return text.Append('"').ToString();
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatX(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
