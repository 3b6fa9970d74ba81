using System.Runtime.InteropServices;
using MergeTurrets.Engine.Services;
using Microsoft.Win32.SafeHandles;

namespace MergeTurrets.Engine.Storage;

/// <summary>
/// A file that lines are appended to, kept below a size cap: when the next line would pass the
/// cap, the file becomes "&lt;name&gt;.1" (replacing the older one) and a new file is started, so at
/// most two files of about the cap exist, and no line is ever split between them. The file is
/// opened without following a symbolic link (O_NOFOLLOW on Linux, a link check elsewhere): a link
/// planted at its name is refused and logged, never written through.
///
/// Appends are either written in the call or, after <see cref="StartBackground"/>, copied into a
/// buffer that a writer thread of the file's own takes whole every <see cref="WriterPeriod"/> and
/// puts on the disk, so the caller (the game's frame) pays one copy under a lock nobody holds long,
/// and never waits for the disk or wakes a thread; the two buffers are swapped, not reallocated. Lines appended faster than the disk takes them wait up to
/// <see cref="MaxPendingBytes"/>; past that new lines are dropped (logged once per stall) rather
/// than piling up in memory. A write failure is logged once and its lines dropped; the next write
/// tries to open the file again.
/// </summary>
public sealed class RotatingLogFile : IDisposable
{
    /// <summary>Most bytes waiting for the writer thread.</summary>
    public const int MaxPendingBytes = 4 * 1024 * 1024;

    /// <summary>How often the writer thread takes what was appended (lines reach the disk this late at most).</summary>
    public static readonly TimeSpan WriterPeriod = TimeSpan.FromMilliseconds(100);

    /// <summary>Appended bytes that wake the writer before its period is up.</summary>
    private const int WakeWriterBytes = 64 * 1024;

    private readonly object gate = new();
    private byte[] pending = new byte[16 * 1024];
    private int pendingLength;
    private byte[] writing = new byte[16 * 1024];
    private bool writerBusy;
    private bool writerWaiting;
    private bool overflowLogged;
    private Thread? thread;
    private bool stopping;

    private SafeFileHandle? handle;
    private long size;
    private bool failureLogged;

    public RotatingLogFile(string path, long maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (maxBytes <= 0) throw new ArgumentOutOfRangeException(nameof(maxBytes));
        Path = path;
        MaxBytes = maxBytes;
    }

    public string Path { get; }
    public string OlderPath => Path + ".1";
    public long MaxBytes { get; }

    /// <summary>From now on lines go to the disk on a writer thread; <see cref="Flush"/> waits for them.</summary>
    public void StartBackground()
    {
        lock (gate)
        {
            if (thread is not null) return;
            thread = new Thread(Run) { IsBackground = true, Name = "log writer" };
            thread.Start();
        }
    }

    /// <summary>Appends one line (the caller ends it with '\n'). The bytes are copied: the caller may reuse its buffer.</summary>
    public void Append(ReadOnlySpan<byte> line)
    {
        if (line.IsEmpty) return;
        lock (gate)
        {
            if (thread is null || stopping)
            {
                WriteLines(line);
                return;
            }
            if (pendingLength + line.Length > MaxPendingBytes)
            {
                if (!overflowLogged) Log.Warning("The disk does not keep up with " + Path + "; lines are dropped until it does");
                overflowLogged = true;
                return;
            }
            overflowLogged = false;
            if (pendingLength + line.Length > pending.Length)
                Array.Resize(ref pending, Math.Max(pending.Length * 2, pendingLength + line.Length));
            line.CopyTo(pending.AsSpan(pendingLength));
            pendingLength += line.Length;
            // The writer looks every WriterPeriod on its own; it is woken early only for a full buffer.
            if (writerWaiting && pendingLength >= WakeWriterBytes) Monitor.PulseAll(gate);
        }
    }

    /// <summary>Returns once every line appended so far is written (or dropped after a failure).</summary>
    public void Flush()
    {
        lock (gate)
        {
            while (thread is not null && thread.IsAlive && (pendingLength > 0 || writerBusy))
            {
                Monitor.PulseAll(gate);
                Monitor.Wait(gate, 100);
            }
        }
    }

    public void Dispose()
    {
        Thread? t;
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
            t = thread;
        }
        if (t is not null && !t.Join(TimeSpan.FromSeconds(10)))
        {
            Log.Warning("The writer of " + Path + " did not finish within 10 s; its last lines are dropped");
            return; // it still owns the file
        }
        lock (gate)
        {
            if (pendingLength > 0) WriteLines(pending.AsSpan(0, pendingLength));
            pendingLength = 0;
            handle?.Dispose();
            handle = null;
        }
    }

    private void Run()
    {
        while (true)
        {
            int length;
            lock (gate)
            {
                writerBusy = false;
                Monitor.PulseAll(gate); // a Flush may be waiting
                while (pendingLength == 0 && !stopping)
                {
                    writerWaiting = true;
                    Monitor.Wait(gate, WriterPeriod);
                    writerWaiting = false;
                }
                if (pendingLength == 0) return;
                (pending, writing) = (writing, pending);
                length = pendingLength;
                pendingLength = 0;
                writerBusy = true;
            }
            // Only this thread writes while it runs; the lock is not held across the disk.
            WriteLines(writing.AsSpan(0, length));
        }
    }

    /// <summary>Writes whole lines, rotating between two lines when the next would pass the cap.</summary>
    private void WriteLines(ReadOnlySpan<byte> lines)
    {
        while (!lines.IsEmpty)
        {
            if (handle is null && !TryOpen()) return;
            long room = MaxBytes - size;
            int take = lines.Length;
            if (take > room)
            {
                // the lines that still fit: up to the last line end within the room
                int cut = room > 0 ? lines[..(int)Math.Min(room, lines.Length)].LastIndexOf((byte)'\n') + 1 : 0;
                if (cut > 0) take = cut;
                else if (size > 0)
                {
                    if (!TryRotate()) return;
                    continue;
                }
                else
                {
                    // one line longer than the whole cap: it gets a file of its own
                    int end = lines.IndexOf((byte)'\n');
                    take = end < 0 ? lines.Length : end + 1;
                }
            }
            if (!WriteNow(lines[..take])) return;
            lines = lines[take..];
        }
    }

    private bool TryOpen()
    {
        try
        {
            OpenFile();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
            return false;
        }
    }

    private bool TryRotate()
    {
        try
        {
            Rotate();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
            return false;
        }
    }

    private bool WriteNow(ReadOnlySpan<byte> bytes)
    {
        try
        {
            if (handle is null) OpenFile();
            RandomAccess.Write(handle!, bytes, size);
            size += bytes.Length;
            failureLogged = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
            return false;
        }
    }

    private void Fail(Exception e)
    {
        handle?.Dispose();
        handle = null;
        if (failureLogged) return;
        failureLogged = true;
        Log.Warning("Could not write " + Path + ": " + e.Message + "; lines are dropped until it can be written");
    }

    private void OpenFile()
    {
        string? folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        handle = OpenNoFollow(Path);
        size = RandomAccess.GetLength(handle);
        if (size >= MaxBytes) Rotate(); // a file left full by an earlier run
    }

    private void Rotate()
    {
        handle?.Dispose();
        handle = null;
        File.Move(Path, OlderPath, overwrite: true); // renames the name itself: a link at the older name is replaced, not followed
        size = 0;
        handle = OpenNoFollow(Path);
    }

    // ---- opening without following a link --------------------------------------------------------

    private const int OWrOnly = 1, OCreat = 0x40, OAppend = 0x400, OCloExec = 0x80000;
    private const int ELoop = 40;
    private const int NewFileMode = 0x1B6; // rw-rw-rw-, narrowed by the umask

    /// <summary>Opens the file for appending, creating it; a symbolic link at the path is refused.</summary>
    internal static SafeFileHandle OpenNoFollow(string path)
    {
        int noFollow = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 or Architecture.X86 => 0x20000,
            Architecture.Arm64 or Architecture.Arm => 0x8000,
            _ => 0,
        };
        if (OperatingSystem.IsLinux() && noFollow != 0)
        {
            int fd = Open(path, OWrOnly | OCreat | OAppend | OCloExec | noFollow, NewFileMode);
            if (fd >= 0) return new SafeFileHandle((IntPtr)fd, ownsHandle: true);
            int errno = Marshal.GetLastPInvokeError();
            if (errno == ELoop) throw new IOException(path + " is a symbolic link; it is not written through");
            throw new IOException("Could not open " + path + " (error " + errno + ")");
        }
        // Elsewhere: look at the name itself (lstat) before opening.
        var info = new FileInfo(path);
        if (info.Exists && info.LinkTarget is not null) throw new IOException(path + " is a symbolic link; it is not written through");
        return File.OpenHandle(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
}
