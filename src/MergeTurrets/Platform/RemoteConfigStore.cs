using System.Globalization;
using System.Text.Json;
using MergeTurrets.Engine.Services;

namespace MergeTurrets.Platform;

/// <summary>
/// The remote-configuration store: what a publisher's service would have fetched, read here from
/// a JSON file (remote-config.json in the storage folder, or --remote-config FILE). The file is an
/// object whose keys are remote keys; numbers and booleans are JSON values, and a record-valued
/// key holds either the record itself or a string with its JSON text. A file that is missing is an
/// empty store; one that is not a JSON object is logged and read as empty; a value of the wrong
/// type is logged and its reader's default applies.
/// </summary>
public sealed class RemoteConfigStore
{
    public const string FileName = "remote-config.json";

    private readonly Dictionary<string, JsonElement> values;
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);

    private RemoteConfigStore(Dictionary<string, JsonElement> values) { this.values = values; }

    /// <summary>The store the game reads; empty until the host loads one.</summary>
    public static RemoteConfigStore Instance { get; set; } = Empty();

    public static RemoteConfigStore Empty() => new(new Dictionary<string, JsonElement>(StringComparer.Ordinal));

    public int Count => values.Count;

    public static RemoteConfigStore FromJson(string json, string source = "remote configuration")
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"{source}: expected a JSON object, found {doc.RootElement.ValueKind}; using the built-in defaults");
                return Empty();
            }
            var dict = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject()) dict[p.Name] = p.Value.Clone();
            return new RemoteConfigStore(dict);
        }
        catch (JsonException e)
        {
            Log.Warning($"{source}: not valid JSON ({e.Message}); using the built-in defaults");
            return Empty();
        }
    }

    /// <summary>Reads the file; a missing or unreadable file gives an empty store and a log line.</summary>
    public static RemoteConfigStore FromFile(string path)
    {
        if (MergeTurrets.Engine.Storage.SafeFile.KindOf(path) == MergeTurrets.Engine.Storage.PathKind.Missing)
        {
            Log.Info($"no remote configuration at {MergeTurrets.Engine.Storage.SafeFile.Quote(path)}; using the built-in defaults");
            return Empty();
        }
        try
        {
            // A regular file of bounded size only: a pipe or /dev/zero is refused, not read forever.
            var store = FromJson(MergeTurrets.Engine.Storage.SafeFile.ReadAllText(path), path);
            Log.Info($"remote configuration: {store.Count} values from {MergeTurrets.Engine.Storage.SafeFile.Quote(path)}");
            return store;
        }
        catch (IOException e)
        {
            Log.Warning($"{MergeTurrets.Engine.Storage.SafeFile.Quote(path)}: cannot be read ({e.Message}); using the built-in defaults");
            return Empty();
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning($"{MergeTurrets.Engine.Storage.SafeFile.Quote(path)}: cannot be read ({e.Message}); using the built-in defaults");
            return Empty();
        }
    }

    public bool Has(string key) => values.ContainsKey(key);

    public bool TryGetDouble(string key, out double value)
    {
        value = 0;
        if (!values.TryGetValue(key, out var e)) return false;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out value) && double.IsFinite(value)) return true;
        if (e.ValueKind == JsonValueKind.String &&
            double.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value))
            return true;
        WarnOnce(key, $"remote value {key} is not a finite number ({e.GetRawText()}); using the default");
        return false;
    }

    public bool TryGetBool(string key, out bool value)
    {
        value = false;
        if (!values.TryGetValue(key, out var e)) return false;
        switch (e.ValueKind)
        {
            case JsonValueKind.True: value = true; return true;
            case JsonValueKind.False: value = false; return true;
            case JsonValueKind.String when bool.TryParse(e.GetString(), out value): return true;
        }
        WarnOnce(key, $"remote value {key} is not a boolean ({e.GetRawText()}); using the default");
        return false;
    }

    /// <summary>The raw text of a key: a string value as it stands, anything else as its JSON text.</summary>
    public string? GetRaw(string key)
    {
        if (!values.TryGetValue(key, out var e)) return null;
        return e.ValueKind switch
        {
            JsonValueKind.String => e.GetString(),
            JsonValueKind.Null or JsonValueKind.Undefined => null,
            _ => e.GetRawText(),
        };
    }

    private void WarnOnce(string key, string message)
    {
        if (warned.Add(key)) Log.Warning(message);
    }
}
