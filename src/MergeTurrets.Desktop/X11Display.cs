using System.Runtime.InteropServices;

namespace MergeTurrets.Desktop;

/// <summary>
/// Whether the X display can be opened and can give the window an OpenGL context. Raylib's window
/// layer on Linux speaks X11 only; when it reaches the display but cannot make its window there
/// (no GLX on the server) it crashes the process inside its own window set-up, so the host asks first.
/// </summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";

    [LibraryImport(Library, EntryPoint = "XOpenDisplay")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(Library, EntryPoint = "XQueryExtension", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(Library, EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(nint display);

    /// <summary>True off Linux (nothing to check), else whether $DISPLAY answers and offers GLX.</summary>
    public static bool CanOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return false;
            bool glx = XQueryExtension(display, "GLX", out _, out _, out _) != 0;
            XCloseDisplay(display);
            return glx;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // no X library: no window either
        }
    }
}
