using System.Text;
using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.Storage;

namespace MergeTurrets.Desktop;

/// <summary>
/// The log kept in the data folder, game.log: one "time [level] message" line each, appended on
/// the log file's own writer thread. Below <see cref="SizeCap"/>: past it the file becomes
/// game.log.1 (the older one is dropped) and a new game.log begins. It is opened without
/// following a symbolic link: a link planted there is refused (and said so), never written through.
/// </summary>
public sealed class FileLog : IDisposable
{
    public const string FileName = "game.log";
    public const long SizeCap = 1024 * 1024;

    private readonly RotatingLogFile file;

    private FileLog(RotatingLogFile file) { this.file = file; }

    public string FilePath => file.Path;

    public static FileLog Open(string folder, long cap = SizeCap, bool background = true)
    {
        var file = new RotatingLogFile(Path.Combine(folder, FileName), cap);
        if (background) file.StartBackground();
        return new FileLog(file);
    }

    public void Write(LogLevel level, string message)
    {
        string tag = level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", LogLevel.Debug => "debug", _ => "info" };
        file.Append(Encoding.UTF8.GetBytes(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture)
            + " [" + tag + "] " + message + "\n"));
    }

    /// <summary>Waits until every line so far is on the disk.</summary>
    public void Flush() => file.Flush();

    public void Dispose() => file.Dispose();
}
