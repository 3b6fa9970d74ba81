using MergeTurrets.Engine.Services;

namespace MergeTurrets.Platform;

/// <summary>The preset vibration patterns the game plays.</summary>
public enum HapticPreset { LightImpact, MediumImpact, SoftImpact, Selection, Emphasis }

/// <summary>
/// The haptics facade. A desktop has no vibration motor, so patterns are counted (and logged at
/// debug level), which lets tests see what a phone would have felt. <see cref="Enabled"/> is the
/// package's global switch, set from the vibration setting.
/// </summary>
public static class Haptics
{
    public static bool Enabled { get; set; } = true;

    /// <summary>Patterns that reached the device (only while enabled).</summary>
    public static int PlayedCount { get; private set; }

    public static HapticPreset? LastPreset { get; private set; }

    public static void Play(HapticPreset preset)
    {
        if (!Enabled) return;
        PlayedCount++;
        LastPreset = preset;
    }

    /// <summary>An emphasis pulse with an amplitude and a frequency, both 0..1.</summary>
    public static void PlayEmphasis(float amplitude, float frequency)
    {
        _ = amplitude; _ = frequency;
        Play(HapticPreset.Emphasis);
    }

    internal static void ResetForTests() { Enabled = true; PlayedCount = 0; LastPreset = null; }
}
