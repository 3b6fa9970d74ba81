using MergeTurrets.Engine.Core;

namespace MergeTurrets.Engine.Audio;

/// <summary>
/// Plays a clip for its object. <see cref="Play"/> restarts the source's own voice;
/// <see cref="PlayOneShot"/> layers a sound over whatever plays. Disabling or destroying the
/// object stops the source's voice.
/// </summary>
public sealed class AudioSource : Component
{
    private int voice;

    public AudioClip? Clip { get; set; }

    /// <summary>Loudness 0..1.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Speed factor: 2 plays an octave higher and twice as fast.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Whether this source's own voice (from <see cref="Play"/>) is still sounding.</summary>
    public bool IsPlaying => voice != 0 && World.Audio.IsPlaying(voice);

    public void Play()
    {
        if (!IsActiveAndEnabled) return;
        Stop();
        voice = World.Audio.Play(Clip, Volume, Pitch);
    }

    /// <summary>Plays a clip once over anything playing, at this source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled) return;
        World.Audio.Play(clip, Volume * volumeScale, Pitch);
    }

    public void Stop()
    {
        if (voice == 0) return;
        World.Audio.Stop(voice);
        voice = 0;
    }

    internal override void InternalDisable() => Stop();
    internal override void InternalDestroy() => Stop();
}
