using System.Globalization;
using System.Text.Json;

namespace MergeTurrets.Core;

/// <summary>
/// Checks a remote JSON record as a whole against the game's built-in record of the same key
/// before any of it is used: the same shape (every member the built-in has, of the same kind;
/// only a member whose built-in value is 0, false or empty may be left out),
/// no list empty where the built-in's is not, and every number finite, not negative where the
/// built-in is positive, at most <see cref="Factor"/> times the built-in value (for a built-in 0,
/// the largest number beside it); intervals (times, seconds, frequencies) instead may be any
/// length down to a thousandth of the built-in.
/// Positions on the board may move freely. A key without a built-in record only needs finite numbers.
/// </summary>
public static class RemoteRecordCheck
{
    public const double Factor = 100;

    [ThreadStatic] private static bool needFull;

    private static readonly HashSet<string> FreeMembers = new(StringComparer.Ordinal) { "posX", "posY" };

    /// <summary>Why the remote text cannot stand in for the built-in one, or null when it can.</summary>
    public static string? Problem(string remote, string? builtIn) => Problem(remote, builtIn, fullLength: false);

    /// <summary>
    /// As <see cref="Problem(string, string?)"/>; with <paramref name="fullLength"/> every list must
    /// be at least as long as the built-in's (the turret catalogue: saved turrets refer to its levels).
    /// </summary>
    public static string? Problem(string remote, string? builtIn, bool fullLength)
    {
        needFull = fullLength;
        try
        {
            using var r = JsonDocument.Parse(remote);
            if (builtIn is null) return FiniteProblem(r.RootElement, "");
            using var b = JsonDocument.Parse(builtIn);
            return Compare(r.RootElement, b.RootElement, "", 1, free: false);
        }
        catch (JsonException e)
        {
            return "not JSON (" + e.Message + ")";
        }
    }

    private static string? Compare(JsonElement remote, JsonElement builtIn, string at, double scale, bool free)
    {
        string where = at.Length == 0 ? "the record" : at;
        switch (builtIn.ValueKind)
        {
            case JsonValueKind.Object:
                if (remote.ValueKind != JsonValueKind.Object) return where + " is " + Kind(remote) + ", not an object";
                double objectScale = Scale(builtIn);
                foreach (JsonProperty p in builtIn.EnumerateObject())
                {
                    if (!remote.TryGetProperty(p.Name, out JsonElement value))
                    {
                        // A missing member reads as 0, false or empty: fine where that is what the built-in holds.
                        if (IsEmptyScalar(p.Value)) continue;
                        return where + " lacks " + p.Name;
                    }
                    if (Compare(value, p.Value, Join(at, p.Name), objectScale, FreeMembers.Contains(p.Name)) is { } problem) return problem;
                }
                return null;
            case JsonValueKind.Array:
                if (remote.ValueKind != JsonValueKind.Array) return where + " is " + Kind(remote) + ", not a list";
                int need = builtIn.GetArrayLength(), have = remote.GetArrayLength();
                if (have < (needFull ? need : Math.Min(need, 1))) return where + " holds " + have + " entries; the game needs " + (needFull ? need : 1);
                if (need == 0) return FiniteProblem(remote, at);
                double arrayScale = Scale(builtIn);
                for (int i = 0; i < have; i++)
                {
                    JsonElement model = builtIn[Math.Min(i, need - 1)];
                    JsonElement item = remote[i];
                    string itemAt = at + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
                    // Entries past the built-in list keep its shape; their numbers are only checked for sign.
                    if (i >= need && model.ValueKind == JsonValueKind.Number)
                    {
                        if (item.ValueKind != JsonValueKind.Number || !item.TryGetDouble(out double extra) || !double.IsFinite(extra)
                            || (model.GetDouble() >= 0 && extra < 0))
                            return itemAt + " is not a usable number";
                        continue;
                    }
                    if (Compare(item, model, itemAt, arrayScale, free) is { } problem) return problem;
                }
                return null;
            case JsonValueKind.Number:
                if (remote.ValueKind != JsonValueKind.Number || !remote.TryGetDouble(out double v) || !double.IsFinite(v))
                    return where + " is " + Kind(remote) + ", not a finite number";
                if (free) return null;
                double b = builtIn.GetDouble();
                // A price or weight may drop to 0 (free, never drawn) and rise a hundredfold; an interval
                // may grow as long as wanted (things only happen less often) but not shrink below a
                // thousandth of the built-in, which would make them happen all the time.
                bool interval = IsInterval(at);
                if (b > 0 && (interval ? v < b / 1000 : v < 0 || v > b * Factor))
                    return where + " = " + v.ToString("R", CultureInfo.InvariantCulture) + " is out of range (built-in " + b.ToString("R", CultureInfo.InvariantCulture) + ")";
                if (b == 0 && (v < 0 || v > scale * Factor))
                    return where + " = " + v.ToString("R", CultureInfo.InvariantCulture) + " is out of range";
                if (b < 0 && (v > 0 || v < b * Factor))
                    return where + " = " + v.ToString("R", CultureInfo.InvariantCulture) + " is out of range (built-in " + b.ToString("R", CultureInfo.InvariantCulture) + ")";
                return null;
            case JsonValueKind.String:
                return remote.ValueKind == JsonValueKind.String ? null : where + " is " + Kind(remote) + ", not text";
            case JsonValueKind.True:
            case JsonValueKind.False:
                return remote.ValueKind is JsonValueKind.True or JsonValueKind.False ? null : where + " is " + Kind(remote) + ", not true or false";
            default:
                return FiniteProblem(remote, at);
        }
    }

    private static bool IsEmptyScalar(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => e.GetDouble() == 0,
        JsonValueKind.False or JsonValueKind.Null => true,
        JsonValueKind.String => e.GetString()!.Length == 0,
        _ => false,
    };

    private static bool IsInterval(string at)
    {
        int dot = at.LastIndexOf('.');
        string name = dot < 0 ? at : at[(dot + 1)..];
        int bracket = name.IndexOf('[');
        if (bracket >= 0) name = name[..bracket];
        return name.Contains("Time", StringComparison.OrdinalIgnoreCase) || name.Contains("Seconds", StringComparison.OrdinalIgnoreCase)
            || name.Contains("Interval", StringComparison.OrdinalIgnoreCase) || name.Contains("Frequency", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The largest magnitude among the numbers directly in an object or list (1 when there are none).</summary>
    private static double Scale(JsonElement e)
    {
        double max = 0;
        IEnumerable<JsonElement> items = e.ValueKind == JsonValueKind.Object ? e.EnumerateObject().Select(p => p.Value) : e.EnumerateArray();
        foreach (JsonElement item in items)
            if (item.ValueKind == JsonValueKind.Number) max = Math.Max(max, Math.Abs(item.GetDouble()));
        return max > 0 ? max : 1;
    }

    private static string? FiniteProblem(JsonElement e, string at)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Number:
                return e.TryGetDouble(out double v) && double.IsFinite(v) ? null : (at.Length == 0 ? "the record" : at) + " is not a finite number";
            case JsonValueKind.Object:
                foreach (JsonProperty p in e.EnumerateObject())
                    if (FiniteProblem(p.Value, Join(at, p.Name)) is { } problem) return problem;
                return null;
            case JsonValueKind.Array:
                int i = 0;
                foreach (JsonElement item in e.EnumerateArray())
                    if (FiniteProblem(item, at + "[" + (i++).ToString(CultureInfo.InvariantCulture) + "]") is { } problem) return problem;
                return null;
            default:
                return null;
        }
    }

    private static string Join(string at, string name) => at.Length == 0 ? name : at + "." + name;

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
