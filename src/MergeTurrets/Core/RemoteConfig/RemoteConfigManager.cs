using System.Text.Json;
using MergeTurrets.Engine.Services;
using MergeTurrets.Platform;

namespace MergeTurrets.Core;

/// <summary>
/// The one way game code reads configured values: the remote store's value for a key, or the
/// reader's default. In development mode ("IsDev" in the store, read once per run) every remote
/// value is ignored. Record-valued keys fall back to the built-in JSON text of the key's name.
/// Values the store holds but that cannot be used (wrong type, out of range, JSON that does not
/// parse) are logged once and treated as absent.
/// </summary>
public static class RemoteConfigManager
{
    private static bool? isDev;
    private static readonly HashSet<string> warned = new(StringComparer.Ordinal);

    private static RemoteConfigStore Store => RemoteConfigStore.Instance;

    /// <summary>Development mode: fixed at its first read for the rest of the run.</summary>
    public static bool IsDev
    {
        get
        {
            if (isDev is null)
                isDev = Store.TryGetBool(RemoteConfigKeys.IS_DEV, out var v) ? v : RemoteConfigDefaults.IS_DEV;
            return isDev.Value;
        }
    }

    public static float GetFloat(string key, float def)
    {
        if (IsDev || !Store.TryGetDouble(key, out var v)) return def;
        if (!RemoteValueLimits.Accepts(key, v) || v > float.MaxValue || v < float.MinValue)
        {
            WarnOnce(key, $"remote value {key} = {v} is out of range; using {def}");
            return def;
        }
        return (float)v;
    }

    public static int GetInt(string key, int def)
    {
        if (IsDev || !Store.TryGetDouble(key, out var v)) return def;
        if (v != Math.Floor(v) || v > int.MaxValue || v < int.MinValue || !RemoteValueLimits.Accepts(key, v))
        {
            WarnOnce(key, $"remote value {key} = {v} is not a usable integer; using {def}");
            return def;
        }
        return (int)v;
    }

    public static bool GetBool(string key, bool def)
    {
        if (IsDev || !Store.TryGetBool(key, out var v)) return def;
        return v;
    }

    /// <summary>The store's raw text for the key, development mode or not; null when absent.</summary>
    public static string? GetString(string key) => Store.GetRaw(key);

    /// <summary>
    /// The remote JSON text of a record-valued key; the built-in resource of that name when the
    /// store has none (or only empty text), in development mode, or when the remote text is not
    /// JSON; empty text (and a warning) when there is neither.
    /// </summary>
    public static string GetJsonString(string key)
    {
        var remote = Store.GetRaw(key);
        var builtIn = BuiltInResources.GetText(key);
        if (!IsDev && !string.IsNullOrEmpty(remote))
        {
            // Checked whole: a record that fails anywhere is not used at all, so a bad table can
            // neither break the economy nor cost the player anything.
            if (!IsJson(remote)) WarnOnce(key, $"remote JSON for {key} does not parse; using the built-in record");
            // The map list is checked map by map by the level loader, which keeps the good maps.
            else if (key != RemoteConfigKeys.LEVELS && RemoteRecordCheck.Problem(remote, builtIn, fullLength: key == RemoteConfigKeys.TURRET_DATA) is { } problem) WarnOnce(key, $"remote record {key} refused: {problem}; using the built-in record");
            else return remote;
        }
        if (builtIn is not null) return builtIn;
        Log.Warning("Json string was null for key: " + key);
        return "";
    }

    private static bool IsJson(string text)
    {
        try
        {
            using var _ = JsonDocument.Parse(text);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static void WarnOnce(string key, string message)
    {
        lock (warned)
        {
            if (!warned.Add(key)) return;
        }
        Log.Warning(message);
    }

    /// <summary>Forgets the development-mode decision and the warnings (tests load new stores).</summary>
    internal static void ResetForTests()
    {
        isDev = null;
        lock (warned) warned.Clear();
    }
}
