using MergeTurrets.Engine.Services;

namespace MergeTurrets.Platform;

/// <summary>The preset vibration patterns the game plays.</summary>
public enum HapticPreset { LightImpact, MediumImpact, SoftImpact, Selection, Emphasis }

/// <summary>
/// The haptics facade. A desktop has no vibration motor: patterns are counted with the last
/// preset, amplitude and frequency, which lets tests see what a phone would have felt, and are
/// handed to <see cref="Device"/> when the host has one (a gamepad's rumble). <see cref="Enabled"/>
/// is the package's global switch, set from the vibration setting. The game calls it through the
/// haptic manager.
/// </summary>
public static class Haptics
{
    public static bool Enabled { get; set; } = true;

    /// <summary>Patterns that reached the device (only while enabled).</summary>
    public static int PlayedCount { get; private set; }

    public static HapticPreset? LastPreset { get; private set; }
    public static float LastAmplitude { get; private set; }
    public static float LastFrequency { get; private set; }

    /// <summary>What plays a pattern for real (preset, amplitude 0..1, frequency 0..1); set by a host with a motor.</summary>
    public static Action<HapticPreset, float, float>? Device { get; set; }

    /// <summary>Amplitude of each preset on a device that takes only a strength.</summary>
    public static float AmplitudeOf(HapticPreset preset) => preset switch
    {
        HapticPreset.LightImpact => 0.35f,
        HapticPreset.MediumImpact => 0.6f,
        HapticPreset.SoftImpact => 0.25f,
        HapticPreset.Selection => 0.2f,
        _ => 0.3f,
    };

    public static void Play(HapticPreset preset) => Send(preset, AmplitudeOf(preset), 0.5f);

    /// <summary>An emphasis pulse with an amplitude and a frequency, both 0..1.</summary>
    public static void PlayEmphasis(float amplitude, float frequency) => Send(HapticPreset.Emphasis, amplitude, frequency);

    private static void Send(HapticPreset preset, float amplitude, float frequency)
    {
        if (!Enabled) return;
        PlayedCount++;
        LastPreset = preset;
        LastAmplitude = amplitude;
        LastFrequency = frequency;
        Device?.Invoke(preset, amplitude, frequency);
    }

    internal static void ResetForTests() { Enabled = true; PlayedCount = 0; LastPreset = null; LastAmplitude = 0; LastFrequency = 0; }
}
