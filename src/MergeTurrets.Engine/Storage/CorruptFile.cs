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
            if (!File.Exists(path)) return null;
            string stamp = clock.UtcNow.UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string target = path + ".corrupt-" + stamp;
            for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
                target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            File.Move(path, target, overwrite: false);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not move the unreadable file " + path + " aside: " + e.Message);
            return null;
        }
    }
}
