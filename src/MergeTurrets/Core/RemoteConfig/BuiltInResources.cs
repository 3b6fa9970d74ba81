using System.Reflection;

namespace MergeTurrets.Core;

/// <summary>
/// The game's built-in text resources (Resources/*.json, embedded as "Resources.&lt;name&gt;"),
/// found by name. Texts are read once and kept.
/// </summary>
public static class BuiltInResources
{
    private static readonly Dictionary<string, string?> cache = new(StringComparer.Ordinal);
    private static readonly Assembly assembly = typeof(BuiltInResources).Assembly;

    /// <summary>The whole text of the resource, or null when the game has none of that name.</summary>
    public static string? GetText(string name)
    {
        lock (cache)
        {
            if (cache.TryGetValue(name, out var text)) return text;
            using var stream = assembly.GetManifestResourceStream("Resources." + name);
            if (stream is not null)
            {
                using var reader = new StreamReader(stream);
                text = reader.ReadToEnd();
            }
            cache[name] = text;
            return text;
        }
    }

    public static bool Exists(string name) => GetText(name) is not null;
}
