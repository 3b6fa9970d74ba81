using MergeTurrets.Engine.Core;
using MergeTurrets.Platform;

namespace PelkoGames;

/// <summary>
/// The picture quality. On a phone it follows the device's memory (up to 6499 MB low, up to
/// 8499 MB medium, else high); on a desktop the player chooses it in the options (default high),
/// kept in the preference store. Low and medium leave out the balls' soft shadows
/// (<see cref="ShowsGlow"/>), the costliest layer of a crowded board; the window holds 60 frames
/// per second either way.
/// </summary>
public sealed class QualitySettingsHellper : Behaviour
{
    public enum Quality { low = 0, medium = 1, high = 2 }

    public const string PreferenceKey = "Quality";

    [ThreadStatic] private static Quality current;
    [ThreadStatic] private static bool chosen;

    /// <summary>The quality in use.</summary>
    public static Quality Current => chosen ? current : Quality.high;

    /// <summary>Whether the extra glow and shadow layers are drawn.</summary>
    public static bool ShowsGlow => Current == Quality.high;

    /// <summary>The level a device of this much memory gets.</summary>
    public static Quality ForMemory(int megabytes) => megabytes <= 6499 ? Quality.low : megabytes <= 8499 ? Quality.medium : Quality.high;

    protected override void Start() => Apply(FromPreferences());

    /// <summary>The stored choice; a missing or unknown value gives high.</summary>
    public static Quality FromPreferences()
    {
        int v = GameServices.Prefs.GetInt(PreferenceKey, (int)Quality.high);
        return Enum.IsDefined((Quality)v) ? (Quality)v : Quality.high;
    }

    /// <summary>The player's choice: used at once and kept.</summary>
    public static void Choose(Quality quality)
    {
        Apply(quality);
        GameServices.Prefs.SetInt(PreferenceKey, (int)quality);
        GameServices.Prefs.Save();
    }

    private static void Apply(Quality quality)
    {
        current = quality;
        chosen = true;
    }
}
