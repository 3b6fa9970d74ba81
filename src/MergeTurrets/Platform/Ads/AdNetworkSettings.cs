using System.Text.Json;
using MergeTurrets.Core;
using MergeTurrets.Engine.Services;

namespace MergeTurrets.Platform.Ads;

/// <summary>
/// The advertising account's settings, read from the built-in "AdNetworkSettings" record: the
/// application key handed to the SDK at start-up. A missing or malformed record is logged and
/// gives an empty key, with which the SDK starts but never reports itself initialised.
/// </summary>
public static class AdNetworkSettings
{
    public const string ResourceName = "AdNetworkSettings";

    public static string AppKey => appKey ??= ReadAppKey(BuiltInResources.GetText(ResourceName));

    private static string? appKey;

    /// <summary>The key of a settings text: 9 lower-case hexadecimal characters, or "" when it has none.</summary>
    public static string ReadAppKey(string? json)
    {
        if (json is null)
        {
            Log.Warning("Ad network settings are missing: ads stay off");
            return "";
        }
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("appKey", out var key)
                && key.ValueKind == JsonValueKind.String
                && IsValidKey(key.GetString()!))
                return key.GetString()!;
        }
        catch (JsonException) { }
        Log.Warning("Ad network settings have no valid appKey: ads stay off");
        return "";
    }

    public static bool IsValidKey(string key)
    {
        if (key.Length != 9) return false;
        foreach (char c in key)
            if (!(c is >= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }
}
