namespace MergeTurrets.Engine.Audio;

/// <summary>
/// Silence: the headless host's backend and the fallback when no audio device is found.
/// It counts plays so tests can see that a sound was asked for.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;

    /// <summary>Plays asked for so far.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The clip of the last play, if any.</summary>
    public AudioClip? LastClip { get; private set; }

    public int Play(AudioClip clip, float volume, float pitch)
    {
        PlayCount++;
        LastClip = clip;
        return 0;
    }

    public void Stop(int voice) { }
    public bool IsPlaying(int voice) => false;
    public void SetPaused(bool paused) { }
    public void SetMasterVolume(float volume) { }
}
