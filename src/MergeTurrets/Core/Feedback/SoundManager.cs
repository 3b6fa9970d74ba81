using MergeTurrets.Engine.Audio;
using MergeTurrets.Engine.Core;

namespace PelkoGames;

/// <summary>The named sound effects of <see cref="SoundManager"/>.</summary>
public enum SoundTrigger
{
    /// <summary>The click of a settings toggle.</summary>
    Switch = 0,
}

/// <summary>
/// Plays named sound effects, each from its own audio source set up in the scene. The first one
/// registers and survives scene loads; a later one removes its own object. Whether anything is
/// heard also depends on the global audio pause that the sound setting controls.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public static SoundManager? Instance { get; private set; }

    public Dictionary<SoundTrigger, AudioSource> sounds = new();

    protected override void Awake()
    {
        if (IsSecondOf(Instance))
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        World.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// With <paramref name="onlyIfThisSoundNotPlaying"/>: only when this trigger's sound is not
    /// playing; else with <paramref name="onlyIfNoSoundsPlaying"/>: only when none is; else always.
    /// Playing restarts the sound from its start.
    /// </summary>
    public void PlaySound(SoundTrigger soundTrigger, bool onlyIfThisSoundNotPlaying = false, bool onlyIfNoSoundsPlaying = false)
    {
        if (!sounds.TryGetValue(soundTrigger, out var source) || source is null) return;
        if (onlyIfThisSoundNotPlaying)
        {
            if (source.IsPlaying) return;
        }
        else if (onlyIfNoSoundsPlaying)
        {
            foreach (var s in sounds.Values)
                if (s is not null && s.IsPlaying) return;
        }
        source.Play(); // from its start, also when it was playing
    }

    /// <summary>For scene-bound calls: a member's name (case-sensitive) or its decimal value; anything else plays nothing.</summary>
    public void TryPlaySound(string sound)
    {
        if (!TryParse(sound, out var trigger)) return;
        PlaySound(trigger);
    }

    internal static bool TryParse(string text, out SoundTrigger trigger)
    {
        trigger = default;
        if (string.IsNullOrEmpty(text)) return false;
        if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
        {
            if (!Enum.IsDefined((SoundTrigger)n)) return false;
            trigger = (SoundTrigger)n;
            return true;
        }
        foreach (var name in Enum.GetNames<SoundTrigger>())
            if (string.Equals(name, text, StringComparison.Ordinal)) { trigger = Enum.Parse<SoundTrigger>(name); return true; }
        return false;
    }

    internal static void ResetForTests() => Instance = null;
}
