namespace MergeTurrets.Engine.Services;

/// <summary>Severity of a debug log line.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The engine's debug log. Lines go to every registered sink (the desktop host writes them to
/// standard error; tests capture them). Nothing is buffered: a line is handed out when it is written.
/// </summary>
public static class Log
{
    private static readonly List<Action<LogLevel, string>> sinks = new();
    private static readonly object gate = new();

    /// <summary>Lowest level that reaches the sinks.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void AddSink(Action<LogLevel, string> sink) { lock (gate) sinks.Add(sink); }
    public static void RemoveSink(Action<LogLevel, string> sink) { lock (gate) sinks.Remove(sink); }

    /// <summary>Chatter for a developer (every hit, every bounce): dropped unless the minimum level is lowered.</summary>
    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        lock (gate)
        {
            for (int i = 0; i < sinks.Count; i++) sinks[i](level, message);
        }
    }
}
