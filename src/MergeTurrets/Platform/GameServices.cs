using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.Storage;

namespace MergeTurrets.Platform;

/// <summary>
/// The process-wide services the game's class-wide managers reach: the private storage folder,
/// the wall clock, the one random generator and the application version. The host sets them once
/// at start (tests set their own) before any scene object is created.
/// </summary>
public static class GameServices
{
    /// <summary>The private storage folder (no trailing slash).</summary>
    public static string PersistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "MergeTurrets");

    public static IClock Clock { get; set; } = new SystemClock();

    private static PreferenceStore? prefs;

    /// <summary>
    /// The key-value preference store. Opened in the storage folder on first use unless the host
    /// (or a test) sets one; callers call <see cref="PreferenceStore.Save"/> after each change.
    /// </summary>
    public static PreferenceStore Prefs
    {
        get => prefs ??= new PreferenceStore(PersistentDataPath, Clock);
        set => prefs = value;
    }

    /// <summary>The preference store when one is open for the current storage folder (the save writes it with each generation).</summary>
    public static PreferenceStore? OpenPrefs =>
        prefs is { } p && string.Equals(System.IO.Path.GetDirectoryName(p.FilePath), PersistentDataPath, StringComparison.Ordinal) ? p : null;

    public static RandomService Random { get; set; } = new RandomService(0);

    /// <summary>The running application's version, as the player file records it.</summary>
    public static string AppVersion { get; set; } =
        typeof(GameServices).Assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "0.0.0";
}
