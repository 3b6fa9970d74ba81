using MergeTurrets.Engine.Services;

namespace MergeTurrets.Desktop;

/// <summary>The engine's log on standard error, one "[level] message" line each.</summary>
public static class ConsoleLog
{
    public static void Write(LogLevel level, string message)
    {
        string tag = level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", LogLevel.Debug => "[debug] ", _ => "[info] " };
        Console.Error.WriteLine(tag + message);
    }
}
