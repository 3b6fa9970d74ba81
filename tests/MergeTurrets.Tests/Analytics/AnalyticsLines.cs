using System.Globalization;
using System.Text.Json;
using MergeTurrets.Platform;

namespace MergeTurrets.Tests.Analytics;

/// <summary>What the analytics services wrote to the analytics file of a storage folder.</summary>
internal static class AnalyticsLines
{
    public static string PathIn(string folder) => Path.Combine(folder, AnalyticsLog.FileName);

    /// <summary>Every line of the file, parsed, in order (none when there is no file).</summary>
    public static List<JsonElement> Read(string folder)
    {
        AnalyticsLog.Flush();
        string path = PathIn(folder);
        var lines = new List<JsonElement>();
        if (!File.Exists(path)) return lines;
        foreach (string line in File.ReadAllLines(path))
        {
            if (line.Length == 0) continue;
            using var doc = JsonDocument.Parse(line);
            lines.Add(doc.RootElement.Clone());
        }
        return lines;
    }

    /// <summary>
    /// A line as one short text: "service.operation" and its parameters (the values bag flattened
    /// after the other parameters), e.g. "publisher.event name=upgrade level=1 upgrade_name=add_turret value=3".
    /// </summary>
    public static string Describe(JsonElement line)
    {
        var parts = new List<string> { line.GetProperty("service").GetString() + "." + line.GetProperty("operation").GetString() };
        foreach (var p in line.GetProperty("parameters").EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.Object)
                foreach (var v in p.Value.EnumerateObject()) parts.Add(v.Name + "=" + Text(v.Value));
            else parts.Add(p.Name + "=" + Text(p.Value));
        }
        return string.Join(" ", parts);
    }

    public static List<string> Describe(string folder) => Read(folder).Select(Describe).ToList();

    /// <summary>The publisher's money transactions: source, amount, resulting balance.</summary>
    public static List<(string Source, long Amount, long Balance)> Transactions(string folder) =>
        Read(folder)
            .Where(l => l.GetProperty("service").GetString() == "publisher" && l.GetProperty("operation").GetString() == "transaction")
            .Select(l => l.GetProperty("parameters"))
            .Select(p => (p.GetProperty("source").GetString()!, p.GetProperty("amount").GetInt64(), p.GetProperty("balance").GetInt64()))
            .ToList();

    /// <summary>The publisher events of one name, their values bags.</summary>
    public static List<JsonElement> Events(string folder, string name) =>
        Read(folder)
            .Where(l => l.GetProperty("service").GetString() == "publisher" && l.GetProperty("operation").GetString() == "event")
            .Select(l => l.GetProperty("parameters"))
            .Where(p => p.GetProperty("name").GetString() == name)
            .ToList();

    private static string Text(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString()!,
        JsonValueKind.Number => v.GetDouble().ToString("R", CultureInfo.InvariantCulture),
        _ => v.GetRawText(),
    };
}
