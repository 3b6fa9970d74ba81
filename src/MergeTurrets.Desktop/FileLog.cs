using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;
using MergeTurrets.Engine.Services;

namespace MergeTurrets.Desktop;

/// <summary>
/// The log kept in the data folder, game.log: one "time [level] message" line each. It is opened
/// without following a symbolic link (a link planted there is refused, not written through), and
/// kept under <see cref="SizeCap"/>: past it the file becomes game.log.1 (the older one is
/// dropped) and a new game.log begins, at start and while the game runs.
/// </summary>
public sealed class FileLog : IDisposable
{
    public const string FileName = "game.log";
    public const long SizeCap = 1024 * 1024;

    private readonly string path;
    private readonly long cap;
    private readonly object gate = new();
    private FileStream? stream;
    private long size;

    private FileLog(string path, long cap)
    {
        this.path = path;
        this.cap = cap;
    }

    public string FilePath => path;

    /// <summary>Opens game.log in <paramref name="folder"/>; null (said on stderr) when it cannot be.</summary>
    public static FileLog? Open(string folder, long cap = SizeCap)
    {
        var log = new FileLog(Path.Combine(folder, FileName), cap);
        try
        {
            log.OpenFile();
            return log;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[warning] no log file: {e.Message}");
            return null;
        }
    }

    public void Write(LogLevel level, string message)
    {
        string tag = level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", LogLevel.Debug => "debug", _ => "info" };
        byte[] line = Encoding.UTF8.GetBytes(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture)
            + " [" + tag + "] " + message + "\n");
        lock (gate)
        {
            if (stream is null) return;
            try
            {
                if (size > 0 && size + line.Length > cap) { stream.Dispose(); stream = null; OpenFile(rotate: true); }
                stream!.Write(line);
                stream.Flush();
                size += line.Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The disk is full or the file went away: the console still has the line.
                Console.Error.WriteLine($"[warning] log file {path} stopped: {e.Message}");
                stream?.Dispose();
                stream = null;
            }
        }
    }

    private void OpenFile(bool rotate = false)
    {
        var info = new FileInfo(path);
        if (info.Exists && info.LinkTarget is null && (rotate || info.Length >= cap)) File.Move(path, path + ".1", overwrite: true);
        stream = new FileStream(OpenNoFollow(path), FileAccess.Write);
        size = stream.Length;
        stream.Seek(0, SeekOrigin.End);
    }

    private static SafeFileHandle OpenNoFollow(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            if (new FileInfo(path).LinkTarget is not null) throw new IOException($"{path} is a symbolic link; not written through");
            return File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
        }
        bool arm = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm;
        int noFollow = arm ? 0x8000 : 0x20000;
        const int WriteOnly = 0x1, Create = 0x40, Append = 0x400, CloseOnExec = 0x80000;
        int fd = open(path, WriteOnly | Create | Append | CloseOnExec | noFollow, 0x180 /* 0600 */);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            const int TooManyLinks = 40; // ELOOP: the last part of the path is a link
            throw new IOException(errno == TooManyLinks ? $"{path} is a symbolic link; not written through" : $"cannot open {path} (errno {errno})");
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string pathname, int flags, int mode);

    public void Dispose()
    {
        lock (gate)
        {
            stream?.Dispose();
            stream = null;
        }
    }
}
