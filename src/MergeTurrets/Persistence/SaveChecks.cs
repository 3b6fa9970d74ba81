using System.Formats.Nrbf;
using System.Text.Json;
using MergeTurrets.Engine.Storage;
using PelkoGames;

namespace MergeTurrets.Persistence;

/// <summary>The checks a save file passes before the game trusts it, keeps it as a backup or imports it.</summary>
internal static class SaveChecks
{
    /// <summary>Why a player record cannot come from play (a balance that is not a finite number, a negative map...), or null.</summary>
    public static string? PlayerProblem(PlayerData p)
    {
        if (!double.IsFinite(p.coins) || p.coins < 0) return "coins is " + p.coins;
        if (!double.IsFinite(p.totalCoinsEarned) || p.totalCoinsEarned < 0) return "totalCoinsEarned is " + p.totalCoinsEarned;
        if (!double.IsFinite(p.totalCoinsSpent) || p.totalCoinsSpent < 0) return "totalCoinsSpent is " + p.totalCoinsSpent;
        if (p.map < 0 || p.maxUnlockedMap < 0 || p.map > 100_000 || p.maxUnlockedMap > 100_000) return "map " + p.map + " / highest " + p.maxUnlockedMap;
        if (p.totalSecondsPlayed < 0) return "totalSecondsPlayed is " + p.totalSecondsPlayed;
        return null;
    }

    /// <summary>The record class saved under each full path this run, so a backup checks files as the records they are.</summary>
    public static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Type> KnownTypes = new(StringComparer.Ordinal);

    /// <summary>
    /// Why a save folder entry's bytes do not decode completely, or null: as its record class
    /// when the game used that path this run, else as a JSON object or an MS-NRBF class record.
    /// </summary>
    public static string? DecodeProblem(string fullPath, string relativePath, byte[] bytes)
    {
        if (KnownTypes.TryGetValue(fullPath, out Type? type))
        {
            if (relativePath.EndsWith(".json", StringComparison.Ordinal))
            {
                if (!JsonRecordForm.TryDeserializeSaved(System.Text.Encoding.UTF8.GetString(bytes), type, out _, out string? jsonError)) return jsonError;
            }
            else if (!NrbfRecordReader.TryRead(type, bytes, out object? record, out string? error)) return error;
            else if (record is PlayerData p && PlayerProblem(p) is { } problem) return problem;
        }
        if (relativePath.EndsWith(".json", StringComparison.Ordinal))
        {
            if (!IsUtf8(bytes)) return "not UTF-8 text";
            try
            {
                using var doc = JsonDocument.Parse(bytes);
                if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
                return NumbersProblem(doc.RootElement);
            }
            catch (JsonException e) { return e.Message; }
        }
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            SerializationRecord root = NrbfDecoder.Decode(stream, new PayloadOptions { UndoTruncatedTypeNames = true }, leaveOpen: true);
            if (root is not ClassRecord) return "not a record";
            if (root is ClassRecord c && c.TypeName.FullName == RecordShape.ClassNameOf(typeof(PlayerData)))
            {
                if (!NrbfRecordReader.TryRead<PlayerData>(bytes, out PlayerData? player, out string? error)) return error;
                return PlayerProblem(player!);
            }
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException) { return e.Message; }
    }

    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Whether the bytes are valid UTF-8 (a JSON save file that is not was damaged).</summary>
    public static bool IsUtf8(byte[] bytes) => System.Text.Unicode.Utf8.IsValid(bytes);

    /// <summary>The UTF-8 text of the bytes; throws IOException naming the damage when they are not UTF-8.</summary>
    public static string Utf8Text(byte[] bytes)
    {
        try { return StrictUtf8.GetString(bytes); }
        catch (System.Text.DecoderFallbackException) { throw new IOException("not UTF-8 text"); }
    }

    private static string? NumbersProblem(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (JsonProperty p in e.EnumerateObject())
                    if (NumbersProblem(p.Value) is { } problem) return p.Name + ": " + problem;
                return null;
            case JsonValueKind.Array:
                foreach (JsonElement item in e.EnumerateArray())
                    if (NumbersProblem(item) is { } problem) return problem;
                return null;
            case JsonValueKind.String:
                string s = e.GetString()!;
                return s is "NaN" or "Infinity" or "-Infinity" ? "holds " + s : null;
            default:
                return null;
        }
    }

    /// <summary>
    /// Stops the start (SaveAccessException) when a save file in the folder exists but may not be
    /// read: moving it aside or writing over it would lose it, and it is not damaged.
    /// </summary>
    public static void RefuseUnreadable(string root)
    {
        foreach (string file in SaveBackups.SaveFiles(root))
        {
            try { SafeFile.ReadAll(file, limit: SafeFile.MaxReadBytes); }
            catch (UnauthorizedAccessException e) { throw new SaveAccessException(file, e.Message); }
            catch (IOException) { } // damage or an odd entry: the load sets it aside with a reason
        }
    }
}
