using Raylib_cs;

namespace MergeTurrets.Desktop;

/// <summary>
/// The window's frame: fullscreen on and off (borderless, the size of the monitor), and its state
/// to keep at quit; while fullscreen, the windowed size and place from before are the ones kept.
/// </summary>
internal sealed class WindowFrame
{
    private WindowState windowed;

    public WindowFrame(WindowState start) { windowed = start with { Fullscreen = false }; }

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void ToggleFullscreen()
    {
        if (!IsFullscreen) windowed = Windowed();
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>A window system that ignores the size hint (no window manager) is answered here: the window grows back to the minimum.</summary>
    public void HoldMinimumSize()
    {
        if (IsFullscreen) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w >= WindowState.MinWidth && h >= WindowState.MinHeight) return;
        Raylib.SetWindowSize(Math.Max(w, WindowState.MinWidth), Math.Max(h, WindowState.MinHeight));
    }

    public WindowState Current() => IsFullscreen ? windowed with { Fullscreen = true } : Windowed();

    private static WindowState Windowed()
    {
        var place = Raylib.GetWindowPosition();
        return new WindowState
        {
            Width = Raylib.GetScreenWidth(),
            Height = Raylib.GetScreenHeight(),
            X = (int)place.X,
            Y = (int)place.Y,
        }.Checked();
    }
}
