using System.Text.Json;
using System.Text.Json.Serialization;
using MergeTurrets.Engine.Services;

namespace MergeTurrets.Engine.Storage;

/// <summary>
/// The key-value preference store: integers, floats and strings by key, kept in memory and
/// written as one JSON file (prefs.json in the storage folder) on <see cref="Save"/>, atomically.
/// A key holds one kind of value; setting it as another kind replaces it. Reading a key as the
/// wrong kind gives the default. An unreadable file is logged, moved aside and the store starts empty.
/// </summary>
public sealed partial class PreferenceStore
{
    public const string FileName = "prefs.json";


    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly IClock clock;
    private bool dirty;

    /// <summary>Opens the store in <paramref name="folder"/>, reading its file when there is one.</summary>
    public PreferenceStore(string folder, IClock clock)
    {
        this.clock = clock;
        FilePath = System.IO.Path.Combine(folder, FileName);
        Load();
    }

    public string FilePath { get; }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out int v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out float v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out string? v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (ints.TryGetValue(key, out int old) && old == value) return;
        floats.Remove(key); strings.Remove(key);
        ints[key] = value;
        dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        if (floats.TryGetValue(key, out float old) && old.Equals(value)) return;
        ints.Remove(key); strings.Remove(key);
        floats[key] = value;
        dirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (strings.TryGetValue(key, out string? old) && old == value) return;
        ints.Remove(key); floats.Remove(key);
        strings[key] = value;
        dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | floats.Remove(key) | strings.Remove(key)) dirty = true;
    }

    /// <summary>
    /// When set, <see cref="Save"/> hands the store to the game's save instead of writing it alone:
    /// the file then goes to the disk with the rest of the save, in the same generation.
    /// </summary>
    public Action? SaveHandler { get; set; }

    /// <summary>The file's new bytes when anything changed since they were last taken, else null; the caller writes them.</summary>
    public byte[]? TakeChanges()
    {
        if (!dirty) return null;
        dirty = false;
        return JsonSerializer.SerializeToUtf8Bytes(new PrefsFile { ints = ints, floats = floats, strings = strings }, PrefsJson.Default.PrefsFile);
    }

    /// <summary>The bytes taken were not written after all: the next <see cref="TakeChanges"/> gives them again.</summary>
    public void MarkChanged() => dirty = true;

    /// <summary>Writes the store to its file when anything changed since the last write (or hands it to <see cref="SaveHandler"/>). Never throws.</summary>
    public bool Save()
    {
        if (!dirty) return true;
        if (SaveHandler is { } handler)
        {
            handler();
            return true;
        }
        try
        {
            var file = new PrefsFile { ints = ints, floats = floats, strings = strings };
            AtomicFile.WriteAllBytes(FilePath, JsonSerializer.SerializeToUtf8Bytes(file, PrefsJson.Default.PrefsFile));
            dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not write the preferences to " + SafeFile.Quote(FilePath) + ": " + e.Message);
            return false;
        }
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (SafeFile.KindOf(FilePath) == PathKind.Missing) return;
            bytes = SafeFile.ReadAll(FilePath);
        }
        catch (IOException e) when (SafeFile.KindOf(FilePath) != PathKind.RegularFile)
        {
            string? aside = CorruptFile.MoveAside(FilePath, clock);
            Log.Error("Preferences file " + SafeFile.Quote(FilePath) + " is not a file (" + e.Message + ")" + (aside is null ? "" : "; moved to " + SafeFile.Quote(aside)) + "; starting with none");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not read the preferences from " + SafeFile.Quote(FilePath) + ": " + e.Message + "; starting with none");
            return;
        }

        PrefsFile? file = null;
        try { file = JsonSerializer.Deserialize(bytes, PrefsJson.Default.PrefsFile); }
        catch (JsonException) { }

        if (file is null)
        {
            string? aside = CorruptFile.MoveAside(FilePath, clock);
            Log.Error("Unreadable preferences file " + SafeFile.Quote(FilePath) + (aside is null ? "" : " moved to " + SafeFile.Quote(aside)) + "; starting with none");
            return;
        }
        Copy(file.ints, ints);
        Copy(file.floats, floats);
        Copy(file.strings, strings);
    }

    private static void Copy<T>(Dictionary<string, T>? from, Dictionary<string, T> to)
    {
        if (from is null) return;
        foreach (var pair in from)
            if (pair.Value is not null) to[pair.Key] = pair.Value;
    }

    /// <summary>
    /// The file's serializer, generated at build time: it is compiled ahead of time with the
    /// game, so the first save of a run costs no reflection and no compilation.
    /// </summary>
    [JsonSourceGenerationOptions(NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
    [JsonSerializable(typeof(PrefsFile))]
    private sealed partial class PrefsJson : JsonSerializerContext;

    internal sealed class PrefsFile
    {
        [JsonPropertyName("ints")] public Dictionary<string, int>? ints { get; set; }
        [JsonPropertyName("floats")] public Dictionary<string, float>? floats { get; set; }
        [JsonPropertyName("strings")] public Dictionary<string, string>? strings { get; set; }
    }
}
