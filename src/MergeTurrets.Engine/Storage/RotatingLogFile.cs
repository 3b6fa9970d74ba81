using System.Runtime.InteropServices;
using MergeTurrets.Engine.Services;
using Microsoft.Win32.SafeHandles;

namespace MergeTurrets.Engine.Storage;

/// <summary>
/// A file that lines are appended to, kept below a size cap: when the next line would pass the
/// cap, the file becomes "&lt;name&gt;.1" (replacing the older one) and a new file is started, so at
/// most two files of about the cap exist. The file is opened without following a symbolic link
/// (O_NOFOLLOW on Linux, a link check elsewhere): a link planted at its name is refused and
/// logged, never written through.
///
/// Appends are either written in the call or, after <see cref="StartBackground"/>, handed to a
/// writer thread of the file's own, so the caller (the game's frame) never waits for the disk.
/// A failure is logged once and the line dropped; the next line tries to open the file again.
/// </summary>
public sealed class RotatingLogFile : IDisposable
{
    private readonly object gate = new();
    private readonly Queue<(byte[] Bytes, int Length)> queue = new();
    private readonly Stack<byte[]> spare = new();
    private Thread? thread;
    private bool stopping;
    private int inFlight;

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
                WriteNow(line);
                return;
            }
            byte[] copy = spare.Count > 0 && spare.Peek().Length >= line.Length ? spare.Pop() : new byte[Math.Max(256, line.Length)];
            line.CopyTo(copy);
            queue.Enqueue((copy, line.Length));
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Returns once every line appended so far is written (or dropped after a failure).</summary>
    public void Flush()
    {
        lock (gate)
        {
            while (queue.Count > 0 || inFlight > 0) Monitor.Wait(gate, 100);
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
        t?.Join(TimeSpan.FromSeconds(10));
        lock (gate)
        {
            while (queue.Count > 0)
            {
                var (bytes, length) = queue.Dequeue();
                WriteNow(bytes.AsSpan(0, length));
            }
            handle?.Dispose();
            handle = null;
        }
    }

    private void Run()
    {
        while (true)
        {
            byte[] bytes;
            int length;
            lock (gate)
            {
                while (queue.Count == 0 && !stopping) Monitor.Wait(gate);
                if (queue.Count == 0) return;
                (bytes, length) = queue.Dequeue();
                inFlight++;
            }
            // Only this thread writes while it runs; the lock is not held across the disk.
            WriteNow(bytes.AsSpan(0, length));
            lock (gate)
            {
                inFlight--;
                if (spare.Count < 64) spare.Push(bytes);
                Monitor.PulseAll(gate);
            }
        }
    }

    private void WriteNow(ReadOnlySpan<byte> line)
    {
        try
        {
            if (handle is not null && size + line.Length > MaxBytes && size > 0) Rotate();
            if (handle is null) OpenFile();
            RandomAccess.Write(handle!, line, size);
            size += line.Length;
            failureLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            handle?.Dispose();
            handle = null;
            if (failureLogged) return;
            failureLogged = true;
            Log.Warning("Could not write " + Path + ": " + e.Message + "; lines are dropped until it can be written");
        }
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
