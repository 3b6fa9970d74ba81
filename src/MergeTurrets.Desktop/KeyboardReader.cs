using MergeTurrets.Engine.Input;
using Raylib_cs;

namespace MergeTurrets.Desktop;

/// <summary>The window's keyboard as the engine's keys, once a frame before the tick.</summary>
internal static class KeyboardReader
{
    private static readonly (KeyboardKey raylib, Key key)[] Map =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.M, Key.M), (KeyboardKey.S, Key.S),
        (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
        (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
        (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
    };

    public static void Read(KeyboardState keys)
    {
        foreach (var (raylib, key) in Map) keys.Report(key, false);
        foreach (var (raylib, key) in Map)
            if (Raylib.IsKeyDown(raylib)) keys.Report(key, true);
        // Presses this frame, also those released again before it: named keys count as tapped,
        // any other key as Other (it ends a pause).
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = Key.Other;
            foreach (var (raylib, named) in Map)
                if ((int)raylib == code) { key = named; break; }
            keys.Tap(key);
        }
    }
}
