namespace MergeTurrets.Platform;

/// <summary>The device's screen settings the game asks for (a desktop window never sleeps).</summary>
public static class ScreenSettings
{
    /// <summary>The game asked the screen never to dim or sleep while it runs.</summary>
    public static bool NeverSleep { get; set; }
}
