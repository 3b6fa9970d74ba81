using System.Text.Json;

namespace MergeTurrets.Platform;

/// <summary>
/// The publisher SDK's parameter bag: string, 32-bit integer and double values under string keys,
/// kept in the order they were added (a key added again replaces its value in place).
/// </summary>
public sealed class AnalyticsParameters
{
    private enum Kind : byte { Text, Integer, Real }

    private readonly List<(string Key, Kind Kind, string? Text, int Integer, double Real)> entries = new(4);

    public int Count => entries.Count;

    /// <summary>Empties the bag, keeping its room, so one bag can carry event after event.</summary>
    public AnalyticsParameters Clear()
    {
        entries.Clear();
        return this;
    }

    public AnalyticsParameters Add(string key, string value) => Put(key, (key, Kind.Text, value ?? "", 0, 0));
    public AnalyticsParameters Add(string key, int value) => Put(key, (key, Kind.Integer, null, value, 0));
    public AnalyticsParameters Add(string key, double value) => Put(key, (key, Kind.Real, null, 0, value));

    private AnalyticsParameters Put(string key, (string, Kind, string?, int, double) entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Key != key) continue;
            entries[i] = entry;
            return this;
        }
        entries.Add(entry);
        return this;
    }

    /// <summary>Writes the bag as a JSON object under <paramref name="name"/>; a number that is not finite is written as null.</summary>
    internal void WriteTo(Utf8JsonWriter w, string name)
    {
        w.WriteStartObject(name);
        foreach (var (key, kind, text, integer, real) in entries)
        {
            switch (kind)
            {
                case Kind.Text: w.WriteString(key, text); break;
                case Kind.Integer: w.WriteNumber(key, integer); break;
                default:
                    if (double.IsFinite(real)) w.WriteNumber(key, real);
                    else w.WriteNull(key);
                    break;
            }
        }
        w.WriteEndObject();
    }
}
