using System.Formats.Nrbf;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using MergeTurrets.Board;
using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.Storage;
using MergeTurrets.Persistence;
using MergeTurrets.Platform;
using PelkoGames;

namespace MergeTurrets.SaveTransfer;

/// <summary>
/// The whole save as one line of text, to move it to another machine or keep it somewhere safe:
/// "MergeTurretsSave/1:" + the SHA-256 of the archive in hex + ":" + Base64 of a zip archive of
/// the save folder's files (the player file, the preferences, every record of every map).
///
/// An import is checked in full before anything is replaced: the header and its version, the
/// checksum, the archive (safe names, bounded size), every record decoding completely as the
/// record it is, and no NaN, infinite or negative money or count in any of them. Only then is the
/// save replaced, as one generation (files the import lacks are removed in the same generation),
/// after the save it replaces was kept among the backups. A refused import changes nothing and
/// says why.
/// </summary>
public static class ExportedSave
{
    public const string Header = "MergeTurretsSave/1:";

    /// <summary>The export text of the save now on the disk in <paramref name="root"/>.</summary>
    public static string Export(string root)
    {
        SaveGeneration.Recover(root, GameServices.Clock);
        List<(string Path, byte[] Data)> files = SaveBackups.ReadGeneration(root);
        byte[] archive = SaveBackups.Archive(files);
        return Header + Convert.ToHexString(SHA256.HashData(archive)) + ":" + Convert.ToBase64String(archive);
    }

    /// <summary>Writes the export text to <paramref name="file"/>; returns the number of save files in it.</summary>
    public static int ExportTo(string root, string file)
    {
        string text = Export(root);
        AtomicFile.WriteAllText(file, text + "\n");
        return SaveBackups.Unarchive(Decode(text)).Count;
    }

    /// <summary>
    /// Checks the export text in full; returns the files it holds, or throws
    /// <see cref="InvalidDataException"/> saying what is wrong.
    /// </summary>
    public static List<(string Path, byte[] Data)> Check(string text)
    {
        List<(string Path, byte[] Data)> files = SaveBackups.Unarchive(Decode(text));
        if (!files.Any(f => f.Path == SaveSystem.playerFileName[1..]))
            throw new InvalidDataException("it holds no player file (" + SaveSystem.playerFileName[1..] + ")");
        foreach ((string path, byte[] data) in files)
            if (RecordProblem(path, data) is { } problem) throw new InvalidDataException(path + ": " + problem);
        return files;
    }

    private static byte[] Decode(string text)
    {
        text = text.Trim();
        if (!text.StartsWith("MergeTurretsSave/", StringComparison.Ordinal)) throw new InvalidDataException("it is not an exported save (no header)");
        if (!text.StartsWith(Header, StringComparison.Ordinal)) throw new InvalidDataException("it was exported by a newer version of the game (" + text[..Math.Min(text.Length, 24)] + ")");
        string rest = text[Header.Length..];
        int colon = rest.IndexOf(':');
        if (colon != 64) throw new InvalidDataException("its checksum is missing or cut short");
        byte[] archive;
        try { archive = Convert.FromBase64String(rest[(colon + 1)..]); }
        catch (FormatException) { throw new InvalidDataException("its content is not Base64 (damaged in the copy?)"); }
        if (!string.Equals(Convert.ToHexString(SHA256.HashData(archive)), rest[..colon], StringComparison.OrdinalIgnoreCase))
            throw new InvalidDataException("its checksum does not match: the text was changed or cut short");
        return archive;
    }

    /// <summary>Why a file of an import is not a sound record, or null.</summary>
    internal static string? RecordProblem(string path, byte[] data)
    {
        string name = path[(path.LastIndexOf('/') + 1)..];
        if (name == PreferenceStore.FileName || name == SaveSystem.GenerationFileName) return SaveChecks.DecodeProblem("", path, data);
        if (name.EndsWith(SaveSystem.JsonExtension, StringComparison.Ordinal))
        {
            Type? type = name.StartsWith("grid_", StringComparison.Ordinal) ? typeof(CellData)
                : name == "recent_ball_incomes.json" ? typeof(BallIncomesWithTime)
                : name == "last_turret_price.json" ? typeof(LastTurretPrice)
                : null;
            if (type is null) return SaveChecks.DecodeProblem("", path, data);
            if (!SaveChecks.IsUtf8(data)) return "not UTF-8 text";
            if (!JsonRecordForm.TryDeserializeSaved(Encoding.UTF8.GetString(data), type, out object? json, out string? jsonError)) return jsonError;
            return FieldProblem(json!, type.Name);
        }
        string? className;
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            className = NrbfDecoder.Decode(stream, new PayloadOptions { UndoTruncatedTypeNames = true }, leaveOpen: true) is ClassRecord c ? c.TypeName.FullName : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException) { return "does not decode (" + e.Message + ")"; }
        if (className is null) return "is not a record";
        Type? record = RecordTypeNamed(className);
        if (record is null) return "holds a record of the unknown class " + className;
        if (!NrbfRecordReader.TryRead(record, data, out object? value, out string? error)) return error;
        if (value is PlayerData player && SaveChecks.PlayerProblem(player) is { } playerProblem) return playerProblem;
        return FieldProblem(value!, record.Name);
    }

    private static Type? RecordTypeNamed(string className)
    {
        foreach (Type t in typeof(ExportedSave).Assembly.GetTypes())
            if (t.IsClass && !t.IsAbstract && RecordShape.IsRecordType(t) && RecordShape.ClassNameOf(t) == className
                && t.GetConstructor(Type.EmptyTypes) is not null)
                return t;
        return null;
    }

    /// <summary>No NaN or infinity anywhere, and no negative amount (a double: money, prices, times) in a record.</summary>
    private static string? FieldProblem(object record, string where, int depth = 0)
    {
        if (depth > 16) return null;
        foreach (FieldInfo f in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            object? v = f.GetValue(record);
            string at = where + "." + f.Name;
            switch (v)
            {
                case double d when !double.IsFinite(d) || d < 0: return at + " is " + d;
                case float x when !float.IsFinite(x): return at + " is " + x;
                case System.Collections.IEnumerable items and not string:
                    foreach (object? item in items)
                    {
                        if (item is double di && (!double.IsFinite(di) || di < 0)) return at + " holds " + di;
                        if (item is float fi && !float.IsFinite(fi)) return at + " holds " + fi;
                        if (item is not null && RecordShape.IsRecordType(item.GetType()) && FieldProblem(item, at, depth + 1) is { } inner) return inner;
                    }
                    break;
                case not null when RecordShape.IsRecordType(v.GetType()):
                    if (FieldProblem(v, at, depth + 1) is { } nested) return nested;
                    break;
            }
        }
        return null;
    }

    /// <summary>
    /// Replaces the save in <paramref name="root"/> with the one in the export text, or throws
    /// <see cref="InvalidDataException"/> (nothing changed) or <see cref="IOException"/> (the disk
    /// refused the new generation: the old save is still whole). Returns the number of files.
    /// </summary>
    public static int Import(string root, string text)
    {
        List<(string Path, byte[] Data)> files = Check(text);
        SaveGeneration.Recover(root, GameServices.Clock);
        SaveBackups.Store(root, GameServices.Clock); // the save being replaced stays among the backups
        var incoming = new HashSet<string>(files.Select(f => f.Path), StringComparer.Ordinal);
        var removals = new List<string>();
        foreach (string existing in SaveBackups.SaveFiles(root))
        {
            string rel = Path.GetRelativePath(root, existing).Replace('\\', '/');
            if (!incoming.Contains(rel)) removals.Add(existing);
        }
        var writes = files.Select(f => new AtomicFile.Write(Path.Combine(root, f.Path), f.Data)).ToList();
        if (SaveGeneration.Commit(root, writes, removals) is { } error) throw new IOException("the save could not be written: " + error.Message, error);
        Log.Info("Imported a save of " + files.Count + " files into " + SafeFile.Quote(root));
        return files.Count;
    }

    /// <summary>As <see cref="Import(string, string)"/>, from a file (a regular file of bounded size).</summary>
    public static int ImportFrom(string root, string file) => Import(root, Encoding.UTF8.GetString(SafeFile.ReadAll(file)));
}
