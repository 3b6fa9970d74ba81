using System.Text.RegularExpressions;
using MergeTurrets.Engine.Services;

namespace MergeTurrets.Desktop;

/// <summary>
/// The window library has an F12 screenshot of its own, built in: it writes "screenshotNNN.png"
/// into the working folder at the end of the frame in which F12 went down, and it cannot be
/// switched off. Ours goes into the data folder and says where, so the library's copy, written
/// in that same frame, is removed from the working folder.
/// </summary>
internal static partial class LibraryScreenshot
{
    [GeneratedRegex(@"^screenshot\d{3}\.png$")]
    private static partial Regex Name();

    /// <summary>Removes the library's screenshots written in the last <paramref name="within"/> (plus a second of slack).</summary>
    public static void RemoveStray(TimeSpan within)
    {
        try
        {
            var since = DateTime.UtcNow - within - TimeSpan.FromSeconds(1);
            foreach (var file in new DirectoryInfo(Directory.GetCurrentDirectory()).EnumerateFiles("screenshot*.png"))
            {
                if (!Name().IsMatch(file.Name) || file.LastWriteTimeUtc < since || file.LinkTarget is not null) continue;
                file.Delete();
                Log.Debug("removed the window library's own screenshot " + file.FullName);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug("could not tidy the window library's screenshot: " + e.Message);
        }
    }
}
