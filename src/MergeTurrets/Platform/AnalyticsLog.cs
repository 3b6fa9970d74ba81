using System.Buffers;
using System.Text.Json;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.Storage;

namespace MergeTurrets.Platform;

/// <summary>
/// Where the analytics services' calls go on this machine: one line of JSON per call in
/// "analytics.jsonl" in the storage folder,
/// <c>{"service":…,"operation":…,"parameters":{…},"gameTime":…,"wallTime":…}</c>, the game time in
/// seconds since the start (unscaled), the wall time from <see cref="GameServices.Clock"/>.
/// The file is capped at <see cref="MaxBytes"/> with one older file kept ("analytics.jsonl.1").
///
/// While <see cref="Enabled"/> is false nothing is written and no file is made. A call is meant
/// for the game's thread: it formats the line into a reused buffer (nothing allocated) and hands
/// the bytes to the file, which writes them on its own thread when <see cref="WriteInBackground"/>
/// is set (the window and the headless runner), in the call otherwise (tests).
/// </summary>
public static class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";
    public const long MaxBytes = 4L * 1024 * 1024;

    private static readonly ArrayBufferWriter<byte> buffer = new(1024);
    // Chinese names stay readable in the file; the file is never embedded in a page.
    private static readonly Utf8JsonWriter json = new(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    private static readonly JsonEncodedText ServiceKey = JsonEncodedText.Encode("service");
    private static readonly JsonEncodedText OperationKey = JsonEncodedText.Encode("operation");
    private static readonly JsonEncodedText ParametersKey = JsonEncodedText.Encode("parameters");
    private static readonly JsonEncodedText GameTimeKey = JsonEncodedText.Encode("gameTime");
    private static readonly JsonEncodedText WallTimeKey = JsonEncodedText.Encode("wallTime");
    private static RotatingLogFile? file;
    private static EngineTime? time;
    private static bool writing;

    /// <summary>The analytics switch: false, nothing is written.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>The file lines go to; null before <see cref="Open"/>.</summary>
    public static string? FilePath => file?.Path;

    /// <summary>Starts the log in the storage folder with the world's clock for the game time. A log already open is closed first.</summary>
    public static void Open(string folder, EngineTime gameTime, long maxBytes = MaxBytes)
    {
        Close();
        file = new RotatingLogFile(Path.Combine(folder, FileName), maxBytes);
        if (WriteInBackground) file.StartBackground();
        time = gameTime;
    }

    /// <summary>Whether a log opened from now on writes its lines on a thread of its own (the window and the headless runner set it).</summary>
    public static bool WriteInBackground { get; set; }

    /// <summary>Waits until every line so far is on the disk (before quitting, and in tests).</summary>
    public static void Flush() => file?.Flush();

    public static void Close()
    {
        file?.Dispose();
        file = null;
        time = null;
    }

    /// <summary>
    /// Starts a line for a call of <paramref name="service"/>: the returned writer is inside the
    /// "parameters" object, for the caller to fill; <see cref="End"/> finishes and hands over the
    /// line. Null when the log is off or not open: the caller writes nothing.
    /// </summary>
    public static Utf8JsonWriter? Begin(string service, string operation)
    {
        if (!Enabled || file is null) return null;
        if (writing)
        {
            Log.Warning("Analytics line for " + service + "." + operation + " started inside another; dropped");
            return null;
        }
        writing = true;
        buffer.ResetWrittenCount();
        json.Reset(buffer);
        json.WriteStartObject();
        json.WriteString(ServiceKey, service);
        json.WriteString(OperationKey, operation);
        json.WriteStartObject(ParametersKey);
        return json;
    }

    /// <summary>Finishes the line begun with <see cref="Begin"/> and hands it to the file.</summary>
    public static void End()
    {
        if (!writing) return;
        writing = false;
        try
        {
            json.WriteEndObject();
            json.WriteNumber(GameTimeKey, Math.Round(time?.UnscaledTime ?? 0, 3));
            json.WriteString(WallTimeKey, GameServices.Clock.UtcNow);
            json.WriteEndObject();
            json.Flush();
            buffer.Write("\n"u8);
            file?.Append(buffer.WrittenSpan);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Warning("Analytics line not written: " + e.Message);
        }
    }

    /// <summary>A one-call line whose parameters are written by <paramref name="fill"/> (none when null).</summary>
    public static void Write(string service, string operation, Action<Utf8JsonWriter>? fill = null)
    {
        var w = Begin(service, operation);
        if (w is null) return;
        fill?.Invoke(w);
        End();
    }
}
