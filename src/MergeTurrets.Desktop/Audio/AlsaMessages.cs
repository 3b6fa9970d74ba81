using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace MergeTurrets.Desktop.Audio;

/// <summary>
/// Without a sound card, ALSA prints a page of errors to stderr while the audio device is looked
/// for. They say nothing the one "runs silent" line does not, so they are muted while opening.
/// </summary>
internal static unsafe class AlsaMessages
{
    private const string Library = "libasound.so.2";

    [DllImport(Library, EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetHandler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);

    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }

    /// <summary>Mutes ALSA's messages; false where there is no ALSA (nothing to mute).</summary>
    public static bool Mute() => Set(&Ignore);

    /// <summary>Back to ALSA's own messages.</summary>
    public static void Restore() => Set(null);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool Set(delegate* unmanaged<nint, int, nint, int, nint, void> handler)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            SetHandler(handler);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
