using System.Runtime.InteropServices;

namespace MergeTurrets.Desktop;

/// <summary>
/// Whether the X display can be opened. Raylib's window layer on Linux speaks X11 only, and it
/// crashes the process when it cannot connect, so the host asks first.
/// </summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";

    [LibraryImport(Library, EntryPoint = "XOpenDisplay")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(Library, EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(nint display);

    /// <summary>True off Linux (nothing to check), else whether $DISPLAY answers.</summary>
    public static bool CanOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // no X library: no window either
        }
    }
}
