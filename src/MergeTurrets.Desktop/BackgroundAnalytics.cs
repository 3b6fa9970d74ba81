using MergeTurrets.Platform;

namespace MergeTurrets.Desktop;

/// <summary>
/// The analytics lines go to the disk on a writer thread of their own while the game runs, so an
/// event never costs the frame a disk write. Disposing writes what is still queued and closes the file.
/// </summary>
public sealed class BackgroundAnalytics : IDisposable
{
    public BackgroundAnalytics() => AnalyticsLog.WriteInBackground = true;

    public void Dispose()
    {
        AnalyticsLog.Close();
        AnalyticsLog.WriteInBackground = false;
    }
}
