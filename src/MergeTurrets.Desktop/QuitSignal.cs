using System.Runtime.InteropServices;

namespace MergeTurrets.Desktop;

/// <summary>
/// Turns SIGTERM and SIGINT into a request the frame loop reads, so the game quits through its
/// normal path (quit callbacks, saves) instead of dying mid-frame.
/// </summary>
public sealed class QuitSignal : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile bool requested;

    public QuitSignal()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform has every signal; the window's close still quits properly.
            }
        }
    }

    public bool Requested => requested;

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        requested = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
