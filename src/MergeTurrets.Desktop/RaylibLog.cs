using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using MergeTurrets.Engine.Services;
using Raylib_cs;

namespace MergeTurrets.Desktop;

/// <summary>
/// The window library's own messages go through our log: its warnings and errors as ours, its
/// chatter at debug level, and the lines known to be harmless (the font's "size is bigger than
/// expected", said for glyphs we render ourselves) at debug level too.
/// </summary>
internal static unsafe class RaylibLog
{
    private static readonly string[] Harmless =
    {
        "is bigger than expected",
    };

    public static void Route()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.All);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Our level for one of the library's lines.</summary>
    public static LogLevel LevelOf(TraceLogLevel level, string message)
    {
        foreach (var h in Harmless)
            if (message.Contains(h, StringComparison.Ordinal)) return LogLevel.Debug;
        return level switch
        {
            TraceLogLevel.Warning => LogLevel.Warning,
            TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
            _ => LogLevel.Debug,
        };
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            var ours = LevelOf((TraceLogLevel)level, message);
            if (ours >= Log.MinimumLevel) Log.Write(ours, "raylib: " + message);
        }
        catch (Exception e)
        {
            // Nothing may leave a callback from native code.
            Console.Error.WriteLine("[warning] a window library message could not be read: " + e.Message);
        }
    }
}
