namespace MergeTurrets.Engine.Audio;

/// <summary>
/// What a host must do to make sound. A play returns a voice id (positive) that later calls name;
/// an id whose sound has ended or been replaced is simply not playing any more. Everything runs
/// on the main thread.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Whether sound reaches a device (false: every call is accepted and nothing is heard).</summary>
    bool IsAvailable { get; }

    /// <summary>Plays a clip once; volume 0..1, pitch as a speed factor (1 = as made). 0 when it cannot play.</summary>
    int Play(AudioClip clip, float volume, float pitch);

    void Stop(int voice);

    bool IsPlaying(int voice);

    /// <summary>Holds (true) or resumes (false) every sound playing.</summary>
    void SetPaused(bool paused);

    /// <summary>Overall loudness 0..1.</summary>
    void SetMasterVolume(float volume);
}
