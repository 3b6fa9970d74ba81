using System.Globalization;
using MergeTurrets.Engine.Services;

namespace MergeTurrets.Engine.Storage;

/// <summary>
/// Keeps an unreadable file out of the way instead of letting the next write replace it:
/// it is renamed to "&lt;name&gt;.corrupt-&lt;UTC timestamp&gt;" beside the original.
/// </summary>
public static class CorruptFile
{
    /// <summary>
    /// Renames <paramref name="path"/> aside. Returns the new path, or null when the file is gone
    /// or could not be moved (then it is left where it is and the failure is logged).
    /// </summary>
    public static string? MoveAside(string path, IClock clock)
    {
        try
        {
            PathKind kind = SafeFile.KindOf(path);
            if (kind == PathKind.Missing) return null;
            string stamp = clock.UtcNow.UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string target = path + ".corrupt-" + stamp;
            for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
                target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (kind == PathKind.Folder) Directory.Move(path, target);
            else File.Move(path, target, overwrite: false); // a link or a pipe moves as the entry itself
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not move the unreadable file " + SafeFile.Quote(path) + " aside: " + e.Message);
            return null;
        }
    }
}
