using System.Text.Json;
using System.Text.Json.Serialization;
using MergeTurrets.Platform;

namespace MergeTurrets.Core;

/// <summary>
/// Reads the configuration records from JSON text: keys are the public field names, unknown keys
/// are ignored, missing keys keep the field's initial value. A text that cannot be read gives
/// one log line and no record; the caller falls back to its safe value.
/// </summary>
public static class ConfigJson
{
    /// <summary>The record rules of the save files, and numbers may also come as strings.</summary>
    public static readonly JsonSerializerOptions Options = new(MergeTurrets.Persistence.JsonRecordForm.Options)
    {
        NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static T? TryParse<T>(string? json, string what) where T : class
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            CrashReporter.Log("Empty json for " + what);
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            CrashReporter.Log("Json parse failed for " + what + ": " + e.Message);
            return null;
        }
    }

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);
}
